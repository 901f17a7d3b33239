using System.Numerics;

namespace DorvaneTour.Platform;

public enum PointerEventKind { Enter, Leave, Press, Release, Click, Move, Drag }

/// <summary>
/// What a pointer event tells its receivers. The event system keeps one per pointer and refills it, so
/// a receiver that wants to keep a value copies it out.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Which pointer: <see cref="EventSystem.MousePointerId"/> for the mouse, the ray's own id for a ray.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The pointer in window pixels (for a ray: its hit point seen by the main camera, when there is one).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement of <see cref="Position"/> since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The ray the pointer was cast along; null for a screen pointer over an overlay.</summary>
    public Ray? WorldRay { get; internal set; }

    /// <summary>The camera the pointer looks through now (world canvases and colliders seen by the mouse); null otherwise.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>Where the current target was hit in the world (world canvases and colliders).</summary>
    public Vector3? WorldPosition { get; internal set; }

    /// <summary>How far along the ray the current target was hit.</summary>
    public float Distance { get; internal set; }

    /// <summary>The object under the pointer (the pointer target that was hit), or null.</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>The element that received the press, while the press lasts (and during its release).</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>Where the press began, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera that registered the press (null for overlays and rays).</summary>
    public Camera? PressCamera { get; internal set; }

    /// <summary>True while the pointer's button or trigger is held.</summary>
    public bool IsPressed { get; internal set; }

    public override string ToString() => $"pointer {PointerId} at {Position} over {CurrentObject?.Name ?? "nothing"}";
}

// Receivers of pointer events: any component on the element's object (or an object above it, the nearest
// that has a receiver of the kind) implements the ones it needs.

public interface IPointerEnterListener { void OnPointerEnter(PointerEvent e); }
public interface IPointerLeaveListener { void OnPointerLeave(PointerEvent e); }

/// <summary>A press begins on the element.</summary>
public interface IPointerPressListener { void OnPointerPress(PointerEvent e); }

/// <summary>The press that began on the element ends, wherever the pointer is now.</summary>
public interface IPointerReleaseListener { void OnPointerRelease(PointerEvent e); }

/// <summary>A press and its release both on the element.</summary>
public interface IPointerClickListener { void OnPointerClick(PointerEvent e); }

/// <summary>The pointer moved while over the element.</summary>
public interface IPointerMoveListener { void OnPointerMove(PointerEvent e); }

/// <summary>The pointer moved while the press that began on the element is held.</summary>
public interface IPointerDragListener { void OnPointerDrag(PointerEvent e); }

/// <summary>
/// The desktop mouse on a collider: a component on the collider's object implements the calls it needs.
/// Sent only while the mouse is not over an interface element.
/// </summary>
public interface IColliderMouseListener
{
    /// <summary>The mouse first comes over the collider.</summary>
    void OnMouseEnter() { }

    /// <summary>Every frame the mouse is over the collider, including the first.</summary>
    void OnMouseOver() { }

    /// <summary>The left button goes down while the mouse is over the collider.</summary>
    void OnMouseButtonDown() { }

    /// <summary>The mouse leaves the collider (or the collider stops being hit).</summary>
    void OnMouseLeave() { }
}
