using System.Diagnostics;

namespace DorvaneTour.App.Tests;

/// <summary>Runs the built dorvane-tour beside the tests as its own process.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, string? display, TimeSpan? timeout = null, string? appFolder = null)
    {
        var folder = appFolder ?? AppContext.BaseDirectory;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        info.ArgumentList.Add(Path.Combine(folder, "dorvane-tour.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        // Keep the developer's own settings out of test runs, and each run's out of the others': a run writes
        // where it stopped to its default settings file, and runs side by side (of this test run or of another
        // one on the machine) would start from what another left there.
        var config = Path.Combine(Path.GetTempPath(), "dorvane-tour-tests", "config-" + Guid.NewGuid().ToString("N"));
        info.Environment["XDG_CONFIG_HOME"] = config;

        try
        {
            using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(120)))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"dorvane-tour {string.Join(' ', args)} did not finish");
            }
            p.WaitForExit();
            return new Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            try { if (Directory.Exists(config)) Directory.Delete(config, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A copy of the built program and its assets in a new folder, for runs with damaged assets; disposing it
    /// deletes the folder (each copy is some 26 MB, and left behind they filled the disk).
    /// </summary>
    public static AppCopy CopyOfApp()
    {
        var to = Path.Combine(Path.GetTempPath(), "dorvane-tour-tests", "app-" + Guid.NewGuid().ToString("N"));
        Copy(new DirectoryInfo(AppContext.BaseDirectory), to);
        return new AppCopy(to);
    }

    public sealed class AppCopy(string folder) : IDisposable
    {
        public string Folder { get; } = folder;

        public void Dispose()
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in from.GetFiles()) f.CopyTo(Path.Combine(to, f.Name));
        foreach (var d in from.GetDirectories()) Copy(d, Path.Combine(to, d.Name));
    }
}
