/*
 * Checks the view matrix maths used for culling and depth, and the cutting of large meshes into
 * pieces. The view tests start from a camera with a known pose and compare what ViewMath derives
 * from its matrices with values that can be worked out by hand. The mesh tests build a strip whose
 * triangles are known, split it with MeshChunks and compare the pieces with the source. Tests
 * share no state: the static helpers build new data on each call.
 */
using System.Numerics;
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Tests;

public sealed class ViewMathTests
{
    /// <summary>
    /// The side extents act as slopes: at depth z the view reaches x = ±z and y = ±z/2. The
    /// expected culling results below rest on this.
    /// </summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) LookingAlongZ(float near = 0.1f, float far = 100f) =>
        (Camera.ViewMatrixAt(Vector3.Zero, Quaternion.Identity), Camera.Frustum(-1f, 1f, -0.5f, 0.5f, near, far));

    /// <summary>
    /// Each box is 4 units wide around its centre. At (10, 0, 10) it spans 8 to 12 in both x and z,
    /// so the edge x = z runs through it. At (30, 0, 10) it starts at x = 28, while the view
    /// reaches only 12 at its far side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, false)]      // straight ahead
    [InlineData(0f, 0f, -10f, true)]      // behind
    [InlineData(30f, 0f, 10f, true)]      // far off to the right
    [InlineData(10f, 0f, 10f, false)]     // across the right edge
    [InlineData(0f, 0f, 150f, true)]      // past the far plane
    [InlineData(0f, 20f, 10f, true)]      // above
    public void A_box_out_of_view_is_culled_and_one_touching_the_view_is_not(float x, float y, float z, bool outside)
    {
        var (view, projection) = LookingAlongZ();
        Span<Vector4> planes = stackalloc Vector4[6];
        // Vectors are rows here, so the view has to come first in the product.
        ViewMath.FrustumPlanes(view * projection, planes);
        var box = new AxisBox(new Vector3(x - 2, y - 2, z - 2), new Vector3(x + 2, y + 2, z + 2));
        Assert.Equal(outside, ViewMath.IsOutside(planes, box));
    }

    [Theory]
    [InlineData(0.1f, 100f, 60f)]
    [InlineData(0.3f, 400f, 240f)]
    public void The_far_plane_moves_and_the_near_plane_and_the_sides_stay(float near, float far, float shorter)
    {
        var (_, projection) = LookingAlongZ(near, far);
        Assert.Equal(near, ViewMath.ClipPlanes(projection).Near, 4);
        Assert.Equal(far, ViewMath.ClipPlanes(projection).Far, 1);
        var moved = ViewMath.WithFar(projection, shorter);
        // Depth is z after the divide by w, so 0 means on the near plane and 1 on the far plane.
        float Depth(Matrix4x4 p, float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
        Assert.Equal(1f, Depth(moved, shorter), 4);
        Assert.Equal(0f, Depth(moved, near), 4);
        // These entries scale x and y and shift x with depth, so a change in them would move the
        // sides of the view.
        Assert.Equal((projection.M11, projection.M22, projection.M31), (moved.M11, moved.M22, moved.M31));
    }

    [Fact]
    public void Opengl_depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far()
    {
        var (_, projection) = LookingAlongZ(0.5f, 50f);
        var gl = ViewMath.ForGl(projection);
        // The point lies off the axis, so the depth has to come out right whatever x and y are.
        float Depth(float z) { var c = Vector4.Transform(new Vector4(0.3f, -0.2f, z, 1), gl); return c.Z / c.W; }
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(50f), 3);
    }

    [Fact]
    public void The_pose_read_from_a_view_is_the_viewer_s()
    {
        var rotation = MathX.Euler(10f, 35f, 0f);
        // A view matrix takes world space to the viewer's space, so Pose has to invert it to give
        // back the position and the turned X and Y axes in world space.
        var (position, right, up) = ViewMath.Pose(Camera.ViewMatrixAt(new Vector3(3, 4, 5), rotation));
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, rotation), right) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, rotation), up) < 1e-4f);
    }
}

