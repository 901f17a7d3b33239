using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// The headset as the XR input reports it: whether it is tracked, its rotation and its position in the rig's
/// space. A device (the simulated headset, or a real runtime) writes these; components only read them.
/// </summary>
public sealed class HeadDevice
{
    public bool IsValid { get; set; }

    /// <summary>The device rotation in the rig's space; null while tracking delivers none.</summary>
    public Quaternion? Rotation { get; set; }

    /// <summary>The eyes' centre in the rig's space, metres; null while tracking delivers none.</summary>
    public Vector3? Position { get; set; }

    public bool TryGetRotation(out Quaternion rotation)
    {
        rotation = Rotation ?? Quaternion.Identity;
        return IsValid && Rotation.HasValue;
    }
}

/// <summary>Which hand a controller is held in.</summary>
public enum XRHand { Left, Right }

/// <summary>One hand controller as the device reports it this frame: its pose in the rig's space and its inputs.</summary>
public sealed class ControllerDevice
{
    public ControllerDevice(XRHand hand) => Hand = hand;

    public XRHand Hand { get; }
    public bool IsValid { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>The trigger: the select input that presses interface elements and picks things up.</summary>
    public bool Trigger { get; set; }

    /// <summary>The grip: picks things up, presses nothing.</summary>
    public bool Grip { get; set; }

    /// <summary>The activate input of a held object.</summary>
    public bool Activate { get; set; }

    /// <summary>Metres to push a held object away (negative: pull it near) this frame.</summary>
    public float Push { get; set; }

    /// <summary>Whether this controller's ray points at the interface this frame.</summary>
    public bool IsPointing { get; set; } = true;
}

/// <summary>
/// A source of tracking and controller input, sampled once per frame after the window's input and before
/// pointer routing. The simulated headset is one; a real headset runtime would be another.
/// </summary>
public interface IXRDevice
{
    /// <summary>Writes this frame's head and controller state into <paramref name="xr"/>.</summary>
    void Update(World world, XRSystem xr);
}

/// <summary>How the App shows the player's view: one picture, or the two eyes side by side.</summary>
public enum MirrorLayout { Mono, SideBySide }

/// <summary>
/// The XR layer of a world: the device, what it reports (head and two controllers), and the rig origin and
/// controllers in the scene that its poses drive.
/// </summary>
public sealed class XRSystem
{
    /// <summary>Standing eye height above the rig's floor, metres.</summary>
    public const float EyeHeight = 1.6f;

    private readonly World _world;

    public XRSystem(World world)
    {
        _world = world;
        Left = new ControllerDevice(XRHand.Left);
        Right = new ControllerDevice(XRHand.Right);
    }

    public HeadDevice Head { get; } = new();
    public ControllerDevice Left { get; }
    public ControllerDevice Right { get; }

    public ControllerDevice Controller(XRHand hand) => hand == XRHand.Left ? Left : Right;

    /// <summary>Where tracking comes from; null leaves the devices as they are.</summary>
    public IXRDevice? Device { get; set; }

    /// <summary>How the App draws the view; the simulated headset maps the pointer by it.</summary>
    public MirrorLayout Mirror { get; set; }

    /// <summary>The first rig origin on an active object, if any.</summary>
    public RigOrigin? Origin
    {
        get
        {
            // Indexed: asked every frame, and an interface's enumerator is an allocation.
            var all = _world.Query<RigOrigin>();
            for (var i = 0; i < all.Count; i++)
                if (all[i].Owner.ActiveInHierarchy) return all[i];
            return null;
        }
    }

    /// <summary>Samples the device, then moves the rig's camera and controllers to the poses it reported.</summary>
    internal void Update()
    {
        if (Device is null) return;
        try { Device.Update(_world, this); }
        catch (Exception e) { _world.ReportException(e, null, "XR device"); }
        ApplyPoses();
    }

    /// <summary>Puts the head camera and every controller of the scene where the device says they are.</summary>
    public void ApplyPoses()
    {
        var origin = Origin;
        if (origin?.camera is { } camera && Head.IsValid)
        {
            var t = camera.Transform;
            if (Head.Position is { } p) t.LocalPosition = p;
            if (Head.Rotation is { } r) t.LocalRotation = r;
        }
        var controllers = _world.Query<XRController>();
        for (var i = 0; i < controllers.Count; i++)
        {
            var c = controllers[i];
            if (c.IsActiveAndEnabled) c.Apply(Controller(c.hand));
        }
    }
}

/// <summary>
/// A hand controller in the scene, a child of the rig origin: the device's pose and inputs for its hand are
/// put on it every frame, and on the ray interactors below it. Its pulse player sits beside it.
/// </summary>
public sealed class XRController : Component
{
    public XRHand hand = XRHand.Right;

    public bool IsTracked { get; private set; }
    public bool TriggerHeld { get; private set; }
    public bool GripHeld { get; private set; }
    public bool ActivateHeld { get; private set; }

    internal void Apply(ControllerDevice device)
    {
        IsTracked = device.IsValid;
        TriggerHeld = device.IsValid && device.Trigger;
        GripHeld = device.IsValid && device.Grip;
        ActivateHeld = device.IsValid && device.Activate;
        if (device.IsValid)
        {
            Transform.LocalPosition = device.Position;
            Transform.LocalRotation = device.Rotation;
        }
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var ray = children[i].GetComponent<RayInteractor>();
            if (ray is null) continue;
            ray.SelectHeld = TriggerHeld;
            ray.GripHeld = GripHeld;
            ray.IsPointing = device.IsValid && device.IsPointing;
            if (device.Push != 0f) ray.PushHeld(device.Push);
        }
    }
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
