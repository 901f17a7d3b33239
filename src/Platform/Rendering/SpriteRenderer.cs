using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>How a sprite renderer turns toward the camera.</summary>
public enum Billboard
{
    /// <summary>Keeps its object's rotation; its picture faces the object's −z.</summary>
    None,
    /// <summary>Always parallel to the screen.</summary>
    FaceCamera,
    /// <summary>Turns about the world vertical only, staying upright (trees, signs).</summary>
    Upright,
}

/// <summary>
/// Draws a sprite in the world as a flat picture, from both sides. Its size in local units is the sprite's
/// pixels divided by its pixels per unit, then scaled by the object.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Colour colour = Colour.White;
    public bool flipX;
    public bool flipY;
    public Billboard billboard = Billboard.None;

    /// <summary>The point of the picture at the object's position: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Among sprites at the same depth, the higher order is drawn later (on top).</summary>
    public int sortingOrder;

    public bool IsShown => IsActiveAndEnabled && sprite is not null && colour.A > 0f;

    /// <summary>Width and height in local units.</summary>
    public Vector2 LocalSize => sprite is null || sprite.PixelsPerUnit <= 0
        ? Vector2.Zero
        : new Vector2(sprite.Width, sprite.Height) / sprite.PixelsPerUnit;

    /// <summary>
    /// The world rotation to draw with: the object's own, or turned toward the camera as
    /// <see cref="billboard"/> asks (the picture's front, −z, toward the camera).
    /// </summary>
    public Quaternion DrawRotation(Camera? camera)
    {
        if (camera is null || billboard == Billboard.None) return Transform.Rotation;
        if (billboard == Billboard.FaceCamera) return camera.Transform.Rotation;
        var f = camera.Transform.Forward;
        f.Y = 0;
        if (f.LengthSquared() < 1e-10f)
        {
            // Looking straight up or down: the screen's up gives the heading.
            f = camera.Transform.Up;
            f.Y = 0;
        }
        return f.LengthSquared() < 1e-10f ? Quaternion.Identity : MathX.LookRotation(f);
    }

    /// <summary>
    /// The matrix that carries the unit quad (x, y in −0.5 … 0.5 at z 0, facing −z) to this sprite in the
    /// world: size, pivot, the object's scale, the draw rotation and position.
    /// </summary>
    public Matrix4x4 DrawMatrix(Camera? camera)
    {
        var size = LocalSize;
        var pivotShift = new Vector3(0.5f - pivot.X, 0.5f - pivot.Y, 0f);
        return Matrix4x4.CreateTranslation(pivotShift)
            * Matrix4x4.CreateScale(new Vector3(size, 1f) * Transform.LossyScale)
            * Matrix4x4.CreateFromQuaternion(DrawRotation(camera))
            * Matrix4x4.CreateTranslation(Transform.Position);
    }

    /// <summary>Texture coordinates of the picture's top-left and bottom-right corners, flips applied.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) UvRect =>
        (new Vector2(flipX ? 1 : 0, flipY ? 1 : 0), new Vector2(flipX ? 0 : 1, flipY ? 0 : 1));
}
