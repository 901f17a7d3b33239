using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// What the subtitle and speaker-icon followers share: a heading around the head camera that rests while the
/// head turns a little, starts to catch up past <see cref="deadzoneAngle"/> and stops within
/// <see cref="targetAngleRange"/>, smoothed on scaled time so a paused game holds it still.
/// </summary>
public abstract class HeadingFollower : Component
{
    public Transform? playerCamera;

    /// <summary>Along world up from the camera; negative is below eye height.</summary>
    public float verticalOffset = -0.5f;

    /// <summary>Horizontal distance from the camera.</summary>
    public float radius = 2f;

    /// <summary>The smoothing time is 1 / followSpeed seconds.</summary>
    public float followSpeed = 2f;

    /// <summary>Stop angle: a moving follower stops once less than this remains.</summary>
    public float targetAngleRange = 0.5f;

    /// <summary>Start angle: a resting follower starts once the head has turned further than this.</summary>
    public float deadzoneAngle = 35f;

    /// <summary>The follower's heading; unbounded, always compared through the heading operations.</summary>
    public float currentAngle;
    public bool isMoving;
    public float currentAngleVelocity;

    /// <summary>Places the object for <see cref="currentAngle"/>; the camera is assigned.</summary>
    protected abstract void Place(Transform camera);

    /// <summary>Snaps to the camera's heading and places the object there.</summary>
    protected void SnapToCamera(Transform camera)
    {
        currentAngle = FollowerPose.HeadingOf(camera);
        Place(camera);
    }

    /// <summary>One frame of lazy following; the camera is assigned.</summary>
    protected void FollowStep(Transform camera)
    {
        var delta = Headings.SignedDelta(currentAngle, FollowerPose.HeadingOf(camera));
        var magnitude = MathF.Abs(delta);
        var smooth = false;
        if (isMoving)
        {
            // The stop frame leaves the heading where it is.
            if (magnitude < targetAngleRange) isMoving = false;
            else smooth = true;
        }
        else if (magnitude > deadzoneAngle)
        {
            isMoving = true;
            smooth = true;
        }

        if (smooth)
            currentAngle = MathX.SmoothDamp(currentAngle, currentAngle + delta, ref currentAngleVelocity, 1f / followSpeed, Time.DeltaTime);
        Place(camera);
    }
}
