using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Headset;

/// <summary>
/// A headset player built from the XR stand-ins, as a headset scene has one: a rig origin, its head camera
/// (the main camera) at standing eye height, and two hand controllers, each a pulse player with a child ray
/// interactor; the XR interface input module routes the rays. The head reports a rotation.
/// </summary>
internal sealed class XRPlayer
{
    public const float EyeHeight = 1.6f;

    public readonly TestWorld T;
    public readonly RigOrigin Origin;
    public readonly Camera Head;
    public readonly Hand Left;
    public readonly Hand Right;

    public sealed class Hand
    {
        private readonly XRPlayer _player;
        public readonly SceneObject Controller;
        public readonly HapticImpulsePlayer Haptics;
        public readonly RayInteractor Ray;

        public Hand(XRPlayer player, string name, int pointerId, Vector3 local)
        {
            _player = player;
            Controller = player.T.Create(name, player.Origin.Owner);
            Controller.Transform.LocalPosition = local;
            Haptics = Controller.AddComponent<HapticImpulsePlayer>();
            Ray = player.T.Create("Ray Interactor", Controller).AddComponent<RayInteractor>(r => r.pointerId = pointerId);
            PointAway();
        }

        /// <summary>Points the ray at a world point and runs a frame.</summary>
        public void PointAt(Vector3 point)
        {
            Controller.Transform.Rotation = MathX.LookRotation(point - Controller.Transform.Position);
            _player.T.Frames(1);
        }

        /// <summary>Points the ray at the sky, where nothing is.</summary>
        public void PointAway() => Controller.Transform.Rotation = MathX.LookRotation(Vector3.UnitY);

        public void Trigger(bool held) { Ray.SelectHeld = held; _player.T.Frames(1); }

        /// <summary>Points at the point, pulls and lets go of the trigger.</summary>
        public void Click(Vector3 point)
        {
            PointAt(point);
            Trigger(true);
            Trigger(false);
        }

        public IReadOnlyList<HapticImpulsePlayer.Pulse> Pulses => Haptics.Sent;
    }

    public XRPlayer(TestWorld? world = null, Vector3? at = null, float rigHeading = 0f)
    {
        T = world ?? new TestWorld();
        T.World.Pointer.CurrentInputModule = new XRInterfaceInputModule(T.World);
        var rig = T.Create("XR Origin");
        rig.Transform.Position = at ?? Vector3.Zero;
        rig.Transform.Rotation = MathX.Euler(0f, rigHeading, 0f);
        var head = T.Create("Main Camera", rig);
        head.Tag = Camera.MainTag;
        head.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0f);
        Head = head.AddComponent<Camera>(c => c.fieldOfView = 90f);
        Origin = rig.AddComponent<RigOrigin>(r => r.camera = Head);
        Left = new Hand(this, "Left Controller", 1, new Vector3(-0.25f, 1.2f, 0.3f));
        Right = new Hand(this, "Right Controller", 2, new Vector3(0.25f, 1.2f, 0.3f));
        T.World.XR.Head.IsValid = true;
        LookAround(0f);
    }

    /// <summary>Turns the head inside the rig; the device reports the rotation.</summary>
    public void LookAround(float yaw, float pitch = 0f)
    {
        Head.Transform.LocalRotation = MathX.Euler(pitch, yaw, 0f);
        T.World.XR.Head.Rotation = Head.Transform.LocalRotation;
    }

    public Vector3 Eye => Head.Transform.Position;

    /// <summary>A world canvas of 1 m per 100 px at a point, its readable face towards the eye.</summary>
    public SceneObject Panel(string name, Vector3 at, Vector2 size)
    {
        var canvas = T.Create(name);
        canvas.Transform.Position = at;
        var away = at - Eye;
        away.Y = 0f;
        canvas.Transform.Rotation = MathX.LookRotation(away);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.AddComponent<RectTransform>(r => r.size = size);
        canvas.AddComponent<Canvas>(c => c.mode = CanvasMode.World);
        return canvas;
    }

    /// <summary>A button filling a panel.</summary>
    public Button PanelButton(string name, Vector3 at)
    {
        var panel = Panel(name + " Canvas", at, new Vector2(60, 30));
        var b = T.Create(name, panel);
        b.AddComponent<RectTransform>(r => r.size = new Vector2(60, 30));
        b.AddComponent<Image>();
        return b.AddComponent<Button>();
    }
}
