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
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue;
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { if (!_xvfb.HasExited) _xvfb.Kill(); } catch (InvalidOperationException) { }
            };
            return $":{n}";
        }
        WhyUnavailable = "Xvfb would not start on any display :91 to :139";
        return null;
    }

    /// <summary>
    /// A display is taken while the server named in its lock file runs. A lock left by a server that was killed
    /// (test runs end theirs that way) is stale: Xvfb clears it itself, so the number can be used again.
    /// </summary>
    private static bool HeldByLiveServer(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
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
