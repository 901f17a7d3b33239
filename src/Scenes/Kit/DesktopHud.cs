using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// The desktop scene's screen interface: subtitle band, checklist, the top-right buttons, the controls drawer,
/// the help panel (H), the pause menu (P or Esc) with its options, the pause buttons and the task hint.
/// Built first; <see cref="Wire"/> connects it to the scene's controls once those exist.
/// </summary>
public sealed class DesktopHud
{
    public const string ControlsText =
        "<b>Look:</b> hold the left button and move\n" +
        "<b>Click</b> things, or <b>F</b> then <b>Enter</b>\n" +
        "<b>P</b>: pause  <b>H</b>: help  <b>C</b>: checklist\n" +
        "<b>L</b>, <b>N</b>: hear again  <b>F11</b>: full screen";

    public const string HelpText =
        "Dorvane the guide tells you about this place. <color=#DEB638><b>Click Dorvane</b></color> to hear the story.\n\n" +
        "After the story, <color=#DEB638><b>click the information sign</b></color> to read more. " +
        "Your checklist (top left) shows what is left to do.\n\n" +
        "When everything is done, Dorvane calls you: <color=#00AF4B><b>click the green arrow</b></color> to go on.";

    /// <summary>Every key the desktop scene reads, one per line.</summary>
    public const string KeysText =
        "<b>Mouse:</b> hold the left button and move to look\n" +
        "<b>Click</b> Dorvane, a sign, the arrow, a rock, a button\n" +
        "<b>F</b>: next thing to click   <b>Shift+F</b>: back\n" +
        "<b>Enter</b> or <b>Space</b>: click what is ringed\n" +
        "<b>P</b> or <b>Esc</b>: pause menu (<b>Up</b>, <b>Down</b>, <b>Enter</b>)\n" +
        "<b>E</b> or <b>Esc</b>: close a sign\n" +
        "<b>H</b>: this help    <b>C</b>: checklist\n" +
        "Hear again: <b>L</b> the last line, <b>N</b> the whole story\n" +
        "Rocks: <b>S</b> pick up, <b>A</b> put back, <b>R</b> turn\n" +
        "<b>Z</b> / <b>X</b> or the wheel: a held rock nearer, farther\n" +
        "<b>Right</b>: the next tip card\n" +
        "<b>F11</b>: full screen    <b>F3</b>: frame counter\n" +
        "<b>Gamepad:</b> right stick looks, d-pad moves the ring,\n" +
        "<b>A</b> clicks, <b>B</b> backs out, <b>Start</b> pauses";

    public const string BackToMenuLabel = "Back to the start menu";

    private static readonly Vector2 DrawerSize = new(536f, 210f);
    private const float HintGap = 14f;

    /// <summary>Where the checklist sits, from the top-left corner.</summary>
    public static readonly Vector2 ChecklistPosition = new(28f, 28f);

    public required World World { get; init; }
    public required SceneObject Overlay { get; init; }
    public required SubtitleBand Subtitles { get; init; }
    public required SceneObject Checklist { get; init; }
    public required SceneObject ControlsDrawer { get; init; }
    public required SceneObject HelpPanel { get; init; }
    public required SceneObject PauseMenu { get; init; }
    public required Slider VolumeSlider { get; init; }
    public required PlainLabel VolumeLabel { get; init; }
    public required PlainLabel SubtitlesOption { get; init; }
    public required SceneObject PauseButton { get; init; }
    public required SceneObject StaticPauseButton1 { get; init; }
    public required SceneObject StaticPauseButton2 { get; init; }
    public required SceneObject Hint { get; init; }
    public required RichTextLabel HintText { get; init; }
    public required Button ReplayLineButton { get; init; }
    public required Button ReplayNarrationButton { get; init; }
    /// <summary>The pause menu's subtitles and sound page.</summary>
    public required SubtitleSoundPanel SoundPanel { get; init; }

