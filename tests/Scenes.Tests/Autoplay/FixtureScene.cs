using System.Numerics;
using System.Reflection;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>
/// A small scene 3 for the autoplay player around the real controller and its script: a camera with the mouse
/// look, the guide off to the left and the sign off to the right (so the view must turn to them), the arrow
/// behind, the pause controls with a Resume button and a fade cover; the scene after it is a bare scene 4, where
/// the player stops as asked, or the start menu.
/// </summary>
public sealed class FixtureScene
{
    public const string Path = "Fixture/Scene 3";
    public static readonly Vector3 Eye = new(0f, 1.6f, 0f);
    public static readonly Vector3 GuidePlace = new(-6f, 1.2f, 4f);
    public static readonly Vector3 ArrowPlace = new(5f, 0.6f, -3f);
    public static readonly Vector3 SignPlace = new(6f, 1.2f, 6f);

    public FixtureScene(bool withGuide = true, FixtureNext next = FixtureNext.NextScene, float step = 1f / 30f)
    {
        Test = new TestWorld(step: step);
        World.Settings.SetInt(TourSettings.SubsKey, 1);
        var catalogue = new SceneCatalogue();
        catalogue.Add(Path, w => Build(w, withGuide));
        catalogue.Add(SceneStrings.Scene4, w => w.CreateObject("Scene 4"));
        catalogue.Add(SceneStrings.StartMenu, w => w.CreateObject("Menu").AddComponent<MainMenuManager>());
        World.Scenes.Catalogue = catalogue;
        Next = next;
        // Played on into the bare scene 4, the player stops there as asked.
        Player = new AutoplayPlayer(World) { StopAfterScenes = next == FixtureNext.NextScene ? 1 : null };
        World.Input.Source = Player;
        World.Scenes.Load(Path);
        World.EndFrame();
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public AutoplayPlayer Player { get; }
    public FixtureNext Next { get; }
    public SubsScene3? Controller { get; private set; }
    public SceneObject? Arrow { get; private set; }
    public GameControlManager? Controls { get; private set; }
    public InfoSign? Sign { get; private set; }

    /// <summary>Steps frames until the player has finished, at most this much game time; false if it has not.</summary>
    public bool RunToEnd(double maxSeconds = 200) => Test.RunUntil(() => Player.IsFinished, maxSeconds);

    public int Logged(string text) => Test.Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    private void Build(World w, bool withGuide)
    {
        var head = w.CreateObject("Main Camera");
        head.Tag = Camera.MainTag;
        head.Transform.Position = Eye;
        head.AddComponent<Camera>();
        head.AddComponent<FirstPersonCam>();

        var dialog = w.CreateObject("Dialog");
        var controller = dialog.AddComponent<SubsScene3>(c =>
        {
            foreach (var field in typeof(SubsScene3).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? value = field.FieldType switch
                {
                    var t when t == typeof(SceneObject) => w.CreateObject(field.Name),
                    var t when t == typeof(AudioSource) => Source(w, field.Name),
                    var t when t == typeof(RichTextLabel) => w.CreateObject(field.Name).AddComponent<RichTextLabel>(),
                    _ => null,
                };
                if (value is not null) field.SetValue(c, value);
            }
            c.LoadNarration(AssetPaths.Root);
        });
        Controller = controller;

        var guide = controller.dorvane1;
        guide.Transform.Position = GuidePlace;
        if (withGuide)
        {
            guide.AddComponent<SphereCollider>(s => s.radius = 0.6f);
            guide.AddComponent<dorvane>(d =>
            {
                d.sceneNumber = 3;
                d.dialog = dialog;
                d.source = controller.source1;
            });
        }
        controller.dorvane2.Transform.Position = new Vector3(4f, 1.2f, -2f);

        var cover = w.CreateObject("Fade");
        cover.AddComponent<Canvas>(c => { c.mode = CanvasMode.ScreenOverlay; c.sortOrder = 100; });
        var coverImage = w.CreateObject("Cover", cover);
        coverImage.AddComponent<RectTransform>(r => r.Stretch());
        coverImage.AddComponent<Image>(i => { i.colour = Colour.Black; i.pointerTarget = false; });
        var group = coverImage.AddComponent<OpacityGroup>(g => { g.alpha = 0f; g.blocksPointer = false; });

        var arrow = controller.arrow;
        arrow.Transform.Position = ArrowPlace;
        arrow.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.5f, 0.2f));
        arrow.AddComponent<SceneChanger>(s =>
        {
            s.current = 3;
            s.canvasGroup = group;
        });
        arrow.SetActive(false);
        Arrow = arrow;

