using System.Globalization;
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Autoplay;

/// <summary>
/// A monkey tester: for a number of seconds of game time it gives random input from a seed through the same
/// input path as a person (clicks on targets and anywhere, drags, the keys the tour reads, key mashing,
/// holds, the wheel), then backs out of whatever it left open with the keys alone and hands over to the
/// autoplay, which must finish the scene. While it runs it checks that nothing logs an error or exception,
/// that every panel and menu it opened can be left with its key, and that memory stays flat. With a fixed
/// frame step the same seed gives the same run.
/// </summary>
public sealed class MonkeyPlayer : IInputSource
{
    public const int ExitBroken = 8;
    public const string Prefix = "[Monkey] ";

    /// <summary>The most frames any one action lasts (the longest idle); a longer stretch without a new one means something held the monkey up.</summary>
    public const int LongestActionFrames = 120;

    /// <summary>Seconds of random input between checks that everything open can still be left.</summary>
    public const double CheckEvery = 30;

    /// <summary>
    /// Growth of the managed heap (after full collections) taken as not flat. It is measured from the first
    /// check after the last scene seen for the first time: the art of each scene is made once and kept for the
    /// process, so a first visit grows the heap by design and only growth on later visits is a leak.
    /// </summary>
    public const long MemoryGrowthLimit = 64L << 20;

