using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Tests;

/// <summary>Where interface elements are drawn in the window, screen overlays and world canvases alike.</summary>
internal static class ScreenRects
{
    /// <summary>
    /// The window rectangle an element covers: an overlay element's own, a world element's corners seen by
    /// <paramref name="camera"/>; null when part of it is behind the camera or all of it outside the window.
    /// </summary>
    public static InterfaceRect? Of(World world, SceneObject element, Camera camera)
    {
        var rt = element.GetComponent<RectTransform>();
        if (rt?.Canvas is not { } canvas) return null;
        if (canvas.IsOverlay) return rt.GetScreenRect();
        var r = rt.GetCanvasRect();
        var toWorld = canvas.CanvasToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { r.Min, r.Max, new Vector2(r.X, r.Max.Y), new Vector2(r.Max.X, r.Y) })
        {
            if (camera.WorldToScreenPoint(Vector3.Transform(new Vector3(corner, 0f), toWorld)) is not { } p) return null;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        if (max.X < 0 || max.Y < 0 || min.X > world.Screen.Width || min.Y > world.Screen.Height) return null;
        return new InterfaceRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>How much two rectangles share, as a rectangle; null when they only touch or are apart.</summary>
    public static InterfaceRect? Shared(InterfaceRect a, InterfaceRect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return max.X - min.X > 1f && max.Y - min.Y > 1f ? new InterfaceRect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }
}
