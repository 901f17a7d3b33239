using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>
/// Hears the guide again while it is silent: L replays the line last spoken (its stretch of the clip, with
/// its subtitle), N the whole narration once it has ended, subtitles timed by the narration's table. Only
/// the sound and the subtitle come back: the narration's steps are not run again, so nothing is counted
/// twice and no task starts over. The speaker icon shows as it did in the first telling, hopping on the lines
/// it hopped on then. A pause ends a replay; the guide talking for real stops it at once.
/// </summary>
public sealed class NarrationReplay : Component
{
    public const Key LineKey = Key.L; // R turns a held rock
    public const Key NarrationKey = Key.N;

    public NarrationController? controller;
    public GameControlManager? controls;

    /// <summary>The guide's portrait beside the subtitles and its hop.</summary>
    public SceneObject? speakerIcon;
    public SpeakerBounce? bounce;

    /// <summary>The pause menu's replay buttons: dimmed and unusable until there is something to hear again.</summary>
    public OpacityGroup? lineButton;
    public OpacityGroup? narrationButton;

    /// <summary>How a replay button looks while there is nothing for it to replay.</summary>
    public const float DimmedAlpha = 0.45f;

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
    // What the first telling showed: the clips told with the icon up, and the lines the icon hopped on.
    private readonly HashSet<int> _iconClips = new();
    private readonly HashSet<(int Clip, int Step)> _hopped = new();
    private (int Clip, int Step)? _replayed;
    private bool _hopWanted;

    public bool IsReplaying => _mode != Mode.None;

    /// <summary>Whether the icon is up for the replay now playing: its clip was told with it.</summary>
    public bool ShowsIcon => _mode != Mode.None && _iconClips.Contains(_clip);
    public bool CanReplayLine => Idle && _last is not null;
    public bool CanReplayNarration => Idle && HasNarration;

    private bool HasNarration => controller is { audioPlayed: > 0 } && clips.Count > 0;

    private bool Idle => controller is { dialogActive: false } && Time.TimeScale != 0f
        && !(controls is not null && (controls.IsPaused || controls.IsHelpOpen || controls.SignIsOpen));

    /// <summary>The line last spoken: its table and step, once one has been.</summary>
    public (int Clip, int Step)? LastLine => _last;

    public void ReplayLine()
    {
        if (!CanReplayLine) return;
        var (clip, step) = _last!.Value;
        Begin(Mode.Line, clip, StartOf(clip, step), StartOf(clip, step + 1));
        Show(clip, step);
    }

    public void ReplayNarration()
    {
        if (!CanReplayNarration) return;
        Begin(Mode.Whole, 0, 0.0, double.MaxValue);
    }

    protected override void OnFrame()
    {
        if (controller is null) return;
        Usable(lineButton, _last is not null);
        Usable(narrationButton, HasNarration);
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
        if (_mode == Mode.Whole) Show(_clip, StepAt(_clip, source.PlaybackPosition));
        // Already in the frame, after the narration's own per-frame rule (which hides the band while the guide is
        // silent): the band's own after-frame check then finds it shown with its words, and draws it.
        ShowLine();
    }

    // The line, its band and the icon, as the first telling showed them.
    private void ShowLine()
    {
        if (!SubtitleAndSoundSettings.IsLine(controller!.subs.text, _shown, SubtitleAndSoundSettings.ReadSpeakerName(World.Settings)))
            controller.SetSubtitle(_shown);
        var on = TourSettings.NarrationSubtitles(TourSettings.ReadSubs(World.Settings)) ?? true;
        if (on && !controller.subsBG.ActiveInHierarchy)
            for (var o = controller.subsBG; o is not null && !o.ActiveInHierarchy; o = o.Parent)
                if (!o.ActiveSelf) { o.SetActive(true); if (o != controller.subsBG) _opened.Add(o); }
        if (ShowsIcon && speakerIcon is not null)
            for (var o = speakerIcon; o is not null && !o.ActiveInHierarchy; o = o.Parent)
                if (!o.ActiveSelf) { o.SetActive(true); _opened.Add(o); }
    }

    // Again after the frame, in case anything hid them since.
    protected override void OnAfterFrame()
    {
        if (controller is null) return;
        if (_mode != Mode.None)
        {
            ShowLine();
            if (_hopWanted)
            {
                _hopWanted = false;
                bounce?.TriggerBounce();
            }
            return;
        }
        var text = controller.subs.text;
        if (text != _seen)
        {
            _seen = text;
            if (text.Length > 0 && Find(text) is { } line) _last = line;
        }
        if (!controller.dialogActive || _last is not { } now) return;
        if (speakerIcon is { ActiveInHierarchy: true }) _iconClips.Add(now.Clip);
        if (bounce is { isBouncing: true }) _hopped.Add(now);
    }

    private static void Usable(OpacityGroup? button, bool on)
    {
        if (button is null || button.interactable == on) return;
        button.interactable = on;
        button.alpha = on ? 1f : DimmedAlpha;
    }

    private void Begin(Mode mode, int clip, double start, double end)
    {
        _mode = mode;
        _clip = clip;
        _end = end;
        _replayed = null;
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

    private void Show(int clip, int step)
    {
        _shown = TextOf(clip, step);
        if (_replayed == (clip, step)) return;
        _replayed = (clip, step);
        // Hopped in the after-frame call, once the icon is up: a hidden icon drops its hop.
        if (_hopped.Contains((clip, step)) && ShowsIcon) _hopWanted = true;
    }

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

    // The step the clip is in: a step without a line of its own shows none.
    private int StepAt(int clip, double position)
    {
        var waits = clips[clip].Script.Waits;
        var step = 0;
        var start = 0.0;
        while (step < waits.Count && start + waits[step] <= position) start += waits[step++];
        return step;
    }

    private double StartOf(int clip, int step)
    {
        var waits = clips[clip].Script.Waits;
        var t = 0.0;
        for (var i = 0; i < step && i < waits.Count; i++) t += waits[i];
        return step >= waits.Count + 1 ? double.MaxValue : t;
    }
}
