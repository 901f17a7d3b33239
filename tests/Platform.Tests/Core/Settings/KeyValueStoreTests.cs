/*
 * Checks a settings store that keeps int and float values in memory and saves them as JSON.
 * KeyValueStoreTests covers the values, their types and the state of the file; each test has its
 * own temporary folder, and opening another store on the same path shows what was really saved.
 * KeyValueStoreSavingTests runs the store inside a TestWorld to check when it writes: a setter
 * only marks a change, later frames or FlushIfDirty save it, and FinishSaving waits for a save
 * under way. DefaultPathTests checks where the file goes by default.
 */
using System.Text.Json;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Core;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Only a name so far: the folder is not created here, so a test that needs it on disk makes it
    /// first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kvs-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CaptureLogSink _captured = new();

    /// <summary>
    /// Gathers the messages of the stores built on _log, so a test can count warnings across
    /// several of them.
    /// </summary>
    public KeyValueStoreTests() => _log.AddSink(_captured);

    public void Dispose()
    {
        // xUnit calls Dispose after each test case. A test that saved nothing has no folder, and
        // deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The extra level does not exist at first, so a first save also has to make the folders.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "nested", "settings.json");

    /// <summary>
    /// Each call reads the file anew, so its values come from disk and not from an earlier store's
    /// memory.
    /// </summary>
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
        // A stored zero is a real value: the read below gives 0 and not the fallback 9.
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
        // Values are not converted between types. An int 3 read as a float gives the fallback, or
        // zero without one, and the entry can still be read as an int afterwards.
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
        // A key has one type at a time, so nothing is left of the int 3 and the fallback comes
        // back.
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
        // JSON has no way to write NaN or infinity as a number. The refused write leaves the
        // earlier 0.3 in place, both in memory and in the file.
        s.SetFloat("volume", bad);
        s.FlushIfDirty();
        Assert.Equal(0.3f, s.GetFloat("volume"));
        Assert.Contains(_captured.OfLevel(LogLevel.Warning), e => e.Message.Contains("'volume'"));
        Assert.Equal(0.3f, Fresh().GetFloat("volume"));
    }

    [Fact]
    public void Values_reach_the_file_soon_after_the_changes_stop_and_a_fresh_store_reads_them()
    {
        var t = new TestWorld();
        t.World.Settings = Fresh();
        t.Create("writer").AddComponent<Hook>(h => h.Start = () =>
        {
            // The values include the extremes of int and float and a very small number, since
            // those are the first to suffer if a number is rounded or cut on its way through text.
            h.World.Settings.SetInt("Subs", 1);
            h.World.Settings.SetFloat("volume", 0.505f);
            h.World.Settings.SetInt("min", int.MinValue);
            h.World.Settings.SetFloat("tiny", 1e-8f);
            h.World.Settings.SetFloat("big", float.MaxValue);
        });
        t.World.Update(TestWorld.DefaultStep);
        Assert.False(File.Exists(FilePath));      // held until the frame ends
        t.World.EndFrame();
        // The small extra takes the run just past the quiet time, so the save has become due.
        t.RunFor(KeyValueStore.QuietSeconds + 0.05);
        // The save may be running on another thread, so the file must not be looked at before this
        // returns.
        t.World.Settings.FinishSaving();
        Assert.True(File.Exists(FilePath));
        // A save goes through a .tmp file beside the real one, and none may be left once it is
        // done.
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
        // Looks like the remains of a save that was cut short. The next save has to get past it
        // and leave no .tmp behind.
        File.WriteAllText(FilePath + ".tmp", "half a fi");
        s.SetInt("Subs", 0);
        // This key was never set; deleting it must do no harm.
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
        // Both keys are put on disk first, so the second flush has to take one out of an existing
        // file.
        s.FlushIfDirty();
        s.DeleteKey("a");
        s.FlushIfDirty();
        var again = Fresh();
        Assert.False(again.HasKey("a"));
        Assert.True(again.HasKey("b"));
    }

    /// <summary>
    /// The rows are blank text, a missing brace, text after the end and bytes that are not valid
    /// UTF-8. None can be read as a whole, so no entry is rescued.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 1}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 1}} trailing")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"va\xff\xfe")]
    public void A_damaged_file_is_kept_aside_with_a_warning_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var bytes = content.Select(c => (byte)c).ToArray(); // \xff stays one invalid byte
        File.WriteAllBytes(FilePath, bytes);

        var s = Fresh();
        Assert.False(s.HasKey("Subs"));
        var warning = Assert.Single(_captured.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);
        // The warning stays on one line, even for the row whose content holds a line break.
        Assert.DoesNotContain('\n', warning.Message);
        // The damaged file is moved aside byte for byte, which frees its path for the next save.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".corrupt"));
        Assert.False(File.Exists(FilePath));

        // The next write starts a good file again.
        s.SetInt("Subs", 1);
        s.FlushIfDirty();
        Assert.Equal(1, Fresh().GetInt("Subs"));
    }

    [Fact]
    public void Earlier_corrupt_files_are_kept_and_numbered()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        for (var n = 1; n <= 3; n++)
        {
            File.WriteAllText(FilePath, "{ broken " + n);
            // Opening the store is what moves the file aside. The first copy has no number and the
            // second is .corrupt.2, so no .corrupt.1 exists.
            Fresh();
        }
        Assert.Equal("{ broken 1", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal("{ broken 2", File.ReadAllText(FilePath + ".corrupt.2"));
        Assert.Equal("{ broken 3", File.ReadAllText(FilePath + ".corrupt.3"));
    }

    /// <summary>
    /// Each row is valid JSON with an unusable entry: no object, no value, an unknown type, a
    /// fraction, a number in quotes, an int above 2,147,483,647, a type that is no string, or a
    /// float beyond about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"Subs\": 5}")]
    [InlineData("{\"Subs\": {\"type\": \"int\"}}")]
    [InlineData("{\"Subs\": {\"type\": \"text\", \"value\": 1}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 1.5}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": \"1\"}}")]
    [InlineData("{\"Subs\": {\"type\": \"int\", \"value\": 99999999999}}")]
    [InlineData("{\"Subs\": {\"type\": 3, \"value\": 1}}")]
    [InlineData("{\"Subs\": {\"type\": \"float\", \"value\": 1e99}}")]
    public void One_bad_entry_drops_only_that_entry(string badSubs)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Cuts off the closing brace to add a good entry: {"Subs": 5} becomes {"Subs": 5,
        // "volume": {...}}.
        var content = badSubs[..^1] + ", \"volume\": {\"type\": \"float\", \"value\": 0.25}}";
        File.WriteAllText(FilePath, content);

        var s = Fresh();
        Assert.False(s.HasKey("Subs"));
        Assert.Equal(0.25f, s.GetFloat("volume"));
        var warning = Assert.Single(_captured.Entries);
        Assert.Contains("'Subs'", warning.Message);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt")); // the file as it was, for whoever wants it

        s.SetInt("Subs", 1);
        s.FlushIfDirty();
        var again = Fresh();
        Assert.Equal(1, again.GetInt("Subs"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
    }

    [Fact]
    public void A_key_written_twice_keeps_the_first()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"Subs\": {\"type\": \"int\", \"value\": 1}, \"Subs\": {\"type\": \"int\", \"value\": 0}}");
        // JSON text can repeat a name, so the store has to choose: the 1 stays and the later 0 is
        // dropped with a warning.
        Assert.Equal(1, Fresh().GetInt("Subs"));
        Assert.Contains("written twice", Assert.Single(_captured.Entries).Message);
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_a_warning()
    {
        var s = Fresh();
        Assert.False(s.HasKey("Subs"));
        Assert.Empty(_captured.Entries);
    }

    private static bool Make(string tool, params string[] args)
    {
        try
        {
            // Standard error can only be redirected without the shell; redirecting it keeps the
            // tool's complaints out of the test output.
            var info = new System.Diagnostics.ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A path that is anything but a regular file: never read, moved or written, one warning.</summary>
    private void AssertLeftAlone(string path, FileKind kind, string why)
    {
        // Confirms that the setup made the intended kind of file; the same check after the flush
        // shows it was not replaced.
        Assert.Equal(kind, FileKinds.Of(path));
        var s = new KeyValueStore(_log, path);
        Assert.NotNull(s.Refused);
        Assert.Contains(why, s.Refused);
        s.SetInt("Subs", 1);
        s.FlushIfDirty();
        Assert.Equal(1, s.GetInt("Subs"));   // the tour runs on in memory
        Assert.Equal(kind, FileKinds.Of(path));
        // Opening, setting and flushing together may give one warning, so a test must not have
        // logged anything before it calls this helper.
        var warning = Assert.Single(_captured.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        var dir = Path.GetDirectoryName(path)!;
        // The whole folder is listed to show that no .tmp or .corrupt file appeared, so the path
        // must be alone in its folder.
        Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_fifo_is_left_alone_without_blocking()
    {
        Directory.CreateDirectory(_dir);
        var fifo = Path.Combine(_dir, "settings.json");
        // Opening a FIFO for reading waits until something opens it for writing. A store that
        // tried to read this one would hang the test instead of failing it.
        Assert.True(Make("mkfifo", fifo));
        AssertLeftAlone(fifo, FileKind.Fifo, "FIFO");
    }

    [Fact]
    public void A_device_is_left_alone()
    {
        Directory.CreateDirectory(_dir);
        var device = Path.Combine(_dir, "settings.json");
        // A private copy of /dev/null (needs root); without it, at least the system's is seen for what it is.
        if (!Make("mknod", device, "c", "1", "3"))
        {
            Assert.Equal(FileKind.CharacterDevice, FileKinds.Of("/dev/null"));
            return;
        }
        AssertLeftAlone(device, FileKind.CharacterDevice, "character device");
    }

    [Fact]
    public void A_folder_is_left_alone()
    {
        // Makes a folder at the very path where the settings file would be.
        Directory.CreateDirectory(FilePath);
        AssertLeftAlone(FilePath, FileKind.Directory, "folder");
    }

    [Fact]
    public void An_oversized_file_is_never_read_nor_replaced()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // One byte over the limit, so the size alone decides; the kind is still a regular file.
        using (var f = File.Create(FilePath)) f.SetLength(KeyValueStore.MaxFileBytes + 1); // sparse: no real disk
        AssertLeftAlone(FilePath, FileKind.Regular, "bytes");
        Assert.Equal(KeyValueStore.MaxFileBytes + 1, new FileInfo(FilePath).Length);
    }

    [Fact]
    public void A_text_file_that_is_not_a_settings_file_is_left_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The damaged files above are blank or start with a brace and are moved aside. This text
        // is neither, so it stays where it is and is not overwritten.
        File.WriteAllText(FilePath, "shopping: eggs, milk\n");
        AssertLeftAlone(FilePath, FileKind.Regular, "not a settings file");
        Assert.Equal("shopping: eggs, milk\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_linked_temporary_file_is_not_written_through()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        // Opening the .tmp path in the plain way would follow the link and overwrite the victim,
        // so the save has to get rid of the link itself.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        var s = Fresh();
        s.SetInt("Subs", 1);
        s.FlushIfDirty();

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(1, Fresh().GetInt("Subs"));
        // The link is gone as well, not just left unused.
        Assert.Equal(FileKind.Missing, FileKinds.Of(FilePath + ".tmp"));
    }

    [Fact]
    public void A_fifo_planted_as_the_temporary_file_fails_the_save_once_without_blocking()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Opening a FIFO for writing can wait for a reader that never comes. Unlike a stale file
        // or a link, this one makes the save fail.
        Assert.True(Make("mkfifo", FilePath + ".tmp"));
        var s = Fresh();
        for (var frame = 0; frame < 3; frame++)
        {
            // The value differs each time, so there is something to save on each pass and three
            // failures share one warning.
            s.SetInt("Subs", frame);
            s.FlushIfDirty();
        }
        Assert.Contains("could not be saved", Assert.Single(_captured.Entries).Message);
        Assert.Equal(FileKind.Missing, FileKinds.Of(FilePath));
    }

    [Fact]
    public void A_linked_settings_file_is_read_and_saved_where_it_really_is()
    {
        var real = Path.Combine(_dir, "dotfiles", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"Subs\": {\"type\": \"int\", \"value\": 0}}");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.CreateSymbolicLink(FilePath, real);

        var s = Fresh();
        Assert.Equal(0, s.GetInt("Subs", 9));
        s.SetInt("Subs", 1);
        s.FlushIfDirty();
        // The save replaced the target and not the link, so the settings path is still a link.
        Assert.Equal(FileKind.Link, FileKinds.Of(FilePath));
        // Reads the target by its own path, to show the new value is there and not just reachable
        // through the link.
        Assert.Equal(1, new KeyValueStore(_log, real).GetInt("Subs"));
        Assert.Empty(_captured.Entries);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_warns_once_not_every_frame()
    {
        Directory.CreateDirectory(_dir);
        // A plain file takes the folder's name, so the folder can't be created and each save
        // fails.
        File.WriteAllText(Path.Combine(_dir, "nested"), "a file where the folder should be");
        var s = Fresh();
        for (var frame = 0; frame < 100; frame++)
        {
            // A new value each time keeps the store changed, so all 100 flushes have something to
            // save and the single warning is not just for lack of tries.
            s.SetFloat("volume", frame / 100f);
            s.FlushIfDirty();
        }
        Assert.Equal(0.99f, s.GetFloat("volume"));
        Assert.Contains("could not be saved", Assert.Single(_captured.Entries).Message);
    }
}

/// <summary>When the file is written: soon after changes stop, now and then while they go on, and at scene changes.</summary>
public sealed class KeyValueStoreSavingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kvs-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld _t = new();

    /// <summary>
    /// The store logs to the world's own log, so its warnings show up in _t.Warnings.
    /// </summary>
    public KeyValueStoreSavingTests() => _t.World.Settings = new KeyValueStore(_t.World.Log, FilePath);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, "settings.json");
    private KeyValueStore Store => _t.World.Settings;

    // What the file holds once any save under way is done; null when there is no file.
    private float? OnDisk(string key = "volume")
    {
        // Without this wait the check could run before a save on the pool has put its file in
        // place.
        Store.FinishSaving();
        // The separate Log keeps this reader's messages out of _t.Warnings. NaN marks a file
        // without the key; it can't be mistaken for a saved value, because the store refuses to
        // store it.
        return File.Exists(FilePath) ? new KeyValueStore(new Log(), FilePath).GetFloat(key, float.NaN) : null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_two_second_drag_writes_a_few_times_and_ends_with_the_last_value_on_disk(bool onPool)
    {
        // The same limits must hold whether saves run on the pool or on the calling thread.
        Store.SaveOnPool = onPool;
        float? midway = null;
        for (var frame = 0; frame < 120; frame++)
        {
            // A new value on each frame means the quiet time never passes during the loop.
            Store.SetFloat("volume", frame / 120f);
            _t.Frames();
            if (frame == 89) midway = OnDisk();
        }
        // Changes that never pause still reach the disk while they go on.
        Assert.NotNull(midway);
        // Which frame was saved last is left open, but it can't be later than frame 89, so the
        // value is at most 89/120, about 0.74.
        Assert.InRange(midway!.Value, 0f, 89 / 120f);
        _t.RunFor(KeyValueStore.QuietSeconds + 0.05);
        Assert.Equal(119 / 120f, OnDisk());
        // At least one save falls within the drag and one after it. The upper limit shows that
        // saves are held back and not made on each of the 120 frames.
        Assert.InRange(Store.Saves, 2, 5);
        Assert.False(Store.HasUnsavedChanges);
        Assert.Empty(_t.Warnings);
    }

    [Fact]
    public void One_change_waits_for_a_pause_then_is_written_once()
    {
        Store.SetFloat("volume", 0.25f);
        // Stops 0.1 seconds short of the quiet time. The 0.15 added further down ends 0.05 seconds
        // past it.
        _t.RunFor(KeyValueStore.QuietSeconds - 0.1);
        Assert.Null(OnDisk());
        Assert.Equal(0.25f, Store.GetFloat("volume")); // readers see it at once all the same
        _t.RunFor(0.15);
        Assert.Equal(0.25f, OnDisk());
        // With nothing changed since, more waiting must not write the file again.
        _t.RunFor(2);
        Assert.Equal(1, Store.Saves);
    }

    [Fact]
    public void Writing_the_value_already_stored_writes_no_file()
    {
        Store.SetInt("Subs", 1);
        Store.SetFloat("volume", 0.5f);
        Store.FlushIfDirty();
        // Both values equal the stored ones, so the store does not count as changed and Saves
        // stays at 1.
        Store.SetInt("Subs", 1);
        Store.SetFloat("volume", 0.5f);
        _t.RunFor(2);
        Assert.Equal(1, Store.Saves);
        // A real change still raises the count, so the check above did not pass merely because
        // saving had stopped.
        Store.SetFloat("volume", 0.75f);
        Store.FlushIfDirty();
        Assert.Equal(2, Store.Saves);
        Assert.Equal(0.75f, OnDisk());
    }

    [Fact]
    public void A_scene_change_writes_what_was_set_before_it()
    {
        _t.World.Scenes.Catalogue.Add("Next", _ => { });
        Store.SetFloat("volume", 0.4f);
        _t.World.Scenes.Load("Next");
        // Only one frame is run, so the write comes from the scene change and not from a pause.
        _t.Frames();
        Assert.Equal("Next", _t.World.Scenes.Active?.Path);
        Assert.Equal(0.4f, OnDisk());
    }

    [Fact]
    public void A_change_while_a_save_is_under_way_is_written_by_the_next_one()
    {
        Store.SetFloat("volume", 0.1f);
        // Starts a save that holds 0.1. The 0.2 set next is not part of it.
        Store.SaveSoon();
        Store.SetFloat("volume", 0.2f);
        Store.SaveSoon();                 // one save under way: this one follows it
        Assert.True(Store.HasUnsavedChanges);
        // Waits only for the first save; the second starts in the frame that follows.
        Store.FinishSaving();
        _t.Frames();                      // no pause needed: it was asked for
        Assert.Equal(0.2f, OnDisk());
        Assert.False(Store.HasUnsavedChanges);
    }

    [Fact]
    public void A_save_that_fails_on_the_pool_warns_once_on_the_main_thread_and_keeps_the_values()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
        // A plain file in place of the folder makes each save fail.
        File.WriteAllText(_dir, "a file where the folder should be");
        try
        {
            for (var frame = 0; frame < 300; frame++)
            {
                Store.SetFloat("volume", frame / 300f);
                _t.Frames();
                Store.FinishSaving(); // as a real frame's length would let it, so every due save is tried
            }
            Store.FlushIfDirty();
            // Saves counts attempts, since none succeeds here. 300 changed frames give only a few,
            // so a failure does not lead to a new try on each frame.
            Assert.InRange(Store.Saves, 4, 6);
            Assert.Equal(299 / 300f, Store.GetFloat("volume"));
            Assert.Contains("could not be saved", Assert.Single(_t.Warnings));
        }
        finally
        {
            // Dispose only removes a folder, so this plain file has to be deleted here, even when
            // an assertion fails.
            File.Delete(_dir);
        }
    }

    [Fact]
    public void A_change_then_quit_at_once_is_on_disk()
    {
        Store.SetFloat("volume", 0.9f);
        _t.Frames();
        // FlushIfDirty returns only once the file is written, so the next line can read it without
        // FinishSaving. A quit relies on that.
        Store.FlushIfDirty();
        Assert.Equal(0.9f, new KeyValueStore(new Log(), FilePath).GetFloat("volume"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }
}

/// <summary>Its rows set the process's own XDG_CONFIG_HOME, so they run one after another.</summary>
[Collection(nameof(DefaultPathTests))]
public sealed class DefaultPathTests
{
    [Theory]
    [InlineData("/tmp/xdg-test-config", "/tmp/xdg-test-config/dorvane-tour/settings.json")]
    [InlineData("relative/config", null)]   // a relative value is ignored
    [InlineData("", null)]
    public void Default_path_honours_XDG_CONFIG_HOME(string value, string? expected)
    {
        // Kept so that finally can put it back; the variable belongs to the whole process and
        // outlives this test.
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", value);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A null in the row stands for the usual place under the home folder, which differs
            // between machines and so can't be written into the row.
            Assert.Equal(expected ?? Path.Combine(home, ".config", "dorvane-tour", "settings.json"), KeyValueStore.DefaultPath());
        }
        finally
        {
            // If the variable was not set before, this passes null, which removes it again.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
    }
}
