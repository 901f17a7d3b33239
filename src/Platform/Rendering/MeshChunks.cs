using System.Numerics;
using System.Runtime.CompilerServices;
using PlatformMesh = DorvaneTour.Platform.Mesh;

namespace DorvaneTour.Platform;

/// <summary>A piece of a mesh with its box, both in the mesh's own space.</summary>
public readonly record struct MeshChunk(PlatformMesh Mesh, AxisBox Bounds);

/// <summary>
/// Splits a large mesh into compact pieces of at most <see cref="MaxTriangles"/> triangles, each indexed
/// with 16 bits (well under 65,535 vertices) and each covering a small part of space: pieces can then be
/// drawn nearest first, so the depth test turns away the far ones' hidden pixels before they are shaded,
/// and pieces out of view need not be drawn at all.
/// </summary>
public static class MeshChunks
{
    public const int MaxTriangles = 512;

    private sealed record Cut(int Version, MeshChunk[] Chunks);

    // Kept as long as the mesh lives, so a place's meshes can be cut ahead of the first frame that draws them.
    private static readonly ConditionalWeakTable<PlatformMesh, Cut> Cuts = new();

    /// <summary>
    /// The pieces of a mesh at its current version, cut once and kept while the mesh lives; any thread may ask
    /// (two asking at once may both cut it, and either result serves).
    /// </summary>
    public static MeshChunk[] Of(PlatformMesh mesh)
    {
        var version = mesh.Version;
        if (Cuts.TryGetValue(mesh, out var cut) && cut.Version == version) return cut.Chunks;
        var chunks = Split(mesh);
        Cuts.AddOrUpdate(mesh, new Cut(version, chunks));
        return chunks;
    }

    /// <summary>The mesh itself when it is small enough, else its pieces (every triangle in exactly one).</summary>
    public static MeshChunk[] Split(PlatformMesh mesh)
    {
        if (mesh.TriangleCount <= MaxTriangles) return [new MeshChunk(mesh, mesh.Bounds)];
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        var triangles = new int[mesh.TriangleCount];
        var centres = new Vector3[triangles.Length];
        for (var t = 0; t < triangles.Length; t++)
        {
            triangles[t] = t;
            centres[t] = (positions[indices[t * 3]] + positions[indices[t * 3 + 1]] + positions[indices[t * 3 + 2]]) / 3f;
        }
        var pieces = new List<MeshChunk>();
        var map = new int[mesh.VertexCount];
        Array.Fill(map, -1);
        SplitRange(mesh, triangles, 0, triangles.Length, centres, new float[triangles.Length], map, pieces);
        return pieces.ToArray();
    }

    /// <summary>Halves the range at the median along its longest side until each part is small enough.</summary>
    private static void SplitRange(PlatformMesh mesh, int[] triangles, int from, int to, Vector3[] centres, float[] keys, int[] map,
        List<MeshChunk> pieces)
    {
        if (to - from <= MaxTriangles)
        {
            pieces.Add(Piece(mesh, triangles.AsSpan(from, to - from), map, pieces.Count));
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = from; i < to; i++)
        {
            min = Vector3.Min(min, centres[triangles[i]]);
            max = Vector3.Max(max, centres[triangles[i]]);
        }
        var size = max - min;
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        // Sorted by plain keys: a comparer reading the centres is several times slower on the large meshes.
        for (var i = from; i < to; i++) keys[i] = centres[triangles[i]][axis];
        Array.Sort(keys, triangles, from, to - from);
        var middle = from + (to - from) / 2;
        SplitRange(mesh, triangles, from, middle, centres, keys, map, pieces);
        SplitRange(mesh, triangles, middle, to, centres, keys, map, pieces);
    }

    private static MeshChunk Piece(PlatformMesh mesh, ReadOnlySpan<int> triangles, int[] map, int number)
    {
        var sourceIndices = mesh.Indices;
        var used = new List<int>(triangles.Length * 2);
        var indices = new int[triangles.Length * 3];
        for (var i = 0; i < triangles.Length; i++)
            for (var k = 0; k < 3; k++)
            {
                var v = sourceIndices[triangles[i] * 3 + k];
                if (map[v] < 0)
                {
                    map[v] = used.Count;
                    used.Add(v);
                }
                indices[i * 3 + k] = map[v];
            }
        var n = used.Count;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colours = mesh.HasColours ? new Colour[n] : null;
        for (var i = 0; i < n; i++)
        {
            var v = used[i];
            positions[i] = mesh.Positions[v];
            normals[i] = mesh.Normals[v];
            uvs[i] = mesh.Uvs[v];
            if (colours is not null) colours[i] = mesh.Colours[v];
            map[v] = -1; // ready for the next piece
        }
        var piece = new PlatformMesh($"{mesh.Name} #{number}") { KeepResident = mesh.KeepResident };
        piece.SetGeometry(positions, normals, uvs, indices, colours);
        return new MeshChunk(piece, piece.Bounds);
    }
}
