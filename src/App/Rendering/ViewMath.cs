using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// The one place where our left-handed world meets OpenGL's right-handed eye space: the view matrix
/// mirrors z. What the viewer sees is unchanged, so fronts wound counter-clockwise on screen stay fronts.
/// Matrices here are System.Numerics row-vector matrices; raylib wants them transposed.
/// </summary>
internal static class ViewMath
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World → OpenGL eye space (looking down −z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) * MirrorZ;

    /// <summary>An OpenGL perspective projection (clip z in −1 … 1).</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 ForRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The sky colour at an elevation (sine of the angle above the horizon).</summary>
    public static Colour SkyAt(SceneEnvironment env, float elevation)
    {
        var t = MathF.Sqrt(Math.Clamp(elevation, 0f, 1f));
        return Colour.Lerp(env.skyHorizonColour, env.skyTopColour, t);
    }
}
