using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;
using DorvaneTour.Tour.Tests.Flow;
using DorvaneTour.Tour.Tests.Narration;
using DorvaneTour.Tour.Tests.Tutorial;

namespace DorvaneTour.Tour.Tests.Headset;

/// <summary>The tour's components on a headset player: rays that click, pulses to the hand that points, placement from the head.</summary>
public class HeadsetPathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return Vector3.Normalize(v);
    }

    /// <summary>Scene 3's guide button on a panel at a point, its click wired to the headset guide as a scene wires it.</summary>
    private static (DorvaneVR Guide, Counting3 Scene) GuideButton(XRPlayer p, Vector3 at)
    {
        var dialog = p.T.Create("Dialog");
        dialog.SetActive(false); // the counting controller is only looked up
        var scene3 = dialog.AddComponent<Counting3>();
        var button = p.PanelButton("dorvane button", at);
        var guide = button.Owner.AddComponent<DorvaneVR>(d => { d.sceneNumber = 3; d.dialog = dialog; });
        button.AddClick(guide.TriggerDialogue);
        return (guide, scene3);
    }

    [Fact]
    public void Pulling_the_trigger_on_the_guides_button_starts_the_narration_once_whichever_hand_points()
    {
        var p = new XRPlayer();
        var guideAt = new Vector3(0.5f, 1.5f, 4f);
        var (guide, scene3) = GuideButton(p, guideAt);

        p.Right.PointAt(guideAt);
        p.Right.Trigger(true);
        Assert.Equal(0, scene3.Calls); // a press is not a click
        p.Right.Trigger(false);
        Assert.Equal(1, scene3.Calls);

        p.Left.Click(guideAt);
        p.Right.Click(guideAt);
        Assert.Equal(1, scene3.Calls);
        Assert.True(guide.scene3);
    }

    [Fact]
    public void A_press_that_leaves_the_guide_before_the_release_is_no_click()
    {
        var p = new XRPlayer();
        var guideAt = new Vector3(0f, 1.5f, 4f);
        var (_, scene3) = GuideButton(p, guideAt);

        p.Right.PointAt(guideAt);
        p.Right.Trigger(true);
        p.Right.PointAt(guideAt + new Vector3(3f, 0f, 0f));
        p.Right.Trigger(false);
        Assert.Equal(0, scene3.Calls);
    }

    [Fact]
    public void Interface_pulses_go_to_the_controller_whose_ray_points_at_the_element()
    {
        var p = new XRPlayer();
        var at = new Vector3(-0.5f, 1.4f, 3f);
        var plain = p.PanelButton("Checklist", at);
        plain.Owner.AddComponent<XRUIHapticsPlayer>();
        var popAt = new Vector3(1.5f, 1.4f, 3f);
        var popped = p.PanelButton("Arrow", popAt);
        popped.Owner.AddComponent<ButtonPopper>();

        p.Left.PointAt(at);
        p.Left.Trigger(true);
        p.Left.Trigger(false);
        Assert.Equal(new[] { 0.25f, 0.5f }, p.Left.Pulses.Select(x => x.Amplitude));
        Assert.Empty(p.Right.Pulses);

        p.Left.PointAway();
        p.Right.PointAt(popAt);
        p.Right.Trigger(true);
        Assert.Equal(new[] { 0.25f, 0.5f }, p.Right.Pulses.Select(x => x.Amplitude));
        Assert.Equal(2, p.Left.Pulses.Count);
        Assert.All(p.Right.Pulses, x => Assert.Equal(0.1f, x.Duration));
    }

    [Fact]
    public void The_pause_button_puts_the_menu_six_units_before_the_head_and_a_ray_on_the_menu_resumes_while_time_stands_still()
    {
        var fixture = new SceneFixture<SubsScene3>(withCamera: false);
        var t = fixture.Test;
        var p = new XRPlayer(t, at: new Vector3(10f, 0f, -5f), rigHeading: 130f);
        p.LookAround(40f, pitch: 20f); // world heading 170, looking down a little
        t.Frames(1);

        var controller = t.Create("Game Controller").AddComponent<GameControllerVR>(g =>
        {
            g.pauseMenu = fixture.Controller.pauseMenu;
            g.subs = fixture.Object("subs") ?? t.Create("subtitle follower");
        });
        var pauseAt = p.Eye + Flat(p.Head.Transform.Forward) * 2f + new Vector3(0.6f, -0.4f, 0f);
        var pause = p.PanelButton("Pause Button", pauseAt);
        pause.AddClick(fixture.Controller.OpenPauseMenu);
        pause.AddClick(controller.PauseMe);

        // The menu's resume button lives on the menu itself. The menu object faces the player, so its canvas
        // is a child turned round: a world canvas is read from the side its forward points away from.
        var menu = fixture.Controller.pauseMenu;
        var face = t.Create("Menu Canvas", menu);
        face.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        face.Transform.LocalScale = new Vector3(0.01f);
        face.AddComponent<RectTransform>(r => r.size = new Vector2(200, 120));
        face.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
        var resume = t.Create("Resume", face);
        resume.AddComponent<RectTransform>(r => r.size = new Vector2(200, 120));
        resume.AddComponent<Image>();
        var resumeButton = resume.AddComponent<Button>();
        resumeButton.AddClick(fixture.Controller.ClosePauseMenu);
        resumeButton.AddClick(controller.PauseMe);
        menu.SetActive(false);
        t.Frames(1);

        p.Right.Click(pauseAt);
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Near(p.Eye + Flat(p.Head.Transform.Forward) * 6f + new Vector3(0f, 0.1f, 0f), menu.Transform.Position);
        // Scene 3's menu faces the player: its forward at the eyes.
        Near(Vector3.Normalize(p.Eye - menu.Transform.Position), menu.Transform.Forward);

        p.Right.Click(menu.Transform.Position);
        Assert.False(menu.ActiveSelf);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void The_closing_prompt_stands_before_the_head_wherever_the_rig_has_turned()
    {
        var p = new XRPlayer(at: new Vector3(-3f, 0.2f, 7f), rigHeading: -70f);
        p.LookAround(25f, pitch: -30f);
        var prompt = p.T.Create("Take off your headset");
        prompt.SetActive(false);
        var end = p.T.Create("End").AddComponent<EndGameManager>(e => { e.camera = p.Head.Transform; e.prompt = prompt; });
        p.T.Frames(1);

        end.End();
        Assert.True(prompt.ActiveSelf);
        var ahead = Flat(p.Head.Transform.Forward);
        Near(p.Eye + ahead * 5f + new Vector3(0f, 0.1f, 0f), prompt.Transform.Position);
        // Upright, read from the player's side: its forward points on away from the player.
        Near(ahead, prompt.Transform.Forward);
    }

    [Fact]
    public void The_headset_tutorial_finds_the_guide_by_the_heads_world_heading_and_moves_on_under_the_controllers()
    {
        // The guide's window is 80..100 degrees of world heading; the rig itself stands turned by 60.
        var tut = new TutorialFixture();
        var t = tut.Test;
        var p = new XRPlayer(t, rigHeading: 60f);
        tut.Tutorial.xrCamera = p.Head.Transform;

        // The guide's button on a world canvas before the player, its hover wired to the tutorial as the scene does.
        var guideAt = p.Eye + new Vector3(3f, 0f, 0.3f);
        var canvas = p.Panel("Guide Canvas", guideAt, new Vector2(100, 100));
        tut.Guide.SetParent(canvas, keepWorldPose: false);
        tut.Tutorial.dorvane1EventTrigger.Add(PointerEventKind.Enter, tut.Tutorial.AimDorvane);
        tut.Tutorial.dorvane1Button.AddClick(tut.Tutorial.NextStage);
        t.Frames(1);

        p.LookAround(10f); // world 70: not yet
        tut.Run(0.5);
        Assert.False(tut.Tutorial.DorvaneFound);
        p.LookAround(30f, pitch: 25f); // world 90, looking down at the guide
        t.Frames(1);
        Assert.True(tut.Tutorial.DorvaneFound);
        Assert.Contains("Dorvane found!", t.Log.Entries.Select(e => e.Message));

        tut.Run(1.6); // stage 1 opens the guide to the rays
        p.Right.PointAt(guideAt);
        Assert.Equal(2, tut.Tutorial.Current); // aiming started stage 2
        tut.Run(1.1);
        Assert.True(tut.Tutorial.dorvane1Button.interactable);
        p.Right.Trigger(true);
        p.Right.Trigger(false);
        Assert.Equal(3, tut.Tutorial.Current);
        Assert.NotEmpty(p.Right.Pulses); // the guide's popper answered the hand that pointed
        Assert.Empty(p.Left.Pulses);
    }
}
