using DorvaneTour.Platform;

namespace DorvaneTour.Testing;

/// <summary>A pad whose state the test sets; unplugged reads as no pad.</summary>
public sealed class ScriptedGamepad : IGamepadReader
{
    public bool Connected = true;
    public GamepadState State;

    public bool TryRead(out GamepadState state)
    {
        state = State;
        return Connected;
    }
}
