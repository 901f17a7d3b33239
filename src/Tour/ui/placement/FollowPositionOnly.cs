using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Pins an interface element to its target's height and depth on a fixed world X line; no turning.</summary>
public sealed class FollowPositionOnly : Component
{
    /// <summary>The world X the element keeps, whatever the target does.</summary>
    public const float FixedX = -22.62631f;

    public Transform? target;

    protected override void OnAfterFrame()
    {
        if (target is null) return;
        var p = target.Position;
        Transform.Position = new Vector3(FixedX, p.Y, p.Z);
    }
}
