using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// A perspective camera at its object's pose, looking along its forward (+z). The main camera is the
/// first enabled camera on an active object whose object carries the tag "MainCamera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 1000f;

    public static Camera? Main(World world)
    {
        foreach (var c in world.Query<Camera>())
            if (c.IsActiveAndEnabled && c.Owner.Tag == MainTag) return c;
        return null;
    }

    /// <summary>A ray from the camera through a window pixel (origin top left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var screen = World.Screen;
        var ndcX = 2f * pixel.X / Math.Max(1, screen.Width) - 1f;
        var ndcY = 1f - 2f * pixel.Y / Math.Max(1, screen.Height);
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tanHalf * screen.Aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>World to camera space (x right, y up, z forward); the object's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space for this camera's field of view and clip planes (row vectors, left-handed):
    /// after the divide by w, x and y run −1 … 1 (y up) and depth 0 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var ys = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        var xs = ys / (aspect > 0f ? aspect : 1f);
        var range = farClip / (farClip - nearClip);
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, range, 1,
            0, 0, -nearClip * range, 0);
    }

    /// <summary>The window pixel of a world point, with its depth along the view; null behind the camera.</summary>
    public Vector3? WorldToScreenPoint(Vector3 point)
    {
        var local = Vector3.Transform(point - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (local.Z <= 1e-5f) return null;
        var screen = World.Screen;
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var ndcX = local.X / (local.Z * tanHalf * screen.Aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, local.Z);
    }
}
