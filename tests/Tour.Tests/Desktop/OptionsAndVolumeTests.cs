/*
 * Checks how the settings components carry the subtitle choice and the volume between stored
 * settings, slider, label, listener and log. The volume is stored as a fraction from 0 to 1 while
 * the volume sliders run from 0 to 100, so most cases follow a value through that conversion.
 * Stored fills the settings first, then a Build method creates the components in one batch,
 * connects the slider where needed and runs a frame. That order matters, because the components
 * read the store as they come up and may write to it through the connected slider.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Desktop;

/// <summary>Stored settings before the scene starts; null leaves the key out.</summary>
internal static class Stored
{
    /// <summary>
    /// A stored 0 and a missing key are different cases: the patterns let 0 through and skip only
    /// null. Call it before adding components, which read these keys when they start.
    /// </summary>
    public static TestWorld With(int? subs = null, float? volume = null)
    {
        var t = new TestWorld();
        if (subs is { } s) t.World.Settings.SetInt("Subs", s);
        if (volume is { } v) t.World.Settings.SetFloat("volume", v);
        return t;
    }

    public static Slider PercentSlider(TestWorld t, string name = "Volume Slider", bool wholeNumbers = true) =>
        t.Create(name).AddComponent<Slider>(s =>
        {
            s.minValue = 0f;
            s.maxValue = 100f;
            s.wholeNumbers = wholeNumbers;
        });

    /// <summary>
    /// Returns null for a missing key, so a test can tell "nothing stored" from a stored 0.
    /// </summary>
    public static float? Volume(TestWorld t) => t.World.Settings.HasKey("volume") ? t.World.Settings.GetFloat("volume") : null;
}

public class OptionsManagerTests
{
    private static (OptionsManager Options, PlainLabel Label, Slider Slider) Build(TestWorld t, bool wireVolume = false)
    {
        PlainLabel label = null!;
        Slider slider = null!;
        OptionsManager options = null!;
        using (t.World.Batch())
        {
            label = t.Create("Subtitles Label").AddComponent<PlainLabel>();
            slider = Stored.PercentSlider(t, wholeNumbers: false);
            options = t.Create("Options").AddComponent<OptionsManager>(o =>
            {
                o.option = label;
                o.volume = slider;
            });
            // Connected before the first frame, so the value the component gives the slider at its
            // start already reaches Volume and is stored. Left off by default, so that other tests
            // see only what they call themselves.
            if (wireVolume) slider.onValueChanged.Add(_ => options.Volume());
        }
        t.Frames();
        return (options, label, slider);
    }

    [Theory]
    [InlineData(null, null, "Subtitles: Off", 50f)] // the one reader whose missing volume is the default
    [InlineData(1, 0.2f, "Subtitles: On", 20f)]
    [InlineData(0, 1f, "Subtitles: Off", 100f)]
    [InlineData(2, 0.505f, "Subtitles: Off", 50.5f)] // not cut to a whole number here
    public void Start_shows_the_stored_choices(int? subs, float? volume, string label, float slider)
    {
        // Only 1 reads as On; 0, 2 and a missing key all show Off. The volume is multiplied by 100
        // and keeps its fraction, so 0.505 gives 50.5.
        var t = Stored.With(subs, volume);
        var (_, text, volumeSlider) = Build(t);

        Assert.Equal(label, text.text);
        Assert.Equal(slider, volumeSlider.Value, 3);
    }

    [Fact]
    public void Start_with_the_slider_wired_stores_the_default_it_showed()
    {
        var t = Stored.With();
        Build(t, wireVolume: true);

        // Nothing was stored, yet showing the default 50 raised the slider's change handler, which
        // wrote 50 / 100.
        Assert.Equal(0.5f, Stored.Volume(t));
    }

    [Theory]
    [InlineData(null, 1, "Subtitles: On")]
    [InlineData(0, 1, "Subtitles: On")]
    [InlineData(1, 0, "Subtitles: Off")]
    [InlineData(7, 1, "Subtitles: On")]
    public void Toggle_subs_flips_by_the_stored_value_and_labels_it(int? before, int after, string label)
    {
        var t = Stored.With(before);
        var (options, text, _) = Build(t);
        // Kept before the toggle overwrites the label, because the log line is expected to carry
        // the old text.
        var shown = text.text;

        options.Toggle_Subs();

        // The toggle is not arithmetic: a stored 1 becomes 0 and anything else tried here becomes
        // 1, so 7 gives 1.
        Assert.Equal(after, t.World.Settings.GetInt("Subs"));
        Assert.Equal(label, text.text);
        // The label and what it read before the flip.
        Assert.True(t.Log.Contains("Subtitles Label: " + shown), string.Join("\n", t.Log.Entries));
    }

    [Fact]
    public void Toggle_subs_twice_returns_to_the_first_choice()
    {
        var t = Stored.With(1);
        var (options, text, _) = Build(t);

        options.Toggle_Subs();
        options.Toggle_Subs();

        Assert.Equal(1, t.World.Settings.GetInt("Subs"));
        Assert.Equal("Subtitles: On", text.text);
    }

    [Theory]
    [InlineData(37f, 0.37f)]
    [InlineData(0f, 0f)]
    [InlineData(100f, 1f)]
    public void Volume_stores_the_slider_over_a_hundred(float slider, float stored)
    {
        var t = Stored.With(volume: 0.5f);
        var (options, _, volumeSlider) = Build(t);

        // The slider has no handler in this test, so moving it stores nothing and the explicit
        // call below does the writing. Starting from a stored 0.5 makes the 0 row a visible
        // change.
        volumeSlider.Value = slider;
        options.Volume();

        Assert.Equal(stored, Stored.Volume(t)!.Value, 5);
    }
}

public class AudioControlTests
{
    private static (AudioControl Control, Slider Slider) Build(TestWorld t)
    {
        Slider slider = null!;
        AudioControl control = null!;
        using (t.World.Batch())
        {
            slider = Stored.PercentSlider(t);
            control = t.Create("Audio").AddComponent<AudioControl>(a => a.m_slider = slider);
            // Added inside the batch, so it is already listening when the control sets the slider
            // from the store. The write-back test relies on this.
            slider.onValueChanged.Add(_ => control.SetGameVolume());
        }
        t.Frames();
        return (control, slider);
    }

    [Theory]
    [InlineData(null, 0f, 0f)]
    [InlineData(0.5f, 50f, 0.5f)]
    [InlineData(0.505f, 50f, 0.5f)] // cut, not rounded
    [InlineData(0.999f, 99f, 0.99f)]
    [InlineData(1f, 100f, 1f)]
    public void When_created_the_slider_and_listener_take_the_whole_percent(float? stored, float slider, float listener)
    {
        // The percent is cut before it is used: 0.999 becomes 99.9, then 99, and the listener gets
        // 0.99. A missing volume counts as 0 here, whereas OptionsManager shows 50.
        var t = Stored.With(volume: stored);
        var (_, volumeSlider) = Build(t);

        Assert.Equal(slider, volumeSlider.Value);
        Assert.Equal(listener, t.World.Audio.ListenerVolume, 5);
    }

    [Fact]
    public void The_wired_slider_writes_back_the_cut_value_when_created()
    {
        var t = Stored.With(volume: 0.505f);
        Build(t);

        // 0.505 puts 50 on the slider, and its handler stores 50 / 100, so merely creating the
        // control changes the setting.
        Assert.Equal(0.5f, Stored.Volume(t)!.Value, 5);
    }

    [Theory]
    [InlineData(30f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(100f, 1f)]
    public void Moving_the_slider_sets_listener_and_stored_volume(float slider, float volume)
    {
        // The slider starts at 50, which no row uses, so each row is a real change.
        var t = Stored.With(volume: 0.5f);
        var (_, volumeSlider) = Build(t);

        volumeSlider.Value = slider;

        Assert.Equal(volume, t.World.Audio.ListenerVolume, 5);
        Assert.Equal(volume, Stored.Volume(t)!.Value, 5);
    }

    [Fact]
    public void A_later_change_of_the_store_does_not_reach_the_listener()
    {
        var t = Stored.With(volume: 0.8f);
        Build(t);

        // Written straight to the settings, past the slider. The listener follows the slider, not
        // the store, so it stays at 0.8 over the next frames.
        t.World.Settings.SetFloat("volume", 0.1f);
        t.Frames(3);

        Assert.Equal(0.8f, t.World.Audio.ListenerVolume, 5);
    }
}

public class SliderValueToTextTests
{
    private static (SliderValueToText Shower, Slider Slider, PlainLabel Label) Build(TestWorld t, bool wholeNumbers = true)
    {
        Slider slider = null!;
        PlainLabel label = null!;
        SliderValueToText shower = null!;
        using (t.World.Batch())
        {
            slider = Stored.PercentSlider(t, wholeNumbers: wholeNumbers);
            label = t.Create("Volume Label").AddComponent<PlainLabel>();
            shower = t.Create("Volume").AddComponent<SliderValueToText>(v =>
            {
                v.sliderUI = slider;
                v.textSliderValue = label;
            });
            // As in the other builders, the handler is in place before the first frame, so changes
            // made at start also go through ShowSliderValue.
            slider.onValueChanged.Add(_ => shower.ShowSliderValue());
        }
        t.Frames();
        return (shower, slider, label);
    }

    [Theory]
    [InlineData(0.505f, "Initial Volume :0.505", 50f, "Volume: 50", 0.5f, "Slider UI Value : 0.5")]
    [InlineData(0.5f, "Initial Volume :0.5", 50f, "Volume: 50", 0.5f, "Slider UI Value : 0.5")]
    [InlineData(0.07f, "Initial Volume :0.07", 7f, "Volume: 7", 0.07f, "Slider UI Value : 0.07")]
    [InlineData(null, "Initial Volume :0", 0f, "Volume: 0", 0f, "Slider UI Value : 0")]
    [InlineData(1f, "Initial Volume :1", 100f, "Volume: 100", 1f, "Slider UI Value : 1")]
    public void Start_shows_the_whole_percent_and_stores_it_back(float? stored, string initialLine, float slider, string label, float storedAfter, string valueLine)
    {
        // The first log line shows the stored value uncut, the second the value after the cut:
        // 0.505 is logged, 50 is shown, and 0.5 is stored and logged. The 0.07 row guards the cut,
        // since a product just under 7 would show 6. A missing key reads as 0 and ends up stored
        // as 0.
        var t = Stored.With(volume: stored);
        var (_, volumeSlider, text) = Build(t);

        Assert.Equal(slider, volumeSlider.Value);
        Assert.Equal(label, text.text);
        Assert.Equal(storedAfter, Stored.Volume(t)!.Value, 5);
        Assert.True(t.Log.Contains(initialLine), string.Join("\n", t.Log.Entries));
        Assert.True(t.Log.Contains(valueLine), string.Join("\n", t.Log.Entries));
    }

    [Theory]
    [InlineData(73f, "Volume: 73", 0.73f)]
    [InlineData(100f, "Volume: 100", 1f)]
    [InlineData(50.5f, "Volume: 50.5", 0.505f)] // a slider without whole numbers shows its fraction
    [InlineData(0f, "Volume: 0", 0f)]
    public void Moving_the_slider_labels_its_value_and_stores_it(float slider, string label, float stored)
    {
        // Whole numbers are off so that 50.5 can stay on the slider. The start value of 20 differs
        // from every row, so each move is a change.
        var t = Stored.With(volume: 0.2f);
        var (_, volumeSlider, text) = Build(t, wholeNumbers: false);

        volumeSlider.Value = slider;

        Assert.Equal(label, text.text);
        Assert.Equal(stored, Stored.Volume(t)!.Value, 5);
    }
}

public class ExampleTests
{
    [Theory]
    [InlineData(0f, 100f, 42f, "42")]
    [InlineData(0f, 1f, 0.25f, "0.25")]
    public void Submit_writes_the_slider_value_to_the_log(float min, float max, float value, string line)
    {
        var t = new TestWorld();
        var slider = t.Create("Slider").AddComponent<Slider>(s => { s.minValue = min; s.maxValue = max; });
        var example = t.Create("Example").AddComponent<Example>(e => e.mainSlider = slider);
        t.Frames();
        // Set after the first frame and with no handler connected, so the logged number must be
        // read from the slider when the method is called. The 0 to 1 row shows that it is logged
        // as it stands, not as a percent.
        slider.Value = value;

        example.SubmitSliderSetting();

        Assert.True(t.Log.Contains(line), string.Join("\n", t.Log.Entries));
    }
}
