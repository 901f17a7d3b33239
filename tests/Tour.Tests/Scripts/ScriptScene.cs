using System.Globalization;
using System.Reflection;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Scripts;

/// <summary>
/// One scene's narration controller with every object it refers to, its real narration file from the assets
/// and a weather manager, on a fixed step. The pictures, prompt icons, second guides and end-of-scene buttons
/// start hidden, as a scene's author leaves them. Times are measured from <see cref="StartTalking"/>.
/// </summary>
public sealed class ScriptScene
{
    // Objects a scene starts without.
    private static readonly string[] HiddenAtStart =
    [
        "pic1", "pic2", "pic3", "pic4", "pic5", "dorvaneEmoji", "rockEmoji", "arrowEmoji", "arrow", "bubble",
        "deadTrees", "deadTerrain", "dorvane2", "dorvane3", "staticPause2", "staticPauseButton2", "staticButton2",
        "rockTutorialUI",
    ];

    private readonly Func<string, SceneObject?> _object;
    private readonly Action<int> _frames;
    private double _talkStart = double.NaN;

    private ScriptScene(int scene, NarrationController controller, TestWorld test, TutorialProbe tutorial,
        Func<string, SceneObject?> lookup, Action<int> frames)
    {
        Scene = scene;
        Controller = controller;
        Test = test;
        Tutorial = tutorial;
        _object = lookup;
        _frames = frames;
        Narration = controller.LoadNarration(AssetsRoot());
        Weather = test.Create("Weather").AddComponent<WeatherManager>();
        Weather.Changed += w => WeatherChanges.Add((w.Name, Elapsed));
        foreach (var name in HiddenAtStart) _object(name)?.SetActive(false);
        Frames();
    }

    /// <summary>Builds scene <paramref name="scene"/>'s controller; <paramref name="configure"/> runs before it starts.</summary>
    public static ScriptScene Of(int scene, float step = 1f / 60f, int subs = 1, Action<NarrationController>? configure = null)
    {
        var built = scene switch
        {
            1 => Build<SubsScene1>(scene, subs, configure),
            2 => Build<SubsScene2>(scene, subs, c =>
            {
                // The rocks carry their grab interactables, switched off until the narration is heard.
                foreach (var rock in new[] { c.rock1, c.rock2, c.rock3, c.rock4 })
                    rock.AddComponent<GrabInteractable>(g => g.Enabled = false);
                configure?.Invoke(c);
            }),
            3 => Build<SubsScene3>(scene, subs, configure),
            4 => Build<SubsScene4>(scene, subs, configure),
            5 => Build<SubsScene5>(scene, subs, configure),
            6 => Build<SubsScene6>(scene, subs, configure),
            7 => Build<SubsScene7>(scene, subs, configure),
            _ => throw new ArgumentOutOfRangeException(nameof(scene)),
        };
        built.Test.Step = step;
        return built;
    }

