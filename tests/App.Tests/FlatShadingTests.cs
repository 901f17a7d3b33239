/*
 * Checks that a mesh counts as flat only if each triangle has the same normal at its three
 * corners, both through the static Check and through an instance asked again after the mesh
 * changed.
 */
using System.Numerics;
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Tests;

public sealed class FlatShadingTests
{
    public static TheoryData<string, bool> Meshes => new()
    {
        { "box", true },          // a normal per face
        { "sphere", false },      // smooth: the light turns across each face
        { "one bent corner", false },
        { "shared flat corners", true }, // two triangles of one plane sharing their corners
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Only_meshes_whose_triangles_have_one_normal_at_every_corner_are_flat(string kind, bool flat) =>
        Assert.Equal(flat, FlatShading.Check(Make(kind)));

    [Fact]
    public void A_mesh_given_smooth_normals_is_no_longer_flat()
    {
        var mesh = Make("shared flat corners");
        // One instance answers before and after the change, so a result kept from the first call
        // without noticing the new geometry would fail the last assertion.
        var shading = new FlatShading();
        Assert.True(shading.IsFlat(mesh));
        var p = mesh.Positions.ToArray();
        p[0].Y += 0.5f; // the plane folds: the shared corners get the mean of two faces
        mesh.SetGeometry(p, mesh.Normals.ToArray(), mesh.Uvs.ToArray(), mesh.Indices.ToArray());
        mesh.RecalculateNormals();
        Assert.False(shading.IsFlat(mesh));
    }

    private static Mesh Make(string kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case "box": b.AddBox(Vector3.Zero, Vector3.One); return b.ToMesh(kind);
            case "sphere": return Mesh.Sphere;
        }
        var mesh = new Mesh(kind);
        Vector3[] positions = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        var normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        // Corner 2 belongs to both triangles and its normal leans by only about 0.6 degrees, so a
        // loose comparison would still call this mesh flat.
        if (kind == "one bent corner") normals[2] = Vector3.Normalize(new Vector3(0.01f, 1f, 0f));
        // Both triangles are wound so that their face normal points up, in agreement with the
        // normals given.
        mesh.SetGeometry(positions, normals, new Vector2[4], [0, 2, 1, 0, 3, 2]);
        return mesh;
    }
}
