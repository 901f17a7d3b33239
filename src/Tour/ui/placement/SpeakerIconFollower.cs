using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Carries the speaker icon beside the subtitle panel: the same lazy heading, shifted sideways along the
/// heading's right axis and turned by a fixed offset after facing the camera. It follows while the scene is
/// edited too.
/// </summary>
[RunsInEditMode]
public sealed class SpeakerIconFollower : HeadingFollower
{
    public const string NoCameraWarning = "Player camera is not assigned in SpeakerIconFollower.";

    /// <summary>Sideways shift along the heading's right axis (positive is right, negative is left).</summary>
    public float horizontalOffset = -0.4f;

    /// <summary>Euler degrees applied after facing the camera, about the icon's own axes.</summary>
    public Vector3 rotationOffset;

    protected override void OnEnable()
    {
        if (playerCamera is null)
        {
            Log.Warning(NoCameraWarning, this);
            return;
        }
        SnapToCamera(playerCamera);
    }

    protected override void OnEdited()
    {
        if (!World.IsPlaying) UpdatePosition();
    }

    protected override void OnAfterFrame()
    {
        if (playerCamera is not null) FollowStep(playerCamera);
    }

    /// <summary>Places the icon for its present heading, without reading the camera's heading.</summary>
    public void UpdatePosition()
    {
        if (playerCamera is not null) Place(playerCamera);
    }

    protected override void Place(Transform camera)
    {
        var eye = camera.Position;
        var position = eye
            + FollowerPose.Forward(currentAngle) * radius
            + FollowerPose.Right(currentAngle) * horizontalOffset
            + Vector3.UnitY * verticalOffset;
        var offset = rotationOffset == Vector3.Zero ? Quaternion.Identity : MathX.Euler(rotationOffset);
        FollowerPose.PlaceFacing(Transform, position, eye, offset);
    }
}
