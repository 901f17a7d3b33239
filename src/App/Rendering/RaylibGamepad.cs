/*
 * Polls one raylib gamepad slot on demand: TryRead checks that a pad is there, folds its held
 * buttons into flags through a table, and packs them with both sticks into one GamepadState.
 */
using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>The first gamepad the window library sees, read each frame; nothing while none is connected.</summary>
internal sealed class RaylibGamepad : IGamepadReader
{
    private const int Pad = 0;

    /// <summary>
    /// A button without a row here is not reported, so a new flag needs its own pair.
    /// </summary>
    private static readonly (Raylib_cs.GamepadButton Raylib, GamepadButtons Ours)[] Buttons =
    [
        (Raylib_cs.GamepadButton.RightFaceDown, GamepadButtons.A),
        (Raylib_cs.GamepadButton.RightFaceRight, GamepadButtons.B),
        (Raylib_cs.GamepadButton.MiddleRight, GamepadButtons.Start),
        (Raylib_cs.GamepadButton.LeftFaceUp, GamepadButtons.DPadUp),
        (Raylib_cs.GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (Raylib_cs.GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft),
        (Raylib_cs.GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
    ];

    public bool TryRead(out GamepadState state)
    {
        // Set before the early return, so a false result still hands back a default state.
        state = default;
        if (!Raylib.IsGamepadAvailable(Pad)) return false;
        var held = GamepadButtons.None;
        foreach (var (raylib, ours) in Buttons)
            if (Raylib.IsGamepadButtonDown(Pad, raylib)) held |= ours;
        // The library's stick y grows downwards; ours grows up.
        var move = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        // Same flip as the left stick: pushed fully up, raylib's -1 becomes +1.
        var look = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        state = new GamepadState(move, look, held);
        return true;
    }
}
