using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// The objects of a player's rig: the origin on the floor, the head camera below it, and a controller per
/// hand (pose, pulse player) with its ray interactor as a child. Pointer ids are 1 for the left ray and 2 for
/// the right.
/// </summary>
public sealed class XRRig
{
    public const int LeftPointerId = 1;
    public const int RightPointerId = 2;

    public required RigOrigin Origin { get; init; }
    public required Camera Head { get; init; }
    public required XRController Left { get; init; }
    public required XRController Right { get; init; }
    public required RayInteractor LeftRay { get; init; }
    public required RayInteractor RightRay { get; init; }

    public XRController Controller(XRHand hand) => hand == XRHand.Left ? Left : Right;
    public RayInteractor Ray(XRHand hand) => hand == XRHand.Left ? LeftRay : RightRay;

    /// <summary>Builds a rig standing at <paramref name="feet"/>, facing <paramref name="heading"/> degrees.</summary>
    public static XRRig Create(World world, Vector3 feet, float heading, float fieldOfView = 70f, float rayLength = 60f)
    {
        var origin = world.CreateObject("XR Origin");
        origin.Transform.Position = feet;
        origin.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        var headObject = world.CreateObject("Main Camera", origin);
        headObject.Tag = Camera.MainTag;
        headObject.Transform.LocalPosition = new Vector3(0f, XRSystem.EyeHeight, 0f);
        var head = headObject.AddComponent<Camera>(c => { c.fieldOfView = fieldOfView; c.nearClip = 0.05f; c.farClip = 400f; });
        var rigOrigin = origin.AddComponent<RigOrigin>(o => o.camera = head);

        (XRController, RayInteractor) Hand(XRHand hand, int id)
        {
            var name = hand == XRHand.Left ? "Left Controller" : "Right Controller";
            var c = world.CreateObject(name, origin);
            var controller = c.AddComponent<XRController>(x => x.hand = hand);
            c.AddComponent<HapticImpulsePlayer>();
            var ray = world.CreateObject("Ray Interactor", c).AddComponent<RayInteractor>(r => { r.pointerId = id; r.maxDistance = rayLength; });
            return (controller, ray);
        }
        var (left, leftRay) = Hand(XRHand.Left, LeftPointerId);
        var (right, rightRay) = Hand(XRHand.Right, RightPointerId);
        return new XRRig
        {
            Origin = rigOrigin, Head = head, Left = left, Right = right, LeftRay = leftRay, RightRay = rightRay,
        };
    }
}
