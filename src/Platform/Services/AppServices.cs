using System.Diagnostics;

namespace DorvaneTour.Platform;

/// <summary>
/// What the application offers components: quitting, opening a web address in the desktop's browser,
/// and window requests that the App carries out.
/// </summary>
public sealed class AppServices
{
    private readonly Log _log;

    internal AppServices(Log log) => _log = log;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// While set, a quit is held back and counted instead (the monkey tester clicks the Quit buttons too, and
    /// its run must go on); the text says who holds it.
    /// </summary>
    public string? QuitHeldBy { get; set; }

    /// <summary>Quits held back so far.</summary>
    public int QuitsHeld { get; private set; }

    /// <summary>Asks the application to close at the end of the frame.</summary>
    public void Quit()
    {
        if (QuitHeldBy is { } who)
        {
            QuitsHeld++;
            _log.Info($"Quit requested; held back by {who}.");
            return;
        }
        QuitRequested = true;
        _log.Info("Quit requested.");
    }

    /// <summary>
    /// Starts a program with its arguments (never through a shell); false when it could not be started. None
    /// by default: addresses are then only recorded, so tests, headless and autoplay runs never start a
    /// program. The App sets <see cref="SystemLauncher"/> for a person's windowed run.
    /// </summary>
    public Func<string, string[], bool>? Launcher { get; set; }

    /// <summary>The real opener: starts the program as a child process.</summary>
    public static readonly Func<string, string[], bool> SystemLauncher = StartProcess;

    /// <summary>Addresses handed to the opener so far, for the log and tests.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>
    /// Opens an http or https address in the desktop's browser, passed as a single argument to the opener.
    /// Anything else is refused with a warning. Returns whether the opener was started.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            _log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        OpenedUrls.Add(url!);
        if (Launcher is null)
        {
            _log.Info($"Recorded the address '{url}'; this run starts no program to open it.");
            return false;
        }
        _log.Info($"Opening '{url}' in the browser.");
        if (Launcher(opener, new[] { url! })) return true;
        _log.Warning($"Could not start '{opener}' to open '{url}'.");
        return false;
    }

    /// <summary>An absolute http(s) address with a host and no characters that would split it.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Any(ch => char.IsControl(ch) || char.IsWhiteSpace(ch))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    private static bool StartProcess(string file, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            return p is not null;
        }
        catch (Exception)
        {
            return false;
        }
    }

    // Window requests: components ask, the App carries them out between frames.

    public (int Width, int Height)? RequestedWindowSize { get; private set; }
    public bool? RequestedFullScreen { get; private set; }
    public bool IsFullScreen { get; set; }

    public void RequestWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0) { _log.Warning($"Ignored a window size of {width}×{height}."); return; }
        RequestedWindowSize = (width, height);
    }

    public void RequestFullScreen(bool fullScreen) => RequestedFullScreen = fullScreen;

    /// <summary>The App takes the pending window requests once it has carried them out.</summary>
    public ((int Width, int Height)? Size, bool? FullScreen) TakeWindowRequests()
    {
        var result = (RequestedWindowSize, RequestedFullScreen);
        RequestedWindowSize = null;
        RequestedFullScreen = null;
        return result;
    }
}
