using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>Keys the tour reads. The App maps its keyboard onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right, PageUp, PageDown, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What one frame of devices reports: held keys and buttons, pointer position, movement and scroll.</summary>
public interface IInputSource
{
    /// <summary>Fills the state for the frame that is starting.</summary>
    void Sample(InputState state);
}

/// <summary>
/// What a source reports for one frame. A source that knows only what is held sets levels
/// (<see cref="SetKey"/>); one that gets the window's queued events reports each press and release in order
/// (<see cref="PressKey"/>, <see cref="ReleaseKey"/>), so a tap shorter than a frame is not lost.
/// </summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal const int ButtonCount = 3;

    internal readonly bool[] Keys = new bool[KeyCount];
    internal readonly bool[] Buttons = new bool[ButtonCount];

    /// <summary>Presses (true) and releases (false) in the order they happened; buttons follow the keys.</summary>
    internal readonly List<(int Index, bool Down)> Events = new();

    internal readonly System.Text.StringBuilder Text = new();

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Mouse movement since the last frame, in the units of the axes "Mouse X" and "Mouse Y".</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement since the last frame; a source adds every step of the wheel it saw.</summary>
    public float Scroll { get; set; }

    /// <summary>Where a gamepad's look stick is held this frame, each axis −1..1 (up positive); zero without one.</summary>
    public Vector2 Look { get; set; }

    /// <summary>Reports the key held or not; a change from what was last reported is a press or a release.</summary>
    public void SetKey(Key key, bool held) => Level(Keys, (int)key, 0, held);
    public void SetButton(MouseButton button, bool held) => Level(Buttons, (int)button, KeyCount, held);

    public void PressKey(Key key) => Edge(Keys, (int)key, 0, true);
    public void ReleaseKey(Key key) => Edge(Keys, (int)key, 0, false);
    public void PressButton(MouseButton button) => Edge(Buttons, (int)button, KeyCount, true);
    public void ReleaseButton(MouseButton button) => Edge(Buttons, (int)button, KeyCount, false);

    /// <summary>A character typed, in order.</summary>
    public void AddText(char c) => Text.Append(c);

    /// <summary>What the source last reported for the key.</summary>
    public bool IsKeyHeld(Key key) => Keys[(int)key];
    public bool IsButtonHeld(MouseButton button) => Buttons[(int)button];

    private void Level(bool[] levels, int i, int offset, bool held)
    {
        if (levels[i] == held) return;
        levels[i] = held;
        Events.Add((offset + i, held));
    }

    private void Edge(bool[] levels, int i, int offset, bool down)
    {
        levels[i] = down;
        Events.Add((offset + i, down));
    }
}

/// <summary>
/// The frame's input as components read it: held, pressed this frame and released this frame, for keys
/// and mouse buttons; the mouse axes; scroll; the pointer; typed text. Presses and releases are latched:
/// a press and release inside one frame read as pressed and held that frame and released the next, and a
/// quick second tap waits for the frame after (with every press made behind it), so no tap is lost and all are seen in order.
/// </summary>
public sealed class Input
{
    private readonly InputState _now = new();
    private readonly bool[] _held = new bool[InputState.KeyCount + InputState.ButtonCount];
    private readonly bool[] _down = new bool[InputState.KeyCount + InputState.ButtonCount];
    private readonly bool[] _up = new bool[InputState.KeyCount + InputState.ButtonCount];
    private readonly List<(int Index, bool Down)> _pending = new();
    private readonly List<(int Index, bool Down)> _queue = new();
    private readonly List<Key> _pressedKeys = new();
    private string _text = "";

    /// <summary>Where input comes from; null means nothing is held and nothing moves.</summary>
    public IInputSource? Source { get; set; }

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _pressedKeys.Clear();
        _now.MouseDelta = Vector2.Zero;
        _now.Scroll = 0f;
        _now.Look = Vector2.Zero;
        _now.Text.Clear();
        Source?.Sample(_now);
        _text = _now.Text.Length == 0 ? "" : _now.Text.ToString();

