using System.Numerics;
using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Tests;

public class UploadAheadTests
{
    private static Mesh Strip(string name, int triangles, bool resident)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < triangles; i++) b.AddTriangle(new Vector3(i, 0, 0), new Vector3(i, 1, 0), new Vector3(i + 1, 0, 0));
        var mesh = b.ToMesh(name);
        mesh.KeepResident = resident;
        return mesh;
    }

    // A place's meshes go to the card a few pieces a frame, as the drawing cuts them; anything not kept resident
    // is left for the frame that shows it, since the cache could free it again meanwhile.
    [Fact]
    public void Resident_meshes_go_up_as_their_drawing_pieces_a_few_a_frame_and_others_not_at_all()
    {
        var large = Strip("terrain", MeshChunks.MaxTriangles * 2 + 10, resident: true);
        var small = Strip("house", 10, resident: true);
        var passing = Strip("arrow", 10, resident: false);
        var ahead = new UploadAhead();
        ahead.Add([large, passing, small, large]);
        var sent = new List<Mesh>();
        var perFrame = new List<int>();

        for (var frame = 0; frame < 5; frame++) perFrame.Add(ahead.Step(sent.Add, pieces: 2));

        Mesh[] pieces = [.. MeshChunks.Of(large).Select(c => c.Mesh), small];
        Assert.True(pieces.Length > 3, "the large mesh is drawn in pieces");
        Assert.Equal(pieces, sent);
        Assert.Equal(Enumerable.Range(0, 5).Select(f => Math.Clamp(pieces.Length - 2 * f, 0, 2)), perFrame);
        Assert.Equal(0, ahead.Waiting);
    }
}
