using Description = System.ComponentModel.DescriptionAttribute;
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// What the floating info and check icons share: they bob above their creation height, turn to face the
/// player while the ray is on them (tilted towards the side the ray touches), and colour by hover and press.
/// Motion runs on scaled time, so a paused game holds them still.
/// </summary>
public abstract class FloatingButtonVisual : Component
{
    // Float Settings
    [Description("The maximum height the button will float above its original position (relative to the scale of the button).")]
    public float floatAmplitude;

    [Description("The speed at which the button will float up and down.")]
    public float floatSpeed;

    // Camera Facing Settings
    [Description("The speed at which the button rotates to face the camera when hovered.")]
    public float faceSpeed = 5f;

    // Color Settings
    [Description("The color to apply when hovering over the button.")]
    public Colour hoverColor;

    [Description("The color to apply when pressing down on the button.")]
    public Colour pressedColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Vector3 originalPosition;
    public MeshRenderer? objectRenderer;
    public Camera? mainCamera;
    public Collider? buttonCollider;
    public bool isPressed;
    public bool isHovered;
    public Quaternion currentRotation = Quaternion.Identity;
    public float pointerOffset;

    /// <summary>The resting colour.</summary>
    protected abstract Colour RestingColour { get; }

    /// <summary>How far the pointer's side turns the facing, in degrees at an offset of 1.</summary>
    protected abstract float OffsetAngle { get; }

    /// <summary>The renderer was found at creation: take or give the resting colour.</summary>
    protected abstract void OnRendererFound(MeshRenderer renderer);

    /// <summary>One frame of motion while not facing the player.</summary>
    protected abstract void IdleMotion();

    /// <summary>The facing target without the pointer's tilt, kept by the info icon for its return.</summary>
    protected virtual void FacedSquarely(Quaternion look) { }

    private string Kind => GetType().Name;

    protected override void OnCreate()
    {
        originalPosition = Transform.LocalPosition;
        objectRenderer = GetComponent<MeshRenderer>();
        if (objectRenderer is null) Log.Error($"{Kind}: No Renderer found on: {Name}", this);
        else OnRendererFound(objectRenderer);

        mainCamera = CameraScaling.MainCamera(World);
        if (mainCamera is null) Log.Error($"{Kind}: No main camera found in the scene.", this);

        currentRotation = Transform.Rotation;

        buttonCollider = GetComponentInParent<Collider>();
        if (buttonCollider is null) Log.Error($"{Kind}: No Collider found on parent of: {Name}", this);
    }

    protected override void OnFrame()
    {
        var time = Time.TimeSinceStart;
        var p = originalPosition;
        // Never below where it was made: the bob runs from 0 to twice the amplitude.
        Transform.LocalPosition = new Vector3(p.X, p.Y + floatAmplitude * (MathF.Sin(time * floatSpeed) + 1f), p.Z);

        if (isHovered && mainCamera is not null) FaceCamera(mainCamera);
        else IdleMotion();
    }

    private void FaceCamera(Camera camera)
    {
        var direction = camera.Transform.Position - Transform.Position;
        var length = direction.Length();
        direction = length > 1e-5f ? direction / length : Vector3.Zero;
        var look = MathX.LookRotation(direction, Vector3.UnitY);
        var target = pointerOffset != 0f
            ? look * Quaternion.CreateFromAxisAngle(Vector3.UnitY, pointerOffset * OffsetAngle * MathX.Deg2Rad)
            : look;
        currentRotation = MathX.Slerp(currentRotation, target, faceSpeed * Time.DeltaTime);
        Transform.Rotation = currentRotation;
        FacedSquarely(look);
    }

    public virtual void OnHoverEnter()
    {
        isHovered = true;
        currentRotation = Transform.Rotation;
        UpdateColor();
    }

    public virtual void OnHoverExit()
    {
        isHovered = false;
        pointerOffset = 0f;
        UpdateColor();
    }

    public void OnPressDown()
    {
        isPressed = true;
        UpdateColor();
    }

    public void OnPressUp()
    {
        isPressed = false;
        UpdateColor();
    }

    public void UpdateColor()
    {
        if (!Owner.ActiveInHierarchy || objectRenderer is null) return;
        objectRenderer.Colour = isPressed ? pressedColor : isHovered ? hoverColor : RestingColour;
    }

    /// <summary>How far across the button the ray touches, −1 at its left edge to 1 at its right (not clamped).</summary>
    public void UpdatePointerOffset(PointerEvent eventData)
    {
        if (!isHovered || !Owner.ActiveInHierarchy || buttonCollider is null) return;
        if (eventData.WorldPosition is not { } hit) return;
        var half = buttonCollider.WorldBounds.Size.X * 0.5f;
        // A collider with no width along world X gives no side to lean to.
        if (!(half > 0f)) return;
        pointerOffset = Transform.InverseTransformPoint(hit).X / half;
    }
}