        _queue.Clear();
        _queue.AddRange(_pending);
        _queue.AddRange(_now.Events);
        _pending.Clear();
        _now.Events.Clear();
        // Once a key's event waits for the next frame, every later key event waits behind it, so presses of
        // different keys are still seen in the order they were made (Down, Down, Enter chooses the second item
        // down); the mouse buttons keep their own order the same way.
        bool keysWait = false, buttonsWait = false;
        foreach (var e in _queue)
        {
            var i = e.Index;
            var isKey = i < InputState.KeyCount;
            if (isKey ? keysWait : buttonsWait) { _pending.Add(e); continue; }
            if (e.Down)
            {
                if (_held[i]) continue;
                _held[i] = true;
                _down[i] = true;
                if (isKey) _pressedKeys.Add((Key)i);
            }
            else
            {
                if (!_held[i]) continue;
                // Released in the frame it went down: it stays held this frame and is released the next,
                // after which whatever was queued behind it follows.
                if (_down[i])
                {
                    if (isKey) keysWait = true; else buttonsWait = true;
                    _pending.Add(e);
                    continue;
                }
                _held[i] = false;
                _up[i] = true;
            }
        }
    }

    private static int Of(MouseButton b) => InputState.KeyCount + (int)b;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>
    /// The keys that went down this frame, in the order they were pressed: a slow frame can hold a Down and
    /// the Enter after it, and a menu must act on both, in that order.
    /// </summary>
    public IReadOnlyList<Key> KeysPressed => _pressedKeys;

    public bool GetMouseButton(MouseButton b) => _held[Of(b)];
    public bool GetMouseButtonDown(MouseButton b) => _down[Of(b)];
    public bool GetMouseButtonUp(MouseButton b) => _up[Of(b)];

    public bool GetMouseButton(int b) => GetMouseButton((MouseButton)b);
    public bool GetMouseButtonDown(int b) => GetMouseButtonDown((MouseButton)b);
    public bool GetMouseButtonUp(int b) => GetMouseButtonUp((MouseButton)b);

    /// <summary>"Mouse X" and "Mouse Y": movement since the last frame; "Look X" and "Look Y": the gamepad's look stick; any other name reads 0 with no error.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _now.MouseDelta.X,
        "Mouse Y" => _now.MouseDelta.Y,
        "Look X" => _now.Look.X,
        "Look Y" => _now.Look.Y,
        "Mouse ScrollWheel" => _now.Scroll,
        _ => 0f,
    };

    public float Scroll => _now.Scroll;
    public Vector2 PointerPosition => _now.Pointer;

    /// <summary>The characters typed this frame, in order.</summary>
    public string TypedText => _text;

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (var h in _held) if (h) return true;
            return false;
        }
    }

    /// <summary>True on the frame any key or button went down.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in _down) if (d) return true;
            return false;
        }
    }
}

/// <summary>
/// Input driven by a script: tests and the autoplay player set what is held and where the pointer is, and
/// queue taps that are held for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<MouseButton> _heldButtons = new();
    private readonly List<Key> _tapKeys = new();
    private readonly List<MouseButton> _tapButtons = new();
    private readonly List<Key> _releaseKeys = new();
    private readonly List<MouseButton> _releaseButtons = new();
    private readonly List<(Key? Key, MouseButton? Button)> _quick = new();
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _delta;
    private float _scroll;

    public Vector2 Pointer { get; set; }

    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);
    public void Hold(MouseButton b) => _heldButtons.Add(b);
    public void Release(MouseButton b) => _heldButtons.Remove(b);

    /// <summary>Presses the key on the next frame and releases it on the one after.</summary>
    public void Tap(Key key) => _tapKeys.Add(key);
    public void Tap(MouseButton b) => _tapButtons.Add(b);

    /// <summary>Presses and releases the key inside the next frame, as a tap quicker than a frame does.</summary>
    public void QuickTap(Key key) => _quick.Add((key, null));
    public void QuickTap(MouseButton b) => _quick.Add((null, b));

    /// <summary>Typed characters for the next frame.</summary>
    public void Type(string text) => _typed.Append(text);

    /// <summary>Moves the pointer and taps the button there.</summary>
    public void ClickAt(Vector2 pointer, MouseButton b = MouseButton.Left)
    {
        Pointer = pointer;
        Tap(b);
    }

    public void MoveMouse(Vector2 delta) => _delta += delta;
    public void AddScroll(float amount) => _scroll += amount;

    // Enum.GetValues makes a new array on every call; sampling runs every frame.
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] AllButtons = Enum.GetValues<MouseButton>();

    public void Sample(InputState state)
    {
        foreach (var k in AllKeys) state.SetKey(k, _held.Contains(k));
        foreach (var b in AllButtons) state.SetButton(b, _heldButtons.Contains(b));
        foreach (var k in _releaseKeys) state.SetKey(k, _held.Contains(k));
        foreach (var b in _releaseButtons) state.SetButton(b, _heldButtons.Contains(b));
        _releaseKeys.Clear();
        _releaseButtons.Clear();
        foreach (var k in _tapKeys) { state.SetKey(k, true); _releaseKeys.Add(k); }
        foreach (var b in _tapButtons) { state.SetButton(b, true); _releaseButtons.Add(b); }
        _tapKeys.Clear();
        _tapButtons.Clear();
        foreach (var (key, button) in _quick)
        {
            if (key is { } k) { state.PressKey(k); state.ReleaseKey(k); }
            if (button is { } b) { state.PressButton(b); state.ReleaseButton(b); }
        }
        _quick.Clear();
        foreach (var c in _typed.ToString()) state.AddText(c);
        _typed.Clear();
        state.Pointer = Pointer;
        state.MouseDelta = _delta;
        state.Scroll = _scroll;
        _delta = Vector2.Zero;
        _scroll = 0f;
    }
}
