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

    /// <summary>
    /// The six planes of a view's frustum from its view × projection (row vectors, depth 0 … 1), each as
    /// (normal, distance) with the inside where dot(normal, p) + distance ≥ 0.
    /// </summary>
    public static void FrustumPlanes(in Matrix4x4 viewProjection, Span<Vector4> planes)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c3;
        planes[5] = c4 - c3;
    }

    /// <summary>Whether a world box lies wholly outside one of the planes (and so out of view).</summary>
    public static bool IsOutside(ReadOnlySpan<Vector4> planes, in AxisBox box)
    {
        foreach (var p in planes)
        {
            // The box's corner farthest along the plane's normal.
            var far = new Vector3(p.X >= 0 ? box.Max.X : box.Min.X, p.Y >= 0 ? box.Max.Y : box.Min.Y, p.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (p.X * far.X + p.Y * far.Y + p.Z * far.Z + p.W < 0) return true;
        }
        return false;
    }

    /// <summary>The distance from a point to a box (0 inside it).</summary>
    public static float Distance(Vector3 point, in AxisBox box) =>
        Vector3.Distance(point, Vector3.Clamp(point, box.Min, box.Max));
}
