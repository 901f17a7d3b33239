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

/// <summary>The raw state of one frame, filled by an input source.</summary>
public sealed class InputState
{
    internal readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    internal readonly bool[] Buttons = new bool[3];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>Mouse movement since the last frame, in the units of the axes "Mouse X" and "Mouse Y".</summary>
    public Vector2 MouseDelta { get; set; }

    public float Scroll { get; set; }

    public void SetKey(Key key, bool held) => Keys[(int)key] = held;
    public void SetButton(MouseButton button, bool held) => Buttons[(int)button] = held;
    public bool IsKeyHeld(Key key) => Keys[(int)key];
    public bool IsButtonHeld(MouseButton button) => Buttons[(int)button];
}

/// <summary>
/// The frame's input as components read it: held, pressed this frame and released this frame, for keys
/// and mouse buttons; the mouse axes; scroll; the pointer.
/// </summary>
public sealed class Input
{
    private readonly InputState _now = new();
    private readonly bool[] _prevKeys;
    private readonly bool[] _prevButtons = new bool[3];

    public Input() => _prevKeys = new bool[_now.Keys.Length];

    /// <summary>Where input comes from; null means nothing is held and nothing moves.</summary>
    public IInputSource? Source { get; set; }

    internal void BeginFrame()
    {
        Array.Copy(_now.Keys, _prevKeys, _prevKeys.Length);
        Array.Copy(_now.Buttons, _prevButtons, _prevButtons.Length);
        _now.MouseDelta = Vector2.Zero;
        _now.Scroll = 0f;
        Source?.Sample(_now);
    }

    public bool GetKey(Key key) => _now.Keys[(int)key];
    public bool GetKeyDown(Key key) => _now.Keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !_now.Keys[(int)key] && _prevKeys[(int)key];

    public bool GetMouseButton(MouseButton b) => _now.Buttons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _now.Buttons[(int)b] && !_prevButtons[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_now.Buttons[(int)b] && _prevButtons[(int)b];

    public bool GetMouseButton(int b) => GetMouseButton((MouseButton)b);
    public bool GetMouseButtonDown(int b) => GetMouseButtonDown((MouseButton)b);
    public bool GetMouseButtonUp(int b) => GetMouseButtonUp((MouseButton)b);

    /// <summary>"Mouse X" and "Mouse Y": movement since the last frame; any other name reads 0 with no error.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _now.MouseDelta.X,
        "Mouse Y" => _now.MouseDelta.Y,
        "Mouse ScrollWheel" => _now.Scroll,
        _ => 0f,
    };

    public float Scroll => _now.Scroll;
    public Vector2 PointerPosition => _now.Pointer;

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (var k in _now.Keys) if (k) return true;
            foreach (var b in _now.Buttons) if (b) return true;
            return false;
        }
    }

    /// <summary>True on the frame any key or button went down.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (var i = 0; i < _prevKeys.Length; i++) if (_now.Keys[i] && !_prevKeys[i]) return true;
            for (var i = 0; i < _prevButtons.Length; i++) if (_now.Buttons[i] && !_prevButtons[i]) return true;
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
        state.Pointer = Pointer;
        state.MouseDelta = _delta;
        state.Scroll = _scroll;
        _delta = Vector2.Zero;
        _scroll = 0f;
    }
}
