/*
 * Checks the transform hierarchy: axis directions, local to world conversion and back,
 * reparenting, and world values that stay right after an ancestor changes. The tests build small
 * object chains in one TestWorld, set local or world values, and compare the results through the
 * two Near helpers. Expected numbers follow from a fixed order: a parent's scale acts first, then
 * its turn, then its position.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class TransformTests
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// Compares by distance with a small tolerance, because rotations and divisions by scale leave
    /// float rounding behind.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares rotations by the angle between them in degrees, not component by component.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(MathX.Angle(expected, actual) <= degrees, $"expected {expected}, got {actual} ({MathX.Angle(expected, actual)}°)");

    [Theory]
    // Euler x, y, z; forward; right; up — left-handed, y up, +z forward, +x right
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]      // turn right: forward goes to +x
    [InlineData(0, 180, 0, 0, 0, -1, -1, 0, 0, 0, 1, 0)]
    [InlineData(0, -90, 0, -1, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0, 0, 0, 1)]      // positive x pitches down
    [InlineData(-90, 0, 0, 0, 1, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]      // roll
    [InlineData(90, 90, 0, 0, -1, 0, 0, 0, -1, 1, 0, 0)]    // pitch applied before yaw
    public void Axes_follow_the_rotation(float ex, float ey, float ez, float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        var o = _t.Create("o");
        o.Transform.EulerAngles = new Vector3(ex, ey, ez);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
        Near(new Vector3(rx, ry, rz), o.Transform.Right);
        Near(new Vector3(ux, uy, uz), o.Transform.Up);
        // Without rotation this is Y × Z = X; a mirrored right axis would have the opposite sign
        // and fail.
        Near(Vector3.Cross(o.Transform.Up, o.Transform.Forward), o.Transform.Right); // left-handed basis
    }

    /// <summary>
    /// Puts the parent at x = 10 with a 90° yaw, so the child's local +z points along world +x and
    /// its local +x along world -z. The child is created after the parent is posed and keeps its
    /// default local values until a test sets them.
    /// </summary>
    private (SceneObject Parent, SceneObject Child) TurnedScaledPair(Vector3 parentScale)
    {
        var parent = _t.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = parentScale;
        var child = _t.Create("child", parent);
        return (parent, child);
    }

    /// <summary>
    /// With scale (1, 2, 3), local (1, 1, 0) becomes (1, 2, 0), turns to (0, 2, -1) and ends at
    /// (10, 2, -1). In the row above it, local z = 1 is stretched to 3 before turning onto x,
    /// giving 13; scaling after the turn would use the x scale and give 11.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, 0, 0, 1, 12, 0, 0)]
    [InlineData(1, 2, 3, 0, 0, 1, 13, 0, 0)]   // the parent's z scale acts before its turn
    [InlineData(1, 2, 3, 1, 1, 0, 10, 2, -1)]
    public void Child_world_position_goes_through_the_parents_scale_turn_and_position(
        float sx, float sy, float sz, float lx, float ly, float lz, float wx, float wy, float wz)
    {
        var (_, child) = TurnedScaledPair(new Vector3(sx, sy, sz));
        child.Transform.LocalPosition = new Vector3(lx, ly, lz);
        Near(new Vector3(wx, wy, wz), child.Transform.Position);
        Near(child.Transform.Position, child.Transform.Parent!.TransformPoint(child.Transform.LocalPosition));
    }

    [Theory]
    [InlineData(5, 6, 7, 0, 0, 0)]
    [InlineData(-3, 1, 2, 30, 45, 10)]
    [InlineData(0, 0, 0, 0, 270, 0)]
    public void World_pose_set_under_a_turned_and_scaled_parent_reads_back(float px, float py, float pz, float ex, float ey, float ez)
    {
        // The uneven scale makes a wrong order of undoing visible. World (5, 6, 7) less the
        // parent's position is (-5, 6, 7), turned back is (-7, 6, -5), and divided by (2, 3, 0.5)
        // is local (-3.5, 2, -10).
        var (parent, child) = TurnedScaledPair(new Vector3(2, 3, 0.5f));
        var rotation = MathX.Euler(ex, ey, ez);
        child.Transform.Position = new Vector3(px, py, pz);
        child.Transform.Rotation = rotation;
        Near(new Vector3(px, py, pz), child.Transform.Position);
        Near(rotation, child.Transform.Rotation);
        // World rotation is the parent's rotation times the local one, in that order; swapping the
        // factors generally gives a different result.
        Near(rotation, Quaternion.Normalize(parent.Transform.Rotation * child.Transform.LocalRotation));
        Near(new Vector3(px, py, pz), parent.Transform.TransformPoint(child.Transform.LocalPosition));
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(new Vector3(px, py, pz)));
    }

    [Fact]
    public void Lossy_scale_multiplies_down_the_chain()
    {
        var a = _t.Create("a");
        a.Transform.LocalScale = new Vector3(2, 3, 4);
        var b = _t.Create("b", a);
        b.Transform.LocalScale = new Vector3(0.5f, 1, 2);
        var c = _t.Create("c", b);
        // Componentwise products: 2 × 0.5, 3 × 1 and 4 × 2. The object c sets no scale of its own,
        // so it must report the same as b.
        Near(new Vector3(1, 3, 8), b.Transform.LossyScale);
        Near(new Vector3(1, 3, 8), c.Transform.LossyScale);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_unless_asked_not_to()
    {
        var o = _t.Create("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.EulerAngles = new Vector3(0, 30, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var (parent, _) = TurnedScaledPair(new Vector3(4, 4, 4));

        // Keeping the world pose means recomputing the local values: a world scale of 2 under a
        // parent scale of 4 becomes a local scale of 0.5.
        o.SetParent(parent);
        Near(new Vector3(1, 2, 3), o.Transform.Position);
        Near(MathX.Euler(0, 30, 0), o.Transform.Rotation);
        Near(new Vector3(2, 2, 2), o.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), o.Transform.LocalScale);

        // Detaching keeps the world pose by default too, so the local scale returns from 0.5 to 2.
        o.SetParent(null);
        Near(new Vector3(1, 2, 3), o.Transform.Position);
        Near(new Vector3(2, 2, 2), o.Transform.LocalScale);

        var local = o.Transform.LocalPosition;
        o.SetParent(parent, keepWorldPose: false);
        // Compared exactly, since the local value must be left untouched rather than recomputed.
        // The world position jumps instead: local (1, 2, 3) is scaled to (4, 8, 12), turned to
        // (12, 8, -4) and moved to (22, 8, -4).
        Assert.Equal(local, o.Transform.LocalPosition);
        Near(parent.Transform.TransformPoint(local), o.Transform.Position);
    }

    [Fact]
    public void World_values_follow_when_an_ancestor_moves_after_being_read()
    {
        var a = _t.Create("a");
        var b = _t.Create("b", a);
        var c = _t.Create("c", b);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Each read between the changes matters: it gives a cached world value the chance to go
        // stale before the next ancestor change. Without these reads the test could pass even if
        // changes were not passed down.
        Near(new Vector3(0, 0, 1), c.Transform.Position);
        a.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, 1), c.Transform.Position);
        // The middle object's yaw swings c's offset from +z to +x, while the height of 5 still
        // comes from a.
        b.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        Near(new Vector3(1, 5, 0), c.Transform.Position);
        a.Transform.LocalScale = new Vector3(3, 3, 3);
        // Scaling a stretches the offset below it from 1 to 3 but leaves a's own position, and so
        // y = 5, alone.
        Near(new Vector3(3, 5, 0), c.Transform.Position);
        Near(new Vector3(3, 5, 0), c.Transform.WorldMatrix.Translation);
    }

    [Fact]
    public void Moving_to_a_parent_with_the_same_history_does_not_reuse_the_old_parents_pose()
    {
        // Two parents changed the same number of times; the child's cached pose must not carry over.
        var p1 = _t.Create("p1");
        var p2 = _t.Create("p2");
        p1.Transform.Position = new Vector3(1, 0, 0);
        p2.Transform.Position = new Vector3(0, 0, 7);
        var child = _t.Create("child", p1);
        // This read must come before the reparenting, so that a pose computed under p1 exists that
        // could wrongly be reused under p2.
        Near(new Vector3(1, 0, 0), child.Transform.TransformPoint(Vector3.Zero));
        child.SetParent(p2, keepWorldPose: false);
        Near(new Vector3(0, 0, 7), child.Transform.TransformPoint(Vector3.Zero));
        Near(new Vector3(0, 0, 7), child.Transform.WorldMatrix.Translation);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var o = _t.Create("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        // The target lies straight behind the object, so forward must reverse completely while up
        // stays +y.
        o.Transform.LookAt(new Vector3(1, 1, -4));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        o.Transform.LookAt(new Vector3(1, 1, 1)); // onto itself: unchanged
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
    }

    [Fact]
    public void Rotate_turns_in_local_or_world_space()
    {
        var o = _t.Create("o");
        o.Transform.EulerAngles = new Vector3(90, 0, 0);       // looking down
        o.Transform.Rotate(new Vector3(0, 0, 90));             // roll about its own forward
        // A roll about the object's own forward axis cannot move that axis. The same roll about
        // world z would swing forward from -y to +x.
        Near(new Vector3(0, -1, 0), o.Transform.Forward);
        var w = _t.Create("w");
        w.Transform.EulerAngles = new Vector3(90, 0, 0);
        w.Transform.Rotate(new Vector3(0, 90, 0), worldSpace: true); // world yaw leaves "down" alone
        Near(new Vector3(0, -1, 0), w.Transform.Forward);
        // Pitching down left up at world +z, and the 90° world yaw carries it to +x. Turning about
        // the object's own up axis would have moved forward as well.
        Near(new Vector3(1, 0, 0), w.Transform.Up);
    }
}
