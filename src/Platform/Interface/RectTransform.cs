using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>An axis-aligned rectangle in canvas pixels (origin top left, y down).</summary>
public readonly record struct InterfaceRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>Inside or on the edge; a mirrored rectangle (negative size) counts by its extent.</summary>
    public bool Contains(Vector2 p)
    {
        var x0 = MathF.Min(X, X + Width);
        var x1 = MathF.Max(X, X + Width);
        var y0 = MathF.Min(Y, Y + Height);
        var y1 = MathF.Max(Y, Y + Height);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    }

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}

/// <summary>
/// Where an element sits in its canvas: an element's local space mapped into canvas pixels. Origin is
/// where the element's top-left corner lands; scale is the product of the scales down the tree.
/// </summary>
internal readonly record struct InterfaceFrame(Vector2 Origin, Vector2 Scale, Vector2 Size)
{
    public InterfaceRect Rect => new(Origin.X, Origin.Y, Size.X * Scale.X, Size.Y * Scale.Y);

    public Vector2 ToCanvas(Vector2 local) => Origin + local * Scale;

    /// <summary>The frame of a child laid out by its rectangle transform (null: it covers its parent).</summary>
    public InterfaceFrame Child(RectTransform? rt)
    {
        if (rt is null) return this;
        var anchorMin = rt.anchorMin * Size;
        var anchorMax = rt.anchorMax * Size;
        var size = anchorMax - anchorMin + rt.size;
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, rt.pivot) + rt.anchoredPosition;
        var s = rt.LocalScale;
        var topLeft = pivotPoint - rt.pivot * size * s;
        return new InterfaceFrame(Origin + topLeft * Scale, Scale * s, size);
    }
}

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle. Canvas pixels run right and down
/// from the top-left corner, so an anchor of (0, 0) is the parent's top-left and (1, 1) its bottom-right;
/// a positive anchored position moves the element right and down. The element's size is its anchors' span
/// plus <see cref="size"/> (the whole size when the two anchors meet). Scaling uses the object's local
/// scale (x and y), about the pivot, so the scale can be animated like any object's.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100f, 100f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>The x and y of the object's local scale.</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set { var s = Transform.LocalScale; Transform.LocalScale = new Vector3(value.X, value.Y, s.Z); }
    }

    /// <summary>Anchors at one point of the parent: the usual fixed-size element.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 elementSize, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        size = elementSize;
        pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>Stretches over the whole parent, inset by the margins (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        size = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>The outermost canvas this element belongs to, or null when it is on none.</summary>
    public Canvas? Canvas => InterfaceTree.RootCanvasOf(Owner);

    /// <summary>The element's own rectangle, before any scaling, with its top-left at (0, 0).</summary>
    public Vector2 RectSize => InterfaceTree.FrameOf(Owner, false).Size;

    /// <summary>The element's rectangle in canvas pixels (reference pixels for a screen overlay), scales applied.</summary>
    public InterfaceRect GetCanvasRect() => InterfaceTree.FrameOf(Owner, false).Rect;

    /// <summary>For a screen overlay: the rectangle in window pixels. For a world canvas: the canvas rectangle.</summary>
    public InterfaceRect GetScreenRect() => InterfaceTree.FrameOf(Owner, true).Rect;

    /// <summary>
    /// Whether a window pixel lies inside the element. On a world canvas the pixel is seen through the
    /// camera (the main camera when none is given); on a screen overlay no camera is needed.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera = null) =>
        TryGetCanvasPoint(screenPoint, camera, out var p) && GetCanvasRect().Contains(p);

    /// <summary>Whether a ray passes through the element (from its front side).</summary>
    public bool ContainsRay(Ray ray) => TryGetCanvasPoint(ray, out var p) && GetCanvasRect().Contains(p);

    /// <summary>
    /// Whether the pointer of an event is inside: on a world canvas along the event's ray, else at its screen
    /// position (through the camera that registered the press).
    /// </summary>
    public bool ContainsPointer(PointerEvent e)
    {
        if (Canvas is { IsOverlay: false } && e.WorldRay is { } ray) return ContainsRay(ray);
        return ContainsScreenPoint(e.Position, e.PressCamera ?? e.Camera);
    }

    /// <summary>The canvas pixel under a window pixel; false when the canvas is hidden or the view misses it.</summary>
    public bool TryGetCanvasPoint(Vector2 screenPoint, Camera? camera, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var canvas = Canvas;
        return canvas is not null && canvas.TryScreenToCanvas(screenPoint, camera, out canvasPoint);
    }

    public bool TryGetCanvasPoint(Ray ray, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var canvas = Canvas;
        return canvas is not null && canvas.TryRayToCanvas(ray, out canvasPoint, out _);
    }

    /// <summary>Where a pointer event is on this element's rectangle: (0, 0) top left, (1, 1) bottom right.</summary>
    public bool TryGetNormalisedPoint(PointerEvent e, out Vector2 normalised)
    {
        normalised = default;
        var ok = Canvas is { IsOverlay: false } && e.WorldRay is { } ray
            ? TryGetCanvasPoint(ray, out var p)
            : TryGetCanvasPoint(e.Position, e.PressCamera ?? e.Camera, out p);
        if (!ok) return false;
        var r = GetCanvasRect();
        normalised = new Vector2(r.Width == 0 ? 0 : (p.X - r.X) / r.Width, r.Height == 0 ? 0 : (p.Y - r.Y) / r.Height);
        return true;
    }
}
