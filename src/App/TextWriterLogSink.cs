using DorvaneTour.Platform;

namespace DorvaneTour.App;

/// <summary>Information to one writer, warnings and errors to another (the console's out and error streams).</summary>
internal sealed class TextWriterLogSink(TextWriter info, TextWriter problems) : ILogSink
{
    public void Write(in LogEntry entry) =>
        (entry.Level == LogLevel.Info ? info : problems).WriteLine(entry.ToString());
}
