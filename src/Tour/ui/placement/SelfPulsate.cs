using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Makes an interface element breathe: its scale swings about the one it had on its first frame, on scaled time.</summary>
public sealed class SelfPulsate : Component
{
    /// <summary>Pulse rate, radians per second.</summary>
    public float speed = 2f;

    /// <summary>Relative pulse depth.</summary>
    public float scaleAmount = 0.1f;

    public System.Numerics.Vector3 initialScale;

    protected override void OnStart() => initialScale = Transform.LocalScale;

    protected override void OnFrame() =>
        Transform.LocalScale = initialScale * (1f + scaleAmount * MathF.Sin(Time.TimeSinceStart * speed));
}
