using System.Globalization;
using System.Text;

namespace DorvaneTour.Tour;

/// <summary>
/// One step of a narration routine as written in a scene's narration file. <see cref="Wait"/> is null on the
/// closing step, which ends the routine instead of waiting. <see cref="Speech"/> is for the speech tools only:
/// the words to say when they should differ from the subtitle, empty otherwise.
/// </summary>
public readonly record struct NarrationStep(int Index, float? Wait, string Text, string Speech = "")
{
    public bool IsClosing => Wait is null;
}

/// <summary>One problem found in a narration file; <see cref="Line"/> is 0 when it concerns the whole file.</summary>
public readonly record struct NarrationProblem(string File, int Line, string? Routine, int? Step, string Message)
{
    public override string ToString()
    {
        var where = new StringBuilder(File);
        if (Line > 0) where.Append(" line ").Append(Line.ToString(CultureInfo.InvariantCulture));
        if (Routine is not null) where.Append(" [").Append(Routine).Append(']');
        if (Step is { } step) where.Append(" step ").Append(step.ToString(CultureInfo.InvariantCulture));
        return where.Append(": ").Append(Message).ToString();
    }
}

/// <summary>
/// A narration file that cannot be used: missing, unreadable, malformed, or out of step with the routine's
/// table in code. The message lists every problem found, each naming the file and, where it has one, the step.
/// Thrown rather than returned so that a scene builder cannot use a half-read script by mistake.
/// </summary>
public sealed class NarrationFormatException : Exception
{
    public NarrationFormatException(string file, IReadOnlyList<NarrationProblem> problems)
        : base(BuildMessage(file, problems))
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }
    public IReadOnlyList<NarrationProblem> Problems { get; }

    private static string BuildMessage(string file, IReadOnlyList<NarrationProblem> problems) =>
        problems.Count == 1
            ? $"Narration file {file} is not usable: {problems[0]}"
            : $"Narration file {file} is not usable ({problems.Count} problems):\n  " +
              string.Join("\n  ", problems.Select(p => p.ToString()));
}

/// <summary>The ordered steps of one routine of a narration file, e.g. a scene's TheSequence.</summary>
public sealed class NarrationRoutine
{
    internal NarrationRoutine(string file, string name, IReadOnlyList<NarrationStep> steps)
    {
        File = file;
        Name = name;
        Steps = steps;
    }

    public string File { get; }
    public string Name { get; }
    public IReadOnlyList<NarrationStep> Steps { get; }
    public int Count => Steps.Count;

    /// <summary>The subtitle text of a step; empty when the step shows no line of its own.</summary>
    public string this[int step] => Step(step).Text;

    public NarrationStep Step(int step)
    {
        if (step < 0 || step >= Steps.Count)
            throw new NarrationFormatException(File, [new NarrationProblem(File, 0, Name, step,
                $"no such step; the routine has steps 0 to {Steps.Count - 1}")]);
        return Steps[step];
    }

    /// <summary>Sum of the waits of every step before the closing one.</summary>
    public double TotalWait() => Steps.Sum(s => (double)(s.Wait ?? 0f));
}

/// <summary>
/// The narration wording of one scene in one language: routines of numbered steps, each with its wait and
/// subtitle text. File format, one item per line:
/// <code>
/// # comment                     (a line starting with '#'; blank lines are ignored too)
/// [RoutineName]                 starts a routine
/// index&lt;TAB&gt;wait&lt;TAB&gt;text     one step: index from 0 without gaps, wait in seconds ("end" on the
///                               closing step, which must be last), subtitle text in rich-text markup;
///                               an optional fourth field gives the words to speak, for the speech tools
/// </code>
/// The text is taken as it stands (blanks before an icon word matter); only the tags
/// &lt;color=#RRGGBB&gt;, &lt;/color&gt;, &lt;b&gt; and &lt;/b&gt; are allowed, and each closing tag needs an open tag of its kind.
/// </summary>
public sealed class NarrationText
{
    public const string ClosingWait = "end";

    // Waits written in code may be computed; allow for float rounding, nothing a listener could hear.
    private const float WaitTolerance = 1e-4f;

    private readonly Dictionary<string, NarrationRoutine> _routines;

    private NarrationText(string file, Dictionary<string, NarrationRoutine> routines)
    {
        File = file;
        _routines = routines;
    }

    /// <summary>The file's name as used in messages (the path it was loaded from).</summary>
    public string File { get; }

    public IReadOnlyCollection<string> RoutineNames => _routines.Keys;

    public bool Has(string routine) => _routines.ContainsKey(routine);

    public NarrationRoutine this[string routine] =>
        _routines.TryGetValue(routine, out var r)
            ? r
            : throw new NarrationFormatException(File, [new NarrationProblem(File, 0, routine, null, "the file has no such routine")]);

