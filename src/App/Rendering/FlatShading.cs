using System.Numerics;
using System.Runtime.CompilerServices;
using PlatformMesh = DorvaneTour.Platform.Mesh;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Which meshes are flat-shaded: every triangle has one normal at all three corners. Light worked out at the
/// corners is then the light of every pixel between them, so the per-vertex program draws such a mesh as the
/// per-pixel one does, for less work per pixel. Worked out once per mesh version.
/// </summary>
internal sealed class FlatShading
{
    private sealed class Entry
    {
        public int Version = -1;
        public bool Flat;
    }

    private readonly ConditionalWeakTable<PlatformMesh, Entry> _entries = new();

    public bool IsFlat(PlatformMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries.AddOrUpdate(mesh, e);
        }
        if (e.Version != mesh.Version)
        {
            e.Flat = Check(mesh);
            e.Version = mesh.Version;
        }
        return e.Flat;
    }

    /// <summary>True when no triangle's corners differ in their normal (exactly: a near miss still shades differently).</summary>
    public static bool Check(PlatformMesh mesh)
    {
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var n = normals[indices[i]];
            if (normals[indices[i + 1]] != n || normals[indices[i + 2]] != n) return false;
        }
        return true;
    }
}
