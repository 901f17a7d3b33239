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

    public static readonly Vector3 PlayerSpot = new(6f, 0f, 0f);
    public const float EyeHeight = 1.65f;
    public static readonly Vector3 Guide1Spot = new(5.2f, 0f, 11f);
    public static readonly Vector3 Guide2Spot = new(5f, 0f, 17f);
    public static readonly Vector3 SignSpot = new(11f, 0f, 11.5f);
    /// <summary>The guides stand a little taller than the art's own size, so they read from the player's spot.</summary>
    public const float GuideScale = 1.5f;
    public static readonly Vector3 ArrowSpot = new(7.4f, 1.2f, 17.5f);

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
        StandInValley.Build(world);
        float Ground(Vector3 p) => StandInValley.HeightAt(p.X, p.Z);

        // The player: the guide switches the camera component of this object; the view is drawn by the one below.
        var player = world.CreateObject("Desktop Camera");
        player.Transform.Position = PlayerSpot with { Y = Ground(PlayerSpot) + EyeHeight };
        var cameraSwitch = player.AddComponent<Platform.Camera>();
        var look = player.AddComponent<FirstPersonCam>();
        var main = world.CreateObject("Main Camera", player);
        main.Tag = Platform.Camera.MainTag;
        main.AddComponent<Platform.Camera>(c => { c.fieldOfView = 60f; c.farClip = 400f; });
        player.AddComponent<LookHold>(h => { h.cameraSwitch = cameraSwitch; h.look = look; });
        var eye = player.Transform.Position;

        var uiAudio = world.CreateObject("UI Audio");
        uiAudio.AddComponent<UIAudioManager>(m =>
        {
            m.hoverSound = world.Audio.LoadClip(AssetPaths.Sound("ui_hover"));
            m.clickSound = world.Audio.LoadClip(AssetPaths.Sound("ui_click"));
        });
        world.CreateObject("Full Screen Key").AddComponent<FullScreenKey>();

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
        var guide1 = GuideArt.CreateFigure(world, null, Guide1Spot with { Y = Ground(Guide1Spot) }, name: "Dorvane1");
        var dorvane1 = guide1.Root;
        dorvane1.Transform.LocalScale = new Vector3(GuideScale);
        var figure1 = guide1.Renderer;
        var guide = dorvane1.AddComponent<dorvane>(d =>
        {
            d.sceneNumber = SceneNumber;
            d.dialog = dialog;
            d.Camera = player;
            d.source = source1;
        });
        var entire = UiKit.WorldCanvas(world, "EntireThing", dorvane1, new Vector2(170f, 140f), 0.0055f);
        entire.Transform.LocalPosition = new Vector3(0.9f, 1.2f, 0f);
        FaceViewer(entire);
        var buttonObject = UiKit.Stretched(world, "Button", entire);
        var buttonImage = UiKit.Fill(buttonObject, Colour.White, StandInArt.TalkBubble());
        var talkButton = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonPopper>(p => p.shouldPersistColorChange = false);
        NameTag(world, dorvane1, new Vector3(0f, 1.72f, 0f));
        var textBubble1 = SpeechBubble(world, "TextBubble1", dorvane1, new Vector3(-1.5f, 2.35f, 0f), BridgeTaskHints.BubbleHello, out var bubbleLabel);

        // The guide at its call-back place, beside the arrow.
        var guide2 = GuideArt.CreateFigure(world, null, Guide2Spot with { Y = Ground(Guide2Spot) }, name: "Dorvane2");
        var dorvane2 = guide2.Root;
        dorvane2.Transform.LocalScale = new Vector3(GuideScale);
        var figure2 = guide2.Renderer;
        NameTag(world, dorvane2, new Vector3(0f, 1.72f, 0f));
        SpeechBubble(world, "Call Bubble", dorvane2, new Vector3(1.9f, 2.2f, 0f),
            "Come with me!\n<color=#00AF4B><b>Click the arrow</b></color>", out _, metresPerPixel: 0.005f);
        dorvane2.SetActive(false);

        // One controller shows the same face on both guides.
        var expressions = world.CreateObject("Dorvane Expressions").AddComponent<DorvaneExpressionController>(e =>
            GuideArt.AssignFaces(e, faces, figure1, figure2));

        // The second checklist stands by the guide's call-back place.
        var list2Canvas = UiKit.WorldCanvas(world, "Checklist 2 Canvas", null, ChecklistPanel.Size, 0.0095f);
        list2Canvas.Transform.Position = Guide2Spot with { X = Guide2Spot.X - 5f, Y = Ground(Guide2Spot) + 3.2f, Z = Guide2Spot.Z + 1f };
        FaceViewer(list2Canvas);
        var checkList2 = ChecklistPanel.Build(world, "CheckList2", list2Canvas, new Vector2(0.5f, 0.5f), Vector2.Zero);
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
        var arrow = StandInArt.CreateArrow(world, "Arrow");
        arrow.Transform.Position = ArrowSpot with { Y = Ground(ArrowSpot) + ArrowSpot.Y };
        arrow.Transform.Rotation = MathX.Euler(-55f, 20f, 0f);
        arrow.Transform.LocalScale = new Vector3(1.8f);
        arrow.AddComponent<Bob>();
        var changer = arrow.AddComponent<SceneChanger>(c => { c.current = SceneNumber; c.canvasGroup = cover; });
        var arrowClick = arrow.AddComponent<ColliderClick>();
        arrowClick.AddClick(() => checklists.IncrementArrowCount("arrow"));
        arrow.SetActive(false);

        // The information sign and its readable panel.
        var sign = BuildSign(world, eye, Ground, out var signPanel, out var signClose);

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
        _ = signPanel;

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

    private static void NameTag(World world, SceneObject guide, Vector3 at)
    {
        var tag = UiKit.WorldCanvas(world, "Name Tag", guide, new Vector2(300f, 72f), 0.005f);
        tag.Transform.LocalPosition = at;
        FaceViewer(tag);
        var back = UiKit.Stretched(world, "Back", tag);
        UiKit.Fill(back, UiColours.PanelLight, pointerTarget: false);
        UiKit.TextIn(world, "Name", back, "<color=#B36C25><b>Dorvane</b></color>", 50f, TextAlignment.Centre, UiColours.DarkText);
    }

    private static SceneObject SpeechBubble(World world, string name, SceneObject guide, Vector3 at, string text, out RichTextLabel label,
        float metresPerPixel = 0.004f)
    {
        var bubble = UiKit.WorldCanvas(world, name, guide, new Vector2(560f, 190f), metresPerPixel);
        bubble.Transform.LocalPosition = at;
        FaceViewer(bubble);
        var back = UiKit.Stretched(world, "Back", bubble);
        UiKit.Fill(back, new Colour(1f, 1f, 1f, 0.95f), pointerTarget: false);
        label = UiKit.TextIn(world, "Text", back, text, 50f, TextAlignment.Centre, UiColours.DarkText, margin: 10f);
        return bubble;
    }

    private static SceneObject BuildSign(World world, Vector3 eye, Func<Vector3, float> ground, out SceneObject panel, out Button close)
    {
        var sign = world.CreateObject("Information Sign");
        sign.Transform.Position = SignSpot with { Y = ground(SignSpot) };
        var away = sign.Transform.Position - eye;
        away.Y = 0f;
        sign.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(away), Vector3.UnitY);

        var wood = new Colour(0.45f, 0.30f, 0.18f);
        var post = Shapes.Create(world, PrimitiveShape.Box, "Post", sign, wood, collider: false);
        post.Transform.LocalPosition = new Vector3(0f, 0.75f, 0.05f);
        post.Transform.LocalScale = new Vector3(0.16f, 1.5f, 0.16f);
        var board = Shapes.Create(world, PrimitiveShape.Box, "Board", sign, new Colour(0.30f, 0.22f, 0.14f), collider: false);
        board.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        board.Transform.LocalScale = new Vector3(1.9f, 1.2f, 0.1f);
        sign.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 1.3f, 0f); c.size = new Vector3(2f, 2.6f, 0.5f); });
        sign.AddComponent<ColliderClick>(c => c.hoverScale = 1.04f);

        var face = UiKit.WorldCanvas(world, "Sign Face", sign, new Vector2(360f, 220f), 0.005f);
        face.Transform.LocalPosition = new Vector3(0f, 1.75f, -0.06f);
        var faceBack = UiKit.Stretched(world, "Back", face, 6f, 6f, 6f, 6f);
        UiKit.Fill(faceBack, new Colour(0.95f, 0.90f, 0.78f), pointerTarget: false);
        UiKit.TextIn(world, "Text", faceBack,
            "<color=#2A5DA8><b>i  INFO</b></color>\n<b>The Quill Line\nBridge</b>", 46f, TextAlignment.Centre, UiColours.DarkText, margin: 8f);

        // The readable panel.
        var overlay = UiKit.Overlay(world, "Sign Panel", sortOrder: 20);
        panel = UiKit.Stretched(world, "Sign Backdrop", overlay);
        UiKit.Fill(panel, UiColours.Backdrop);
        var card = UiKit.Panel(world, "Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1560f, 820f), UiColours.PanelLight);
        var title = UiKit.Rect(world, "Title", card, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1460f, 76f), new Vector2(0.5f, 0f));
        UiKit.Rich(title, "<color=#7A4A16>" + SignTitle + "</color>", 60f, TextAlignment.Top, UiColours.DarkText, bold: true);
        var picture = UiKit.Rect(world, "Picture", card, new Vector2(0f, 0f), new Vector2(50f, 130f), new Vector2(600f, 375f), Vector2.Zero);
        UiKit.Fill(picture, Colour.White, BridgePictures.DrawSignPhoto(), pointerTarget: false);
        var caption = UiKit.Rect(world, "Caption", card, new Vector2(0f, 0f), new Vector2(50f, 515f), new Vector2(600f, 44f), Vector2.Zero);
        UiKit.Rich(caption, "The Quill Line bridge in its working days", 28f, TextAlignment.Centre, UiColours.DarkText);
        var text = UiKit.Rect(world, "Text", card, new Vector2(1f, 0f), new Vector2(-50f, 130f), new Vector2(810f, 560f), new Vector2(1f, 0f));
        UiKit.Rich(text, SignText.Replace("#DEB638", "#9A5B12"), 36f, TextAlignment.TopLeft, UiColours.DarkText).lineSpacing = 1.08f;
        close = UiKit.ImageButton(world, "Close Sign", card, "Close (E)", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(320f, 78f), pivot: new Vector2(0.5f, 1f)).Button;
        panel.SetActive(false);

        var readable = panel;
        sign.AddComponent<InfoSign>(s => s.panel = readable);
        return sign;
    }
}
