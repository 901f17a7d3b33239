using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Where a follower stands on its circle around the camera, and the turn that faces it back at the camera.</summary>
internal static class FollowerPose
{
    /// <summary>The world forward axis turned by <paramref name="heading"/> degrees about world up.</summary>
    public static Vector3 Forward(float heading)
    {
        var t = heading * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(t), 0f, MathF.Cos(t));
    }

    /// <summary>The world right axis turned by <paramref name="heading"/> degrees about world up.</summary>
    public static Vector3 Right(float heading)
    {
        var t = heading * MathX.Deg2Rad;
        return new Vector3(MathF.Cos(t), 0f, -MathF.Sin(t));
    }

    /// <summary>Puts the object at <paramref name="position"/> with its forward pointing at the camera, world up as up.</summary>
    public static void PlaceFacing(Transform target, Vector3 position, Vector3 camera, Quaternion afterFacing)
    {
        var facing = MathX.LookRotation(camera - position, Vector3.UnitY);
        target.SetPositionAndRotation(position, afterFacing == Quaternion.Identity ? facing : facing * afterFacing);
    }

    /// <summary>The heading of the camera's rotation, in [0, 360).</summary>
    public static float HeadingOf(Transform camera) => MathX.ToEuler(camera.Rotation).Y;
}
