using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace DorvaneTour.App.Rendering;

/// <summary>One input event from the window, in the window library's codes (keys as raylib's, buttons 0..2).</summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, int Code, bool Down, float Amount = 0f);

internal enum WindowEventKind { Key, Button, Wheel, Text }

/// <summary>
/// The window's key, button, wheel and text events in the order they came, queued between frames. Raylib
/// keeps only the last state of a key or button per frame (and the last wheel step), so a tap inside one
/// frame would vanish; its window layer (GLFW, linked into the raylib library) calls a function per event,
/// and we put ours in front of raylib's, which still gets every event. Those functions are not exported, so
/// they are found by name in the library's symbol table, the library found where it is mapped.
/// </summary>
internal static unsafe class WindowEvents
{
    private static readonly List<WindowEvent> Queue = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_key;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_button;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_scroll;
    private static delegate* unmanaged[Cdecl]<nint, uint, void> s_char;

    public static bool Installed { get; private set; }

    /// <summary>Puts the queue in front of raylib's handlers of the current window; false (and why) when it cannot.</summary>
    public static bool TryInstall(out string? why)
    {
        why = null;
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) { why = "only read from the window layer on Linux"; return false; }
            var path = MappedLibrary("libraylib");
            if (path is null) { why = "the raylib library is not mapped"; return false; }
            var names = new[] { "PollInputEvents", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetCharCallback" };
            var symbols = ElfSymbols(path, names);
            foreach (var n in names)
                if (!symbols.ContainsKey(n)) { why = $"'{n}' is not in {path}"; return false; }
            var exported = NativeLibrary.GetExport(NativeLibrary.Load(path), "PollInputEvents");
            var origin = exported - (nint)symbols["PollInputEvents"];
            nint At(string n) => origin + (nint)symbols[n];

            var current = (delegate* unmanaged[Cdecl]<nint>)At("glfwGetCurrentContext");
            var window = current();
            if (window == 0) { why = "no window is open"; return false; }
            s_key = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)((delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetKeyCallback"))(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            s_button = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)((delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetMouseButtonCallback"))(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            s_scroll = (delegate* unmanaged[Cdecl]<nint, double, double, void>)((delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetScrollCallback"))(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
            s_char = (delegate* unmanaged[Cdecl]<nint, uint, void>)((delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetCharCallback"))(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The events since the last call, in order; the list is reused.</summary>
    public static void TakeInto(List<WindowEvent> into)
    {
        into.Clear();
        into.AddRange(Queue);
        Queue.Clear();
    }

    /// <summary>The window is closing: its handlers go with it.</summary>
    public static void Forget()
    {
        Installed = false;
        Queue.Clear();
    }

    // GLFW's actions: 0 release, 1 press, 2 repeat (not a new press).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action != 2) Queue.Add(new WindowEvent(WindowEventKind.Key, key, action == 1));
        if (s_key != null) s_key(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Queue.Add(new WindowEvent(WindowEventKind.Button, button, action == 1));
        if (s_button != null) s_button(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        Queue.Add(new WindowEvent(WindowEventKind.Wheel, 0, false, (float)y));
        if (s_scroll != null) s_scroll(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        Queue.Add(new WindowEvent(WindowEventKind.Text, (int)codepoint, true));
        if (s_char != null) s_char(window, codepoint);
    }

    private static string? MappedLibrary(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash >= 0 && line.AsSpan(slash).Contains(name, StringComparison.Ordinal)) return line[slash..].Trim();
        }
        return null;
    }

    /// <summary>The values of the named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ElfSymbols(string path, IReadOnlyCollection<string> wanted)
    {
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var found = new Dictionary<string, ulong>();
        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice(sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue; // the full symbol table
            var offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entry = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            var strings = (int)BinaryPrimitives.ReadUInt64LittleEndian(span.Slice(sectionsAt + link * sectionSize + 0x18));
            for (var at = offset; at + entry <= offset + size; at += entry)
            {
                var nameAt = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
                var end = span[nameAt..].IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 8)..]);
            }
        }
        return found;
    }
}