    private readonly List<(Button Button, Action<GameControlManager> Act)> _gameButtons = new();
    private readonly List<Button> _resume = new();
    private Button _subsButton = null!;
    private Button _menuButton = null!;
    private Button _quitButton = null!;
    private SceneObject _checklistButton = null!;
    private SceneObject _controlsButton = null!;
    private RichTextLabel _helpBody = null!;

    public static DesktopHud Build(World world, Sprite? speakerSprite)
    {
        var overlay = UiKit.Overlay(world, "HUD", sortOrder: 10);
        var subtitles = SubtitleBand.Build(world, overlay, speakerSprite);

        var checklist = ChecklistPanel.Build(world, "Checklist", overlay, new Vector2(0f, 0f), ChecklistPosition, Vector2.Zero);

        // The hint shows while the guide is silent, at the top in the gap between the checklist's right edge and
        // the buttons' drawer's left edge, a little clear of each.
        var left = ChecklistPosition.X + ChecklistPanel.Size.X + HintGap;
        var right = 1920f - 28f - DrawerSize.X - HintGap;
        var hint = UiKit.Panel(world, "Task Hint", overlay, new Vector2(0f, 0f), new Vector2(left, 106f), new Vector2(right - left, 68f), UiColours.Band, new Vector2(0f, 0f));
        hint.GetComponent<Image>()!.pointerTarget = false;
        var hintText = UiKit.TextIn(world, "Text", hint, "", 30f, TextAlignment.Centre, margin: 8f);

        // The top-right row: pause (three buttons in one slot, shown by the narration), help, checklist, controls.
        var buttonSize = new Vector2(230f, 64f);
        Vector2 Slot(int i) => new(-28f - i * (buttonSize.X + 14f), 28f);
        var pauseButton = UiKit.ImageButton(world, "Pause Button", overlay, "Pause (P)", new Vector2(1f, 0f), Slot(3), buttonSize, pivot: new Vector2(1f, 0f), textSize: 28f);
        var static1 = UiKit.ImageButton(world, "Static Pause Button 1", overlay, "Pause (P)", new Vector2(1f, 0f), Slot(3), buttonSize, pivot: new Vector2(1f, 0f), textSize: 28f);
        var static2 = UiKit.ImageButton(world, "Static Pause Button 2", overlay, "Pause (P)", new Vector2(1f, 0f), Slot(3), buttonSize, pivot: new Vector2(1f, 0f), textSize: 28f);
        pauseButton.Object.SetActive(false);
        static1.Object.SetActive(false);
        static2.Object.SetActive(false);
        var helpButton = UiKit.ImageButton(world, "Help Button", overlay, "Help (H)", new Vector2(1f, 0f), Slot(0), buttonSize, pivot: new Vector2(1f, 0f), textSize: 28f);
        var checklistButton = UiKit.ImageButton(world, "Checklist Button", overlay, "Checklist (C)", new Vector2(1f, 0f), Slot(1), buttonSize, pivot: new Vector2(1f, 0f), textSize: 28f);
        var controlsButton = UiKit.ImageButton(world, "Controls Button", overlay, "Controls", new Vector2(1f, 0f), Slot(2), buttonSize, pivot: new Vector2(1f, 0f), textSize: 28f);

        var drawer = UiKit.Panel(world, "Controls Drawer", overlay, new Vector2(1f, 0f), new Vector2(-28f, 28f + buttonSize.Y + 14f), DrawerSize, UiColours.Panel, new Vector2(1f, 0f));
        drawer.GetComponent<Image>()!.pointerTarget = false;
        UiKit.TextIn(world, "Text", drawer, ControlsText, 25f, TextAlignment.Left, margin: 16f).lineSpacing = 1.12f;
        drawer.SetActive(false);

        var help = BuildHelp(world, overlay, out var helpClose, out var helpBody);
        var pause = BuildPauseMenu(world, overlay, out var items);

        var hud = new DesktopHud
        {
            World = world, Overlay = overlay, Subtitles = subtitles, Checklist = checklist, ControlsDrawer = drawer,
            HelpPanel = help, PauseMenu = pause, VolumeSlider = items.Volume, VolumeLabel = items.VolumeLabel, SubtitlesOption = items.SubsLabel,
            PauseButton = pauseButton.Object, StaticPauseButton1 = static1.Object, StaticPauseButton2 = static2.Object,
            Hint = hint, HintText = hintText,
            _subsButton = items.Subs, _menuButton = items.Menu, _quitButton = items.Quit,
            _checklistButton = checklistButton.Object, _controlsButton = controlsButton.Object, _helpBody = helpBody,
            ReplayLineButton = items.ReplayLine, ReplayNarrationButton = items.ReplayNarration, SoundPanel = items.Sound,
        };
        hud._gameButtons.Add((pauseButton.Button, g => g.PauseMe()));
        hud._gameButtons.Add((static1.Button, g => g.PauseMe()));
        hud._gameButtons.Add((static2.Button, g => g.PauseMe()));
        hud._gameButtons.Add((helpButton.Button, g => g.HelpMe()));
        hud._gameButtons.Add((checklistButton.Button, g => g.ChecklistToggle()));
        hud._gameButtons.Add((controlsButton.Button, g => g.GameControlsDrawer()));
        hud._gameButtons.Add((helpClose, g => g.HelpMe()));
        hud._resume.Add(items.Resume);
        return hud;
    }

