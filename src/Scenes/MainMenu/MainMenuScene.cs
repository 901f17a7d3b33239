using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.MainMenu;

/// <summary>
/// "Scenes/Main Menu", where the headset starts and the tour ends: the player stands in the valley by the
/// broken bridge with a menu panel before them (start the story, explore the places, options, quit) and
/// Dorvane beside it. The options reset subtitles and volume to their defaults each time the menu opens.
/// On the headset the panel is in the world, where a controller's ray reaches it; on the desktop, where the
/// tour ends here, it is a screen panel at the left, sized for the window and worked by the mouse or by Up,
/// Down and Enter as the start menu is.
/// </summary>
public static class MainMenuScene
{
    public const string Path = SceneStrings.ScenesMainMenu;
    public const string Title = "Dorvane Tour";
    public const string Subtitle = "A walk through the valley with Dorvane";

    /// <summary>Metres per canvas pixel of the menu panel, two and a half metres off.</summary>
    public const float PanelScale = 0.00105f;

    public static readonly Vector2 PanelSize = new(1000f, 1000f);

    public sealed class Built
    {
        public required PlayerRig Rig { get; init; }
        public required SceneObject Panel { get; init; }
        public required SceneObject MainPage { get; init; }
        public required SceneObject OptionsPage { get; init; }
        public required Button Story { get; init; }
        /// <summary>"Continue: scene N — its name", only when a tour was left part-way.</summary>
        public required Button? Continue { get; init; }
        public required Button Explore { get; init; }
        public required Button Options { get; init; }
        public required Button Quit { get; init; }
        public required Button Back { get; init; }
        public required HeadsetOptions Settings { get; init; }
        public required Button SubtitlesAndSound { get; init; }
        public required SubtitleSoundPanel Sound { get; init; }
        public required SceneObject SoundPage { get; init; }
    }

    /// <summary>The line under the buttons: the desktop tour ends here too, where there is no ray to point.</summary>
    public static string HowToText(TourVariant variant) => variant == TourVariant.Desktop
        ? "Click a button, or <b>Up</b> / <b>Down</b> and <b>Enter</b>.\nHold the left mouse button and move to look."
        : "Point with the ray and pull the trigger (left click).\nHold the right mouse button to look around.";

    public static Built? Of(World world) => world.GetState<Built>() is { } b && !b.Panel.IsDestroyed ? b : null;

