using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>The steps the camera-relative keepers share: finding the camera, apparent size and side-on turning.</summary>
internal static class CameraScaling
{
    /// <summary>The given camera, else the main one (kept for next time); null when there is none yet.</summary>
    public static Camera? Resolve(ref Camera? camera, World world) => camera ??= MainCamera(world);

    /// <summary>
    /// The main camera. While the scene is edited, or while a scene is still being built, no camera is live
    /// yet, so the tagged camera that will be live counts.
    /// </summary>
    public static Camera? MainCamera(World world)
    {
        var live = Camera.Main(world);
        if (live is not null) return live;
        var all = world.Query<Camera>();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Enabled && !c.IsDestroyed && c.Owner.ActiveInHierarchy && c.Owner.Tag == Camera.MainTag) return c;
        }
        return null;
    }

    /// <summary>
    /// Scales the object so it looks <paramref name="targetScreenSize"/> world units big at 1 m, whatever its
    /// distance; too close to the camera (1 mm) it keeps its scale.
    /// </summary>
    public static void KeepApparentSize(Transform t, Camera camera, float distance, float targetScreenSize)
    {
        if (distance <= 0.001f) return;
        var s = targetScreenSize * 2f * distance * MathF.Tan(camera.fieldOfView * MathX.Deg2Rad / 2f);
        t.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>Turns the object side-on to the camera and returns its distance from it.</summary>
    public static float TurnSideOnAndMeasure(Transform t, Camera camera)
    {
        var eye = camera.Transform.Position;
        TurnSideOn(t, eye);
        return Vector3.Distance(t.Position, eye);
    }

    /// <summary>Turns the object upright with its right axis pointing horizontally at the camera; nothing when the camera is straight above or below.</summary>
    public static void TurnSideOn(Transform t, Vector3 cameraPosition)
    {
        var v = cameraPosition - t.Position;
        v.Y = 0f;
        if (v.LengthSquared() <= 1e-4f) return;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (MathX.Heading(v) - 90f) * MathX.Deg2Rad);
    }
}
