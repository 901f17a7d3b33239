using System.Buffers;
using System.Text.Json;

namespace DorvaneTour.Platform;

/// <summary>
/// The persisted key-value settings: integers and floats by key, kept in a small JSON file.
/// Every change is in memory at once; it reaches the file once the changes have paused for
/// <see cref="QuietSeconds"/>, at least every <see cref="MaxUnsavedSeconds"/> while they go on, and whenever
/// <see cref="FlushIfDirty"/> or <see cref="SaveSoon"/> is called (quit, scene change). A slider dragged every
/// frame thus costs a few writes, not one a frame. Each write goes through a temporary file, fsync and a
/// rename, so a crash never leaves a half-written file behind.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private int _version;           // bumped by every change
    private int _savedVersion;      // what the last save (done or under way) holds
    private int _stampedVersion;    // the version _lastChangeAt was taken for
    private double _firstChangeAt = double.NaN;
    private double _lastChangeAt;
    private bool _soon;

    // One save's file image, made again in place for every save; only one save is ever under way.
    private readonly ArrayBufferWriter<byte> _image = new(1024);
    private Utf8JsonWriter? _json;
    private readonly List<string> _keys = new();
    private Task<string?>? _saving;

    /// <summary>Seconds without a change before the changes are written.</summary>
    public const double QuietSeconds = 0.3;

    /// <summary>Longest a change waits for the file while changes keep coming.</summary>
    public const double MaxUnsavedSeconds = 1.0;

    /// <summary>Timed saves write on the thread pool, so the frame never waits for the disk (tests may turn it off).</summary>
    public bool SaveOnPool { get; set; } = true;

    /// <summary>Files written (or tried) since the store was made.</summary>
    public int Saves { get; private set; }

    /// <summary>True while a change is not yet in a save.</summary>
    public bool HasUnsavedChanges => _version != _savedVersion;

    private readonly record struct Value(bool IsInt, int Int, float Float);

    /// <summary>An in-memory store with no file behind it (tests, edit mode).</summary>
    public KeyValueStore(Log log) => _log = log;

    /// <summary>A store backed by the file at <paramref name="path"/>; the file is read now.</summary>
    public KeyValueStore(Log log, string path) : this(log)
    {
        FilePath = path;
        Load();
    }

    public string? FilePath { get; private set; }

    /// <summary>The default settings file: $XDG_CONFIG_HOME/dorvane-tour/settings.json, else ~/.config/….</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) || !Path.IsPathRooted(config))
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(config, "dorvane-tour", "settings.json");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The integer at the key; the fallback when it is missing or was written as a float.</summary>
    public int GetInt(string key, int fallback) =>
        _values.TryGetValue(key, out var v) && v.IsInt ? v.Int : fallback;

    public float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The float at the key; the fallback when it is missing or was written as an integer.</summary>
    public float GetFloat(string key, float fallback) =>
        _values.TryGetValue(key, out var v) && !v.IsInt ? v.Float : fallback;

    public void SetInt(string key, int value) => Put(key, new Value(true, value, 0f));

    // Writing the value already there (a scene writing its defaults again) is no change to save.
    private void Put(string key, Value value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _version++;
    }

    public void SetFloat(string key, float value)
    {
        // JSON cannot hold NaN or infinities; keep the file readable.
        if (!float.IsFinite(value))
        {
            _log.Warning($"Setting '{key}' not stored: {value} is not a finite number.");
            return;
        }
        Put(key, new Value(false, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _version++;
    }

    /// <summary>Largest settings file that is read; ours are a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Why the file behind the store is left alone, when it is: it is not a regular file, is too large or is
    /// not a settings file at all. The store then runs on defaults in memory and never writes there.
    /// </summary>
    public string? Refused { get; private set; }

    private bool _warnedSave;

    /// <summary>
    /// Called once a frame with the real seconds since start: starts a save once the changes have paused or
    /// waited long enough. Never waits for a save under way; the next one starts after it.
    /// </summary>
    public void SaveWhenDue(double now)
    {
        if (_saving is { IsCompleted: true }) TakeSaveResult();
        if (!HasUnsavedChanges) return;
        if (_stampedVersion != _version)
        {
            _stampedVersion = _version;
            _lastChangeAt = now;
            if (double.IsNaN(_firstChangeAt)) _firstChangeAt = now;
        }
        var due = _soon || now - _lastChangeAt >= QuietSeconds || now - _firstChangeAt >= MaxUnsavedSeconds;
        if (due && _saving is null) StartSave(SaveOnPool);
    }

    /// <summary>Starts saving the changes now (a scene change) without waiting for the disk.</summary>
    public void SaveSoon()
    {
        if (_saving is { IsCompleted: true }) TakeSaveResult();
        if (!HasUnsavedChanges) return;
        if (_saving is null) StartSave(SaveOnPool);
        else _soon = true; // right after the save under way
    }

    /// <summary>Waits for a save under way, if any, and reports how it went.</summary>
    public void FinishSaving()
    {
        if (_saving is not null) TakeSaveResult();
    }

    /// <summary>Writes pending changes to the file now, if there is one and anything changed (quit, tests).</summary>
    public void FlushIfDirty()
    {
        FinishSaving();
        if (HasUnsavedChanges) StartSave(onPool: false);
    }

    private void StartSave(bool onPool)
    {
        _savedVersion = _version;
        _firstChangeAt = double.NaN;
        _soon = false;
        if (FilePath is null || Refused is not null) return;
        var image = Image();
        Saves++;
        if (!onPool) { Report(Write(FilePath, image)); return; }
        var path = FilePath;
        // The image's buffer is not touched again until this save is taken back on the main thread.
        _saving = Task.Run(() => Write(path, image));
    }

    private void TakeSaveResult()
    {
        var saving = _saving!;
        _saving = null;
        Report(saving.GetAwaiter().GetResult()); // an unexpected failure surfaces here, as it would have inline
    }

    private void Report(string? problem)
    {
        if (problem is null) { _warnedSave = false; return; }
        // Something may write every frame; say it once until a save works again.
        if (_warnedSave) return;
        _warnedSave = true;
        _log.Warning($"Settings could not be saved to {FilePath}: {problem} (said once; the tour goes on with the settings in memory).");
    }

    // The file as JSON, keys in order, written into the one reused buffer.
    private ReadOnlyMemory<byte> Image()
    {
        _image.ResetWrittenCount();
        if (_json is null) _json = new Utf8JsonWriter(_image, new JsonWriterOptions { Indented = true });
        else _json.Reset(_image);
        _keys.Clear();
        foreach (var key in _values.Keys) _keys.Add(key);
        _keys.Sort(StringComparer.Ordinal);
        _json.WriteStartObject();
        foreach (var key in _keys)
        {
            var v = _values[key];
            _json.WriteStartObject(key);
            _json.WriteString("type", v.IsInt ? "int" : "float");
            if (v.IsInt) _json.WriteNumber("value", v.Int);
            else _json.WriteNumber("value", v.Float);
            _json.WriteEndObject();
        }
        _json.WriteEndObject();
        _json.Flush();
        return _image.WrittenMemory;
    }

    private static string? Write(string path, ReadOnlyMemory<byte> image)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                return $"it is {FileKinds.Describe(kind)}, not a regular file";
            var tmp = path + ".tmp";
            using (var stream = CreateNew(tmp))
            {
                stream.Write(image.Span);
                stream.Flush(flushToDisk: true); // on disk before the rename, or a power cut could leave an empty file
            }
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    // The temporary file is always made new (O_CREAT|O_EXCL), so a link or pipe planted under its name is never
    // written through; a left-over regular file or link from a killed run is removed first.
    private static FileStream CreateNew(string tmp)
    {
        var kind = FileKinds.Of(tmp);
        if (kind is FileKind.Regular or FileKind.Link) File.Delete(tmp);
        else if (kind is not FileKind.Missing) throw new IOException($"{tmp} is {FileKinds.Describe(kind)}");
        // Unbuffered: the file image is written in one call, so a buffer would only be allocated and copied.
        return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
    }

    // A number beyond float range parses as infinity, which could never be written back.
    private static float FiniteFloat(string key, float value) =>
        float.IsFinite(value) ? value : throw new FormatException($"'{key}' is out of range");

    private void Load()
    {
        if (FilePath is null) return;
        var kind = FileKinds.Of(FilePath, out var size);
        if (kind == FileKind.Missing) return;
        if (kind == FileKind.Link)
        {
            // A settings file linked from elsewhere (dotfiles) is used where it really is.
            var target = ResolveLink(FilePath);
            if (target is null) { Refuse("it is a symbolic link that leads nowhere"); return; }
            FilePath = target;
            kind = FileKinds.Of(FilePath, out size);
            if (kind == FileKind.Missing) return;
        }
        if (kind != FileKind.Regular) { Refuse($"it is {FileKinds.Describe(kind)}, not a regular file"); return; }
        if (size > MaxFileBytes) { Refuse($"it is {size} bytes, more than the {MaxFileBytes} a settings file may be"); return; }

        byte[] bytes;
        try { bytes = ReadAtMost(FilePath, MaxFileBytes + 1); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refuse($"it cannot be read ({e.Message})");
            return;
        }
        if (bytes.Length > MaxFileBytes) { Refuse($"it is more than the {MaxFileBytes} bytes a settings file may be"); return; }

        var start = FirstNonBlank(bytes);
        if (start < bytes.Length && bytes[start] != (byte)'{')
        {
            // Not ours (a mistyped path?): leave it as it is rather than move it aside.
            Refuse("it is not a settings file (it does not start with '{')");
            return;
        }
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (_values.ContainsKey(entry.Name)) { dropped.Add($"'{entry.Name}' is written twice"); continue; }
                try { _values[entry.Name] = Entry(entry.Name, entry.Value); }
                catch (Exception e) when (e is FormatException or InvalidOperationException)
                {
                    dropped.Add(e.Message);
                }
            }
        }
        // Also invalid UTF-8 and a file cut short.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            _values.Clear();
            var kept = KeepAside(FilePath, move: true);
            _log.Warning($"Settings file {FilePath} is unreadable ({OneLine(e.Message)}); kept as {kept}, starting with empty settings.");
            return;
        }
        if (dropped.Count > 0)
        {
            var kept = KeepAside(FilePath, move: false);
            _log.Warning($"Settings file {FilePath}: {dropped.Count} bad {(dropped.Count == 1 ? "entry" : "entries")} dropped ({string.Join("; ", dropped)}); the rest is kept; the file as it was is copied to {kept}.");
        }
    }

    private static Value Entry(string key, JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new FormatException($"'{key}' is not an entry");
        if (!node.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw new FormatException($"'{key}' has no type");
        if (!node.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.Number)
            throw new FormatException($"'{key}' has no number as its value");
        return type.GetString() switch
        {
            "int" => value.TryGetInt32(out var i) ? new Value(true, i, 0f) : throw new FormatException($"'{key}' is not a 32-bit whole number"),
            "float" => value.TryGetSingle(out var f) ? new Value(false, 0, FiniteFloat(key, f)) : throw new FormatException($"'{key}' is not a float"),
            var other => throw new FormatException($"'{key}' has unknown type '{other}'"),
        };
    }

    private void Refuse(string why)
    {
        Refused = why;
        _log.Warning($"Settings file {FilePath} is left alone: {why}. The tour runs on the default settings and saves nothing there.");
    }

    /// <summary>
    /// Moves (or copies) the file to the first free name of settings.json.corrupt, .corrupt.2, .corrupt.3 …, so
    /// earlier ones are kept. Returns the name, or a note when it could not be kept.
    /// </summary>
    private static string KeepAside(string path, bool move)
    {
        for (var n = 1; n <= 999; n++)
        {
            var name = n == 1 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (FileKinds.Of(name) != FileKind.Missing) continue;
            try
            {
                if (move) File.Move(path, name, overwrite: false);
                else File.Copy(path, name, overwrite: false);
                return name;
            }
            catch (IOException) when (FileKinds.Of(name) != FileKind.Missing) { } // taken meanwhile: try the next
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"(could not be kept: {e.Message})";
            }
        }
        return "(could not be kept: 999 earlier copies are there)";
    }

    private static string? ResolveLink(string path)
    {
        try { return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName; }
        catch (IOException) { return null; }
    }

    private static byte[] ReadAtMost(string path, long limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[Math.Min(limit, Math.Max(0, stream.Length) + 1)];
        var total = 0;
        int n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        return total == buffer.Length ? buffer : buffer[..total];
    }

    private static int FirstNonBlank(byte[] bytes)
    {
        var i = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) i = 3;
        while (i < bytes.Length && bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
