using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>
/// Scene 3 on the desktop: the broken railway bridge. The player stands on the valley floor and looks around;
/// Dorvane tells the bridge's story, the information sign tells more, and then the arrow leads on.
/// </summary>
public static class BrokenBridgeScene
{
    public const string Path = SceneStrings.Scene3;
    public const int SceneNumber = 3;

    /// <summary>
    /// Metres per canvas pixel of the panels over a guide, per metre of its distance from the player: the
    /// name tag, bubble and checklist read the same on screen wherever the guide stands.
    /// </summary>
    public const float PanelScalePerMetre = 0.0007f;

    /// <summary>Where the panels over a guide start, above its crest.</summary>
    public const float AboveHead = GuideArt.FigureHeight + 0.08f;

    /// <summary>How much bigger the guide stands at its far call-back place.</summary>
    public const float CallBackScale = 2f;

    public const string SignTitle = "The Quill Line Bridge";
    public const string SignText =
        "These stone piers once carried a railway bridge of the <color=#DEB638>Quillow Valley Railroad</color>, " +
        "the \"Quill Line\". It was built in 1868, and its trains carried <color=#DEB638>zinc</color> and " +
        "<color=#DEB638>coal</color> along the valley.\n\n" +
        "On May 4, 1869, the first train, full of railroad officials and town leaders, jumped the track halfway " +
        "over! A second train made it safely across.\n\n" +
        "Later the railroad moved its line. The bridge was <color=#DEB638>abandoned</color> and most of it was " +
        "removed: only the piers are left.";

    /// <summary>The objects the builder made, for tests and tools that need to find them.</summary>
    public sealed class Built
    {
        public required SubsScene3 Controller { get; init; }
        public required dorvane Guide { get; init; }
        public required GameControlManager Controls { get; init; }
        public required ChecklistManager Checklists { get; init; }
        public required InfoSign Sign { get; init; }
        public required SceneChanger Arrow { get; init; }
        public required DesktopHud Hud { get; init; }
        public required SceneObject Camera { get; init; }
        public required Button TalkButton { get; init; }
        public required Button SignClose { get; init; }
        internal bool IsLive => !Controller.Owner.IsDestroyed;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Built> BuiltIn = new();

    /// <summary>What the builder made in the world's current scene, for tests and tools that look inside it.</summary>
    public static Built? Of(World world) => BuiltIn.TryGetValue(world, out var built) && built.IsLive ? built : null;

