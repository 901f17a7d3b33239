/*
 * Tests the stored subtitle and sound choices from the settings store to what is drawn or heard.
 * The first class loads built scenes and menus, changes a choice in the store or through a page's
 * controls, and compares the band, the preview and the mixer with it. The second builds a bare
 * world with three tone sources and measures the captured output. The third goes through the
 * headset main menu's page. Stored values are read back at once, but anything drawn or mixed is
 * normally checked after a frame, since that is when the change is picked up.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.StartMenu;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>
/// The expected text sizes are 48 for Normal, 60 for Large and 72 for Largest; a fresh world starts
/// at Normal with the speaker name off, and several tests depend on those defaults.
/// </summary>
public class SubtitleSoundTests
{
    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void The_scene_band_follows_the_stored_size_and_background_in_both_variants(string path, TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, variant);
        var band = scene.Rig.Subtitles;
        var rect = band.Background.GetComponent<RectTransform>()!;
        var image = band.Background.GetComponent<Image>()!;
        Assert.Equal(48f, band.Subtitle.fontSize);
        Assert.Equal(SubtitleBand.BandSize, rect.size);
        Assert.Equal(0.72f, image.colour.A);

        // Both values go straight into the store with no page open, so the band has to notice them
        // by itself within the next frame, without the scene being reloaded.
        tour.World.Settings.SetInt(SubtitleAndSoundSettings.SubtitleSizeKey, (int)SubtitleTextSize.Largest);
        tour.World.Settings.SetInt(SubtitleAndSoundSettings.SubtitleBackgroundKey, (int)SubtitleBackground.None);
        tour.T.Frames(1);
        Assert.Equal(72f, band.Subtitle.fontSize);
        // The headset's band keeps its width (its speaker icon follows on its own beside it) and grows taller.
        var largest = SubtitleBand.BandSizeFor(SubtitleTextSize.Largest);
        Assert.Equal(variant == TourVariant.Headset ? SubtitleBand.BandSize.X : largest.X, rect.size.X);
        Assert.Equal(largest.Y, rect.size.Y);
        Assert.Equal(0f, image.colour.A);
        // The pictures rise with the band's top edge, so the larger text never runs under them.
        foreach (var picture in band.Pictures)
        {
            // Offsets count downward, so a picture raised from the bottom has a negative Y. If gap
            // and band height came to 300, a Y of -300 would pass and -290 would fail.
            var bottom = picture.GetComponent<RectTransform>()!.anchoredPosition.Y;
            Assert.True(-bottom >= SubtitleBand.BandBottomGap + rect.size.Y, $"{picture.Name} sits at {bottom}");
        }

        // Only the size goes back to Normal; the background stays at None, which is why the
        // picture's alpha is not compared again.
        tour.World.Settings.SetInt(SubtitleAndSoundSettings.SubtitleSizeKey, (int)SubtitleTextSize.Normal);
        tour.T.Frames(1);
        Assert.Equal(48f, band.Subtitle.fontSize);
        Assert.Equal(SubtitleBand.BandSize, rect.size);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void The_pause_menu_page_changes_the_choices_shows_them_in_its_preview_and_reopens_on_the_first_page()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene3);
        var hud = NarratedSceneTests.Hud(scene);
        var sound = hud.SoundPanel;
        tour.Press(Key.P);
        tour.Click(hud.PauseMenu.Find("Panel/Subtitles And Sound")!.GetComponent<Button>()!);
        Assert.True(sound.Size.Owner.ActiveInHierarchy);

        // One click moves each choice one step from its default: the size from Normal to Large (48
        // to 60), the speaker name from off to on, and the background to Solid (alpha 0.72 to 1).
        tour.Click(sound.Size);
        tour.Click(sound.SpeakerName);
        tour.Click(sound.Background);
        tour.T.Frames(1);
        var store = tour.World.Settings;
        Assert.Equal(SubtitleTextSize.Large, SubtitleAndSoundSettings.ReadSize(store));
        Assert.Equal(SubtitleBackground.Solid, SubtitleAndSoundSettings.ReadBackground(store));
        Assert.True(SubtitleAndSoundSettings.ReadSpeakerName(store));
        Assert.Equal(60f, sound.Preview.fontSize);
        Assert.Equal(1f, sound.PreviewBand.GetComponent<Image>()!.colour.A);
        Assert.StartsWith("<color=#DEB638><b>Dorvane:</b></color> ", sound.Preview.text);
        // The scene's own band has to follow as well, while the pause menu is still open.
        Assert.Equal(60f, scene.Rig.Subtitles.Subtitle.fontSize);
        // The preview is never wider than its page.
        Assert.True(sound.PreviewBand.GetComponent<RectTransform>()!.size.X <= DesktopHud.SoundPageSize.X);

        // The first press closes the menu with the sound page still showing and the second opens
        // it again, so a page left active would be caught here.
        tour.Press(Key.P);
        tour.Press(Key.P);
        Assert.False(sound.Size.Owner.ActiveInHierarchy);
        Assert.True(hud.PauseMenu.Find("Panel")!.ActiveSelf);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void The_pause_menu_buttons_stay_clear_of_the_largest_subtitle_band_drawn_over_them()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene3);
        // The largest text makes the tallest band, which leaves the menu the least room.
        tour.World.Settings.SetInt(SubtitleAndSoundSettings.SubtitleSizeKey, (int)SubtitleTextSize.Largest);
        tour.Press(Key.P);
        var bandTop = scene.Rig.Subtitles.Background.GetComponent<RectTransform>()!.GetCanvasRect().Y;
        var panel = NarratedSceneTests.Hud(scene).PauseMenu.Find("Panel")!;
        foreach (var control in panel.GetComponentsInChildren<InterfaceControl>())
        {
            var rect = control.GetComponent<RectTransform>()!.GetCanvasRect();
            // Y grows downward, so a control is clear when its lower edge is not past the band's
            // top: one at Y 500 and 60 high needs a band that starts at 560 or lower down the
            // screen.
            Assert.True(rect.Y + rect.Height <= bandTop, $"{control.Owner.Name} ends at {rect.Y + rect.Height}, the band starts at {bandTop}");
        }
    }

    public static TheoryData<bool, SubtitleTextSize, bool> Previews()
    {
        // Sizes are taken from the enum, so a new one is covered without touching this method;
        // each size gives four rows, two menus times name on or off.
        var data = new TheoryData<bool, SubtitleTextSize, bool>();
        foreach (var pauseMenu in new[] { true, false })
            foreach (var size in Enum.GetValues<SubtitleTextSize>())
                foreach (var name in new[] { false, true })
                    data.Add(pauseMenu, size, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Previews))]
    public void The_preview_line_leaves_no_word_alone_in_any_style(bool pauseMenu, SubtitleTextSize size, bool speakerName)
    {
        TourWorld tour;
        SubtitleSoundPanel sound;
        if (pauseMenu)
        {
            (tour, var scene) = NarratedSceneTests.Load(SceneStrings.Scene3);
            var hud = NarratedSceneTests.Hud(scene);
            sound = hud.SoundPanel;
            tour.Press(Key.P);
            tour.Click(hud.PauseMenu.Find("Panel/Subtitles And Sound")!.GetComponent<Button>()!);
        }
        else
        {
            tour = new TourWorld(StartMenuScene.Path);
            var menu = StartMenuScene.Of(tour.World)!;
            sound = menu.SoundPanel;
            tour.Click(menu.Options);
            tour.Click(menu.SubtitlesAndSound);
        }
        // Both routes must end with the page open, as the layout of a hidden preview would prove
        // nothing.
        Assert.True(sound.Preview.Owner.ActiveInHierarchy);
        tour.World.Settings.SetInt(SubtitleAndSoundSettings.SubtitleSizeKey, (int)size);
        // The click toggles, so this relies on the name being off in a fresh world; the check on
        // the text below confirms both cases.
        if (speakerName) tour.Click(sound.SpeakerName);
        tour.T.Frames(2);
        Assert.Equal(speakerName, sound.Preview.text.Contains("Dorvane:"));

        // The search is limited to the preview band, and word widths come from the DejaVu font's
        // metrics, since wrapping depends on them.
        var alone = LayoutCheck.LoneWords(tour.World, TrueTypeMetrics.DejaVu(AssetPaths.Root), sound.PreviewBand);
        Assert.True(alone.Count == 0, string.Join("\n", alone));
    }

    [Fact]
    public void The_start_menu_page_moves_a_group_volume_and_keeps_it()
    {
        var tour = new TourWorld(StartMenuScene.Path);
        var menu = StartMenuScene.Of(tour.World)!;
        tour.Click(menu.Options);
        tour.Click(menu.SubtitlesAndSound);
        Assert.True(menu.SubtitlesPage.ActiveSelf);
        var voice = menu.SoundPanel.Sliders[(int)SoundGroup.Voice];
        Assert.Equal(100f, voice.Value);
        // Setting the value stands for moving the slider. The store is read before any frame runs,
        // the mixer group's gain only after one.
        voice.Value = 35f;
        Assert.Equal(35, SubtitleAndSoundSettings.ReadGroupVolume(tour.World.Settings, SoundGroup.Voice));
        tour.T.Frames(1);
        Assert.Equal(SubtitleAndSoundSettings.GroupGainDb(35), tour.World.Audio.FindGroup(SoundGroups.VoiceGroup)!.GainDb, 3);
        Assert.Empty(tour.Problems);
    }
}

/// <summary>
/// Each test builds its own world through World(), so played sounds and stored volumes do not carry
/// over.
/// </summary>
public class SoundGroupTests
{
    // A tone per kind of source: the guide's line, an interface sound and a looping ambience.
    private static (TestWorld T, AudioCapture Capture, AudioSource Voice, AudioSource Ui, AudioSource Loop) World()
    {
        var t = new TestWorld();
        var capture = new AudioCapture();
        t.World.Audio.AddOutput(capture);
        SoundGroups.Install(t.World);
        TourSettings.WriteVolume(t.World.Settings, 1f);   // the interface player follows the master volume
        var tone = new float[AudioMixer.SampleRate * 2 * 4];
        // Samples come in left and right pairs: i / 2 is an integer division giving the pair's
        // index, so samples 6 and 7 both take the phase of step 3. The buffer lasts four seconds,
        // longer than the half second played.
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.25f * MathF.Sin(i / 2 * 2 * MathF.PI * 440f / AudioMixer.SampleRate);
        var clip = AudioClip.FromSamples("tone", tone);
        // With playOnStart off here and on the loop, a measurement is not mixed with a source the
        // test did not pick.
        var voice = t.Create("Narration").AddComponent<AudioSource>(s => { s.clip = clip; s.playOnStart = false; });
        var ui = t.Create("UI Audio").AddComponent<UIAudioManager>().Owner.GetComponent<AudioSource>()!;
        ui.clip = clip;
        var loop = t.Create("Nature Ambience").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = true; s.playOnStart = false; });
        t.Frames(1);
        return (t, capture, voice, ui, loop);
    }

    [Fact]
    public void Unrouted_sources_land_in_their_group_and_the_weather_groups_sit_under_ambience_and_music()
    {
        // World() sets no outputGroup on any source, so the names checked after Play come from the
        // routing being tested.
        var (t, _, voice, ui, loop) = World();
        voice.Play();
        ui.Play();
        loop.Play();
        Assert.Equal(SoundGroups.VoiceGroup, voice.outputGroup!.Name);
        Assert.Equal(SoundGroups.InterfaceGroup, ui.outputGroup!.Name);
        Assert.Equal(SoundGroups.SurroundingsGroup, loop.outputGroup!.Name);
        foreach (var name in new[] { "Ambience", "Music", "Weather" })
            Assert.Equal(SoundGroups.SurroundingsGroup, t.World.Audio.FindGroup(name)!.Parent!.Name);
        // A second install (the next scene) makes no second set of groups.
        var count = t.World.Audio.Groups.Count;
        SoundGroups.Install(t.World);
        Assert.Equal(count, t.World.Audio.Groups.Count);
    }

    [Theory]
    [InlineData(SoundGroup.Voice)]
    [InlineData(SoundGroup.Interface)]
    [InlineData(SoundGroup.Surroundings)]
    public void Each_volume_turns_down_its_own_group_alone(SoundGroup lowered)
    {
        // The source is chosen by a function because every call makes new sources in a new world;
        // one kept from an earlier call would not reach this capture.
        double Level(int percent, Func<(AudioSource Voice, AudioSource Ui, AudioSource Loop), AudioSource> pick)
        {
            var (t, capture, voice, ui, loop) = World();
            SubtitleAndSoundSettings.WriteGroupVolume(t.World.Settings, lowered, percent);
            pick((voice, ui, loop)).Play();
            t.RunFor(0.5);
            // The window leaves out the beginning, where the frame World() ran before Play can
            // still be in the capture, and the end of the run.
            return capture.RmsBetween(0.1, 0.4);
        }
        // The index is cast to SoundGroup below, so this order has to match the enum's numeric
        // values.
        var sources = new Func<(AudioSource Voice, AudioSource Ui, AudioSource Loop), AudioSource>[] { s => s.Voice, s => s.Ui, s => s.Loop };
        for (var i = 0; i < sources.Length; i++)
        {
            var full = Level(100, sources[i]);
            var half = Level(50, sources[i]);
            // Without this guard a silent source would pass as unchanged, since 0 equals 0, and
            // the ratio would divide by zero.
            Assert.True(full > 0.01, $"source {i} is silent");
            if ((SoundGroup)i == lowered) Assert.Equal(0.5, half / full, 2);
            else Assert.Equal(full, half, 6);
            // Zero percent has no finite value in decibels, so complete silence is checked apart
            // from the ratio.
            if ((SoundGroup)i == lowered) Assert.Equal(0.0, Level(0, sources[i]), 6);
        }
    }
}

/// <summary>
/// Buttons are pressed here through their own Click instead of at a point in the window.
/// </summary>
public class HeadsetSubtitleSoundTests
{
    [Fact]
    public void The_headset_main_menu_opens_the_page_in_place_of_its_panel_and_comes_back()
    {
        var tour = new TourWorld(DorvaneTour.Scenes.MainMenu.MainMenuScene.Path, TourVariant.Headset);
        var menu = DorvaneTour.Scenes.MainMenu.MainMenuScene.Of(tour.World)!;
        menu.Options.Click();
        menu.SubtitlesAndSound.Click();
        tour.T.Frames(1);
        Assert.False(menu.Panel.Find("Menu Canvas/Panel")!.ActiveSelf);
        Assert.True(menu.Sound.Size.Owner.ActiveInHierarchy);
        menu.Sound.Background.Click();
        menu.Sound.Sliders[(int)SoundGroup.Surroundings].Value = 40f;
        tour.T.Frames(1);
        Assert.Equal(SubtitleBackground.Solid, SubtitleAndSoundSettings.ReadBackground(tour.World.Settings));
        Assert.Equal(40, SubtitleAndSoundSettings.ReadGroupVolume(tour.World.Settings, SoundGroup.Surroundings));
        Assert.Equal(1f, menu.Sound.PreviewBand.GetComponent<Image>()!.colour.A);
        // The parent's name picks out this page's Back button, and Single fails if there is none
        // or more than one.
        menu.Panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Owner.Name == "Back" && b.Owner.Parent!.Name == "Subtitles And Sound Panel").Click();
        Assert.True(menu.Panel.Find("Menu Canvas/Panel")!.ActiveSelf);
        Assert.Empty(tour.Problems);
    }
}
