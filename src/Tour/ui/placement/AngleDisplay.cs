using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Authoring aid: writes the head camera's heading on a label, to read off the yaw of a sector or window.</summary>
public sealed class AngleDisplay : Component
{
    public RichTextLabel? display;
    public Transform? xrCamera;

    private float _shown = float.NaN;

    protected override void OnFrame()
    {
        if (display is null || xrCamera is null) return;
        var heading = MathX.ToEuler(xrCamera.Rotation).Y;
        // A new text only when the heading changed: a head held still makes no garbage.
        if (heading.Equals(_shown)) return;
        _shown = heading;
        display.text = heading.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
