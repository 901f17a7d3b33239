using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>The gamepad buttons the tour answers, by their place on a common pad (A is the lower face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    Start = 1 << 2,
    DPadUp = 1 << 3,
    DPadDown = 1 << 4,
    DPadLeft = 1 << 5,
    DPadRight = 1 << 6,
}

/// <summary>One frame of a gamepad: its two sticks (each axis −1..1, up positive) and the buttons held.</summary>
public readonly record struct GamepadState(Vector2 MoveStick, Vector2 LookStick, GamepadButtons Held);

/// <summary>Reads the first gamepad; false when none is connected.</summary>
public interface IGamepadReader
{
    bool TryRead(out GamepadState state);
}

/// <summary>
/// Plays the tour with a gamepad through the keys the menus and the scene already answer, beside another
/// source (the keyboard and mouse): the d-pad or the move stick moves the focus (Up/Down in a menu, F and
/// Shift+F in a scene, Left/Right on a slider), A is Enter, B is Esc (back, or out of a sign or the pause
/// menu), Start is P; the look stick is the "Look X"/"Look Y" axes. Only changes are reported, as presses
/// and releases, so the keyboard's own keys are left as they are.
/// </summary>
public sealed class GamepadInput(IInputSource? inner, IGamepadReader reader) : IInputSource
{
    /// <summary>How far a stick must lean to count as a d-pad press, and how far back to let go of it.</summary>
    public const float PressLean = 0.6f;
    public const float ReleaseLean = 0.35f;

    /// <summary>Stick movement smaller than this is the stick's own rest noise.</summary>
    public const float DeadZone = 0.15f;

    private GamepadButtons _was;
    private GamepadButtons _stickHeld;
    private readonly HashSet<int> _padKeys = new();
    private Predicate<(int Index, bool Down)>? _releasesOfPadKeys; // made once: it runs every frame a pad key is held

    public void Sample(InputState state)
    {
        inner?.Sample(state);
        KeepPadKeysHeld(state);
        if (!reader.TryRead(out var pad)) pad = default;
        var held = pad.Held | StickAsDPad(pad.MoveStick);
        var pressed = held & ~_was;
        var released = _was & ~held;
        _was = held;
        foreach (var (button, keys) in ButtonKeys) Map(state, pressed, released, button, keys);
        state.Look += DeadZoned(pad.LookStick);
    }

    /// <summary>
    /// A source that reports levels lets go of every key it does not see held; a key the pad still holds stays
    /// held instead of being released and pressed again each frame.
    /// </summary>
    private void KeepPadKeysHeld(InputState state)
    {
        if (_padKeys.Count == 0) return;
        state.Events.RemoveAll(_releasesOfPadKeys ??= e => !e.Down && _padKeys.Contains(e.Index));
        foreach (var k in _padKeys) state.Keys[k] = true;
    }

    private GamepadButtons StickAsDPad(Vector2 stick)
    {
        _stickHeld = Lean(_stickHeld, stick.Y, GamepadButtons.DPadUp);
        _stickHeld = Lean(_stickHeld, -stick.Y, GamepadButtons.DPadDown);
        _stickHeld = Lean(_stickHeld, -stick.X, GamepadButtons.DPadLeft);
        _stickHeld = Lean(_stickHeld, stick.X, GamepadButtons.DPadRight);
        return _stickHeld;
    }

    private static GamepadButtons Lean(GamepadButtons held, float lean, GamepadButtons button)
    {
        if (lean >= PressLean) return held | button;
        if (lean < ReleaseLean) return held & ~button;
        return held;
    }

    private static Vector2 DeadZoned(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= DeadZone || float.IsNaN(length)) return Vector2.Zero;
        // Rescaled so the edge of the dead zone is zero and the stick's rim is one.
        var scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        return stick / length * scaled;
    }

    // Made once: a span of keys written at the call would be a new array every frame wherever the compiler
    // does not put it on the stack.
    private static readonly (GamepadButtons Button, Key[] Keys)[] ButtonKeys =
    [
        (GamepadButtons.A, [Key.Enter]),
        (GamepadButtons.B, [Key.Escape]),
        (GamepadButtons.Start, [Key.P]),
        (GamepadButtons.DPadUp, [Key.Up, Key.LeftShift, Key.F]),
        (GamepadButtons.DPadDown, [Key.Down, Key.F]),
        (GamepadButtons.DPadLeft, [Key.Left]),
        (GamepadButtons.DPadRight, [Key.Right]),
    ];

    private void Map(InputState state, GamepadButtons pressed, GamepadButtons released, GamepadButtons button, Key[] keys)
    {
        if ((pressed & button) != 0)
        {
            foreach (var k in keys)
            {
                state.PressKey(k);
                _padKeys.Add((int)k);
            }
        }
        else if ((released & button) != 0)
        {
            for (var i = keys.Length - 1; i >= 0; i--)
            {
                state.ReleaseKey(keys[i]);
                _padKeys.Remove((int)keys[i]);
            }
        }
    }
}
