using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Collapses its object to zero scale whenever it is switched off; whatever shows it again gives it a scale.</summary>
public sealed class ScaleZeroOnDisable : Component
{
    protected override void OnDisable() => Transform.LocalScale = Vector3.Zero;
}
