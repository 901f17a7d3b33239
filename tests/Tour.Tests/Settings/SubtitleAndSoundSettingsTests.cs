/*
 * Pins how the subtitle look and the per-group volumes are kept in a key-value store and turned
 * into pixels, opacity, markup and decibels. Each test builds its own store, so the order of tests
 * does not matter; one test uses a real settings.json in a temporary folder, the others a store
 * with no file. A test writes through the cycling, toggling and volume methods, or plants raw
 * integers, then checks what the read and conversion methods make of them.
 */
using System.Text.Json.Nodes;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Settings;

/// <summary>
/// Expected values here are written out as literals, so changing a default, a step's order or a
/// key's name in the settings class fails a test.
/// </summary>
public class SubtitleAndSoundSettingsTests
{
    /// <summary>
    /// No path is passed, and a key stays absent until the test writes it, which is what lets a
    /// test observe the defaults.
    /// </summary>
    private static KeyValueStore Empty() => new(new Log());

    [Fact]
    public void The_new_choices_leave_Subs_and_volume_as_they_were_on_disk_and_in_meaning()
    {
        // The store needs a real file because the test compares the JSON on disk; the finally
        // block removes the folder even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory("dorvane-settings-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            var store = new KeyValueStore(new Log(), path);
            TourSettings.ToggleSubs(store);                     // missing reads 0, so this writes 1
            TourSettings.WriteVolumeFromDesktopSlider(store, 37f);
            // The test reads the file itself, so pending writes must be flushed first, here and
            // again before the second snapshot.
            store.FlushIfDirty();
            var before = JsonNode.Parse(File.ReadAllText(path))!;

            // One step from the defaults takes the size from Normal to Large, which the reread
            // below relies on.
            SubtitleAndSoundSettings.CycleSize(store);
            SubtitleAndSoundSettings.CycleBackground(store);
            SubtitleAndSoundSettings.ToggleSpeakerName(store);
            foreach (var g in Enum.GetValues<SoundGroup>()) SubtitleAndSoundSettings.WriteGroupVolume(store, g, 20f);
            store.FlushIfDirty();
            var after = JsonNode.Parse(File.ReadAllText(path))!;

            // Comparing the JSON text of each entry covers its type tag as well as its value, so
            // an int rewritten as a float would fail.
            foreach (var key in new[] { "Subs", "volume" })
                Assert.Equal(before[key]!.ToJsonString(), after[key]!.ToJsonString());
            // Fixed text is checked too, because the comparison above would also pass if both
            // snapshots were wrong in the same way. The slider's 37 is stored as the fraction
            // 0.37.
            Assert.Equal("""{"type":"int","value":1}""", after["Subs"]!.ToJsonString());
            Assert.Equal("""{"type":"float","value":0.37}""", after["volume"]!.ToJsonString());

            // The new choices have keys of their own beside the two.
            Assert.Equal(["AmbienceMusicVolume", "InterfaceVolume", "Subs", "SubtitleBackground", "SubtitleSize", "SubtitleSpeakerName", "VoiceVolume", "volume"],
                after.AsObject().Select(p => p.Key).Order(StringComparer.Ordinal));

            // A second store on the same path has to get its values from the file, so these checks
            // do not lean on the first store's memory.
            var reread = new KeyValueStore(new Log(), path);
            Assert.Equal(1, TourSettings.ReadSubs(reread));
            Assert.Equal(0.37f, TourSettings.ReadVolume(reread));
            Assert.Equal(0, TourSettings.ToggleSubs(reread));
            Assert.Equal(SubtitleTextSize.Large, SubtitleAndSoundSettings.ReadSize(reread));
            Assert.Equal(20, SubtitleAndSoundSettings.ReadGroupVolume(reread, SoundGroup.Voice));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void Without_stored_choices_the_subtitles_look_as_they_always_did_and_every_group_is_full()
    {
        var store = Empty();
        Assert.Equal(48f, SubtitleAndSoundSettings.SizePixels(SubtitleAndSoundSettings.ReadSize(store)));
        Assert.Equal(0.72f, SubtitleAndSoundSettings.BackgroundAlpha(SubtitleAndSoundSettings.ReadBackground(store)));
        Assert.False(SubtitleAndSoundSettings.ReadSpeakerName(store));
        // A missing group volume reads as 100, and 100 gives a gain of 0 dB, so the sound is left
        // unchanged.
        foreach (var g in Enum.GetValues<SoundGroup>()) Assert.Equal(100, SubtitleAndSoundSettings.ReadGroupVolume(store, g));
        Assert.Equal(0f, SubtitleAndSoundSettings.GroupGainDb(100));
        // Checked after the reads: reading a missing choice returns the default without storing
        // it.
        Assert.False(store.HasKey(SubtitleAndSoundSettings.SubtitleSizeKey));
    }

    /// <summary>
    /// Sizes run from 0 to 2 and backgrounds from 0 to 3, so the two limits differ: -3 goes to step
    /// 0 in both, 9 goes to 2 and to 3, while 2 is the last size but only the third background.
    /// </summary>
    [Theory]
    [InlineData(-3, SubtitleTextSize.Normal, SubtitleBackground.None)]
    [InlineData(2, SubtitleTextSize.Largest, SubtitleBackground.Mostly)]
    [InlineData(9, SubtitleTextSize.Largest, SubtitleBackground.Solid)]
    public void Stray_stored_steps_read_as_the_nearest_step(int stored, SubtitleTextSize size, SubtitleBackground background)
    {
        var store = Empty();
        store.SetInt(SubtitleAndSoundSettings.SubtitleSizeKey, stored);
        store.SetInt(SubtitleAndSoundSettings.SubtitleBackgroundKey, stored);
        Assert.Equal(size, SubtitleAndSoundSettings.ReadSize(store));
        Assert.Equal(background, SubtitleAndSoundSettings.ReadBackground(store));
    }

    [Fact]
    public void Each_click_steps_to_the_next_choice_and_wraps_after_the_last()
    {
        var store = Empty();
        // Four clicks over three sizes pass the wrap: the store starts at Normal, so the clicks
        // give Large, Largest, Normal, Large.
        var sizes = Enumerable.Range(0, 4).Select(_ => SubtitleAndSoundSettings.CycleSize(store)).ToArray();
        Assert.Equal([SubtitleTextSize.Large, SubtitleTextSize.Largest, SubtitleTextSize.Normal, SubtitleTextSize.Large], sizes);
        // A missing background counts as Mostly, the last step but one, so the wrap to None
        // already comes on the second click.
        var backgrounds = Enumerable.Range(0, 4).Select(_ => SubtitleAndSoundSettings.CycleBackground(store)).ToArray();
        Assert.Equal([SubtitleBackground.Solid, SubtitleBackground.None, SubtitleBackground.Half, SubtitleBackground.Mostly], backgrounds);
        // Enum.GetValues goes by ascending value, so this fixes the order of the steps as well as
        // their pixel sizes.
        Assert.Equal([48f, 60f, 72f], Enum.GetValues<SubtitleTextSize>().Select(SubtitleAndSoundSettings.SizePixels));
        Assert.Equal([0f, 0.5f, 0.72f, 1f], Enum.GetValues<SubtitleBackground>().Select(SubtitleAndSoundSettings.BackgroundAlpha));
    }

    /// <summary>
    /// An empty line stays empty even with the name switched on, so a cleared subtitle does not
    /// show a lone speaker name.
    /// </summary>
    [Theory]
    [InlineData("Look at the bridge.", true, "<color=#DEB638><b>Dorvane:</b></color> Look at the bridge.")]
    [InlineData("Look at the bridge.", false, "Look at the bridge.")]
    [InlineData("", true, "")]
    public void The_speaker_name_goes_before_a_line_only_when_chosen(string text, bool on, string shown) =>
        Assert.Equal(shown, SubtitleAndSoundSettings.Line(text, on));

    /// <summary>
    /// Recognition is exact: the name must be present just when the choice is on, and one changed
    /// character or an extra space after the name makes it a different line.
    /// </summary>
    [Theory]
    [InlineData("<color=#DEB638><b>Dorvane:</b></color> Look at the bridge.", "Look at the bridge.", true, true)]
    [InlineData("Look at the bridge.", "Look at the bridge.", false, true)]
    [InlineData("Look at the bridge.", "Look at the bridge.", true, false)]
    [InlineData("<color=#DEB638><b>Dorvane:</b></color> Look at the bridge.", "Look at the bridge.", false, false)]
    [InlineData("<color=#DEB638><b>Dorvane:</b></color> Look at the bridge!", "Look at the bridge.", true, false)]
    [InlineData("<color=#DEB638><b>Dorvane:</b></color>  Look at the bridge.", "Look at the bridge.", true, false)]
    [InlineData("", "", true, true)]
    public void A_shown_line_is_recognised_with_or_without_the_speaker_name(string shown, string text, bool on, bool expected)
    {
        Assert.Equal(expected, SubtitleAndSoundSettings.IsLine(shown, text, on));
        // Ties the two methods together: IsLine must agree with building the line and comparing,
        // so a change to the markup in Line has to be followed in IsLine.
        Assert.Equal(SubtitleAndSoundSettings.Line(text, on) == shown, SubtitleAndSoundSettings.IsLine(shown, text, on));
    }

    /// <summary>
    /// Half volume is 20·log10(0.5), about -6.0206 dB. Zero has no finite logarithm and gets the
    /// floor of -80 dB; sliders outside 0 to 100 are clamped, and NaN is stored as 0.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0, -80f)]
    [InlineData(0f, 0, -80f)]
    [InlineData(50.4f, 50, -6.0206f)]
    [InlineData(100f, 100, 0f)]
    [InlineData(250f, 100, 0f)]
    [InlineData(float.NaN, 0, -80f)]
    public void Group_volumes_are_stored_as_whole_percents_and_heard_as_decibels(float slider, int stored, float db)
    {
        var store = Empty();
        SubtitleAndSoundSettings.WriteGroupVolume(store, SoundGroup.Interface, slider);
        Assert.Equal(stored, SubtitleAndSoundSettings.ReadGroupVolume(store, SoundGroup.Interface));
        // The gain comes from the stored percent, not the slider: 50.4 is heard as 50, where an
        // uncut 50.4 would give about -5.951 dB. The comparison is to three decimals.
        Assert.Equal(db, SubtitleAndSoundSettings.GroupGainDb(stored), 3);
    }
}
