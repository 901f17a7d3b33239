using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Where our matrices meet raylib's. Views and projections come from <see cref="Camera"/> (left-handed, depth
/// 0 … 1); OpenGL only needs its clip depth in −1 … 1, so one remap of depth is all the handedness there is:
/// x and y on screen, and so the winding of fronts, are the same either way.
/// Matrices here are System.Numerics row-vector matrices; raylib wants them transposed.
/// </summary>
internal static class ViewMath
{
    // z' = 2z − w: depth 0 … 1 to OpenGL's −1 … 1.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>A <see cref="Camera"/> projection as OpenGL wants it.</summary>
    public static Matrix4x4 ForGl(in Matrix4x4 projection) => projection * DepthToGl;

    public static Matrix4x4 ForRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The near and far clip distances of a <see cref="Camera"/> perspective projection.</summary>
    public static (float Near, float Far) ClipPlanes(in Matrix4x4 projection)
    {
        // depth = range − near·range / z with range = far / (far − near).
        var range = projection.M33;
        var near = -projection.M43 / range;
        return (near, range * near / (range - 1f));
    }

    /// <summary>The same projection (off-axis or not) with its far plane moved to <paramref name="far"/>.</summary>
    public static Matrix4x4 WithFar(in Matrix4x4 projection, float far)
    {
        var (near, _) = ClipPlanes(projection);
        var range = far / (far - near);
        var p = projection;
        p.M33 = range;
        p.M43 = -near * range;
        return p;
    }

    /// <summary>The viewer's position, right and up in the world, read from a view matrix.</summary>
    public static (Vector3 Position, Vector3 Right, Vector3 Up) Pose(in Matrix4x4 view)
    {
        var position = Matrix4x4.Invert(view, out var inverse) ? inverse.Translation : Vector3.Zero;
        return (position, Vector3.Normalize(new Vector3(view.M11, view.M21, view.M31)), Vector3.Normalize(new Vector3(view.M12, view.M22, view.M32)));
    }
}
