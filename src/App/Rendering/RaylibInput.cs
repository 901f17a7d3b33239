using System.Numerics;
using DorvaneTour.Platform;
using Raylib_cs;
using PlatformMouse = DorvaneTour.Platform.MouseButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace DorvaneTour.App.Rendering;

/// <summary>The window's keyboard and mouse as the platform's input.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();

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
        foreach (var (key, raylib) in Map) state.SetKey(key, Raylib.IsKeyDown(raylib));
        state.SetButton(PlatformMouse.Left, Raylib.IsMouseButtonDown(RaylibMouse.Left));
        state.SetButton(PlatformMouse.Right, Raylib.IsMouseButtonDown(RaylibMouse.Right));
        state.SetButton(PlatformMouse.Middle, Raylib.IsMouseButtonDown(RaylibMouse.Middle));
        state.Pointer = Raylib.GetMousePosition();
        // Screen y grows downwards; moving the mouse up reads as a positive "Mouse Y".
        var d = Raylib.GetMouseDelta();
        state.MouseDelta = new Vector2(d.X, -d.Y) / PixelsPerAxisUnit;
        state.Scroll = Raylib.GetMouseWheelMove();
    }
}
