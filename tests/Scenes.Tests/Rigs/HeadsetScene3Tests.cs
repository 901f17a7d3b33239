/*
 * Plays scene 3 on a simulated headset and checks what the player sees and feels there: the
 * autoplay's run, the panels that place themselves by the head, the pulses in the controllers and
 * the pause menu. The constructor loads the scene anew for each test, and Rig and Pulses reach
 * into whichever scene is loaded when they are called. Tests that turn the head drag the mouse
 * with the right button held, then compare headings and distances from the head. AssertReadable
 * tells whether a panel faces the player.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

/// <summary>Scene 3 as the headset catalogue builds it, on the simulated headset, played through its controllers.</summary>
public sealed class HeadsetScene3Tests
{
    /// <summary>
    /// Thirty frames make a simulated second, so the waits below are in simulated time.
    /// </summary>
    private readonly TestWorld _t = new(step: 1f / 30f);
    private readonly SimulatedHeadset _headset = new();

    public HeadsetScene3Tests()
    {
        _t.World.XR.Device = _headset;
        _t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Headset);
        _t.World.Scenes.Load(SceneStrings.Scene3);
        _t.World.EndFrame();
    }

    /// <summary>
    /// IsType accepts exactly HeadsetRig, so a scene built with another rig fails here and not in a
    /// later cast.
    /// </summary>
    private HeadsetRig Rig => Assert.IsType<HeadsetRig>(NarratedScene.Of(_t.World)!.Rig);
    private HapticImpulsePlayer Pulses(XRHand hand) => Rig.Xr.Controller(hand).GetComponent<HapticImpulsePlayer>()!;

    [Theory]
    [InlineData(MirrorLayout.Mono)]
    [InlineData(MirrorLayout.SideBySide)]
    public void The_autoplay_plays_it_with_the_rays_from_the_guide_to_the_load_of_scene_4(MirrorLayout mirror)
    {
        _t.World.XR.Mirror = mirror;
        var player = new AutoplayPlayer(_t.World);
        _t.World.Input.Source = player;
        var scene = NarratedScene.Of(_t.World)!;
        // Both hands are fetched while scene 3 is loaded: at the end of the run the world is in
        // scene 4, and Pulses would no longer lead to the players that got these pulses.
        var right = Pulses(XRHand.Right);
        var left = Pulses(XRHand.Left);
        Assert.IsType<XRInterfaceInputModule>(_t.World.Pointer.CurrentInputModule);
        Assert.IsType<DorvaneVR>(scene.Guide.Trigger);

        // Scene 4 is built: the player goes on there.
        // The sign opens from its floating information point, whose info icon gives way to the check.
        var point = _t.World.FindComponent<InfoButtonHitbox>()!;
        // The message is read after the run, so on a timeout it names the step at which the
        // autoplay stood.
        Assert.True(_t.RunUntil(() => scene.Signs[0].IsOpen, 100), player.Step);
        Assert.True(point.checkButton!.Owner.ActiveSelf);
        Assert.False(point.infoButton!.Owner.ActiveSelf);

        // Stops at whichever comes first. A player that finished before scene 4 has failed, and
        // the next assertion then reports its outcome.
        Assert.True(_t.RunUntil(() => player.IsFinished || _t.World.Scenes.Active?.Path == SceneStrings.Scene4, 150), player.Step);

        Assert.False(player.IsFinished, player.Outcome);
        Assert.Equal(SceneStrings.Scene4, _t.World.Scenes.Active?.Path);
        Assert.Empty(_t.Errors);
        // Hovers and presses on the buttons pulsed the hand that pointed, and only that one.
        Assert.NotEmpty(right.Sent);
        Assert.Empty(left.Sent);
        Assert.Contains(_t.Log.Entries, e => e.Message.StartsWith("[Autoplay] turn to look around", StringComparison.Ordinal));
    }

    [Fact]
    public void With_its_guide_out_of_reach_the_autoplay_gives_up_after_120_s_naming_the_step()
    {
        var player = new AutoplayPlayer(_t.World);
        _t.World.Input.Source = player;
        var guide = NarratedScene.Of(_t.World)!.Dorvane1;
        // Buttons and colliders are both turned off, so that neither way of pointing at the guide
        // is left.
        foreach (var b in guide.GetComponentsInChildren<Button>()) b.interactable = false;
        foreach (var c in guide.GetComponentsInChildren<Collider>()) c.Enabled = false;

        // Ten seconds more than the player's own limit, so that it is the player that gives up and
        // not this wait.
        Assert.True(_t.RunUntil(() => player.IsFinished, AutoplayPlayer.StuckSeconds + 10), player.Step);
        Assert.Equal(AutoplayPlayer.ExitStuck, player.ExitCode);
        Assert.Equal($"stuck for 120 s in scene '{SceneStrings.Scene3}' at step 'find the guide'", player.Outcome);
    }

    [Fact]
    public void The_subtitle_panel_is_readable_in_front_and_catches_up_with_a_head_turn()
    {
        var scene = NarratedScene.Of(_t.World)!;
        var head = Rig.Xr.Head.Transform;
        scene.Subtitles().Follower.SetActive(true);
        _t.Frames(2);
        var panel = scene.Subtitles().Follower.Transform;
        Assert.Equal(MathX.Heading(head.Forward), MathX.Heading(panel.Position - head.Position), 1);
        AssertReadable(scene.Subtitles().Background.Transform, head.Position);

        // A 90 degree turn of the head; the panel follows and comes to rest in front again.
        var before = MathX.Heading(head.Forward);
        _t.Input.Hold(MouseButton.Right);
        _t.Frames(1);
        // Dividing by the headset's degrees per unit gives the mouse travel that turns the head by
        // exactly 90 degrees.
        _t.Input.MoveMouse(new Vector2(90f / _headset.degreesPerAxisUnit, 0f));
        _t.Frames(1);
        _t.Input.Release(MouseButton.Right);
        Assert.Equal(90f, MathX.DeltaAngle(before, MathX.Heading(head.Forward)), 1);
        // Right after the turn the panel must still lag by more than 45 degrees. One fixed to the
        // head would show 0 here and pass the later check without ever having followed.
        Assert.True(MathF.Abs(MathX.DeltaAngle(MathX.Heading(head.Forward), MathX.Heading(panel.Position - head.Position))) > 45f);
        _t.RunFor(4);
        // With no decimals, the panel may rest up to about half a degree off.
        Assert.Equal(0f, MathX.DeltaAngle(MathX.Heading(head.Forward), MathX.Heading(panel.Position - head.Position)), 0);
        AssertReadable(scene.Subtitles().Background.Transform, head.Position);
    }

    [Fact]
    public void A_sign_opens_its_panel_where_the_player_looks()
    {
        var head = Rig.Xr.Head.Transform;
        _t.Input.Hold(MouseButton.Right);
        _t.Frames(1);
        _t.Input.MoveMouse(new Vector2(40f / _headset.degreesPerAxisUnit, 0f));
        _t.Frames(1);
        _t.Input.Release(MouseButton.Right);
        var sign = NarratedScene.Of(_t.World)!.Signs[0];
        // Opened only after the head has turned by 40 degrees, so a panel placed by the rig's
        // heading instead of the head's would fail.
        sign.Open();
        _t.Frames(1);

        var panel = sign.panel!.Transform;
        var flat = panel.Position - head.Position;
        Assert.Equal(MathX.Heading(head.Forward), MathX.Heading(flat), 1);
        // Only X and Z are measured, so the panel's height does not count towards the 2.4 metres.
        Assert.Equal(2.4f, new Vector2(flat.X, flat.Z).Length(), 2);
        AssertReadable(sign.panel.GetComponentInChildren<Canvas>()!.Transform, head.Position);
    }

    /// <summary>A world canvas reads from behind its forward: the forward points away from the viewer.</summary>
    private static void AssertReadable(Transform canvasPart, Vector3 eye) =>
        Assert.True(Vector3.Dot(canvasPart.Forward, canvasPart.Position - eye) > 0f, "the panel shows its back");

    [Fact]
    public void A_pulse_lights_the_controller_that_got_it_as_strong_and_as_long_as_the_pulse()
    {
        var glow = Rig.Xr.Right.GetComponent<HapticGlow>()!;
        var other = Rig.Xr.Left.GetComponent<HapticGlow>()!;
        // Half strength for 0.4 s. After one frame the glow is near 0.5, about 0.23 s in it is
        // weaker but still lit, and at about 0.53 s the pulse is over and the glow must be exactly
        // 0.
        Pulses(XRHand.Right).SendHapticImpulse(0.5f, 0.4f);
        _t.Frames(1);
        var first = glow.Level;
        Assert.InRange(first, 0.35f, 0.5f);
        Assert.Equal(0f, other.Level);
        _t.RunFor(0.2);
        Assert.InRange(glow.Level, 0.01f, first - 0.05f);
        _t.RunFor(0.3);
        Assert.Equal(0f, glow.Level);
        Assert.Equal(Colour.Black.R, glow.material!.emissive.R);
    }

    [Fact]
    public void Paused_the_menu_stands_six_metres_ahead_of_the_head_and_reads_from_there()
    {
        var head = Rig.Xr.Head.Transform;
        _t.Input.Hold(MouseButton.Right);
        _t.Frames(1);
        _t.Input.MoveMouse(new Vector2(-50f / _headset.degreesPerAxisUnit, 0f));
        _t.Frames(1);
        _t.Input.Release(MouseButton.Right);
        // Paused after the turn, so the menu has to take its place from where the head looks at
        // that moment.
        _t.Input.Tap(Key.P);
        _t.Frames(3);

        var menu = Rig.PauseMenu;
        Assert.True(menu.ActiveInHierarchy);
        var flat = menu.Transform.Position - head.Position;
        Assert.Equal(6f, new Vector2(flat.X, flat.Z).Length(), 1);
        Assert.Equal(MathX.Heading(head.Forward), MathX.Heading(flat), 1);
        AssertReadable(Rig.Menu.Resume.Transform, head.Position);
        Assert.Equal(0f, _t.World.Time.TimeScale);
    }
}

internal static class HeadsetSceneExtensions
{
    public static SubtitleBand Subtitles(this NarratedScene scene) => scene.Rig.Subtitles;
}
