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

/// <summary>Appends lines to a file, flushed per line so a crash keeps everything up to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) => _writer.WriteLine(entry.ToString());
    public void Dispose() => _writer.Dispose();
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
