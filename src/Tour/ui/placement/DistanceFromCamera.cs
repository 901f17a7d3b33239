using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Authoring aid: puts the main camera on this object, to look from there while the scene is edited.</summary>
[RunsInEditMode]
public sealed class DistanceFromCamera : Component
{
    /// <summary>This object's distance from the world origin; nothing reads it.</summary>
    public float distance;

    /// <summary>The main camera is taken when this is empty.</summary>
    public Camera? mainCamera;

    protected override void OnFrame()
    {
        if (CameraScaling.Resolve(ref mainCamera, World) is not { } camera) return;
        var here = Transform.Position;
        camera.Transform.Position = here;
        distance = here.Length();
    }
}