    public static void Build(World world, TourVariant variant)
    {
        _ = variant; // the headset wiring of this scene is not built yet; both variants get the desktop one
        TourSettings.WriteDefaultsIfMissing(world.Settings);
        var valley = BridgeValley.Build(world, null);

        // The player: the guide switches the camera component of this object; the view is drawn by the one below.
        var player = world.CreateObject("Desktop Camera");
        player.Transform.Position = valley.PlayerSpot;
        var cameraSwitch = player.AddComponent<Platform.Camera>();
        var look = player.AddComponent<FirstPersonCam>();
        var main = world.CreateObject("Main Camera", player);
        main.Tag = Platform.Camera.MainTag;
        main.AddComponent<Platform.Camera>(c => { c.fieldOfView = 60f; c.farClip = 400f; });
        player.AddComponent<LookHold>(h => { h.cameraSwitch = cameraSwitch; h.look = look; });

        var uiAudio = world.CreateObject("UI Audio");
        uiAudio.AddComponent<UIAudioManager>(m =>
        {
            m.hoverSound = world.Audio.LoadClip(AssetPaths.Sound("ui_hover"));
            m.clickSound = world.Audio.LoadClip(AssetPaths.Sound("ui_click"));
        });

        var nature = world.CreateObject("Nature Ambience").AddComponent<AudioSource>(s =>
        {
            s.clip = world.Audio.LoadClip(AssetPaths.Sound("ambience_nature_loop"));
            s.loop = true;
            s.volume = 0.35f;
        });

        // The key handler comes before the sign, so the Esc that closes the sign is not also a pause.
        var controlsObject = world.CreateObject("Game Controls");
        var controls = controlsObject.AddComponent<GameControlManager>();

        var faces = GuideArt.Faces;
        var hud = DesktopHud.Build(world, GuideArt.DrawSpeakerIcon());
        var pic1 = hud.Subtitles.AddPicture(world, "Pic1", BridgePictures.DrawPic1(), "The railway bridge, 1868");
        var pic2 = hud.Subtitles.AddPicture(world, "Pic2", BridgePictures.DrawPic2(), "The second train made it across");
        var arrowEmoji = hud.Subtitles.AddIcon(world, "Arrow Emoji", GuideArt.DrawArrowIcon(), Colour.White);

        // The dialog object: the narration controller and its two clips.
        var dialog = world.CreateObject("Dialog");
        var source1 = world.CreateObject("Narration", dialog).AddComponent<AudioSource>(s =>
        {
            s.clip = world.Audio.LoadClip(AssetPaths.NarrationClip(SceneNumber, "TheSequence"));
            s.playOnStart = false;
        });
        var source2 = world.CreateObject("Call Back", dialog).AddComponent<AudioSource>(s =>
        {
            s.clip = world.Audio.LoadClip(AssetPaths.NarrationClip(SceneNumber, "DorvaneOverHere"));
            s.playOnStart = false;
        });

        // The guide at its first place, with its button, name tag and speech bubble.
        var guide1 = GuideArt.CreateFigure(world, null, valley.Guide1Spot, name: "Dorvane1");
        var dorvane1 = guide1.Root;
        var near = PanelScalePerMetre * Distance(valley.PlayerSpot, valley.Guide1Spot);
        var figure1 = guide1.Renderer;
        var guide = dorvane1.AddComponent<dorvane>(d =>
        {
            d.sceneNumber = SceneNumber;
            d.dialog = dialog;
            d.Camera = player;
            d.source = source1;
        });
        var entire = UiKit.WorldCanvas(world, "EntireThing", dorvane1, new Vector2(170f, 140f), near * 1.1f);
        entire.Transform.LocalPosition = new Vector3(GuideArt.FigureHeight * 0.62f, GuideArt.FigureHeight * 0.78f, 0f);
        FaceViewer(entire);
        var buttonObject = UiKit.Stretched(world, "Button", entire);
        var buttonImage = UiKit.Fill(buttonObject, Colour.White, TalkButtonArt.TalkBubble());
        var talkButton = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonPopper>(p => p.shouldPersistColorChange = false);
        var bubbleAt1 = NameTag(world, dorvane1, near);
        var textBubble1 = SpeechBubble(world, "TextBubble1", dorvane1, bubbleAt1, near, BridgeTaskHints.BubbleHello, out var bubbleLabel);

        // The guide at its call-back place, beside the arrow. That place is far off, so the guide stands there
        // at twice its size: big enough to find and click at 1280x720. Its panels keep their on-screen size.
        var guide2 = GuideArt.CreateFigure(world, null, valley.Guide2Spot, name: "Dorvane2");
        var dorvane2 = guide2.Root;
        dorvane2.Transform.LocalScale = new Vector3(CallBackScale);
        var far = PanelScalePerMetre * Distance(valley.PlayerSpot, valley.Guide2Spot) / CallBackScale;
        var figure2 = guide2.Renderer;
        var bubbleAt2 = NameTag(world, dorvane2, far);
        var callBubble = SpeechBubble(world, "Call Bubble", dorvane2, bubbleAt2, far,
            "Come with me!\n<color=#00AF4B><b>Click the arrow</b></color>", out _);
        dorvane2.SetActive(false);

        // One controller shows the same face on both guides.
        var expressions = world.CreateObject("Dorvane Expressions").AddComponent<DorvaneExpressionController>(e =>
            GuideArt.AssignFaces(e, faces, figure1, figure2));

        // The second checklist is a screen panel in the first one's place: a panel in the world by the far-off
        // guide could not be read and hid the arrow.
        var checkList2 = ChecklistPanel.Build(world, "CheckList2", hud.Overlay, Vector2.Zero, new Vector2(28f, 28f), Vector2.Zero);
        checkList2.SetActive(false);

        var checklists = world.CreateObject("Checklists").AddComponent<ChecklistManager>(m =>
        {
            m.checklistObjects = [hud.Checklist, checkList2];
            m.dorvaneRequirement = 1;
            m.signRequirement = 1;
            m.arrowRequirement = 1;
        });

        // The arrow to the next scene, behind the fade.
        var (coverCanvas, cover) = UiKit.FadeCover(world, startAlpha: 1f);
        coverCanvas.AddComponent<Fade>();
        var arrow = ArrowArt.Create(world, null, valley.ArrowSpot, valley.ArrowHeading);
        arrow.Transform.LocalScale = new Vector3(2.4f); // it stands far off, by the call-back place
        arrow.AddComponent<Bob>();
        var changer = arrow.AddComponent<SceneChanger>(c => { c.current = SceneNumber; c.canvasGroup = cover; });
        var arrowClick = arrow.AddComponent<ColliderClick>();
        arrowClick.AddClick(() => checklists.IncrementArrowCount("arrow"));
        arrow.SetActive(false);

        // The information sign and its readable panel.
        var sign = valley.Sign;
        sign.AddComponent<ColliderClick>(c => c.hoverScale = 1.04f);
        var signPanel = BuildSignPanel(world, out var signClose);
        sign.AddComponent<InfoSign>(s => s.panel = signPanel);

        var controller = dialog.AddComponent<SubsScene3>(s =>
        {
            s.subs = hud.Subtitles.Subtitle;
            s.subsBG = hud.Subtitles.Background;
            s.source1 = source1;
            s.source2 = source2;
            s.speakerBounce = hud.Subtitles.Bounce;
            s.dorvaneExpressionController = expressions;
            s.dorvaneSpeakerIcon = hud.Subtitles.SpeakerIcon;
            s.dorvane1 = dorvane1;
            s.dorvane2 = dorvane2;
            s.pauseMenu = hud.PauseMenu;
            s.arrowEmoji = arrowEmoji;
            s.pic1 = pic1;
            s.pic2 = pic2;
            s.subtitleFollowerObject = hud.Subtitles.Follower;
            s.arrow = arrow;
            s.ui = hud.Hint;
            s.pauseButton = hud.PauseButton;
            s.staticPauseButton1 = hud.StaticPauseButton1;
            s.staticPauseButton2 = hud.StaticPauseButton2;
            s.checkList1 = hud.Checklist;
            s.checkList2 = checkList2;
            s.textBubble1 = textBubble1;
        });
        controller.LoadNarration(AssetPaths.Root);
        hud.Subtitles.FollowNarration(controller);

        // Talking to the guide: the figure's collider and the button over it do the same.
        void TalkClicked() => checklists.IncrementDorvaneCount("dorvane");
        dorvane1.AddComponent<ColliderClick>(c => c.hoverScale = 1.05f).AddClick(TalkClicked);
        talkButton.AddClick(() => ((IColliderMouseListener)guide).OnMouseButtonDown());
        talkButton.AddClick(TalkClicked);
        _ = buttonImage;

        var signComponent = sign.GetComponent<InfoSign>()!;
        signComponent.onOpened.Add(controller.SignWasSeen);
        signComponent.onOpened.Add(() => checklists.IncrementSignCount("sign"));
        signComponent.onOpened.Add(guide.SignOpen);
        signComponent.onOpened.Add(controls.SignOpen);
        signComponent.onClosed.Add(guide.SignClose);
        signComponent.onClosed.Add(controls.SignClose);
        signClose.AddClick(signComponent.Close);

        controls.controlMenu = hud.ControlsDrawer;
        controls.pauseMenu = hud.PauseMenu;
        controls.Camera = player;
        controls.source1 = source1;
        controls.source2 = source2;
        controls.nature = nature;
        controls.checklist = hud.Checklist;
        controls.bird = dorvane1;
        controls.arrow = arrow;
        controls.helpMenu = hud.HelpPanel;
        hud.Wire(controls);
        controlsObject.AddComponent<PauseSync>(p => { p.controls = controls; p.narration = controller; });
        controlsObject.AddComponent<BridgeTaskHints>(h => { h.controller = controller; h.hint = hud.HintText; h.bubble = bubbleLabel; });

        BuiltIn.AddOrUpdate(world, new Built
        {
            Controller = controller, Guide = guide, Controls = controls, Checklists = checklists, Sign = signComponent,
            Arrow = changer, Hud = hud, Camera = player, TalkButton = talkButton, SignClose = signClose,
        });
    }

