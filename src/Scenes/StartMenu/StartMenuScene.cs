/*
 * Builds the desktop menu over a view of the bridge valley. A side panel holds four pages stacked
 * in the same place, and ShowPage keeps one of them active; buttons either switch pages or call
 * small components that start the tour, quit or change settings. Those components are wired to the
 * controls by hand, so a control and its component must both exist before they are joined. Build
 * finally stores the finished controls as world state, where Of finds them while the scene lives,
 * and opens the slideshow's card screen if the slideshow is running.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Scene3;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.StartMenu;

/// <summary>
/// The desktop start menu: the title, Start (behind a fade, to scene 1), Options (subtitles, volume, window
/// size, full screen), a chapter list that opens any scene at once (for teachers), and Quit. Mouse and keyboard.
/// </summary>
public static class StartMenuScene
{
    public const string Path = SceneStrings.StartMenu;
    public const string Title = "Dorvane Tour";
    public const string Subtitle = "A walk through the valley with Dorvane";

    /// <summary>The chapters a teacher can open directly, in tour order.</summary>
    public static readonly (string Label, string Scene)[] Chapters =
        [.. TourProgress.SceneNames.Select((name, i) => ($"{i + 1}  {name}", i == 0 ? SceneStrings.DesktopScene1 : TourProgress.SceneString(i + 1)))];

    // The preview line's room right of the side panel.
    private const float SideWidth = 820f;
    /// <summary>
    /// Starting 40 pixels right of the side panel, the line ends at 820 + 40 + 1040 = 1900, just
    /// inside a page 1920 wide.
    /// </summary>
    private const float SidePreviewWidth = 1040f;
    // Its bottom edge 300 px from the top: above the greeting and the guide, which are drawn over the page.
    private const float PreviewGap = 1080f - 300f;

    /// <summary>
    /// Build centres the buttons with (i - 1) * 252, which suits three entries; a fourth would land
    /// outside the side panel.
    /// </summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>
    /// The members are required, so a control added here but forgotten in Build's initialiser does
    /// not compile.
    /// </summary>
    public sealed class Built
    {
        public required SceneObject MainPage { get; init; }
        public required SceneObject OptionsPage { get; init; }
        public required SceneObject ChaptersPage { get; init; }
        /// <summary>
        /// Reached from the options page, and its Back button and back key return there rather than
        /// to the main page.
        /// </summary>
        public required SceneObject SubtitlesPage { get; init; }
        /// <summary>
        /// Opens SubtitlesPage, unlike SubtitlesButton, which switches the subtitles themselves.
        /// </summary>
        public required Button SubtitlesAndSound { get; init; }
        public required SubtitleSoundPanel SoundPanel { get; init; }
        public required Button Start { get; init; }
        /// <summary>"Continue: scene N — its name", only when a tour was left part-way.</summary>
        public required Button? Continue { get; init; }
        public required Button Options { get; init; }
        /// <summary>
        /// The main page's button that opens the chapters page; the buttons for the scenes are in
        /// ChapterButtons.
        /// </summary>
        public required Button ChapterList { get; init; }
        public required Button Quit { get; init; }
        /// <summary>Starts the slideshow for an unattended screen.</summary>
        public required Button Slideshow { get; init; }
        /// <summary>The menu's overlay, hidden while the slideshow's card screen shows.</summary>
        public required SceneObject Menu { get; init; }
        /// <summary>
        /// In the order of Chapters, so an index here matches the same index there.
        /// </summary>
        public required IReadOnlyList<Button> ChapterButtons { get; init; }
        /// <summary>Explore mode, under the chapters.</summary>
        public required Button Explore { get; init; }
        public required Button SubtitlesButton { get; init; }
        public required PlainLabel SubtitlesLabel { get; init; }
        /// <summary>
        /// Whole numbers from 0 to 100.
        /// </summary>
        public required Slider Volume { get; init; }
        /// <summary>
        /// In the order of WindowSizes.
        /// </summary>
        public required IReadOnlyList<Button> WindowSizeButtons { get; init; }
        public required Button FullScreen { get; init; }
        public required Button Graphics { get; init; }
        public required PlainLabel GraphicsLabel { get; init; }
        public required PlainLabel WindowLabel { get; init; }
        public required FadeCanvas Cover { get; init; }
        /// <summary>
        /// World state can outlast the scene that set it. The start button's object is destroyed
        /// with its scene, so it tells whether these handles still point at something; when they do
        /// not, Of returns null.
        /// </summary>
        internal bool IsLive => !Start.Owner.IsDestroyed;
    }


    /// <summary>What the builder made in the world's current scene, for tests and tools that look inside it.</summary>
    public static Built? Of(World world) => world.GetState<Built>() is { IsLive: true } built ? built : null;

    /// <summary>
    /// Saved progress is read once here, so the Continue row and the layout that depends on it stay
    /// as they are until the menu is built again.
    /// </summary>
    public static void Build(World world)
    {
        // A scene left while paused must not leave the menu's fades standing still.
        world.Time.TimeScale = 1f;
        world.CreateObject("Main Menu Manager").AddComponent<MainMenuManager>();

        // The broken bridge behind the menu, seen from a little above the player's spot.
        var valley = BridgeValley.Build(world, null);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Platform.Camera.MainTag;
        cam.AddComponent<Platform.Camera>(c => c.fieldOfView = 55f);
        cam.Transform.Position = valley.PlayerSpot + new Vector3(0f, 1.5f, -4f);
        // Aims 14 units to the side of the gap and 5 below it, which moves the gap off the centre
        // of the view. The side panel covers the left 820 pixels, so check the framing after
        // changing either.
        cam.Transform.LookAt(valley.BridgeGap + new Vector3(-14f, -5f, 0f));

        SceneSounds.InterfaceAndAmbience(world, 0.3f);

        // Below the load-problem notice at 90, so a visitor sent back here by a scene that would
        // not open can read why.
        var overlay = UiKit.Overlay(world, "Menu", sortOrder: 10);
        var side = UiKit.Panel(world, "Side", overlay, new Vector2(0f, 0f), Vector2.Zero, new Vector2(SideWidth, 1080f), new Colour(0.05f, 0.07f, 0.09f, 0.80f), Vector2.Zero);
        // The backdrop takes no pointer; the buttons on it are targets of their own.
        side.GetComponent<Image>()!.pointerTarget = false;
        // Anchor and pivot are the top centre and Y grows downwards, so 90 means 90 pixels below
        // the panel's top edge. The rows on the pages are placed the same way.
        var title = UiKit.Rect(world, "Title", side, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(720f, 110f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>" + Title + "</color>", 92f, TextAlignment.Top, bold: true);
        var sub = UiKit.Rect(world, "Subtitle", side, new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(720f, 60f), new Vector2(0.5f, 0f));
        UiKit.Rich(sub, Subtitle, 36f, TextAlignment.Top);
        // Anchored to the bottom right corner, so negative offsets move the picture inwards.
        var guide = UiKit.Rect(world, "Dorvane", overlay, new Vector2(1f, 1f), new Vector2(-120f, -40f), new Vector2(560f, 560f), new Vector2(1f, 1f));
        UiKit.Fill(guide, Colour.White, GuideArt.Faces.Neutral, pointerTarget: false);
        // Its top lies at 1080 - 560 - 150 = 370 pixels, which keeps it clear of the subtitle
        // preview that ends at 300.
        var hello = UiKit.Panel(world, "Hello", overlay, new Vector2(1f, 1f), new Vector2(-470f, -560f), new Vector2(560f, 150f), new Colour(1f, 1f, 1f, 0.95f), new Vector2(1f, 1f));
        hello.GetComponent<Image>()!.pointerTarget = false;
        UiKit.TextIn(world, "Text", hello, "Hi, I'm <color=#B36C25><b>Dorvane</b></color>!\nPress <color=#9A5B12><b>Start</b></color> to begin.", 44f, TextAlignment.Centre, UiColours.DarkText);
        // Hangs from the bottom edge and takes up 990 to 1040 pixels from the top; the buttons on
        // the pages have to end above that.
        var keys = UiKit.Rect(world, "Keys", side, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(720f, 50f), new Vector2(0.5f, 1f));
        UiKit.Rich(keys, "Mouse, or <b>Up</b> / <b>Down</b>, <b>Enter</b> and <b>Esc</b>", 28f, TextAlignment.Bottom, new Colour(0.8f, 0.82f, 0.85f));

        // Made invisible, and before StartGame, which is handed the fade when it is created.
        var (coverCanvas, _) = UiKit.FadeCover(world, startAlpha: 0f, "Start Fade");
        var fade = coverCanvas.AddComponent<FadeCanvas>();
        var startGame = world.CreateObject("Start Game").AddComponent<StartGame>(s => s.canvas = fade);
        var quitGame = world.CreateObject("Quit Game").AddComponent<QuitGame>();

        // All four pages fill the same panel and would be drawn over each other if more than one
        // were active.
        var mainPage = UiKit.Stretched(world, "Main Page", side);
        var optionsPage = UiKit.Stretched(world, "Options Page", side);
        var chaptersPage = UiKit.Stretched(world, "Chapters Page", side);
        var subtitlesPage = UiKit.Stretched(world, "Subtitles And Sound Page", side);
        // Declared ahead of ShowPage, which captures the variable and not its value, so a click
        // sees the area that is created further down.
        SceneObject? previewArea = null;
        // Compares the wanted page with each of the four, so one call both shows it and hides the
        // others; no record of the previous page is needed.
        void ShowPage(SceneObject page)
        {
            mainPage.SetActive(page == mainPage);
            optionsPage.SetActive(page == optionsPage);
            chaptersPage.SetActive(page == chaptersPage);
            subtitlesPage.SetActive(page == subtitlesPage);
            // The preview area is not a child of its page, so hiding the page would leave it on
            // screen.
            previewArea?.SetActive(page == subtitlesPage);
        }

        // Main page.
        var size = new Vector2(640f, 96f);
        // Pages are laid out from their centre line, so a plain row needs just its distance from
        // the top.
        Vector2 At(float y) => new(0f, y);
        // A tour left part-way is offered first; the rows close up to make room for it.
        var resume = TourProgress.ResumeScene(world.Settings);
        // Without Continue five rows start at 330 and the last ends at 906; with it six rows start
        // at 310 and the last ends at 946. Both stay above the key hint at 990.
        var first = resume is null ? 330f : 310f;
        var step = resume is null ? 120f : 108f;
        // Wider and in smaller text than the other rows, because its label carries the scene's
        // number and name. It stays null when there is nothing to resume.
        Button? continueButton = resume is { } n
            ? MenuButton(world, mainPage, "Continue", TourProgress.ContinueLabel(n), At(first), new Vector2(720f, size.Y), startGame.LoadResumeScene, textSize: 28f)
            : null;
        // Skips the row taken by Continue. Each button below uses the current number and then
        // moves it on, so Start sits at 330 without Continue and at 310 + 108 = 418 with it.
        var row = resume is null ? 0 : 1;
        var start = MenuButton(world, mainPage, "Start", "Start the tour", At(first + row++ * step), size, startGame.LoadScene1);
        var options = MenuButton(world, mainPage, "Options", "Options", At(first + row++ * step), size, () => ShowPage(optionsPage));
        var chapters = MenuButton(world, mainPage, "Chapters", "Chapters (teachers)", At(first + row++ * step), size, () => ShowPage(chaptersPage));
        // The slideshow button needs FocusSlideshow, and that needs the button and the keyboard
        // list, so both start as null and are filled in afterwards.
        MenuKeyboard? mainKeys = null;
        Button? slideshow = null;
        // Back from the slideshow the focus is where the visitor left from, as it is back from Options.
        void FocusSlideshow()
        {
            // Looked up rather than fixed, because the button is item 3 without Continue and item
            // 4 with it.
            if (mainKeys is not null && slideshow is not null) mainKeys.focus = mainKeys.items.IndexOf(slideshow);
        }
        slideshow = MenuButton(world, mainPage, "Slideshow", "Slideshow", At(first + row++ * step), size, () => Cards.Slideshow.ShowOnMenu(world, overlay, FocusSlideshow));
        var quit = MenuButton(world, mainPage, "Quit", "Quit", At(first + row * step), size, quitGame.CloseApplication);
        // The order of the list matches the rows on screen. The back action is null because no
        // page lies behind this one.
        mainKeys = Keyboard(world, mainPage, continueButton is null ? [start, options, chapters, slideshow, quit] : [continueButton, start, options, chapters, slideshow, quit], null);
        // Has to follow the assignment of mainKeys, since FocusSlideshow does nothing while that
        // is null.
        if (Cards.Slideshow.TakeLeft(world)) FocusSlideshow();

        // Options page.
        var optionsTitle = UiKit.Rect(world, "Heading", optionsPage, new Vector2(0.5f, 0f), At(300f), new Vector2(720f, 60f), new Vector2(0.5f, 0f));
        UiKit.Rich(optionsTitle, "<color=#DEB638>Options</color>", 50f, TextAlignment.Top, bold: true);
        // Made without a click action: OptionsManager needs this button's label, and the button
        // needs the manager's method, so the click is added after both exist.
        var subsButton = UiKit.ImageButton(world, "Subtitles", optionsPage, TourSettings.SubtitlesOnLabel, new Vector2(0.5f, 0f), At(380f), new Vector2(520f, 80f), pivot: new Vector2(0.5f, 0f));
        var volumeLabelObject = UiKit.Rect(world, "Volume Label", optionsPage, new Vector2(0.5f, 0f), At(480f), new Vector2(520f, 48f), new Vector2(0.5f, 0f));
        var volumeLabel = UiKit.Plain(volumeLabelObject, TourSettings.VolumeLabelPrefix, 36f, TextAlignment.Centre, bold: true);
        var volume = UiKit.SliderControl(world, "Volume Slider", optionsPage, new Vector2(0.5f, 0f), At(556f), new Vector2(480f, 28f), 0f, 100f, wholeNumbers: true);
        var windowLabelObject = UiKit.Rect(world, "Window Label", optionsPage, new Vector2(0.5f, 0f), At(612f), new Vector2(640f, 48f), new Vector2(0.5f, 0f));
        var windowLabel = UiKit.Plain(windowLabelObject, "Window size", 32f, TextAlignment.Centre);
        // Filled in the order of WindowSizes, so the loop that adds the clicks can pair button and
        // size by index.
        var sizeButtons = new List<Button>();
        for (var i = 0; i < WindowSizes.Length; i++)
        {
            // The centres fall at -252, 0 and 252; with a width of 236 that leaves 16 pixels
            // between buttons.
            var (w, h) = WindowSizes[i];
            var b = UiKit.ImageButton(world, $"Window {w}x{h}", optionsPage, $"{w} x {h}", new Vector2(0.5f, 0f),
                new Vector2((i - 1) * 252f, 668f), new Vector2(236f, 70f), textSize: 28f, pivot: new Vector2(0.5f, 0f));
            sizeButtons.Add(b.Button);
        }
        var fullScreen = UiKit.ImageButton(world, "Full Screen", optionsPage, "Full screen (F11)", new Vector2(0.5f, 0f), new Vector2(-164f, 760f), new Vector2(316f, 76f), textSize: 30f, pivot: new Vector2(0.5f, 0f)).Button;
        // With no stored choice the label shows High.
        var graphics = UiKit.ImageButton(world, "Graphics", optionsPage, GraphicsSettings.Label(GraphicsSettings.Read(world.Settings) ?? GraphicsQuality.High),
            new Vector2(0.5f, 0f), new Vector2(164f, 760f), new Vector2(316f, 76f), textSize: 30f, pivot: new Vector2(0.5f, 0f));
        // The label is written from the value Toggle returns, so the text follows the setting that
        // was just chosen.
        graphics.Button.AddClick(() => graphics.Label.text = GraphicsSettings.Label(GraphicsSettings.Toggle(world.Settings)));
        // Paired with Back at -164 and 164; at 316 wide they leave a gap of 12 pixels, like the
        // row above.
        var subtitlesAndSound = UiKit.ImageButton(world, "Subtitles And Sound", optionsPage, "Subtitles and sound", new Vector2(0.5f, 0f), new Vector2(-164f, 866f),
            new Vector2(316f, 76f), () => ShowPage(subtitlesPage), textSize: 25f, pivot: new Vector2(0.5f, 0f)).Button;
        var back1 = UiKit.ImageButton(world, "Back", optionsPage, "Back", new Vector2(0.5f, 0f), new Vector2(164f, 866f), new Vector2(316f, 76f), () => ShowPage(mainPage), pivot: new Vector2(0.5f, 0f)).Button;

        // An object of its own outside the pages, so hiding the options page does not deactivate
        // the components on it.
        var optionsObject = world.CreateObject("Options");
        var optionsManager = optionsObject.AddComponent<OptionsManager>(o => { o.option = subsButton.Label; o.volume = volume; });
        subsButton.Button.AddClick(optionsManager.Toggle_Subs);
        var sliderText = optionsObject.AddComponent<SliderValueToText>(s => { s.sliderUI = volume; s.textSliderValue = volumeLabel; });
        var audioControl = optionsObject.AddComponent<AudioControl>(a => a.m_slider = volume);
        var example = optionsObject.AddComponent<Example>(e => e.mainSlider = volume);
        // The three handlers ignore the value passed to them, because each component was given the
        // slider and can read it there.
        volume.onValueChanged.Add(_ => audioControl.SetGameVolume());
        volume.onValueChanged.Add(_ => sliderText.ShowSliderValue());
        volume.onValueChanged.Add(_ => optionsManager.Volume());
        // Tied to the release of the pointer, so a drag submits once at its end and not at each
        // step.
        volume.Owner.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Release, example.SubmitSliderSetting);
        var resolution = optionsObject.AddComponent<WindowResolution>(r => r.TextField = windowLabel);
        for (var i = 0; i < WindowSizes.Length; i++)
        {
            // Declared inside the loop, so every click keeps its own size.
            var (w, h) = WindowSizes[i];
            // OnResize takes no arguments, so width and height have to be set before it is called.
            sizeButtons[i].AddClick(() => { resolution.SetWidth(w); resolution.SetHeight(h); resolution.OnResize(); });
        }
        fullScreen.AddClick(resolution.FullscreenToggle);
        // Listed from the top of the page to the bottom, with the size buttons spread in between
        // as single items.
        Keyboard(world, optionsPage, [subsButton.Button, volume, .. sizeButtons, fullScreen, graphics.Button, subtitlesAndSound, back1], () => ShowPage(mainPage));

        // Subtitles and sound page; its preview line sits at the top of the view beside the side panel.
        var subtitlesTitle = UiKit.Rect(world, "Heading", subtitlesPage, new Vector2(0.5f, 0f), At(290f), new Vector2(720f, 60f), new Vector2(0.5f, 0f));
        UiKit.Rich(subtitlesTitle, "<color=#DEB638>Subtitles and sound</color>", 50f, TextAlignment.Top, bold: true);
        // Beside the side panel rather than in it, so it is shown with the page but not held by the panel.
        previewArea = UiKit.Rect(world, "Preview Area", side.Parent!, new Vector2(0f, 0f), new Vector2(SideWidth + 40f, 0f), new Vector2(SidePreviewWidth, 1080f), new Vector2(0f, 0f));
        // Needs the preview area, which is why that is created first. The rows start at 370, a
        // number repeated in the position of Back below.
        var soundPanel = SubtitleSoundPanel.Build(world, subtitlesPage, 370f, previewArea, PreviewGap, SidePreviewWidth);
        // Placed from the panel's own RowsHeight plus 24 pixels, so it moves down by itself when
        // the panel gains rows.
        var back3 = UiKit.ImageButton(world, "Back", subtitlesPage, "Back", new Vector2(0.5f, 0f), At(370f + SubtitleSoundPanel.RowsHeight + 24f), new Vector2(520f, 76f),
            () => ShowPage(optionsPage), pivot: new Vector2(0.5f, 0f)).Button;
        Keyboard(world, subtitlesPage, [.. soundPanel.Controls, back3], () => ShowPage(optionsPage));

        // Chapters page: the seven scenes, then explore mode, which visits their places freely.
        var chaptersTitle = UiKit.Rect(world, "Heading", chaptersPage, new Vector2(0.5f, 0f), At(296f), new Vector2(720f, 60f), new Vector2(0.5f, 0f));
        UiKit.Rich(chaptersTitle, "<color=#DEB638>Chapters</color>", 50f, TextAlignment.Top, bold: true);
        var chapterButtons = new List<Button>();
        // Seven chapters run from 366 to 832, Explore follows at 852 and Back at 926, ending at
        // 986. The key hint begins at 990, so an eighth chapter needs a smaller step.
        const float chapterTop = 366f, chapterStep = 68f;
        var chapterSize = new Vector2(560f, 58f);
        for (var i = 0; i < Chapters.Length; i++)
        {
            // Copied for each pass because the click runs later: reading Chapters[i] inside it
            // would use the loop's final i, which is past the end.
            var scene = Chapters[i].Scene;
            chapterButtons.Add(UiKit.ImageButton(world, "Chapter " + (i + 1), chaptersPage, Chapters[i].Label, new Vector2(0.5f, 0f),
                At(chapterTop + i * chapterStep), chapterSize, () => world.Scenes.Load(scene), textSize: 32f, pivot: new Vector2(0.5f, 0f)).Button);
        }
        var explore = UiKit.ImageButton(world, "Explore Mode", chaptersPage, "Explore the places freely", new Vector2(0.5f, 0f),
            At(chapterTop + Chapters.Length * chapterStep + 10f), chapterSize, () => world.Scenes.Load(SceneStrings.ExploreMode), textSize: 32f,
            pivot: new Vector2(0.5f, 0f)).Button;
        var back2 = UiKit.ImageButton(world, "Back", chaptersPage, "Back", new Vector2(0.5f, 0f), At(chapterTop + Chapters.Length * chapterStep + 84f),
            new Vector2(560f, 60f), () => ShowPage(mainPage), pivot: new Vector2(0.5f, 0f)).Button;
        Keyboard(world, chaptersPage, [.. chapterButtons, explore, back2], () => ShowPage(mainPage));

        // Called once every page is filled and the preview area exists, so this hides the other
        // three pages and the preview together.
        ShowPage(mainPage);
        // Replaces the handles of an earlier build in the same world.
        world.SetState(new Built
        {
            MainPage = mainPage, OptionsPage = optionsPage, ChaptersPage = chaptersPage,
            SubtitlesPage = subtitlesPage, SubtitlesAndSound = subtitlesAndSound, SoundPanel = soundPanel,
            Start = start, Continue = continueButton, Options = options, ChapterList = chapters, Quit = quit, ChapterButtons = chapterButtons, Explore = explore,
            SubtitlesButton = subsButton.Button, SubtitlesLabel = subsButton.Label, Volume = volume,
            WindowSizeButtons = sizeButtons, FullScreen = fullScreen, Graphics = graphics.Button, GraphicsLabel = graphics.Label, WindowLabel = windowLabel, Cover = fade,
            Slideshow = slideshow, Menu = overlay,
        });
        // Back round the slideshow's loop (or started with it): the card screen shows at once.
        if (Cards.Slideshow.IsOn(world)) Cards.Slideshow.ShowOnMenu(world, overlay, FocusSlideshow);
    }

    /// <summary>
    /// Fixes the top centre as anchor and pivot, so the position is the middle of the button's top
    /// edge and row positions can be added up without regard to height.
    /// </summary>
    private static Button MenuButton(World world, SceneObject page, string name, string text, Vector2 position, Vector2 size, Action onClick, float textSize = 42f) =>
        UiKit.ImageButton(world, name, page, text, new Vector2(0.5f, 0f), position, size, onClick, textSize: textSize, pivot: new Vector2(0.5f, 0f)).Button;

    /// <summary>
    /// Gives the page a focus marker and key handling of its own, placed on the page object so that
    /// they go with it when ShowPage hides it.
    /// </summary>
    private static MenuKeyboard Keyboard(World world, SceneObject page, IEnumerable<InterfaceControl> items, Action? back)
    {
        var marker = FocusRing.Create(world, page);
        var keyboard = page.AddComponent<MenuKeyboard>(k => { k.marker = marker; k.onBack = back; });
        // The order given by the caller is the order kept, and FocusSlideshow relies on it when it
        // sets the focus by index.
        keyboard.items.AddRange(items);
        return keyboard;
    }
}
