/*
 * Checks the simulated headset, which lets mouse and keyboard play the part of a tracked head and
 * two hands. Headset builds a fresh world with a rig, plugs the simulated device into the world's
 * XR and swaps the pointer routing to XRInterfaceInputModule. A test scripts input through
 * T.Input, steps frames, and reads the outcome from the device, the rig, the pointers or a
 * Recorder on a target object. Input is set first and Frames called after it, since the checks
 * look at what a stepped frame made of it.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.XR;

public class SimulatedHeadsetTests
{
    /// <summary>A rig at the origin facing +z, driven by the simulated headset, with the XR module routing its rays.</summary>
    private sealed class Headset
    {
        public readonly TestWorld T = new();
        public readonly SimulatedHeadset Device = new();
        public readonly XRRig Rig;

        /// <summary>
        /// With xr false the rig still exists but the device and the XR module are left out, so the
        /// world keeps its default mouse module. That gives the plain mouse run which the ray's
        /// events are compared with.
        /// </summary>
        public Headset(bool xr = true)
        {
            Rig = XRRig.Create(T.World, Vector3.Zero, 0f);
            if (!xr) return;
            T.World.XR.Device = Device;
            T.World.Pointer.CurrentInputModule = new XRInterfaceInputModule(T.World);
        }

        public World World => T.World;

        /// <summary>Where the head camera draws a world point, as the App would show it.</summary>
        public Vector2 PixelOf(Vector3 point)
        {
            // The pixel belongs to the head's pose at the time of the call, so it goes stale once
            // the head turns. A point the camera can't project gives null, and Value then throws
            // here.
            var p = Rig.Head.WorldToScreenPoint(point)!.Value;
            return new Vector2(p.X, p.Y);
        }

        /// <summary>A 40 cm world button at <paramref name="at"/> that records the pointer events it gets.</summary>
        public Recorder Button(Vector3 at)
        {
            var canvas = T.Create("Panel");
            canvas.Transform.Position = at;
            // Rect units become metres through this scale: 100 units times 0.004 is 0.4 m a side.
            // The button's rect is as large as the panel's, so it covers the whole panel.
            canvas.Transform.LocalScale = new Vector3(0.004f);
            canvas.AddComponent<RectTransform>(r => r.size = new Vector2(100, 100));
            canvas.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
            var b = T.Create("Button", canvas);
            b.AddComponent<RectTransform>(r => r.size = new Vector2(100, 100));
            b.AddComponent<Image>();
            return b.AddComponent<Recorder>();
        }
    }

    private sealed class Recorder : Component, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener,
        IPointerReleaseListener, IPointerClickListener, IPointerDragListener
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Filled in step with Events, so the same index in both lists describes one event.
        /// </summary>
        public readonly List<int> Pointers = new();
        private void Add(string kind, PointerEvent e) { Events.Add(kind); Pointers.Add(e.PointerId); }
        public void OnPointerEnter(PointerEvent e) => Add("enter", e);
        public void OnPointerLeave(PointerEvent e) => Add("leave", e);
        public void OnPointerPress(PointerEvent e) => Add("press", e);
        public void OnPointerRelease(PointerEvent e) => Add("release", e);
        public void OnPointerClick(PointerEvent e) => Add("click", e);
        public void OnPointerDrag(PointerEvent e) => Add("drag", e);
    }

    /// <summary>
    /// Both rows send the same move and differ in whether the button is still down. Held, the turn
    /// is 2.5 degrees a unit with the vertical sign turned over: 10 gives yaw 25 and 4 gives pitch
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 4f, 25f, -10f)]
    [InlineData(false, 10f, 4f, 0f, 0f)]
    public void The_head_turns_only_while_the_right_button_is_held(bool hold, float dx, float dy, float yaw, float pitch)
    {
        var h = new Headset();
        // A move in the frame the button goes down (the pointer reaching the spot) turns nothing.
        h.T.Input.Hold(MouseButton.Right);
        h.T.Input.MoveMouse(new Vector2(-40f, 30f));
        h.T.Frames(1);
        // The -40 has to be dropped and not stored: at 2.5 degrees a unit it would be -100, and
        // the yaw expected as 25 below would come out as -75.
        Assert.Equal(0f, h.Device.Yaw);
        if (!hold) h.T.Input.Release(MouseButton.Right);
        h.T.Input.MoveMouse(new Vector2(dx, dy));
        h.T.Frames(1);

        Assert.Equal(yaw, h.Device.Yaw, 3);
        Assert.Equal(pitch, h.Device.Pitch, 3);
        // The device's angles have to reach the camera as well, so the heading is read back from
        // the head's own forward vector.
        var forward = h.Rig.Head.Transform.Forward;
        Assert.Equal(yaw, MathX.Heading(forward), 1);
        Assert.Equal(XRSystem.EyeHeight, h.Rig.Head.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_head_stops_at_the_pitch_limit()
    {
        var h = new Headset();
        h.T.Input.Hold(MouseButton.Right);
        // This frame takes the press itself, in which a move turns nothing, so the move after it
        // is the first that counts.
        h.T.Frames(1);
        // At 2.5 degrees a unit, -500 asks for a pitch of +1250, so the clamp alone can bring it
        // to pitchLimit, and on the positive side.
        h.T.Input.MoveMouse(new Vector2(0f, -500f));
        h.T.Frames(1);
        Assert.Equal(h.Device.pitchLimit, h.Device.Pitch, 3);
    }

    [Fact]
    public void A_quick_turn_rolls_the_head_into_it_a_little_and_it_rights_itself_after()
    {
        var h = new Headset();
        h.T.Input.Hold(MouseButton.Right);
        var rolls = new List<float>();
        // Thirty frames at 10 degrees make a turn of 300 degrees, long enough for the roll to
        // build up close to its limit.
        for (var i = 0; i < 30; i++)
        {
            h.T.Input.MoveMouse(new Vector2(4f, 0f)); // 10 degrees a frame to the right
            h.T.Frames(1);
            rolls.Add(h.Device.Roll);
        }
        // The top of the head leans into the right turn: the camera's up tips to the body's right.
        var up = Vector3.Transform(h.Rig.Head.Transform.Up, Quaternion.Inverse(MathX.Euler(0f, h.Device.Yaw, 0f)));
        // Undoing the yaw alone leaves pitch and roll in the up vector, so its X is the lean to
        // the body's right whichever way the head now faces. In world axes the lean would be
        // spread over X and Z.
        Assert.True(up.X > 0.05f);
        // A lean to the right is a negative roll, so the values run from -maxRoll to 0, with 1e-4
        // as room for rounding.
        Assert.All(rolls, r => Assert.InRange(r, -h.Device.maxRoll - 1e-4f, 0f));
        Assert.True(rolls[^1] < -0.9f * h.Device.maxRoll);

        // The right button stays down but no more moves are sent, so it is the end of the turning,
        // not a release, that lets the roll die away.
        h.T.Frames(60);
        Assert.InRange(MathF.Abs(h.Device.Roll), 0f, 0.05f);
    }

    [Fact]
    public void The_ray_starts_at_the_hand_and_ends_on_what_the_pointer_is_over()
    {
        var h = new Headset();
        var at = new Vector3(1.2f, 1.0f, 3f);
        var button = h.Button(at);
        h.T.Input.Pointer = h.PixelOf(at);
        h.T.Frames(2);

        var ray = h.Rig.RightRay;
        Assert.Equal(h.Rig.Right.Transform.Position, ray.Ray.Origin);
        Assert.True(Vector3.Distance(ray.Ray.Origin, h.Rig.Head.Transform.Position) > 0.3f); // from the hand, not the eye
        // The Recorder's owner is the Button object, so the ray's pointer must have settled on the
        // child and not on the canvas that carries it.
        Assert.Same(button.Owner, h.World.Pointer.GetPointer(XRRig.RightPointerId)!.CurrentObject);
        Assert.Null(h.World.Pointer.GetPointer(XRRig.LeftPointerId)); // the resting hand points at nothing
    }

    [Fact]
    public void A_ray_gives_the_same_events_as_the_mouse_by_its_own_pointer_id()
    {
        // Plays one script of moves and a click in a fresh world and hands back what the button
        // saw. The two calls differ in xr alone, so a difference between their lists comes from
        // the route the pointer took.
        List<string> Play(bool xr, out List<int> pointers)
        {
            var h = new Headset(xr);
            var at = new Vector3(-0.6f, 1.3f, 2.5f);
            var b = h.Button(at);
            var press = h.PixelOf(at);
            // This lies 2.4 m to the side of the button's centre, far beyond its half-width of 0.2
            // m, so the pointer starts and ends off the button and both enter and leave have a
            // cause.
            var away = h.PixelOf(new Vector3(-3f, 1.3f, 2.5f));
            h.T.Input.Pointer = away;
            h.T.Frames(1);
            h.T.Input.Pointer = press;
            h.T.Frames(1);
            h.T.Input.Hold(MouseButton.Left);
            h.T.Frames(1);
            // Five pixels in length: enough to raise a drag event, yet the release after it still
            // counts as a click.
            h.T.Input.Pointer = press + new Vector2(4f, 3f); // a drag inside the button
            h.T.Frames(1);
            h.T.Input.Release(MouseButton.Left);
            h.T.Frames(1);
            h.T.Input.Pointer = away;
            h.T.Frames(1);
            pointers = b.Pointers;
            return b.Events;
        }

        var mouse = Play(xr: false, out var mouseIds);
        var ray = Play(xr: true, out var rayIds);
        // The mouse's list is pinned to literal values first, because comparing the two runs alone
        // would also pass if both were empty.
        Assert.Equal(["enter", "press", "drag", "release", "click", "leave"], mouse);
        Assert.Equal(mouse, ray);
        Assert.All(mouseIds, id => Assert.Equal(EventSystem.MousePointerId, id));
        Assert.All(rayIds, id => Assert.Equal(XRRig.RightPointerId, id));
    }

    [Fact]
    public void The_switch_key_hands_the_ray_to_the_other_hand_and_back()
    {
        var h = new Headset();
        h.T.Frames(1);
        Assert.True(h.Rig.RightRay.IsPointing);
        Assert.False(h.Rig.LeftRay.IsPointing);

        h.T.Input.Tap(SimulatedHeadset.SwitchHandKey);
        h.T.Frames(2);
        Assert.Equal(XRHand.Left, h.Device.ActiveHand);
        Assert.True(h.Rig.LeftRay.IsPointing);
        Assert.False(h.Rig.RightRay.IsPointing);
        // The resting hand has to lose its pointer as well as its ray, or two pointers would be
        // live at once.
        Assert.NotNull(h.World.Pointer.GetPointer(XRRig.LeftPointerId));
        Assert.Null(h.World.Pointer.GetPointer(XRRig.RightPointerId));

        // The left mouse button works the trigger of whichever hand is active, so after the switch
        // it must reach the left hand and leave the right one alone.
        h.T.Input.Hold(MouseButton.Left);
        h.T.Frames(1);
        Assert.True(h.Rig.Left.TriggerHeld);
        Assert.False(h.Rig.Right.TriggerHeld);

        // This tap comes with the mouse button still down, so the switch back has to work while a
        // trigger is held.
        h.T.Input.Tap(SimulatedHeadset.SwitchHandKey);
        h.T.Frames(2);
        Assert.Equal(XRHand.Right, h.Device.ActiveHand);
    }

    [Fact]
    public void Grip_picks_up_without_pressing_and_the_wheel_pushes_and_pulls_within_the_rays_reach()
    {
        var h = new Headset();
        var at = new Vector3(0.2f, 1.2f, 2f);
        var rock = h.T.Create("Rock");
        rock.Transform.Position = at;
        rock.AddComponent<BoxCollider>(b => b.size = new Vector3(0.3f));
        var grab = rock.AddComponent<GrabInteractable>();
        // Sits on the same object as the interactable, so a press routed to the rock would be
        // recorded here. The grip has to select the rock without one.
        var events = rock.AddComponent<Recorder>();
        h.T.Input.Pointer = h.PixelOf(at);
        h.T.Frames(1);

        h.T.Input.Hold(SimulatedHeadset.GripKey);
        h.T.Frames(2);
        Assert.Same(h.Rig.RightRay, grab.Interactor);
        Assert.DoesNotContain("press", events.Events);

        // Read from the grab and not written out, so the next check tests the change alone: two
        // notches add twice pushPerNotch.
        var start = grab.HoldDistance;
        h.T.Input.AddScroll(2f);
        h.T.Frames(1);
        Assert.Equal(start + 2f * h.Device.pushPerNotch, grab.HoldDistance, 3);
        // A thousand notches either way runs far past the range, so what remains is the clamp:
        // minHoldDistance when pulling in, the ray's own maxDistance when pushing out.
        h.T.Input.AddScroll(-1000f);
        h.T.Frames(1);
        Assert.Equal(h.Rig.RightRay.minHoldDistance, grab.HoldDistance, 3);
        h.T.Input.AddScroll(1000f);
        h.T.Frames(1);
        Assert.Equal(h.Rig.RightRay.maxDistance, grab.HoldDistance, 3);

        h.T.Input.Release(SimulatedHeadset.GripKey);
        h.T.Frames(1);
        Assert.False(grab.IsSelected);
    }

    [Fact]
    public void A_frame_of_tracking_and_pointing_allocates_nothing()
    {
        var h = new Headset();
        h.Button(new Vector3(0.3f, 1.4f, 2.5f));
        h.T.Input.Hold(MouseButton.Right);
        // Lets first-use work such as growing buffers happen before the count, which is about a
        // steady frame.
        h.T.Frames(60);

        var bytes = Allocations.Steady(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                // The move turns the head and the pointer sweeps from 900 to 929, so tracking and
                // pointing both have real work in the counted frames.
                h.T.Input.MoveMouse(new Vector2(1f, 0.2f));
                h.T.Input.Pointer = new Vector2(900 + i, 500);
                h.T.Frames(1);
            }
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The second value is a fraction of the screen's width, the third a flag for "looks to the
    /// right". Side by side, each eye has half the width, so 0.25 and 0.75 are the middles of the
    /// two halves and both look straight ahead. In mono the one middle is 0.5, and 0.75 lies to the
    /// right of it.
    /// </summary>
    [Theory]
    [InlineData(MirrorLayout.SideBySide, 0.25f, 0f)]
    [InlineData(MirrorLayout.SideBySide, 0.75f, 0f)]
    [InlineData(MirrorLayout.Mono, 0.5f, 0f)]
    [InlineData(MirrorLayout.Mono, 0.75f, 1f)]
    public void Side_by_side_the_pointer_is_read_in_the_eye_it_is_over(MirrorLayout mirror, float across, float sideways)
    {
        var h = new Headset();
        h.T.Input.Pointer = new Vector2(across * h.World.Screen.Width, h.World.Screen.Height / 2f);
        h.T.Frames(1);
        var d = SimulatedHeadset.PointerDirection(h.World, mirror, 80f);
        Assert.Equal(0f, d.Y, 3);
        if (sideways == 0f) Assert.Equal(0f, d.X, 3);
        else Assert.True(d.X > 0.3f);
    }
}
