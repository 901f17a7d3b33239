using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Shows a text label while the pointer is on a button, and passes the hover on to the button.</summary>
public sealed class LabelManager : Component, IPointerEnterListener, IPointerLeaveListener
{
    public Button? myButton;
    public SceneObject myText = null!;

    protected override void OnStart() => myText.SetActive(false);

    void IPointerEnterListener.OnPointerEnter(PointerEvent e)
    {
        if (myButton is not null) ((IPointerEnterListener)myButton).OnPointerEnter(e);
        myText.SetActive(true);
    }

    void IPointerLeaveListener.OnPointerLeave(PointerEvent e)
    {
        if (myButton is not null) ((IPointerLeaveListener)myButton).OnPointerLeave(e);
        myText.SetActive(false);
    }
}
