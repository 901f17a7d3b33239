using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// A desktop rock: a click (or S while pointing at it) lifts it in front of the camera, where <see cref="Rockation"/>
/// turns it with the mouse and X/Z or the wheel bring it nearer or farther; a second click (or A) puts it back where
/// it was and reports its first inspection to the scene-2 narration controller.
/// </summary>
public sealed class RockInteract : Component, IColliderMouseListener
{
    public const float NearLimit = 0.85f;
    public const float FarLimit = 1.8f;
    public const float RestingHoldDist = 1f;
    public const float WheelSpeed = 10f;

    /// <summary>The player's camera object.</summary>
    public SceneObject Camera = null!;

    /// <summary>Its world position is added to the hold position; none adds nothing.</summary>
    public SceneObject? offset;

    public bool holding;

    /// <summary>Distance of the held rock in front of the camera.</summary>
    public float holdDist = RestingHoldDist;

    /// <summary>Height of the held rock along the camera's up.</summary>
    public float holdHeight = 0.3f;

    /// <summary>Controls hint shown while no rock is held.</summary>
    public SceneObject? base_control;

    /// <summary>Controls hint shown while the rock is held.</summary>
    public SceneObject? hold_control;

    /// <summary>The rock's label, shown on hover.</summary>
    public SceneObject? label;

    /// <summary>The scene's other rocks: their box colliders are off while this one is held.</summary>
    public SceneObject? rock2;
    public SceneObject? rock3;
    public SceneObject? rock4;

    /// <summary>Carries the scene-2 narration controller.</summary>
    public SceneObject? dialog;

    /// <summary>Explore mode: releasing reports nothing.</summary>
    public bool explore;

    private Vector3 originalPosition;
    // Kept too, so the rock goes back exactly as it lay, not turned square to the world.
    private Quaternion originalRotation = Quaternion.Identity;
    private bool seen;

    /// <summary>This rock has been reported to the narration controller.</summary>
    public bool Seen => seen;

    public Vector3 OriginalPosition => originalPosition;

    void IColliderMouseListener.OnMouseButtonDown()
    {
        if (holding) ReleaseRock();
        else HoldRock();
    }

    void IColliderMouseListener.OnMouseOver()
    {
        if (holding) return;
        label?.SetActive(true);
        if (World.Input.GetKeyDown(Key.S)) HoldRock();
    }

    void IColliderMouseListener.OnMouseLeave()
    {
        if (!holding) label?.SetActive(false);
    }

    public void HoldRock()
    {
        holding = true;
        originalPosition = Transform.Position;
        originalRotation = Transform.Rotation;
        label?.SetActive(false);
        SetOtherRocksClickable(false);
        base_control?.SetActive(false);
        hold_control?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!holding) return;
        var cam = Camera.Transform;
        Transform.Position = cam.Position + (offset?.Transform.Position ?? Vector3.Zero)
            + cam.Forward * holdDist + cam.Up * holdHeight;
        SetRockation(true);

        var input = World.Input;
        if (input.GetKey(Key.R)) Transform.Rotate(new Vector3(0f, 1f, 0f), worldSpace: true);

        // Each limit is tested before its step, so one step may carry the distance just past it.
        var dt = Time.DeltaTime;
        if (holdDist <= FarLimit && input.GetKey(Key.X)) holdDist += dt;
        if (holdDist >= NearLimit && input.GetKey(Key.Z)) holdDist -= dt;
        if (holdDist <= FarLimit && input.Scroll > 0f) holdDist += dt * WheelSpeed;
        if (holdDist >= NearLimit && input.Scroll < 0f) holdDist -= dt * WheelSpeed;

        if (input.GetKeyDown(Key.A)) ReleaseRock();
    }

    public void ReleaseRock()
    {
        if (!seen && !explore)
        {
            var subs = dialog?.GetComponent<SubsScene2>();
            if (subs is null) Log.Warning($"[RockInteract] {Name}: no SubsScene2 on dialog; the rock is not counted.");
            else
            {
                subs.rocks++;
                subs.OnRockClicked();
                subs.SceneComplete();
                seen = true;
            }
        }
        holdDist = RestingHoldDist;
        Transform.Rotation = originalRotation;
        Transform.Position = originalPosition;
        holding = false;
        SetOtherRocksClickable(true);
        base_control?.SetActive(true);
        hold_control?.SetActive(false);
        SetRockation(false);
    }

    public void DisableROCKATION() => SetRockation(false);

    private void SetRockation(bool on)
    {
        var r = GetComponent<Rockation>();
        if (r is not null) r.Enabled = on;
    }

    private void SetOtherRocksClickable(bool on)
    {
        SetCollider(rock2, on);
        SetCollider(rock3, on);
        SetCollider(rock4, on);
    }

    private static void SetCollider(SceneObject? rock, bool on)
    {
        var box = rock?.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = on;
    }
}
