using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// A headset and two controllers driven by the mouse and keyboard, as someone testing a headset app without
/// one expects: the right button held turns the head, the active controller's ray goes from the hand to what
/// the pointer is over, the left button is its trigger, G its grip, the middle button its activate input, the
/// wheel pushes a held object away or pulls it near, and Q hands the ray to the other hand. The head rolls a
/// little into a quick turn, as a person leans into it, and rights itself when the turn stops.
/// </summary>
public sealed class SimulatedHeadset : IXRDevice
{
    public const Key SwitchHandKey = Key.Q;
    public const Key GripKey = Key.G;

    /// <summary>Head turn, degrees per unit of the mouse axes (one unit is ten pixels in the window).</summary>
    public float degreesPerAxisUnit = 2.5f;
    public float pitchLimit = 80f;

    /// <summary>The most the head rolls into a turn, degrees, and the turn speed (degrees a second) that gives it.</summary>
    public float maxRoll = 6f;
    public float rollAtTurnSpeed = 180f;

    /// <summary>How quickly the roll follows the turn, seconds.</summary>
    public float rollTime = 0.15f;

    /// <summary>Metres a held object moves per notch of the wheel.</summary>
    public float pushPerNotch = 0.25f;

    /// <summary>A hand at rest, relative to the eyes and turned with the body (the head's yaw): right hand; the left mirrors it.</summary>
    public Vector3 handRest = new(0.18f, -0.28f, 0.40f);

    /// <summary>How far the ray aims when the pointer is over nothing, metres.</summary>
    public float aimDistance = 10f;

    private float _yaw;
    private float _pitch;
    private float _roll;

    public SimulatedHeadset(float yaw = 0f) => _yaw = yaw;

    public XRHand ActiveHand { get; private set; } = XRHand.Right;
    public float Yaw => _yaw;
    public float Pitch => _pitch;
    public float Roll => _roll;

    /// <summary>Turns the head to a yaw and pitch at once (a scene that lines the player up, or a test).</summary>
    public void LookAt(float yaw, float pitch)
    {
        _yaw = MathX.Repeat360(yaw);
        _pitch = Math.Clamp(pitch, -pitchLimit, pitchLimit);
    }

    public void Update(World world, XRSystem xr)
    {
        var input = world.Input;
        var dt = world.Time.UnscaledDeltaTime;

        if (input.GetKeyDown(SwitchHandKey))
        {
            ActiveHand = ActiveHand == XRHand.Right ? XRHand.Left : XRHand.Right;
            world.Log.Info($"Simulated headset: the {(ActiveHand == XRHand.Right ? "right" : "left")} hand points.");
        }

        var turn = 0f;
        // The turn starts where the button goes down: movement before the press turns nothing.
        if (input.GetMouseButton(MouseButton.Right) && !input.GetMouseButtonDown(MouseButton.Right))
        {
            turn = degreesPerAxisUnit * input.GetAxis("Mouse X");
            _yaw = MathX.Repeat360(_yaw + turn);
            _pitch = Math.Clamp(_pitch - degreesPerAxisUnit * input.GetAxis("Mouse Y"), -pitchLimit, pitchLimit);
        }
        // Lean into the turn: a turn to the right tilts the head's top to the right (a roll about -z).
        var turnSpeed = dt > 0f ? turn / dt : 0f;
        var wantRoll = -maxRoll * Math.Clamp(turnSpeed / rollAtTurnSpeed, -1f, 1f);
        _roll += (wantRoll - _roll) * (dt > 0f ? 1f - MathF.Exp(-dt / rollTime) : 0f);

        var head = MathX.Euler(_pitch, _yaw, _roll);
        // The eyes sit a little above the neck's pivot, so a lean moves them sideways too.
        var lean = Vector3.Transform(new Vector3(0f, 0.1f, 0f), head) - new Vector3(0f, 0.1f, 0f);
        var eye = new Vector3(0f, XRSystem.EyeHeight, 0f) + new Vector3(lean.X, 0f, lean.Z);
        xr.Head.IsValid = true;
        xr.Head.Position = eye;
        xr.Head.Rotation = head;

        var body = MathX.Euler(0f, _yaw, 0f);
        for (var h = 0; h < 2; h++)
        {
            var hand = h == 0 ? XRHand.Left : XRHand.Right;
            var c = xr.Controller(hand);
            var restAt = hand == XRHand.Right ? handRest : new Vector3(-handRest.X, handRest.Y, handRest.Z);
            c.IsValid = true;
            c.Position = eye + Vector3.Transform(restAt, body);
            var active = hand == ActiveHand;
            c.IsPointing = active;
            c.Trigger = active && input.GetMouseButton(MouseButton.Left);
            c.Grip = active && input.GetKey(GripKey);
            c.Activate = active && input.GetMouseButton(MouseButton.Middle);
            c.Push = active ? input.Scroll * pushPerNotch : 0f;
            // A hand at rest points ahead and a little down.
            var rest = body * MathX.Euler(30f, 0f, 0f);
            c.Rotation = active ? Aim(world, xr, eye, head, c.Position) ?? rest : rest;
        }
    }

    /// <summary>The hand's rotation (rig space) that points its ray at what the eye sees under the pointer.</summary>
    private Quaternion? Aim(World world, XRSystem xr, Vector3 eye, Quaternion head, Vector3 hand)
    {
        var origin = xr.Origin;
        if (origin?.camera is not { } camera) return null;
        var rig = origin.Transform;
        var local = PointerDirection(world, xr.Mirror, camera.fieldOfView);
        var worldEye = rig.TransformPoint(eye);
        var worldDir = Vector3.Normalize(Vector3.Transform(Vector3.Transform(local, head), rig.Rotation));
        var eyeRay = new Ray(worldEye, worldDir);
        var target = world.Pointer.FindHitPoint(eyeRay, camera.farClip) ?? eyeRay.At(aimDistance);
        var worldHand = rig.TransformPoint(hand);
        var along = target - worldHand;
        if (along.LengthSquared() < 1e-8f) return null;
        var worldRot = MathX.LookRotation(Vector3.Normalize(along), rig.Up);
        return Quaternion.Normalize(Quaternion.Inverse(rig.Rotation) * worldRot);
    }

    /// <summary>
    /// The direction, in head space, through the pointer's pixel. Side by side, each half of the window is an
    /// eye, and the pointer is read in the half it is in.
    /// </summary>
    internal static Vector3 PointerDirection(World world, MirrorLayout mirror, float fieldOfView)
    {
        var p = world.Input.PointerPosition;
        float width = Math.Max(1, world.Screen.Width), height = Math.Max(1, world.Screen.Height);
        var x = p.X;
        if (mirror == MirrorLayout.SideBySide)
        {
            width /= 2f;
            if (x >= width) x -= width;
        }
        var tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var ndcX = 2f * x / width - 1f;
        var ndcY = 1f - 2f * p.Y / height;
        return Vector3.Normalize(new Vector3(ndcX * tanHalf * width / height, ndcY * tanHalf, 1f));
    }
}
