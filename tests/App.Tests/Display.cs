using System.Diagnostics;

namespace DorvaneTour.App.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY if set, else an Xvfb of our own at 1920×1080 that lives
/// as long as the test run.
/// </summary>
public static class Display
{
    private static readonly Lazy<string?> Shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? _xvfb;

    public static string? Name => Shared.Value;

    public static string? WhyUnavailable { get; private set; }

    private static string? Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            WhyUnavailable = "no DISPLAY and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        for (var n = 91; n < 140; n++)
        {
            if (HeldByLiveServer(n)) continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info);
            if (p is null) continue;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // Another run may take the same number between the check and the start: its socket is there at
            // once, but the lock names its server, not ours, and ours exits.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < deadline && !p.HasExited && !(File.Exists($"/tmp/.X11-unix/X{n}") && LockHolder(n) == p.Id)) Thread.Sleep(50);
            if (p.HasExited || LockHolder(n) != p.Id)
            {
                Stop(p);
                continue;
            }
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(_xvfb);
            return $":{n}";
        }
        WhyUnavailable = "Xvfb would not start on any display :91 to :139";
        return null;
    }

    private static int? LockHolder(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Ends a server with SIGTERM, so it removes its lock and socket; a killed one leaves them behind.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited && kill(p.Id, 15) != 0) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// A display is taken while the server named in its lock file runs. A lock left by a server that was killed
    /// is stale: Xvfb clears it itself, so the number can be used again.
    /// </summary>
    private static bool HeldByLiveServer(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock")) return File.Exists($"/tmp/.X11-unix/X{n}");
        return LockHolder(n) is not { } pid || Directory.Exists($"/proc/{pid}");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that needs an X display; skipped, saying why, only where none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.Name is null) Skip = $"Needs a display: {Display.WhyUnavailable}";
    }
}

/// <summary>A theory that needs an X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Display.Name is null) Skip = $"Needs a display: {Display.WhyUnavailable}";
    }
}