    // Every object field gets an object of its own name, every audio source a ten-second silent clip, the
    // subtitle a label, the weather types their names, the tutorial a probe; plus the face and the bounce.
    private static ScriptScene Build<T>(int scene, int subs, Action<T>? configure) where T : NarrationController, new()
    {
        var test = new TestWorld();
        test.World.Settings.SetInt(TourSettings.SubsKey, subs);
        var head = test.Create("Main Camera");
        head.Tag = Camera.MainTag;
        head.AddComponent<Camera>();

        var tutorial = new TutorialProbe();
        var objects = new Dictionary<string, SceneObject>();
        var controller = test.Create("Dialog").AddComponent<T>(c =>
        {
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? value = field.FieldType switch
                {
                    var t when t == typeof(SceneObject) => objects[field.Name] = test.Create(field.Name),
                    var t when t == typeof(AudioSource) => Source(test, field.Name),
                    var t when t == typeof(RichTextLabel) => test.Create(field.Name).AddComponent<RichTextLabel>(),
                    var t when t == typeof(MeshRenderer) => Disabled(test.Create(field.Name).AddComponent<MeshRenderer>()),
                    var t when t == typeof(Canvas) => Disabled(test.Create(field.Name).AddComponent<Canvas>()),
                    var t when t == typeof(WeatherType) => new WeatherType(field.Name),
                    var t when t == typeof(ITutorialStages) => tutorial,
                    _ => null,
                };
                if (value is not null) field.SetValue(c, value);
            }
            c.dorvaneExpressionController = test.Create("Guide face").AddComponent<DorvaneExpressionController>();
            var icon = objects.GetValueOrDefault("dorvaneSpeakerIcon") ?? test.Create("speaker icon");
            icon.AddComponent<RectTransform>();
            c.speakerBounce = icon.AddComponent<SpeakerBounce>();
            configure?.Invoke(c);
        });
        return new ScriptScene(scene, controller, test, tutorial, objects.GetValueOrDefault, n => test.Frames(n));
    }

    private static AudioSource Source(TestWorld test, string name)
    {
        var clip = AudioClip.FromSamples(name, new float[AudioMixer.SampleRate * 2 * 10]);
        return test.Create(name).AddComponent<AudioSource>(s => { s.clip = clip; s.playOnStart = false; });
    }

    private static TC Disabled<TC>(TC c) where TC : Component
    {
        c.Enabled = false;
        return c;
    }

    public int Scene { get; }
    public NarrationController Controller { get; }
    public TestWorld Test { get; }
    public World World => Test.World;
    public TutorialProbe Tutorial { get; }
    public NarrationText Narration { get; }
    public WeatherManager Weather { get; }
    public List<(string Weather, double At)> WeatherChanges { get; } = [];

    /// <summary>Scaled seconds since the guide started talking.</summary>
    public double Elapsed => double.IsNaN(_talkStart) ? 0 : World.Time.TimeAsDouble - _talkStart;

    public string Subtitle => Controller.subs.text;
    public string VisibleSubtitle => NarrationText.VisibleText(Subtitle);
    public ExpressionType Face => Controller.dorvaneExpressionController!.currentExpression;
    public bool Bouncing => Controller.speakerBounce!.isBouncing;

    /// <summary>The narration counts as heard and the guide is silent: what every script's end leaves.</summary>
    public bool ScriptDone => Controller.audioPlayed == 1 && !Controller.dialogActive;

    public SceneObject this[string field] => _object(field) ?? throw new ArgumentException($"scene {Scene} has no object '{field}'");

    public void StartTalking()
    {
        _talkStart = World.Time.TimeAsDouble;
        Controller.StartTalking();
    }

    /// <summary>Measures <see cref="Elapsed"/> from now on, e.g. from a task report that starts the call-back.</summary>
    public void MarkTime() => _talkStart = World.Time.TimeAsDouble;

    public void Frames(int count = 1) => _frames(count);

    /// <summary>Steps frames until at least <paramref name="seconds"/> have passed since the guide started talking.</summary>
    public void RunTo(double seconds)
    {
        var limit = (int)Math.Ceiling((seconds - Elapsed) / Test.Step) + 2;
        for (var i = 0; i < limit && Elapsed < seconds; i++) Frames();
    }

    /// <summary>Steps frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 150) => Test.RunUntil(condition, maxSeconds);

    /// <summary>Calls the controller's operation of that name, as a scene's button or event would.</summary>
    public void Call(string operation) =>
        (Controller.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new ArgumentException($"scene {Scene} has no operation {operation}")).Invoke(Controller, null);

    /// <summary>
    /// Checks a list of expected states, blank-separated: <c>name</c> is shown (an object), set (a flag), enabled
    /// (a component) or playing (an audio source); <c>-name</c> the opposite; <c>name=value</c> compares a
    /// number field, or the weather (<c>weather=rain</c>) and the tutorial's stages (<c>stages=1</c>);
    /// <c>bounce</c> is the speaker icon's bounce under way.
    /// Returns the mismatches.
    /// </summary>
    public IEnumerable<string> Mismatches(string expected)
    {
        foreach (var token in expected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = token.IndexOf('=');
            if (eq > 0)
            {
                var (name, want) = (token[..eq], token[(eq + 1)..]);
                var actual = name switch
                {
                    "weather" => Weather.Target.Name,
                    "stages" => Tutorial.Stages.ToString(CultureInfo.InvariantCulture),
                    _ => Convert.ToString(Field(name), CultureInfo.InvariantCulture),
                };
                if (actual != want) yield return $"{name} is {actual}, expected {want}";
                continue;
            }
            var on = !token.StartsWith('-');
            var field = on ? token : token[1..];
            var state = field == "bounce" ? Bouncing : Field(field) switch
            {
                SceneObject o => o.ActiveSelf,
                AudioSource a => a.IsPlaying,
                Component c => c.Enabled,
                bool b => b,
                var other => throw new ArgumentException($"{field} ({other?.GetType().Name ?? "null"}) has no shown state"),
            };
            if (state != on) yield return $"{field} is {(state ? "on" : "off")}, expected {(on ? "on" : "off")}";
        }
    }

    private object? Field(string name) =>
        (Controller.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException($"scene {Scene} has no field {name}")).GetValue(Controller);

    /// <summary>The start time of every step of a routine, from the waits of the narration file.</summary>
    public double[] StepStarts(string routine)
    {
        var steps = Narration[routine].Steps;
        var starts = new double[steps.Count];
        for (var i = 1; i < steps.Count; i++) starts[i] = starts[i - 1] + (steps[i - 1].Wait ?? 0f);
        return starts;
    }

    public static string AssetsRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DorvaneTour.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Stands in for the headset tutorial: counts the stages it is moved on.</summary>
public sealed class TutorialProbe : ITutorialStages
{
    public int Stages { get; private set; }
    public void NextStage() => Stages++;
}
