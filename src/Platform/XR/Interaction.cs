using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// A controller's ray: it points along its object's forward, hovers what it hits, and selects (grabs) a
/// grab interactable while its select input is held. Its pointer id is how the interface input module
/// finds it again from a pointer event.
/// </summary>
public sealed class RayInteractor : Component
{
    public int pointerId;
    public float maxDistance = 30f;

    /// <summary>Held select input (the trigger): presses interface elements and picks things up.</summary>
    public bool SelectHeld { get; set; }

    /// <summary>Held grip: picks things up without pressing the interface.</summary>
    public bool GripHeld { get; set; }

    /// <summary>Whether the ray points at the interface this frame (a controller at rest does not).</summary>
    public bool IsPointing { get; set; } = true;

    /// <summary>The nearest a held object can be pulled along the ray, metres.</summary>
    public float minHoldDistance = 0.3f;

    public GrabInteractable? Selected { get; private set; }

    public Ray Ray => new(Transform.Position, Transform.Forward);

    protected internal override void OnFrame()
    {
        var held = SelectHeld || GripHeld;
        if (Selected is not null && (!held || !Selected.IsActiveAndEnabled))
        {
            var released = Selected;
            Selected = null;
            released.EndSelect(this);
        }
        else if (Selected is null && held && !_wasHeld && World.Physics.Raycast(Ray, maxDistance, out var hit))
        {
            var grab = hit.Collider.GetComponentInParent<GrabInteractable>();
            if (grab is { IsActiveAndEnabled: true } && grab.BeginSelect(this)) Selected = grab;
        }
        _wasHeld = held;
    }

    /// <summary>Pushes the held object away along the ray (negative: pulls it near), within the ray's reach.</summary>
    public void PushHeld(float metres)
    {
        if (Selected is null || !float.IsFinite(metres)) return;
        Selected.MoveAlongRay(metres, minHoldDistance, maxDistance);
    }

    private bool _wasHeld;

    internal void ReleaseIfHolding(GrabInteractable grab)
    {
        if (Selected != grab) return;
        Selected = null;
        grab.EndSelect(this);
    }

    protected internal override void OnDisable()
    {
        if (Selected is null) return;
        var released = Selected;
        Selected = null;
        released.EndSelect(this);
    }
}

/// <summary>
/// An object that a ray interactor can pick up. While held it follows the interactor's ray at the distance
/// it was picked up at. Disabled, it cannot be picked up and a held one is let go.
/// </summary>
public sealed class GrabInteractable : Component
{
    private readonly List<Action<RayInteractor>> _selectEntered = new();
    private readonly List<Action<RayInteractor>> _selectExited = new();
    private float _holdDistance;
    private Quaternion _holdRotation;

    /// <summary>Whether a held object follows the ray (rocks do); off for objects that only report the grab.</summary>
    public bool followsInteractor = true;

    public RayInteractor? Interactor { get; private set; }
    public bool IsSelected => Interactor is not null;

    public void AddSelectEntered(Action<RayInteractor> action) => _selectEntered.Add(action);
    public void AddSelectExited(Action<RayInteractor> action) => _selectExited.Add(action);
    public void RemoveSelectEntered(Action<RayInteractor> action) => _selectEntered.Remove(action);
    public void RemoveSelectExited(Action<RayInteractor> action) => _selectExited.Remove(action);

    internal bool BeginSelect(RayInteractor interactor)
    {
        if (Interactor is not null) return false;
        Interactor = interactor;
        _holdDistance = Vector3.Distance(interactor.Transform.Position, Transform.Position);
        _holdRotation = Quaternion.Inverse(interactor.Transform.Rotation) * Transform.Rotation;
        foreach (var a in _selectEntered.ToArray()) Invoke(a, interactor, "select entered");
        return true;
    }

    /// <summary>How far along the holding ray the object is kept, metres.</summary>
    public float HoldDistance => _holdDistance;

    internal void MoveAlongRay(float metres, float min, float max) =>
        _holdDistance = Math.Clamp(_holdDistance + metres, min, Math.Max(min, max));

    internal void EndSelect(RayInteractor interactor)
    {
        if (Interactor != interactor) return;
        Interactor = null;
        foreach (var a in _selectExited.ToArray()) Invoke(a, interactor, "select exited");
    }

    private void Invoke(Action<RayInteractor> a, RayInteractor i, string what)
    {
        try { a(i); }
        catch (Exception e) { World.ReportException(e, this, what); }
    }

    protected internal override void OnAfterFrame()
    {
        if (Interactor is null || !followsInteractor) return;
        var t = Interactor.Transform;
        Transform.Position = t.Position + t.Forward * _holdDistance;
        Transform.Rotation = t.Rotation * _holdRotation;
    }

    protected internal override void OnDisable()
    {
        Interactor?.ReleaseIfHolding(this);
    }
}
