using PlatformMesh = DorvaneTour.Platform.Mesh;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Which meshes are flat-shaded: every triangle has one normal at all three corners. Light worked out at the
/// corners is then the light of every pixel between them, so the per-vertex program draws such a mesh as the
/// per-pixel one does, for less work per pixel. Worked out once per mesh version.
/// </summary>
internal sealed class FlatShading
{
    private readonly VersionedCache<PlatformMesh, bool> _flat = new(static m => m.Version, Check);

    public bool IsFlat(PlatformMesh mesh) => _flat.Of(mesh);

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
