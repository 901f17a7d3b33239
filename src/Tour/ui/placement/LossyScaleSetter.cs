using Description = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Gives an object a chosen world scale whatever its parents' scales, once on its first frame and, if asked,
/// every frame; and turns it side-on to the camera while the scene is edited (or while playing, if asked).
/// </summary>
[RunsInEditMode]
public sealed class LossyScaleSetter : Component
{
    [Description("Set your desired world scale (lossy scale)")]
    public Vector3 desiredLossyScale = Vector3.One;

    /// <summary>Measured every run; nothing reads it.</summary>
    public float distanceFromCamera;

    /// <summary>The main camera is taken when this is empty.</summary>
    public Camera? mainCamera;

    /// <summary>Re-apply the scale every frame, and act while playing.</summary>
    public bool adjustWhilePlaying;

    protected override void OnStart() => ApplyLossyScale();

    protected override void OnFrame()
    {
        if (World.IsPlaying && !adjustWhilePlaying) return;
        if (CameraScaling.Resolve(ref mainCamera, World) is not { } camera) return;
        distanceFromCamera = CameraScaling.TurnSideOnAndMeasure(Transform, camera);
        if (adjustWhilePlaying && distanceFromCamera > 0.001f) ApplyLossyScale();
    }

    public void ApplyLossyScale()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            Transform.LocalScale = desiredLossyScale;
            return;
        }
        var p = parent.LossyScale;
        Transform.LocalScale = new Vector3(
            SafeDivide(desiredLossyScale.X, p.X),
            SafeDivide(desiredLossyScale.Y, p.Y),
            SafeDivide(desiredLossyScale.Z, p.Z));
    }

    /// <summary>a / b, or 0 when b is zero (below eight of the smallest float steps).</summary>
    public static float SafeDivide(float a, float b) => MathF.Abs(b) < 8f * float.Epsilon ? 0f : a / b;
}