    /// <summary>Where a scene's narration lives below the assets folder: narration/&lt;language&gt;/scene&lt;n&gt;.txt.</summary>
    public static string ScenePath(string assetsRoot, int scene, string language = "en") =>
        Path.Combine(assetsRoot, "narration", language, $"scene{scene.ToString(CultureInfo.InvariantCulture)}.txt");

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads and checks a narration file. Throws <see cref="NarrationFormatException"/> on any problem.</summary>
    public static NarrationText Load(string path)
    {
        string content;
        try
        {
            var bytes = System.IO.File.ReadAllBytes(path);
            try { content = StrictUtf8.GetString(bytes); }
            catch (DecoderFallbackException e)
            {
                // A lenient read would show the player replacement marks; say where the bad bytes are instead.
                var at = Math.Clamp(e.Index, 0, bytes.Length);
                var line = 1 + bytes.AsSpan(0, at).Count((byte)'\n');
                throw new NarrationFormatException(path, [new NarrationProblem(path, line, null, null, "the line is not valid UTF-8 text")]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var reason = e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "the file cannot be read: " + e.Message;
            throw new NarrationFormatException(path, [new NarrationProblem(path, 0, null, null, reason)]);
        }
        return Parse(path, content);
    }

    /// <summary>Checks narration text already in memory; <paramref name="file"/> names it in messages.</summary>
    public static NarrationText Parse(string file, string content)
    {
        var problems = new List<NarrationProblem>();
        var routines = new Dictionary<string, NarrationRoutine>(StringComparer.Ordinal);
        var order = new List<(string Name, int Line, List<NarrationStep> Steps)>();
        List<NarrationStep>? current = null;
        string? currentName = null;
        var closingLine = 0;

        var lines = content.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var lineNo = n + 1;
            var line = lines[n].EndsWith('\r') ? lines[n][..^1] : lines[n];
            if (n == 0 && line.StartsWith('\uFEFF')) line = line[1..];
            if (line.StartsWith('#') || string.IsNullOrWhiteSpace(line)) continue;

            if (line.StartsWith('['))
            {
                var name = RoutineHeader(line);
                if (name is null)
                {
                    problems.Add(new(file, lineNo, null, null, $"'{line}' is not a routine header such as [TheSequence]"));
                    current = null;
                    currentName = null;
                    continue;
                }
                if (order.Any(r => r.Name == name))
                {
                    problems.Add(new(file, lineNo, name, null, "the routine is written twice"));
                    current = null;
                    currentName = null;
                    continue;
                }
                current = [];
                currentName = name;
                closingLine = 0;
                order.Add((name, lineNo, current));
                continue;
            }

            if (current is null || currentName is null)
            {
                problems.Add(new(file, lineNo, null, null, "a step outside any routine (a [RoutineName] line must come first)"));
                continue;
            }

            var fields = line.Split('\t');
            if (fields.Length < 2 || fields.Length > 4)
            {
                var leading = LeadingIndex(line);
                problems.Add(new(file, lineNo, currentName, leading,
                    $"'{line}' is not a step; expected index<TAB>wait<TAB>text, optionally <TAB>speech"));
                if (leading == current.Count && closingLine == 0) current.Add(new NarrationStep(current.Count, 0f, ""));
                continue;
            }
            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                problems.Add(new(file, lineNo, currentName, null, $"the step index '{fields[0]}' is not a whole number"));
                continue;
            }

            float? wait = null;
            if (fields[1] != ClosingWait)
            {
                if (double.TryParse(fields[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds))
                    wait = (float)seconds;
                else
                {
                    // Keep the step in place so that its neighbours are not reported as missing too.
                    problems.Add(new(file, lineNo, currentName, index, $"the wait '{fields[1]}' is not a number of seconds nor \"{ClosingWait}\""));
                    wait = 0f;
                }
            }

            var text = fields.Length >= 3 ? fields[2] : "";
            var speech = fields.Length == 4 ? fields[3] : "";
            foreach (var markupProblem in MarkupProblems(text))
                problems.Add(new(file, lineNo, currentName, index, markupProblem));

            var expected = current.Count;
            if (closingLine > 0)
            {
                problems.Add(new(file, lineNo, currentName, index, $"the step comes after the closing step on line {closingLine}"));
                continue;
            }
            if (index < expected)
            {
                problems.Add(new(file, lineNo, currentName, index, current.Any(s => s.Index == index)
                    ? "the step is written twice"
                    : "the step is out of order"));
                continue;
            }
            for (var missing = expected; missing < index; missing++)
                problems.Add(new(file, lineNo, currentName, missing, expected == 0
                    ? $"the step is missing (the routine starts at step {index})"
                    : $"the step is missing (step {index} follows step {expected - 1})"));
            // Keep positions equal to indices so later lines are judged against the right neighbour.
            for (var missing = expected; missing < index; missing++)
                current.Add(new NarrationStep(missing, 0f, ""));
            current.Add(new NarrationStep(index, wait, text, speech));
            if (wait is null) closingLine = lineNo;
        }

        foreach (var (name, line, steps) in order)
        {
            if (steps.Count == 0)
                problems.Add(new(file, line, name, null, "the routine has no steps"));
            else if (!steps[^1].IsClosing)
                problems.Add(new(file, line, name, steps[^1].Index + 1,
                    $"the closing step is missing: the last step must have the wait \"{ClosingWait}\""));
            routines[name] = new NarrationRoutine(file, name, steps);
        }
        if (order.Count == 0 && problems.Count == 0)
            problems.Add(new(file, 0, null, null, "the file has no routines"));

        if (problems.Count > 0) throw new NarrationFormatException(file, problems);
        return new NarrationText(file, routines);
    }

    /// <summary>
    /// Checks the waits of a routine against its table in code: <paramref name="waits"/> holds one wait per step
    /// before the closing step, in order. Throws <see cref="NarrationFormatException"/> listing every mismatch.
    /// </summary>
    public void VerifyWaits(string routine, IReadOnlyList<float> waits)
    {
        var r = this[routine];
        var problems = new List<NarrationProblem>();
        var waiting = r.Steps.Count - 1;
        if (waiting != waits.Count)
            problems.Add(new(File, 0, routine, null,
                $"the file has {waiting} steps before the closing step, the code has {waits.Count}"));
        for (var i = 0; i < Math.Min(waiting, waits.Count); i++)
        {
            var written = r.Steps[i].Wait ?? float.NaN;
            if (!(MathF.Abs(written - waits[i]) <= WaitTolerance))
                problems.Add(new(File, 0, routine, i,
                    $"the file waits {Seconds(written)} s, the code {Seconds(waits[i])} s"));
        }
        if (problems.Count > 0) throw new NarrationFormatException(File, problems);
    }

    /// <summary>The text as the player reads it: the markup tags removed, blanks kept.</summary>
    public static string VisibleText(string markup)
    {
        var sb = new StringBuilder(markup.Length);
        var i = 0;
        while (i < markup.Length)
        {
            var tag = TagLength(markup, i);
            if (tag > 0) i += tag;
            else sb.Append(markup[i++]);
        }
        return sb.ToString();
    }

    /// <summary>Problems with the markup of a subtitle: unknown tags, closing tags without an open one, tags left open.</summary>
    public static IEnumerable<string> MarkupProblems(string text)
    {
        var openColour = 0;
        var openBold = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            var length = TagLength(text, i);
            if (length == 0)
            {
                var end = text.IndexOf('>', i);
                yield return $"unknown tag '{(end < 0 ? text[i..] : text[i..(end + 1)])}'";
                i++;
                continue;
            }
            var tag = text.AsSpan(i, length);
            if (tag.StartsWith("<color=")) openColour++;
            else if (tag.SequenceEqual("<b>")) openBold++;
            else if (tag.SequenceEqual("</color>"))
            {
                if (openColour == 0) yield return "</color> without an open <color=…>";
                else openColour--;
            }
            else if (openBold == 0) yield return "</b> without an open <b>";
            else openBold--;
            i += length;
        }
        if (openColour > 0) yield return $"{openColour} <color=…> left open";
        if (openBold > 0) yield return $"{openBold} <b> left open";
    }

