using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Lines the player rig up once, on the first frame the headset reports its rotation: the head goes to the
/// spawn point and the rig turns so the player looks towards the target (or along this object's forward).
/// Goes on the rig origin's object.
/// </summary>
public sealed class OrientationFix : Component
{
    /// <summary>What the player should face after alignment.</summary>
    public Transform? targetToFace;

    /// <summary>Where the head camera is put.</summary>
    public readonly Vector3 spawnPoint = new(0f, 1.36144f, 0f);

    /// <summary>Whether to move the head to <see cref="spawnPoint"/>.</summary>
    public bool changePosition = true;

    public bool hasAligned;
    public RigOrigin? xrOrigin;
    public Camera? xrCamera;

    protected override void OnCreate()
    {
        xrOrigin = GetComponent<RigOrigin>();
        xrCamera = xrOrigin is not null ? xrOrigin.camera : Camera.Main(World);
    }

    protected override void OnFrame()
    {
        if (hasAligned || xrOrigin is null || xrCamera is null) return;
        // Tracking may take a few frames to deliver a rotation; until then, try again next frame.
        if (!World.XR.Head.TryGetRotation(out _)) return;
        AlignOrigin();
        hasAligned = true;
    }

    public void AlignOrigin()
    {
        if (xrOrigin is null || xrCamera is null) return;
        if (changePosition) xrOrigin.MoveCameraToWorldLocation(spawnPoint);

        var direction = targetToFace is not null ? targetToFace.Position - xrCamera.Transform.Position : Transform.Forward;
        direction.Y = 0f;
        // A target straight above or below the head gives no heading: fall back to this object's own forward.
        if (direction.LengthSquared() < 0.01f) direction = Transform.Forward;
        var length = direction.Length();
        direction = length > 1e-5f ? direction / length : Vector3.Zero;
        xrOrigin.MatchOriginUpCameraForward(Vector3.UnitY, direction);
    }
}
