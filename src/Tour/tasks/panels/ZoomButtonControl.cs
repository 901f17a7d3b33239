using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Makes a group of zoom buttons ignore or accept the pointer, through each button's image.</summary>
public sealed class ZoomButtonControl : Component
{
    /// <summary>List of zoom buttons.</summary>
    public List<SceneObject?> zoomButtons = new();

    public void DisableZoomButtons() => SetPointerTarget(false);

    public void EnableZoomButtons() => SetPointerTarget(true);

    private void SetPointerTarget(bool on)
    {
        foreach (var button in zoomButtons)
        {
            var image = button?.GetComponent<Image>();
            if (image is not null) image.pointerTarget = on;
        }
    }
}
