/*
 * Plays the slideshow frame by frame with simulated input: entering it, its ten-second advance
 * round the loop, the deck, the fact shuffle, the fades and the ways out. Tests that need the
 * visitor's click begin at Menu, while the others jump straight to a scene with InSlideshow.
 * Timing rests on the ShownAt of the current screen's countdown plus CardShuffle.AdvanceAfter.
 * RunToJustBeforeAdvance stops one step short of that moment, so the next single frame is the one
 * in which the screen must move on.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Cards;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.StartMenu;
using DorvaneTour.Testing;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Cards;

public class SlideshowTests
{
    private static TourWorld Menu() => new(StartMenuScene.Path);

    /// <summary>A desktop tour already in the slideshow, at a scene of its loop.</summary>
    private static TestWorld InSlideshow(int buildIndex, TourVariant variant = TourVariant.Desktop)
    {
        // The variant's device and catalogue are set first, then the slideshow is started, and the
        // scene loads last, because whether a card screen is built is decided by the state at
        // loading.
        var t = new TestWorld();
        if (variant == TourVariant.Headset) t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        Slideshow.Start(t.World);
        Assert.True(t.World.Scenes.Load(buildIndex));
        t.World.EndFrame();
        t.Frames(2);
        return t;
    }

    /// <summary>
    /// Looks the screen up anew on each call, so it needs a card screen to be up, and after an
    /// advance it gives the next screen's time. Tests that need the old value keep it in a local.
    /// </summary>
    private static double ShownAt(World world) => CardScreen.Of(world)!.Root.GetComponent<SlideshowCountdown>()!.ShownAt;

    /// <summary>Runs frames up to the last one before the screen's ten seconds are up.</summary>
    private static void RunToJustBeforeAdvance(TestWorld t)
    {
        // Due is fixed once, then frames run while one more step would still end before it. With
        // due at 10.5 and a step of 0.1, the loop runs at 10.3 and stops at 10.4. The 1e-6 absorbs
        // the rounding of summed steps, which could otherwise shift the stop by a frame.
        var due = ShownAt(t.World) + CardShuffle.AdvanceAfter;
        while (t.World.Time.TimeAsDouble + t.Step < due - 1e-6) t.Frames();
    }

    [Fact]
    public void The_start_menu_screen_counts_its_ten_seconds_from_the_click_on_Slideshow_not_from_the_menu()
    {
        var tour = Menu();
        var menu = StartMenuScene.Of(tour.World)!;
        // Longer than the ten seconds of a screen, so a countdown that ran from the menu's
        // appearance would already have moved on by now.
        tour.T.RunFor(15);
        Assert.Equal(StartMenuScene.Path, tour.ActiveScene);
        Assert.Null(CardScreen.Of(tour.World));

        tour.Click(menu.Slideshow);
        var screen = CardScreen.Of(tour.World);
        Assert.NotNull(screen);
        Assert.True(Slideshow.IsOn(tour.World));
        Assert.False(menu.Menu.ActiveSelf);
        Assert.Equal(0, screen.Deck!.currentCardINDEX);
        Assert.True(screen.DeckCards[0].ActiveSelf);
        Assert.Single(screen.FactCards, c => c.ActiveSelf);

        RunToJustBeforeAdvance(tour.T);
        Assert.Equal(StartMenuScene.Path, tour.ActiveScene);
        // Exactly one frame: the checks on either side pin the advance to this step, neither
        // earlier nor later.
        tour.T.Frames();
        Assert.Equal(SceneStrings.Scene2, tour.ActiveScene);
        Assert.Empty(tour.Problems);
    }

    public static TheoryData<int, int> LoopSteps()
    {
        var data = new TheoryData<int, int>();
        // The modulo closes the loop: for the last i, i + 1 equals Count, the remainder is 0, and
        // the expected next screen is the first entry.
        for (var i = 0; i < Slideshow.Loop.Count; i++) data.Add(Slideshow.Loop[i], Slideshow.Loop[(i + 1) % Slideshow.Loop.Count]);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopSteps))]
    public void Each_screen_of_the_loop_moves_on_to_the_next_index_of_the_table_ten_seconds_after_it_shows(int index, int next)
    {
        var t = InSlideshow(index);
        var screen = CardScreen.Of(t.World);
        Assert.NotNull(screen);
        Assert.Equal(index, screen.BuildIndex);
        // The place without the guide's scene: no narration, no guide to click.
        Assert.Null(NarratedScene.Of(t.World));
        Assert.Null(t.World.FindComponent<dorvane>(includeInactive: true));
        Assert.NotNull(Camera.Main(t.World));

        RunToJustBeforeAdvance(t);
        Assert.Equal(index, t.World.Scenes.ActiveBuildIndex);
        t.Frames();
        Assert.Equal(next, t.World.Scenes.ActiveBuildIndex);
        // Checks the card screen as well as the scene index, since the next scene must again be
        // built as a slideshow screen and not as a tour scene.
        Assert.Equal(next, CardScreen.Of(t.World)?.BuildIndex);
        Assert.True(Slideshow.IsOn(t.World));
        Assert.Empty(t.Errors);
        Assert.Empty(t.Warnings);
    }

    public static TheoryData<int> LoopIndices()
    {
        var data = new TheoryData<int>();
        foreach (var i in Slideshow.Loop) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(LoopIndices))]
    public void In_a_normal_tour_the_same_scenes_have_no_card_screen_and_never_move_on_by_themselves(int index)
    {
        // Slideshow.Start is left out here, and that is the only thing that separates this set-up
        // from the desktop one in InSlideshow.
        var t = new TestWorld();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        Assert.True(t.World.Scenes.Load(index));
        t.World.EndFrame();
        Assert.Null(t.World.FindComponent<CardShuffle>(includeInactive: true));
        Assert.Null(t.World.FindComponent<CardsDeck>(includeInactive: true));

        t.RunFor(CardShuffle.AdvanceAfter + 2);
        Assert.Equal(index, t.World.Scenes.ActiveBuildIndex);
        // Catches a load that was asked for but has not yet changed the active index.
        Assert.False(t.World.Scenes.IsLoadPending);
    }

    [Fact]
    public void The_deck_pages_over_the_places_with_its_buttons_and_the_arrow_keys_and_never_shows_its_cover_again()
    {
        var tour = Menu();
        tour.Click(StartMenuScene.Of(tour.World)!.Slideshow);
        var screen = CardScreen.Of(tour.World)!;
        var deck = screen.Deck!;
        // Card 0 is the cover, so the cards that can be paged to are 1 up to Count - 1.
        var pages = screen.DeckCards.Count - 1;
        Assert.Equal(CardContent.Places.Count, screen.DeckCards.Count);

        // Gives the index of the one active card, and fails if none or several are active.
        int Shown() => Assert.Single(Enumerable.Range(0, screen.DeckCards.Count), i => screen.DeckCards[i].ActiveSelf);
        tour.Click(screen.Forward!);
        Assert.Equal(1, Shown());
        tour.Press(Key.Right);
        Assert.Equal(2, Shown());
        // From card 2, Left goes to 1; Back from 1 then skips the cover at 0 and wraps to the last
        // page.
        tour.Press(Key.Left);
        tour.Click(screen.Back!);
        Assert.Equal(pages, Shown());
        var seen = new HashSet<int>();
        // Starting on the last page, as many presses as there are pages visit 1, 2 and so on up to
        // the last again. The set must equal exactly that range, so a cover shown on the way or a
        // page left out fails the comparison.
        for (var i = 0; i < pages; i++)
        {
            tour.Press(Key.PageDown);
            seen.Add(Shown());
        }
        Assert.Equal(Enumerable.Range(1, pages), seen.Order());
        Assert.Equal(deck.currentCardINDEX, Shown());
    }

    [Fact]
    public void Holding_a_key_shuffles_the_facts_one_card_at_a_time_and_releasing_it_leaves_the_last_drawn()
    {
        var t = InSlideshow(5);
        var screen = CardScreen.Of(t.World)!;
        var first = screen.Shuffle.picked;
        Assert.Same(first, Assert.Single(screen.FactCards, c => c.ActiveSelf));

        var drawn = new HashSet<SceneObject>();
        t.Input.Hold(Key.Space);
        // Each frame is checked on its own, so a moment with two facts or none showing is caught
        // even if the next frame puts it right.
        for (var i = 0; i < 60; i++)
        {
            t.Frames();
            var shown = Assert.Single(screen.FactCards, c => c.ActiveSelf);
            Assert.Same(screen.Shuffle.picked, shown);
            drawn.Add(shown);
        }
        t.Input.Release(Key.Space);
        t.Frames();
        var last = screen.Shuffle.picked;
        t.Frames(30);
        Assert.Same(last, screen.Shuffle.picked);
        Assert.True(last!.ActiveSelf);
        Assert.True(drawn.Count > 1, "a second of held key drew only one card");
    }

    /// <summary>
    /// Index 0 is the screen shown in the start menu scene itself. There the active index is 0
    /// before and after leaving, so the checks on the card screen and the menu carry that case.
    /// </summary>
    public static TheoryData<int, string> WaysOut() => new()
    {
        { 4, "Esc" }, { 4, "button" }, { 8, "Esc" }, { 0, "Esc" }, { 0, "button" },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_lands_in_the_start_menu_and_nothing_moves_on_afterwards(int index, string how)
    {
        var t = InSlideshow(index);
        var screen = CardScreen.Of(t.World)!;
        // Leaves with about seven seconds still on the countdown; the fifteen seconds run further
        // down would show it if it were still alive.
        t.RunFor(3);
        if (how == "Esc") t.Input.Tap(Key.Escape);
        else t.Input.ClickAt(screen.Leave.GetComponent<RectTransform>()!.GetScreenRect().Centre);
        t.Frames(3);

        Assert.False(Slideshow.IsOn(t.World));
        Assert.Equal(0, t.World.Scenes.ActiveBuildIndex);
        Assert.Null(CardScreen.Of(t.World));
        var menu = StartMenuScene.Of(t.World)!;
        Assert.True(menu.Menu.ActiveInHierarchy);
        Assert.True(menu.MainPage.ActiveInHierarchy);
        // Where the visitor left from: an Up and Enter from the first item would quit.
        Assert.Same(menu.Slideshow, menu.MainPage.GetComponent<MenuKeyboard>()!.Focused);

        t.RunFor(CardShuffle.AdvanceAfter + 5);
        Assert.Equal(0, t.World.Scenes.ActiveBuildIndex);
        Assert.Null(CardScreen.Of(t.World));
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Esc_in_the_very_frame_the_ten_seconds_are_up_still_leaves_and_does_not_move_on(int index)
    {
        var t = InSlideshow(index);
        // Taken before leaving, because ShownAt cannot be read once the card screen is gone.
        var due = ShownAt(t.World) + CardShuffle.AdvanceAfter;
        RunToJustBeforeAdvance(t);
        // The tap is queued for the same frame in which the advance falls due, so both ask for a
        // scene at once and leaving has to win.
        t.Input.Tap(Key.Escape);
        t.Frames();
        // This was the frame in which the advance fell due.
        Assert.True(t.World.Time.TimeAsDouble >= due - 1e-6);
        t.Frames(2);
        Assert.Equal(0, t.World.Scenes.ActiveBuildIndex);
        Assert.False(Slideshow.IsOn(t.World));
        t.RunFor(CardShuffle.AdvanceAfter + 1);
        Assert.Equal(0, t.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Entering_again_after_leaving_counts_ten_seconds_afresh()
    {
        var tour = Menu();
        var menu = StartMenuScene.Of(tour.World)!;
        tour.Click(menu.Slideshow);
        tour.T.RunFor(6);
        tour.Press(Key.Escape);
        Assert.Null(CardScreen.Of(tour.World));
        tour.Click(menu.Slideshow);
        // Six seconds of the first visit and eight of this one exceed ten, so a countdown carried
        // over would have fired by now. A fresh one has about two left, which the 2.5 below allows
        // for.
        tour.T.RunFor(8);
        Assert.Equal(StartMenuScene.Path, tour.ActiveScene);
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene == SceneStrings.Scene2, 2.5));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void A_scene_outside_the_loop_ends_the_slideshow_and_is_built_as_in_the_tour(int index)
    {
        // The helper starts the slideshow and then loads a scene that is not in the loop, so it is
        // this load that has to switch it off.
        var t = InSlideshow(index);
        Assert.False(Slideshow.IsOn(t.World));
        Assert.Null(CardScreen.Of(t.World));
        // And nothing of it comes back at the start menu.
        t.World.Scenes.Load(0);
        t.Frames(2);
        Assert.Null(CardScreen.Of(t.World));
        Assert.True(StartMenuScene.Of(t.World)!.Menu.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void A_screen_comes_up_out_of_black_and_goes_back_into_it_just_before_it_moves_on(int index)
    {
        var t = InSlideshow(index);
        var cover = CardScreen.Of(t.World)!.Root.Find("Cover")!.GetComponent<Image>()!;
        var shownAt = ShownAt(t.World);
        // Not a full 1, because InSlideshow has already run frames and the cover has begun to
        // clear.
        Assert.True(cover.colour.A > 0.8f, $"the cover is at {cover.colour.A} as the screen shows");
        t.RunFor(1);
        Assert.Equal(0f, cover.colour.A);
        // Eight seconds in, the cover must still be clear: the opening fade ends within the first
        // second and the closing one has not begun.
        t.RunFor(7);
        Assert.Equal(0f, cover.colour.A);
        RunToJustBeforeAdvance(t);
        Assert.True(cover.colour.A > 0.9f, $"the cover is at {cover.colour.A} a frame before the next place");
        Assert.Equal(index, t.World.Scenes.ActiveBuildIndex);
        // The time on screen now lies within the last FadeSeconds, so the dark cover seen above
        // belongs to the closing fade.
        Assert.True(t.World.Time.TimeAsDouble - shownAt > CardShuffle.AdvanceAfter - SlideshowFade.FadeSeconds);
    }

    [Fact]
    public void The_slideshow_does_not_record_a_tour_to_continue()
    {
        var t = InSlideshow(5);
        Assert.Null(TourProgress.ResumeScene(t.World.Settings));
    }

    [Fact]
    public void The_headset_tour_has_no_slideshow_its_scenes_are_built_as_always()
    {
        // InSlideshow calls Slideshow.Start for the headset too, yet the slideshow must be off and
        // the narrated scene must be there.
        var t = InSlideshow(3, TourVariant.Headset);
        Assert.False(Slideshow.IsOn(t.World));
        Assert.Null(CardScreen.Of(t.World));
        Assert.NotNull(NarratedScene.Of(t.World));
    }
}
