using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Carries the subtitle panel around the head camera, below eye height, turned towards the camera. Showing it
/// puts it straight ahead; while the scene is edited it stays straight ahead.
/// </summary>
[RunsInEditMode]
public sealed class SubtitleFollower : HeadingFollower
{
    public const string NoCameraWarning = "Player camera is not assigned. Please assign it in the inspector.";

    protected override void OnEnable() => UpdateSubtitlePosition();

    protected override void OnEdited()
    {
        if (!World.IsPlaying) UpdateSubtitlePosition();
    }

    protected override void OnAfterFrame()
    {
        if (!World.IsPlaying)
        {
            UpdateSubtitlePosition();
            return;
        }
        if (playerCamera is null)
        {
            Log.Warning(NoCameraWarning, this);
            return;
        }
        FollowStep(playerCamera);
    }

    /// <summary>Puts the panel straight ahead of the camera, at its present heading.</summary>
    public void UpdateSubtitlePosition()
    {
        if (playerCamera is not null) SnapToCamera(playerCamera);
    }

    protected override void Place(Transform camera)
    {
        var eye = camera.Position;
        var position = eye + FollowerPose.Forward(currentAngle) * radius + Vector3.UnitY * verticalOffset;
        FollowerPose.PlaceFacing(Transform, position, eye, Quaternion.Identity);
    }
}
