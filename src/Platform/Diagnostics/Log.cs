namespace DorvaneTour.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log. Context is the name of the object the line is about, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, int Frame)
{
    public override string ToString()
    {
        var level = Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        return Context is null ? $"[{Frame}] {level} {Message}" : $"[{Frame}] {level} {Message} (on {Context})";
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's log: information, warning and error lines, fanned out to any number of sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    /// <summary>Supplies the frame number stamped on each line; the world sets it.</summary>
    public Func<int>? FrameSource { get; set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, ContextName(context), FrameSource?.Invoke() ?? 0);
        foreach (var sink in _sinks) sink.Write(entry);
    }

    private static string? ContextName(object? context) => context switch
    {
        null => null,
        SceneObject o => o.Name,
        Component c => c.Owner is null ? c.GetType().Name : $"{c.GetType().Name} of {c.Owner.Name}",
        string s => s,
        _ => context.ToString(),
    };
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel Minimum { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Minimum) return;
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.ToString());
    }
}

/// <summary>
/// Appends lines to a file, flushed per line so a crash keeps everything up to it. A write that fails (a full
/// disk) stops the file: <see cref="Failure"/> says why and <see cref="Failed"/> is raised once; the rest of
/// the log goes on to the other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Why the file stopped being written, or null while it is written.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once, with the reason, when a write fails.</summary>
    public event Action<FileLogSink, string>? Failed;

    public void Write(in LogEntry entry)
    {
        if (_writer is null) return;
        try { _writer.WriteLine(entry.ToString()); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Stop(e.Message);
        }
    }

    private void Stop(string why)
    {
        var writer = _writer;
        _writer = null;
        Failure = why;
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { } // what is left in its buffer cannot be written either
        Failed?.Invoke(this, why);
    }

    public void Dispose()
    {
        var writer = _writer;
        _writer = null;
        if (writer is null) return;
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Failure ??= e.Message;
            Failed?.Invoke(this, e.Message);
        }
    }
}

/// <summary>Keeps every line in memory, for tests and for the autoplay player.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);
    public void Clear() => _entries.Clear();

    public bool Contains(string message, LogLevel? level = null) =>
        _entries.Any(e => e.Message == message && (level is null || e.Level == level));

    public IEnumerable<LogEntry> OfLevel(LogLevel level) => _entries.Where(e => e.Level == level);
}
