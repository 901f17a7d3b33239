/*
 * Checks how the world's pointer system picks a target and which events, clicks and states follow
 * from it. Tests set the mouse or ray state, run frames so that the input is routed, then read
 * click counters and Recorder logs. Routing happens once a frame, so a press and its release need
 * separate frames, and hover and press state carries over from one step of a test to the next.
 * Other tests ask FindInterfaceTarget directly, which needs no frame. World canvases are hit by
 * mouse only through a camera, so those tests create a main camera first.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Interface;

public class PointerRoutingTests
{
    /// <summary>
    /// OnA and OnB lie inside the 100×100 buttons that TwoButtons places at x = 0 and x = 200.
    /// Nowhere is outside both.
    /// </summary>
    private static readonly Vector2 OnA = new(50, 50);
    private static readonly Vector2 OnB = new(250, 50);
    private static readonly Vector2 Nowhere = new(1000, 900);

    /// <summary>
    /// Two buttons side by side on one overlay. Each has a click counter and a Recorder on the same
    /// object, so a test can tell a pointer event that arrived from a click the button acted on.
    /// </summary>
    private sealed class TwoButtons
    {
        public readonly TestWorld Tw = new();
        public readonly Button A, B;
        public readonly Recorder RecA, RecB;
        public int ClicksA, ClicksB;

        public TwoButtons()
        {
            var canvas = Ui.Overlay(Tw);
            A = Ui.ButtonAt(canvas.Owner, "A", 0, 0, 100, 100);
            B = Ui.ButtonAt(canvas.Owner, "B", 200, 0, 100, 100);
            // This counting action is registered first, so actions that a test adds later run in
            // addition to it.
            A.AddClick(() => ClicksA++);
            B.AddClick(() => ClicksB++);
            RecA = A.Owner.AddComponent<Recorder>();
            RecB = B.Owner.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_press_and_release_on_one_button_is_a_click_in_order_enter_press_release_click()
    {
        var s = new TwoButtons();
        Ui.PressAndRelease(s.Tw, OnA, OnA);
        Assert.Equal(1, s.ClicksA);
        // The full log is compared, move events included. There are none because press and release
        // use the same point.
        Assert.Equal(new[] { "enter -1", "press -1", "release -1", "click -1" }, s.RecA.Events);
        Assert.Empty(s.RecB.Events);
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        var s = new TwoButtons();
        Ui.PressAndRelease(s.Tw, OnA, OnB);
        Assert.Equal((0, 0), (s.ClicksA, s.ClicksB));
        // Events and Copies grow together, so an index found in one is valid in the other.
        var release = s.RecA.Copies[s.RecA.Events.IndexOf("release -1")];
        // The event is delivered to A but carries the position of the release, which is over B. A
        // receiver that cares where the button came up has to test the position itself.
        Assert.False(s.A.Owner.GetComponent<RectTransform>()!.ContainsPointer(release));
        Assert.True(s.B.Owner.GetComponent<RectTransform>()!.ContainsPointer(release));
        // the release goes to the element the press began on, wherever the pointer is
        Assert.Equal(new[] { "enter -1", "press -1", "leave -1", "release -1" }, s.RecA.Without("move"));
        // B gets an enter but no release or click, since the press did not begin on it. Only moves
        // are filtered out, so a stray event of another kind would fail the comparison.
        Assert.Equal(new[] { "enter -1" }, s.RecB.Without("move"));
        Assert.False(s.A.IsPressed);
        Assert.True(s.B.IsHovered);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        var s = new TwoButtons();
        s.Tw.Input.Pointer = OnA;
        s.Tw.Input.Hold(MouseButton.Left);
        s.Tw.Frames();
        s.Tw.Input.Pointer = Nowhere;
        s.Tw.Frames();
        // Press and hover are tracked separately: the press outlives the pointer leaving, and that
        // is what lets the click happen after it returns.
        Assert.True(s.A.IsPressed);
        Assert.False(s.A.IsHovered);
        // The pointer comes back 10 px from where it was pressed, so a click depends on the same
        // element and not on the same point.
        s.Tw.Input.Pointer = OnA + new Vector2(10, 0);
        s.Tw.Frames();
        s.Tw.Input.Release(MouseButton.Left);
        s.Tw.Frames();
        Assert.Equal(1, s.ClicksA);
        // Finds the copy through its index in the parallel log. Single also requires that exactly
        // one release arrived.
        var release = s.RecA.Copies.Single(c => s.RecA.Events[s.RecA.Copies.IndexOf(c)] == "release -1");
        Assert.Equal(s.A.Owner, release.PressedObject);
        Assert.Null(release.PressCamera); // an overlay needs no camera
    }

    [Fact]
    public void Interactable_flags_and_opacity_groups_gate_the_click()
    {
        var s = new TwoButtons();
        s.A.interactable = false;
        Ui.PressAndRelease(s.Tw, OnA, OnA);
        Assert.Equal(0, s.ClicksA);
        Assert.Contains("click -1", s.RecA.Events); // other receivers still hear the pointer

        s.A.interactable = true;
        // The group sits on the canvas object, A's parent, and A's own flag is true again, so the
        // refusal can only come from an ancestor.
        var group = s.A.Owner.Parent!.AddComponent<OpacityGroup>(g => g.interactable = false);
        Assert.False(s.A.IsInteractable);
        Ui.PressAndRelease(s.Tw, OnA, OnA);
        Assert.Equal(0, s.ClicksA);

        group.Enabled = false; // a disabled group has no effect
        Ui.PressAndRelease(s.Tw, OnA, OnA);
        Assert.Equal(1, s.ClicksA);

        // Click() runs the actions without a pointer, taking the count from 1 to 2. Once the
        // button is disabled the same call does nothing, so the count stays at 2.
        s.A.Click();
        Assert.Equal(2, s.ClicksA);
        s.A.Enabled = false;
        s.A.Click();
        Assert.Equal(2, s.ClicksA);
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_hands_it_to_what_is_below()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var below = Ui.ButtonAt(canvas.Owner, "below", 0, 0, 100, 100);
        // The cover is a later sibling that fills the whole reference overlay, so each point over
        // the button is over the cover as well.
        var cover = Ui.ImageAt(canvas.Owner, "cover", 0, 0, 1920, 1080);
        var clicks = 0;
        below.AddClick(() => clicks++);
        Ui.PressAndRelease(tw, OnA, OnA);
        Assert.Equal(0, clicks); // the cover, drawn later, is on top

        cover.Owner.AddComponent<OpacityGroup>(g => g.blocksPointer = false);
        Ui.PressAndRelease(tw, OnA, OnA);
        Assert.Equal(1, clicks);

        // Blocking is turned back on before the next switch is tried. Each step therefore opens
        // the way by a single means: the group, then the image's own flag, then the inactive
        // object. The count rises by one each time.
        cover.Owner.GetComponent<OpacityGroup>()!.blocksPointer = true;
        cover.pointerTarget = false;
        Ui.PressAndRelease(tw, OnA, OnA);
        Assert.Equal(2, clicks);

        cover.pointerTarget = true;
        cover.Owner.SetActive(false);
        Ui.PressAndRelease(tw, OnA, OnA);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_receiver_and_moving_inside_an_element_is_not_a_leave()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var button = Ui.ButtonAt(canvas.Owner, "button", 0, 0, 200, 100);
        var rec = button.Owner.AddComponent<Recorder>();
        // The label fills the right half of the button, x from 100 to 200, and has no receiver of
        // its own, so events on it have to climb to the button.
        var label = Ui.Element(button.Owner, "label", 100, 0, 100, 100).AddComponent<PlainLabel>(l => l.text = "Go");
        var clicks = 0;
        button.AddClick(() => clicks++);

        tw.Input.Pointer = new Vector2(50, 50);
        tw.Frames();
        tw.Input.Pointer = new Vector2(150, 50); // onto the label inside the button
        tw.Frames();
        // The pointer's current object is the label itself, even though the button receives the
        // events. The target did change, yet the log below has one enter and no leave.
        Assert.Equal(label.Owner, tw.World.Pointer.GetPointer(EventSystem.MousePointerId)!.CurrentObject);
        Ui.PressAndRelease(tw, new Vector2(150, 50), new Vector2(150, 50));
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "enter -1", "press -1", "release -1", "click -1" }, rec.Without("move"));
        Assert.Contains("move -1", rec.Events);
    }

    [Fact]
    public void A_pointer_event_trigger_takes_only_its_own_kinds()
    {
        var tw = new TestWorld();
        var canvas = Ui.Overlay(tw);
        var button = Ui.ButtonAt(canvas.Owner, "button", 0, 0, 100, 100);
        var trigger = Ui.Element(button.Owner, "icon", 0, 0, 100, 100);
        trigger.AddComponent<Image>();
        var hovers = new List<int>();
        var t = trigger.AddComponent<PointerEventTrigger>();
        // Only Enter is registered, so the click on the icon passes the trigger by and reaches the
        // button above it.
        t.Add(PointerEventKind.Enter, e => hovers.Add(e.PointerId));
        var clicks = 0;
        button.AddClick(() => clicks++);

        Ui.PressAndRelease(tw, OnA, OnA);
        Assert.Equal(new[] { EventSystem.MousePointerId }, hovers);
        Assert.Equal(1, clicks);

        t.Add(PointerEventKind.Click, () => clicks += 10);
        Ui.PressAndRelease(tw, OnA, OnA);
        // 1 + 10 = 11. A result of 12 would mean that the button had been clicked as well as the
        // trigger.
        Assert.Equal(11, clicks); // now the trigger is the nearest click receiver

        t.Enabled = false;
        // The pointer has to leave and return to cause a fresh enter. If it stayed on the icon,
        // the disabled trigger would have nothing to ignore and the check would prove nothing.
        tw.Input.Pointer = Nowhere;
        tw.Frames();
        tw.Input.Pointer = OnA;
        tw.Frames();
        Assert.Single(hovers);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear_the_event()
    {
        var s = new TwoButtons();
        s.A.AddClick(() => throw new InvalidOperationException("boom"));
        s.A.AddClick(() => s.ClicksA += 100);
        Ui.PressAndRelease(s.Tw, OnA, OnA);
        // 1 from the counter set up by TwoButtons plus 100 from the action after the throwing one:
        // the exception stops neither the rest of the list nor the frame.
        Assert.Equal(101, s.ClicksA);
        Assert.Contains(s.Tw.Errors, e => e.Contains("boom") && e.Contains("click action"));
    }

    [Fact]
    public void Overlays_take_the_pointer_before_world_canvases_and_higher_sort_orders_first()
    {
        var tw = new TestWorld();
        Ui.MainCamera(tw, new Vector3(0, 0, -5));
        var world = Ui.WorldCanvas(tw, "world", Vector3.Zero, new Vector2(400, 400));
        var worldImage = Ui.ImageAt(world.Owner, "world image", 0, 0, 400, 400);
        var centre = Ui.ScreenCentre(tw);
        Assert.Equal(worldImage, tw.World.Pointer.FindInterfaceTarget(centre));

        var high = Ui.Overlay(tw, "high", sortOrder: 5);
        // This image spans (900, 500) to (1020, 580) and the low one (800, 400) to (1120, 680).
        // The centre (960, 540) is in both, while (820, 420) is only in the low one.
        var highImage = Ui.ImageAt(high.Owner, "high image", 900, 500, 120, 80);
        var low = Ui.Overlay(tw, "low", sortOrder: 1); // created later, but ordered below
        Ui.ImageAt(low.Owner, "low image", 800, 400, 320, 280);
        Assert.Equal(highImage, tw.World.Pointer.FindInterfaceTarget(centre));
        Assert.Equal("low image", tw.World.Pointer.FindInterfaceTarget(new Vector2(820, 420))!.Name);

        // later siblings are drawn over earlier ones
        var later = Ui.ImageAt(high.Owner, "later sibling", 950, 530, 20, 20);
        Assert.Equal(later, tw.World.Pointer.FindInterfaceTarget(centre));
        // With the upper canvas disabled the pointer falls to the next overlay, still ahead of the
        // world canvas behind it.
        high.Enabled = false;
        Assert.Equal("low image", tw.World.Pointer.FindInterfaceTarget(centre)!.Name);
    }

    [Fact]
    public void The_nearest_world_canvas_along_the_ray_wins_and_the_press_remembers_its_camera()
    {
        var tw = new TestWorld();
        var camera = Ui.MainCamera(tw, new Vector3(0, 0, -5));
        // The far canvas is created first and is larger, 4×4 units against 1×1, so only distance
        // can explain the near one winning.
        var far = Ui.WorldCanvas(tw, "far", new Vector3(0, 0, 3), new Vector2(400, 400));
        var farButton = Ui.ButtonAt(far.Owner, "far button", 0, 0, 400, 400);
        var near = Ui.WorldCanvas(tw, "near", new Vector3(0, 0, 1), new Vector2(100, 100));
        var nearButton = Ui.ButtonAt(near.Owner, "near button", 0, 0, 100, 100);
        var rec = nearButton.Owner.AddComponent<Recorder>();
        int farClicks = 0, nearClicks = 0;
        farButton.AddClick(() => farClicks++);
        nearButton.AddClick(() => nearClicks++);

        var centre = Ui.ScreenCentre(tw);
        Ui.PressAndRelease(tw, centre, centre);
        Assert.Equal((0, 1), (farClicks, nearClicks));
        var press = rec.Copies[rec.Events.IndexOf("press -1")];
        // A press on a world canvas keeps the camera it was made through, unlike an overlay press,
        // where PressCamera is null.
        Assert.Equal(camera, press.PressCamera);
        Assert.NotNull(press.WorldRay);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), press.WorldPosition!.Value) < 1e-3f);
        Assert.True(nearButton.Owner.GetComponent<RectTransform>()!.ContainsPointer(press));

        // off the small near panel the far one is hit
        var edge = camera.WorldToScreenPoint(new Vector3(1.2f, 0, 3))!.Value;
        Ui.PressAndRelease(tw, new Vector2(edge.X, edge.Y), new Vector2(edge.X, edge.Y));
        Assert.Equal(1, farClicks);
    }

    [Fact]
    public void Colliders_and_world_canvases_compete_by_distance()
    {
        var tw = new TestWorld();
        Ui.MainCamera(tw, new Vector3(0, 0, -5));
        var canvas = Ui.WorldCanvas(tw, "sign", Vector3.Zero, new Vector2(400, 400));
        var signRec = Ui.ImageAt(canvas.Owner, "sign image", 0, 0, 400, 400).Owner.AddComponent<Recorder>();
        var ball = tw.Create("ball");
        ball.Transform.Position = new Vector3(0, 0, -2);
        // The ray meets the ball at z = -2.5, 2.5 units from the camera, and the sign at 5, so the
        // ball is hit first.
        ball.AddComponent<SphereDouble>(s => s.radius = 0.5f);
        var ballRec = ball.AddComponent<Recorder>();

        tw.Input.Pointer = Ui.ScreenCentre(tw);
        tw.Frames();
        Assert.Equal(new[] { "enter -1" }, ballRec.Events);
        Assert.Empty(signRec.Events);
        // A collider in front takes the pointer away from the interface, even with a canvas
        // further along the same ray.
        Assert.False(tw.World.Pointer.IsPointerOverInterface());

        ball.Transform.Position = new Vector3(0, 0, 2); // now behind the sign
        // The mouse has not moved. The target is looked up again each frame, so moving the ball to
        // 6.5 units away is enough to cause the leave and the enter.
        tw.Frames();
        Assert.Equal(new[] { "enter -1", "leave -1" }, ballRec.Events);
        Assert.Equal(new[] { "enter -1" }, signRec.Events);
        Assert.True(tw.World.Pointer.IsPointerOverInterface());
    }

    /// <summary>
    /// A ray pointer whose state the test sets by hand: its ray, whether it is pressed and whether
    /// it is pointing.
    /// </summary>
    private sealed class TestRay(int id) : Component, IRayPointer
    {
        public int PointerId => id;
        public Ray PointerRay { get; set; }
        public float MaxDistance => 20f;
        public bool IsPressed { get; set; }
        public bool IsPointing { get; set; } = true;
    }

    [Fact]
    public void Ray_pointers_reach_receivers_with_their_ids_and_map_back_to_their_interactors()
    {
        var tw = new TestWorld();
        var canvas = Ui.WorldCanvas(tw, "panel", new Vector3(0, 1, 2), new Vector2(200, 100));
        var left = Ui.ButtonAt(canvas.Owner, "left", 0, 0, 100, 100);
        var right = Ui.ButtonAt(canvas.Owner, "right", 100, 0, 100, 100);
        var recLeft = left.Owner.AddComponent<Recorder>();
        var recRight = right.Owner.AddComponent<Recorder>();
        var clicks = new List<string>();
        left.AddClick(() => clicks.Add("left"));
        right.AddClick(() => clicks.Add("right"));

        var leftHand = (TestRay)tw.Create("left hand").AddComponent(new TestRay(7));
        var rightHand = (TestRay)tw.Create("right hand").AddComponent(new TestRay(8));
        // The panel is 2 units wide around x = 0, so x = -0.5 falls on the left button and x = 0.5
        // on the right one.
        leftHand.PointerRay = new Ray(new Vector3(-0.5f, 1, 0), Vector3.UnitZ);
        rightHand.PointerRay = new Ray(new Vector3(0.5f, 1, 0), Vector3.UnitZ);
        var module = new RayInputModule();
        module.AddRay(leftHand);
        module.AddRay(rightHand);
        // The ray module takes over as the source of pointers, and the logs below hold no event
        // with the mouse's id.
        tw.World.Pointer.CurrentInputModule = module;

        tw.Frames();
        leftHand.IsPressed = true;
        tw.Frames();
        leftHand.IsPressed = false;
        // The left hand releases in the same frame as the right hand presses, so the two pointers
        // must keep separate press state.
        rightHand.IsPressed = true;
        tw.Frames();
        rightHand.IsPressed = false;
        tw.Frames();

        Assert.Equal(new[] { "enter 7", "press 7", "release 7", "click 7" }, recLeft.Events);
        Assert.Equal(new[] { "enter 8", "press 8", "release 8", "click 8" }, recRight.Events);
        Assert.Equal(new[] { "left", "right" }, clicks);
        // Index 1 is the press, straight after the enter. The ray starts at z = 0 and meets the
        // panel at z = 2.
        var press = recLeft.Copies[1];
        Assert.Equal(new Vector3(-0.5f, 1, 2), press.WorldPosition!.Value);
        Assert.Equal(leftHand.PointerRay, press.WorldRay);
        Assert.True(left.Owner.GetComponent<RectTransform>()!.ContainsPointer(press));
        Assert.False(right.Owner.GetComponent<RectTransform>()!.ContainsPointer(press));
        Assert.Same(leftHand, tw.World.Pointer.CurrentInputModule!.GetInteractor(7));
        Assert.Same(rightHand, module.GetInteractor(8));
        // An id that was not added to the module gives null, and the mouse module has no
        // interactor for its own id either.
        Assert.Null(module.GetInteractor(-1));
        Assert.Null(new MouseInputModule().GetInteractor(-1));

        // a ray that stops pointing leaves what it was over; one pressed when it stops is released without a click
        rightHand.IsPressed = true;
        tw.Frames();
        rightHand.IsPointing = false;
        tw.Frames();
        // Skip(4) passes over the first click's events. The release comes before the leave, and
        // the click count stays at 2.
        Assert.Equal(new[] { "press 8", "release 8", "leave 8" }, recRight.Events.Skip(4));
        Assert.Equal(2, clicks.Count);
        Assert.Null(tw.World.Pointer.GetPointer(8));
    }

    [Fact]
    public void Rays_do_not_hit_overlays_and_stop_at_their_length()
    {
        var tw = new TestWorld();
        var overlay = Ui.Overlay(tw);
        Ui.ImageAt(overlay.Owner, "hud", 0, 0, 1920, 1080);
        var canvas = Ui.WorldCanvas(tw, "panel", new Vector3(0, 0, 25), new Vector2(200, 100));
        var image = Ui.ImageAt(canvas.Owner, "far image", 0, 0, 200, 100);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // The full-screen overlay is ignored because a ray has no place on the window. With the
        // default length the panel 25 units away is reached, and a limit of 20 stops short of it.
        Assert.Equal(image, tw.World.Pointer.FindInterfaceTarget(ray));
        Assert.Null(tw.World.Pointer.FindInterfaceTarget(ray, maxDistance: 20f));
    }
}
