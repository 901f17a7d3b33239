using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>
/// Scenes left the way the soak's random input left them, then played on: by the autoplay, which must finish,
/// or by a visitor, who must still be able to do what the scene asks.
/// </summary>
public sealed class TakeOverTests
{
    private static TestWorld Load(string scene, TourVariant variant = TourVariant.Desktop)
    {
        var t = new TestWorld(step: 1f / 30f);
        if (variant == TourVariant.Headset) t.World.XR.Device = new SimulatedHeadset();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        t.World.Scenes.Load(scene);
        t.World.EndFrame();
        t.Frames(2);
        return t;
    }

    private static AutoplayPlayer Play(TestWorld t, Action<AutoplayPlayer>? set = null)
    {
        var player = new AutoplayPlayer(t.World) { StopAfterScenes = 1 };
        set?.Invoke(player);
        t.World.Input.Source = player;
        return player;
    }

    [Fact]
    public void A_rock_already_looked_at_and_left_in_the_hand_is_put_back_and_the_scene_finished()
    {
        // Found by the soak (scene 2, seed 20049): with the rock held the other three cannot be clicked, and a
        // rock already counted was not one to pick up, so the autoplay waited for an arrow that never came.
        var t = Load(SceneStrings.Scene2);
        var coal = t.World.Query<RockInteract>().First(r => r.Owner.Name == "Coal");
        coal.HoldRock();
        coal.ReleaseRock();
        coal.HoldRock();

        var player = Play(t);

        Assert.True(t.RunUntil(() => player.IsFinished, 400), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.False(coal.holding);
        Assert.Equal(SceneStrings.Scene3, t.World.Scenes.Active?.Path);
    }

    [Fact]
    public void Scene_1s_guide_coming_in_while_a_lesson_button_is_aimed_at_ends_the_lessons()
    {
        // Found by the soak (scene 1, seed 30125): a lesson the monkey had begun brought the guide in while the
        // autoplay moved onto "Getting help"; the panel went with its button, and the autoplay waited for it.
        var t = Load(SceneStrings.DesktopScene1);
        var tutorial = t.World.FindComponent<TutorialManager>()!;
        var player = Play(t);
        Assert.True(t.RunUntil(() => player.Step == "click the button " + Scene1.DesktopTutorial.GettingHelpButton, 120), player.Step);

        // The end of the lesson someone else began: the guide's call-back.
        tutorial.subscene1.StartRoutine(TutorialManager.CallBackRoutine);

        Assert.True(t.RunUntil(() => player.IsFinished, 400), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(SceneStrings.Scene2, t.World.Scenes.Active?.Path);
    }

    [Fact]
    public void A_turn_cut_short_by_a_lesson_freezing_the_view_is_not_counted_among_the_tries()
    {
        // Found by the soak (scene 1, seed 40222): lessons clicked many times run side by side, each freezing the
        // view as it starts; three turns towards the guide were cut short, and with its tries spent the autoplay
        // waited for a guide out of view.
        var t = Load(SceneStrings.DesktopScene1);
        var tutorial = t.World.FindComponent<TutorialManager>()!;
        t.RunFor(20);
        tutorial.subscene1.StartRoutine(TutorialManager.CallBackRoutine);
        var hand = new ScriptedInput();
        t.World.Input.Source = hand;
        hand.Pointer = new Vector2(t.World.Screen.Width * 0.5f, t.World.Screen.Height * 0.45f);
        hand.Hold(MouseButton.Left);
        for (var i = 0; i < 30; i++)
        {
            hand.MoveMouse(new Vector2(6f, -2f));
            t.Frames(1);
        }
        hand.Release(MouseButton.Left);
        t.Frames(2);

        var player = Play(t);
        var look = t.World.FindComponent<FirstPersonCam>()!;
        var freezes = 0;
        for (var i = 0; i < 30 * 400 && !player.IsFinished; i++)
        {
            // Each turn towards the guide, as it starts, meets a lesson that freezes the view.
            if (freezes < 3 && player.Step == "find the guide" && look.IsActiveAndEnabled && t.World.Input.GetMouseButton(MouseButton.Left))
            {
                tutorial.Exploring();
                freezes++;
            }
            t.Frames(1);
        }

        Assert.Equal(3, freezes);
        Assert.True(player.IsFinished, player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(SceneStrings.Scene2, t.World.Scenes.Active?.Path);
    }

    [Fact]
    public void Scene_4_skipped_while_the_guide_tells_the_story_is_played_on_from_the_arrow()
    {
        // Found by the soak (scene 4, seed 5): the guide clicked and the story skipped before the take-over; the
        // autoplay waited for a guide it could click and the story's end, neither of which comes.
        var t = Load(SceneStrings.Scene4);
        ((IColliderMouseListener)t.World.FindComponent<dorvane>()!).OnMouseButtonDown();
        t.RunFor(3);
        t.World.Query<Button>().First(b => b.Owner.Name == "Skip" && b.IsInteractable).Click();
        t.Frames(1);

        var player = Play(t);

        Assert.True(t.RunUntil(() => player.IsFinished, 400), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(SceneStrings.Scene5, t.World.Scenes.Active?.Path);
    }

    [Theory]
    [InlineData(TourVariant.Desktop, 0.0)]
    [InlineData(TourVariant.Desktop, 5.0)]
    [InlineData(TourVariant.Headset, 5.0)]
    public void Scene_4_skipped_before_the_guide_was_clicked_is_played_on_from_the_arrow(TourVariant variant, double handOverAfter)
    {
        // Found by the soak (scene 4, seed 50265): Skip ahead sends the guide to where it calls from, so there is
        // no guide left to click and no story to wait for; taken over at once, the call-back is still being said.
        var t = Load(SceneStrings.Scene4, variant);
        t.World.Query<Button>().First(b => b.Owner.Name == "Skip" && b.IsInteractable).Click();
        t.RunFor(handOverAfter);

        var player = Play(t);

        Assert.True(t.RunUntil(() => player.IsFinished, 400), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(SceneStrings.Scene5, t.World.Scenes.Active?.Path);
    }

    [Fact]
    public void On_the_headset_a_guide_found_before_and_since_looked_away_from_is_turned_back_to()
    {
        // Found by the soak (headset, main menu, seed 78): the guide was found, the head then turned up to the
        // sky, and the autoplay aimed at the guide's button off screen until its stuck clock ran out.
        var t = Load(SceneStrings.Scene1, TourVariant.Headset);
        var tutorial = t.World.FindComponent<TutorialManagerVR>()!;
        var headset = (SimulatedHeadset)t.World.XR.Device!;
        for (var yaw = 0f; yaw < 360f && !tutorial.DorvaneFound; yaw += 10f)
        {
            headset.LookAt(yaw, 0f);
            t.Frames(1);
        }
        Assert.True(tutorial.DorvaneFound);
        headset.LookAt(headset.Yaw + 150f, -80f);
        t.Frames(2);

        var player = Play(t);

        Assert.True(t.RunUntil(() => player.IsFinished, 400), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.Equal(SceneStrings.Scene2, t.World.Scenes.Active?.Path);
    }

    [Fact]
    public void On_the_headset_a_sign_whose_information_point_a_panel_covers_is_opened_by_its_board()
    {
        // Found by the soak (headset scene 7, seed 40437): looked up at, a sign's point sat behind the checklist,
        // which rides above the view, and the autoplay turned to it and aimed at it until its stuck clock ran out.
        var t = Load(SceneStrings.Scene7, TourVariant.Headset);
        var eye = t.World.XR.Origin!.camera!.Transform.Position;
        foreach (var point in t.World.Query<DorvaneTour.Scenes.Rigs.InfoPointLink>())
        {
            var at = point.Owner.GetComponent<Collider>()!.WorldBounds;
            var towards = (at.Min + at.Max) * 0.5f - eye;
            var cover = UiKit.WorldCanvas(t.World, "Cover", null, new Vector2(400f, 400f), 0.002f);
            cover.Transform.Position = eye + towards * 0.4f;
            cover.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(towards), Vector3.UnitY);
            UiKit.Fill(UiKit.Stretched(t.World, "Panel", cover), Colour.White);
        }

        var player = Play(t);

        Assert.True(t.RunUntil(() => player.IsFinished, 400), player.Step);
        Assert.True(player.ExitCode == AutoplayPlayer.ExitDone, player.Outcome);
        Assert.All(t.World.Query<InfoSign>(), s => Assert.True(s.timesOpened > 0));
    }

    [Fact]
    public void Handed_the_headset_menu_on_its_sound_page_the_autoplay_backs_out_a_page_at_a_time_and_starts()
    {
        // Found by the soak (headset, seeds 71557 and 71655): one Back from the sound page leads to the options,
        // which have no Start either.
        var t = Load(SceneStrings.ScenesMainMenu, TourVariant.Headset);
        t.World.Query<Button>().First(b => b.Owner.Name == "Options" && b.IsInteractable).Click();
        t.Frames(2);
        t.World.Query<Button>().First(b => b.Owner.Name == "Subtitles And Sound" && b.IsInteractable).Click();
        t.Frames(2);
        Assert.DoesNotContain(t.World.Query<Button>(), b => b.IsInteractable && b.Owner.Name == "Options");

        var player = Play(t);

        Assert.True(t.RunUntil(() => t.World.Scenes.Active?.Path != SceneStrings.ScenesMainMenu, 60), player.Step);
    }

    /// <summary>The desktop scenes; each ends with the arrow to be found.</summary>
    public static TheoryData<string> DesktopScenes => BuiltScenes.Desktop;

    [Theory]
    [MemberData(nameof(DesktopScenes))]
    public void While_the_arrow_waits_the_view_can_be_turned_to_look_for_it(string scene)
    {
        // Found by the soak in scene 6: the guide went while its clip still played, leaving the view frozen, so
        // an arrow out of view could never be found.
        var t = Load(scene);
        var player = Play(t, p => { p.PauseOnce = false; p.ClickGuideTwice = false; });
        var controller = t.World.FindComponent<NarrationController>(includeInactive: true)!;
        bool ArrowShown() => t.World.Query<SceneChanger>().Any(s => s.IsActiveAndEnabled && s.Owner.GetComponent<Collider>() is { IsActiveAndEnabled: true });
        Assert.True(t.RunUntil(() => ArrowShown() && !controller.dialogActive && !t.World.Query<InfoSign>().Any(s => s.IsOpen), 400), $"{player.Step} {player.Outcome}");

        // The visitor takes over from here: the arrow's clip is over, and a drag turns the view.
        var hand = new ScriptedInput();
        t.World.Input.Source = hand;
        t.RunFor(3);
        var look = t.World.FindComponent<FirstPersonCam>()!;
        var before = look.Yaw;
        hand.Pointer = new Vector2(t.World.Screen.Width * 0.5f, t.World.Screen.Height * 0.1f);
        hand.Hold(MouseButton.Left);
        for (var i = 0; i < 10; i++)
        {
            hand.MoveMouse(new Vector2(5f, 0f));
            t.Frames(1);
        }
        hand.Release(MouseButton.Left);
        t.Frames(1);

        Assert.True(look.IsActiveAndEnabled);
        Assert.NotEqual(before, look.Yaw);
    }
}
