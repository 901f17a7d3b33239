using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Placeholder;

/// <summary>Marks a placeholder scene and says which scene it stands for, for players and tools alike.</summary>
public sealed class ScenePlaceholder : Component
{
    public string standsFor = "";

    /// <summary>The narrated scene's number, 1 to 7; 0 for a menu.</summary>
    public int sceneNumber;

    protected override void OnStart() => Log.Info($"'{standsFor}' is not built yet; showing its placeholder.", this);
}

/// <summary>
/// An honest stand-in for a scene that is not built yet: it names the scene, offers the way back to the start
/// menu and, for a narrated scene, the way on to the next one (a button and an arrow, behind the usual fade).
/// </summary>
public static class PlaceholderScene
{
    public const string NotBuilt = "This part of the tour is still being built.";

    /// <summary>The scene number of a narrated scene string (1 to 7), else 0.</summary>
    public static int SceneNumberOf(string scene)
    {
        if (scene is SceneStrings.DesktopScene1 or SceneStrings.Scene1) return 1;
        for (var n = 1; n < SceneStrings.LastSceneNumber; n++)
            if (SceneStrings.After(n) == scene) return n + 1;
        return 0;
    }

    /// <summary>What the player reads as the scene's name: the last part of its string.</summary>
    public static string DisplayName(string scene) => scene[(scene.LastIndexOf('/') + 1)..];

    public sealed class Built
    {
        public required Button Back { get; init; }
        public Button? Next { get; init; }
        public SceneObject? Arrow { get; init; }
        public required RichTextLabel Text { get; init; }
        internal bool IsLive => !Back.Owner.IsDestroyed;
    }


    /// <summary>What the builder made in the world's current scene, for tests and tools that look inside it.</summary>
    public static Built? Of(World world) => world.GetState<Built>() is { IsLive: true } built ? built : null;

    public static void Build(World world, string scene)
    {
        world.Time.TimeScale = 1f;
        TourSettings.WriteDefaultsIfMissing(world.Settings);
        var number = SceneNumberOf(scene);
        world.CreateObject("Placeholder").AddComponent<ScenePlaceholder>(p => { p.standsFor = scene; p.sceneNumber = number; });

        var env = world.CreateObject("Environment").AddComponent<SceneEnvironment>();
        env.skyTopColour = new Colour(0.30f, 0.45f, 0.70f);
        env.skyHorizonColour = new Colour(0.78f, 0.82f, 0.86f);
        env.fogColour = env.skyHorizonColour;
        env.clearColour = env.skyHorizonColour;
        var ground = Shapes.Create(world, PrimitiveShape.Plane, "Ground", colour: new Colour(0.40f, 0.55f, 0.32f), collider: false);
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Platform.Camera.MainTag;
        cam.AddComponent<Platform.Camera>();
        cam.Transform.Position = new Vector3(0f, 1.65f, 0f);

        world.CreateObject("UI Audio").AddComponent<UIAudioManager>(m =>
        {
            m.hoverSound = world.Audio.LoadClip(AssetPaths.Sound("ui_hover"));
            m.clickSound = world.Audio.LoadClip(AssetPaths.Sound("ui_click"));
        });

        var (_, cover) = UiKit.FadeCover(world, startAlpha: 0f);
        var flow = world.CreateObject("Scene Changer");
        var changer = flow.AddComponent<SceneChanger>(c => { c.current = number; c.canvasGroup = cover; });

        var overlay = UiKit.Overlay(world, "Placeholder UI", sortOrder: 10);
        var card = UiKit.Panel(world, "Card", overlay, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1300f, 620f), UiColours.Panel, new Vector2(0.5f, 0f));
        card.GetComponent<Image>()!.pointerTarget = false;
        var name = UiKit.Rect(world, "Scene Name", card, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1100f, 140f), new Vector2(0.5f, 0f));
        UiKit.Rich(name, "<color=#DEB638>" + DisplayName(scene) + "</color>", 64f, TextAlignment.Top, bold: true);
        var text = UiKit.Rect(world, "Text", card, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1200f, 170f), new Vector2(0.5f, 0f));
        var label = UiKit.Rich(text, NotBuilt + "\nIt stands for the scene \"" + scene + "\".", 36f, TextAlignment.Top);

        var buttons = new List<InterfaceControl>();
        Button? next = null;
        SceneObject? arrow = null;
        var nextScene = SceneStrings.After(number);
        if (nextScene is not null)
        {
            var nextText = number == SceneStrings.LastSceneNumber ? "Finish the tour" : "Go on to " + DisplayName(nextScene);
            next = UiKit.ImageButton(world, "Next", card, nextText, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(760f, 84f),
                () => changer.StartRoutine(changer.FadeIn(), nameof(SceneChanger.FadeIn)), pivot: new Vector2(0.5f, 1f)).Button;
            buttons.Add(next);

            // The arrow too, so the tour can be walked on as in a built scene.
            arrow = Art.ArrowArt.Create(world, null, new Vector3(0f, -0.3f, 4.5f), 0f);
            arrow.AddComponent<SceneChanger>(c => { c.current = number; c.canvasGroup = cover; });
            arrow.AddComponent<ColliderClick>();
        }
        var back = UiKit.ImageButton(world, "Back To Start Menu", card, "Back to the start menu", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 84f),
            changer.LoadMainMenu, pivot: new Vector2(0.5f, 1f)).Button;
        buttons.Add(back);

        var marker = FocusRing.Create(world, card);
        var keyboard = card.AddComponent<MenuKeyboard>(k => { k.marker = marker; k.onBack = changer.LoadMainMenu; });
        keyboard.items.AddRange(buttons);

        world.SetState(new Built
        { Back = back, Next = next, Arrow = arrow, Text = label });
    }
}
