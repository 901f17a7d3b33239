/*
 * Checks the angle, rotation and smoothing functions of MathX against hand-worked values,
 * independent calculations and a closed formula. The conventions it pins down are degrees, heading
 * 0 along +z and 90 along +x, and Euler angles applied z, then x, then y. Rotations are mostly
 * compared by what they do to vectors or by the angle between them, since different numbers can
 * describe one rotation. The smoothing tests carry a speed by reference from step to step, as
 * callers of SmoothDamp must, and check each step as well as the end.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Core;

public class MathXTests
{
    /// <summary>
    /// Compares by distance instead of per component, and reports both vectors on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathX.Deg2Rad);

    /// <summary>
    /// The expected values match atan2(x, z) in degrees, brought into one turn: (1, 0, 1) gives 45,
    /// and (-1, 0, 1) gives -45, which is read as 315.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(-1, 0, 0, 270)]
    [InlineData(1, 0, 1, 45)]
    [InlineData(-1, 0, 1, 315)]
    [InlineData(1, 5, -1, 135)]              // height plays no part
    [InlineData(-1e-7, 0, 1, 0)]             // a hair left of north is read as 0, never 360
    public void Heading_of_a_direction(float x, float y, float z, float heading)
    {
        var h = MathX.Heading(new Vector3(x, y, z));
        // The upper bound shuts out 360 itself, which a tiny negative angle would round to once a
        // full turn is added.
        Assert.InRange(h, 0f, 359.9999f);
        Assert.Equal(heading, h, 3);
    }

    /// <summary>
    /// Pitch and roll leave the heading alone, and whole turns drop out: 730 - 720 = 10.
    /// </summary>
    [Theory]
    [InlineData(0, -30, 0, 330)]
    [InlineData(0, 730, 0, 10)]
    [InlineData(20, 45, 0, 45)]
    [InlineData(0, 100, 15, 100)]
    public void Heading_of_a_rotation(float x, float y, float z, float heading) =>
        Assert.Equal(heading, MathX.Heading(MathX.Euler(x, y, z)), 3);

    [Theory]
    [InlineData(-10, 350)]
    [InlineData(360, 0)]
    [InlineData(720.5, 0.5)]
    [InlineData(-720, 0)]
    [InlineData(-0.00001, 0)]                 // rounds up to 360 in float: must wrap to 0
    public void Repeat360_reduces_into_the_turn(float degrees, float expected) =>
        Assert.Equal(expected, MathX.Repeat360(degrees), 3);

    /// <summary>
    /// The plain difference is reduced by whole turns: 10 to 350 is 340, and 340 - 360 = -20; 0 to
    /// 540 is 540, and 540 - 360 = 180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(180, 0, 180)]                 // (−180, 180]: the half turn is +180
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(0, 190, -170)]
    [InlineData(720, 45, 45)]
    public void Delta_angle_is_the_signed_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(from, to), 3);

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(-40, 200, 300)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Three unequal components with mixed signs, so a swapped axis or a wrong order of turns
        // moves the vector somewhere else.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // Turning the vector one axis at a time fixes the order without relying on how Euler
        // multiplies its quaternions.
        var stepwise = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathX.Deg2Rad));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathX.Deg2Rad));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathX.Deg2Rad));
        Near(stepwise, Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 350, 5)]
    [InlineData(300, 100, 200)]               // x of 300 is −60
    [InlineData(0, 180, 0)]
    public void To_euler_gives_back_the_angles(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        // ToEuler reports angles in the range from 0 up to 360, so the inputs are brought into
        // that range first. The angles can only be recovered while the pitch stays within 90
        // degrees of level.
        Assert.Equal(MathX.Repeat360(x), e.X, 2);
        Assert.Equal(MathX.Repeat360(y), e.Y, 2);
        Assert.Equal(MathX.Repeat360(z), e.Z, 2);
    }

    [Theory]
    [InlineData(90, 30, 40)]
    [InlineData(-90, 10, 0)]
    public void To_euler_looking_straight_up_or_down_still_gives_the_same_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // At a pitch of 90 degrees, yaw and roll turn about the same line, so the angles are not
        // unique: (90, 30, 40) is the same rotation as (90, 350, 0). Only the rotations can be
        // compared.
        Assert.True(MathX.Angle(q, MathX.Euler(MathX.ToEuler(q))) < 0.05f);
    }

    [Theory]
    // forward, up
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, -3, 0, 1, 0)]
    [InlineData(1, -1, 2, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 0, 0)]            // rolled: up given as +x
    [InlineData(2, 1, 0, 0, 0, 1)]
    [InlineData(0, 1, 0, 0, 1, 0)]            // up along forward: any sane roll
    [InlineData(0, -1, 0, 0, 1, 0)]
    public void Look_rotation_points_forward_with_up_in_the_plane_of_forward_and_up(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        var q = MathX.LookRotation(forward, up);
        // The result has unit length even where the forward given has not, as in (0, 0, -3).
        Assert.Equal(1f, q.Length(), 4);
        Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        var newUp = Vector3.Transform(Vector3.UnitY, q);
        Near(Vector3.Cross(newUp, Vector3.Transform(Vector3.UnitZ, q)), right); // still left-handed
        // When up lies along forward their cross product is zero and the roll is undefined, so the
        // two checks on up are skipped.
        if (Vector3.Cross(forward, up).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(newUp, up) > 0f);
            // The right axis being square to the given up, with the new up leaning toward it, puts
            // up in the plane of forward and the new up.
            Assert.Equal(0f, Vector3.Dot(right, up), 4);
        }
    }

    [Fact]
    public void Look_rotation_of_a_zero_forward_is_identity() =>
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));

    [Theory]
    [InlineData(0, 90, 0.5f, 45)]
    [InlineData(0, 90, 0f, 0)]
    [InlineData(0, 90, 1f, 90)]
    [InlineData(0, 90, 2f, 90)]                // t is clamped
    [InlineData(0, 90, -1f, 0)]
    [InlineData(10, 350, 0.5f, 0)]             // the short way round, not through 180
    [InlineData(0, 120, 0.25f, 30)]
    public void Slerp_turns_at_constant_rate_the_short_way(float from, float to, float t, float heading)
    {
        var q = MathX.Slerp(Yaw(from), Yaw(to), t);
        // A heading of 0 can come out a hair below 360 through rounding, so values above 359.99
        // count as 0. This matters for 10 to 350, whose midpoint by the short way is 0.
        Assert.Equal(heading, MathX.Heading(q) > 359.99f ? 0f : MathX.Heading(q), 2);
    }

    /// <summary>
    /// The small cases guard precision: the cosine of half of 0.01 degrees differs from 1 by about
    /// 4e-9, which a float cannot hold, so an angle taken from that cosine alone would come out as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 270, 90)]
    [InlineData(30, 30, 0)]
    [InlineData(0, 0.1, 0.1)]                  // small angles are not rounded away
    [InlineData(0, 0.01, 0.01)]
    [InlineData(0, 1, 1)]
    public void Angle_between_rotations(float a, float b, float degrees) =>
        Assert.Equal(degrees, MathX.Angle(Yaw(a), Yaw(b)), 3);

    [Fact]
    public void Angle_treats_a_quaternion_and_its_negation_as_one_rotation()
    {
        var q = MathX.Euler(10, 20, 30);
        Assert.Equal(0f, MathX.Angle(q, -q), 3);
        Assert.Equal(0f, MathX.Angle(q, q * 2f), 3); // not normalised
    }

    /// <summary>
    /// The cases place the tolerance between 5e-6 and 5e-5 of the size: at one million a gap of 5
    /// passes and 50 does not. Near zero a fixed floor is needed too, because 1e-6 against 0 is a
    /// full relative difference.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f + 5e-6f, true)]
    [InlineData(1f, 1.0001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-6f, true)]
    [InlineData(1e6f, 1e6f + 5f, true)]         // relative to the size
    [InlineData(1e6f, 1e6f + 50f, false)]
    [InlineData(-2f, 2f, false)]
    public void Approximately_compares_within_a_relative_tolerance(float a, float b, bool equal)
    {
        Assert.Equal(equal, MathX.Approximately(a, b));
        // Swapping the arguments must not change the answer.
        Assert.Equal(equal, MathX.Approximately(b, a));
    }

    // ------------------------------------------------------------------ smooth-damp

    private static float Run(float from, float to, float smoothTime, float dt, float seconds, Action<float, float>? each = null)
    {
        // The speed starts at rest and has to live outside the loop, because each SmoothDamp call
        // reads the speed left by the one before.
        var v = 0f;
        var x = from;
        // Only whole steps are run, so the time covered can differ from the time asked by up to
        // half a step.
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps; i++)
        {
            x = MathX.SmoothDamp(x, to, ref v, smoothTime, dt);
            each?.Invoke(x, v);
        }
        return x;
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(10f, -5f, 0.3f, 1f / 60f)]
    [InlineData(0f, 10f, 0.3f, 1f / 3f)]       // frames longer than the smoothing time
    [InlineData(0f, 10f, 0.05f, 0.2f)]
    [InlineData(0f, 360f, 1f, 1f / 144f)]
    public void Smooth_damp_reaches_the_target_without_passing_it(float from, float to, float smoothTime, float dt)
    {
        // Multiplying by the direction lets one pair of checks serve both ways: for 10 to -5 the
        // sign is -1, and "not past the target" becomes x >= -5.
        var sign = MathF.Sign(to - from);
        var last = from;
        // Ten smoothing times are ample to settle, and the two extra steps help when frames are
        // long: 0.3 s with steps of 1/3 s gives about 3.67 s, or 11 steps.
        var x = Run(from, to, smoothTime, dt, 10 * smoothTime + 2 * dt, (x, _) =>
        {
            Assert.True(sign * (to - x) >= 0f, $"passed the target: {x}");
            Assert.True(sign * (x - last) >= 0f, $"moved backwards: {last} -> {x}");
            last = x;
        });
        Assert.Equal(to, x, 2);
    }

    [Fact]
    public void Smooth_damp_with_a_speed_toward_the_target_still_does_not_overshoot()
    {
        // At this speed one step of 1/60 s would travel about 16.7 units, far beyond the gap of 1,
        // if nothing held it back.
        var v = 1000f;
        var x = 0f;
        for (var i = 0; i < 120; i++)
        {
            x = MathX.SmoothDamp(x, 1f, ref v, 0.5f, 1f / 60f);
            Assert.True(x <= 1f, $"overshot to {x}");
        }
        Assert.Equal(1f, x, 3);
    }

    [Fact]
    public void Smooth_damp_with_a_speed_away_turns_back_and_settles_on_the_target()
    {
        var v = -20f;
        var x = 0f;
        var lowest = 0f;
        for (var i = 0; i < 600; i++)
        {
            x = MathX.SmoothDamp(x, 1f, ref v, 0.2f, 1f / 60f);
            lowest = MathF.Min(lowest, x);
            // The small margin allows for float rounding as the value settles.
            Assert.True(x <= 1f + 1e-5f);
        }
        // By the critically damped curve, with a rate of 2 / 0.2 = 10, the lowest point is about
        // -0.54 after four steps, so this proves that the starting speed was honoured.
        Assert.True(lowest < -0.5f);
        Assert.Equal(1f, x, 3);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Smooth_damp_follows_the_critically_damped_curve_at_any_frame_rate(float smoothTime)
    {
        // From rest: x(t) = target + (x0 − target)(1 + ωt)e^(−ωt), ω = 2 / smoothTime.
        const float target = 10f;
        var omega = 2f / smoothTime;
        foreach (var fps in new[] { 30, 60, 90, 144 })
        {
            foreach (var t in new[] { 0.5f * smoothTime, smoothTime, 2 * smoothTime })
            {
                // Starting from 0 simplifies the formula. After one smoothing time the exponent is
                // -2, so the value is 10 - 10 * 3 * e^-2, about 5.94.
                var expected = target - target * (1 + omega * t) * MathF.Exp(-omega * t);
                var dt = 1f / fps;
                var steps = (int)MathF.Round(t / dt);
                // The step is stretched or shrunk so that a whole number of them lands exactly on
                // t: 0.125 s at 30 fps is 3.75 steps, so 4 steps of 0.03125 s are run.
                var x = Run(0f, target, smoothTime, t / steps, t);
                Assert.True(MathF.Abs(expected - x) < 0.02f * target, $"{fps} fps, t={t}: {x} vs {expected}");
            }
        }
    }

    [Fact]
    public void Smooth_damp_with_no_time_passing_changes_nothing()
    {
        var v = 3f;
        Assert.Equal(2f, MathX.SmoothDamp(2f, 10f, ref v, 0.3f, 0f));
        // The speed must survive as well, so that smoothing resumes unchanged after a pause.
        Assert.Equal(3f, v);
    }

    [Fact]
    public void Smooth_damp_of_a_vector_damps_each_axis()
    {
        var v = Vector3.Zero;
        var x = Vector3.Zero;
        var target = new Vector3(1, -2, 3);
        // The one vector v holds a separate speed for each axis; 300 steps make 5 seconds.
        for (var i = 0; i < 300; i++) x = MathX.SmoothDamp(x, target, ref v, 0.3f, 1f / 60f);
        Near(target, x, 1e-3f);
    }

    /// <summary>
    /// The result is not wrapped into one turn: 350 to 10 climbs on to 370, so the value never
    /// jumps while it moves.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(90f, 90f, 90f)]
    public void Smooth_damp_angle_goes_the_short_way_round(float from, float to, float arrives)
    {
        var v = 0f;
        var x = from;
        var sign = MathF.Sign(arrives - from);
        for (var i = 0; i < 300; i++)
        {
            var next = MathX.SmoothDampAngle(x, to, ref v, 0.3f, 1f / 60f);
            // For equal angles the sign is 0 and this check passes whatever happens, leaving the
            // final comparison to cover that case.
            Assert.True(sign * (next - x) >= 0f);
            x = next;
        }
        Assert.Equal(arrives, x, 2);
    }
}
