/*
 * Checks the built-in meshes, changes to a mesh's own geometry, and the shapes that MeshBuilder
 * produces. Two helpers carry most of the proof for closed shapes: the edge check shows that the
 * surface has no gaps and winds consistently, and the signed volume shows that the winding faces
 * outward. Both are needed, since a mesh turned completely inside out passes the edge check but
 * has a negative volume. Built-in meshes are shared and read-only, so tests that need to change or
 * combine geometry go through a builder and ToMesh.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Taken from the enum, so a newly added shape is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveShape> AllShapes() => new(Enum.GetValues<PrimitiveShape>());

    /// <summary>
    /// Plane and Quad are left out because they are open sheets: their rim edges have no neighbour
    /// and they enclose no volume.
    /// </summary>
    public static TheoryData<PrimitiveShape> ClosedShapes() =>
        new(PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone);

    /// <summary>Signed volume by the divergence theorem; positive only when every front faces outward.</summary>
    private static float SignedVolume(Mesh m)
    {
        var p = m.Positions;
        var idx = m.Indices;
        // Each triangle adds six times the signed volume of the tetrahedron it forms with the
        // origin, hence the division by 6. This needs FaceNormal to keep its length of twice the
        // triangle's area. For a closed mesh the sum does not depend on where the mesh stands.
        var v = 0f;
        for (var t = 0; t < idx.Length; t += 3)
            v += Vector3.Dot(p[idx[t]], Mesh.FaceNormal(p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]));
        return v / 6f;
    }

    /// <summary>
    /// Every edge, with corners welded by position, is used once in each direction: a closed surface whose
    /// neighbouring triangles wind the same way.
    /// </summary>
    private static void AssertClosedAndConsistent(Mesh m)
    {
        var p = m.Positions;
        var idx = m.Indices;
        (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        // Edges are counted by direction. Two neighbours that wind alike run along their shared
        // edge in opposite directions, so a count of 2 means that one is flipped or that too many
        // faces meet there. Corners are rounded to 1e-4, which joins the copies a mesh keeps for
        // different normals or uvs.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (var t = 0; t < idx.Length; t += 3)
            for (var e = 0; e < 3; e++)
            {
                var a = Key(p[idx[t + e]]);
                var b = Key(p[idx[t + (e + 1) % 3]]);
                // Corners that round to the same position, as can happen at a pole, form an edge
                // without length, which has no neighbour to look for.
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"{m.Name}: edge {a}->{b} used {count} times the same way");
            Assert.True(edges.ContainsKey((b, a)), $"{m.Name}: edge {a}->{b} has no neighbour");
        }
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Built_in_meshes_are_well_formed_and_face_their_vertex_normals(PrimitiveShape shape)
    {
        var m = Mesh.Of(shape);
        Assert.True(m.IsReadOnly);
        // A second request must return the same instance, which is why these meshes have to be
        // read-only.
        Assert.Same(m, Mesh.Of(shape));
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(0, m.Indices.Length % 3);
        foreach (var i in m.Indices) Assert.InRange(i, 0, m.VertexCount - 1);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.Equal(m.VertexCount, m.Uvs.Length);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
        foreach (var uv in m.Uvs) Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}");

        var p = m.Positions;
        var idx = m.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // Smooth vertex normals lean away from the flat face, so the limit of 0.2 allows about
            // 78° and catches only reversed winding. A triangle without area gives NaN here and
            // fails as well.
            var face = Vector3.Normalize(Mesh.FaceNormal(p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]));
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[idx[t + k]]) > 0.2f, $"{shape}: triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_built_in_meshes_are_watertight_with_fronts_outside(PrimitiveShape shape)
    {
        var m = Mesh.Of(shape);
        AssertClosedAndConsistent(m);
        var p = m.Positions;
        var idx = m.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // These shapes are convex and surround the origin, so the direction to a triangle's
            // centre serves as outward. Unlike the total volume, this finds a single flipped
            // triangle.
            var centroid = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(Mesh.FaceNormal(p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]), centroid) > 0f,
                $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 0.01f)]
    [InlineData(PrimitiveShape.Sphere, MathF.PI / 6f, 0.05f)]   // polygonal, a little under
    [InlineData(PrimitiveShape.Cylinder, MathF.PI / 4f, 0.02f)]
    [InlineData(PrimitiveShape.Cone, MathF.PI / 12f, 0.02f)]
    public void Closed_built_in_meshes_enclose_their_volume(PrimitiveShape shape, float volume, float tolerance)
    {
        // The shapes have diameter and height 1, so the cylinder holds π / 4 and the cone a third
        // of it. Flat facets inside a curve can only lose volume, so the upper limit leaves room
        // for rounding alone.
        Assert.InRange(SignedVolume(Mesh.Of(shape)), volume * (1 - tolerance), volume * (1 + 1e-4f));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Plane, -5f, 0f, -5f, 5f, 0f, 5f)]
    [InlineData(PrimitiveShape.Quad, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void Built_in_meshes_have_their_documented_bounds(PrimitiveShape shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Mesh.Of(shape).Bounds;
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), b.Min) < 1e-3f, $"min {b.Min}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), b.Max) < 1e-3f, $"max {b.Max}");
    }

    [Fact]
    public void Plane_faces_up_and_quad_faces_a_viewer_looking_along_plus_z()
    {
        foreach (var n in Mesh.Plane.Normals) Assert.Equal(Vector3.UnitY, n);
        foreach (var n in Mesh.Quad.Normals) Assert.Equal(-Vector3.UnitZ, n);
        // The picture is upright and unmirrored to that viewer (+x is on their right): top-left is uv (0, 0).
        var q = Mesh.Quad;
        // Position (−0.5, 0.5) maps to uv (0, 0) and (0.5, −0.5) to (1, 1), so v grows downward.
        for (var i = 0; i < q.VertexCount; i++)
            Assert.Equal(new Vector2(q.Positions[i].X + 0.5f, 0.5f - q.Positions[i].Y), q.Uvs[i]);
    }

    [Fact]
    public void Shared_meshes_refuse_changes_and_own_meshes_count_versions()
    {
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetColours(null));
        var m = new MeshBuilder().ToMesh();
        // Only growth is checked, not the step, so a change may raise the version by more than
        // one.
        var before = m.Version;
        m.SetGeometry([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [default, default, default], [0, 1, 2]);
        Assert.True(m.Version > before);
        // The three rejected calls are an index 1 with a single vertex, a position without a
        // normal, and two colours for a mesh given three vertices.
        Assert.Throws<ArgumentException>(() => m.SetGeometry([Vector3.Zero], [Vector3.UnitZ], [default], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => m.SetGeometry([Vector3.Zero], [], [default], []));
        Assert.Throws<ArgumentException>(() => m.SetColours([Colour.White, Colour.White]));
    }

    [Fact]
    public void Heightfield_follows_the_height_function_slopes_and_colours_by_height()
    {
        var sand = new Colour(0.9f, 0.8f, 0.5f);
        var grass = new Colour(0.2f, 0.6f, 0.2f);
        var b = new MeshBuilder();
        // The height runs from −5 to 5 across x while the ramp covers only 0 to 4, so both clamped
        // ends and the blend between them are exercised.
        b.AddHeightfield(20f, 10f, 20, 10, static (x, _) => 0.5f * x, MeshBuilder.ColourRamp((0f, sand), (4f, grass)));
        var m = b.ToMesh("terrain");

        // A grid of 20 by 10 cells has one more vertex than cells in each direction, 21 × 11 =
        // 231, and two triangles per cell, 400.
        Assert.Equal(21 * 11, m.VertexCount);
        Assert.Equal(20 * 10 * 2, m.TriangleCount);
        Assert.True(m.HasColours);
        // For y = 0.5x the normal is (−0.5, 1, 0) before normalising, the same at every vertex,
        // including those on the border.
        var slopeNormal = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
        for (var i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            Assert.Equal(0.5f * p.X, p.Y, 4);
            Assert.True(Vector3.Distance(slopeNormal, m.Normals[i]) < 1e-4f);
            var expected = p.Y <= 0 ? sand : p.Y >= 4 ? grass : Colour.Lerp(sand, grass, p.Y / 4f);
            Assert.Equal(expected.G, m.Colours[i].G, 4);
        }
        var idx = m.Indices;
        for (var t = 0; t < idx.Length; t += 3)
            Assert.True(Vector3.Dot(Mesh.FaceNormal(m.Positions[idx[t]], m.Positions[idx[t + 1]], m.Positions[idx[t + 2]]), slopeNormal) > 0);
        // The field is centred on the origin: a width of 20 starts at x = −10 and a depth of 10
        // ends at z = 5.
        Assert.Equal(-10f, m.Bounds.Min.X, 4);
        Assert.Equal(5f, m.Bounds.Max.Z, 4);
    }

    [Fact]
    public void A_mesh_of_plain_white_vertices_carries_no_colours()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        Assert.False(b.ToMesh().HasColours);
        // The colour applies to what is added afterwards. The builder keeps the white box after
        // the first ToMesh, so the second mesh holds both boxes and needs colours because of the
        // green one.
        b.Colour = grassGreen;
        b.AddBox(Vector3.One * 2, Vector3.One);
        Assert.True(b.ToMesh().HasColours);
    }

    private static readonly Colour grassGreen = new(0.2f, 0.6f, 0.2f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Extruding_a_concave_outline_either_way_round_gives_a_closed_outward_prism(bool clockwise)
    {
        // An L of area 3 (three unit squares), raised 2 high: volume 6.
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        // Reversing the outline flips the winding of every face derived from it. The builder must
        // detect this, otherwise the volume would come out as −6.
        if (clockwise) Array.Reverse(outline);
        var b = new MeshBuilder();
        b.AddExtrusion(outline, 0f, 2f);
        var m = b.ToMesh("L");
        AssertClosedAndConsistent(m);
        Assert.Equal(6f, SignedVolume(m), 3);
    }

    [Fact]
    public void Lathe_of_a_vase_profile_is_closed_and_outward()
    {
        var b = new MeshBuilder();
        // Both ends of the profile stop away from the axis, at 0.3 and 0.25, so the edge check
        // passes only if they are capped. The volume limit of 0.2 is a loose floor that mainly
        // proves the sign.
        b.AddLathe([new(0.3f, 0f), new(0.5f, 0.4f), new(0.2f, 1f), new(0.25f, 1.2f)], 16, new Vector3(3, 0, 0));
        var m = b.ToMesh("vase");
        AssertClosedAndConsistent(m);
        Assert.True(SignedVolume(m) > 0.2f);
    }

    [Fact]
    public void Copying_a_mesh_through_a_mirror_keeps_its_fronts_outside()
    {
        var b = new MeshBuilder();
        // A negative scale on one axis mirrors the cone and would turn its triangles inside out,
        // so AddMesh has to reverse their corner order. The volume then grows by the size of the
        // factor, 2, and stays positive.
        b.AddMesh(Mesh.Cone, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(0, 0, 5), tint: grassGreen);
        var m = b.ToMesh("mirrored cone");
        AssertClosedAndConsistent(m);
        Assert.Equal(2f * SignedVolume(Mesh.Cone), SignedVolume(m), 3);
        Assert.All(m.Colours.ToArray(), c => Assert.Equal(grassGreen, c));
        // Normals are carried too: the copied base still faces down.
        Assert.Contains(m.Normals.ToArray(), n => Vector3.Distance(n, -Vector3.UnitY) < 1e-4f);
    }

    [Fact]
    public void Recalculated_normals_of_a_welded_surface_point_out()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 1f, 12, 8);
        var m = b.ToMesh("ball");
        m.RecalculateNormals();
        // On a unit sphere around the origin the true normal at a vertex is its position. The
        // limit of 0.9 allows about 26° for the coarse 12 by 8 division.
        for (var i = 0; i < m.VertexCount; i++)
            if (MathF.Abs(m.Positions[i].Y) < 0.99f) // the poles are split across seam copies
                Assert.True(Vector3.Dot(m.Normals[i], Vector3.Normalize(m.Positions[i])) > 0.9f);
    }
}
