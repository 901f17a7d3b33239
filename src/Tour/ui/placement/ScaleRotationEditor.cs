using Description = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// While the scene is edited (and while playing, if asked), turns an object side-on to the camera and keeps
/// its apparent size.
/// </summary>
[RunsInEditMode]
public sealed class ScaleRotationEditor : Component
{
    [Description("The size the object should appear on screen, in world units at 1 meter.")]
    public float targetScreenSize = 1f;

    [Description("Distance to the main camera (Editor only)")]
    public float distanceToCamera;

    /// <summary>Also act while playing.</summary>
    public bool adjustWhilePlaying;

    /// <summary>The main camera is taken when this is empty.</summary>
    public Camera? mainCamera;

    protected override void OnFrame()
    {
        if (World.IsPlaying && !adjustWhilePlaying) return;
        if (CameraScaling.Resolve(ref mainCamera, World) is not { } camera) return;
        distanceToCamera = CameraScaling.TurnSideOnAndMeasure(Transform, camera);
        CameraScaling.KeepApparentSize(Transform, camera, distanceToCamera, targetScreenSize);
    }
}
