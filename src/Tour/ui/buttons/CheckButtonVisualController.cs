using Description = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>The check icon of a visited information point: it bobs and swivels from side to side until the ray is on it.</summary>
public sealed class CheckButtonVisualController : FloatingButtonVisual
{
    // Swivel Settings
    [Description("The speed at which the button will swivel.")]
    public float swivelSpeed = 1f;

    [Description("Max swivel angle in degrees.")]
    public float maximumSwivelAngle = 25f;

    [Description("The max angle that the button can be offset from the camera when hovered.")]
    public float maximumOffsetAngle = 25f;

    [Description("The original color to apply to the button.")]
    public Colour originalColor = new(0f, 1f, 0f, 1f);

    public float swivelTimeOffset;

    public CheckButtonVisualController()
    {
        floatAmplitude = 0.1f;
        floatSpeed = 0.7f;
        hoverColor = new Colour(0f, 0.8f, 0f, 1f);
    }

    protected override Colour RestingColour => originalColor;
    protected override float OffsetAngle => maximumOffsetAngle;

    protected override void OnRendererFound(MeshRenderer renderer) => renderer.Colour = originalColor;

    protected override void IdleMotion()
    {
        var yaw = maximumSwivelAngle * MathF.Sin((Time.TimeSinceStart + swivelTimeOffset) * swivelSpeed);
        currentRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        Transform.LocalRotation = currentRotation;
    }

    public override void OnHoverExit()
    {
        isHovered = false;
        pointerOffset = 0f;
        ResumeSwivel();
        UpdateColor();
    }

    // The swing goes on from the heading the icon had while it faced the player (clamped into its range).
    private void ResumeSwivel()
    {
        var yaw = MathX.ToEuler(Transform.LocalRotation).Y;
        if (yaw > 180f) yaw -= 360f;
        var s = maximumSwivelAngle != 0f ? Math.Clamp(yaw / maximumSwivelAngle, -1f, 1f) : 0f;
        swivelTimeOffset = MathF.Asin(s) / swivelSpeed - Time.TimeSinceStart;
    }
}
