using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Desktop;

public class FirstPersonCamTests
{
    private readonly TestWorld _t = new();
    private readonly FirstPersonCam _look;

    public FirstPersonCamTests()
    {
        var cam = _t.Create("Main Camera");
        _look = cam.AddComponent<FirstPersonCam>();
        _t.Frames();
    }

    private bool _held;

    /// <summary>A frame of mouse movement with the button held (pressed a frame before the first) or not.</summary>
    private void Drag(float dx, float dy, bool held = true)
    {
        if (held && !_held)
        {
            _t.Input.Hold(MouseButton.Left);
            _t.Frames();
        }
        _held = held;
        if (held) _t.Input.Hold(MouseButton.Left); else _t.Input.Release(MouseButton.Left);
        _t.Input.MoveMouse(new Vector2(dx, dy));
        _t.Frames();
    }

    // Where the camera looks for a pitch (positive down) and a yaw (0 along +z, 90 along +x), worked out by hand.
    private static Vector3 Looking(float pitch, float yaw)
    {
        var p = pitch * MathF.PI / 180f;
        var y = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    private void AssertLooking(float pitch, float yaw)
    {
        var expected = Looking(pitch, yaw);
        var forward = _look.Transform.Forward;
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"looking {forward}, expected {expected}");
        // No roll: the right axis stays level.
        Assert.Equal(0f, _look.Transform.Right.Y, 4);
    }

    [Theory]
    [InlineData(2f, 2f, 10f, 0f, 20f, 0f)]      // right turns right
    [InlineData(2f, 2f, -15f, 0f, -30f, 0f)]
    [InlineData(2f, 2f, 0f, 5f, 0f, -10f)]      // mouse up looks up
    [InlineData(2f, 2f, 0f, -5f, 0f, 10f)]
    [InlineData(1.5f, 0.5f, 3f, -4f, 4.5f, 2f)] // each axis has its own speed
    public void Dragging_turns_by_speed_times_axis(float speedH, float speedV, float dx, float dy, float yaw, float pitch)
    {
        _look.speedH = speedH;
        _look.speedV = speedV;

        Drag(dx, dy);

        Assert.Equal(yaw, _look.Yaw, 4);
        Assert.Equal(pitch, _look.Pitch, 4);
        AssertLooking(pitch, yaw);
    }

    // At a few frames a second the pointer's way to a thing and the click on it come in one frame; that way
    // is not a drag. Movement while the button stays down turns the view from the next frame on.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 40f)]
    public void Movement_in_the_frame_the_button_goes_down_turns_nothing(bool keepHolding, float yawAfterNextMove)
    {
        _t.Input.MoveMouse(new Vector2(90f, 30f));
        if (keepHolding) _t.Input.Hold(MouseButton.Left);
        else _t.Input.QuickTap(MouseButton.Left);
        _t.Frames();
        Assert.Equal(0f, _look.Yaw);
        Assert.Equal(0f, _look.Pitch);

        _t.Input.MoveMouse(new Vector2(20f, 0f));
        _t.Frames();
        Assert.Equal(yawAfterNextMove, _look.Yaw);
    }

    [Fact]
    public void Moving_without_the_button_held_turns_nothing()
    {
        var sceneRotation = MathX.Euler(20f, 45f, 0f);
        _look.Transform.Rotation = sceneRotation;

        Drag(30f, -12f, held: false);

        Assert.Equal(0f, _look.Yaw);
        Assert.Equal(0f, _look.Pitch);
        Assert.Equal(sceneRotation, _look.Transform.Rotation);
    }

    [Fact]
    public void The_first_held_frame_starts_from_level_and_ahead_whatever_the_scene_gave_the_camera()
    {
        _look.Transform.Rotation = MathX.Euler(20f, 45f, 0f);

        Drag(5f, 0f);

        AssertLooking(0f, 10f);
    }

    [Fact]
    public void Yaw_gathers_across_frames_and_past_a_full_turn()
    {
        for (var i = 0; i < 10; i++) Drag(20f, 0f);

        Assert.Equal(400f, _look.Yaw, 3);
        AssertLooking(0f, 40f);
    }

    [Theory]
    [InlineData(-1f)] // dragging down, looking down past +90
    [InlineData(1f)]  // dragging up, looking up past -90
    public void A_frame_may_carry_the_pitch_past_the_edge_and_the_next_held_frame_brings_it_back(float direction)
    {
        var sign = -direction; // pitch moves against the mouse's vertical axis
        Drag(0f, 44f * direction);      // 88
        Drag(0f, 5f * direction);       // 98: tested before the move, so it goes through
        Assert.Equal(98f * sign, _look.Pitch, 3);
        AssertLooking(98f * sign, 0f);

        Drag(0f, 5f * direction);       // back inside, this frame's movement ignored
        Assert.Equal(89.9f * sign, _look.Pitch, 3);
        AssertLooking(89.9f * sign, 0f);

        // Dragging on alternates: never beyond the edge two frames running.
        var beyond = 0;
        for (var i = 0; i < 20; i++)
        {
            Drag(0f, 5f * direction);
            beyond = MathF.Abs(_look.Pitch) >= 90f ? beyond + 1 : 0;
            Assert.True(beyond <= 1, $"pitch {_look.Pitch} beyond the edge for {beyond} frames");
        }
    }

    [Fact]
    public void Releasing_in_the_frame_past_the_edge_leaves_the_camera_there()
    {
        Drag(0f, -44f);
        Drag(0f, -5f);
        Assert.Equal(98f, _look.Pitch, 3);

        Drag(0f, -5f, held: false);
        _t.Frames(5);

        Assert.Equal(98f, _look.Pitch, 3);
        AssertLooking(98f, 0f);
    }

    [Fact]
    public void Switched_off_it_freezes_the_view_and_switched_on_it_goes_on_from_its_own_angles()
    {
        Drag(10f, -3f); // yaw 20, pitch 6
        _look.Enabled = false;

        Drag(50f, 50f);
        Assert.Equal(20f, _look.Yaw, 4);
        Assert.Equal(6f, _look.Pitch, 4);
        AssertLooking(6f, 20f);

        // Someone else turns the camera meanwhile; the look does not read it back.
        _look.Transform.Rotation = MathX.Euler(0f, 180f, 0f);
        _look.Enabled = true;
        Drag(1f, 0f);

        Assert.Equal(22f, _look.Yaw, 4);
        AssertLooking(6f, 22f);
    }
}
