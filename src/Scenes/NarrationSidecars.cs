using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes;

/// <summary>
/// Each narration clip has a sidecar (clip.tsv) with the timing of its steps as the speech tools measured
/// it. A missing sidecar or one whose length disagrees with the clip means the clip or the sidecar is
/// damaged or out of date; that is said once per file, since the subtitles may no longer fit the voice.
/// </summary>
public static class NarrationSidecars
{
    /// <summary>More than this between the clip's length and its sidecar's end is a mismatch.</summary>
    public const double ToleranceSeconds = 0.5;

    // Per world rather than per process: a scene built ahead in a world of its own must not use up the warning.
    private sealed class Checked
    {
        public readonly HashSet<string> Paths = new(StringComparer.Ordinal);
    }

    /// <summary>Checks the sidecar of every narration clip the scene's sources hold, each file once per world.</summary>
    public static void CheckScene(World world)
    {
        var seen = world.GetOrAddState(_ => new Checked()).Paths;
        foreach (var source in world.Query<AudioSource>())
            // A clip already reported as damaged is not reported again through its sidecar.
            if (source.clip is { Damage: null, SourcePath: { } path } && IsNarrationClip(path) && seen.Add(path)
                && Problem(path, source.clip.Length) is { } problem)
                world.Log.Warning($"Narration clip '{path}': {problem}");
    }

    /// <summary>
    /// Where the voice sounds in a narration clip, in seconds of the clip, from its sidecar's speech columns;
    /// empty when the clip has no readable sidecar.
    /// </summary>
    public static IReadOnlyList<SpeechSpan> SpeechSpans(AudioClip? clip)
    {
        if (clip?.SourcePath is not { } path) return [];
        var sidecar = Path.ChangeExtension(path, ".tsv");
        try
        {
            if (!File.Exists(sidecar)) return [];
            var spans = new List<SpeechSpan>();
            foreach (var row in File.ReadLines(sidecar).Skip(1))
            {
                var f = row.Split('\t');
                if (f.Length >= 5 && double.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var from)
                    && double.TryParse(f[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var to) && to > from)
                    spans.Add(new SpeechSpan(from, to));
            }
            return spans;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool IsNarrationClip(string path) =>
        path.Replace('\\', '/').Contains("/narration/", StringComparison.Ordinal) && path.Replace('\\', '/').Contains("/clips/", StringComparison.Ordinal);

    /// <summary>What is wrong with the clip's sidecar, or null.</summary>
    public static string? Problem(string clipPath, double clipSeconds)
    {
        var sidecar = Path.ChangeExtension(clipPath, ".tsv");
        if (!File.Exists(sidecar)) return $"its timing sidecar '{sidecar}' is missing, so its steps cannot be checked against the sound.";
        double end;
        try
        {
            var rows = File.ReadLines(sidecar).Skip(1).Where(l => l.Length > 0).ToList();
            if (rows.Count == 0) return $"its timing sidecar '{sidecar}' has no steps.";
            var fields = rows[^1].Split('\t');
            if (fields.Length < 3 || !double.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out end))
                return $"its timing sidecar '{sidecar}' is unreadable (its last row has no end time).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its timing sidecar '{sidecar}' cannot be read ({e.Message}).";
        }
        if (Math.Abs(end - clipSeconds) <= ToleranceSeconds) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"it lasts {clipSeconds:0.0} s but its sidecar '{sidecar}' says {end:0.0} s: the clip or the sidecar is damaged.");
    }
}

/// <summary>A stretch of a clip in which the voice sounds, in seconds of the clip.</summary>
public readonly record struct SpeechSpan(double Start, double End);
