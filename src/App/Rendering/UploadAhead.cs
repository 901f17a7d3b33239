using System.Collections.Concurrent;
using DorvaneTour.Platform;
using PlatformMesh = DorvaneTour.Platform.Mesh;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Meshes of a scene still to come, sent to the graphics card a few pieces per frame while the current scene
/// plays, so that the first frame after the change only draws them. Only meshes kept resident are taken: any
/// other could age out of the cache again before the scene that shows it arrives.
/// </summary>
internal sealed class UploadAhead
{
    /// <summary>Drawing pieces sent per frame: a frame's worth of work stays small against the frame.</summary>
    public const int PiecesPerFrame = 4;

    private readonly ConcurrentQueue<PlatformMesh> _meshes = new();
    private readonly Queue<PlatformMesh> _pieces = new();
    private readonly HashSet<PlatformMesh> _seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes the coming scene shows; any thread may add them.</summary>
    public void Add(IEnumerable<PlatformMesh> meshes)
    {
        foreach (var m in meshes) if (m.KeepResident) _meshes.Enqueue(m);
    }

    /// <summary>Pieces waiting (of the meshes taken so far).</summary>
    public int Waiting => _pieces.Count;

    /// <summary>On the graphics thread: hands up to <paramref name="pieces"/> drawing pieces to <paramref name="upload"/>; how many it handed.</summary>
    public int Step(Action<PlatformMesh> upload, int pieces = PiecesPerFrame)
    {
        while (_pieces.Count < pieces && _meshes.TryDequeue(out var mesh))
            if (_seen.Add(mesh))
                foreach (var chunk in MeshChunks.Of(mesh)) _pieces.Enqueue(chunk.Mesh);
        var sent = 0;
        while (sent < pieces && _pieces.TryDequeue(out var piece))
        {
            upload(piece);
            sent++;
        }
        return sent;
    }
}