    /// <summary>
    /// Turns a world panel to face along the player's first view (+z) rather than at the player's eye: on a flat
    /// screen its edges then stay straight, wherever in the view it is.
    /// </summary>
    private static void FaceViewer(SceneObject panel) => panel.Transform.Rotation = Quaternion.Identity;

    private static readonly Vector2 NameTagSize = new(300f, 72f);
    private static readonly Vector2 BubbleSize = new(560f, 190f);

    private static float Distance(Vector3 eye, Vector3 spot) => Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(spot.X, spot.Z));

    /// <summary>The guide's name over its crest; returns the height, above the guide's feet, just over the tag.</summary>
    private static float NameTag(World world, SceneObject guide, float metresPerPixel)
    {
        var tag = UiKit.WorldCanvas(world, "Name Tag", guide, NameTagSize, metresPerPixel);
        var height = NameTagSize.Y * metresPerPixel;
        tag.Transform.LocalPosition = new Vector3(0f, AboveHead + height / 2f, 0f);
        FaceViewer(tag);
        var back = UiKit.Stretched(world, "Back", tag);
        UiKit.Fill(back, UiColours.PanelLight, pointerTarget: false);
        UiKit.TextIn(world, "Name", back, "<color=#B36C25><b>Dorvane</b></color>", 50f, TextAlignment.Centre, UiColours.DarkText);
        return AboveHead + height + 0.06f;
    }

