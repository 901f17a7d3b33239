using System.Numerics;
using System.Reflection;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

/// <summary>
/// A small scene around one narration controller: every object field gets an object of its own name, every
/// audio source a ten-second clip, the subtitle a label, the guide's button its image and button at the
/// scene's path, plus the face controller, the speaker icon's bounce and a main camera. Runs one frame so
/// the controller has started.
/// </summary>
public sealed class SceneFixture<T> : ISceneFixture where T : NarrationController, new()
{
    public SceneFixture(int subs = 1, Action<T>? configure = null, bool withCamera = true)
    {
        Test = new TestWorld();
        World.Settings.SetInt(TourSettings.SubsKey, subs);
        if (withCamera)
        {
            var head = Test.Create("Main Camera");
            head.Tag = Camera.MainTag;
            Camera = head.AddComponent<Camera>();
        }

        var dialog = Test.Create("Dialog");
        Controller = dialog.AddComponent<T>(c =>
        {
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? value = field.FieldType switch
                {
                    var t when t == typeof(SceneObject) => Test.Create(field.Name),
                    var t when t == typeof(AudioSource) => NewSource(field.Name),
                    var t when t == typeof(RichTextLabel) => Test.Create(field.Name).AddComponent<RichTextLabel>(),
                    var t when t == typeof(MeshRenderer) => Disabled(Test.Create(field.Name).AddComponent<MeshRenderer>()),
                    var t when t == typeof(Canvas) => Disabled(Test.Create(field.Name).AddComponent<Canvas>()),
                    var t when t == typeof(WeatherType) => new WeatherType(field.Name),
                    var t when t == typeof(ITutorialStages) => Tutorial,
                    _ => null,
                };
                if (value is not null) field.SetValue(c, value);
            }
            var face = Test.Create("Guide face");
            c.dorvaneExpressionController = face.AddComponent<DorvaneExpressionController>();
            var icon = typeof(T).GetField("dorvaneSpeakerIcon")?.GetValue(c) as SceneObject ?? Test.Create("speaker icon");
            icon.AddComponent<RectTransform>(r => r.anchoredPosition = new Vector2(40f, 20f));
            c.speakerBounce = icon.AddComponent<SpeakerBounce>();
            // The real wording, so the scripts run as in the tour.
            c.LoadNarration(DorvaneTour.Tour.Tests.Scripts.ScriptScene.AssetsRoot());
            configure?.Invoke(c);
        });

        var path = typeof(T).GetField("ButtonPath", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string;
        // Scene 6 knows its guide as its figure.
        if (path is not null && (Object("dorvane1") ?? Object("figure")) is { } guide)
        {
            var parent = guide;
            foreach (var part in path.Split('/')) parent = parent.CreateChild(part);
            ButtonImage = parent.AddComponent<Image>();
            Button = parent.AddComponent<Button>();
        }
        Test.Frames();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public T Controller { get; }
    public Camera? Camera { get; }
    public Image? ButtonImage { get; }
    public Button? Button { get; }
    public TutorialProbe Tutorial { get; } = new();

    public RichTextLabel Subs => Controller.subs;
    NarrationController ISceneFixture.Controller => Controller;

    /// <summary>The object in the controller's field of that name (null when the scene has no such field or it is empty).</summary>
    public SceneObject? Object(string field) =>
        typeof(T).GetField(field, BindingFlags.Public | BindingFlags.Instance)?.GetValue(Controller) as SceneObject;

    public SceneObject this[string field] => Object(field) ?? throw new ArgumentException($"{typeof(T).Name} has no object field '{field}'");

    public AudioSource Source(string field) =>
        (AudioSource)(typeof(T).GetField(field)?.GetValue(Controller) ?? throw new ArgumentException(field));

    public bool Shown(string field) => this[field].ActiveSelf;

    public void SetSubs(int value) => World.Settings.SetInt(TourSettings.SubsKey, value);

    public void Frames(int count = 1) => Test.Frames(count);

    private AudioSource NewSource(string name)
    {
        var clip = AudioClip.FromSamples(name, new float[AudioMixer.SampleRate * 2 * 2]);
        return Test.Create(name).AddComponent<AudioSource>(s => { s.clip = clip; s.playOnStart = false; });
    }

    private static TC Disabled<TC>(TC c) where TC : Component
    {
        c.Enabled = false;
        return c;
    }
}

/// <summary>A scene fixture whatever its controller's type, for tables over the seven scenes.</summary>
public interface ISceneFixture
{
    TestWorld Test { get; }
    World World { get; }
    NarrationController Controller { get; }
    RichTextLabel Subs { get; }
    Image? ButtonImage { get; }
    Button? Button { get; }
    SceneObject? Object(string field);
    SceneObject this[string field] { get; }
    AudioSource Source(string field);
    bool Shown(string field);
    void SetSubs(int value);
    void Frames(int count = 1);
}

public static class Scenes
{
    public static ISceneFixture Create(int scene, int subs = 1) => scene switch
    {
        1 => new SceneFixture<SubsScene1>(subs),
        2 => new SceneFixture<SubsScene2>(subs),
        3 => new SceneFixture<SubsScene3>(subs),
        4 => new SceneFixture<SubsScene4>(subs),
        5 => new SceneFixture<SubsScene5>(subs),
        6 => new SceneFixture<SubsScene6>(subs),
        7 => new SceneFixture<SubsScene7>(subs),
        _ => throw new ArgumentOutOfRangeException(nameof(scene)),
    };
}

/// <summary>Stands in for the headset tutorial: counts the stages it is moved on.</summary>
public sealed class TutorialProbe : ITutorialStages
{
    public int Stages { get; private set; }
    public void NextStage() => Stages++;
}
