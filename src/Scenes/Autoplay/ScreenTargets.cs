using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Autoplay;

/// <summary>Something the player can point at: a collider in the world or an interface control.</summary>
public sealed class ScreenTarget
{
    private ScreenTarget(string what, SceneObject owner, Collider? collider, RectTransform? rect)
    {
        What = what;
        Object = owner;
        Collider = collider;
        Rect = rect;
    }

    /// <summary>What the log calls it: "guide", "sign", "arrow", "button Resume" …</summary>
    public string What { get; }
    public SceneObject Object { get; }
    public Collider? Collider { get; }
    public RectTransform? Rect { get; }

    public static ScreenTarget OfCollider(string what, Collider collider) => new(what, collider.Owner, collider, null);

    public static ScreenTarget OfControl(string what, SceneObject control) =>
        new(what, control, null, control.GetComponent<RectTransform>());

    /// <summary>Still there to be pointed at: alive, shown and (a collider) enabled.</summary>
    public bool IsLive =>
        !Object.IsDestroyed && Object.ActiveInHierarchy && (Collider is null || Collider.IsActiveAndEnabled);

    public override string ToString() => What;
}

/// <summary>
/// Where targets are drawn on screen, checked with the same hit rules the pointer routing uses: overlays
/// first, then the nearest of world canvases and colliders along the camera's ray.
/// </summary>
public static class ScreenTargets
{
    /// <summary>The camera the view is seen through: the main camera, else a switched-off one carrying the tag.</summary>
    public static Camera? ViewCamera(World world)
    {
        var main = Camera.Main(world);
        if (main is not null) return main;
        var all = world.Query<Camera>();
        for (var i = 0; i < all.Count; i++)
            if (all[i].Owner.ActiveInHierarchy && all[i].Owner.Tag == Camera.MainTag) return all[i];
        return null;
    }

    /// <summary>The target's middle in the world, for turning towards it; null for a screen overlay control.</summary>
    public static Vector3? WorldCentre(ScreenTarget t)
    {
        if (t.Collider is { } c)
        {
            var b = c.WorldBounds;
            return (b.Min + b.Max) * 0.5f;
        }
        if (t.Rect is { } rt && RootCanvas(t.Object) is { IsOverlay: false } canvas)
        {
            var r = rt.GetCanvasRect();
            return Vector3.Transform(new Vector3(r.Centre, 0f), canvas.CanvasToWorld);
        }
        return null;
    }

    /// <summary>
    /// A window pixel at which a press would reach the target, preferring its middle; false when none of the
    /// points tried reaches it (off screen, behind the camera, covered).
    /// </summary>
    public static bool TryFindPoint(World world, ScreenTarget t, out Vector2 point)
    {
        point = default;
        if (!t.IsLive) return false;
        if (!TryScreenBox(world, t, out var min, out var max, out var centre)) return false;
        var screen = new Vector2(Math.Max(1, world.Screen.Width), Math.Max(1, world.Screen.Height));
        min = Vector2.Clamp(min, Vector2.Zero, screen - Vector2.One);
        max = Vector2.Clamp(max, Vector2.Zero, screen - Vector2.One);
        if (max.X < min.X || max.Y < min.Y) return false;

        if (centre.X >= 0 && centre.Y >= 0 && centre.X < screen.X && centre.Y < screen.Y && Reaches(world, t, centre))
        {
            point = centre;
            return true;
        }
        // A grid over the box, middle rows first: a guide half behind a rock is still clickable on its free half.
        const int n = 7;
        for (var ring = 0; ring <= n / 2; ring++)
            for (var iy = n / 2 - ring; iy <= n / 2 + ring; iy++)
                for (var ix = n / 2 - ring; ix <= n / 2 + ring; ix++)
                {
                    if (Math.Max(Math.Abs(ix - n / 2), Math.Abs(iy - n / 2)) != ring) continue;
                    var p = new Vector2(Lerp(min.X, max.X, (ix + 0.5f) / n), Lerp(min.Y, max.Y, (iy + 0.5f) / n));
                    if (!Reaches(world, t, p)) continue;
                    point = p;
                    return true;
                }
        return false;
    }

