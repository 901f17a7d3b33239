using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// A text button's feedback: it pops to a larger scale at once while hovered and recolours its label on hover
/// and press. No sounds, no pulses.
/// </summary>
[RunsInEditMode]
public sealed class TextButtonPopper : Component, IPointerEnterListener, IPointerLeaveListener, IPointerPressListener, IPointerReleaseListener
{
    /// <summary>The scale to pop to when the button is hovered.</summary>
    public float popScale = 1.3f;

    /// <summary>The color to change to when the button is hovered.</summary>
    public Colour hoveredColor = new(1f, 0.96f, 0f, 1f);

    /// <summary>The color to change to when the button is clicked.</summary>
    public Colour clickedColor = new(0.95f, 0.95f, 0.95f, 1f);

    public RectTransform? buttonRectTransform;
    public RichTextLabel? buttonText;

    private Vector3 originalScale = Vector3.One;
    private Colour originalTextColor = Colour.White;
    private bool isPressed;

    public Vector3 OriginalScale => originalScale;
    public Colour OriginalTextColor => originalTextColor;
    public bool IsPressed => isPressed;

    /// <summary>Added in the scene editor (creation while not playing) or reset there: both references from this object.</summary>
    [EditorCommand("Reset")]
    public void Reset()
    {
        buttonRectTransform = GetComponent<RectTransform>();
        buttonText = GetComponent<RichTextLabel>();
    }

    protected override void OnCreate()
    {
        if (!World.IsPlaying)
        {
            Reset();
            return;
        }
        buttonRectTransform ??= GetComponent<RectTransform>();
        buttonText ??= GetComponent<RichTextLabel>();
        if (buttonRectTransform is not null) originalScale = buttonRectTransform.Transform.LocalScale;
        if (buttonText is not null) originalTextColor = buttonText.colour;
    }

    protected override void OnEnable()
    {
        if (!World.IsPlaying) return;
        isPressed = false;
        if (buttonRectTransform is not null) buttonRectTransform.Transform.LocalScale = originalScale;
        if (buttonText is not null) buttonText.colour = originalTextColor;
    }

    public void OnPointerEnter(PointerEvent e)
    {
        SetScale(originalScale * popScale);
        if (!isPressed && !IsTransparentBlack(hoveredColor)) SetColour(hoveredColor);
    }

    public void OnPointerLeave(PointerEvent e)
    {
        if (isPressed) return;
        SetScale(originalScale);
        SetColour(originalTextColor);
    }

    public void OnPointerPress(PointerEvent e)
    {
        isPressed = true;
        if (!IsTransparentBlack(clickedColor)) SetColour(clickedColor);
    }

    public void OnPointerRelease(PointerEvent e)
    {
        isPressed = false;
        OnPointerLeave(e);
    }

    /// <summary>An unset colour (all four components zero) means "leave the colour alone".</summary>
    private static bool IsTransparentBlack(Colour c) => c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f;

    private void SetScale(Vector3 s)
    {
        if (buttonRectTransform is not null) buttonRectTransform.Transform.LocalScale = s;
    }

    private void SetColour(Colour c)
    {
        if (buttonText is not null) buttonText.colour = c;
    }
}
