using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// Lights a controller's model while a pulse runs on its pulse player: as bright as the pulse is strong,
/// fading over the pulse's length, so a pulse is seen where no hand can feel it.
/// </summary>
public sealed class HapticGlow : Component
{
    public HapticImpulsePlayer? player;
    public Material? material;
    public Colour glowColour = new(1f, 0.78f, 0.25f, 1f);

    /// <summary>The pulse shown this frame, as a fraction of full glow (0 when none runs).</summary>
    public float Level { get; private set; }

    protected override void OnAfterFrame()
    {
        if (player is null || material is null) return;
        var level = 0f;
        if (player.Current is { } p && p.Duration > 0f)
        {
            // Pulses run on the real clock: a paused game still shows them.
            var left = (float)((p.At + p.Duration - Time.UnscaledTime) / p.Duration);
            level = p.Amplitude * (0.4f + 0.6f * Math.Clamp(left, 0f, 1f));
        }
        Level = level;
        material.emissive = new Colour(glowColour.R * level, glowColour.G * level, glowColour.B * level, 1f);
    }
}

/// <summary>
/// Keeps a world canvas's readable side towards the player: its parent may be turned either way (followers
/// and the pause menu point their forward at the player, the canvas reads from behind its forward), so this
/// turns the canvas half round when the parent faces the player.
/// </summary>
public sealed class ReadableSide : Component
{
    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    protected override void OnAfterFrame()
    {
        var parent = Owner.Parent;
        var camera = Platform.Camera.Main(World);
        if (parent is null || camera is null) return;
        var towards = Vector3.Dot(parent.Transform.Forward, camera.Transform.Position - parent.Transform.Position) > 0f;
        var want = towards ? HalfTurn : Quaternion.Identity;
        if (Transform.LocalRotation != want) Transform.LocalRotation = want;
    }
}

/// <summary>
/// Puts its object in front of the player's head each time it is shown, level and facing the player, at
/// <see cref="distance"/> (a sign's panel opens where the player is looking, not at the edge of the view).
/// </summary>
public sealed class ShowInFront : Component
{
    public float distance = 2.4f;
    public float drop = 0.1f;

    protected override void OnEnable()
    {
        var camera = Platform.Camera.Main(World);
        if (camera is null) return;
        var forward = camera.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        Transform.SetPositionAndRotation(camera.Transform.Position + forward * distance - new Vector3(0f, drop, 0f),
            MathX.LookRotation(forward, Vector3.UnitY));
    }
}
