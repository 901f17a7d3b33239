/*
 * Checks which mouse calls a collider's listeners receive, and in what order, as the pointer
 * moves, presses and gets blocked. Scene builds a camera, a rock with a SphereDouble collider and
 * a MouseLog that records calls as strings. The tests then set the pointer or buttons, run frames
 * and compare the recorded list, so the number of frames run is part of each expectation.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Interface;

public class ColliderMouseTests
{
    private sealed class MouseLog : Component, IColliderMouseListener
    {
        public readonly List<string> Calls = new();
        public void OnMouseEnter() => Calls.Add("enter");
        public void OnMouseOver() => Calls.Add("over");
        public void OnMouseButtonDown() => Calls.Add("down");
        public void OnMouseLeave() => Calls.Add("leave");
    }

    /// <summary>Implements only the button-down call; the others default to nothing.</summary>
    private sealed class DownOnly : Component, IColliderMouseListener
    {
        public int Downs;
        public void OnMouseButtonDown() => Downs++;
    }

    private static (TestWorld tw, SceneObject rock, MouseLog log) Scene()
    {
        var tw = new TestWorld();
        Ui.MainCamera(tw, new Vector3(0, 0, -10));
        var rock = tw.Create("rock");
        rock.AddComponent<SphereDouble>();
        return (tw, rock, rock.AddComponent<MouseLog>());
    }

    [Fact]
    public void Down_over_and_leave_reach_the_collider_under_the_mouse()
    {
        var (tw, rock, log) = Scene();
        var down = rock.AddComponent<DownOnly>();
        tw.Input.Pointer = Ui.ScreenCentre(tw);
        tw.Frames(2);
        tw.Input.Hold(MouseButton.Left);
        tw.Frames(2); // held: down only on the first frame
        tw.Input.Release(MouseButton.Left);
        tw.Input.Pointer = new Vector2(10, 10);
        tw.Frames(2);
        // The first frame gives enter and over, the second over, the press frame over then down,
        // and the second held frame over. Moving off gives a single leave, although two frames
        // run.
        Assert.Equal(new[] { "enter", "over", "over", "over", "down", "over", "leave" }, log.Calls);
        Assert.Equal(1, down.Downs);
    }

    [Fact]
    public void An_interface_element_over_the_collider_takes_the_mouse_away()
    {
        var (tw, _, log) = Scene();
        tw.Input.Pointer = Ui.ScreenCentre(tw);
        tw.Frames();
        var hud = Ui.Overlay(tw);
        // The panel has to cover the screen centre, where the pointer rests. The press starts in
        // the same frame, so a missing "down" shows that the panel took it.
        Ui.ImageAt(hud.Owner, "panel", 900, 500, 120, 80);
        tw.Input.Hold(MouseButton.Left);
        tw.Frames();
        Assert.Equal(new[] { "enter", "over", "leave" }, log.Calls);
    }

    [Fact]
    public void Disabled_colliders_and_listeners_hear_nothing_and_a_disabled_collider_is_left()
    {
        var (tw, rock, log) = Scene();
        tw.Input.Pointer = Ui.ScreenCentre(tw);
        tw.Frames();
        rock.GetComponent<SphereDouble>()!.Enabled = false;
        tw.Frames();
        Assert.Equal(new[] { "enter", "over", "leave" }, log.Calls);

        rock.GetComponent<SphereDouble>()!.Enabled = true;
        // The collider can be hit again here, so a count still at 3 shows that the disabled
        // listener itself is skipped.
        log.Enabled = false;
        tw.Frames();
        Assert.Equal(3, log.Calls.Count);
    }

    [Fact]
    public void Rays_do_not_make_collider_mouse_calls()
    {
        var (tw, _, log) = Scene();
        var module = new RayInputModule();
        module.AddRay(new FixedRay(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ)));
        tw.World.Pointer.CurrentInputModule = module;
        tw.Frames(2);
        // The ray starts at z = -5, points along +z towards the rock and reports itself pressed,
        // yet not even an enter is logged.
        Assert.Empty(log.Calls);
        // The same module starts making collider calls once it also handles the mouse.
        module.includeMouse = true;
        tw.Input.Pointer = Ui.ScreenCentre(tw);
        tw.Frames();
        Assert.Equal(new[] { "enter", "over" }, log.Calls);
    }

    private sealed class FixedRay(Ray ray) : IRayPointer
    {
        public int PointerId => 3;
        public Ray PointerRay => ray;
        public float MaxDistance => 100f;
        public bool IsPressed => true;
        public bool IsPointing => true;
    }
}
