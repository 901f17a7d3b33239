using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Autoplay;

// What the player does in each kind of scene. Targets are found by what they are (the guide's click
// component, signs, the arrow's scene changer, labelled buttons), never by where they are drawn.
public sealed partial class AutoplayPlayer
{
    private IEnumerator<object?> PlanFor(SceneEntry? scene)
    {
        if (scene is null)
        {
            Begin("wait for a scene");
            return WaitUntil(() => false);
        }
        if (Cards.Slideshow.IsOn(_world)) return SlideshowPlan(scene);
        if (IsExploreMode()) return ExplorePlan();
        if (IsMenu(scene)) return MenuPlan();
        return NarratedScenePlan();
    }

    private bool IsMenu(SceneEntry scene) =>
        scene.Path == SceneStrings.StartMenu || scene.Path == SceneStrings.ScenesMainMenu
        || _world.FindComponent<StartGame>(includeInactive: true) is not null
        || _world.FindComponent<MainMenuManager>(includeInactive: true) is not null;

    // ------------------------------------------------------------------ menus

    private IEnumerator<object?> MenuPlan()
    {
        if (_playedScenes > 0)
        {
            Finish(ExitDone, $"back in the menu ('{SceneName}') after {_playedScenes} scene(s)");
            yield break;
        }
        Begin("look at the menu");
        yield return WaitSeconds(1);
        // Handed a menu on one of its sub-pages (after the monkey tester), go back to the page with Start.
        // The sound page lies inside the options, so Back is pressed until Start shows (a page at a time).
        for (var pages = 0; pages < 4 && FindButton("Start") is null && FindButton("Back") is not null; pages++)
        {
            yield return ClickOn("button Back", () => FindButton("Back"));
            yield return WaitSeconds(0.5);
        }
        yield return ClickOn("button Start", () => FindButton("Start"));
        Begin("wait for the first scene");
        yield return WaitUntil(() => false);
    }

    // ------------------------------------------------------------------ the slideshow

    private int _slideshowScreens;
    private bool _slideshowPastFinalMenu;

    /// <summary>
    /// Watches a card screen as a passer-by would (pages the deck, holds a key to shuffle) and lets it move on by
    /// itself; back at the start menu after the final menu's screen, the loop has been seen once and is left.
    /// </summary>
    private IEnumerator<object?> SlideshowPlan(SceneEntry scene)
    {
        Begin("wait for the card screen");
        yield return WaitUntil(() => Cards.CardScreen.Of(_world) is { Root.ActiveInHierarchy: true });
        var screen = Cards.CardScreen.Of(_world)!;
        if (screen.BuildIndex == Cards.Slideshow.StartMenuIndex && _slideshowPastFinalMenu)
        {
            yield return ClickOn("button Leave slideshow", () => FindButton("Leave slideshow"));
            Begin("wait for the menu");
            yield return WaitUntil(() => !Cards.Slideshow.IsOn(_world) && _world.Find("Main Page") is { ActiveInHierarchy: true });
            Finish(ExitDone, $"watched the slideshow round its loop ({_slideshowScreens} card screens) and left it at the menu");
            yield break;
        }
        _slideshowScreens++;
        if (scene.BuildIndex == 8) _slideshowPastFinalMenu = true;
        Begin("look at the cards");
        yield return WaitSeconds(1);
        if (screen.Deck is not null)
        {
            yield return ClickOn("button Forward", () => FindButton("Forward"));
            yield return ClickOn("button Forward", () => FindButton("Forward"));
            yield return PressKey(Key.Left, "a page back");
            Say($"the deck shows page {screen.Deck.currentCardINDEX}");
        }
        Begin("hold a key to shuffle the cards");
        _input.Hold(Key.Space);
        yield return WaitSeconds(1);
        _input.Release(Key.Space);
        Say($"shuffled: the card '{screen.Shuffle.picked?.Name}' shows");
        Begin("wait for the slideshow to move on");
        yield return WaitUntil(() => false);
    }