        var hud = w.CreateObject("HUD");
        hud.AddComponent<Canvas>(c => c.mode = CanvasMode.ScreenOverlay);
        var pauseMenu = w.CreateObject("Pause Menu", hud);
        pauseMenu.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f)));
        pauseMenu.AddComponent<Image>(i => i.colour = new Colour(0f, 0f, 0f, 0.7f));
        var resume = w.CreateObject("Resume", pauseMenu);
        resume.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(300f, 80f)));
        resume.AddComponent<Image>();
        var label = w.CreateObject("Label", resume);
        label.AddComponent<RectTransform>(r => r.Stretch());
        label.AddComponent<PlainLabel>(l => l.text = "Resume");
        pauseMenu.SetActive(false);

        Controls = w.CreateObject("Game Controls").AddComponent<GameControlManager>(g =>
        {
            g.pauseMenu = pauseMenu;
            g.Camera = head;
            g.source1 = controller.source1;
            g.source2 = controller.source2;
            g.bird = guide;
            g.arrow = arrow;
        });
        var controls = Controls;
        resume.AddComponent<Button>().AddClick(() => controls.PauseMe());

        // The sign to the right, with its readable panel and close button.
        var sign = w.CreateObject("Information Sign");
        sign.Transform.Position = SignPlace;
        sign.AddComponent<BoxCollider>(b => b.size = new Vector3(1.5f, 1.2f, 0.2f));
        var signCanvas = w.CreateObject("Sign Panel");
        signCanvas.AddComponent<Canvas>(c => { c.mode = CanvasMode.ScreenOverlay; c.sortOrder = 20; });
        var panel = w.CreateObject("Backdrop", signCanvas);
        panel.AddComponent<RectTransform>(r => r.Stretch());
        panel.AddComponent<Image>(i => i.colour = new Colour(0f, 0f, 0f, 0.6f));
        var close = w.CreateObject("Close Sign", panel);
        close.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(320f, 80f)));
        close.AddComponent<Image>();
        w.CreateObject("Label", close).AddComponent<PlainLabel>(l => l.text = "Close (E)");
        panel.SetActive(false);
        Sign = sign.AddComponent<InfoSign>(s => s.panel = panel);
        Sign.onOpened.Add(controller.SignWasSeen);
        Sign.onOpened.Add(controls.SignOpen);
        Sign.onClosed.Add(controls.SignClose);
        var info = Sign;
        close.AddComponent<Button>().AddClick(info.Close);

        if (Next == FixtureNext.Menu)
        {
            // Scene number 0 leads nowhere; the link takes the arrow's click to the start menu instead.
            arrow.GetComponent<SceneChanger>()!.current = 0;
            arrow.AddComponent<MenuLink>();
        }
    }

    private static AudioSource Source(World w, string name)
    {
        var clip = AudioClip.FromSamples(name, new float[AudioMixer.SampleRate * 2 * 2]);
        return w.CreateObject(name).AddComponent<AudioSource>(s => { s.clip = clip; s.playOnStart = false; });
    }

    /// <summary>Makes the arrow go back to the start menu instead of on to the next scene.</summary>
    private sealed class MenuLink : Component, IColliderMouseListener
    {
        void IColliderMouseListener.OnMouseButtonDown() => GetComponent<SceneChanger>()!.LoadMainMenu();
    }
}

/// <summary>Where the fixture's arrow leads: on to a bare scene 4, or back to the start menu.</summary>
public enum FixtureNext { NextScene, Menu }
