using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>How a narration step applies its subtitle.</summary>
public enum StepAs : byte
{
    /// <summary>No line of its own; whatever the step does to the subtitle is in its other effects.</summary>
    Nothing,
    /// <summary>A full line: subtitle, a bounce when emphasised, the guide's face.</summary>
    Line,
    /// <summary>Only the subtitle text changes; face, icon and bounce are left as they are.</summary>
    Text,
}

/// <summary>
/// One row of a narration routine's table: how its line is applied, the objects it switches (<see cref="Also"/>,
/// run in the same frame, after the line) and the wait before the next step; a null wait marks the closing step.
/// The line's words come from the scene's narration file, step by step.
/// </summary>
public sealed record ScriptStep<T>(double? Wait, StepAs As, bool Emphasis, string Expression, Action<T>? Also)
    where T : NarrationController
{
    public bool IsClosing => Wait is null;

    /// <summary>When this holds as the step comes up, the step is not run and the shortcut is taken instead.</summary>
    public Func<T, bool>? ShortcutWhen { get; init; }

    /// <summary>The shortcut's own effects, after which the routine ends; null: go to the closing step at once.</summary>
    public Action<T>? ShortcutEnd { get; init; }

    /// <summary>Goes straight to the closing step, without this step's effects and without waiting.</summary>
    public ScriptStep<T> StraightToClosingWhen(Func<T, bool> when) => this with { ShortcutWhen = when, ShortcutEnd = null };

    /// <summary>Runs <paramref name="instead"/> in place of this step and ends the routine there.</summary>
    public ScriptStep<T> EndWhen(Func<T, bool> when, Action<T> instead) => this with { ShortcutWhen = when, ShortcutEnd = instead };
}

/// <summary>The words used to write a scene's step table so that it reads like the table.</summary>
public static class ScriptSteps<T> where T : NarrationController
{
    // The emphasis column.
    public const bool Yes = true;
    public const bool No = false;

    /// <summary>A full line through the controller's line operation.</summary>
    public static ScriptStep<T> Line(double wait, bool emphasis, string expression, Action<T>? also = null) =>
        new(wait, StepAs.Line, emphasis, expression, also);

    /// <summary>A plain subtitle change.</summary>
    public static ScriptStep<T> Text(double wait, Action<T>? also = null) => new(wait, StepAs.Text, false, "", also);

    /// <summary>A step without a line of its own (a lead-in, a pause, a change of objects).</summary>
    public static ScriptStep<T> Silent(double wait, Action<T>? also = null) => new(wait, StepAs.Nothing, false, "", also);

    /// <summary>The last step: its effects, and the routine ends.</summary>
    public static ScriptStep<T> Closing(Action<T>? also = null) => new(null, StepAs.Nothing, false, "", also);
}

/// <summary>What the loader needs of a routine's table: its name and waits, and the check against a narration file.</summary>
public interface INarrationScript
{
    string Routine { get; }

    /// <summary>One wait per step before the closing step.</summary>
    IReadOnlyList<float> Waits { get; }

    double TotalWait { get; }

    /// <summary>Throws <see cref="NarrationFormatException"/> when the file's routine does not fit the table.</summary>
    void Verify(NarrationText text);
}

/// <summary>A narration controller whose routines are step tables.</summary>
public interface INarrationScripts
{
    int SceneNumber { get; }
    IReadOnlyList<INarrationScript> NarrationScripts { get; }
}

/// <summary>
/// A routine written as a table of steps, run by one shared runner. Each step starts at its tabled time from the
/// routine's start (the sum of the waits before it), counted in scaled time; a step never runs before the frame
/// after the one before it, so a long frame delays the steps it spans without shifting those after.
/// </summary>
public sealed class NarrationScript<T> : INarrationScript where T : NarrationController
{
    private readonly ScriptStep<T>[] _steps;
    private readonly float[] _waits;
    private readonly double[] _startOf;

