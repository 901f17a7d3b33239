using System.Globalization;
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Autoplay;

/// <summary>
/// Plays the loaded scenes as a visitor would, through the same input a person gives: it is the world's
/// input source, so every look, pointer move, click and key reaches the scene exactly as the mouse and
/// keyboard would. Each frame it looks at the scene (the targets drawn on screen, the narration controller's
/// progress) and decides what to do next. It finishes when the tour is back in the menu after a played
/// scene (or the scenes it was asked to play), and fails, naming the scene and the step, when one step has made no
/// progress for <see cref="StuckSeconds"/> of game time.
/// </summary>
public sealed partial class AutoplayPlayer : IInputSource
{
    public const double StuckSeconds = 120;
    public const int ExitDone = 0;
    public const int ExitStuck = 3;
    public const string Prefix = "[Autoplay] ";

    private readonly World _world;
    private readonly ScriptedInput _input = new();
    private readonly Stack<IEnumerator<object?>> _plan = new();
    private SceneEntry? _scene;
    private bool _started;
    private string _step = "wait for a scene";
    private double _stepSince;
    private double _sceneSince;
    private int _playedScenes;

    public AutoplayPlayer(World world) => _world = world;

    /// <summary>Seconds a sign stays open to be read.</summary>
    public double ReadSeconds { get; set; } = 5;

    /// <summary>Seconds the pause menu stays open; as long as a screenshot period of 5 s, so a series catches it.</summary>
    public double PauseSeconds { get; set; } = 5;

    /// <summary>How fast the view is turned, degrees per second.</summary>
    public float TurnSpeed { get; set; } = 120f;

    /// <summary>Open and close the pause menu once in each scene, after the narration.</summary>
    public bool PauseOnce { get; set; } = true;

    /// <summary>Click the guide a second time while it talks (it must start nothing).</summary>
    public bool ClickGuideTwice { get; set; } = true;

    /// <summary>Stop, done, on reaching the next scene after this many; none plays on to the menu after the last.</summary>
    public int? StopAfterScenes { get; set; }

    public bool IsFinished { get; private set; }

    /// <summary>0 when the tour was played through, <see cref="ExitStuck"/> when a step got stuck.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The closing line: what was reached, or where it got stuck.</summary>
    public string? Outcome { get; private set; }

    /// <summary>The step the player is at, as the log and a failure name it.</summary>
    public string Step => _step;

    /// <summary>The pointer the player holds, in window pixels.</summary>
    public Vector2 Pointer => _input.Pointer;

    public void Sample(InputState state)
    {
        if (!IsFinished) Think();
        _input.Sample(state);
    }

    private double Now => _world.Time.UnscaledTime;

    private void Think()
    {
        var active = _world.Scenes.Active;
        if (active != _scene || !_started)
        {
            if (_started) Say($"left '{SceneName}' after {Seconds(Now - _sceneSince)}; now in '{active?.Path ?? "(none)"}'");
            _started = true;
            _scene = active;
            _plan.Clear();
            _targets.Clear();
            _input.Release(MouseButton.Left);
            _sceneSince = Now;
            _stepSince = Now; // a player that starts late (after the monkey tester) is not stuck from the start
            if (StopAfterScenes is { } most && _playedScenes >= most)
            {
                Finish(ExitDone, $"played {_playedScenes} scene(s), as asked; stopped in '{SceneName}'");
                return;
            }
            _plan.Push(PlanFor(active));
        }
        if (Now - _stepSince > StuckSeconds)
        {
            Finish(ExitStuck, $"stuck for {StuckSeconds:0} s in scene '{SceneName}' at step '{_step}'");
            return;
        }
        Advance();
    }