public sealed class MeshChunksTests
{
    /// <summary>A strip of quads along x, each with its own colour, so every triangle can be recognised.</summary>
    private static Mesh Strip(int quads)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i < quads; i++)
        {
            var b = positions.Count;
            positions.AddRange([new(i, 0, 0), new(i + 1, 0, 0), new(i + 1, 0, 1), new(i, 0, 1)]);
            // Both triangles are wound so that their cross product points along +Y, like the
            // normals. Quads share no vertices, so quad i starts at index 4i.
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        var n = positions.Count;
        // Red follows the vertex number and green the quad number: vertex 9 is in quad 2 and gets
        // 2/7 and 2/11.
        var colours = Enumerable.Range(0, n).Select(i => new Colour(i % 7 / 7f, i / 4 % 11 / 11f, 0.5f)).ToArray();
        var mesh = new Mesh("strip");
        mesh.SetGeometry(positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, n).ToArray(),
            positions.Select(p => new Vector2(p.X, p.Z)).ToArray(), indices.ToArray(), colours);
        return mesh;
    }

    /// <summary>
    /// Follows the indices to the corner positions, so meshes that number their vertices
    /// differently can still be compared. The colour is that of the first corner.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3, Colour)> Triangles(Mesh m)
    {
        for (var t = 0; t < m.TriangleCount; t++)
        {
            int a = m.Indices[t * 3], b = m.Indices[t * 3 + 1], c = m.Indices[t * 3 + 2];
            yield return (m.Positions[a], m.Positions[b], m.Positions[c], m.Colours[a]);
        }
    }

    [Fact]
    public void A_small_mesh_is_its_own_single_piece()
    {
        // 20 triangles fit in one piece, so Split hands back the same instance and not a copy.
        var mesh = Strip(10);
        var piece = Assert.Single(MeshChunks.Split(mesh));
        Assert.Same(mesh, piece.Mesh);
    }

    /// <summary>
    /// A quad gives two triangles and four vertices, so 2049 quads make 4098 triangles and 8196
    /// vertices.
    /// </summary>
    [Theory]
    [InlineData(2049)]     // just over one piece
    [InlineData(40000)]    // 160,000 vertices: far past 16-bit indices
    public void A_large_mesh_is_cut_into_indexable_pieces_that_hold_every_triangle_once_with_its_corners_and_winding(int quads)
    {
        var mesh = Strip(quads);
        var pieces = MeshChunks.Split(mesh);

        Assert.True(pieces.Length >= 2);
        Assert.All(pieces, p =>
        {
            Assert.InRange(p.Mesh.TriangleCount, 1, MeshChunks.MaxTriangles);
            Assert.True(p.Mesh.VertexCount <= ushort.MaxValue);
            Assert.Equal(p.Mesh.Bounds, p.Bounds);
        });
        // The order of triangles may change in the split, so both lists are sorted by their
        // corners; y is 0 throughout and can be left out. The key keeps the corners in sequence,
        // so a flipped triangle shows as a difference.
        static (float, float, float, float, float, float) Key((Vector3 A, Vector3 B, Vector3 C, Colour) t) => (t.A.X, t.A.Z, t.B.X, t.B.Z, t.C.X, t.C.Z);
        var original = Triangles(mesh).OrderBy(Key).ToList();
        var cut = pieces.SelectMany(p => Triangles(p.Mesh)).OrderBy(Key).ToList();
        Assert.Equal(original, cut);
        // Compact pieces: a strip cut in two halves lies on either side of its middle.
        Assert.True(pieces.Max(p => p.Bounds.Size.X) <= quads / 2 + 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pieces_of_a_mesh_are_kept_on_the_card_exactly_when_the_mesh_is(bool keep)
    {
        // 10,000 triangles need several pieces, so the flag has to be carried over to newly made
        // meshes. It is set before the split.
        var mesh = Strip(5000);
        mesh.KeepResident = keep;
        Assert.All(MeshChunks.Split(mesh), p => Assert.Equal(keep, p.Mesh.KeepResident));
    }
}
