using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>How a pointer looks at the interface this frame.</summary>
public enum PointerKind
{
    /// <summary>A window pixel: overlays are hit directly, the world through the main camera.</summary>
    Screen,

    /// <summary>A ray in the world (a controller): only world canvases and colliders can be hit.</summary>
    Ray,
}

/// <summary>One pointer's state for one frame, as an input module reports it.</summary>
public readonly record struct PointerSample(int PointerId, PointerKind Kind, Vector2 ScreenPosition, Ray Ray, float MaxDistance, bool Pressed)
{
    public static PointerSample FromScreen(int pointerId, Vector2 position, bool pressed) =>
        new(pointerId, PointerKind.Screen, position, default, float.PositiveInfinity, pressed);

    public static PointerSample FromRay(int pointerId, Ray ray, float maxDistance, bool pressed) =>
        new(pointerId, PointerKind.Ray, default, ray, maxDistance, pressed);
}

/// <summary>A pointer that is a ray in the world, such as a controller's: its id, its ray and whether it presses.</summary>
public interface IRayPointer
{
    int PointerId { get; }
    Ray PointerRay { get; }
    float MaxDistance { get; }
    bool IsPressed { get; }

    /// <summary>Whether the pointer takes part this frame (a hidden controller does not).</summary>
    bool IsPointing { get; }
}

/// <summary>
/// Where the event system's pointers come from. The current module reports every pointer each frame; a
/// pointer it stops reporting leaves what it was over. A module for controllers also maps a pointer id back
/// to its interactor, so feedback can reach the controller behind an event.
/// </summary>
public abstract class InputModule
{
    /// <summary>Adds this frame's pointers to the list.</summary>
    public abstract void CollectPointers(World world, List<PointerSample> pointers);

    /// <summary>The interactor behind a pointer id (a controller's ray), or null; the mouse has none.</summary>
    public virtual Component? GetInteractor(int pointerId) => null;
}

/// <summary>The desktop mouse: one screen pointer at the input's pointer position, pressed by the left button.</summary>
public sealed class MouseInputModule : InputModule
{
    public override void CollectPointers(World world, List<PointerSample> pointers) =>
        pointers.Add(PointerSample.FromScreen(EventSystem.MousePointerId, world.Input.PointerPosition, world.Input.GetMouseButton(MouseButton.Left)));
}

/// <summary>
/// A module fed by ray pointers (controllers), optionally with the mouse beside them. Pointers are listed
/// by whoever owns them; the ray pointer's interactor is the component behind it when it is one.
/// </summary>
public class RayInputModule : InputModule
{
    private readonly List<IRayPointer> _rays = new();

    /// <summary>Also report the desktop mouse as a screen pointer.</summary>
    public bool includeMouse;

    public IReadOnlyList<IRayPointer> Rays => _rays;

    public void AddRay(IRayPointer ray)
    {
        if (!_rays.Contains(ray)) _rays.Add(ray);
    }

    public void RemoveRay(IRayPointer ray) => _rays.Remove(ray);

    public override void CollectPointers(World world, List<PointerSample> pointers)
    {
        if (includeMouse)
            pointers.Add(PointerSample.FromScreen(EventSystem.MousePointerId, world.Input.PointerPosition, world.Input.GetMouseButton(MouseButton.Left)));
        for (var i = 0; i < _rays.Count; i++)
        {
            var r = _rays[i];
            if (r.IsPointing) pointers.Add(PointerSample.FromRay(r.PointerId, r.PointerRay, r.MaxDistance, r.IsPressed));
        }
    }

    public override Component? GetInteractor(int pointerId)
    {
        for (var i = 0; i < _rays.Count; i++)
            if (_rays[i].PointerId == pointerId) return _rays[i] as Component;
        return null;
    }
}
