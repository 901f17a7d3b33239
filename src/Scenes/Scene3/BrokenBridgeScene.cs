using System.Numerics;
using DorvaneTour.Platform;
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
    public static readonly Vector3 Guide1Spot = new(3f, 0f, 8f);
    public static readonly Vector3 Guide2Spot = new(0.5f, 0f, 12f);
    public static readonly Vector3 SignSpot = new(10.5f, 0f, 9f);
    public static readonly Vector3 ArrowSpot = new(3.3f, 1.2f, 12.5f);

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

        var faces = StandInArt.GuideFaces();
        var hud = DesktopHud.Build(world, StandInArt.SpeakerIcon());
        var pic1 = hud.Subtitles.AddPicture(world, "Pic1", StandInArt.BridgeWhenBuilt(), "The railway bridge, 1868");
        var pic2 = hud.Subtitles.AddPicture(world, "Pic2", StandInArt.SecondTrain(), "The second train made it across");
        var arrowEmoji = hud.Subtitles.AddIcon(world, "Arrow Emoji", StandInArt.ArrowIcon(), Colour.White);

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
        var dorvane1 = world.CreateObject("Dorvane1");
        dorvane1.Transform.Position = Guide1Spot with { Y = Ground(Guide1Spot) };
        var figure1 = GuideFigure(world, dorvane1, faces[0]);
        dorvane1.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 1f, 0f); c.size = new Vector3(1.5f, 2f, 0.8f); });
        var guide = dorvane1.AddComponent<dorvane>(d =>
        {
            d.sceneNumber = SceneNumber;
            d.dialog = dialog;
            d.Camera = player;
            d.source = source1;
        });
        var entire = UiKit.WorldCanvas(world, "EntireThing", dorvane1, new Vector2(170f, 140f), 0.0055f);
        entire.Transform.LocalPosition = new Vector3(1.15f, 1.55f, 0f);
        FaceViewer(entire, eye);
        var buttonObject = UiKit.Stretched(world, "Button", entire);
        var buttonImage = UiKit.Fill(buttonObject, Colour.White, StandInArt.TalkBubble());
        var talkButton = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonPopper>(p => p.shouldPersistColorChange = false);
        NameTag(world, dorvane1, eye, new Vector3(0f, 2.2f, 0f));
        var textBubble1 = SpeechBubble(world, "TextBubble1", dorvane1, eye, new Vector3(-1.9f, 3.0f, 0f), BridgeTaskHints.BubbleHello, out var bubbleLabel);

        // The guide at its call-back place, beside the arrow.
        var dorvane2 = world.CreateObject("Dorvane2");
        dorvane2.Transform.Position = Guide2Spot with { Y = Ground(Guide2Spot) };
        var figure2 = GuideFigure(world, dorvane2, faces[0]);
        NameTag(world, dorvane2, eye, new Vector3(0f, 2.2f, 0f));
        SpeechBubble(world, "Call Bubble", dorvane2, eye, new Vector3(-2.3f, 3.1f, 0f),
            "Come with me!\n<color=#00AF4B><b>Click the arrow</b></color>", out _, metresPerPixel: 0.0068f);
        dorvane2.SetActive(false);

        var expressions = world.CreateObject("Dorvane Expressions").AddComponent<DorvaneExpressionController>(e =>
        {
            e.sprite1Renderer = figure1;
            e.sprite2Renderer = figure2;
            e.neutralSprite = faces[(int)ExpressionType.Neutral];
            e.eyesClosedSprite = faces[(int)ExpressionType.EyesClosed];
            e.nerdSprite = faces[(int)ExpressionType.Nerd];
            e.cryingSprite = faces[(int)ExpressionType.Crying];
            e.umbrellaSprite = faces[(int)ExpressionType.Umbrella];
        });

        // The second checklist stands by the guide's call-back place.
        var list2Canvas = UiKit.WorldCanvas(world, "Checklist 2 Canvas", null, ChecklistPanel.Size, 0.0065f);
        list2Canvas.Transform.Position = Guide2Spot with { X = Guide2Spot.X + 6.5f, Y = Ground(Guide2Spot) + 1.9f, Z = Guide2Spot.Z + 1f };
        FaceViewer(list2Canvas, eye);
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

    private static SpriteRenderer GuideFigure(World world, SceneObject guide, Sprite face)
    {
        var figure = world.CreateObject("Figure", guide);
        figure.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        figure.Transform.LocalScale = new Vector3(1.25f);
        return figure.AddComponent<SpriteRenderer>(r => { r.sprite = face; r.billboard = Billboard.Upright; });
    }

    /// <summary>Turns a world panel so the viewer at <paramref name="eye"/> reads it.</summary>
    private static void FaceViewer(SceneObject panel, Vector3 eye)
    {
        var away = panel.Transform.Position - eye;
        away.Y = 0f;
        panel.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
    }

    private static void NameTag(World world, SceneObject guide, Vector3 eye, Vector3 at)
    {
        var tag = UiKit.WorldCanvas(world, "Name Tag", guide, new Vector2(300f, 72f), 0.005f);
        tag.Transform.LocalPosition = at;
        FaceViewer(tag, eye);
        var back = UiKit.Stretched(world, "Back", tag);
        UiKit.Fill(back, UiColours.PanelLight, pointerTarget: false);
        UiKit.TextIn(world, "Name", back, "<color=#B36C25><b>Dorvane</b></color>", 50f, TextAlignment.Centre, UiColours.DarkText);
    }

    private static SceneObject SpeechBubble(World world, string name, SceneObject guide, Vector3 eye, Vector3 at, string text, out RichTextLabel label,
        float metresPerPixel = 0.005f)
    {
        var bubble = UiKit.WorldCanvas(world, name, guide, new Vector2(560f, 190f), metresPerPixel);
        bubble.Transform.LocalPosition = at;
        FaceViewer(bubble, eye);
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
        var picture = UiKit.Rect(world, "Picture", card, new Vector2(0f, 0f), new Vector2(50f, 130f), new Vector2(600f, 407f), Vector2.Zero);
        UiKit.Fill(picture, Colour.White, StandInArt.BridgeToday(), pointerTarget: false);
        var caption = UiKit.Rect(world, "Caption", card, new Vector2(0f, 0f), new Vector2(50f, 545f), new Vector2(600f, 44f), Vector2.Zero);
        UiKit.Rich(caption, "The bridge today: only the piers are left.", 28f, TextAlignment.Centre, UiColours.DarkText);
        var text = UiKit.Rect(world, "Text", card, new Vector2(1f, 0f), new Vector2(-50f, 130f), new Vector2(810f, 560f), new Vector2(1f, 0f));
        UiKit.Rich(text, SignText.Replace("#DEB638", "#9A5B12"), 36f, TextAlignment.TopLeft, UiColours.DarkText).lineSpacing = 1.08f;
        close = UiKit.ImageButton(world, "Close Sign", card, "Close (E)", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(320f, 78f), pivot: new Vector2(0.5f, 1f)).Button;
        panel.SetActive(false);

        var readable = panel;
        sign.AddComponent<InfoSign>(s => s.panel = readable);
        return sign;
    }
}