    /// <summary>A speech bubble whose bottom edge is at <paramref name="bottom"/> above the guide's feet.</summary>
    private static SceneObject SpeechBubble(World world, string name, SceneObject guide, float bottom, float metresPerPixel, string text, out RichTextLabel label)
    {
        var bubble = UiKit.WorldCanvas(world, name, guide, BubbleSize, metresPerPixel);
        bubble.Transform.LocalPosition = new Vector3(0f, bottom + BubbleSize.Y * metresPerPixel / 2f, 0f);
        FaceViewer(bubble);
        var back = UiKit.Stretched(world, "Back", bubble);
        UiKit.Fill(back, new Colour(1f, 1f, 1f, 0.95f), pointerTarget: false);
        label = UiKit.TextIn(world, "Text", back, text, 50f, TextAlignment.Centre, UiColours.DarkText, margin: 10f);
        return bubble;
    }

    /// <summary>The sign's readable panel: a title, a picture and the text, closed with its button or a key.</summary>
    private static SceneObject BuildSignPanel(World world, out Button close)
    {
        // The readable panel.
        var overlay = UiKit.Overlay(world, "Sign Panel", sortOrder: 20);
        var panel = UiKit.Stretched(world, "Sign Backdrop", overlay);
        UiKit.Fill(panel, UiColours.Backdrop);
        var card = UiKit.Panel(world, "Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1560f, 880f), UiColours.PanelLight);
        var title = UiKit.Rect(world, "Title", card, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1460f, 76f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#7A4A16>" + SignTitle + "</color>", 60f, TextAlignment.Top, UiColours.DarkText, bold: true);
        var picture = UiKit.Rect(world, "Picture", card, new Vector2(0f, 0f), new Vector2(50f, 130f), new Vector2(600f, 375f), Vector2.Zero);
        UiKit.Fill(picture, Colour.White, BridgePictures.DrawSignPhoto(), pointerTarget: false);
        var caption = UiKit.Rect(world, "Caption", card, new Vector2(0f, 0f), new Vector2(50f, 515f), new Vector2(600f, 44f), Vector2.Zero);
        UiKit.Rich(caption, "The Quill Line bridge in its working days", 28f, TextAlignment.Centre, UiColours.DarkText);
        var text = UiKit.Rect(world, "Text", card, new Vector2(1f, 0f), new Vector2(-50f, 130f), new Vector2(810f, 610f), new Vector2(1f, 0f));
        UiKit.Rich(text, SignText.Replace("#DEB638", "#9A5B12"), 34f, TextAlignment.TopLeft, UiColours.DarkText).lineSpacing = 1.04f;
        close = UiKit.ImageButton(world, "Close Sign", card, "Close (E)", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(320f, 78f), pivot: new Vector2(0.5f, 1f)).Button;
        panel.SetActive(false);
        return panel;
    }
}
