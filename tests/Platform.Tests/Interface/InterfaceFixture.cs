using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Interface;

/// <summary>Small builders for interface scenes in tests.</summary>
internal static class Ui
{
    public static Canvas Overlay(TestWorld tw, string name = "Overlay", int sortOrder = 0) =>
        tw.Create(name).AddComponent<Canvas>(c => { c.mode = CanvasMode.ScreenOverlay; c.sortOrder = sortOrder; });

    /// <summary>A world canvas of the pixel size at a position, facing +z, a pixel being <paramref name="unitsPerPixel"/> world units.</summary>
    public static Canvas WorldCanvas(TestWorld tw, string name, Vector3 position, Vector2 pixelSize, float unitsPerPixel = 0.01f)
    {
        var o = tw.Create(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(unitsPerPixel);
        o.AddComponent<RectTransform>(r => r.size = pixelSize);
        return o.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
    }

    /// <summary>An element placed by its top-left corner in its parent's pixels.</summary>
    public static SceneObject Element(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>(r => r.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero));
        return o;
    }

    public static Image ImageAt(SceneObject parent, string name, float x, float y, float w, float h) =>
        Element(parent, name, x, y, w, h).AddComponent<Image>();

    public static Button ButtonAt(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var image = ImageAt(parent, name, x, y, w, h);
        return image.Owner.AddComponent<Button>();
    }

    /// <summary>The main camera at a position looking along +z.</summary>
    public static Camera MainCamera(TestWorld tw, Vector3 position)
    {
        var o = tw.Create("Main Camera");
        o.Tag = Camera.MainTag;
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    public static Vector2 ScreenCentre(TestWorld tw) => new(tw.World.Screen.Width / 2f, tw.World.Screen.Height / 2f);

    /// <summary>Holds the left button at a point for a frame, then releases it at another for a frame.</summary>
    public static void PressAndRelease(TestWorld tw, Vector2 press, Vector2 release)
    {
        tw.Input.Pointer = press;
        tw.Input.Hold(MouseButton.Left);
        tw.Frames();
        tw.Input.Pointer = release;
        tw.Input.Release(MouseButton.Left);
        tw.Frames();
    }
}

/// <summary>Writes down every pointer event its object receives, as "kind pointerId".</summary>
internal sealed class Recorder : Component, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener,
    IPointerReleaseListener, IPointerClickListener, IPointerMoveListener, IPointerDragListener
{
    public readonly List<string> Events = new();
    public readonly List<PointerEvent> Copies = new();

    private void Note(string kind, PointerEvent e)
    {
        Events.Add($"{kind} {e.PointerId}");
        Copies.Add(new PointerEvent
        {
            PointerId = e.PointerId, Position = e.Position, WorldRay = e.WorldRay, Camera = e.Camera, WorldPosition = e.WorldPosition,
            CurrentObject = e.CurrentObject, PressedObject = e.PressedObject, PressCamera = e.PressCamera, IsPressed = e.IsPressed,
        });
    }

    public void OnPointerEnter(PointerEvent e) => Note("enter", e);
    public void OnPointerLeave(PointerEvent e) => Note("leave", e);
    public void OnPointerPress(PointerEvent e) => Note("press", e);
    public void OnPointerRelease(PointerEvent e) => Note("release", e);
    public void OnPointerClick(PointerEvent e) => Note("click", e);
    public void OnPointerMove(PointerEvent e) => Note("move", e);
    public void OnPointerDrag(PointerEvent e) => Note("drag", e);

    public IEnumerable<string> Without(string kind) => Events.Where(x => !x.StartsWith(kind + " ", StringComparison.Ordinal));
}

/// <summary>A sphere that rays can hit: the smallest collider that answers a ray cast.</summary>
internal sealed class SphereDouble : Collider
{
    public float radius = 1f;

    public override bool Intersect(Ray ray, out float distance)
    {
        distance = 0;
        var oc = ray.Origin - Transform.Position;
        var b = Vector3.Dot(oc, ray.Direction);
        var c = oc.LengthSquared() - radius * radius;
        var disc = b * b - c;
        if (disc < 0) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0) t = -b + MathF.Sqrt(disc);
        if (t < 0) return false;
        distance = t;
        return true;
    }
}
