using System.Text.Json;
using System.Text.Json.Nodes;

namespace DorvaneTour.Platform;

/// <summary>
/// The persisted key-value settings: integers and floats by key, kept in a small JSON file.
/// Writes are held in memory and reach the file at the end of the frame through a temporary file and a
/// rename, so a crash never leaves a half-written file behind.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    private readonly record struct Value(bool IsInt, int Int, float Float);

    /// <summary>An in-memory store with no file behind it (tests, edit mode).</summary>
    public KeyValueStore(Log log) => _log = log;

    /// <summary>A store backed by the file at <paramref name="path"/>; the file is read now.</summary>
    public KeyValueStore(Log log, string path) : this(log)
    {
        FilePath = path;
        Load();
    }

    public string? FilePath { get; }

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

    public void SetInt(string key, int value)
    {
        _values[key] = new Value(true, value, 0f);
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // JSON cannot hold NaN or infinities; keep the file readable.
        if (!float.IsFinite(value))
        {
            _log.Warning($"Setting '{key}' not stored: {value} is not a finite number.");
            return;
        }
        _values[key] = new Value(false, 0, value);
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    /// <summary>Writes pending changes to the file, if there is one and anything changed.</summary>
    public void FlushIfDirty()
    {
        if (!_dirty) return;
        _dirty = false;
        if (FilePath is null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var root = new JsonObject();
            foreach (var (key, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                root[key] = new JsonObject { ["type"] = v.IsInt ? "int" : "float", ["value"] = v.IsInt ? JsonValue.Create(v.Int) : JsonValue.Create(v.Float) };
            var tmp = FilePath + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
                stream.Flush(flushToDisk: true); // on disk before the rename, or a power cut could leave an empty file
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    // A number beyond float range parses as infinity, which could never be written back.
    private static float FiniteFloat(string key, float value) =>
        float.IsFinite(value) ? value : throw new FormatException($"'{key}' is out of range");

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text) is not JsonObject root) throw new FormatException("the top level is not an object");
            var read = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry) throw new FormatException($"'{key}' is not an entry");
                var type = (string?)entry["type"];
                var value = entry["value"] ?? throw new FormatException($"'{key}' has no value");
                read[key] = type switch
                {
                    "int" => new Value(true, value.GetValue<int>(), 0f),
                    "float" => new Value(false, 0, FiniteFloat(key, value.GetValue<float>())),
                    _ => throw new FormatException($"'{key}' has unknown type '{type}'"),
                };
            }
            foreach (var kv in read) _values[kv.Key] = kv.Value;
        }
        // ArgumentException: a key written twice in the file.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            var kept = FilePath + ".corrupt";
            try { File.Move(FilePath, kept, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { kept = "(could not be kept)"; }
            _log.Warning($"Settings file {FilePath} is unreadable ({e.Message}); kept as {kept}, starting with empty settings.");
            _values.Clear();
        }
    }
}
