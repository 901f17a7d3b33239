using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>
/// Hears the guide again while it is silent: L replays the line last spoken (its stretch of the clip, with
/// its subtitle), N the whole narration once it has ended, subtitles timed by the narration's table. Only
/// the sound and the subtitle come back: the narration's steps are not run again, so nothing is counted
/// twice and no task starts over. A pause ends a replay; the guide talking for real stops it at once.
/// </summary>
public sealed class NarrationReplay : Component
{
    public const Key LineKey = Key.L; // R turns a held rock
    public const Key NarrationKey = Key.N;

    public NarrationController? controller;
    public GameControlManager? controls;

    /// <summary>Each narration table with the source that plays its clip from the table's start.</summary>
    public readonly List<(INarrationScript Script, AudioSource Source)> clips = new();

    private enum Mode { None, Line, Whole }

    private Mode _mode;
    private int _clip;
    private double _end;
    private (int Clip, int Step)? _last;
    private string _seen = "";
    private string _shown = "";
    private readonly List<SceneObject> _opened = new();

    public bool IsReplaying => _mode != Mode.None;
    public bool CanReplayLine => Idle && _last is not null;
    public bool CanReplayNarration => Idle && controller is { audioPlayed: > 0 } && clips.Count > 0;

    private bool Idle => controller is { dialogActive: false } && Time.TimeScale != 0f
        && !(controls is not null && (controls.IsPaused || controls.IsHelpOpen || controls.SignIsOpen));

    /// <summary>The line last spoken: its table and step, once one has been.</summary>
    public (int Clip, int Step)? LastLine => _last;

    public void ReplayLine()
    {
        if (!CanReplayLine) return;
        var (clip, step) = _last!.Value;
        Begin(Mode.Line, clip, StartOf(clip, step), StartOf(clip, step + 1));
        Show(TextOf(clip, step));
    }

    public void ReplayNarration()
    {
        if (!CanReplayNarration) return;
        Begin(Mode.Whole, 0, 0.0, double.MaxValue);
    }

    protected override void OnFrame()
    {
        if (controller is null) return;
        if (World.Input.GetKeyDown(LineKey)) ReplayLine();
        else if (World.Input.GetKeyDown(NarrationKey)) ReplayNarration();
        if (_mode == Mode.None) return;
        var source = clips[_clip].Source;
        var paused = controls is not null && (controls.IsPaused || controls.IsHelpOpen);
        if (controller.dialogActive || paused || !source.IsPlaying || source.PlaybackPosition >= _end)
        {
            End();
            return;
        }
        if (_mode == Mode.Whole) Show(TextAt(_clip, source.PlaybackPosition));
    }

    // After the narration's own per-frame rule, which shows the band only while the guide talks.
    protected override void OnAfterFrame()
    {
        if (controller is null) return;
        if (_mode != Mode.None)
        {
            if (!SubtitleAndSoundSettings.IsLine(controller.subs.text, _shown, SubtitleAndSoundSettings.ReadSpeakerName(World.Settings)))
                controller.SetSubtitle(_shown);
            var on = TourSettings.NarrationSubtitles(TourSettings.ReadSubs(World.Settings)) ?? true;
            if (on && !controller.subsBG.ActiveInHierarchy)
                for (var o = controller.subsBG; o is not null && !o.ActiveInHierarchy; o = o.Parent)
                    if (!o.ActiveSelf) { o.SetActive(true); if (o != controller.subsBG) _opened.Add(o); }
            return;
        }
        var text = controller.subs.text;
        if (text == _seen) return;
        _seen = text;
        if (text.Length > 0 && Find(text) is { } line) _last = line;
    }

    private void Begin(Mode mode, int clip, double start, double end)
    {
        _mode = mode;
        _clip = clip;
        _end = end;
        var source = clips[clip].Source;
        source.Stop();
        source.PlaybackPosition = (float)start;
        source.Play();
        Log.Info(mode == Mode.Line ? "Replaying the last line." : "Replaying the narration.", this);
    }

    private void End()
    {
        var source = clips[_clip].Source;
        if (!controller!.dialogActive && source.IsPlaying) source.Stop();
        _mode = Mode.None;
        if (!controller.dialogActive)
        {
            controller.ClearSubtitle();
            controller.subsBG.SetActive(false);
            foreach (var o in _opened) o.SetActive(false);
        }
        _opened.Clear();
        _seen = controller.subs.text;
    }

    private void Show(string text) => _shown = text;

    private (int, int)? Find(string text)
    {
        var words = controller!.narration;
        if (words is null) return null;
        for (var c = 0; c < clips.Count; c++)
        {
            var routine = clips[c].Script.Routine;
            if (!words.Has(routine)) continue;
            var steps = words[routine];
            // The band may show the guide's name before the line.
            for (var i = 0; i < steps.Count; i++)
                if (steps[i] == text || SubtitleAndSoundSettings.IsLine(text, steps[i], speakerName: true)) return (c, i);
        }
        return null;
    }

    private string TextOf(int clip, int step)
    {
        var words = controller!.narration;
        var routine = clips[clip].Script.Routine;
        return words is not null && words.Has(routine) && step < words[routine].Count ? words[routine][step] : "";
    }

    // The text of the step the clip is in: a step without a line of its own shows none.
    private string TextAt(int clip, double position)
    {
        var waits = clips[clip].Script.Waits;
        var step = 0;
        var start = 0.0;
        while (step < waits.Count && start + waits[step] <= position) start += waits[step++];
        return TextOf(clip, step);
    }

    private double StartOf(int clip, int step)
    {
        var waits = clips[clip].Script.Waits;
        var t = 0.0;
        for (var i = 0; i < step && i < waits.Count; i++) t += waits[i];
        return step >= waits.Count + 1 ? double.MaxValue : t;
    }
}
