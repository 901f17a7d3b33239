/*
 * Tests a generated valley by measuring it: the anchors against the ground, the bridge and river
 * against their constants, the meshes against budgets and sound geometry. xUnit makes one
 * BuiltValley for the class and hands it to a new BridgeValleyTests for each test, so the tests
 * share one world and must only read it. RiverX, Height and the mesh positions are in the valley's
 * own coordinates, while the anchors and GroundAt are in the world's; ToValley leads from the
 * second to the first.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Art;

/// <summary>One valley built once for all the checks: building it is the slow part.</summary>
public sealed class BuiltValley
{
    public BuiltValley()
    {
        Test = new TestWorld();
        Art = BridgeValley.Build(Test.World, null);
    }

    public TestWorld Test { get; }
    public BridgeValleyArt Art { get; }
}

public sealed class BridgeValleyTests(BuiltValley built) : IClassFixture<BuiltValley>
{
    private readonly BridgeValleyArt _art = built.Art;
    private readonly World _world = built.Test.World;

    /// <summary>
    /// A compass direction, as the height is dropped. It is taken from the world origin, which is
    /// also where the player stands in plan, so it can be read as a direction from the player. The
    /// same holds for the Flat lengths below.
    /// </summary>
    private static float HeadingFromOrigin(Vector3 p) => MathX.Heading(p with { Y = 0 });

    [Fact]
    public void The_player_stands_on_the_ground_and_looks_straight_at_the_gap()
    {
        Assert.Equal(0f, _art.PlayerSpot.X, 3);
        Assert.Equal(0f, _art.PlayerSpot.Z, 3);
        Assert.Equal(_art.GroundAt(0, 0) + BridgeValley.EyeHeight, _art.PlayerSpot.Y, 3);
        Assert.True(_art.PlayerSpot.Y - BridgeValley.EyeHeight > BridgeValley.WaterLevel, "the player's spot is under water");

        // A desktop look starts at heading 0, so the gap must be in front, within the middle of the view.
        var toGap = _art.BridgeGap - _art.PlayerSpot;
        // DeltaAngle gives a signed difference, so a gap a little to the left reads as -10 and not
        // 350, and one range covers both sides.
        var heading = MathX.DeltaAngle(0f, HeadingFromOrigin(_art.BridgeGap));
        Assert.InRange(heading, -15f, 15f);
        Assert.InRange(new Vector2(toGap.X, toGap.Z).Length(), 35f, 90f);
        // Rise over ground distance as an angle: a gap 10 m above the eye and 50 m away gives
        // about 11 degrees. The ceiling of 25 stays under the 30 that half the view allows.
        var pitch = MathF.Atan2(toGap.Y, new Vector2(toGap.X, toGap.Z).Length()) * 180f / MathF.PI;
        Assert.InRange(pitch, 0f, 25f); // above the eye, inside a 60° field of view
    }

    [Fact]
    public void Every_anchor_is_on_dry_ground_at_a_sensible_place()
    {
        foreach (var spot in new[] { _art.Guide1Spot, _art.Guide2Spot, _art.SignSpot, _art.ArrowSpot })
        {
            // An anchor has to carry the ground's own height, or whatever is placed on it would
            // float or sink. The next check keeps it 0.2 m clear of the water level.
            Assert.Equal(_art.GroundAt(spot.X, spot.Z), spot.Y, 3);
            Assert.True(spot.Y > BridgeValley.WaterLevel + 0.2f, $"{spot} is in the river");
        }
        // The first guide: near, and seen on turning a little.
        Assert.InRange(Flat(_art.Guide1Spot).Length(), 3f, 10f);
        // The sign of the angle is dropped, so either side will do. The lower bound keeps the
        // guide out of the middle of the first look.
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(0f, HeadingFromOrigin(_art.Guide1Spot))), 10f, 50f);
        // The sign: beside the player, not in the way of the first look at the bridge.
        Assert.InRange(Flat(_art.SignSpot).Length(), 3f, 14f);
        Assert.InRange(MathF.Abs(MathX.DeltaAngle(0f, HeadingFromOrigin(_art.SignSpot))), 15f, 90f);
        // The call-back place is by the arrow; the arrow is further on than the player.
        Assert.InRange(Vector2.Distance(Flat(_art.Guide2Spot), Flat(_art.ArrowSpot)), 1f, 4f);
        Assert.InRange(Flat(_art.ArrowSpot).Length(), 10f, 60f);
        Assert.InRange(_art.ArrowHeading, 0f, 360f);
    }

    [Fact]
    public void The_sign_faces_the_player_and_its_collider_is_what_a_click_on_it_hits()
    {
        var toSign = Vector3.Normalize(_art.Sign.Transform.Position - _art.PlayerSpot);
        // The sign's Forward has to run away from the player, so the picture is on the side that
        // looks back along it. A dot product of 0.8 allows a turn of up to about 37 degrees.
        Assert.True(Vector3.Dot(_art.Sign.Transform.Forward, toSign with { Y = 0 }) > 0.8f, "the board's picture side is turned away");
        // A point 1.45 up the sign's own axes stands for the board. The hit must be the sign's
        // collider, so another collider reported in front of it fails the test.
        var board = _art.Sign.Transform.TransformPoint(new Vector3(0f, 1.45f, 0f));
        var ray = new Ray(_art.PlayerSpot, Vector3.Normalize(board - _art.PlayerSpot));
        Assert.True(_world.Physics.Raycast(ray, 50f, out var hit));
        Assert.Same(_art.SignCollider, hit.Collider);
    }

    [Fact]
    public void The_middle_span_is_missing_and_the_rails_run_to_the_gap_on_both_sides()
    {
        var bridge = _art.Meshes["Bridge"].mesh!;
        var gapX = BridgeValley.RiverX(BridgeValley.BridgeZ);
        // Both start values lie outside the ranges checked below, so a side of the bridge with no
        // vertices fails too.
        float nearestLeft = float.MinValue, nearestRight = float.MaxValue;
        foreach (var p in bridge.Positions)
        {
            if (p.Y < BridgeValley.DeckY - 1.5f) continue; // piers below the deck
            var dx = p.X - gapX;
            // Were GapHalf 10, no vertex near deck height could lie within 7.5 m of the river's
            // middle, and the nearest on each side would have to fall between 7.5 and 11 m from
            // it.
            Assert.False(MathF.Abs(dx) < BridgeValley.GapHalf - 2.5f, $"bridge geometry at deck height inside the gap: {p}");
            if (dx < 0) nearestLeft = MathF.Max(nearestLeft, dx);
            else nearestRight = MathF.Min(nearestRight, dx);
        }
        Assert.InRange(nearestLeft, -BridgeValley.GapHalf - 1f, -BridgeValley.GapHalf + 2.5f);
        Assert.InRange(nearestRight, BridgeValley.GapHalf - 2.5f, BridgeValley.GapHalf + 1f);
        // The deck reaches the hillside: the ground at each abutment is at deck height.
        var (left, right) = BridgeValley.Abutments;
        // The abutments are offsets from the middle of the gap, and the ground is sampled 2 m
        // beyond each. It may lie up to 2 m under the deck but hardly above it, so the rails don't
        // end in the air or in the hill.
        Assert.InRange(BridgeValley.Height(gapX + left - 2f, BridgeValley.BridgeZ), BridgeValley.DeckY - 2f, BridgeValley.DeckY + 0.5f);
        Assert.InRange(BridgeValley.Height(gapX + right + 2f, BridgeValley.BridgeZ), BridgeValley.DeckY - 2f, BridgeValley.DeckY + 0.5f);
    }

    [Fact]
    public void The_river_runs_in_its_channel_below_the_water_surface()
    {
        // Thirteen cross-sections, 15 m apart. In each, the bed lies more than 0.8 m under the
        // water level, and the ground 12 m to either side stands above it.
        for (var z = -60f; z <= 120f; z += 15f)
        {
            var x = BridgeValley.RiverX(z);
            Assert.True(BridgeValley.Height(x, z) < BridgeValley.WaterLevel - 0.8f, $"no channel at z {z}");
            Assert.True(BridgeValley.Height(x + 12f, z) > BridgeValley.WaterLevel, $"the right bank floods at z {z}");
            Assert.True(BridgeValley.Height(x - 12f, z) > BridgeValley.WaterLevel, $"the left bank floods at z {z}");
        }
        var water = _art.Meshes["River"].mesh!;
        Assert.All(water.Positions.ToArray(), p => Assert.Equal(BridgeValley.WaterLevel, p.Y));
    }

    // Budgets: the renderer indexes at most 65,535 vertices per mesh; the whole valley keeps under 160,000.
    [Fact]
    public void Meshes_keep_to_their_vertex_budgets_and_have_sane_geometry()
    {
        var total = 0;
        foreach (var (name, renderer) in _art.Meshes)
        {
            var mesh = renderer.mesh!;
            Assert.True(mesh.VertexCount > 0, $"{name} is empty");
            Assert.True(mesh.VertexCount <= BridgeValley.MaxVerticesPerMesh, $"{name}: {mesh.VertexCount} vertices");
            total += mesh.VertexCount;
            var size = mesh.Bounds.Size;
            // The height has a ceiling but no floor, because the river mesh is flat and its Y size
            // is 0.
            Assert.True(size.X is > 1f and < 430f && size.Z is > 1f and < 650f && size.Y < 120f, $"{name} bounds {mesh.Bounds}");
            foreach (var n in mesh.Normals)
                Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f, $"{name} has a normal of length {n.Length()}");
            foreach (var p in mesh.Positions)
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name} has a vertex at {p}");
        }
        // The lower bound catches a valley that lost most of its content, which the check for
        // empty meshes would let through.
        Assert.InRange(total, 20_000, BridgeValley.MaxTotalVertices);
    }

    [Theory]
    [InlineData("Terrain")]
    [InlineData("River")]
    public void Ground_and_water_face_up_so_they_are_not_culled(string name)
    {
        var mesh = _art.Meshes[name].mesh!;
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (var t = 0; t < ix.Length; t += 3)
        {
            // The order of the three corners decides which way a face looks, so swapping two of
            // them would turn Y negative.
            var face = Mesh.FaceNormal(p[ix[t]], p[ix[t + 1]], p[ix[t + 2]]);
            Assert.True(face.Y > 0f, $"{name} triangle {t / 3} faces down");
        }
    }

    [Fact]
    public void The_slopes_are_wooded_with_three_kinds_of_trees_and_strewn_with_rocks_and_grass()
    {
        Assert.True(_art.Counts["fir"] >= 150, $"{_art.Counts["fir"]} firs");
        Assert.True(_art.Counts["broadleaf"] >= 150, $"{_art.Counts["broadleaf"]} broadleaves");
        Assert.True(_art.Counts["birch"] >= 60, $"{_art.Counts["birch"]} birches");
        Assert.True(_art.Counts["rock"] >= 60);
        Assert.True(_art.Counts["tuft"] >= 1000);
        // No tree stands on the player, the guides, the sign or the arrow.
        var trees = new[] { "Trees Fir", "Trees Broadleaf", "Trees Birch" }.SelectMany(n => _art.Meshes[n].mesh!.Positions.ToArray()).ToArray();
        foreach (var spot in new[] { Vector3.Zero, _art.Guide1Spot, _art.Guide2Spot, _art.SignSpot, _art.ArrowSpot })
        {
            // The tree vertices are in valley coordinates, so the spot is brought there before
            // measuring. A vertex counts when it is both within 1.2 m in plan and less than 3 m
            // above the spot, so a crown may hang over higher up.
            var local = _art.ToValley(spot);
            Assert.DoesNotContain(trees, v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(local.X, local.Z)) < 1.2f && v.Y < local.Y + 3f);
        }
    }

    [Fact]
    public void The_scene_has_its_light_and_air()
    {
        // The world must hand back this very object, or the settings checked below would not be
        // the ones the scene uses.
        Assert.Same(_art.Environment, SceneEnvironment.Of(_world));
        Assert.True(_art.Environment.fog);
        Assert.True(_art.Environment.fogEnd > 150f, "the fog hides the far slopes");
        // The direction is the way the light travels, so a clearly negative Y means it comes from
        // above. TowardSun leaning to -z then puts the sun behind a player who looks along +z.
        Assert.True(_art.Environment.sunDirection.Y < -0.3f, "the sun is not above the valley");
        // Sunlit from the player's side: the bridge's near faces are lit.
        Assert.True(Vector3.Dot(_art.Environment.TowardSun, -Vector3.UnitZ) > 0.3f);
    }

    /// <summary>
    /// Drops the height, so lengths and distances taken from the result are measured on the map and
    /// a slope doesn't stretch them.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
