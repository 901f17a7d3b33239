/*
 * Checks how XRInterfaceInputModule turns ray interactors into pointers and leads a pointer id
 * back to its interactor. Rig makes the module current in a fresh world and adds two controllers
 * with ids 1 and 2, each ray being a child of its controller object. Most tests ask the module
 * directly with no frame run, while the routing test steps frames and reads what a Recorder on a
 * world panel received. Hiding a controller and finding its haptic player both go through the
 * parent object.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.XR;

public class XRInterfaceInputModuleTests
{
    /// <summary>Two controllers, each a parent object with a pulse player and a child ray interactor looking along +z.</summary>
    private sealed class Rig
    {
        public readonly TestWorld T = new();
        public readonly XRInterfaceInputModule Module;
        public readonly RayInteractor Left, Right;

        public Rig()
        {
            Module = new XRInterfaceInputModule(T.World);
            T.World.Pointer.CurrentInputModule = Module;
            Left = Controller("Left Controller", 1, new Vector3(-0.3f, 0, 0));
            Right = Controller("Right Controller", 2, new Vector3(0.3f, 0, 0));
        }

        public RayInteractor Controller(string name, int id, Vector3 at)
        {
            var hand = T.Create(name);
            hand.Transform.Position = at;
            hand.AddComponent<HapticImpulsePlayer>();
            return T.Create("Ray Interactor", hand).AddComponent<RayInteractor>(r => r.pointerId = id);
        }

        /// <summary>A 1 m square world canvas 2 m ahead with one button-sized image that records its events.</summary>
        public Recorder Panel()
        {
            var canvas = T.Create("Panel");
            canvas.Transform.Position = new Vector3(0, 0, 2);
            // 100 units at 0.01 make 1 m, so the panel covers x from -0.5 to 0.5. Both rays, at x
            // -0.3 and 0.3 and looking along +z, would strike it, so a test that wants one ray's
            // events has to hide the other.
            canvas.Transform.LocalScale = new Vector3(0.01f);
            canvas.AddComponent<RectTransform>(r => r.size = new Vector2(100, 100));
            canvas.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
            var button = T.Create("Button", canvas);
            button.AddComponent<RectTransform>(r => r.size = new Vector2(100, 100));
            button.AddComponent<Image>();
            return button.AddComponent<Recorder>();
        }
    }

    private sealed class Recorder : Component, IPointerEnterListener, IPointerPressListener, IPointerReleaseListener
    {
        public readonly List<(string Kind, int Pointer)> Events = new();
        public void OnPointerEnter(PointerEvent e) => Events.Add(("enter", e.PointerId));
        public void OnPointerPress(PointerEvent e) => Events.Add(("press", e.PointerId));
        public void OnPointerRelease(PointerEvent e) => Events.Add(("release", e.PointerId));
    }

    [Fact]
    public void Every_live_interactor_is_a_pointer_with_its_id_ray_and_select_input()
    {
        var rig = new Rig();
        rig.Right.SelectHeld = true;
        var hidden = rig.Controller("Spare Controller", 3, Vector3.Zero);
        // Two ways of not being live: this ray stays enabled under an inactive parent, and the
        // next is disabled on an active object. Neither may give a sample.
        hidden.Owner.Parent!.SetActive(false);
        var off = rig.Controller("Off Controller", 4, Vector3.Zero);
        off.Enabled = false;

        var samples = new List<PointerSample>();
        rig.Module.CollectPointers(rig.T.World, samples);

        // Samples come in the order the rays were made, left then right, which is why samples[1]
        // below is the right hand.
        Assert.Equal(new[] { 1, 2 }, samples.Select(s => s.PointerId));
        Assert.All(samples, s => Assert.Equal(PointerKind.Ray, s.Kind));
        Assert.Equal(new[] { false, true }, samples.Select(s => s.Pressed));
        Assert.Equal(rig.Right.Ray, samples[1].Ray);
        Assert.Equal(rig.Right.maxDistance, samples[1].MaxDistance);
    }

    [Theory]
    [InlineData(1, "Left Controller")]
    [InlineData(2, "Right Controller")]
    [InlineData(3, null)]    // hidden controller
    [InlineData(99, null)]   // nobody
    [InlineData(EventSystem.MousePointerId, null)]
    public void A_pointer_id_maps_back_to_its_interactor(int pointerId, string? controller)
    {
        var rig = new Rig();
        rig.Controller("Spare Controller", 3, Vector3.Zero).Owner.Parent!.SetActive(false);

        InputModule module = rig.Module;   // callers hold the base type
        var found = module.GetInteractor(pointerId);

        if (controller is null) Assert.Null(found);
        else
        {
            var ray = Assert.IsType<RayInteractor>(found);
            Assert.Equal(controller, ray.Owner.Parent!.Name);
            // The haptic player sits on the parent, so going from id to interactor to parent is
            // how a listener can pulse the hand that pointed.
            Assert.NotNull(ray.Owner.Parent.GetComponent<HapticImpulsePlayer>());
        }
    }

    [Fact]
    public void Two_interactors_with_one_id_resolve_to_the_first_as_routing_does()
    {
        var rig = new Rig();
        var twin = rig.Controller("Twin", 2, Vector3.Zero);
        // Right was made before its twin and wins while both are live. Disabling it changes the
        // answer with no frame run, so the lookup goes by the present state.
        Assert.Same(rig.Right, rig.Module.GetInteractor(2));
        rig.Right.Enabled = false;
        Assert.Same(twin, rig.Module.GetInteractor(2));
    }

    [Fact]
    public void The_event_system_routes_controller_rays_and_their_events_lead_back_to_the_controller()
    {
        var rig = new Rig();
        var button = rig.Panel();
        rig.Left.Owner.Parent!.SetActive(false);   // one ray only, so the events are its own

        // In this frame the ray rests on the button with nothing held, so enter comes before the
        // press. Press and release then get a frame each.
        rig.T.Frames(1);
        rig.Right.SelectHeld = true;
        rig.T.Frames(1);
        rig.Right.SelectHeld = false;
        rig.T.Frames(1);

        Assert.Equal(new[] { ("enter", 2), ("press", 2), ("release", 2) }, button.Events);
        var pointer = rig.T.World.Pointer.GetPointer(2);
        Assert.NotNull(pointer);
        var interactor = rig.Module.GetInteractor(pointer!.PointerId);
        Assert.Equal("Right Controller", interactor!.Owner.Parent!.Name);
    }

    [Fact]
    public void The_desktop_mouse_module_knows_no_interactor()
    {
        var t = new TestWorld();
        // The interactor carries the mouse's own id on purpose. A lookup by id would find it, so
        // null shows that the mouse module doesn't answer with interactors at all.
        t.Create("hand").AddComponent<RayInteractor>(r => r.pointerId = EventSystem.MousePointerId);
        Assert.IsType<MouseInputModule>(t.World.Pointer.CurrentInputModule);
        Assert.Null(t.World.Pointer.CurrentInputModule!.GetInteractor(EventSystem.MousePointerId));
    }
}