    // ------------------------------------------------------------------ narrated scenes

    private IEnumerator<object?> NarratedScenePlan()
    {
        Begin("look around");
        yield return WaitSeconds(1);
        if (Look() is not null)
        {
            // A visitor first takes in the place: a glance to each side and back.
            yield return TurnBy(-30f, 0f, "to look around");
            yield return TurnBy(60f, 0f, "to look around");
            yield return TurnBy(-30f, 0f, "back");
        }
        var controller = _world.FindComponent<NarrationController>(includeInactive: true);
        yield return PutBackHeldRocks();

        if (_world.FindComponent<TutorialManager>() is { } tutorial && !(controller is { dialogActive: true } || controller?.audioPlayed > 0))
            yield return DesktopTutorial(tutorial);
        var headsetTutorial = _world.FindComponent<TutorialManagerVR>();
        if (headsetTutorial is not null && !headsetTutorial.TutorialDone && headsetTutorial.Current < 2) yield return FindTheGuide(headsetTutorial);
        var clickedAt = Now;
        // Taking over a scene part-way (after the monkey tester): a narration already begun is not started again.
        // A guide already clicked counts too: its story may have been skipped (scene 4), leaving nothing said; and
        // so does a scene skipped to its arrow before the guide was clicked (the guide has gone to call from there).
        bool SkippedToArrow() => controller is { dialogActive: false } && FindArrow() is not null;
        var begun = controller is not null && (controller.dialogActive || controller.audioPlayed > 0 || AnyGuideStarted() || SkippedToArrow());
        if (begun) Say("the narration has already begun");
        else
        {
            yield return ClickOn("guide", () => FindGuide(notYetTalking: true), unless: SkippedToArrow);
            clickedAt = Now;

            Begin("wait for the narration to start");
            var startedAt = Now;
            while (controller is not null && !controller.dialogActive && controller.audioPlayed == 0 && !SkippedToArrow())
            {
                // A click that fell on nothing (the guide moved, a panel slid over it) is simply tried again.
                if (Now - startedAt > 3)
                {
                    yield return ClickOn("guide", () => FindGuide(notYetTalking: false), unless: SkippedToArrow);
                    Begin("wait for the narration to start");
                    startedAt = Now;
                }
                yield return null;
            }
            if (SkippedToArrow())
            {
                Say("the scene was skipped to its arrow before the guide was clicked");
                begun = true;
            }
            else Say($"narration started {Seconds(Now - clickedAt)} after the click");
        }

        if (ClickGuideTwice && controller is not null && !begun)
        {
            Begin("click the guide again");
            yield return WaitSeconds(1.5);
            // Only if it is in view: turning while the guide talks is not what a listener does.
            var again = FindGuide(notYetTalking: false);
            if (again is not null && ScreenTargets.TryFindPoint(_world, again, out var p))
            {
                yield return Glide(ForDevice(p));
                Say($"click guide again at {Pixel(p)}");
                yield return Press();
            }
            else Say("guide not in view for a second click");
        }

        if (controller is not null)
        {
            Begin("listen to the narration");
            // A skipped story is never heard to its end; the arrow out and the guide quiet is the end of it.
            yield return WhileTalking(controller, () => controller.audioPlayed >= 1 || (begun && !controller.dialogActive && FindArrow() is not null));
            Say($"narration heard (audioPlayed {controller.audioPlayed}) {Seconds(Now - clickedAt)} after the click");
        }

        if (headsetTutorial is { TutorialDone: false } && headsetTutorial.Current >= 3) yield return HeadsetTutorialAfterStory(headsetTutorial);
        else if (PauseOnce) yield return PauseAndResume();

        yield return InspectRocks();
        yield return GrabRocks();
        yield return OpenSigns();

        Begin("wait for the arrow");
        yield return WhileTalking(controller, () => FindArrow() is not null && (controller is null || !controller.dialogActive));
        // Counted before the click: a changer without a cover loads the next scene in the same frame.
        _playedScenes++;
        while (true)
        {
            yield return ClickOn("arrow", FindArrow);
            // The scene changes when the plan is replaced; a click that fell short (the arrow bobbed away) is
            // tried again once the fade would have been over.
            Begin("wait for the next scene");
            var arrowClickedAt = Now;
            var fade = FindArrow()?.Object.GetComponent<SceneChanger>()?.fadeDuration ?? 0f;
            while (Now - arrowClickedAt < Math.Max(3, fade + 1) || _world.Scenes.IsLoadPending) yield return null;
        }
    }

