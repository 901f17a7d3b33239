using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Desktop mouse look: while the left button is held, the mouse turns the camera; a gamepad's look stick turns
/// it at any time. Menus and tutorial steps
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

    /// <summary>Gamepad look speed, degrees per second with the stick at its rim.</summary>
    public float stickSpeed = 110f;

    // Gathered from the mouse and the stick only, never read back from the camera.
    private float yaw;
    private float pitch;

    /// <summary>Accumulated turn about the vertical axis, degrees.</summary>
    public float Yaw => yaw;

    /// <summary>Accumulated tilt, degrees; positive looks down.</summary>
    public float Pitch => pitch;

    /// <summary>
    /// Turns the view to the given angles (the tour bringing something into view); the mouse goes on from there.
    /// </summary>
    public void SetAngles(float newPitch, float newYaw)
    {
        pitch = Math.Clamp(newPitch, -PitchReset, PitchReset);
        yaw = newYaw;
        Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        var held = input.GetMouseButton(MouseButton.Left);
        var stick = new System.Numerics.Vector2(input.GetAxis("Look X"), input.GetAxis("Look Y")) * (stickSpeed * Time.DeltaTime);
        if (!held && stick == System.Numerics.Vector2.Zero) return;
        // Movement in the frame the button goes down is the pointer's way to what is clicked, not a drag.
        var mouse = held && !input.GetMouseButtonDown(MouseButton.Left);

        yaw += (mouse ? speedH * input.GetAxis("Mouse X") : 0f) + stick.X;

        // The test comes before the movement, so one frame may carry the pitch past the edge; the next one
        // with the button held brings it back.
        if (pitch > -PitchLimit && pitch < PitchLimit)
            pitch -= (mouse ? speedV * input.GetAxis("Mouse Y") : 0f) + stick.Y;
        else
            pitch = pitch >= PitchLimit ? PitchReset : -PitchReset;

        Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
    }
}
