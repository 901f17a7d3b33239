/*
 * Pins the rules for the two basic choices, subtitles (an int under "Subs") and volume (a float
 * under "volume"): their defaults, the flip, the labels and the slider conversions. Each test
 * starts from a fresh store, plants values directly or through the settings methods, and checks
 * both the returned value and what is left in the store. Several cases hold stray values, because
 * reading does not tidy them and each consumer treats them in its own way.
 */
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Settings;

public class TourSettingsTests
{
    private static KeyValueStore Empty() => new(new Log());

    [Fact]
    public void An_empty_store_reads_subtitles_off_and_volume_zero_except_on_the_desktop_options_panel()
    {
        var store = Empty();

        Assert.Equal(0, TourSettings.ReadSubs(store));
        Assert.Equal("Subtitles: Off", TourSettings.SubtitlesLabel(TourSettings.ReadSubs(store)));
        Assert.Equal(0f, TourSettings.ReadVolume(store));
        Assert.Equal("Volume: 0", TourSettings.VolumeLabel(TourSettings.ReadVolume(store)));
        // The same missing key reads 0 everywhere else in this test but 0.5 here, so the desktop
        // panel's slider stands at 50.
        Assert.Equal(0.5f, TourSettings.ReadVolumeForDesktopOptions(store));
        Assert.Equal(50f, TourSettings.DesktopSliderFromVolume(TourSettings.ReadVolumeForDesktopOptions(store)));
        // None of the reads above may create a key; otherwise the main menu's defaults would no
        // longer find it missing.
        Assert.False(store.HasKey("Subs"));
        Assert.False(store.HasKey("volume"));
    }

    [Fact]
    public void The_main_menu_writes_defaults_once_and_never_overwrites_a_choice()
    {
        var store = Empty();

        TourSettings.WriteDefaultsIfMissing(store);
        Assert.Equal(1, store.GetInt("Subs"));
        Assert.Equal(0.5f, store.GetFloat("volume"));

        // A stored 0 is a choice, not a gap, so the second call must go by whether the key exists
        // and not by its value.
        store.SetInt("Subs", 0);
        store.SetFloat("volume", 0.2f);
        TourSettings.WriteDefaultsIfMissing(store);
        Assert.Equal(0, store.GetInt("Subs"));
        Assert.Equal(0.2f, store.GetFloat("volume"));
    }

    [Fact]
    public void The_start_settings_reset_puts_both_choices_back()
    {
        var store = Empty();
        store.SetInt("Subs", 0);
        store.SetFloat("volume", 0.2f);

        // Unlike WriteDefaultsIfMissing, this overwrites what is stored.
        TourSettings.WriteDefaults(store);

        Assert.Equal(1, store.GetInt("Subs"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("Subtitles: On", TourSettings.SubtitlesLabel(TourSettings.ReadSubs(store)));
        Assert.Equal("Volume: 50", TourSettings.VolumeLabel(TourSettings.ReadVolume(store)));
    }

    /// <summary>
    /// Just a stored 1 flips to 0. A missing key, 0, 2 and -1 all become 1, so a stray value is
    /// back in range after one flip.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "Subtitles: On")]
    [InlineData(1, 0, "Subtitles: Off")]
    [InlineData(0, 1, "Subtitles: On")]
    [InlineData(2, 1, "Subtitles: On")]
    [InlineData(-1, 1, "Subtitles: On")]
    public void The_flip_is_decided_by_the_stored_value(int? stored, int written, string label)
    {
        var store = Empty();
        // Null leaves the key unwritten, which is the missing case.
        if (stored is { } s) store.SetInt("Subs", s);

        var next = TourSettings.ToggleSubs(store);

        Assert.Equal(written, next);
        Assert.Equal(written, store.GetInt("Subs"));
        Assert.Equal(label, TourSettings.SubtitlesLabel(next));
    }

    [Fact]
    public void A_subs_key_written_as_a_float_flips_like_a_missing_one()
    {
        var store = Empty();
        // If the float 1 were read as the int 1, the flip would give 0. It gives 1, and the entry
        // is readable as an int afterwards.
        store.SetFloat("Subs", 1f);

        Assert.Equal(1, TourSettings.ToggleSubs(store));
        Assert.Equal(1, store.GetInt("Subs"));
    }

    /// <summary>
    /// A null result means the panel is left as it is. Values other than 0 and 1 do that unless
    /// anyNonZeroIsOn is set, when 2 shows the panel.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, null)]
    [InlineData(-1, false, null)]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    public void Narration_panels_show_hide_or_leave_alone(int subs, bool anyNonZeroIsOn, bool? shown)
    {
        Assert.Equal(shown, TourSettings.NarrationSubtitles(subs, anyNonZeroIsOn));
        // SubtitlesOn accepts exactly 1 and ignores the flag, so for 2 it is false even where the
        // panel is shown.
        Assert.Equal(subs == 1, TourSettings.SubtitlesOn(subs));
    }

    /// <summary>
    /// 0.999 gives 99, not 100, and -0.005 gives 0, where rounding down would give -1. Nothing is
    /// clamped here: 1.5 reads as 150.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 50)]
    [InlineData(0.505f, 50)]
    [InlineData(0.999f, 99)]
    [InlineData(0.07f, 7)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    [InlineData(-0.005f, 0)]
    [InlineData(1.5f, 150)]
    public void Whole_percent_is_cut_toward_zero_not_rounded(float stored, int percent)
    {
        Assert.Equal(percent, TourSettings.WholePercent(stored));
        Assert.Equal("Volume: " + percent, TourSettings.VolumeLabel(stored));
    }

    [Fact]
    public void A_desktop_slider_starting_from_0_505_stands_at_50_and_writes_0_5_back()
    {
        var store = Empty();
        store.SetFloat("volume", 0.505f);

        // The half percent is lost at this step: 0.505 becomes 50, and writing 50 back stores 0.5,
        // so the stored volume changes although nobody moved the slider.
        var slider = (float)TourSettings.WholePercent(TourSettings.ReadVolume(store));
        TourSettings.WriteVolumeFromDesktopSlider(store, slider);

        Assert.Equal(50f, slider);
        Assert.Equal(0.5f, store.GetFloat("volume"));
    }

    /// <summary>
    /// This label keeps the slider's fraction, 50.5, where VolumeLabel would cut it to 50; whole
    /// numbers get no trailing decimals.
    /// </summary>
    [Theory]
    [InlineData(50f, "Volume: 50")]
    [InlineData(50.5f, "Volume: 50.5")]
    [InlineData(0f, "Volume: 0")]
    [InlineData(100f, "Volume: 100")]
    public void The_desktop_label_after_a_slider_change_shows_the_slider_as_a_general_number(float slider, string label) =>
        Assert.Equal(label, TourSettings.DesktopSliderLabel(slider));

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Only_the_interface_sounds_clamp_the_stored_volume(float? stored, float used)
    {
        var store = Empty();
        if (stored is { } v) TourSettings.WriteVolume(store, v);

        Assert.Equal(used, TourSettings.InterfaceSoundVolume(store));
        // The clamp applies to the value used and not to the store: after 1.5 is written, the
        // interface sounds use 1 while ReadVolume still returns 1.5.
        Assert.Equal(stored ?? 0f, TourSettings.ReadVolume(store));
    }
}
