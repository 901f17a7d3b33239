using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Makes a checklist panel grow while the pointer is on it and shrink back when it leaves.</summary>
public sealed class ChecklistPopOnHover : Component, IPointerEnterListener, IPointerLeaveListener
{
    public float scaleMultiplier = 1.2f;

    /// <summary>Rate of approach to the target scale, per second.</summary>
    public float animationSpeed = 10f;

    public Vector3 originalScale;
    public Vector3 targetScale;

    private bool captured;

    protected override void OnStart() => Capture();

    public void OnPointerEnter(PointerEvent e)
    {
        if (!IsActiveAndEnabled) return;
        Capture();
        targetScale = originalScale * scaleMultiplier;
    }

    public void OnPointerLeave(PointerEvent e)
    {
        if (!IsActiveAndEnabled) return;
        Capture();
        targetScale = originalScale;
    }

    protected override void OnFrame()
    {
        var t = Math.Clamp(Time.DeltaTime * animationSpeed, 0f, 1f);
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale + (targetScale - scale) * t;
    }

    // The resting scale is the one the panel has when the component first runs.
    private void Capture()
    {
        if (captured) return;
        captured = true;
        originalScale = targetScale = Transform.LocalScale;
    }
}
