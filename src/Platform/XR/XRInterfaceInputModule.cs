namespace DorvaneTour.Platform;

/// <summary>
/// The headset's interface input module: every live ray interactor of the world is a pointer, with the
/// interactor's pointer id, its ray and its held select input (the trigger) as the press; a ray at rest
/// (not pointing) is no pointer. Feedback that starts from a
/// pointer event (controller pulses) asks it for the interactor behind the event's pointer id.
/// </summary>
public sealed class XRInterfaceInputModule : InputModule
{
    private readonly World _world;

    public XRInterfaceInputModule(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    public override void CollectPointers(World world, List<PointerSample> pointers)
    {
        var all = _world.Query<RayInteractor>();
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.IsActiveAndEnabled || !r.IsPointing) continue;
            pointers.Add(PointerSample.FromRay(r.pointerId, r.Ray, r.maxDistance, r.SelectHeld));
        }
    }

    /// <summary>
    /// The live ray interactor with this pointer id, or null. When two share an id, the first one wins, as
    /// it does in the event system's routing.
    /// </summary>
    public override RayInteractor? GetInteractor(int pointerId)
    {
        var all = _world.Query<RayInteractor>();
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsActiveAndEnabled && r.pointerId == pointerId) return r;
        }
        return null;
    }
}
