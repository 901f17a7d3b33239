using Description = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The info icon of an information point: it bobs and spins slowly; the ray on it turns it to face the player;
/// when the ray leaves it turns back to face the player squarely, then spins on from there.
/// </summary>
public sealed class InfoButtonVisualController : FloatingButtonVisual
{
    // Spin Settings
    [Description("The speed at which the button will spin. Degrees per second.")]
    public float spinSpeed = 30f;

    [Description("The max angle that the button can be offset from the camera when hovered.")]
    public float maxOffsetAngle = 30f;

    /// <summary>The idle spin axis, in the icon's own axes.</summary>
    public readonly Vector3 spinAxis = Vector3.UnitY;

    /// <summary>Within this many degrees of facing the player, the return ends and the spin resumes.</summary>
    public readonly float rotationThreshold = 5f;

    /// <summary>Taken from the renderer's material at creation.</summary>
    public Colour originalColor;

    public Quaternion targetFaceRotation = Quaternion.Identity;
    public bool isRotatingToFaceCamera;

    public InfoButtonVisualController()
    {
        floatAmplitude = 0.3f;
        floatSpeed = 2f;
        hoverColor = new Colour(1f, 0.7450981f, 0f, 1f);
    }

    protected override Colour RestingColour => originalColor;
    protected override float OffsetAngle => maxOffsetAngle;

    protected override void OnRendererFound(MeshRenderer renderer) => originalColor = renderer.Colour;

    protected override void FacedSquarely(Quaternion look) => targetFaceRotation = look;

    protected override void IdleMotion()
    {
        if (isRotatingToFaceCamera && mainCamera is not null)
        {
            currentRotation = MathX.Slerp(currentRotation, targetFaceRotation, faceSpeed * Time.DeltaTime);
            Transform.Rotation = currentRotation;
            if (AngleBetween(currentRotation, targetFaceRotation) < rotationThreshold) isRotatingToFaceCamera = false;
            return;
        }
        currentRotation *= Quaternion.CreateFromAxisAngle(spinAxis, spinSpeed * Time.DeltaTime * MathX.Deg2Rad);
        Transform.Rotation = currentRotation;
    }

    public override void OnHoverEnter()
    {
        isRotatingToFaceCamera = false;
        base.OnHoverEnter();
    }

    public override void OnHoverExit()
    {
        isRotatingToFaceCamera = true;
        base.OnHoverExit();
    }

    /// <summary>Degrees between two rotations by their four-component dot product; 0 once they all but agree.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }
}