    /// <summary>Waits for the condition; every new subtitle counts as progress, so a long narration is not "stuck".</summary>
    private IEnumerator<object?> WhileTalking(NarrationController? controller, Func<bool> done)
    {
        var last = controller?.subs?.text;
        while (!done())
        {
            var now = controller?.subs?.text;
            if (now != last)
            {
                last = now;
                Progress();
            }
            yield return null;
        }
    }

    /// <summary>Opens the pause menu with its key, looks at it, and resumes with its button (or the key again).</summary>
    private IEnumerator<object?> PauseAndResume()
    {
        if (_world.FindComponent<HeadsetPauseController>() is { } headset)
        {
            yield return PauseAndResumeHeadset(headset);
            yield break;
        }
        var controls = _world.FindComponent<GameControlManager>();
        if (controls is null || controls.SignIsOpen) yield break;
        Begin("pause");
        yield return PressKey(Key.P, "pause");
        yield return WaitUntil(() => controls.IsPaused);
        yield return WaitSeconds(PauseSeconds);
        Begin("resume");
        var resume = FindButton("Resume", controls.pauseMenu);
        if (resume is not null) yield return ClickOn("button Resume", () => FindButton("Resume", controls.pauseMenu));
        else yield return PressKey(Key.P, "resume");
        yield return WaitUntil(() => !controls.IsPaused);
    }

    /// <summary>The headset's menu button (P on the simulated controller), a look at the menu, and its Resume by the ray.</summary>
    private IEnumerator<object?> PauseAndResumeHeadset(HeadsetPauseController pause)
    {
        Begin("pause");
        yield return PressKey(Key.P, "the controller's menu button");
        yield return WaitUntil(() => pause.Paused);
        yield return WaitSeconds(PauseSeconds);
        Begin("resume");
        yield return ClickOn("button Resume", () => FindButton("Resume", pause.pauseMenu));
        yield return WaitUntil(() => !pause.Paused);
    }

    // ------------------------------------------------------------------ targets

    /// <summary>The guide's click collider (desktop) or its button (headset); with the flag, only one that has not started talking.</summary>
    private ScreenTarget? FindGuide(bool notYetTalking)
    {
        var guides = _world.Query<dorvane>();
        for (var i = 0; i < guides.Count; i++)
        {
            var g = guides[i];
            if (!g.IsActiveAndEnabled || (notYetTalking && Started(g))) continue;
            if (EnabledCollider(g.Owner) is { } c) return Target("guide", c);
        }
        var headset = _world.Query<DorvaneVR>();
        for (var i = 0; i < headset.Count; i++)
        {
            var g = headset[i];
            if (!g.Owner.ActiveInHierarchy || (notYetTalking && Started(g))) continue;
            foreach (var b in g.Owner.GetComponentsInChildren<Button>())
                if (b.IsInteractable) return Target("guide", b.Owner);
        }
        return null;
    }

    private bool AnyGuideStarted()
    {
        foreach (var g in _world.Query<GuideTalkTrigger>())
            if (Started(g)) return true;
        return false;
    }

    private static bool Started(GuideTalkTrigger g) => g.sceneNumber switch
    {
        1 => g.scene1,
        2 => g.scene2,
        3 => g.scene3,
        4 => g.scene4,
        5 => g.scene5,
        6 => g.scene6,
        7 => g.scene7,
        _ => false,
    };

