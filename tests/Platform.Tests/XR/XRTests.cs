/*
 * Checks rig movement, ray grabbing, haptic pulses and weather blending, each test in a small
 * world of its own. The rig tests call RigOrigin and look at the camera straight away, while the
 * grab tests set SelectHeld and step frames so that the ray can act on it. SphereStub gives the
 * rock a surface for the ray to hit. The weather test follows one change through its start, its
 * middle, a stopped clock and its end.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.XR;

public class RigOriginTests
{
    private static (TestWorld t, RigOrigin rig, Camera cam) Rig(Vector3 cameraOffset, float rigHeading)
    {
        var t = new TestWorld();
        var root = t.Create("XR Origin");
        root.Transform.Rotation = MathX.Euler(0, rigHeading, 0);
        var camObj = t.Create("Main Camera", root);
        // The offset is local to the turned root, so the camera and the rig's own origin lie apart
        // in the world. Without that gap, moving or turning about the wrong point would go unseen.
        camObj.Transform.LocalPosition = cameraOffset;
        var cam = camObj.AddComponent<Camera>();
        var rig = root.AddComponent<RigOrigin>(r => r.camera = cam);
        return (t, rig, cam);
    }

    [Fact]
    public void Moving_puts_the_camera_at_the_point()
    {
        var (_, rig, cam) = Rig(new Vector3(0.3f, 1.6f, -0.2f), 40f);
        // With an unturned rig the root would land at (4.7, 0.4, 7.2), the target less the offset.
        // The 40 degree heading turns the offset first, so a move that ignored the rotation would
        // miss.
        rig.MoveCameraToWorldLocation(new Vector3(5, 2, 7));
        Assert.True(Vector3.Distance(new Vector3(5, 2, 7), cam.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// 350 to 10 crosses the wrap at 360, and 120 to 120 asks for no turn at all. To keep the
    /// camera in place the rig has to swing round it and not round its own origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(30f, 200f)]
    [InlineData(350f, 10f)]
    [InlineData(120f, 120f)]
    public void Turning_keeps_the_camera_in_place_and_points_it_along_forward(float rigHeading, float wanted)
    {
        var (_, rig, cam) = Rig(new Vector3(0.5f, 1.6f, 0.4f), rigHeading);
        var before = cam.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, wanted, 0));
        rig.MatchOriginUpCameraForward(Vector3.UnitY, forward);
        Assert.True(Vector3.Distance(before, cam.Transform.Position) < 1e-4f);
        // DeltaAngle measures on the circle, so headings of 359.999 and 0 count as close.
        Assert.True(MathF.Abs(MathX.DeltaAngle(wanted, MathX.Heading(cam.Transform.Forward))) < 0.01f);
        Assert.True(Vector3.Distance(Vector3.UnitY, rig.Transform.Up) < 1e-4f);
    }
}

public class GrabAndHapticsTests
{
    [Fact]
    public void A_ray_grabs_on_press_follows_and_lets_go_on_release()
    {
        var t = new TestWorld();
        var rock = t.Create("rock1");
        rock.Transform.Position = new Vector3(0, 0, 4);
        rock.AddComponent<SphereStub>();
        var grab = rock.AddComponent<GrabInteractable>();
        var log = new List<string>();
        grab.AddSelectEntered(_ => log.Add("enter"));
        grab.AddSelectExited(_ => log.Add("exit"));
        var hand = t.Create("Right Controller");
        var ray = hand.AddComponent<RayInteractor>(r => r.pointerId = 2);

        t.Frames(1);
        ray.SelectHeld = true;
        t.Frames(1);
        Assert.Same(ray, grab.Interactor);

        hand.Transform.Rotation = MathX.Euler(0, 90, 0);
        t.Frames(1);
        // The hand's +z now points along +x. The rock's centre keeps its 4 m from the hand,
        // although the ray met the surface at 3.5 m.
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), rock.Transform.Position) < 1e-3f);

        ray.SelectHeld = false;
        t.Frames(1);
        Assert.False(grab.IsSelected);
        Assert.Equal(new[] { "enter", "exit" }, log);
    }

    [Fact]
    public void A_disabled_interactable_is_not_grabbed_and_disabling_a_held_one_lets_go()
    {
        var t = new TestWorld();
        var rock = t.Create("rock");
        rock.Transform.Position = new Vector3(0, 0, 3);
        rock.AddComponent<SphereStub>();
        var grab = rock.AddComponent<GrabInteractable>();
        var ray = t.Create("hand").AddComponent<RayInteractor>();
        grab.Enabled = false;
        ray.SelectHeld = true;
        t.Frames(2);
        Assert.False(grab.IsSelected);

        // The trigger is let up for a frame, so the next hold starts as a new press with the
        // interactable enabled.
        ray.SelectHeld = false;
        t.Frames(1);
        grab.Enabled = true;
        ray.SelectHeld = true;
        t.Frames(1);
        Assert.True(grab.IsSelected);
        grab.Enabled = false;
        // No frame is run after the disable, so the grab has to end within that assignment, on the
        // interactable's side and on the ray's.
        Assert.False(grab.IsSelected);
        Assert.Null(ray.Selected);
    }

    [Fact]
    public void Pulses_are_clamped_recorded_and_current_only_while_running()
    {
        var t = new TestWorld();
        var player = t.Create("Left Controller").AddComponent<HapticImpulsePlayer>();
        player.SendHapticImpulse(1.5f, 0.1f);
        Assert.Equal(1f, player.Sent[0].Amplitude);
        Assert.NotNull(player.Current);
        t.RunFor(0.2);
        Assert.Null(player.Current);
        Assert.Contains(t.Log.Entries, e => e.Message.StartsWith("Haptic pulse on 'Left Controller'"));
    }

    /// <summary>A unit sphere at the object's position, enough to aim at.</summary>
    private sealed class SphereStub : Collider
    {
        /// <summary>
        /// Finds the nearer crossing of a ray with a sphere of radius 0.5, whose square is the
        /// 0.25; the direction must have length 1. From the origin along +z to a centre at z 4, b
        /// is -4, c is 15.75 and disc is 0.25, so the distance is 4 - 0.5 = 3.5. A negative result,
        /// as from inside the sphere or with the sphere behind, counts as a miss.
        /// </summary>
        public override bool Intersect(Ray ray, out float distance)
        {
            var oc = ray.Origin - Transform.Position;
            var b = Vector3.Dot(oc, ray.Direction);
            var c = oc.LengthSquared() - 0.25f;
            var disc = b * b - c;
            distance = disc < 0 ? 0 : -b - MathF.Sqrt(disc);
            return disc >= 0 && distance >= 0;
        }
    }
}

public class WeatherManagerTests
{
    [Fact]
    public void A_change_starts_at_once_and_blends_over_scaled_time()
    {
        var t = new TestWorld();
        var w = t.Create("Weather").AddComponent<WeatherManager>();
        var rain = new WeatherType("Rain", Cloudiness: 1f, RainRate: 1f);
        t.Frames(1);
        w.ChangeWeather(rain, 2f);
        Assert.Same(rain, w.Target);
        Assert.Equal(0f, w.RainRate);
        // Half of the 2 second blend gives about 0.5, with a band for the frame steps. At time
        // scale 0 another second adds nothing. The last 1.1 makes 2.1 in all, past the end, where
        // the rate must be exactly 1.
        t.RunFor(1.0);
        Assert.InRange(w.RainRate, 0.45f, 0.55f);
        t.World.Time.TimeScale = 0;
        t.RunFor(1.0);
        Assert.InRange(w.RainRate, 0.45f, 0.55f);
        t.World.Time.TimeScale = 1;
        t.RunFor(1.1);
        Assert.Equal(1f, w.RainRate);
        Assert.Same(w, WeatherManager.Of(t.World));
    }
}
