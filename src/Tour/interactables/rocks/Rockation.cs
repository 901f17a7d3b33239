using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Turns a held rock with the mouse. Enabled by <see cref="RockInteract"/> while the rock is held; the gathered
/// angles are never reset, so a rock picked up again starts from the turn it had.
/// </summary>
public sealed class Rockation : Component
{
    public const float DegreesPerAxisUnit = 10f;

    /// <summary>Gathered angles in degrees: x about the vertical axis, y about the horizontal one.</summary>
    public Vector2 turn;

    protected override void OnFrame()
    {
        var input = World.Input;
        turn.X += input.GetAxis("Mouse X") * DegreesPerAxisUnit;
        turn.Y += input.GetAxis("Mouse Y") * DegreesPerAxisUnit;
        Transform.LocalEulerAngles = new Vector3(-turn.Y, turn.X, 0f);
    }
}
