using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// A flat image button's feedback: it grows while hovered (eased every frame on scaled time), changes colour
/// on hover and press, plays the shared hover and click sounds and sends pulses to the pointing controller.
/// It remembers a click released on it and then rests in the clicked colour with its own hover colour.
/// </summary>
[RunsInEditMode]
public sealed class ButtonPopper : Component, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener, IPointerReleaseListener
{
    // Hover Settings
    public float popScale = 1.2f;

    /// <summary>1/s: the share of the gap to the target closed per second of scaled time.</summary>
    public float scaleAnimationSpeed = 10f;

    /// <summary>Enable or disable color change on hover.</summary>
    public bool enableInitialHoverColor = true;

    /// <summary>Hover colour of a button not yet clicked: 8-bit (255, 245, 0).</summary>
    public Colour initialHoverColor = new(1f, 0.9607843f, 0f, 1f);

    // Click Settings
    /// <summary>Enable or disable color change on click.</summary>
    public bool enableClickedColor = true;

    public Colour onClickedColor = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Enable or disable secondary hover color after click.</summary>
    public bool enableSecondaryHoverColor = true;

    public Colour secondaryHoverColor = new(1f, 1f, 1f, 1f);

    /// <summary>Should color remain changed after click?</summary>
    public bool shouldPersistColorChange = true;

    // Button Components
    public RectTransform? buttonRectTransform;
    public Image? buttonImage;

    // Haptics
    public HapticSettings? OnHoverEnter = new(true, 0.25f, 0.1f);
    public HapticSettings? OnHoverExit = new(false, 0f, 0f);
    public HapticSettings? OnSelectEnter = new(true, 0.5f, 0.1f);
    public HapticSettings? OnSelectExit = new(false, 0f, 0f);

    private Vector3 originalScale;
    private Vector3 targetScale;
    private Colour originalColor;
    private bool isPressed;
    private bool wasClicked;

    public Vector3 OriginalScale => originalScale;
    public Vector3 TargetScale => targetScale;
    public Colour OriginalColor => originalColor;
    public bool IsPressed => isPressed;
    public bool WasClicked => wasClicked;

    /// <summary>The event system's current input module when it is the XR one, otherwise null.</summary>
    public XRInterfaceInputModule? InputModule => World.Pointer.CurrentInputModule as XRInterfaceInputModule;

    protected override void OnCreate()
    {
        buttonRectTransform ??= GetComponent<RectTransform>();
        buttonImage ??= GetComponent<Image>();
        originalScale = buttonRectTransform?.Transform.LocalScale ?? Vector3.One;
        targetScale = originalScale;
        originalColor = buttonImage?.colour ?? Colour.White;
    }

    protected override void OnEnable()
    {
        isPressed = false;
        targetScale = originalScale;
    }

    protected override void OnFrame()
    {
        if (!World.IsPlaying || buttonRectTransform is null) return;
        var t = Math.Clamp(Time.DeltaTime * scaleAnimationSpeed, 0f, 1f);
        var current = buttonRectTransform.Transform.LocalScale;
        buttonRectTransform.Transform.LocalScale = current + (targetScale - current) * t;
    }

    public void OnPointerEnter(PointerEvent e)
    {
        targetScale = originalScale * popScale;
        if (!isPressed && enableInitialHoverColor)
            SetColour(wasClicked && enableSecondaryHoverColor ? secondaryHoverColor : initialHoverColor);
        var sounds = UIAudioManager.For(World);
        sounds?.PlaySound(sounds.hoverSound);
        Pulse(e, OnHoverEnter);
    }

    public void OnPointerLeave(PointerEvent e)
    {
        if (!isPressed)
        {
            targetScale = originalScale;
            SetColour(wasClicked && enableClickedColor ? onClickedColor : originalColor);
        }
        Pulse(e, OnHoverExit);
    }

    public void OnPointerPress(PointerEvent e)
    {
        targetScale = originalScale;
        isPressed = true;
        if (enableClickedColor) SetColour(onClickedColor);
        var sounds = UIAudioManager.For(World);
        sounds?.PlaySound(sounds.clickSound);
        Pulse(e, OnSelectEnter);
    }

    public void OnPointerRelease(PointerEvent e)
    {
        isPressed = false;
        targetScale = originalScale;
        if (ReleasedInside(e)) wasClicked = shouldPersistColorChange;
        // The button shows its resting colour after a release, even with the pointer still over it.
        OnPointerLeave(e);
        Pulse(e, OnSelectExit);
    }

    /// <summary>
    /// The mouse's release point is its pixel seen through the camera that took the press. A controller has
    /// no such camera; its release point is where its ray crosses the button's canvas.
    /// </summary>
    private bool ReleasedInside(PointerEvent e)
    {
        var rect = buttonRectTransform;
        if (rect is null) return false;
        if (e.PressCamera is null && e.WorldRay is { } ray && rect.Canvas is { IsOverlay: false })
            return rect.ContainsRay(ray);
        return rect.ContainsScreenPoint(e.Position, e.PressCamera);
    }

    private void SetColour(Colour c)
    {
        if (buttonImage is not null) buttonImage.colour = c;
    }

    private void Pulse(PointerEvent e, HapticSettings? settings)
    {
        if (settings is { active: true }) TriggerHaptic(e, settings);
    }

    /// <summary>Sends one pulse to the controller behind the event's pointer; silently nothing when there is none.</summary>
    public void TriggerHaptic(PointerEvent? eventData, HapticSettings hapticSettings)
    {
        if (HapticRouting.Find(World, eventData, out var player) == HapticRoute.Found)
            player!.SendHapticImpulse(hapticSettings.intensity, hapticSettings.duration);
    }

    /// <summary>Edit time: missing records come back blank; blank enter records get their defaults.</summary>
    protected override void OnEdited()
    {
        OnHoverEnter ??= new HapticSettings();
        OnHoverExit ??= new HapticSettings();
        OnSelectEnter ??= new HapticSettings();
        OnSelectExit ??= new HapticSettings();
        if (World.IsPlaying) return;
        if (OnHoverEnter.IsBlank) OnHoverEnter = new HapticSettings(true, 0.25f, 0.1f);
        if (OnSelectEnter.IsBlank) OnSelectEnter = new HapticSettings(true, 0.5f, 0.1f);
    }
}