    /// <summary>Puts the help panel and the pause menu over everything else on the screen interface.</summary>
    public void KeepSheetsInFront()
    {
        HelpPanel.SetAsLastSibling();
        PauseMenu.SetAsLastSibling();
    }

    public static readonly Vector2 HelpSize = new(1640f, 900f);
    public static readonly Vector2 SoundPageSize = new(1000f, 1000f);

    private static SceneObject BuildHelp(World world, SceneObject overlay, out Button close, out RichTextLabel text)
    {
        var backdrop = UiKit.Stretched(world, "Help Menu", overlay);
        UiKit.Fill(backdrop, UiColours.Backdrop);
        // Above the subtitle band, which is drawn over it, so a line spoken while it is open leaves Close clear.
        var panel = UiKit.Panel(world, "Panel", backdrop, new Vector2(0.5f, 0f), new Vector2(0f, 20f), HelpSize, UiColours.Panel, new Vector2(0.5f, 0f));
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(HelpSize.X - 100f, 70f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>How to play</color>", 54f, TextAlignment.Top, bold: true);
        // Two columns over the close button: how to play on the left, every key on the right.
        const float top = 130f, bottom = 130f, column = 740f;
        var body = UiKit.Rect(world, "Text", panel, Vector2.Zero, new Vector2(50f, top), new Vector2(column, HelpSize.Y - top - bottom), Vector2.Zero);
        text = UiKit.Rich(body, HelpText, 34f, TextAlignment.TopLeft);
        text.lineSpacing = 1.08f;
        var keys = UiKit.Rect(world, "Keys", panel, new Vector2(1f, 0f), new Vector2(-50f, top), new Vector2(column, HelpSize.Y - top - bottom), new Vector2(1f, 0f));
        UiKit.Fill(keys, UiColours.Band, pointerTarget: false);
        UiKit.TextIn(world, "Text", keys, KeysText, 27f, TextAlignment.TopLeft, margin: 18f).lineSpacing = 1.08f;
        close = UiKit.ImageButton(world, "Close Help", panel, "Close (H)", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 76f), pivot: new Vector2(0.5f, 1f)).Button;
        var ring = FocusRing.Create(world, panel);
        panel.AddComponent<MenuKeyboard>(k => k.marker = ring).items.Add(close);
        backdrop.SetActive(false);
        return backdrop;
    }

