/*
 * Casts rays at box and sphere colliders and compares the hits with distances worked out by hand.
 * Each test builds its own TestWorld, places objects, adds colliders and then queries the world's
 * physics. Apart from the destroyed object, no frame is run first, so a collider must be hittable
 * where its transform stands at the time of the cast. Later tests settle which collider wins,
 * which are ignored, and what a ray does when it starts inside a shape or is malformed.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The theories pass an index into this array, so AxisCases must list exactly its valid
    /// indices.
    /// </summary>
    private static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    public static TheoryData<int> AxisCases() => new() { 0, 1, 2, 3, 4, 5 };

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Box_is_hit_on_the_face_toward_the_ray_from_each_axis(int axis)
    {
        var t = new TestWorld();
        var o = t.Create("box");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 4, 6));
        var dir = Axes[axis];
        var half = new Vector3(1, 2, 3);
        // The ray starts 20 units from the centre and meets the face one half extent earlier:
        // along y that is 20 − 2 = 18. Abs makes the extent the same for both directions of an
        // axis.
        var origin = new Vector3(1, 2, 3) - dir * 20f;

        Assert.True(t.World.Physics.Raycast(new Ray(origin, dir), 100f, out var hit));
        var extent = MathF.Abs(Vector3.Dot(half, dir));
        Assert.Equal(20f - extent, hit.Distance, 4);
        AssertClose(new Vector3(1, 2, 3) - dir * extent, hit.Point);
    }

    // Parent at (5, 0, 0) turned 90° about y (+z → +x, +x → −z) and scaled (2, 3, 4); the child box sits
    // at local (1, 0, 0) with a unit collider. In the world its centre is (5, 0, −2) and its half extents are
    // x: 0.5·4 = 2 (from the local z), y: 0.5·3 = 1.5, z: 0.5·2 = 1 (from the local x).
    private static readonly Vector3 TurnedCentre = new(5, 0, -2);
    private static readonly Vector3 TurnedHalf = new(2, 1.5f, 1);

    /// <summary>
    /// The child's offset is scaled, then turned, then moved: (1, 0, 0) becomes (2, 0, 0), then (0,
    /// 0, −2), then (5, 0, −2). The world is returned too, because the caller has to cast in the
    /// one that holds the box.
    /// </summary>
    private static (TestWorld, BoxCollider) TurnedScaledBox()
    {
        var t = new TestWorld();
        var parent = t.Create("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 3, 4);
        var child = t.Create("rock", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        return (t, child.AddComponent<BoxCollider>());
    }

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Box_under_a_turned_and_scaled_parent_is_hit_where_its_world_faces_are(int axis)
    {
        var (t, box) = TurnedScaledBox();
        var dir = Axes[axis];
        var extent = MathF.Abs(Vector3.Dot(TurnedHalf, dir));

        Assert.True(t.World.Physics.Raycast(new Ray(TurnedCentre - dir * 10f, dir), 100f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(10f - extent, hit.Distance, 4);
        // Stepping 0.01 past the hit point must land inside the box and 0.01 short of it outside.
        // This ties the hit to the entry face independently of the distance check.
        Assert.True(box.Contains(hit.Point + dir * 0.01f));
        Assert.False(box.Contains(hit.Point - dir * 0.01f));
    }

    /// <summary>
    /// Each pair of cases brackets an edge by 0.01 on either side. Mixing up the scales of local x
    /// and z would make the x extent 1 and turn the 1.99 case into a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.49f, true)]  // y extent 1.5
    [InlineData(0f, 1.51f, false)]
    [InlineData(1.99f, 0f, true)]  // x extent 2
    [InlineData(2.01f, 0f, false)]
    public void Turned_and_scaled_box_edges_seen_along_z(float dx, float dy, bool hits)
    {
        var (t, _) = TurnedScaledBox();
        var ray = new Ray(TurnedCentre + new Vector3(dx, dy, -10f), Vector3.UnitZ);
        Assert.Equal(hits, t.World.Physics.Raycast(ray, 100f, out _));
    }

    /// <summary>
    /// After a quarter turn the box is still aligned with the world axes, so its bounds fit it
    /// exactly: (3, −1.5, −3) to (7, 1.5, −1).
    /// </summary>
    [Fact]
    public void Box_world_bounds_follow_the_turned_and_scaled_parent()
    {
        var (_, box) = TurnedScaledBox();
        AssertClose(TurnedCentre - TurnedHalf, box.WorldBounds.Min);
        AssertClose(TurnedCentre + TurnedHalf, box.WorldBounds.Max);
    }

    // Sphere at (0, 0, 5), radius 0.5, object scale (1, 3, 2): world radius 1.5.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 100f, 3.5f)]     // straight on
    [InlineData(1.4f, 0f, 0f, 0f, 0f, 1f, 100f, 4.4615f)] // grazing inside the radius: 5 − √(1.5² − 1.4²)
    [InlineData(1.6f, 0f, 0f, 0f, 0f, 1f, 100f, -1f)]    // passes beside
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, 100f, -1f)]     // pointing away
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 3f, -1f)]        // out of reach
    [InlineData(0f, 0f, 5f, 1f, 0f, 0f, 100f, -1f)]      // starts inside
    [InlineData(0f, 10f, 5f, 0f, -3f, 0f, 100f, 8.5f)]   // from above, unnormalised direction
    public void Sphere_hits_and_misses(float ox, float oy, float oz, float dx, float dy, float dz, float max, float expected)
    {
        // The radius follows the largest of the three scale factors, 0.5 × 3 = 1.5, since a sphere
        // collider stays round under uneven scale.
        var t = new TestWorld();
        var o = t.Create("ball");
        o.Transform.Position = new Vector3(0, 0, 5);
        o.Transform.LocalScale = new Vector3(1, 3, 2);
        o.AddComponent<SphereCollider>();

        // Distances are in world units whatever the length of the direction: from y = 10 with
        // direction (0, −3, 0) the hit is at 10 − 1.5 = 8.5, not a third of that.
        var found = t.World.Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), max, out var hit);
        // A negative expected distance stands for a miss, and then the contents of hit are not
        // examined.
        Assert.Equal(expected >= 0f, found);
        if (found) Assert.InRange(hit.Distance, expected - 1e-3f, expected + 1e-3f);
    }

    /// <summary>
    /// The turned offset puts the centre at (2, 0, 10), so the ray along x = 2 hits at 10 − 0.5 =
    /// 9.5. Were the offset left unturned, the centre would be (0, 0, 12) and the ray would pass it
    /// by.
    /// </summary>
    [Fact]
    public void Sphere_centre_offset_is_in_local_space()
    {
        var t = new TestWorld();
        var o = t.Create("ball");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.Transform.Rotation = MathX.Euler(0, 90, 0);
        o.AddComponent<SphereCollider>(c => c.center = new Vector3(0, 0, 2)); // local +z is world +x
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(2, 0, 0), Vector3.UnitZ), 100f, out var hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_nearest_of_two_wins_whatever_the_creation_order(bool farFirst)
    {
        var t = new TestWorld();
        // The boxes have unit size, so the front face lies half a unit before z: 4.5 for the near
        // one and 9.5 for the far one.
        SceneObject Make(string name, float z)
        {
            var o = t.Create(name);
            o.Transform.Position = new Vector3(0, 0, z);
            o.AddComponent<BoxCollider>();
            return o;
        }
        SceneObject near, far;
        if (farFirst) { far = Make("far", 10); near = Make("near", 5); }
        else { near = Make("near", 5); far = Make("far", 10); }

        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(t.World.Physics.Raycast(ray, 100f, out var hit));
        Assert.Same(near, hit.Collider.Owner);
        Assert.Equal(4.5f, hit.Distance, 4);

        var all = new List<RaycastHit>();
        Assert.Equal(2, t.World.Physics.RaycastAll(ray, 100f, all));
        // The hits must come sorted by distance, also when the far box was created first.
        Assert.Equal([near, far], all.Select(h => h.Collider.Owner));
        // A reach of 9 ends before the far face at 9.5. The list still holds two hits from the
        // previous cast, so the returned count must cover this cast alone.
        Assert.Equal(1, t.World.Physics.RaycastAll(ray, 9f, all));
    }

    /// <summary>
    /// The ways in which the nearer collider is put out of play; each must leave the far box as the
    /// first hit.
    /// </summary>
    public enum Blocker { DisabledCollider, HiddenObject, HiddenParent, DestroyedObject }

    [Theory]
    [InlineData(Blocker.DisabledCollider)]
    [InlineData(Blocker.HiddenObject)]
    [InlineData(Blocker.HiddenParent)]
    [InlineData(Blocker.DestroyedObject)]
    public void Colliders_that_cannot_be_hit_let_the_ray_through_to_the_next(Blocker how)
    {
        var t = new TestWorld();
        // The near box hangs under a holder so that the hidden parent case can switch off the
        // holder and leave the box's own active state alone.
        var holder = t.Create("holder");
        var near = t.Create("near", holder);
        near.Transform.Position = new Vector3(0, 0, 5);
        var nearCollider = near.AddComponent<BoxCollider>();
        var far = t.Create("far");
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent<BoxCollider>();

        switch (how)
        {
            case Blocker.DisabledCollider: nearCollider.Enabled = false; break;
            case Blocker.HiddenObject: near.SetActive(false); break;
            case Blocker.HiddenParent: holder.SetActive(false); break;
            // Frames run between the destruction and the cast, so this case says nothing about a
            // cast made directly after Destroy.
            case Blocker.DestroyedObject: near.Destroy(); t.Frames(); break;
        }

        Assert.True(t.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var hit));
        Assert.Same(far, hit.Collider.Owner);
    }

    /// <summary>
    /// The room reaches 25 units from the origin, so the ray leaves it well before the sign at
    /// 39.5. Neither the start inside nor the exit through the wall may count as a hit.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_box_reaches_what_lies_beyond()
    {
        var t = new TestWorld();
        var room = t.Create("room");
        room.AddComponent<BoxCollider>(c => c.size = new Vector3(50, 50, 50));
        var sign = t.Create("sign");
        sign.Transform.Position = new Vector3(0, 0, 40);
        sign.AddComponent<BoxCollider>();

        Assert.True(t.World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out var hit));
        Assert.Same(sign, hit.Collider.Owner);
        Assert.Equal(39.5f, hit.Distance, 4);
    }

    /// <summary>
    /// A proper ray from (0, 0, −5) along +z would hit this box at 4.5. The misses therefore come
    /// from the zero direction, the NaN component and the negative reach, which must be refused
    /// without an exception.
    /// </summary>
    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        var t = new TestWorld();
        t.Create("box").AddComponent<BoxCollider>();
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.Zero), 100f, out _));
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(0, 0, -5), new Vector3(float.NaN, 0, 1)), 100f, out _));
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), -1f, out _));
    }

    /// <summary>
    /// The plane has no thickness, so entry and exit fall together at 5 − (−1) = 6, and that must
    /// still count as a hit. It reaches 5 units from its centre, so the ray at x = 6 passes beside
    /// it.
    /// </summary>
    [Fact]
    public void A_flat_box_collider_of_zero_thickness_is_still_hit_across_it()
    {
        var t = new TestWorld();
        var ground = Shapes.Create(t.World, PrimitiveShape.Plane, "ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        Assert.True(t.World.Physics.Raycast(new Ray(new Vector3(2, 5, 3), -Vector3.UnitY), 100f, out var hit));
        Assert.Equal(6f, hit.Distance, 4);
        Assert.False(t.World.Physics.Raycast(new Ray(new Vector3(6, 5, 3), -Vector3.UnitY), 100f, out _));
    }
}
