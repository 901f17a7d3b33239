using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>Walks interface trees: layout frames, canvas order and pointer hits.</summary>
internal static class InterfaceTree
{
    /// <summary>The outermost canvas on the object or above it.</summary>
    public static Canvas? RootCanvasOf(SceneObject o)
    {
        Canvas? found = null;
        for (var x = o; x is not null; x = x.Parent)
        {
            var c = x.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>The object's frame in its canvas (window pixels for an overlay when asked).</summary>
    public static InterfaceFrame FrameOf(SceneObject o, bool windowPixels)
    {
        var canvas = RootCanvasOf(o);
        return Walk(o, canvas, windowPixels);

        static InterfaceFrame Walk(SceneObject o, Canvas? canvas, bool wp)
        {
            if (canvas is not null && o == canvas.Owner) return canvas.RootFrame(wp);
            var parent = o.Parent is null ? new InterfaceFrame(Vector2.Zero, Vector2.One, Vector2.Zero) : Walk(o.Parent, canvas, wp);
            return parent.Child(o.GetComponent<RectTransform>());
        }
    }

    /// <summary>Root canvases (not inside another canvas) that are shown, in draw order: world canvases, then overlays.</summary>
    public static void CollectCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        var all = world.Query<Canvas>();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Owner.Parent is not null && RootCanvasOf(c.Owner.Parent) is not null) continue;
            into.Add(c);
        }
        // Insertion sort: a handful of canvases, mostly in order already, and (unlike List.Sort with a
        // comparer) it allocates nothing.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && Compare(into[j], c) > 0)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        if (a.IsOverlay != b.IsOverlay) return a.IsOverlay ? 1 : -1;
        if (a.sortOrder != b.sortOrder) return a.sortOrder.CompareTo(b.sortOrder);
        return a.CreationOrder.CompareTo(b.CreationOrder);
    }

    /// <summary>The top-most pointer target under a canvas point: the last one drawn that contains it.</summary>
    public static InterfaceGraphic? HitCanvas(Canvas canvas, Vector2 canvasPoint)
    {
        InterfaceGraphic? hit = null;
        Visit(canvas.Owner, canvas.RootFrame(false), canvasPoint, ref hit);
        return hit;
    }

    private static void Visit(SceneObject o, in InterfaceFrame frame, Vector2 p, ref InterfaceGraphic? hit)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is OpacityGroup { Enabled: true, IsDestroyed: false, blocksPointer: false }) return;
        var rect = frame.Rect;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is InterfaceGraphic { pointerTarget: true, IsActiveAndEnabled: true } g && rect.Contains(p))
                hit = g;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Visit(child, frame.Child(child.GetComponent<RectTransform>()), p, ref hit);
        }
    }

    /// <summary>The first enabled camera on an active object tagged as the main camera.</summary>
    public static Camera? MainCamera(World world)
    {
        var all = world.Query<Camera>();
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled && all[i].Owner.Tag == Camera.MainTag) return all[i];
        return null;
    }

    public static bool IsAncestorOrSelf(SceneObject a, SceneObject? of)
    {
        for (var x = of; x is not null; x = x.Parent)
            if (x == a) return true;
        return false;
    }
}
