using Description = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Keeps a panel on a horizontal circle around the player's head, at the head's heading, lazily: it rests
/// while the head looks around a little, catches up once the heading has drifted past a threshold, and never
/// stops inside a forbidden sector (it holds at the nearest edge of an allowed one). While the scene is edited
/// it stands exactly at the allowed heading every frame.
/// </summary>
[RunsInEditMode]
public sealed class SmartFollower : Component
{
    public const string NoCameraWarning = "[SmartFollower] Player camera not assigned.";
    public const string OverlapError = "[SmartFollower] Overlapping or  adjacent avoid angle pairs are not allowed.";

    // References
    [Description("The player camera transform")]
    public Transform? playerCamera;

    // Subtitle Positioning
    [Description("Vertical offset from camera to subtitle")]
    public float verticalOffset = 0.3f;

    [Description("Radius from camera")]
    public float radius = 3f;

    // Subtitle Movement
    [Description("Normal follow speed")]
    public float followSpeed = 2f;

    [Description("Fast follow speed when correcting out of allowed zones")]
    public float fastFollowSpeed = 6f;

    [Description("Deadzone angle (stop when inside)")]
    public float deadzoneAngle = 0.5f;

    [Description("Threshold to start moving")]
    public float movementThreshold = 35f;

    // Smart Follower Settings
    [Description("Angles to avoid (disallowed sectors)")]
    public AnglePairList? avoidAnglePairs;

    [Description("Gizmo radius for visualization")]
    public float gizmoRadius = 12f;

    /// <summary>The free sectors, derived from <see cref="avoidAnglePairs"/>.</summary>
    public AnglePairList allowedAnglePairs = new(new AnglePair(0f, 360f));

    /// <summary>The panel's heading around the camera; unbounded, always compared through the heading operations.</summary>
    public float currentAngle;
    public bool isMoving;
    public float currentAngleVelocity;

    protected override void OnEnable()
    {
        EnsureAngleDataInitialized();
        SnapToCameraYaw();
    }

    protected override void OnStart()
    {
        EnsureAngleDataInitialized();
        SnapToCameraYaw();
    }

    protected override void OnEdited()
    {
        EnsureAngleDataInitialized();
        if (!World.IsPlaying) SnapToCameraYaw();
    }

    protected override void OnAfterFrame()
    {
        if (!ValidateCamera()) return;
        if (!World.IsPlaying)
        {
            SnapToCameraYaw();
            return;
        }

        var target = FollowerPose.HeadingOf(playerCamera!);
        var allowed = GetAllowedAngle(target);
        var diff = Headings.UnsignedDelta(currentAngle, allowed);
        if (isMoving)
        {
            if (diff < deadzoneAngle) isMoving = false;
        }
        else if (diff > movementThreshold || !allowedAnglePairs.Contains(target))
        {
            isMoving = true;
        }

        if (isMoving)
        {
            // Out of bounds itself, the panel hurries back; the camera's own heading does not decide this.
            var speed = allowedAnglePairs.Contains(currentAngle) ? followSpeed : fastFollowSpeed;
            var goal = currentAngle + Headings.SignedDelta(currentAngle, allowed);
            currentAngle = MathX.SmoothDamp(currentAngle, goal, ref currentAngleVelocity, 1f / speed, Time.DeltaTime);
        }
        ApplyTransform();
    }

    public void EnsureAngleDataInitialized()
    {
        if (avoidAnglePairs is null || avoidAnglePairs.Length() == 0)
        {
            allowedAnglePairs = new AnglePairList(new AnglePair(0f, 360f));
        }
        else if (avoidAnglePairs.HasOverlaps())
        {
            Log.Error(OverlapError, this);
            // Nothing allowed: every search returns its target, so the panel tracks the camera without rest.
            allowedAnglePairs = new AnglePairList(Array.Empty<AnglePair>());
        }
        else
        {
            allowedAnglePairs = avoidAnglePairs.GetOppositeList();
        }
    }

    public void SnapToCameraYaw()
    {
        if (!ValidateCamera()) return;
        currentAngle = GetAllowedAngle(FollowerPose.HeadingOf(playerCamera!));
        ApplyTransform();
    }

    public float GetAllowedAngle(float targetAngle) =>
        allowedAnglePairs.Contains(targetAngle) ? targetAngle : allowedAnglePairs.FindClosestInRange(targetAngle, currentAngle);

    public void ApplyTransform()
    {
        if (playerCamera is null) return;
        var eye = playerCamera.Position;
        var position = eye + FollowerPose.Forward(currentAngle) * radius + Vector3.UnitY * verticalOffset;
        FollowerPose.PlaceFacing(Transform, position, eye, Quaternion.Identity);
    }

    public bool ValidateCamera()
    {
        if (playerCamera is not null) return true;
        Log.Warning(NoCameraWarning, this);
        return false;
    }
}