    /// <summary>The arrow: a shown scene changer with a collider that can be clicked.</summary>
    private ScreenTarget? FindArrow()
    {
        var changers = _world.Query<SceneChanger>();
        for (var i = 0; i < changers.Count; i++)
        {
            var s = changers[i];
            if (s.IsActiveAndEnabled && EnabledCollider(s.Owner) is { } c) return Target("arrow", c);
        }
        return null;
    }

    /// <summary>
    /// A usable, shown button called so (its object's name) or whose label begins with the text (any case),
    /// optionally below an object: "Start" finds "Start the tour", "Close" finds "Close (E)".
    /// </summary>
    private ScreenTarget? FindButton(string label, SceneObject? under = null)
    {
        var buttons = _world.Query<Button>();
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsInteractable || (under is not null && !ScreenTargets.IsAncestorOrSelf(under, b.Owner))) continue;
            var text = (b.Owner.GetComponentInChildren<TextElement>()?.VisibleText ?? "").AsSpan().Trim();
            if (string.Equals(b.Owner.Name, label, StringComparison.OrdinalIgnoreCase) || text.StartsWith(label, StringComparison.OrdinalIgnoreCase))
                return Target(label, b.Owner, isButton: true);
        }
        return null;
    }

    // The targets are looked for every frame while the player waits for them; each is made once per scene.
    private readonly Dictionary<(object, string), ScreenTarget> _targets = new();

    private ScreenTarget Target(string what, Collider collider)
    {
        if (!_targets.TryGetValue((collider, what), out var t)) _targets[(collider, what)] = t = ScreenTarget.OfCollider(what, collider);
        return t;
    }

    private ScreenTarget Target(string what, SceneObject control, bool isButton = false)
    {
        if (!_targets.TryGetValue((control, what), out var t))
            _targets[(control, what)] = t = ScreenTarget.OfControl(isButton ? "button " + what : what, control);
        return t;
    }

    private static Collider? EnabledCollider(SceneObject o)
    {
        // Indexed: this runs every frame while the player waits, and an interface's enumerator is an allocation.
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Collider collider && collider.IsActiveAndEnabled) return collider;
        return null;
    }

    // ------------------------------------------------------------------ signs

    /// <summary>
    /// Opens each shown sign of the scene once, reads it for <see cref="ReadSeconds"/> and closes it with its
    /// close button (or, without one, its close key).
    /// </summary>
    private IEnumerator<object?> OpenSigns(int most = int.MaxValue)
    {
        var read = new HashSet<InfoSign>();
        while (read.Count < most && NextSign(read) is { } sign)
        {
            read.Add(sign);
            var opened = false;
            for (var attempt = 0; attempt < 3 && !opened; attempt++)
            {
                yield return ClickOn("sign", () => SignTarget(sign));
                Begin("wait for the sign to open");
                var clickedAt = Now;
                while (!sign.IsOpen && Now - clickedAt < 3) yield return null;
                opened = sign.IsOpen;
            }
            if (!opened)
            {
                // Three clicks that opened nothing: the scene is at fault, not the reading.
                Begin("open the sign");
                yield return WaitUntil(() => sign.IsOpen);
            }
            Begin("read the sign");
            Say($"sign open: reading it for {Seconds(ReadSeconds)}");
            yield return WaitSeconds(ReadSeconds);

            Begin("close the sign");
            if (sign.panel is not null && FindButton("Close", sign.panel) is not null)
                yield return ClickOn("button Close", () => FindButton("Close", sign.panel));
            else if (sign.closeKeys.Count > 0)
                yield return PressKey(sign.closeKeys.FirstOrDefault(k => k != Key.Escape, sign.closeKeys[0]), "close the sign");
            yield return WaitUntil(() => !sign.IsOpen);
        }
    }

    /// <summary>A shown sign with a collider that this player has not read yet.</summary>
    private InfoSign? NextSign(HashSet<InfoSign> read)
    {
        var signs = _world.Query<InfoSign>();
        for (var i = 0; i < signs.Count; i++)
        {
            var s = signs[i];
            if (!read.Contains(s) && s.IsActiveAndEnabled && EnabledCollider(s.Owner) is not null) return s;
        }
        return null;
    }

    private ScreenTarget? SignTarget(InfoSign sign)
    {
        if (!sign.IsActiveAndEnabled) return null;
        var board = EnabledCollider(sign.Owner) is { } c ? Target("sign", c) : null;
        // A headset sign's floating information point is what a visitor presses; where a panel floats in front
        // of it (the checklist rides above the view, where the point is when looked up at), the board itself.
        var points = _world.Query<Rigs.InfoPointLink>();
        for (var i = 0; i < points.Count; i++)
            if (points[i].sign == sign.Owner && points[i].IsActiveAndEnabled && EnabledCollider(points[i].Owner) is { } p)
            {
                var point = Target("sign's information point", p);
                if (board is not null && !ScreenTargets.TryFindPoint(_world, point, out _) && ScreenTargets.TryFindPoint(_world, board, out _)) return board;
                return point;
            }
        return board;
    }

    // ------------------------------------------------------------------ the desktop tutorial

    /// <summary>
    /// Follows scene 1's desktop tutorial as a new visitor would: reads the opening lesson, then takes the
    /// panel's lessons in order, and waits for the guide, who comes at the end of the last one.
    /// </summary>
    private IEnumerator<object?> DesktopTutorial(TutorialManager tutorial)
    {
        // The guide already in: someone took the lessons before this player did.
        if (FindGuide(notYetTalking: true) is not null) yield break;
        Begin("read the opening lesson");
        var lesson = tutorial.lookingTASK;
        var since = Now;
        // The opening lesson runs 18.5 s from the scene's start; one already over is not waited for.
        yield return WaitUntil(() => lesson is null || lesson.ActiveSelf || Now - since > 20);
        Progress();
        yield return WaitUntil(() => lesson is null || !lesson.ActiveSelf);
        Say("opening lesson read");
        foreach (var (button, last) in new[] { (Scene1.DesktopTutorial.ExploringButton, tutorial.exploringTASK), (Scene1.DesktopTutorial.GettingHelpButton, tutorial.movingTASK) })
        {
            // The lessons may have been taken already (the panel goes once the guide is in).
            Begin("find the button " + button);
            yield return WaitUntil(() => FindButton(button, tutorial.Tutorial_UI) is not null || FindGuide(notYetTalking: true) is not null);
            if (FindButton(button, tutorial.Tutorial_UI) is null) break;
            // A lesson begun before this player took over may bring the guide in (and the panel goes) meanwhile.
            var guideIn = () => FindGuide(notYetTalking: true) is not null;
            yield return ClickOn("button " + button, () => FindButton(button, tutorial.Tutorial_UI), unless: guideIn);
            if (guideIn()) break;
            Begin($"follow the lesson '{button}'");
            var shownAt = Now;
            yield return WaitUntil(() => last.ActiveSelf || Now - shownAt > 30);
            Progress();
            yield return WaitUntil(() => !last.ActiveSelf);
            Say($"lesson '{button}' done {Seconds(Now - shownAt)} after its click");
        }
        Begin("wait for the guide");
        yield return WaitUntil(() => FindGuide(notYetTalking: true) is not null);
    }

    // ------------------------------------------------------------------ rocks

    /// <summary>
    /// Picks up each rock of the scene that has not been looked at, turns it a quarter round with the mouse,
    /// pushes it away and back with the wheel, and puts it back with its key.
    /// </summary>
    private IEnumerator<object?> InspectRocks(int most = int.MaxValue)
    {
        yield return PutBackHeldRocks();
        var done = new HashSet<RockInteract>();
        while (done.Count < most && NextRock(done) is { } rock)
        {
            done.Add(rock);
            var name = rock.Owner.Name;
            var lifted = false;
            for (var attempt = 0; attempt < 3 && !lifted; attempt++)
            {
                yield return ClickOn($"rock {name}", () => RockTarget(rock), "pick up");
                var clickedAt = Now;
                while (!rock.holding && Now - clickedAt < 2) yield return null;
                lifted = rock.holding;
            }
            if (!lifted)
            {
                Begin($"pick up the rock {name}");
                yield return WaitUntil(() => rock.holding);
            }
            Say($"holding the rock {name}");
            Begin($"turn the rock {name}");
            var turnAt = Now;
            while (Now - turnAt < 1.5)
            {
                var dt = (float)Math.Max(1f / 240f, _world.Time.UnscaledDeltaTime);
                // 90° about the vertical over the time, a little tilt as well.
                _input.MoveMouse(new Vector2(90f / Rockation.DegreesPerAxisUnit * dt / 1.5f, 20f / Rockation.DegreesPerAxisUnit * dt / 1.5f));
                yield return null;
            }
            Begin($"push the rock {name} away and back");
            // A wheel step moves it by the frame's time, so the steps are counted by where it got to.
            var wheelAt = Now;
            while (rock.holdDist < 1.5f && Now - wheelAt < 1.5)
            {
                _input.AddScroll(1f);
                yield return null;
            }
            while (rock.holdDist > 1.1f && Now - wheelAt < 3)
            {
                _input.AddScroll(-1f);
                yield return null;
            }
            yield return WaitSeconds(0.5);
            // Put back with its key: the held rock rides with the view, so aiming a click at it on a slow frame
            // can turn the view instead.
            Begin($"put the rock {name} back");
            yield return PressKey(Key.A, "put the rock back");
            yield return WaitUntil(() => !rock.holding);
            Say($"rock {name} back in its place (looked at: {rock.Seen})");
        }
    }

    /// <summary>
    /// The headset's rocks: points the controller at each one the script made grabbable, holds the grip a moment
    /// (the rock comes to the hand), and lets go, which puts it back.
    /// </summary>
    private IEnumerator<object?> GrabRocks(int most = int.MaxValue)
    {
        var done = new HashSet<GrabInteractable>();
        while (done.Count < most && NextGrab(done) is { } grab)
        {
            done.Add(grab);
            var name = grab.Owner.Name;
            var target = Target("rock " + name, grab.Owner.GetComponent<Collider>()!);
            var held = false;
            for (var attempt = 0; attempt < 3 && !held; attempt++)
            {
                Begin($"point at the rock {name}");
                yield return ClickOn($"rock {name}", () => target, "point at");
                Begin($"grab the rock {name}");
                _input.Hold(SimulatedHeadset.GripKey);
                var since = Now;
                while (!grab.IsSelected && Now - since < 1.5) yield return null;
                held = grab.IsSelected;
                if (!held) _input.Release(SimulatedHeadset.GripKey);
            }
            if (!held) yield return WaitUntil(() => grab.IsSelected);
            Say($"holding the rock {name}");
            yield return WaitSeconds(1.5);
            _input.Release(SimulatedHeadset.GripKey);
            yield return WaitUntil(() => !grab.IsSelected);
            Say($"rock {name} let go");
        }
    }

    /// <summary>
    /// A rock left in the hand (taken over after the monkey tester) is put back with its key first: while one is
    /// held the others cannot be clicked, and it hangs in front of the view.
    /// </summary>
    private IEnumerator<object?> PutBackHeldRocks()
    {
        if (HeldRock() is { } first) Begin($"put the rock {first.Owner.Name} back");
        while (HeldRock() is { } rock)
        {
            yield return PressKey(Key.A, "put back the rock left in the hand");
            var since = Now;
            while (rock.holding && Now - since < 1) yield return null;
        }
    }

    private RockInteract? HeldRock()
    {
        var rocks = _world.Query<RockInteract>();
        for (var i = 0; i < rocks.Count; i++)
            if (rocks[i].holding && rocks[i].IsActiveAndEnabled) return rocks[i];
        return null;
    }

    private GrabInteractable? NextGrab(HashSet<GrabInteractable> done)
    {
        var grabs = _world.Query<GrabInteractable>();
        for (var i = 0; i < grabs.Count; i++)
        {
            var g = grabs[i];
            if (!done.Contains(g) && g.IsActiveAndEnabled && g.GetComponent<ReturnRock>() is not null && EnabledCollider(g.Owner) is not null) return g;
        }
        return null;
    }

    private RockInteract? NextRock(HashSet<RockInteract> done)
    {
        var rocks = _world.Query<RockInteract>();
        for (var i = 0; i < rocks.Count; i++)
        {
            var r = rocks[i];
            if (!done.Contains(r) && !r.Seen && r.IsActiveAndEnabled && EnabledCollider(r.Owner) is not null) return r;
        }
        return null;
    }

    private ScreenTarget? RockTarget(RockInteract rock) =>
        rock.IsActiveAndEnabled && EnabledCollider(rock.Owner) is { } c ? Target("rock " + rock.Owner.Name, c) : null;

    // ------------------------------------------------------------------ the headset tutorial

    /// <summary>Scene 1 on the headset: looks round until the guide is found, then points at it until it may be clicked.</summary>
    private IEnumerator<object?> FindTheGuide(TutorialManagerVR tutorial)
    {
        Begin("look for the guide");
        var figure = tutorial.dorvane1Collider;
        var guide = ScreenTarget.OfCollider("guide", figure);
        for (var attempt = 0; attempt < 3 && !tutorial.DorvaneFound; attempt++)
        {
            yield return TurnTowards(guide);
            yield return WaitSeconds(0.5);
        }
        yield return WaitUntil(() => tutorial.DorvaneFound);
        Say("the guide is found");
        Begin("point at the guide");
        var button = tutorial.dorvane1Button;
        var turns = 0;
        while (!button.IsInteractable)
        {
            // Found already (by someone before this player) but since looked away from: back to it first.
            var aim = Target("guide's button", button.Owner);
            if (turns < 3 && NearEdge(aim) && CanTurn())
            {
                yield return TurnTowards(aim);
                if (!_turnCut) turns++;
                continue;
            }
            // The pointer comes onto the button afresh each time: only an entering pointer counts as aiming.
            var centre = ScreenTargets.WorldCentre(aim);
            var camera = ScreenTargets.ViewCamera(_world);
            if (centre is { } c && camera?.WorldToScreenPoint(c) is { } s3)
            {
                if (ScreenTargets.FindQuietPoint(_world) is { } away) yield return Glide(away);
                yield return Glide(ForDevice(new Vector2(s3.X, s3.Y)));
                yield return WaitSeconds(0.5);
            }
            else yield return null;
        }
        Say("the guide may be clicked");
    }

    /// <summary>
    /// Scene 1 on the headset, after the story: the info button opens the sign, which is read and closed; the
    /// pause the next stage asks for; then the last panels until the sign counts as read.
    /// </summary>
    private IEnumerator<object?> HeadsetTutorialAfterStory(TutorialManagerVR tutorial)
    {
        var sign = _world.FindComponent<InfoSign>();
        Begin("wait for the info button");
        yield return WaitUntil(() => tutorial.infoIconCanvas.ActiveInHierarchy && tutorial.info.IsInteractable || tutorial.Current > 3);
        if (tutorial.Current == 3 && sign is not null)
        {
            yield return ClickOn("button Info Button", () => FindButton("Info Button", tutorial.infoIconCanvas));
            yield return WaitUntil(() => sign.IsOpen);
            Begin("read the sign");
            yield return WaitSeconds(ReadSeconds);
            yield return ClickOn("button Close", () => FindButton("Close", sign.panel));
            yield return WaitUntil(() => !sign.IsOpen);
        }
        Begin("wait for the pause lesson");
        yield return WaitUntil(() => tutorial.pauseCanvas.ActiveSelf || tutorial.Current > 4);
        if (_world.FindComponent<HeadsetPauseController>() is { } pause) yield return PauseAndResumeHeadset(pause);
        Begin("follow the last lessons");
        yield return WhileTalking(null, () => tutorial.TutorialDone || (tutorial.dialogManager.signSeen > 0));
    }
}