    /// <summary>Whether a press at the pixel would land on the target, as the pointer routing would decide it.</summary>
    public static bool Reaches(World world, ScreenTarget t, Vector2 p)
    {
        if (!t.IsLive) return false;
        var graphic = world.Pointer.FindInterfaceTarget(p);
        var overlayHit = graphic is not null && RootCanvas(graphic.Owner) is { IsOverlay: true };
        if (t.Collider is { } collider)
        {
            if (overlayHit) return false;
            var camera = Camera.Main(world);
            if (camera is null) return false;
            var ray = camera.ScreenPointToRay(p);
            if (!world.Physics.Raycast(ray, camera.farClip, out var hit) || hit.Collider != collider) return false;
            // A world panel in front of the collider takes the press.
            return world.Pointer.FindInterfaceTarget(ray, hit.Distance) is null;
        }
        if (graphic is null || !IsAncestorOrSelf(t.Object, graphic.Owner)) return false;
        if (overlayHit) return true;
        var cam = Camera.Main(world);
        if (cam is null || RootCanvas(graphic.Owner) is not { } canvas) return false;
        var r = cam.ScreenPointToRay(p);
        if (!canvas.TryRayToCanvas(r, out _, out var distance)) return false;
        return !(world.Physics.Raycast(r, distance, out var h) && h.Distance < distance);
    }

    /// <summary>
    /// A pixel where a press starts nothing: no interface element and no collider that listens to the mouse.
    /// The view is turned by dragging there, so the press that starts the drag clicks nothing.
    /// </summary>
    public static Vector2? FindQuietPoint(World world)
    {
        var w = Math.Max(1, world.Screen.Width);
        var h = Math.Max(1, world.Screen.Height);
        var camera = Camera.Main(world);
        ReadOnlySpan<float> xs = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f];
        ReadOnlySpan<float> ys = [0.45f, 0.3f, 0.6f, 0.15f];
        foreach (var fy in ys)
            foreach (var fx in xs)
            {
                var p = new Vector2(w * fx, h * fy);
                if (world.Pointer.FindInterfaceTarget(p) is not null) continue;
                if (camera is not null && world.Physics.Raycast(camera.ScreenPointToRay(p), camera.farClip, out var hit)
                    && ListensToMouse(hit.Collider.Owner)) continue;
                return p;
            }
        return null;
    }

    private static bool ListensToMouse(SceneObject o)
    {
        var list = o.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is IColliderMouseListener && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The target's box on screen and its middle; false when it lies wholly behind the camera.</summary>
    private static bool TryScreenBox(World world, ScreenTarget t, out Vector2 min, out Vector2 max, out Vector2 centre)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        centre = default;
        if (t.Collider is null && t.Rect is { } rt && RootCanvas(t.Object) is { IsOverlay: true })
        {
            var r = rt.GetScreenRect();
            min = r.Min;
            max = r.Max;
            centre = r.Centre;
            return r.Width > 0 && r.Height > 0;
        }

        var camera = ViewCamera(world);
        if (camera is null) return false;
        Span<Vector3> corners = stackalloc Vector3[8];
        if (t.Collider is { } c)
        {
            var b = c.WorldBounds;
            for (var i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
        }
        else if (t.Rect is { } wr && RootCanvas(t.Object) is { } canvas)
        {
            var r = wr.GetCanvasRect();
            var m = canvas.CanvasToWorld;
            for (var i = 0; i < 8; i++)
                corners[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? r.X : r.X + r.Width, (i & 2) == 0 ? r.Y : r.Y + r.Height, 0f), m);
        }
        else return false;

        var seen = 0;
        foreach (var corner in corners)
        {
            if (camera.WorldToScreenPoint(corner) is not { } s) continue;
            seen++;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        if (seen == 0 || WorldCentre(t) is not { } mid || camera.WorldToScreenPoint(mid) is not { } sc) return false;
        centre = new Vector2(sc.X, sc.Y);
        return true;
    }

    /// <summary>The outermost canvas on the object or above it.</summary>
    public static Canvas? RootCanvas(SceneObject o)
    {
        Canvas? found = null;
        for (var x = o; x is not null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    public static bool IsAncestorOrSelf(SceneObject a, SceneObject? of)
    {
        for (var x = of; x is not null; x = x.Parent)
            if (x == a) return true;
        return false;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