    // The keys the tour reads (F11 left out: it flips a real window), and everything else for mashing.
    private static readonly Key[] TourKeys =
        [Key.P, Key.Escape, Key.H, Key.C, Key.E, Key.T, Key.B, Key.Space, Key.Tab, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right];
    private static readonly Key[] AnyKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.F11)).ToArray();
    // The simulated headset reads the grip and the hand switch as well.
    private static readonly Key[] HeadsetKeys = [.. TourKeys, SimulatedHeadset.GripKey, SimulatedHeadset.SwitchHandKey];

    private readonly World _world;
    private readonly Action _makeSharedArt;
    private readonly Random _random;
    private readonly ScriptedInput _input = new();
    private readonly double _seconds;
    private readonly ErrorWatch _errors = new();
    private readonly List<string> _broken = new();
    private IEnumerator<object?>? _routine;
    private double _nextCheck = CheckEvery;
    private bool _started;

    /// <param name="makeSharedArt">
    /// Makes (or waits for) the art every scene shares, before the first reading of the heap: made on the pool
    /// while the first scene runs, it would otherwise count as growth with no new scene seen.
    /// </param>
    public MonkeyPlayer(World world, int seed, double seconds, Action? makeSharedArt = null)
    {
        _world = world;
        _makeSharedArt = makeSharedArt ?? ArtKit.MakeAll;
        Seed = seed;
        _seconds = seconds;
        _random = new Random(seed);
        world.Random.Reseed(seed); // the scenes' own chance follows the seed too
        world.Log.AddSink(_errors);
        world.App.QuitHeldBy = "the monkey tester";
    }

    public int Seed { get; }

    /// <summary>The autoplay, once the random input is over.</summary>
    public AutoplayPlayer? Autoplay { get; private set; }

    public int Actions { get; private set; }
    public int Clicks { get; private set; }
    public int Drags { get; private set; }
    public int KeyTaps { get; private set; }
    public int Mashes { get; private set; }
    public int Holds { get; private set; }
    public int Wheels { get; private set; }

    /// <summary>
    /// The most world frames that passed between one action (or back-out, or the hand-over) and the next. Frames
    /// in which the monkey was not asked for input count too, so a load or a wait that starves it shows here.
    /// </summary>
    public int LongestStretchFrames { get; private set; }

    private int _markFrame = -1;

    private void MarkAction()
    {
        var frame = _world.Time.FrameCount;
        if (_markFrame >= 0) LongestStretchFrames = Math.Max(LongestStretchFrames, frame - _markFrame);
        _markFrame = frame;
    }

    /// <summary>Managed memory after a full collection at the start and at the hand-over, in bytes.</summary>
    public long MemoryStart { get; private set; }
    public long MemoryEnd { get; private set; }

    /// <summary>The heap at the first check once no new scene was being seen, or -1 if there was no such check.</summary>
    public long MemorySteady { get; private set; } = -1;

    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private int _seenAtSteady = -1;

    /// <summary>Measures the heap at a check; a scene seen for the first time since the last check starts a new baseline.</summary>
    private long MeasureMemory()
    {
        var now = FullMemory();
        if (_seen.Count != _seenAtSteady)
        {
            _seenAtSteady = _seen.Count;
            MemorySteady = now;
        }
        else if (now - MemorySteady > MemoryGrowthLimit)
            Break($"memory grew from {Mb(MemorySteady)} to {Mb(now)} with no new scene seen");
        return now;
    }

    /// <summary>The checks that failed, each named once.</summary>
    public IReadOnlyList<string> Broken => _broken;

    public int ErrorCount => _errors.Count;

    /// <summary>Finished when the autoplay is: 0, the autoplay's failure, or <see cref="ExitBroken"/>.</summary>
    public bool IsFinished => Autoplay?.IsFinished ?? false;

    public int ExitCode => Autoplay is { IsFinished: true, ExitCode: not AutoplayPlayer.ExitDone } a ? a.ExitCode : _broken.Count > 0 ? ExitBroken : AutoplayPlayer.ExitDone;

    private double Now => _world.Time.UnscaledTime;

    /// <summary>On the simulated headset: the right button turns the head, the middle one is the activate button.</summary>
    private bool Headset => _world.XR.Device is SimulatedHeadset;

    private Key[] Keys => Headset ? HeadsetKeys : TourKeys;

    public void Sample(InputState state)
    {
        if (Autoplay is not null)
        {
            Autoplay.Sample(state);
            if (Autoplay.IsFinished) CheckErrors();
            return;
        }
        if (_world.Scenes.Active is { } scene) _seen.Add(scene.Path);
        if (!_started)
        {
            _started = true;
            _makeSharedArt();
            MemoryStart = FullMemory();
            _world.Log.Info($"{Prefix}seed {Seed}: random input for {Seconds(_seconds)}, then the autoplay.");
        }
        while (_routine is null || !_routine.MoveNext())
        {
            _routine = Next();
            if (Autoplay is not null)
            {
                Autoplay.Sample(state);
                return;
            }
        }
        CheckErrors();
        _input.Sample(state);
    }

    private IEnumerator<object?>? Next()
    {
        MarkAction();
        if (Now >= _seconds - 1e-9)
        {
            // Whatever the last action left open is backed out of first, with the keys alone.
            if (!_handOverUnwound)
            {
                _handOverUnwound = true;
                return Unwind("at the hand-over");
            }
            HandOver();
            return null;
        }
        return Now >= _nextCheck ? Unwind($"at {Seconds(Now)}") : NextAction();
    }

    private void HandOver()
    {
        ReleaseAll();
        MemoryEnd = MeasureMemory();
        _world.Log.Info($"{Prefix}seed {Seed}: {Actions} actions in {Seconds(Now)} (clicks {Clicks}, drags {Drags}, keys {KeyTaps}, " +
            $"mashes {Mashes}, holds {Holds}, wheel {Wheels}, quits held {_world.App.QuitsHeld}); errors {_errors.Count}; " +
            $"memory {Mb(MemoryStart)} -> {Mb(MemoryEnd)} (steady {(MemorySteady < 0 ? "not reached" : Mb(MemorySteady))}, {_seen.Count} scenes seen); checks broken {_broken.Count}; handing over to the autoplay in '{_world.Scenes.Active?.Path ?? "(none)"}'.");
        _world.App.QuitHeldBy = null;
        // The autoplay finishes the scene the random input left off in, and stops at the next.
        Autoplay = new AutoplayPlayer(_world) { StopAfterScenes = 1 };
    }

    private bool _handOverUnwound;

    // ------------------------------------------------------------------ actions

    private IEnumerator<object?> NextAction()
    {
        Actions++;
        var roll = _random.NextDouble();
        return roll switch
        {
            < 0.25 => ClickTarget(),
            < 0.45 => ClickAt(RandomPixel()),
            < 0.60 => Drag(),
            < 0.78 => TapKey(),
            < 0.83 => Mash(),
            < 0.88 => Hold(),
            < 0.94 => Wheel(),
            _ => Idle(),
        };
    }

    private Vector2 RandomPixel() =>
        new((float)(_random.NextDouble() * Math.Max(1, _world.Screen.Width)), (float)(_random.NextDouble() * Math.Max(1, _world.Screen.Height)));

    private static IEnumerable<object?> Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return null;
    }

    private IEnumerator<object?> ClickTarget()
    {
        var targets = Targets();
        if (targets.Count > 0)
        {
            var t = targets[_random.Next(targets.Count)];
            if (ScreenTargets.TryFindPoint(_world, t, out var p)) return ClickAt(p);
        }
        return ClickAt(RandomPixel());
    }

    private IEnumerator<object?> ClickAt(Vector2 p)
    {
        Clicks++;
        var button = Headset && _random.Next(8) == 0 ? MouseButton.Middle : MouseButton.Left;
        _input.Pointer = p;
        yield return null;
        _input.Hold(button);
        foreach (var f in Frames(1 + _random.Next(3))) yield return f;
        _input.Release(button);
        foreach (var f in Frames(1 + _random.Next(12))) yield return f;
    }

    private IEnumerator<object?> Drag()
    {
        Drags++;
        // The head is turned more often than the trigger is dragged, as a person in a headset would.
        var button = Headset && _random.Next(3) != 0 ? MouseButton.Right : MouseButton.Left;
        _input.Pointer = RandomPixel();
        yield return null;
        _input.Hold(button);
        var frames = 5 + _random.Next(40);
        var step = new Vector2((float)(_random.NextDouble() * 60 - 30), (float)(_random.NextDouble() * 40 - 20));
        for (var i = 0; i < frames; i++)
        {
            _input.MoveMouse(step);
            _input.Pointer = Vector2.Clamp(_input.Pointer + step, Vector2.Zero, new Vector2(_world.Screen.Width, _world.Screen.Height));
            yield return null;
        }
        _input.Release(button);
        yield return null;
    }

    private IEnumerator<object?> TapKey()
    {
        KeyTaps++;
        _input.Tap(Keys[_random.Next(Keys.Length)]);
        foreach (var f in Frames(2 + _random.Next(10))) yield return f;
    }

    private IEnumerator<object?> Mash()
    {
        Mashes++;
        var n = 3 + _random.Next(6);
        for (var i = 0; i < n; i++) _input.Tap(AnyKeys[_random.Next(AnyKeys.Length)]);
        foreach (var f in Frames(2 + _random.Next(6))) yield return f;
    }

    private IEnumerator<object?> Hold()
    {
        Holds++;
        var key = Keys[_random.Next(Keys.Length)];
        _input.Hold(key);
        foreach (var f in Frames(10 + _random.Next(50))) yield return f;
        _input.Release(key);
        yield return null;
    }

    private IEnumerator<object?> Wheel()
    {
        Wheels++;
        var n = 1 + _random.Next(6);
        var sign = _random.Next(2) == 0 ? -1f : 1f;
        for (var i = 0; i < n; i++)
        {
            _input.AddScroll(sign);
            yield return null;
        }
    }

    private IEnumerator<object?> Idle() => Frames(10 + _random.Next(LongestActionFrames - 10)).GetEnumerator();

    private void ReleaseAll()
    {
        _input.Release(MouseButton.Left);
        _input.Release(MouseButton.Right);
        _input.Release(MouseButton.Middle);
        foreach (var k in AnyKeys) _input.Release(k);
    }

    /// <summary>Guides, signs, the arrow and every usable button shown, in a stable order.</summary>
    private List<ScreenTarget> Targets()
    {
        var list = new List<ScreenTarget>();
        foreach (var g in _world.Query<dorvane>())
            if (g.IsActiveAndEnabled && Collider(g.Owner) is { } c) list.Add(ScreenTarget.OfCollider("guide", c));
        foreach (var s in _world.Query<InfoSign>())
            if (s.IsActiveAndEnabled && Collider(s.Owner) is { } c) list.Add(ScreenTarget.OfCollider("sign", c));
        foreach (var s in _world.Query<SceneChanger>())
            if (s.IsActiveAndEnabled && Collider(s.Owner) is { } c) list.Add(ScreenTarget.OfCollider("arrow", c));
        foreach (var b in _world.Query<Button>())
            if (b.IsInteractable) list.Add(ScreenTarget.OfControl("button " + b.Owner.Name, b.Owner));
        foreach (var s in _world.Query<Slider>())
            if (s.IsActiveAndEnabled && s.Owner.ActiveInHierarchy) list.Add(ScreenTarget.OfControl("slider " + s.Owner.Name, s.Owner));
        return list;
    }

    private static Collider? Collider(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Collider collider && collider.IsActiveAndEnabled) return collider;
        return null;
    }

    // ------------------------------------------------------------------ checks

    /// <summary>What is open that a key should close, and that key; null when nothing is.</summary>
    private IEnumerable<(string What, Key Key)> OpenStates()
    {
        foreach (var s in _world.Query<InfoSign>())
            if (s.IsOpen) yield return ($"the sign '{s.Owner.Name}'", s.closeKeys.Count > 0 ? s.closeKeys[^1] : Key.Escape);
        foreach (var c in _world.Query<GameControlManager>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.IsPaused) yield return ("the pause menu", Key.P);
            if (c.IsHelpOpen) yield return ("the help panel", Key.H);
        }
        foreach (var c in _world.Query<HeadsetPauseController>())
            if (c.IsActiveAndEnabled && c.Paused) yield return ("the headset's pause menu", Key.P);
        foreach (var r in _world.Query<RockInteract>())
            if (r.holding && r.IsActiveAndEnabled) yield return ($"the rock '{r.Owner.Name}' in the hand", Key.A);
        // A menu shows its sub-pages (options, chapters) in place of its main page; Esc should lead back.
        if (_world.Find("Main Page") is { ActiveSelf: false, Parent.ActiveInHierarchy: true })
            yield return ("a page of the menu other than its main page", Key.Escape);
        if (_world.Time.TimeScale == 0f) yield return ("time stopped with no menu open", Key.P);
    }

    /// <summary>
    /// Backs out of everything open with its key; what stays open after a dozen presses is a broken check,
    /// and the rest is still tried.
    /// </summary>
    private IEnumerator<object?> Unwind(string why)
    {
        ReleaseAll();
        yield return null;
        var givenUp = new HashSet<string>(StringComparer.Ordinal);
        var tries = new Dictionary<string, int>(StringComparer.Ordinal);
        while (OpenStates().Where(o => !givenUp.Contains(o.What)).Select(o => ((string What, Key Key)?)o).FirstOrDefault() is { } open)
        {
            tries[open.What] = tries.GetValueOrDefault(open.What) + 1;
            if (tries[open.What] > 12)
            {
                givenUp.Add(open.What);
                Break($"{open.What} in '{_world.Scenes.Active?.Path}' could not be left with {open.Key}");
                continue;
            }
            _input.Tap(open.Key);
            foreach (var f in Frames(3)) yield return f;
            // Fades and panels run on scaled time; give them a moment.
            var until = Now + 0.4;
            while (Now < until) yield return null;
        }
        if (givenUp.Count > 0) _world.Log.Info($"{Prefix}left open {why}: {string.Join(", ", givenUp)}.");
        _nextCheck = Now + CheckEvery;
        MeasureMemory();
    }

    private void CheckErrors()
    {
        foreach (var line in _errors.TakeNew()) Break($"the log has: {line}");
    }

    private void Break(string what)
    {
        if (_broken.Contains(what)) return;
        _broken.Add(what);
        // Said as a warning: an error line would count itself.
        _world.Log.Warning(Prefix + "check broken: " + what);
    }

    private static long FullMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    /// <summary>Collects error lines and warnings that tell of an exception, except its own.</summary>
    private sealed class ErrorWatch : ILogSink
    {
        private readonly List<string> _new = new();
        public int Count { get; private set; }

        public void Write(in LogEntry entry)
        {
            var bad = entry.Level == LogLevel.Error
                || (entry.Level == LogLevel.Warning && entry.Message.Contains("Exception", StringComparison.Ordinal) && !entry.Message.StartsWith(Prefix, StringComparison.Ordinal));
            if (!bad) return;
            Count++;
            _new.Add(entry.ToString());
        }

        public List<string> TakeNew()
        {
            if (_new.Count == 0) return _new;
            var taken = new List<string>(_new);
            _new.Clear();
            return taken;
        }
    }
}
