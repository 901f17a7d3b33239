using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>How far the way from a pointer event to a controller's pulse player got.</summary>
internal enum HapticRoute
{
    NoModule,
    NoEvent,
    NoInteractor,
    NoPlayer,
    Found,
}

/// <summary>
/// The one way from an interface pointer event to the controller behind it: the event system's XR module,
/// the ray interactor of the event's pointer, the interactor's parent object (the controller), its pulse player.
/// </summary>
internal static class HapticRouting
{
    public static HapticRoute Find(World world, PointerEvent? eventData, out HapticImpulsePlayer? player)
    {
        player = null;
        if (world.Pointer.CurrentInputModule is not XRInterfaceInputModule module) return HapticRoute.NoModule;
        if (eventData is null) return HapticRoute.NoEvent;
        if (module.GetInteractor(eventData.PointerId) is not { } interactor) return HapticRoute.NoInteractor;
        player = interactor.Owner.Parent?.GetComponent<HapticImpulsePlayer>();
        return player is null ? HapticRoute.NoPlayer : HapticRoute.Found;
    }
}
