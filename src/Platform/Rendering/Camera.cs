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
        // Indexed, not foreach: this runs every frame and must not allocate an enumerator.
        var all = world.Query<Camera>();
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && all[i].Owner.Tag == MainTag) return all[i];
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
    public Matrix4x4 ViewMatrix => ViewMatrixAt(Transform.Position, Transform.Rotation);

    /// <summary>World to the space of a viewer at this pose (an eye beside the camera, say).</summary>
    public static Matrix4x4 ViewMatrixAt(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    /// <summary>
    /// Camera space to clip space for this camera's field of view and clip planes (row vectors, left-handed):
    /// after the divide by w, x and y run −1 … 1 (y up) and depth 0 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var up = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var right = up * (aspect > 0f ? aspect : 1f);
        return OffAxisProjectionMatrix(-right, right, -up, up);
    }

    /// <summary>
    /// A frustum that need not be centred on the view axis (a stereo eye's), given by the tangents of its
    /// edges' angles from the axis: left and down are negative for an ordinary frustum. Same conventions
    /// and clip planes as <see cref="ProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 OffAxisProjectionMatrix(float left, float right, float down, float up) =>
        Frustum(left, right, down, up, nearClip, farClip);

    /// <inheritdoc cref="OffAxisProjectionMatrix"/>
    public static Matrix4x4 Frustum(float left, float right, float down, float up, float near, float far)
    {
        var w = right - left;
        var h = up - down;
        if (MathF.Abs(w) < 1e-6f) w = 1e-6f;
        if (MathF.Abs(h) < 1e-6f) h = 1e-6f;
        var range = far / (far - near);
        return new Matrix4x4(
            2f / w, 0, 0, 0,
            0, 2f / h, 0, 0,
            -(right + left) / w, -(up + down) / h, range, 1,
            0, 0, -near * range, 0);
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
