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
