using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;
using PlatformMouse = DorvaneTour.Platform.MouseButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// The window's keyboard and mouse as the platform's input. Presses, releases, wheel steps and typed text
/// are read from the window's event queue in order, so a tap shorter than a frame counts; where that queue
/// cannot be reached, raylib's per-frame key queue still catches quick key taps, and mouse buttons are read
/// as held states.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private static readonly Dictionary<int, Key> ByCode = Map.ToDictionary(m => (int)m.Raylib, m => m.Key);
    private readonly List<WindowEvent> _events = new();
    private readonly bool _queued;

    public RaylibInput(Log? log = null)
    {
        _queued = WindowEvents.TryInstall(out var why);
        if (!_queued) log?.Warning($"Quick taps of the mouse may be missed: the window's event queue cannot be read ({why}).");
    }
    private static (Key, KeyboardKey)[] BuildMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        });
        return map.ToArray();
    }

    /// <summary>Pixels of mouse movement per unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public float PixelsPerAxisUnit { get; set; } = 10f;

    public void Sample(InputState state)
    {
        if (_queued)
        {
            WindowEvents.TakeInto(_events);
            Apply(_events, state);
        }
        else SampleLevels(state);
        state.Pointer = Raylib.GetMousePosition();
        // Screen y grows downwards; moving the mouse up reads as a positive "Mouse Y".
        var d = Raylib.GetMouseDelta();
        state.MouseDelta = new Vector2(d.X, -d.Y) / PixelsPerAxisUnit;
    }

    /// <summary>Hands a frame's window events to the state in order: presses, releases, every wheel step, text.</summary>
    internal static void Apply(List<WindowEvent> events, InputState state)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case WindowEventKind.Key when ByCode.TryGetValue(e.Code, out var key):
                    if (e.Down) state.PressKey(key); else state.ReleaseKey(key);
                    break;
                case WindowEventKind.Button when e.Code is >= 0 and <= 2:
                    var button = (PlatformMouse)e.Code;
                    if (e.Down) state.PressButton(button); else state.ReleaseButton(button);
                    break;
                case WindowEventKind.Wheel:
                    state.Scroll += e.Amount;
                    break;
                case WindowEventKind.Text when e.Code is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF):
                    AddCodePoint(state, e.Code);
                    break;
            }
        }
    }

    private static void SampleLevels(InputState state)
    {
        // Keys raylib queued as pressed this frame went down even when they are up again already.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!ByCode.TryGetValue(code, out var key)) continue;
            state.PressKey(key);
            if (!Raylib.IsKeyDown((KeyboardKey)code)) state.ReleaseKey(key);
        }
        foreach (var (key, raylib) in Map) state.SetKey(key, Raylib.IsKeyDown(raylib));
        state.SetButton(PlatformMouse.Left, Raylib.IsMouseButtonDown(RaylibMouse.Left));
        state.SetButton(PlatformMouse.Right, Raylib.IsMouseButtonDown(RaylibMouse.Right));
        state.SetButton(PlatformMouse.Middle, Raylib.IsMouseButtonDown(RaylibMouse.Middle));
        state.Scroll = Raylib.GetMouseWheelMove();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF)) AddCodePoint(state, c);
    }

    // Every printable key press is also a character: encoded on the stack rather than as a string of its own.
    private static void AddCodePoint(InputState state, int code)
    {
        Span<char> units = stackalloc char[2];
        var n = new System.Text.Rune(code).EncodeToUtf16(units);
        for (var i = 0; i < n; i++) state.AddText(units[i]);
    }
}