    public static void Build(World world, PlayerRig rig)
    {
        // A scene left while paused must not leave the menu standing still.
        world.Time.TimeScale = 1f;
        var manager = world.CreateObject("Main Menu Manager").AddComponent<MainMenuManager>();

        var valley = BridgeValley.Build(world, null);
        rig.PlaceViewer(world, valley.PlayerSpot, 0f);

        var ambience = SceneSounds.InterfaceAndAmbience(world, 0.3f);

        var desktop = rig.Variant == TourVariant.Desktop;
        SceneObject panelRoot, canvas;
        if (desktop)
        {
            // At a window's size a panel in the world reads small; on the screen it reads as the start menu's does.
            panelRoot = UiKit.Overlay(world, "Menu Panel", sortOrder: 10);
            canvas = UiKit.Rect(world, "Menu Canvas", panelRoot, new Vector2(0f, 0.5f), new Vector2(ScreenMargin, 0f), PanelSize, new Vector2(0f, 0.5f));
        }
        else
        {
            // The panel stands a little left of the bridge, Dorvane to its right.
            var ahead = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, -12f, 0f));
            panelRoot = world.CreateObject("Menu Panel");
            panelRoot.Transform.Position = valley.PlayerSpot + ahead * 2.5f + new Vector3(0f, -0.2f, 0f);
            panelRoot.Transform.Rotation = MathX.LookRotation(ahead, Vector3.UnitY);
            canvas = UiKit.WorldCanvas(world, "Menu Canvas", panelRoot, PanelSize, PanelScale);
        }
        var panel = UiKit.Panel(world, "Panel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize, new Colour(0.05f, 0.07f, 0.09f, 0.88f));
        panel.GetComponent<Image>()!.pointerTarget = false;
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 110f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>" + Title + "</color>", 92f, TextAlignment.Top, bold: true);
        var sub = UiKit.Rect(world, "Subtitle", panel, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(900f, 60f), new Vector2(0.5f, 0f));
        UiKit.Rich(sub, Subtitle, 38f, TextAlignment.Top);

        var mainPage = UiKit.Stretched(world, "Main Page", panel);
        var optionsPage = UiKit.Stretched(world, "Options Page", panel);
        void ShowPage(SceneObject page)
        {
            mainPage.SetActive(page == mainPage);
            optionsPage.SetActive(page == optionsPage);
        }

        var size = new Vector2(660f, 100f);
        Vector2 At(float y) => new(0f, y);
        var quitGame = world.CreateObject("Quit Game").AddComponent<QuitGame>();
        // A tour left part-way is offered first; the rows close up to make room for it.
        var resume = TourProgress.ResumeScene(world.Settings);
        var first = resume is null ? 290f : 262f;
        var step = resume is null ? 130f : 112f;
        Button? continueButton = resume is { } n
            ? UiKit.ImageButton(world, "Continue", mainPage, TourProgress.ContinueLabel(n), new Vector2(0.5f, 0f), At(first), new Vector2(820f, size.Y),
                () => world.Scenes.Load(TourProgress.SceneString(n)), textSize: 32f, pivot: new Vector2(0.5f, 0f)).Button
            : null;
        var row = resume is null ? 0 : 1;
        var story = MenuButton(world, mainPage, "Story Mode", "Start the story", At(first + row++ * step), size, manager.StartStoryMode);
        var explore = MenuButton(world, mainPage, "Explore Mode", "Explore the places", At(first + row++ * step), size, manager.StartExploreMode);
        var options = MenuButton(world, mainPage, "Options", "Options", At(first + row++ * step), size, () => ShowPage(optionsPage));
        var quit = MenuButton(world, mainPage, "Quit", "Quit", At(first + row * step), size, quitGame.CloseApplication);
        if (desktop) Keyboard(world, mainPage, continueButton is null ? [story, explore, options, quit] : [continueButton, story, explore, options, quit]);
        var hint = UiKit.Rect(world, "How", mainPage, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 90f), new Vector2(0.5f, 1f));
        UiKit.Rich(hint, HowToText(rig.Variant), 30f,
            TextAlignment.Bottom, new Colour(0.8f, 0.82f, 0.85f));

        var heading = UiKit.Rect(world, "Heading", optionsPage, new Vector2(0.5f, 0f), At(290f), new Vector2(800f, 64f), new Vector2(0.5f, 0f));
        UiKit.Rich(heading, "<color=#DEB638>Options</color>", 54f, TextAlignment.Top, bold: true);
        var settings = HeadsetOptions.Build(world, optionsPage, At(390f));
        var more = UiKit.ImageButton(world, "Subtitles And Sound", optionsPage, "Subtitles and sound", new Vector2(0.5f, 0f), At(650f), new Vector2(520f, 80f),
            textSize: 40f, pivot: new Vector2(0.5f, 0f)).Button;
        var back = MenuButton(world, optionsPage, "Back", "Back", At(750f), new Vector2(520f, 90f), () => ShowPage(mainPage));
        if (desktop) Keyboard(world, optionsPage, [settings.SubsToggle, settings.Volume, more, back]);
        // Its own panel in place of the menu's, as the headset has no room beside it.
        var (sound, soundPage, soundBack) = SubtitleSoundPanel.Page(world, canvas, PanelSize, new Colour(0.05f, 0.07f, 0.09f, 0.88f));
        more.AddClick(() => { panel.SetActive(false); soundPage.SetActive(true); });
        soundBack.AddClick(() => { soundPage.SetActive(false); panel.SetActive(true); });
        settings.Wire<StartSettings>(world.CreateObject("Start Settings"), s => s.sources = [ambience]);
        // Esc backs out a page at a time, as on the desktop menu, so no page is a dead end without the ray.
        world.CreateObject("Back Key").AddComponent<KeyAction>(k =>
        {
            k.keys.Add(Key.Escape);
            k.action = () =>
            {
                if (soundPage.ActiveSelf) { soundPage.SetActive(false); panel.SetActive(true); }
                else if (optionsPage.ActiveSelf) ShowPage(mainPage);
            };
        });

        // Dorvane greets the player from beside the panel.
        var beside = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, 24f, 0f));
        const float guideDistance = 5.5f;
        var guide = GuideArt.CreateFigure(world, null, valley.PlayerSpot - new Vector3(0f, PlayerRig.SpotEyeHeight, 0f) + beside * guideDistance, name: "Dorvane");
        guide.Root.Transform.Rotation = MathX.LookRotation(-beside, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // On the desktop it reads as the scenes' bubbles do; on the headset it keeps clear of the panel beside it.
        var bubble = UiKit.WorldCanvas(world, "Hello", guide.Root, new Vector2(520f, 150f), NarratedScene.PanelScalePerMetre * guideDistance * (desktop ? 1f : 0.6f));
        bubble.Transform.LocalPosition = new Vector3(0f, NarratedScene.AboveHead + 0.12f, 0f);
        var back2 = UiKit.Stretched(world, "Back", bubble);
        UiKit.Fill(back2, new Colour(1f, 1f, 1f, 0.95f), pointerTarget: false);
        UiKit.TextIn(world, "Text", back2, "Hi, I'm <color=#B36C25><b>Dorvane</b></color>!\nPick <color=#9A5B12><b>Start the story</b></color>.", 44f,
            TextAlignment.Centre, UiColours.DarkText);

        ShowPage(mainPage);
        world.SetState(new Built
        {
            Rig = rig, Panel = panelRoot, MainPage = mainPage, OptionsPage = optionsPage, Story = story, Continue = continueButton, Explore = explore,
            Options = options, Quit = quit, Back = back, Settings = settings, SubtitlesAndSound = more, Sound = sound, SoundPage = soundPage,
        });
    }

    /// <summary>The desktop panel's gap from the window's left edge.</summary>
    public const float ScreenMargin = 60f;

    // Esc is the scene's own back key, a page at a time; the keyboard only moves and clicks.
    private static void Keyboard(World world, SceneObject page, IEnumerable<InterfaceControl> items)
    {
        var ring = FocusRing.Create(world, page);
        page.AddComponent<MenuKeyboard>(k => k.marker = ring).items.AddRange(items);
    }

    private static Button MenuButton(World world, SceneObject page, string name, string text, Vector2 position, Vector2 size, Action onClick) =>
        UiKit.ImageButton(world, name, page, text, new Vector2(0.5f, 0f), position, size, onClick, textSize: 44f, pivot: new Vector2(0.5f, 0f)).Button;
}