    // Length of the tag starting at i, or 0 when no allowed tag starts there.
    private static int TagLength(string s, int i)
    {
        if (s[i] != '<') return 0;
        var rest = s.AsSpan(i);
        if (rest.StartsWith("<b>")) return 3;
        if (rest.StartsWith("</b>")) return 4;
        if (rest.StartsWith("</color>")) return 8;
        if (rest.Length >= 15 && rest.StartsWith("<color=#") && rest[14] == '>' && IsHex(rest.Slice(8, 6)))
            return 15;
        return 0;
    }

    private static string? RoutineHeader(string line)
    {
        var trimmed = line.TrimEnd();
        if (trimmed.Length < 3 || trimmed[^1] != ']') return null;
        var name = trimmed[1..^1];
        if (!(char.IsAsciiLetter(name[0]) || name[0] == '_')) return null;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return null;
        return name;
    }

    private static int? LeadingIndex(string line)
    {
        var end = 0;
        while (end < line.Length && char.IsAsciiDigit(line[end])) end++;
        return end > 0 && int.TryParse(line.AsSpan(0, end), NumberStyles.None, CultureInfo.InvariantCulture, out var index) ? index : null;
    }

    private static bool IsHex(ReadOnlySpan<char> span)
    {
        foreach (var c in span)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static string Seconds(float s) => s.ToString("0.###", CultureInfo.InvariantCulture);
}
