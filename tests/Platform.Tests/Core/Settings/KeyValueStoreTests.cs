using System.Text.Json;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kvs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CaptureLogSink _captured = new();

    public KeyValueStoreTests() => _log.AddSink(_captured);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    private KeyValueStore Fresh() => new(_log, FilePath);

    [Fact]
    public void Missing_keys_read_as_the_fallback_or_zero()
    {
        var s = new KeyValueStore(_log);
        Assert.False(s.HasKey("Subs"));
        Assert.Equal(0, s.GetInt("Subs"));
        Assert.Equal(7, s.GetInt("Subs", 7));
        Assert.Equal(0f, s.GetFloat("volume"));
        Assert.Equal(0.5f, s.GetFloat("volume", 0.5f));
    }

    [Fact]
    public void Written_values_read_back_and_ignore_the_fallback()
    {
        var s = new KeyValueStore(_log);
        s.SetInt("Subs", 1);
        s.SetFloat("volume", 0.2f);
        Assert.True(s.HasKey("Subs"));
        Assert.True(s.HasKey("volume"));
        Assert.Equal(1, s.GetInt("Subs", 9));
        Assert.Equal(0.2f, s.GetFloat("volume", 0.5f));
        s.SetInt("Subs", 0);
        Assert.Equal(0, s.GetInt("Subs", 9));
        Assert.False(s.HasKey("subs")); // keys are case sensitive
    }

    [Theory]
    [InlineData(true, 5, 5)]
    [InlineData(true, 0, 0)]
    [InlineData(false, 5, 5)]
    public void A_key_read_as_the_other_type_gives_the_fallback(bool writeInt, int fallback, int expected)
    {
        var s = new KeyValueStore(_log);
        if (writeInt) s.SetInt("k", 3); else s.SetFloat("k", 3f);
        if (writeInt)
        {
            Assert.Equal(fallback, s.GetFloat("k", fallback));
            Assert.Equal(0f, s.GetFloat("k"));
            Assert.Equal(3, s.GetInt("k", fallback));
        }
        else
        {
            Assert.Equal(expected, s.GetInt("k", fallback));
            Assert.Equal(0, s.GetInt("k"));
            Assert.Equal(3f, s.GetFloat("k", fallback));
        }
        Assert.True(s.HasKey("k"));
    }

    [Fact]
    public void Writing_a_key_as_the_other_type_replaces_it()
    {
        var s = new KeyValueStore(_log);
        s.SetInt("k", 3);
        s.SetFloat("k", 0.25f);
        Assert.Equal(0.25f, s.GetFloat("k"));
        Assert.Equal(-1, s.GetInt("k", -1));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_float_is_refused_with_a_warning_and_the_file_stays_readable(float bad)
    {
        var s = Fresh();
        s.SetFloat("volume", 0.3f);
        s.SetFloat("volume", bad);
        s.FlushIfDirty();
        Assert.Equal(0.3f, s.GetFloat("volume"));
        Assert.Contains(_captured.OfLevel(LogLevel.Warning), e => e.Message.Contains("'volume'"));
        Assert.Equal(0.3f, Fresh().GetFloat("volume"));
    }

    [Fact]
    public void Values_reach_the_file_by_the_end_of_the_frame_and_a_fresh_store_reads_them()
    {
        var t = new TestWorld();
        t.World.Settings = Fresh();
        t.Create("writer").AddComponent<Hook>(h => h.Start = () =>
        {
            h.World.Settings.SetInt("Subs", 1);
            h.World.Settings.SetFloat("volume", 0.505f);
            h.World.Settings.SetInt("min", int.MinValue);
            h.World.Settings.SetFloat("tiny", 1e-8f);
            h.World.Settings.SetFloat("big", float.MaxValue);
        });
        t.World.Update(TestWorld.DefaultStep);
        Assert.False(File.Exists(FilePath));      // held until the frame ends
        t.World.EndFrame();
        Assert.True(File.Exists(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));

        using (var doc = JsonDocument.Parse(File.ReadAllText(FilePath)))
        {
            var root = doc.RootElement;
            Assert.Equal("int", root.GetProperty("Subs").GetProperty("type").GetString());
            Assert.Equal(1, root.GetProperty("Subs").GetProperty("value").GetInt32());
            Assert.Equal("float", root.GetProperty("volume").GetProperty("type").GetString());
            Assert.Equal(0.505f, root.GetProperty("volume").GetProperty("value").GetSingle());
        }

        var again = Fresh();
        Assert.Equal(1, again.GetInt("Subs"));
        Assert.Equal(0.505f, again.GetFloat("volume"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(1e-8f, again.GetFloat("tiny"));
        Assert.Equal(float.MaxValue, again.GetFloat("big"));
        Assert.Equal(-1, again.GetInt("volume", -1)); // the type survives the round trip
        Assert.Empty(_captured.Entries);
    }

    [Fact]
    public void A_later_change_replaces_the_file_and_a_stale_temporary_file_does_no_harm()
    {
        var s = Fresh();
        s.SetInt("Subs", 1);
        s.FlushIfDirty();
        File.WriteAllText(FilePath + ".tmp", "half a fi");
        s.SetInt("Subs", 0);
        s.DeleteKey("gone");
        s.FlushIfDirty();
        Assert.Equal(0, Fresh().GetInt("Subs", 5));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
    }

    [Fact]
    public void Deleted_keys_are_gone_from_the_file()
    {
        var s = Fresh();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.FlushIfDirty();
        s.DeleteKey("a");
        s.FlushIfDirty();
        var again = Fresh();
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"Subs\": 5}")]
    [InlineData("{\"Subs\": {\"type\": \"int\"}}")]
    [InlineData("{\"Subs\": {\"type\": \"text\", \"value\": 1}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 1.5}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": \"1\"}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 99999999999}}")]
    [InlineData("{\"Subs\": {\"type\": 3, \"value\": 1}}")]
    [InlineData("{\"volume\": {\"type\": \"float\", \"value\": 1e99}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 1}, \"Subs\": {\"type\": \"int\", \"value\": 0}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 1}")]
    public void A_corrupt_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var s = Fresh();
        Assert.False(s.HasKey("Subs"));
        Assert.False(s.HasKey("volume"));
        var warning = Assert.Single(_captured.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.False(File.Exists(FilePath));

        // The next write starts a good file again.
        s.SetInt("Subs", 1);
        s.FlushIfDirty();
        Assert.Equal(1, Fresh().GetInt("Subs"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_warning()
    {
        var s = Fresh();
        Assert.False(s.HasKey("Subs"));
        Assert.Empty(_captured.Entries);
    }

    [Fact]
    public void An_unwritable_file_is_a_warning_not_a_crash()
    {
        Directory.CreateDirectory(FilePath); // a folder where the file should be
        var s = Fresh();
        s.SetInt("Subs", 1);
        s.FlushIfDirty();
        Assert.Equal(1, s.GetInt("Subs"));
        Assert.Contains(_captured.OfLevel(LogLevel.Warning), e => e.Message.Contains("could not be saved"));
    }

    [Theory]
    [InlineData("/tmp/xdg-test-config", "/tmp/xdg-test-config/dorvane-tour/settings.json")]
    [InlineData("relative/config", null)]   // a relative value is ignored
    [InlineData("", null)]
    public void Default_path_honours_XDG_CONFIG_HOME(string value, string? expected)
    {
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", value);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".config", "dorvane-tour", "settings.json"), KeyValueStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
    }
}
