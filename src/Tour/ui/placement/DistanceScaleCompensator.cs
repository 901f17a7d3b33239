using Description = System.ComponentModel.DescriptionAttribute;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Keeps an object the same size on screen however far it stands from the camera; also while the scene is edited.</summary>
[RunsInEditMode]
public sealed class DistanceScaleCompensator : Component
{
    [Description("The size the object should appear on screen, in world units at 1 meter.")]
    public float targetScreenSize = 1f;

    /// <summary>The main camera is taken when this is empty.</summary>
    public Camera? mainCamera;

    protected override void OnFrame()
    {
        if (CameraScaling.Resolve(ref mainCamera, World) is not { } camera) return;
        var d = System.Numerics.Vector3.Distance(Transform.Position, camera.Transform.Position);
        CameraScaling.KeepApparentSize(Transform, camera, d, targetScreenSize);
    }
}
