using System.Numerics;

namespace DorvaneTour.Platform;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view, laid out against 1920×1080 and scaled uniformly to the window.</summary>
    ScreenOverlay,

    /// <summary>A panel in the scene at its object's pose; one canvas pixel is one local unit of the object.</summary>
    World,
}

/// <summary>
/// The root of a tree of interface elements. A screen overlay covers the window; a world canvas is a
/// rectangle of <see cref="Size"/> pixels (its own rectangle transform's size, pivot at the object's
/// position) in the object's local x-y plane, read from the side its forward points away from: a viewer
/// looking along the canvas's forward sees canvas x to the right and canvas y downwards. The transform's
/// scale turns pixels into world units (0.01 makes a pixel a centimetre). A canvas inside another canvas
/// is drawn as part of the outer one. Disabling the component hides the canvas and its pointer targets.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode mode = CanvasMode.ScreenOverlay;

    /// <summary>Overlays with a higher order are drawn over (and take the pointer before) lower ones.</summary>
    public int sortOrder;

    public bool IsOverlay => mode == CanvasMode.ScreenOverlay;

    /// <summary>Window pixels per reference pixel for an overlay (uniform, so nothing of 1920×1080 is cut off); 1 in the world.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsOverlay) return 1f;
            var screen = World.Screen;
            return MathF.Max(1e-4f, MathF.Min(Math.Max(1, screen.Width) / (float)Screen.ReferenceWidth,
                Math.Max(1, screen.Height) / (float)Screen.ReferenceHeight));
        }
    }

    /// <summary>The canvas in canvas pixels: the window in reference pixels for an overlay, else its rectangle's size.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsOverlay)
            {
                var s = ScaleFactor;
                return new Vector2(Math.Max(1, World.Screen.Width) / s, Math.Max(1, World.Screen.Height) / s);
            }
            return GetComponent<RectTransform>()?.size ?? new Vector2(100f, 100f);
        }
    }

    private Vector2 Pivot => GetComponent<RectTransform>()?.pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>A world canvas's pixels (x right, y down, z 0) to world space, row-vector convention.</summary>
    public Matrix4x4 CanvasToWorld
    {
        get
        {
            var size = Size;
            var pivot = Pivot;
            return Matrix4x4.CreateTranslation(-pivot.X * size.X, -pivot.Y * size.Y, 0f)
                   * Matrix4x4.CreateScale(1f, -1f, 1f) * Transform.WorldMatrix;
        }
    }

    internal InterfaceFrame RootFrame(bool windowPixels)
    {
        var scale = windowPixels ? ScaleFactor : 1f;
        return new InterfaceFrame(Vector2.Zero, new Vector2(scale, scale), Size);
    }

    /// <summary>
    /// Where a ray crosses a world canvas's plane, in canvas pixels, and how far along the ray; false for
    /// overlays, for rays going away from the plane and for rays meeting it from behind.
    /// </summary>
    public bool TryRayToCanvas(Ray ray, out Vector2 canvasPoint, out float distance)
    {
        canvasPoint = default;
        distance = 0f;
        if (IsOverlay || !Matrix4x4.Invert(CanvasToWorld, out var toCanvas)) return false;
        var o = Vector3.Transform(ray.Origin, toCanvas);
        var d = Vector3.TransformNormal(ray.Direction, toCanvas);
        // Read from the front, the viewer looks along the canvas's forward: z grows along the ray.
        if (d.Z <= 1e-9f) return false;
        var t = -o.Z / d.Z;
        if (t < 0f) return false;
        var p = o + d * t;
        canvasPoint = new Vector2(p.X, p.Y);
        distance = t;
        return true;
    }

    /// <summary>
    /// The canvas pixel under a window pixel: directly for an overlay; for a world canvas through the camera
    /// (the main camera when none is given).
    /// </summary>
    public bool TryScreenToCanvas(Vector2 screenPoint, Camera? camera, out Vector2 canvasPoint)
    {
        if (IsOverlay)
        {
            canvasPoint = screenPoint / ScaleFactor;
            return true;
        }
        camera ??= Camera.Main(World);
        if (camera is null) { canvasPoint = default; return false; }
        return TryRayToCanvas(camera.ScreenPointToRay(screenPoint), out canvasPoint, out _);
    }
}

/// <summary>
/// Shared opacity, interactivity and pointer blocking for an object and everything below it. Alphas
/// multiply down the tree; one group that is not interactable makes every control below it unusable;
/// one that does not block the pointer makes everything below it invisible to the pointer. A disabled
/// group has no effect.
/// </summary>
public sealed class OpacityGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksPointer = true;

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float AlphaAt(SceneObject o)
    {
        var a = 1f;
        for (var x = o; x is not null; x = x.Parent)
        {
            var list = x.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is OpacityGroup { Enabled: true, IsDestroyed: false } g) a *= Math.Clamp(g.alpha, 0f, 1f);
        }
        return a;
    }

    /// <summary>False when an enabled group on the object or above it is not interactable.</summary>
    public static bool InteractableAt(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var list = x.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is OpacityGroup { Enabled: true, IsDestroyed: false, interactable: false }) return false;
        }
        return true;
    }

    /// <summary>False when an enabled group on the object or above it lets the pointer through.</summary>
    public static bool BlocksPointerAt(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var list = x.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is OpacityGroup { Enabled: true, IsDestroyed: false, blocksPointer: false }) return false;
        }
        return true;
    }
}
