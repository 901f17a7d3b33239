using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>An interface element's sounds: the shared hover sound when the pointer enters, the click sound when a press begins.</summary>
public sealed class UISoundsPlayer : Component, IPointerEnterListener, IPointerPressListener
{
    /// <summary>Switch this component off after its first press.</summary>
    public bool disableAfterClick;

    public bool onHoverEnter = true;
    public bool onSelectEnter = true;

    public void OnPointerEnter(PointerEvent e)
    {
        if (onHoverEnter) UIAudioManager.For(World)?.PlayHoverSound();
    }

    public void OnPointerPress(PointerEvent e)
    {
        if (!onSelectEnter) return;
        UIAudioManager.For(World)?.PlayClickSound();
        if (disableAfterClick) Enabled = false;
    }
}
