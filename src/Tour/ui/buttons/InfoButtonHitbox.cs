using Description = System.ComponentModel.DescriptionAttribute;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The collider of an information point: it passes the ray's hover, press and moves to the info and check
/// icons, and a release with the ray still on it swaps the info icon for the check icon.
/// </summary>
[RunsInEditMode]
public sealed class InfoButtonHitbox : Component,
    IPointerEnterListener, IPointerLeaveListener, IPointerPressListener, IPointerReleaseListener, IPointerMoveListener
{
    [Description("The InfoButtonVisualController component to control.")]
    public InfoButtonVisualController? infoButton;

    [Description("The CheckButtonVisualController component to control.")]
    public CheckButtonVisualController? checkButton;

    public bool isPointerOver;

    protected override void OnCreate()
    {
        // Added while the scene is edited: check the wiring and say what is missing.
        if (!World.IsPlaying) Reset();
        else FillReferences();
    }

    /// <summary>Checks the collider and fills the empty references from this object and its shown descendants.</summary>
    [EditorCommand("Reset")]
    public void Reset()
    {
        if (GetComponent<Collider>() is null) Log.Warning("InfoButtonHitbox: No Collider found on: " + Name, this);
        FillReferences();
        if (infoButton is null) Log.Warning("InfoButtonHitbox: No InfoButtonVisualController found in children of: " + Name, this);
        if (checkButton is null) Log.Warning("InfoButtonHitbox: No CheckButtonVisualController found in children of: " + Name, this);
    }

    private void FillReferences()
    {
        infoButton ??= GetComponentInChildren<InfoButtonVisualController>();
        checkButton ??= GetComponentInChildren<CheckButtonVisualController>();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        isPointerOver = true;
        infoButton?.OnHoverEnter();
        checkButton?.OnHoverEnter();
    }

    public void OnPointerLeave(PointerEvent e)
    {
        isPointerOver = false;
        infoButton?.OnHoverExit();
        checkButton?.OnHoverExit();
    }

    public void OnPointerPress(PointerEvent e)
    {
        infoButton?.OnPressDown();
        checkButton?.OnPressDown();
    }

    public void OnPointerRelease(PointerEvent e)
    {
        infoButton?.OnPressUp();
        checkButton?.OnPressUp();
        if (!isPointerOver) return;
        infoButton?.Owner.SetActive(false);
        checkButton?.Owner.SetActive(true);
    }

    public void OnPointerMove(PointerEvent e)
    {
        infoButton?.UpdatePointerOffset(e);
        checkButton?.UpdatePointerOffset(e);
    }
}
