/*
 * Visits the places of Explore mode with the desktop's mouse and keys or with a simulated headset,
 * and checks what each place holds and how a visitor moves between them. Visit opens the mode at
 * place 0 and, for any other place, goes through the mode's own switch. A Built belongs to one
 * place, so after a switch it has to be fetched again with ExploreModeScene.Of. PointAt and
 * ClickControl turn world and canvas positions into pointer positions, which lets the same steps
 * drive both variants.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Explore;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Explore;

/// <summary>Explore mode: the tour's places to visit freely, with nothing counted, in both variants.</summary>
public class ExploreModeTests
{
    /// <summary>
    /// Pairs each place with each variant, reading the count from ExploreModeScene.Places. A place
    /// added there is tested without a change here, but it needs its own case in
    /// ExpectedSignTitles, which throws for an index it does not know.
    /// </summary>
    public static TheoryData<int, TourVariant> EveryPlace
    {
        get
        {
            var data = new TheoryData<int, TourVariant>();
            for (var i = 0; i < ExploreModeScene.Places.Length; i++)
                foreach (var v in Enum.GetValues<TourVariant>()) data.Add(i, v);
            return data;
        }
    }

    public static TheoryData<TourVariant> BothVariants => new(Enum.GetValues<TourVariant>());

    /// <summary>
    /// Opens the mode, which must start at place 0, and returns at once if that is the place
    /// wanted. Otherwise it asks the switch for the place and lets it take up to five seconds. The
    /// Built returned is looked up again, as the first one describes place 0.
    /// </summary>
    private static (TourWorld Tour, ExploreModeScene.Built Built) Visit(int place, TourVariant variant)
    {
        var tour = new TourWorld(SceneStrings.ExploreMode, variant);
        var built = ExploreModeScene.Of(tour.World);
        Assert.NotNull(built);
        Assert.Equal(0, built.Place);
        if (place == 0) return (tour, built);
        built.Switch.GoTo(place);
        // The pattern is simply false while there is no explore scene, so the wait can run across
        // the load without failing on null.
        Assert.True(tour.T.RunUntil(() => ExploreModeScene.Of(tour.World) is { Place: var p } && p == place, 5), "the switch arrives");
        return (tour, ExploreModeScene.Of(tour.World)!);
    }

    /// <summary>Points the pointer (the mouse, or the headset's ray) at a world point and waits a frame.</summary>
    private static void PointAt(TourWorld tour, Vector3 point)
    {
        // The point must be one the camera can place on the screen; without a pixel for it, Value
        // throws and the test stops here.
        var pixel = Camera.Main(tour.World)!.WorldToScreenPoint(point)!.Value;
        tour.T.Input.Pointer = new Vector2(pixel.X, pixel.Y);
        tour.T.Frames(2);
    }

    /// <summary>Clicks an interface control where it is drawn: a screen overlay's or a world canvas's.</summary>
    private static void ClickControl(TourWorld tour, Component control)
    {
        var rect = control.GetComponent<RectTransform>()!;
        var canvas = control.Owner.GetComponentInParent<Canvas>()!;
        // An overlay control is clicked through the tour's own Click. A control on a canvas
        // standing in the world has to be aimed at through the camera first.
        if (canvas.mode == CanvasMode.ScreenOverlay)
        {
            tour.Click(control);
            return;
        }
        // Takes the centre of the control in canvas units, puts it on the canvas plane at depth 0
        // and carries it into the world, where PointAt can find its pixel.
        PointAt(tour, Vector3.Transform(new Vector3(rect.GetCanvasRect().Centre, 0f), canvas.CanvasToWorld));
        tour.T.Input.Tap(MouseButton.Left);
        tour.T.Frames(3);
    }

    /// <summary>
    /// The collider's centre is local to its object, so it goes through the transform. The object
    /// needs a BoxCollider; another kind of collider will not do.
    /// </summary>
    private static Vector3 ColliderCentre(SceneObject o) => o.Transform.TransformPoint(o.GetComponent<BoxCollider>()!.center);

    [Theory]
    [MemberData(nameof(EveryPlace))]
    public void Every_place_has_the_story_s_signs_its_rocks_and_nothing_to_count(int place, TourVariant variant)
    {
        var (tour, built) = Visit(place, variant);
        var world = tour.World;

        // The story's sign contents, each on its own board with a collider to click.
        var titles = built.Visit.Signs.Select(s => s.panel!.GetComponentsInChildren<RichTextLabel>(includeInactive: true).First().text).ToList();
        var expected = ExpectedSignTitles(place);
        Assert.Equal(expected.Length, titles.Count);
        // Compared by position, so the signs must be built in the order ExpectedSignTitles lists
        // them. Contains lets the label hold more than the bare title.
        for (var i = 0; i < expected.Length; i++) Assert.Contains(expected[i], titles[i]);
        Assert.All(built.Visit.Signs, s => Assert.NotNull(s.Owner.GetComponent<Collider>()));

        // Rocks to pick up, none of which reports anywhere.
        Assert.NotEmpty(built.Visit.Rocks);
        // Both variants need a collider and a name label on the rock. The desktop picks it up
        // through RockInteract with its explore flag set, the headset through a grab component and
        // one that returns the rock.
        foreach (var rock in built.Visit.Rocks)
        {
            Assert.NotNull(rock.GetComponent<Collider>());
            Assert.NotNull(rock.Find("Label"));
            if (variant == TourVariant.Desktop) Assert.True(rock.GetComponent<RockInteract>()!.explore);
            else
            {
                Assert.NotNull(rock.GetComponent<GrabInteractable>());
                Assert.NotNull(rock.GetComponent<ReturnRock>());
            }
        }

        // Nothing counts tasks or tells a story, and no arrow leads on.
        Assert.Null(world.FindComponent<ChecklistManager>(includeInactive: true));
        Assert.Null(world.FindComponent<Scene2ChecklistManager>(includeInactive: true));
        Assert.Null(world.FindComponent<GuideCallBackController>(includeInactive: true));
        Assert.Null(world.FindComponent<GuideTalkTrigger>(includeInactive: true));
        // A SceneChanger as such is allowed; what must not exist is one on an object with a
        // collider, which could be clicked in the scene.
        Assert.DoesNotContain(world.Query<SceneChanger>(), c => c.Owner.GetComponent<Collider>() is not null);
        Assert.False(built.Visit.Rig.Checklist.ActiveInHierarchy);
        // The narration controller is not absent but replaced: a lookup by the base type still
        // finds one, and it has to be exactly QuietNarration.
        Assert.IsType<QuietNarration>(world.FindComponent<NarrationController>(includeInactive: true));

        // The guide stands there, and the hint names the place.
        Assert.NotNull(world.Find("Dorvane"));
        Assert.Contains(ExploreModeScene.Places[place].Short, built.Visit.Rig.HintText.text);
        // Half a minute's worth is not needed: these frames give components time to run, so that
        // problems raised after building are counted too.
        tour.T.Frames(30);
        Assert.Empty(tour.Problems);
    }

    /// <summary>
    /// The titles come from the story scenes themselves, so a sign reworded there stays in step
    /// here. Places 4 and 6 have two signs and place 5 has none, for which the empty array makes
    /// the test demand zero signs.
    /// </summary>
    private static string[] ExpectedSignTitles(int place) => place switch
    {
        0 => [DorvaneTour.Scenes.Scene1.WrenmoorHouseScene.Sign.Title],
        1 => [DorvaneTour.Scenes.Scene2.TrailheadScene.Board.Title],
        2 => [DorvaneTour.Scenes.Scene3.BrokenBridgeScene.Sign.Title],
        3 => [DorvaneTour.Scenes.Scene4.TransportCorridorScene.Sign.Title],
        4 => [DorvaneTour.Scenes.Scene5.ZincPlantScene.PlantSign.Title, Scene5.ZincPlantScene.TownSign.Title],
        5 => [],
        6 => [DorvaneTour.Scenes.Scene7.EndingScene.RegreeningSign.Title, Scene7.EndingScene.WildlifeSign.Title],
        _ => throw new ArgumentOutOfRangeException(nameof(place)),
    };

    public static TheoryData<int, int, int> EveryPlaceAndSize
    {
        get
        {
            var data = new TheoryData<int, int, int>();
            for (var i = 0; i < ExploreModeScene.Places.Length; i++)
                foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) }) data.Add(i, w, h);
            return data;
        }
    }

    private static readonly TrueTypeMetrics Font = TrueTypeMetrics.DejaVu(AssetPaths.Root);

    [Theory]
    [MemberData(nameof(EveryPlaceAndSize))]
    public void At_every_place_the_places_card_and_the_hint_fit_their_boxes(int place, int width, int height)
    {
        var (tour, built) = Visit(place, TourVariant.Desktop);
        // The size changes after the place is built, so the card is opened and frames are run
        // before measuring, to lay things out at the new size.
        tour.World.Screen.Width = width;
        tour.World.Screen.Height = height;
        built.Card.Open();
        tour.T.Frames(2);
        var problems = LayoutCheck.Problems(tour.World, Font, built.Card.panel);
        // The card must be closed before the hint is measured, because the hint is hidden while
        // the card is open.
        built.Card.Close();
        tour.T.Frames(2);
        problems.AddRange(LayoutCheck.Problems(tour.World, Font, built.Visit.Rig.Hint));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_desktop_rock_is_picked_up_turned_and_put_back_where_it_lay_and_reports_nothing()
    {
        var (tour, built) = Visit(1, TourVariant.Desktop);
        var rock = built.Visit.Rocks[0];
        var interact = rock.GetComponent<RockInteract>()!;
        // Remembered before the rock is touched, as the place it has to return to.
        var lay = rock.Transform.Position;

        tour.ClickCollider(rock);
        Assert.True(interact.holding);
        tour.T.Input.MoveMouse(new Vector2(3f, 1f));
        tour.T.Frames(3);
        Assert.False(built.Visit.Rig.Hint.ActiveSelf, "the task hint steps aside while a rock is held");
        tour.Press(Key.A);
        tour.T.Frames(2);
        Assert.True(built.Visit.Rig.Hint.ActiveSelf);

        Assert.False(interact.holding);
        // Even after being held and turned the rock does not count as seen, which is how this test
        // knows that nothing was reported.
        Assert.False(interact.Seen);
        Assert.True(Vector3.Distance(lay, rock.Transform.Position) < 1e-3f, "back where it lay");
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void A_headset_rock_is_held_with_the_grip_and_goes_back_where_it_lay_when_let_go()
    {
        var (tour, built) = Visit(1, TourVariant.Headset);
        var rock = built.Visit.Rocks[0];
        var grab = rock.GetComponent<GrabInteractable>()!;
        var lay = rock.Transform.Position;

        // The hint speaks of the headset's controls.
        Assert.DoesNotContain("click a rock", built.Visit.Rig.HintText.text);
        Assert.Contains("grab a rock", built.Visit.Rig.HintText.text);
        // The ray has to rest on the rock before the grip is pressed, since the grip takes what is
        // being pointed at.
        PointAt(tour, ColliderCentre(rock));
        tour.T.Input.Hold(SimulatedHeadset.GripKey);
        tour.T.Frames(20);
        Assert.True(grab.IsSelected);
        Assert.True(rock.Find("Label")!.ActiveSelf, "its name shows while held");
        // The hint is drawn over every panel: it steps aside while the rock and its name are looked at.
        Assert.False(built.Visit.Rig.Hint.ActiveSelf, "the task hint steps aside while a rock is held");
        // It rides on the ray as the hand swings.
        tour.T.Input.Pointer += new Vector2(300f, -150f);
        tour.T.Frames(5);
        // Proves that the rock really left its place; without this, the check at the end that it
        // is back would also pass for a rock that never moved.
        Assert.True(Vector3.Distance(lay, rock.Transform.Position) > 0.2f, "it goes with the hand");

        tour.T.Input.Release(SimulatedHeadset.GripKey);
        tour.T.Frames(3);
        Assert.False(grab.IsSelected);
        Assert.False(rock.Find("Label")!.ActiveSelf);
        Assert.True(built.Visit.Rig.Hint.ActiveSelf);
        Assert.True(Vector3.Distance(lay, rock.Transform.Position) < 1e-3f, "back where it lay");
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [MemberData(nameof(BothVariants))]
    public void A_click_on_the_guide_only_turns_its_bubble_to_where_its_stories_are(TourVariant variant)
    {
        var (tour, _) = Visit(0, variant);
        var guide = tour.World.Find("Dorvane")!;
        var bubble = guide.Find("Bubble")!.GetComponentInChildren<RichTextLabel>()!;
        // Kept so that the second click can be shown to bring back the very same text.
        var first = bubble.text;

        PointAt(tour, ColliderCentre(guide));
        tour.T.Input.Tap(MouseButton.Left);
        tour.T.Frames(3);
        Assert.Equal(ExploreModeScene.StoryHint, bubble.text);
        // The click must leave the narration untouched: no line has been played and no dialogue is
        // open.
        Assert.Equal(0, tour.World.FindComponent<NarrationController>()!.audioPlayed);
        Assert.False(tour.World.FindComponent<NarrationController>()!.dialogActive);

        // The pointer still rests on the guide, so a second tap is enough to turn the bubble back.
        tour.T.Input.Tap(MouseButton.Left);
        tour.T.Frames(3);
        Assert.Equal(first, bubble.text);
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [MemberData(nameof(BothVariants))]
    public void A_sign_opens_on_a_click_holds_the_pause_back_and_closes_with_its_button(TourVariant variant)
    {
        var (tour, built) = Visit(0, variant);
        var sign = built.Visit.Signs[0];
        if (variant == TourVariant.Desktop) tour.ClickCollider(sign.Owner);
        else
        {
            // On the headset the sign's floating information point is what the ray presses.
            var point = tour.World.Query<InfoPointLink>().Single(p => p.sign == sign.Owner);
            PointAt(tour, ColliderCentre(point.Owner));
            tour.T.Input.Tap(MouseButton.Left);
            tour.T.Frames(3);
        }
        Assert.True(sign.IsOpen);

        // With the sign open the pause key must do nothing: time keeps running at 1 and the pause
        // menu stays hidden.
        tour.Press(Key.P);
        Assert.Equal(1f, tour.World.Time.TimeScale);
        Assert.False(built.Visit.Rig.PauseMenu.ActiveSelf);

        // Finds the button by its object's name; Single fails if the panel has no such button or
        // more than one.
        ClickControl(tour, sign.panel!.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "Close Sign"));
        Assert.False(sign.IsOpen);
        Assert.True(built.Visit.Rig.Hint.ActiveSelf, "the hint is back");
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [MemberData(nameof(BothVariants))]
    public void The_places_card_goes_to_the_place_chosen_and_then_back_to_the_variant_s_menu(TourVariant variant)
    {
        var (tour, built) = Visit(0, variant);
        // The button of the place one is already in cannot be chosen; after the switch the same is
        // checked for place 4.
        Assert.False(built.PlaceButtons[0].interactable);

        ClickControl(tour, built.Open);
        Assert.True(built.Card.IsOpen);
        // The hint, drawn over the panels on the headset, and the button step aside while the card is open.
        Assert.False(built.Visit.Rig.Hint.ActiveSelf);
        Assert.False(built.Open.Owner.ActiveInHierarchy);
        ClickControl(tour, built.PlaceButtons[4]);
        Assert.True(tour.T.RunUntil(() => ExploreModeScene.Of(tour.World) is { Place: 4 }, 5));
        // From here on the new Built is used, since the buttons and the card in the first one
        // belonged to place 0.
        var there = ExploreModeScene.Of(tour.World)!;
        Assert.Equal(2, there.Visit.Signs.Count);
        Assert.False(there.PlaceButtons[4].interactable);

        ClickControl(tour, there.Open);
        ClickControl(tour, there.Menu);
        tour.T.Frames(1);
        // The same Menu button leads to a different scene in each variant: the start menu on the
        // desktop, the scenes' main menu on the headset.
        Assert.Equal(variant == TourVariant.Desktop ? SceneStrings.StartMenu : SceneStrings.ScenesMainMenu, tour.ActiveScene);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void On_the_desktop_T_opens_the_places_Esc_closes_them_without_pausing_and_the_pause_menu_leads_to_the_start_menu()
    {
        var (tour, built) = Visit(0, TourVariant.Desktop);
        tour.Press(ExploreModeScene.PlacesKey);
        Assert.True(built.Card.IsOpen);
        // Esc serves the open card first and only closes it. It takes the second press, with no
        // card open, to pause.
        tour.Press(Key.Escape);
        Assert.False(built.Card.IsOpen);
        Assert.False(built.Visit.Rig.PauseMenu.ActiveSelf);
        Assert.Equal(1f, tour.World.Time.TimeScale);

        tour.Press(Key.Escape);
        Assert.True(built.Visit.Rig.PauseMenu.ActiveSelf);
        Assert.Equal(0f, tour.World.Time.TimeScale);
        // Paused, the places stay shut.
        tour.Press(ExploreModeScene.PlacesKey);
        Assert.False(built.Card.IsOpen);

        var hud = ((DesktopRig)built.Visit.Rig).Hud;
        // The two replay rows have nothing to replay in a place without a story, so they must be
        // hidden.
        Assert.False(hud.ReplayLineButton.Owner.ActiveSelf);
        Assert.False(hud.ReplayNarrationButton.Owner.ActiveSelf);
        var back = hud.PauseMenu.GetComponentsInChildren<Button>().Single(b => b.Owner.Name == "Back To Start Menu");
        // Clicked while the time scale is 0, so the way back to the start menu must not depend on
        // game time passing.
        tour.Click(back);
        tour.T.Frames(1);
        Assert.Equal(SceneStrings.StartMenu, tour.ActiveScene);
    }

    [Fact]
    public void With_the_keys_alone_the_ring_reaches_the_places_button_and_the_card_goes_to_the_next_place()
    {
        var (tour, built) = Visit(0, TourVariant.Desktop);
        var focus = tour.World.FindComponent<SceneFocus>()!;
        // Limited to one press per target, so if the ring never reaches the button the loop ends
        // and the assertion below reports it, instead of the test running forever.
        for (var i = 0; i < focus.Targets.Count && focus.Focused != built.Open; i++) tour.Press(SceneFocus.NextKey);
        Assert.Same(built.Open, focus.Focused);
        tour.Press(Key.Enter);
        Assert.True(built.Card.IsOpen);
        // The card's ring starts on the next place.
        tour.Press(Key.Enter);
        Assert.True(tour.T.RunUntil(() => ExploreModeScene.Of(tour.World) is { Place: 1 }, 5));
    }

    [Fact]
    public void The_pause_menu_closes_up_over_the_rows_a_place_without_a_story_hides_and_its_keys_step_over_them()
    {
        var (tour, built) = Visit(0, TourVariant.Desktop);
        tour.Press(Key.Escape);
        var keyboard = ((DesktopRig)built.Visit.Rig).Hud.PauseMenu.GetComponentInChildren<MenuKeyboard>()!;
        // Two presses more than there are rows, hidden ones included, so the ring is also followed
        // past the end of the list.
        for (var i = 0; i < keyboard.items.Count + 2; i++)
        {
            tour.Press(Key.Down);
            Assert.True(keyboard.Focused!.Owner.ActiveInHierarchy, $"the ring is on a shown row, not '{keyboard.Focused.Owner.Name}'");
        }

        // The rows close up (in canvas pixels): no shown row stands further below the one before it than the
        // volume slider below its label, and the panel ends under its last row.
        var rows = keyboard.items.Where(i => i.Owner.ActiveInHierarchy).Select(i => i.GetComponent<RectTransform>()!.GetCanvasRect()).ToList();
        // The gap is the top of a row less the bottom of the one before it, with Y growing
        // downwards. A row at 100 with height 40 followed by one at 160 leaves 20; a hidden row
        // that kept its space would widen that.
        var gaps = rows.Zip(rows.Skip(1), (a, b) => b.Y - (a.Y + a.Height)).ToList();
        Assert.True(gaps.Max() < 80f, $"gaps between the rows: {string.Join(", ", gaps.Select(g => g.ToString("0")))}");
        var panel = keyboard.Owner.GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.True(panel.Y + panel.Height - (rows[^1].Y + rows[^1].Height) < 80f, "the panel ends under its last row");
    }

    [Fact]
    public void A_switch_asked_while_paused_goes_at_once_and_a_second_choice_during_the_fade_changes_nothing()
    {
        var (tour, built) = Visit(0, TourVariant.Desktop);
        // The second call comes before any frame has run, while the switch to 2 is still under
        // way, and must be ignored.
        built.Switch.GoTo(2);
        built.Switch.GoTo(5);
        // Waits for any new Built and not for place 2, so if the second choice had won, the next
        // line would say so plainly instead of the wait running out.
        Assert.True(tour.T.RunUntil(() => ExploreModeScene.Of(tour.World) is { } b && b != built, 5));
        Assert.Equal(2, ExploreModeScene.Of(tour.World)!.Place);

        var there = ExploreModeScene.Of(tour.World)!;
        // With time stopped a fade could not finish, so the switch has to arrive within the single
        // frame below. The new place must then run at a time scale of 1 and not start frozen.
        tour.World.Time.TimeScale = 0f;
        there.Switch.GoTo(3);
        tour.T.Frames(1);
        Assert.Equal(3, ExploreModeScene.Of(tour.World)!.Place);
        Assert.Equal(1f, tour.World.Time.TimeScale);
    }

    [Fact]
    public void The_desktop_start_menu_opens_explore_mode_from_under_the_chapters()
    {
        var tour = new TourWorld(SceneStrings.StartMenu);
        var menu = DorvaneTour.Scenes.StartMenu.StartMenuScene.Of(tour.World)!;
        // The chapter list is opened first, because the Explore button is reached from there.
        tour.Click(menu.ChapterList);
        tour.Click(menu.Explore);
        tour.T.Frames(1);
        Assert.Equal(SceneStrings.ExploreMode, tour.ActiveScene);
        // No variant is passed to TourWorld above, and the rig that comes up must be the desktop
        // one.
        Assert.IsType<DesktopRig>(ExploreModeScene.Of(tour.World)!.Visit.Rig);
    }

    [Fact]
    public void Explore_mode_from_a_menu_starts_at_the_first_place_whatever_was_visited_before()
    {
        // Starts from a place other than the first, so that a remembered place would show up in
        // the final check.
        var (tour, _) = Visit(3, TourVariant.Headset);
        tour.World.Scenes.Load(SceneStrings.ScenesMainMenu);
        tour.T.Frames(2);
        // Presses the button directly, without aiming the headset's ray, as only the place it
        // leads to matters here.
        DorvaneTour.Scenes.MainMenu.MainMenuScene.Of(tour.World)!.Explore.Click();
        tour.T.Frames(2);
        Assert.Equal(0, ExploreModeScene.Of(tour.World)!.Place);
    }
}
