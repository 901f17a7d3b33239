using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// An interface element's controller pulses: one per pointer event whose record is active, sent to the
/// controller whose ray produced the event. Every step of the way is logged, so a missing pulse can be traced.
/// </summary>
public sealed class XRUIHapticsPlayer : Component, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener, IPointerReleaseListener
{
    // Haptics
    public BasicHapticSettings OnHoverEnter = new(true, 0.25f, 0.1f);
    public BasicHapticSettings OnHoverExit = new(false, 0f, 0f);
    public BasicHapticSettings OnSelectEnter = new(true, 0.5f, 0.1f);
    public BasicHapticSettings OnSelectExit = new(false, 0f, 0f);

    /// <summary>Switch this component off after its first press.</summary>
    public bool disableAfterClick;

    public void OnPointerEnter(PointerEvent e) => TriggerIfActive(e, OnHoverEnter);

    public void OnPointerLeave(PointerEvent e) => TriggerIfActive(e, OnHoverExit);

    public void OnPointerPress(PointerEvent e)
    {
        TriggerIfActive(e, OnSelectEnter);
        if (disableAfterClick) Enabled = false;
    }

    public void OnPointerRelease(PointerEvent e) => TriggerIfActive(e, OnSelectExit);

    private void TriggerIfActive(PointerEvent e, BasicHapticSettings? settings)
    {
        if (settings is { active: true }) TriggerHaptic(e, settings);
    }

    /// <summary>Sends one pulse to the controller behind the event's pointer.</summary>
    public void TriggerHaptic(PointerEvent? eventData, BasicHapticSettings basicHapticSettings)
    {
        Log.Info("TriggerHaptic: Start", this);
        var route = HapticRouting.Find(World, eventData, out var player);
        switch (route)
        {
            case HapticRoute.NoModule:
                Log.Warning("TriggerHaptic: XR interface input module is null", this);
                return;
            case HapticRoute.NoEvent:
                Log.Warning("TriggerHaptic: eventData is null", this);
                return;
        }
        Log.Info("TriggerHaptic: Getting interactor for pointerId " + eventData!.PointerId.ToString(CultureInfo.InvariantCulture), this);
        switch (route)
        {
            case HapticRoute.NoInteractor:
                Log.Warning("TriggerHaptic: interactor is null", this);
                return;
            case HapticRoute.NoPlayer:
                Log.Warning("TriggerHaptic: haptic impulse player on the interactor's parent object is null", this);
                return;
        }
        Log.Info("TriggerHaptic: Sending haptic impulse", this);
        player!.SendHapticImpulse(basicHapticSettings.intensity, basicHapticSettings.duration);
    }
}
