using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// The headset as the XR input reports it: whether it is tracked and its rotation. A simulated headset or a
/// real runtime writes these; components only read them.
/// </summary>
public sealed class HeadDevice
{
    public bool IsValid { get; set; }

    /// <summary>The device rotation; null while tracking delivers none.</summary>
    public Quaternion? Rotation { get; set; }

    public bool TryGetRotation(out Quaternion rotation)
    {
        rotation = Rotation ?? Quaternion.Identity;
        return IsValid && Rotation.HasValue;
    }
}

/// <summary>The XR layer of a world: the head device and the rig origins and interactors in it.</summary>
public sealed class XRSystem
{
    private readonly World _world;

    public XRSystem(World world) => _world = world;

    public HeadDevice Head { get; } = new();

    /// <summary>The first rig origin on an active object, if any.</summary>
    public RigOrigin? Origin => _world.FindComponent<RigOrigin>();
}

/// <summary>
/// The rig's root: the player's tracked space. Moving or turning it carries the camera (a descendant) along.
/// </summary>
public sealed class RigOrigin : Component
{
    /// <summary>The rig's camera, a descendant of this object.</summary>
    public Camera? camera;

    /// <summary>Moves the rig so that its camera stands at the world position.</summary>
    public void MoveCameraToWorldLocation(Vector3 position)
    {
        if (camera is null) return;
        Transform.Position += position - camera.Transform.Position;
    }

    /// <summary>Turns the rig, about its camera, so that its up is <paramref name="up"/> and the camera looks along <paramref name="forward"/>.</summary>
    public void MatchOriginUpCameraForward(Vector3 up, Vector3 forward)
    {
        if (camera is null) return;
        var pivot = camera.Transform.Position;
        // First align the rig's up, then yaw about it so the camera's flattened forward matches.
        var upTurn = FromTo(Transform.Up, Vector3.Normalize(up));
        Rotate(upTurn, pivot);
        var n = Vector3.Normalize(up);
        var camFwd = Flatten(camera.Transform.Forward, n);
        var want = Flatten(forward, n);
        if (camFwd.LengthSquared() < 1e-8f || want.LengthSquared() < 1e-8f) return;
        var angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(camFwd, want), n), Vector3.Dot(camFwd, want));
        Rotate(Quaternion.CreateFromAxisAngle(n, angle), pivot);
    }

    private void Rotate(Quaternion turn, Vector3 pivot)
    {
        var pos = Transform.Position;
        Transform.Position = pivot + Vector3.Transform(pos - pivot, turn);
        Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
    }

    private static Vector3 Flatten(Vector3 v, Vector3 n)
    {
        var f = v - n * Vector3.Dot(v, n);
        return f.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(f);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        var d = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (d > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(from, Vector3.UnitZ);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(d));
    }
}

/// <summary>
/// Sends pulses to a controller. Without real hardware each pulse is recorded, logged and shown by the App.
/// </summary>
public sealed class HapticImpulsePlayer : Component
{
    public readonly record struct Pulse(float Amplitude, float Duration, double At);

    private readonly List<Pulse> _sent = new();

    /// <summary>Every pulse sent, oldest first.</summary>
    public IReadOnlyList<Pulse> Sent => _sent;

    /// <summary>The pulse still running at the current time, if any (the App draws it).</summary>
    public Pulse? Current
    {
        get
        {
            if (_sent.Count == 0) return null;
            var p = _sent[^1];
            return World.Time.UnscaledTime < p.At + p.Duration ? p : null;
        }
    }

    public bool SendHapticImpulse(float amplitude, float duration)
    {
        amplitude = Math.Clamp(amplitude, 0f, 1f);
        duration = Math.Max(0f, duration);
        _sent.Add(new Pulse(amplitude, duration, World.Time.UnscaledTime));
        Log.Info(FormattableString.Invariant($"Haptic pulse on '{Name}': amplitude {amplitude:0.##}, {duration:0.###} s"), this);
        return true;
    }
}
