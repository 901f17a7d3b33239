using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Desktop mouse look: while the left button is held, the mouse turns the camera. Menus and tutorial steps
/// freeze the view by disabling this component; the angles it has gathered stay and the look goes on from them.
/// </summary>
public sealed class FirstPersonCam : Component
{
    // Pitch is kept inside the open range; a value that reached the edge is put back just inside it.
    private const float PitchLimit = 90f;
    private const float PitchReset = 89.9f;

    /// <summary>Horizontal look speed, degrees per unit of the "Mouse X" axis.</summary>
    public float speedH = 2f;

    /// <summary>Vertical look speed, degrees per unit of the "Mouse Y" axis.</summary>
    public float speedV = 2f;

    // Gathered from the mouse only, never read back from the camera.
    private float yaw;
    private float pitch;

    /// <summary>Accumulated turn about the vertical axis, degrees.</summary>
    public float Yaw => yaw;

    /// <summary>Accumulated tilt, degrees; positive looks down.</summary>
    public float Pitch => pitch;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!input.GetMouseButton(MouseButton.Left)) return;

        yaw += speedH * input.GetAxis("Mouse X");

        // The test comes before the movement, so one frame may carry the pitch past the edge; the next one
        // with the button held brings it back.
        if (pitch > -PitchLimit && pitch < PitchLimit)
            pitch -= speedV * input.GetAxis("Mouse Y");
        else
            pitch = pitch >= PitchLimit ? PitchReset : -PitchReset;

        Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
    }
}