    public NarrationScript(string routine, params ScriptStep<T>[] steps)
    {
        if (steps.Length == 0 || !steps[^1].IsClosing)
            throw new ArgumentException($"{routine}: the last step must be the closing step", nameof(steps));
        for (var i = 0; i < steps.Length - 1; i++)
            if (steps[i].IsClosing || !(steps[i].Wait >= 0))
                throw new ArgumentException($"{routine}: step {i} needs a wait of 0 s or more", nameof(steps));

        Routine = routine;
        _steps = steps;
        _waits = new float[steps.Length - 1];
        _startOf = new double[steps.Length];
        for (var i = 0; i < _waits.Length; i++)
        {
            _waits[i] = (float)steps[i].Wait!.Value;
            _startOf[i + 1] = _startOf[i] + steps[i].Wait!.Value;
        }
    }

    public string Routine { get; }
    public IReadOnlyList<ScriptStep<T>> Steps => _steps;
    public IReadOnlyList<float> Waits => _waits;
    public double TotalWait => _startOf[^1];

    /// <summary>Seconds from the routine's start to the step's start.</summary>
    public double StartOf(int step) => _startOf[step];

    public void Verify(NarrationText text)
    {
        text.VerifyWaits(Routine, _waits);
        var written = text[Routine];
        var problems = new List<NarrationProblem>();
        for (var i = 0; i < _steps.Length; i++)
        {
            var hasText = written[i].Length > 0;
            var wantsText = _steps[i].As != StepAs.Nothing;
            if (hasText != wantsText)
                problems.Add(new NarrationProblem(text.File, 0, Routine, i, wantsText
                    ? "the step shows a line but the file gives it no text"
                    : "the step shows no line of its own but the file gives it text"));
        }
        if (problems.Count > 0) throw new NarrationFormatException(text.File, problems);
    }

    /// <summary>Runs the table on <paramref name="controller"/>, with the texts of its narration.</summary>
    public IEnumerator<Wait> Run(T controller)
    {
        var time = controller.World.Time;
        var start = time.TimeAsDouble;
        var words = WordsFor(controller);

        for (var i = 0; i < _steps.Length; i++)
        {
            var step = _steps[i];
            if (step.ShortcutWhen is { } when && when(controller))
            {
                if (step.ShortcutEnd is { } end)
                {
                    end(controller);
                    yield break;
                }
                i = _steps.Length - 2;
                continue;
            }

            switch (step.As)
            {
                case StepAs.Line:
                    controller.TriggerSpeakerWithExpression(TextOf(words, i), step.Emphasis, step.Expression);
                    break;
                case StepAs.Text:
                    controller.SetSubtitle(TextOf(words, i));
                    break;
            }
            step.Also?.Invoke(controller);

            if (step.IsClosing) yield break;
            yield return Wait.Seconds(start + _startOf[i + 1] - time.TimeAsDouble);
        }
    }

    // A scene built without its wording still runs every step on time; it says so once.
    private NarrationRoutine? WordsFor(T controller)
    {
        var text = controller.narration;
        if (text is not null && text.Has(Routine) && text[Routine].Count == _steps.Length) return text[Routine];
        var why = text is null
            ? "has no narration text"
            : text.Has(Routine) ? $"narration {text.File} does not fit the table" : $"narration {text.File} has no routine of that name";
        controller.World.Log.Error($"[{Routine}] {controller.GetType().Name} {why}: its lines stay empty.", controller);
        return null;
    }

    private static string TextOf(NarrationRoutine? words, int step) => words is null ? "" : words[step];
}

/// <summary>Hands a controller its narration wording, checked against its tables first.</summary>
public static class NarrationScripts
{
    /// <summary>Checks every table of the controller against <paramref name="text"/>, then keeps the text on it.</summary>
    public static void UseNarration(this NarrationController controller, NarrationText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (controller is INarrationScripts scripted)
            foreach (var script in scripted.NarrationScripts) script.Verify(text);
        controller.narration = text;
    }

    /// <summary>Loads the controller's scene file from <paramref name="assetsRoot"/>, checks it and keeps it.</summary>
    public static NarrationText LoadNarration(this NarrationController controller, string assetsRoot, string language = "en")
    {
        if (controller is not INarrationScripts scripted)
            throw new ArgumentException($"{controller.GetType().Name} has no narration tables", nameof(controller));
        var text = NarrationText.Load(NarrationText.ScenePath(assetsRoot, scripted.SceneNumber, language));
        controller.UseNarration(text);
        return text;
    }
}
