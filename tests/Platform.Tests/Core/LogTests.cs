/*
 * Checks what a log entry carries, that each added sink receives it, and how the file sink behaves
 * when it is reopened or cannot write. Entries reach the sinks through a world's log, which
 * supplies the frame number, or through a bare Log, whose lines show frame 0. CaptureLogSink keeps
 * entries in memory for comparison.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public class LogTests
{
    [Fact]
    public void Lines_carry_level_context_and_frame_to_every_sink()
    {
        var t = new TestWorld();
        var second = new CaptureLogSink();
        t.World.Log.AddSink(second);
        var o = t.Create("SmartFollower");
        var c = o.AddComponent<Runner>();
        // Three frames are run so that the stamp is 3 and cannot be mistaken for a default of 0.
        t.Frames(3);
        t.World.Log.Warning("[SmartFollower] Player camera not assigned.", c);
        t.World.Log.Info("quit");
        t.World.Log.Error("bad", o);

        Assert.Equal(t.Log.Entries, second.Entries);
        var (warn, info, error) = (t.Log.Entries[0], t.Log.Entries[1], t.Log.Entries[2]);
        // The context depends on what was passed: a component gives "type of object", an object
        // gives its name, and nothing gives null, which drops the "(on …)" part of the text.
        Assert.Equal(new LogEntry(LogLevel.Warning, "[SmartFollower] Player camera not assigned.", "Runner of SmartFollower", 3), warn);
        Assert.Equal(new LogEntry(LogLevel.Info, "quit", null, 3), info);
        Assert.Equal("SmartFollower", error.Context);
        Assert.Equal("[3] WARN [SmartFollower] Player camera not assigned. (on Runner of SmartFollower)", warn.ToString());
        Assert.Equal("[3] INFO quit", info.ToString());
        Assert.True(t.Log.Contains("quit", LogLevel.Info));
        Assert.False(t.Log.Contains("quit", LogLevel.Error));
    }

    [Fact]
    public void File_sink_appends_whole_lines_that_survive_without_a_dispose()
    {
        // The unique folder does not exist yet, so the sink has to create it.
        var path = Path.Combine(Path.GetTempPath(), "log-" + Guid.NewGuid().ToString("N"), "run.log");
        try
        {
            var log = new Log();
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            log.Info("first");
            log.Error("second");
            // Read while the sink is still open: each line is flushed as written.
            using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
                Assert.Equal(new[] { "[0] INFO first", "[0] ERROR second" }, reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            sink.Dispose();

            var again = new FileLogSink(path);
            new Log().AddSinkThen(again).Warning("third");
            again.Dispose();
            // Two lines from the first sink plus one from the second: reopening must append, not
            // truncate.
            Assert.Equal(3, File.ReadAllLines(path).Length);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void A_file_sink_on_a_full_disk_stops_once_and_the_log_goes_on()
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        using var sink = new FileLogSink("/dev/full"); // every write fails with "no space left on device"
        var reasons = new List<string>();
        sink.Failed += (_, why) => reasons.Add(why);
        log.AddSink(sink);
        log.AddSink(capture);

        for (var i = 0; i < 5; i++) log.Info($"line {i}");
        // The using declaration disposes the sink again on leaving, so Dispose has to accept a
        // second call.
        sink.Dispose();

        // Five lines were logged but the failure is reported once, while the other sink still gets
        // all five.
        Assert.Single(reasons);
        Assert.NotNull(sink.Failure);
        Assert.Equal(5, capture.Entries.Count);
    }
}

internal static class LogTestExtensions
{
    /// <summary>
    /// Returns the log so that a sink can be added and a line written in one expression.
    /// </summary>
    public static Log AddSinkThen(this Log log, ILogSink sink)
    {
        log.AddSink(sink);
        return log;
    }
}