    private sealed record PauseItems(Button Resume, Button Subs, PlainLabel SubsLabel, Slider Volume, PlainLabel VolumeLabel,
        Button ReplayLine, Button ReplayNarration, Button Menu, Button Quit, SubtitleSoundPanel Sound);

    private static SceneObject BuildPauseMenu(World world, SceneObject overlay, out PauseItems items)
    {
        var backdrop = UiKit.Stretched(world, "Pause Menu", overlay);
        UiKit.Fill(backdrop, UiColours.Backdrop);
        // The panel ends above the subtitle band, which is drawn over it.
        var panel = UiKit.Panel(world, "Panel", backdrop, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 740f), UiColours.Panel, new Vector2(0.5f, 0f));
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(700f, 76f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#DEB638>Paused</color>", 60f, TextAlignment.Top, bold: true);

        var size = new Vector2(560f, 66f);
        // Eight rows that stay clear of the largest subtitle band, which is drawn over the panel.
        const float step = 74f;
        Vector2 Row(float y) => new(0f, y);
        (Button, PlainLabel) Item(string name, string text, float y)
        {
            var b = UiKit.ImageButton(world, name, panel, text, new Vector2(0.5f, 0f), Row(y), size, textSize: 32f, pivot: new Vector2(0.5f, 0f));
            return (b.Button, b.Label);
        }
        var (resume, _) = Item("Resume", "Resume", 110f);
        var (subs, subsLabel) = Item("Subtitles", TourSettings.SubtitlesOnLabel, 110f + step);
        var volume = UiKit.Rect(world, "Volume Label", panel, new Vector2(0.5f, 0f), Row(110f + 2 * step), new Vector2(520f, 44f), new Vector2(0.5f, 0f));
        var volumeLabel = UiKit.Plain(volume, TourSettings.VolumeLabelPrefix, 32f, TextAlignment.Centre, bold: true);
        var slider = UiKit.SliderControl(world, "Volume Slider", panel, new Vector2(0.5f, 0f), Row(110f + 2 * step + 56f), new Vector2(480f, 26f), 0f, 100f, wholeNumbers: true);
        var (more, _) = Item("Subtitles And Sound", "Subtitles and sound", 110f + 3 * step + 20f);
        var (line, _) = Item("Replay Line", "Hear the last line again (L)", 110f + 4 * step + 20f);
        var (story, _) = Item("Replay Narration", "Hear the story again (N)", 110f + 5 * step + 20f);
        var (menu, _) = Item("Back To Start Menu", BackToMenuLabel, 110f + 6 * step + 20f);
        var (quit, _) = Item("Quit", "Quit the tour", 110f + 7 * step + 20f);

        // A second page in the same backdrop; the pause menu always opens on its first page.
        var (sound, _, _) = PausePages.Add(world, backdrop, panel, more, SoundPageSize, UiColours.Panel);
        items = new PauseItems(resume, subs, subsLabel, slider, volumeLabel, line, story, menu, quit, sound);

        var ring = FocusRing.Create(world, panel);
        panel.AddComponent<MenuKeyboard>(k => k.marker = ring).items.AddRange([resume, subs, slider, more, line, story, menu, quit]);
        backdrop.SetActive(false);
        return backdrop;
    }