    /// <summary>Runs the plan up to its next wait for a frame; a yielded plan runs inside the one that yielded it.</summary>
    private void Advance()
    {
        while (_plan.Count > 0 && !IsFinished)
        {
            var top = _plan.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A fault in the player itself must not pass for a stuck scene, nor bring the frame down.
                Finish(ExitStuck, $"failed in scene '{SceneName}' at step '{_step}': {e.GetType().Name}: {e.Message}");
                return;
            }
            if (!more)
            {
                _plan.Pop();
                continue;
            }
            if (top.Current is IEnumerator<object?> nested)
            {
                _plan.Push(nested);
                continue;
            }
            return;
        }
    }

    private string SceneName => _scene?.Path ?? "(none)";

    /// <summary>Names the step now begun; the stuck clock starts again with it.</summary>
    private void Begin(string step)
    {
        _step = step;
        _stepSince = Now;
    }

    /// <summary>The step is still moving (the guide said a new line): the stuck clock starts again.</summary>
    private void Progress() => _stepSince = Now;

    private void Say(string what) => _world.Log.Info(Prefix + what);

    private void Finish(int code, string outcome)
    {
        IsFinished = true;
        ExitCode = code;
        Outcome = outcome;
        _input.Release(MouseButton.Left);
        var line = $"{Prefix}{outcome} (exit {code}, {Seconds(Now)} of game time)";
        if (code == ExitDone) _world.Log.Info(line);
        else _world.Log.Error(line);
        _world.App.Quit();
    }

    // Named once: formatting the key afresh measured over 3 KB a press in the app (its name table made anew).
    private static readonly Dictionary<Key, string> KeyNames = Enum.GetValues<Key>().ToDictionary(k => k, k => k.ToString());

    private static string KeyName(Key key) => KeyNames.TryGetValue(key, out var name) ? name : key.ToString();

    private static string Seconds(double s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private static string Pixel(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0}, {p.Y:0})");

    // ------------------------------------------------------------------ basic moves

    private IEnumerator<object?> WaitSeconds(double seconds)
    {
        var until = Now + seconds;
        while (Now < until - 1e-9) yield return null;
    }

    private IEnumerator<object?> WaitUntil(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    /// <summary>Moves the pointer to the pixel over a fifth of a second, as a hand would, then rests on it a frame.</summary>
    private IEnumerator<object?> Glide(Vector2 to)
    {
        var from = _input.Pointer;
        var dt = Math.Max(1f / 240f, _world.Time.UnscaledDeltaTime);
        var frames = Math.Max(1, (int)Math.Ceiling(0.2f / dt));
        for (var i = 1; i <= frames; i++)
        {
            _input.Pointer = Vector2.Lerp(from, to, (float)i / frames);
            yield return null;
        }
    }

    /// <summary>A press and a release of the left button where the pointer is.</summary>
    private IEnumerator<object?> Press()
    {
        _input.Hold(MouseButton.Left);
        yield return null;
        _input.Release(MouseButton.Left);
        yield return null;
    }

    private IEnumerator<object?> PressKey(Key key, string why)
    {
        Say($"press {KeyName(key)} ({why})");
        _input.Tap(key);
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Finds the target, turns the view towards it when it is off screen or near an edge, moves the pointer
    /// onto it and clicks. Waits (the stuck clock running) while there is no such target or it cannot be reached;
    /// with <paramref name="unless"/>, gives up once that holds (what the click was for came about otherwise).
    /// </summary>
    private IEnumerator<object?> ClickOn(string what, Func<ScreenTarget?> find, string verb = "click", Func<bool>? unless = null)
    {
        Begin($"find the {what}");
        var turns = 0;
        while (true)
        {
            if (unless?.Invoke() == true) yield break;
            var target = find();
            if (target is null)
            {
                yield return null;
                continue;
            }
            var reachable = ScreenTargets.TryFindPoint(_world, target, out var point);
            if (turns < 3 && (!reachable || NearEdge(target)) && CanTurn())
            {
                yield return TurnTowards(target);
                if (!_turnCut) turns++;
                continue;
            }
            if (!reachable)
            {
                yield return null;
                continue;
            }
            Begin($"{verb} the {what}");
            yield return Glide(ForDevice(point));
            if (!ScreenTargets.Reaches(_world, target, point)) continue;
            Say($"{verb} {what} at {Pixel(point)}");
            yield return Press();
            yield break;
        }
    }

    /// <summary>Whether the target's middle lies outside the middle three fifths of the view.</summary>
    private bool NearEdge(ScreenTarget t)
    {
        if (ScreenTargets.WorldCentre(t) is not { } centre || ScreenTargets.ViewCamera(_world) is not { } camera) return false;
        if (camera.WorldToScreenPoint(centre) is not { } s) return true;
        var w = _world.Screen.Width;
        var h = _world.Screen.Height;
        var x = SideBySide ? ForDevice(new Vector2(s.X, s.Y)).X * 2f : s.X;
        return x < 0.2f * w || x > 0.8f * w || s.Y < 0.2f * h || s.Y > 0.8f * h;
    }

    /// <summary>The simulated headset shows both eyes side by side and reads the pointer in the eye it is over.</summary>
    private bool SideBySide => _world.XR.Device is SimulatedHeadset && _world.XR.Mirror == MirrorLayout.SideBySide;

    /// <summary>
    /// Where the pointer goes to point at a pixel of the one-picture view: side by side, the same place in the
    /// left eye's half, whose view is as tall but half as wide.
    /// </summary>
    private Vector2 ForDevice(Vector2 pixel)
    {
        if (!SideBySide) return pixel;
        var w = Math.Max(1, _world.Screen.Width);
        var ndc = 2f * pixel.X / w - 1f;
        return new Vector2((2f * ndc + 1f) * 0.5f * (w / 2f), pixel.Y);
    }

    /// <summary>
    /// How the view is turned: the desktop's mouse look (a left-button drag), or the simulated headset's head
    /// (a right-button drag, which presses nothing). Null when the view cannot be turned now.
    /// </summary>
    private ViewLook? Look()
    {
        if (_world.XR.Device is SimulatedHeadset headset && _world.XR.Origin is { camera: { } head })
        {
            if (_headLook?.Head != head) _headLook = new ViewLook(headset, head);
            return _headLook;
        }
        var camera = ScreenTargets.ViewCamera(_world);
        var onCamera = camera?.GetComponent<FirstPersonCam>() ?? camera?.Owner.GetComponentInParent<FirstPersonCam>();
        onCamera ??= _world.FindComponent<FirstPersonCam>();
        if (onCamera is null || !onCamera.IsActiveAndEnabled) return null;
        if (_deskLook?.Desktop != onCamera) _deskLook = new ViewLook(onCamera);
        return _deskLook;
    }

    private ViewLook? _headLook;
    private ViewLook? _deskLook;

    private bool CanTurn() => Look() is { } look && (!look.PressesWhileTurning || ScreenTargets.FindQuietPoint(_world) is not null);

    /// <summary>One way of turning the view, read and driven through the mouse as a person would.</summary>
    private sealed class ViewLook
    {
        public ViewLook(FirstPersonCam desktop) => Desktop = desktop;

        public ViewLook(SimulatedHeadset headset, Camera head)
        {
            Headset = headset;
            Head = head;
        }

        public FirstPersonCam? Desktop { get; }
        public SimulatedHeadset? Headset { get; }
        public Camera? Head { get; }

        /// <summary>The heading, in the look's own count (the desktop's runs past 360).</summary>
        public float Yaw => Desktop?.Yaw ?? MathX.Heading(Head!.Transform.Forward);

        /// <summary>Positive looks down.</summary>
        public float Pitch => Desktop?.Pitch ?? Headset!.Pitch;

        public float SpeedH => Desktop?.speedH ?? Headset!.degreesPerAxisUnit;
        public float SpeedV => Desktop?.speedV ?? Headset!.degreesPerAxisUnit;
        public MouseButton Button => Desktop is null ? MouseButton.Right : MouseButton.Left;

        /// <summary>A left-button drag also presses what is under the pointer; the head's right-button drag does not.</summary>
        public bool PressesWhileTurning => Desktop is not null;

        public bool IsLive => Desktop?.IsActiveAndEnabled ?? !Head!.IsDestroyed;

        public Vector3 Eye(World world) => (Head ?? ScreenTargets.ViewCamera(world))?.Transform.Position ?? Desktop!.Transform.Position;
    }


    /// <summary>
    /// Drags the view (on the desktop from a spot where the press clicks nothing) until the
    /// target's middle is straight ahead, at <see cref="TurnSpeed"/>.
    /// </summary>
    private IEnumerator<object?> TurnTowards(ScreenTarget target)
    {
        _turnCut = false;
        if (ScreenTargets.WorldCentre(target) is not { } centre) yield break;
        yield return Turn(look =>
        {
            var d = centre - look.Eye(_world);
            if (d.LengthSquared() < 1e-8f) return null;
            d = Vector3.Normalize(d);
            var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
            return new Vector2(look.Yaw + MathX.DeltaAngle(look.Yaw, MathX.Heading(d)), pitch);
        }, $"towards {target.What}");
    }

    /// <summary>Turns the view by a number of degrees (heading, then pitch; positive looks right and down).</summary>
    private IEnumerator<object?> TurnBy(float yaw, float pitch, string why)
    {
        Vector2? goal = null;
        yield return Turn(look => goal ??= new Vector2(look.Yaw + yaw, look.Pitch + pitch), why);
    }

    /// <summary>
    /// Drags the view towards the heading and pitch the function gives (asked each frame; null stops), at
    /// <see cref="TurnSpeed"/>. A desktop drag starts on a spot where a press clicks nothing.
    /// </summary>
    private IEnumerator<object?> Turn(Func<ViewLook, Vector2?> goal, string why)
    {
        _turnCut = false;
        var look = Look();
        if (look is null) yield break;
        if (look.PressesWhileTurning)
        {
            if (ScreenTargets.FindQuietPoint(_world) is not { } quiet) yield break;
            yield return Glide(quiet);
        }
        _input.Hold(look.Button);
        var until = Now + 6;
        while (Now < until)
        {
            if (!look.IsLive)
            {
                _turnCut = true;
                break;
            }
            if (goal(look) is not { } want) break;
            // By the shorter way round: the head's heading wraps at 360, the desktop's count does not.
            var turn = new Vector2(MathX.DeltaAngle(look.Yaw, want.X), Math.Clamp(want.Y, -80f, 80f) - look.Pitch);
            if (turn.Length() < 0.5f) break;
            var most = TurnSpeed * Math.Max(1f / 240f, _world.Time.UnscaledDeltaTime);
            if (turn.Length() > most) turn *= most / turn.Length();
            // "Mouse X" adds to the heading; "Mouse Y" lifts the view, so looking down is a negative Y.
            _input.MoveMouse(new Vector2(turn.X / NonZero(look.SpeedH), -turn.Y / NonZero(look.SpeedV)));
            yield return null;
        }
        _input.Release(look.Button);
        yield return null;
        Say(string.Create(CultureInfo.InvariantCulture,
            $"turn {why}: heading {MathX.Repeat360(look.Yaw):0}°, pitch {look.Pitch:0}°"));
    }

    /// <summary>
    /// The last turn was cut short because the view froze (a lesson or a panel holds it); such a turn is not
    /// counted among a target's tries, since it never got to look.
    /// </summary>
    private bool _turnCut;

    private static float NonZero(float v) => MathF.Abs(v) < 1e-4f ? 1e-4f : v;
}
