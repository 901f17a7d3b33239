/*
 * Plays the desktop start menu by pointer and keyboard and checks what reaches the rest of the
 * program: the active scene, the stored settings, the audio volume and the requests to the
 * application. Load gives most tests a fresh world with the menu's built parts, which they click
 * or inspect. The pages share one pattern, where opening one hides the main page and going back
 * shows it again. Later tests guard the keyboard focus: its order, its link with the pointer, its
 * ring and its handling of several taps in one frame.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.StartMenu;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.StartMenu;

public class StartMenuTests
{
    /// <summary>
    /// Returns the world and the menu together, because the menu's parts belong to that world and
    /// cannot be used with another.
    /// </summary>
    private static (TourWorld Tour, StartMenuScene.Built Menu) Load()
    {
        var tour = new TourWorld(StartMenuScene.Path);
        return (tour, StartMenuScene.Of(tour.World)!);
    }

    [Fact]
    public void Start_fades_the_menu_out_and_then_loads_the_first_scene()
    {
        var (tour, menu) = Load();
        tour.Click(menu.Start);
        // Stops partway through the fade. The menu must still be active here, which an immediate
        // load would break.
        tour.T.RunFor(0.25);
        Assert.Equal(StartMenuScene.Path, tour.ActiveScene);
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene == SceneStrings.DesktopScene1, 1));
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void The_menu_writes_the_default_settings_and_runs_even_when_a_scene_was_left_paused()
    {
        var tour = new TourWorld(SceneStrings.Scene3);
        // Pausing sets the time scale to 0. That would freeze the menu if it carried over, so the
        // menu has to put it back to 1.
        tour.Press(Key.P);
        Assert.Equal(0f, tour.World.Time.TimeScale);
        tour.World.Scenes.Load(StartMenuScene.Path);
        tour.T.Frames(2);
        Assert.Equal(1f, tour.World.Time.TimeScale);
        Assert.Equal(1, tour.World.Settings.GetInt(TourSettings.SubsKey));
    }

    /// <summary>
    /// Gives indexes rather than scenes, since the same index picks both the button and the chapter
    /// it should load.
    /// </summary>
    public static TheoryData<int> ChapterIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < StartMenuScene.Chapters.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ChapterIndices))]
    public void Each_chapter_button_loads_its_scene_at_once(int index)
    {
        var (tour, menu) = Load();
        tour.Click(menu.ChapterList);
        Assert.True(menu.ChaptersPage.ActiveSelf);
        Assert.False(menu.MainPage.ActiveSelf);

        // Unlike Start, this has no fade to wait for, so the scene is checked straight after the
        // click.
        tour.Click(menu.ChapterButtons[index]);
        Assert.Equal(StartMenuScene.Chapters[index].Scene, tour.ActiveScene);
    }

    [Fact]
    public void The_chapters_cover_the_seven_narrated_scenes_in_order()
    {
        // After(1) to After(6) give scenes 2 to 7, which must match the chapters once the first is
        // skipped. Scene 1 has no scene before it and is compared on its own.
        Assert.Equal(Enumerable.Range(1, 6).Select(n => SceneStrings.After(n)),
            StartMenuScene.Chapters.Skip(1).Select(c => c.Scene));
        Assert.Equal(SceneStrings.DesktopScene1, StartMenuScene.Chapters[0].Scene);
    }

    [Fact]
    public void Quit_says_quit_and_asks_the_application_to_close()
    {
        var (tour, menu) = Load();
        tour.Click(menu.Quit);
        Assert.True(tour.World.App.QuitRequested);
        Assert.True(tour.T.Log.Contains("quit"));
    }

    [Fact]
    public void The_options_switch_subtitles_set_the_volume_and_ask_for_window_sizes_and_full_screen()
    {
        var (tour, menu) = Load();
        tour.Click(menu.Options);
        Assert.True(menu.OptionsPage.ActiveSelf);
        Assert.Equal(TourSettings.SubtitlesOnLabel, menu.SubtitlesLabel.text);

        tour.Click(menu.SubtitlesButton);
        Assert.Equal(0, tour.World.Settings.GetInt(TourSettings.SubsKey));
        Assert.Equal(TourSettings.SubtitlesOffLabel, menu.SubtitlesLabel.text);

        // The slider runs from 0 on its left to 100 on its right.
        var track = menu.Volume.GetComponent<RectTransform>()!.GetScreenRect();
        // Clicking at 80% of the track's width gives a slider value of 80, stored and applied to
        // the listener as 0.8. The last two are compared to 3 decimals because they are floats.
        tour.ClickAt(new System.Numerics.Vector2(track.X + track.Width * 0.8f, track.Centre.Y));
        Assert.Equal(80f, menu.Volume.Value);
        Assert.Equal(0.8f, tour.World.Settings.GetFloat(TourSettings.VolumeKey), 3);
        Assert.Equal(0.8f, tour.World.Audio.ListenerVolume, 3);

        tour.Click(menu.WindowSizeButtons[1]);
        Assert.Equal((1600, 900), tour.World.App.RequestedWindowSize);
        Assert.Equal("1600 x 900", menu.WindowLabel.text);

        // Only the request is checked, as with the window size. Carrying it out is left to the
        // application.
        tour.Click(menu.FullScreen);
        Assert.True(tour.World.App.RequestedFullScreen);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void The_graphics_button_flips_the_stored_quality_and_leaves_the_other_settings_alone()
    {
        var (tour, menu) = Load();
        tour.Click(menu.Options);
        // Both values are read before the first flip, so the comparison at the end would show a
        // write that touched them.
        var subs = tour.World.Settings.GetInt(TourSettings.SubsKey);
        var volume = tour.World.Settings.GetFloat(TourSettings.VolumeKey);
        Assert.Equal(GraphicsSettings.HighLabel, menu.GraphicsLabel.text); // nothing stored: today's look

        tour.Click(menu.Graphics);
        Assert.Equal(GraphicsQuality.Low, GraphicsSettings.Read(tour.World.Settings));
        Assert.Equal(GraphicsSettings.LowLabel, menu.GraphicsLabel.text);
        tour.Click(menu.Graphics);
        Assert.Equal(GraphicsQuality.High, GraphicsSettings.Read(tour.World.Settings));
        Assert.Equal(GraphicsSettings.HighLabel, menu.GraphicsLabel.text);

        Assert.Equal(subs, tour.World.Settings.GetInt(TourSettings.SubsKey));
        Assert.Equal(volume, tour.World.Settings.GetFloat(TourSettings.VolumeKey));
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void The_keyboard_moves_through_the_menu_opens_pages_goes_back_and_starts()
    {
        var (tour, menu) = Load();
        // Focus begins on Start, so one Down reaches Options.
        tour.Press(Key.Down);
        tour.Press(Key.Enter);
        Assert.True(menu.OptionsPage.ActiveSelf);
        Assert.Equal(TourSettings.SubtitlesOnLabel, menu.SubtitlesLabel.text); // the Enter that opened the page did not act on it

        tour.Press(Key.Escape);
        Assert.True(menu.MainPage.ActiveSelf);

        tour.Press(Key.Down); // from Options, where the focus came back to
        tour.Press(Key.Enter);
        Assert.True(menu.ChaptersPage.ActiveSelf);
        tour.Press(Key.Up); // wraps to Back
        tour.Press(Key.Enter);
        Assert.True(menu.MainPage.ActiveSelf);

        tour.Press(Key.Up);
        tour.Press(Key.Up);
        tour.Press(Key.Enter); // Chapters, Options, then Start
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene == SceneStrings.DesktopScene1, 1));
    }

    [Fact]
    public void The_pointer_and_the_keys_share_one_focus_so_only_one_item_is_lit()
    {
        var (tour, menu) = Load();
        var keys = menu.MainPage.GetComponent<MenuKeyboard>()!;
        // The pointer is only placed over Quit, without a click, so hovering alone must move the
        // focus.
        tour.T.Input.Pointer = menu.Quit.GetComponent<RectTransform>()!.GetScreenRect().Centre;
        tour.T.Frames(2);
        Assert.Same(menu.Quit, keys.Focused);
        Assert.Equal(UiColours.ButtonHover, menu.Quit.GetComponent<Image>()!.colour);

        // The pointer still rests on Quit while the key moves the focus up to Slideshow. Quit must
        // lose its hover colour even so, or two items would be lit.
        tour.Press(Key.Up);
        Assert.Same(menu.Slideshow, keys.Focused);
        Assert.Equal(UiColours.ButtonFace, menu.Quit.GetComponent<Image>()!.colour);
    }

    [Fact]
    public void The_focus_ring_stays_clear_of_the_neighbouring_items_on_every_page()
    {
        var (tour, menu) = Load();
        var overlaps = new List<string>();
        foreach (var page in new[] { menu.MainPage, menu.OptionsPage, menu.ChaptersPage })
        {
            // Exactly one page is active at a time, as in real use, because the ring is measured
            // while that page runs.
            menu.MainPage.SetActive(page == menu.MainPage);
            menu.OptionsPage.SetActive(page == menu.OptionsPage);
            menu.ChaptersPage.SetActive(page == menu.ChaptersPage);
            var keys = page.GetComponent<MenuKeyboard>()!;
            for (var i = 0; i < keys.items.Count; i++)
            {
                // Sets the focus directly instead of pressing keys, so a frame has to pass before
                // the ring is measured in its new place.
                keys.focus = i;
                tour.T.Frames(1);
                var ring = keys.marker!.GetScreenRect();
                foreach (var other in keys.items.Where(o => o != keys.items[i]))
                {
                    var r = other.GetComponent<RectTransform>()!.GetScreenRect();
                    // Two rectangles overlap when their spans cross on both axes. The strict
                    // comparison lets edges touch: spans 0 to 10 and 10 to 20 give 10 > 10, which
                    // is false.
                    if (Math.Min(ring.Max.X, r.Max.X) > Math.Max(ring.X, r.X) && Math.Min(ring.Max.Y, r.Max.Y) > Math.Max(ring.Y, r.Y))
                        overlaps.Add($"{page.Name}: the ring round {keys.items[i].Owner.Name} covers {other.Owner.Name}");
                }
            }
        }
        Assert.Empty(overlaps);
    }

    /// <summary>
    /// The third case goes one past Chapters and back up, so a lost or reordered key would open
    /// another page or none. It also shows that Space activates like Enter.
    /// </summary>
    [Theory]
    [InlineData("Down Enter", "Options")]
    [InlineData("Down Down Enter", "Chapters")]
    [InlineData("Down Down Down Up Space", "Chapters")]
    public void Keys_tapped_inside_one_slow_frame_all_act_in_order(string taps, string page)
    {
        var (tour, menu) = Load();
        // A frame now lasts 0.2 seconds, and all the taps are queued before the first one runs.
        // The eight frames leave time for them to be worked off.
        tour.T.Step = 1f / 5f;
        foreach (var key in taps.Split(' ')) tour.T.Input.QuickTap(Enum.Parse<Key>(key));
        tour.T.Frames(8);
        Assert.True((page == "Options" ? menu.OptionsPage : menu.ChaptersPage).ActiveSelf, $"{taps} opens {page}");
        Assert.False(menu.MainPage.ActiveSelf);
    }
}