    /// <summary>
    /// A scene without a story: no checklist and no button for it, no replays in the pause menu, and its own
    /// help text.
    /// </summary>
    public void WithoutStory(string helpText)
    {
        Checklist.SetActive(false);
        // The buttons left of the checklist's close up the row.
        var slot = _checklistButton.GetComponent<RectTransform>()!.anchoredPosition.X - _controlsButton.GetComponent<RectTransform>()!.anchoredPosition.X;
        foreach (var o in new[] { _controlsButton, PauseButton, StaticPauseButton1, StaticPauseButton2 })
        {
            var rect = o.GetComponent<RectTransform>()!;
            rect.anchoredPosition = rect.anchoredPosition with { X = rect.anchoredPosition.X + slot };
        }
        _checklistButton.SetActive(false);
        // The rows under the replays move up into their place, and the pause panel closes up behind them.
        var line = ReplayLineButton.GetComponent<RectTransform>()!;
        var up = _menuButton.GetComponent<RectTransform>()!.anchoredPosition.Y - line.anchoredPosition.Y;
        foreach (var b in new[] { _menuButton, _quitButton })
        {
            var rect = b.GetComponent<RectTransform>()!;
            rect.anchoredPosition = rect.anchoredPosition with { Y = rect.anchoredPosition.Y - up };
        }
        if (_menuButton.Owner.Parent?.GetComponent<RectTransform>() is { } panel) panel.size = panel.size with { Y = panel.size.Y - up };
        ReplayLineButton.Owner.SetActive(false);
        ReplayNarrationButton.Owner.SetActive(false);
        _helpBody.text = helpText;
    }

    /// <summary>
    /// Connects the buttons and options: the game buttons to <paramref name="controls"/>, the options to the
    /// stored settings, the volume to the listener, and the way out to the start menu or the desktop. The
    /// option components sit on the always-shown HUD so they start with the scene, not with the menu.
    /// </summary>
    public void Wire(GameControlManager controls, NarrationReplay? replay = null)
    {
        if (replay is not null)
        {
            // From the pause menu: back to the scene, then the guide speaks again.
            ReplayLineButton.AddClick(() => { if (controls.IsPaused) controls.PauseMe(); replay.ReplayLine(); });
            ReplayNarrationButton.AddClick(() => { if (controls.IsPaused) controls.PauseMe(); replay.ReplayNarration(); });
        }
        foreach (var (button, act) in _gameButtons) button.AddClick(() => act(controls));
        foreach (var button in _resume) button.AddClick(controls.PauseMe);

        var options = Overlay.AddComponent<OptionsManager>(o => { o.option = SubtitlesOption; o.volume = VolumeSlider; });
        _subsButton.AddClick(options.Toggle_Subs);
        var text = Overlay.AddComponent<SliderValueToText>(s => { s.sliderUI = VolumeSlider; s.textSliderValue = VolumeLabel; });
        var audio = Overlay.AddComponent<AudioControl>(a => a.m_slider = VolumeSlider);
        VolumeSlider.onValueChanged.Add(_ => audio.SetGameVolume());
        VolumeSlider.onValueChanged.Add(_ => text.ShowSliderValue());
        VolumeSlider.onValueChanged.Add(_ => options.Volume());

        var changer = Overlay.AddComponent<SceneChanger>(c => c.current = 0);
        _menuButton.AddClick(changer.LoadMainMenu);
        var quit = Overlay.AddComponent<QuitGame>();
        _quitButton.AddClick(quit.CloseApplication);
    }
}

/// <summary>The pause menu's two pages: it opens on the first, whatever was shown when it closed.</summary>
public sealed class PausePages : Component
{
    public SceneObject? first;
    public SceneObject? second;

    /// <summary>
    /// Adds the subtitles and sound page beside <paramref name="first"/> on <paramref name="parent"/>, opened by
    /// <paramref name="open"/>; <paramref name="host"/> is what the pause shows, so each pause starts on the first page.
    /// </summary>
    public static (SubtitleSoundPanel Sound, SceneObject Page, Button Back) Add(World world, SceneObject parent, SceneObject first, Button open,
        Vector2 size, Colour colour, SceneObject? host = null)
    {
        var (sound, page, back) = SubtitleSoundPanel.Page(world, parent, size, colour);
        var pages = (host ?? parent).AddComponent<PausePages>(p => { p.first = first; p.second = page; });
        open.AddClick(() => pages.Show(second: true));
        back.AddClick(() => pages.Show(second: false));
        return (sound, page, back);
    }

    protected override void OnEnable() => Show(second: false);

    public void Show(bool second)
    {
        first?.SetActive(!second);
        this.second?.SetActive(second);
    }
}
