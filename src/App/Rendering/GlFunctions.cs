using System.Runtime.InteropServices;

namespace DorvaneTour.App.Rendering;

/// <summary>GL entry points raylib does not wrap, looked up in the current context's library.</summary>
internal static unsafe class GlFunctions
{
    /// <summary>The address of a GL function, or 0 where the library or the function is missing.</summary>
    public static IntPtr Proc(string name)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return 0;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)getProc)(p);
    }
}
