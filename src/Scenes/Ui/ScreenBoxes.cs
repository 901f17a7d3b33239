using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Ui;

/// <summary>Where things are drawn in the window: a collider's bounds or an interface rectangle, as a screen box.</summary>
public static class ScreenBoxes
{
    /// <summary>The box a collider's bounds cover, in window pixels; null when any of it is behind the camera.</summary>
    public static InterfaceRect? OfCollider(Collider collider, Camera camera)
    {
        var b = collider.WorldBounds;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var k = 0; k < 8; k++)
            corners[k] = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
        return Project(corners, camera);
    }

    /// <summary>
    /// The box an interface rectangle covers, in window pixels: a screen overlay's own rectangle, or a world
    /// canvas's rectangle as the camera sees it (null when any of it is behind the camera, or no camera).
    /// </summary>
    public static InterfaceRect? OfRect(RectTransform rect, Camera? camera)
    {
        if (rect.Canvas is not { } canvas) return null;
        if (canvas.IsOverlay) return rect.GetScreenRect();
        if (camera is null) return null;
        var r = rect.GetCanvasRect();
        var m = canvas.CanvasToWorld;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var k = 0; k < 4; k++)
            corners[k] = Vector3.Transform(new Vector3((k & 1) == 0 ? r.X : r.X + r.Width, (k & 2) == 0 ? r.Y : r.Y + r.Height, 0f), m);
        return Project(corners, camera);
    }

    /// <summary>The area two boxes share, in square pixels.</summary>
    public static float Overlap(InterfaceRect a, InterfaceRect b) =>
        Math.Max(0f, Math.Min(a.Max.X, b.Max.X) - Math.Max(a.X, b.X)) * Math.Max(0f, Math.Min(a.Max.Y, b.Max.Y) - Math.Max(a.Y, b.Y));

    private static InterfaceRect? Project(ReadOnlySpan<Vector3> corners, Camera camera)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in corners)
        {
            if (camera.WorldToScreenPoint(corner) is not { } p || p.Z <= 0f) return null;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return new InterfaceRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
