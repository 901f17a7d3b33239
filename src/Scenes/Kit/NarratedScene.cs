using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// The named places of a scene's art that the kit puts things at. The player starts at
/// <see cref="PlayerSpot"/> looking along +z (where a desktop look starts), so a place is laid out around that view.
/// </summary>
public sealed record ScenePlace(Vector3 PlayerSpot, Vector3 Guide1Spot, Vector3 Guide2Spot, Vector3 ArrowSpot, float ArrowHeading)
{
    /// <summary>The arrow's size; one far off is drawn larger so it still reads.</summary>
    public float ArrowScale { get; init; } = 1.6f;

    /// <summary>
    /// The height of the place's ground: where given, the arrow floats high enough that no part of it dips into
    /// the ground as it bobs (one pointing down a slope, nose up to face the player, would have its tail in the hill).
    /// </summary>
    public Func<float, float, float>? Ground { get; init; }
}

/// <summary>What a scene's information sign shows when it is opened.</summary>
public sealed record SignContent(string Title, Sprite Picture, string Caption, string Text);

/// <summary>
/// What every narrated scene has, built once from a few values: the player (camera, look, key handler),
/// the interface sounds, the ambience, the screen interface, the guide in its two places with its clips,
/// the faces, the fade and the arrow with its scene changer, and the information signs. A scene builder
/// starts with <see cref="Begin"/>, adds what is its own (pictures, checklists, signs, its controller) and
/// ends with <see cref="Finish"/>, which does the wiring every scene shares.
/// </summary>
public sealed class NarratedScene
{
    /// <summary>
    /// Metres per canvas pixel of the panels over a guide, per metre of its distance from the player: the
    /// name tag, bubble and checklist read the same on screen wherever the guide stands.
    /// </summary>
    public const float PanelScalePerMetre = 0.0007f;

    /// <summary>Where the panels over a guide start, above its crest.</summary>
    public const float AboveHead = GuideArt.FigureHeight + 0.08f;

    public static readonly Vector2 NameTagSize = new(300f, 72f);
    public static readonly Vector2 BubbleSize = new(560f, 190f);

    public required World World { get; init; }
    /// <summary>The player's side, of the variant's kind: everything that differs between the variants is asked of it.</summary>
    public required PlayerRig Rig { get; init; }
    public TourVariant Variant => Rig.Variant;
    public required int SceneNumber { get; init; }
    /// <summary>Where the guide's button is below the guide.</summary>
    public required string TalkButtonPath { get; init; }
    public required ScenePlace Place { get; init; }

    /// <summary>The object that stands for the player.</summary>
    public SceneObject Camera => Rig.Player;
    public required AudioSource Ambience { get; init; }
    public required SceneControls Controls { get; init; }

    public required SceneObject Dialog { get; init; }
    public required AudioSource Source1 { get; init; }
    public required AudioSource Source2 { get; init; }

    /// <summary>The guide at its first place: the figure, its click component and the button over it.</summary>
    public required GuideFigure Figure1 { get; init; }
    public required RigGuide Guide { get; init; }
    public required Button TalkButton { get; init; }
    public required SceneObject TextBubble1 { get; init; }
    public required RichTextLabel Bubble1Label { get; init; }

    /// <summary>The guide at its call-back place, hidden until the call-back.</summary>
    public required GuideFigure Figure2 { get; init; }
    public required SceneObject CallBubble { get; init; }
    public required RichTextLabel CallBubbleLabel { get; init; }
    /// <summary>What the guide's call bubble says.</summary>
    public required string CallText { get; init; }

    public required DorvaneExpressionController Expressions { get; init; }

    public required OpacityGroup Cover { get; init; }
    public required SceneObject Arrow { get; init; }
    public required SceneChanger Changer { get; init; }
    public required ColliderClick ArrowClick { get; init; }

    public SceneObject Dorvane1 => Figure1.Root;
    public SceneObject Dorvane2 => Figure2.Root;

    /// <summary>The scene's signs in the order they were added.</summary>
    public IReadOnlyList<InfoSign> Signs => _signs;
    public IReadOnlyList<Button> SignCloseButtons => _signClose;

    /// <summary>The card each sign's panel shows, in the order of <see cref="Signs"/>.</summary>
    public IReadOnlyList<SceneObject> SignCards => _signCards;

    /// <summary>The scene's narration controller, once <see cref="Finish"/> has run; null in a scene without a call-back.</summary>
    public GuideCallBackController Controller { get; private set; } = null!;

    /// <summary>The scene's narration controller of any kind, once <see cref="Finish"/> has run.</summary>
    public NarrationController Narration { get; private set; } = null!;

    /// <summary>Every text the task hint can show, for the checks that it fits its band.</summary>
    public IReadOnlyList<string> HintTexts { get; private set; } = [];

    /// <summary>The scene's checklist counter, where it has one.</summary>
    public ChecklistPanels? Checklists { get; set; }

    /// <summary>Done on every click on the guide at its first place (figure or button), after the guide's own.</summary>
    public required List<Action> onTalk { get; init; }

    /// <summary>Done at the end of <see cref="Finish"/>, once the controller has its narration.</summary>
    public readonly List<Action<NarrationController>> onFinish = new();

    /// <summary>How many of the signs are tasks (a trailhead board may only be there to read).</summary>
    public int TaskSigns { get; private set; }

    private readonly List<InfoSign> _signs = new();
    private readonly HashSet<InfoSign> _read = new();
    private readonly List<bool> _taskSign = new();
    private readonly List<Button> _signClose = new();
    private readonly List<SceneObject> _signCards = new();
    private readonly List<SceneObject> _promptHosts = new();
    private readonly List<SceneObject> _promptCanvases = new();

    /// <summary>The canvases made by <see cref="PromptHost"/> in the headset, which keep quiet while a sign is open.</summary>
    public IReadOnlyList<SceneObject> PromptHosts => _promptHosts;

    /// <summary>Every canvas made by <see cref="PromptHost"/>, in either variant.</summary>
    public IReadOnlyList<SceneObject> PromptCanvases => _promptCanvases;

    /// <summary>Whether one of the scene's signs is open.</summary>
    public bool Reading => _signs.Any(s => s.panel is { ActiveSelf: true });

    private readonly List<SceneObject> _extraGuides = new();

    /// <summary>Every figure of the guide in the scene, shown or not: its name tag, bubbles and talk button are below each.</summary>
    public IReadOnlyList<SceneObject> GuideRoots =>
        [Dorvane1, .. Dorvane2 == Dorvane1 ? Array.Empty<SceneObject>() : [Dorvane2], .. _extraGuides];

    /// <summary>The kit of the world's current scene, for tests and tools that look inside it.</summary>
    public static NarratedScene? Of(World world) =>
        world.GetState<NarratedScene>() is { } built && built.Narration is not null && !built.Narration.Owner.IsDestroyed ? built : null;

    /// <summary>
    /// Builds what every narrated scene has at the places given. <paramref name="talkButtonPath"/> is where the
    /// scene's controller looks for the guide's button below the guide.
    /// </summary>
    public static NarratedScene Begin(World world, PlayerRig rig, int sceneNumber, ScenePlace place, string talkButtonPath,
        string ambience = "ambience_nature_loop", string callBubbleText = "Come with me!\n<color=#00AF4B><b>Click the arrow</b></color>",
        bool callBack = true)
    {
        TourSettings.WriteDefaultsIfMissing(world.Settings);

        rig.Place(world, place.PlayerSpot, 0f, GuideArt.SpeakerIcon);

        var nature = SceneSounds.InterfaceAndAmbience(world, 0.35f, ambience);

        // The key handler comes before the signs, so the Esc that closes a sign is not also a pause.
        var controls = rig.CreateControls(world);
        var faces = GuideArt.Faces;

        var dialog = world.CreateObject("Dialog");
        var source1 = world.CreateObject("Narration", dialog).AddComponent<AudioSource>(s =>
        {
            s.clip = world.Audio.LoadClip(AssetPaths.NarrationClip(sceneNumber, "TheSequence"));
            s.playOnStart = false;
        });
        var source2 = world.CreateObject("Call Back", dialog).AddComponent<AudioSource>(s =>
        {
            // A scene whose guide never calls the player on has no call-back clip.
            s.clip = callBack ? world.Audio.LoadClip(AssetPaths.NarrationClip(sceneNumber, "DorvaneOverHere")) : null;
            s.playOnStart = false;
        });

        // The guide at its first place, with its button, name tag and speech bubble.
        var figure1 = GuideArt.CreateFigure(world, null, place.Guide1Spot, name: "Dorvane1");
        var near = ScaleAt(place, place.Guide1Spot);
        var talkButton = BuildTalkButton(world, figure1.Root, talkButtonPath, near);
        var onTalk = new List<Action>();
        var guide = rig.AddGuide(figure1.Root, talkButton, sceneNumber, dialog, source1, () =>
        {
            foreach (var a in onTalk) a();
        });
        var bubbleAt1 = NameTag(world, figure1.Root, near);
        var textBubble1 = SpeechBubble(world, "TextBubble1", figure1.Root, bubbleAt1, near, "", out var bubbleLabel);

        // The guide at its call-back place, beside the arrow; far off, it stands bigger so it can be found and
        // clicked at 1280x720. Its panels keep their size on screen. A scene whose guide calls from where it
        // stands has one figure.
        var oneFigure = place.Guide2Spot == place.Guide1Spot;
        var figure2 = oneFigure ? figure1 : GuideArt.CreateFigure(world, null, place.Guide2Spot, name: "Dorvane2");
        SceneObject callBubble = textBubble1;
        var callLabel = bubbleLabel;
        if (!oneFigure)
        {
            var guideScale = GuideScaleAt(place, place.Guide2Spot);
            figure2.Root.Transform.LocalScale = new Vector3(guideScale);
            var far = ScaleAt(place, place.Guide2Spot) / guideScale;
            var bubbleAt2 = NameTag(world, figure2.Root, far);
            callBubble = SpeechBubble(world, "Call Bubble", figure2.Root, bubbleAt2, far, callBubbleText, out callLabel);
            figure2.Root.SetActive(false);
        }

        // One controller shows the same face on both guides.
        var expressions = world.CreateObject("Dorvane Expressions").AddComponent<DorvaneExpressionController>(e =>
            GuideArt.AssignFaces(e, faces, figure1.Renderer, oneFigure ? null : figure2.Renderer));

        // The arrow to the next scene, behind the fade.
        var (coverCanvas, cover) = UiKit.FadeCover(world, startAlpha: 1f);
        coverCanvas.AddComponent<Fade>();
        var arrow = ArrowArt.Create(world, null, place.ArrowSpot, place.ArrowHeading);
        arrow.Transform.LocalScale = new Vector3(place.ArrowScale);
        var bob = arrow.AddComponent<Bob>();
        if (place.Ground is { } ground) ArrowArt.LiftClear(arrow, ground, bob.height + 0.05f);
        var changer = arrow.AddComponent<SceneChanger>(c => { c.current = sceneNumber; c.canvasGroup = cover; });
        var arrowClick = arrow.AddComponent<ColliderClick>();
        rig.WireArrow(changer, arrowClick);
        arrow.SetActive(false);

        return new NarratedScene
        {
            World = world, Rig = rig, SceneNumber = sceneNumber, TalkButtonPath = talkButtonPath, Place = place, Ambience = nature, Controls = controls, onTalk = onTalk,
            Dialog = dialog, Source1 = source1, Source2 = source2,
            Figure1 = figure1, Guide = guide, TalkButton = talkButton, TextBubble1 = textBubble1, Bubble1Label = bubbleLabel,
            Figure2 = figure2, CallBubble = callBubble, CallBubbleLabel = callLabel, CallText = callBubbleText,
            Expressions = expressions, Cover = cover, Arrow = arrow, Changer = changer, ArrowClick = arrowClick,
        };
    }

    // ------------------------------------------------------------------ what a scene adds

    /// <summary>A picture shown beside the subtitles during its lines; hidden at first.</summary>
    public SceneObject Picture(string name, Sprite sprite, string caption) => Rig.Subtitles.AddPicture(World, name, sprite, caption);

    /// <summary>An icon shown inside the subtitle, in the gap of blanks its line leaves for it.</summary>
    public SceneObject Icon(string name, Sprite sprite) => Rig.Subtitles.AddIcon(World, name, sprite, Colour.White);

    /// <summary>
    /// The checklist of a scene whose tasks are the guide, its signs and the arrow, on <paramref name="panels"/>:
    /// the clicks on the guide, the opening of every task sign added so far and the arrow are counted on it.
    /// </summary>
    public ChecklistManager TaskChecklist(params SceneObject[] panels)
    {
        var checklists = World.CreateObject("Checklists").AddComponent<ChecklistManager>(m =>
        {
            m.checklistObjects = [.. panels];
            m.dorvaneRequirement = 1;
            m.signRequirement = TaskSigns;
            m.arrowRequirement = 1;
        });
        Checklists = checklists;
        onTalk.Add(() => checklists.IncrementDorvaneCount("dorvane"));
        // Each sign under its own name: the manager counts a name once, so a scene of two signs needs both.
        for (var i = 0; i < _signs.Count; i++)
        {
            var name = "sign " + (i + 1);
            if (_taskSign[i]) _signs[i].onOpened.Add(() => checklists.IncrementSignCount(name));
        }
        ArrowClick.AddClick(() => checklists.IncrementArrowCount("arrow"));
        return checklists;
    }

    /// <summary>
    /// A canvas of the reference size (1920×1080 pixels) for the scene's own prompts and panels, drawn under
    /// the subtitles: on the desktop a screen overlay, on the headset a panel in the world that follows the
    /// view two metres off.
    /// </summary>
    public SceneObject PromptHost(string name, int sortOrder = 9)
    {
        var canvas = PromptCanvas(World, Rig, name, sortOrder);
        if (Rig is HeadsetRig) _promptHosts.Add(canvas);
        _promptCanvases.Add(canvas);
        return canvas;
    }

    /// <summary>How far from the head the headset's prompt canvases follow it, metres.</summary>
    public const float PromptRadius = 2.2f;

    /// <summary>The same for any scene of the rig.</summary>
    public static SceneObject PromptCanvas(World world, PlayerRig rig, string name, int sortOrder = 9)
    {
        if (rig is HeadsetRig headset)
        {
            var follower = world.CreateObject(name + " Follower");
            var head = headset.Xr.Head.Transform;
            follower.AddComponent<SmartFollower>(f => { f.playerCamera = head; f.radius = PromptRadius; f.verticalOffset = 0f; });
            var canvas = HeadsetRig.FacingCanvas(world, name, follower, new Vector2(1920f, 1080f), HeadsetRig.PanelScale);
            canvas.GetComponent<Canvas>()!.sortOrder = Math.Min(sortOrder, SubtitleBand.SortOrder - 1);
            return canvas;
        }
        return UiKit.Overlay(world, name, sortOrder);
    }

    /// <summary>
    /// Shows the arrow once <paramref name="calledOn"/> holds, for the controllers whose call-back does not show it.
    /// A guide that calls from where it told its story has no second figure to bring its call bubble: its own
    /// bubble, hidden since it began to talk, shows the call.
    /// </summary>
    public void ShowArrowWhen(Func<bool> calledOn)
    {
        var arrow = Arrow;
        Controls.Owner.AddComponent<ShowWhen>(s => { s.condition = calledOn; s.target = arrow; });
        if (CallBubble != TextBubble1) return;
        var bubble = CallBubble;
        var label = CallBubbleLabel;
        var text = CallText;
        Controls.Owner.AddComponent<OnceWhen>(w => { w.condition = calledOn; w.action = () => { label.text = text; bubble.SetActive(true); }; });
    }

    /// <summary>
    /// The checklist shown at the call-back, hidden at first: on the desktop a screen panel in the first
    /// checklist's place (one standing in the world by the far-off guide could not be read and hid the arrow);
    /// on the headset a panel in the world left of the call bubble.
    /// </summary>
    public SceneObject ChecklistByCallBack(string name, Func<World, string, SceneObject, SceneObject> build)
    {
        if (Rig is DesktopRig desktop)
        {
            var onScreen = ChecklistPanel.Build(World, name, desktop.Hud.Overlay, Vector2.Zero, DesktopHud.ChecklistPosition, Vector2.Zero);
            onScreen.SetActive(false);
            return onScreen;
        }
        var far = ScaleAt(Place, Place.Guide2Spot);
        var canvas = UiKit.WorldCanvas(World, name + " Canvas", null, ChecklistPanel.Size, far);
        canvas.Transform.Position = CallBubble.Transform.Position
            - new Vector3((BubbleSize.X + ChecklistPanel.Size.X) / 2f * far + 0.3f, 0f, 0f);
        FaceViewer(canvas);
        var panel = build(World, name, canvas);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes <paramref name="signObject"/> (a board with a collider) an information sign whose panel shows
    /// <paramref name="content"/>; opening and closing it hold the guide's camera and the key handler. The
    /// scene adds its own reports to the returned sign's actions.
    /// </summary>
    public InfoSign Sign(SceneObject signObject, SignContent content, bool isTask = true)
    {
        if (isTask) TaskSigns++;
        var sign = SignPanel.Make(World, Rig, Controls, signObject, content, Guide.SignOpen, Guide.SignClose, out var close, out var card);
        if (isTask) sign.onClosed.Add(() => _read.Add(sign));
        _signs.Add(sign);
        _taskSign.Add(isTask);
        _signClose.Add(close);
        _signCards.Add(card);
        return sign;
    }

    /// <summary>The task signs read to the end: a sign counts once its card has been closed.</summary>
    public int SignsRead => _read.Count;

    /// <summary>What the checklist row says in a scene with two signs to read.</summary>
    public const string TwoSignsRow = "Read the two info signs";

    /// <summary>
    /// The two task signs of a scene, on one checklist row that counts them as they are opened, with the
    /// checklist of the guide, the signs and the arrow on <paramref name="checklist"/>.
    /// </summary>
    public (InfoSign First, InfoSign Second) TwoSigns(SceneObject checklist, SceneObject firstBoard, SignContent first, SceneObject secondBoard, SignContent second)
    {
        ChecklistPanel.CountSigns(checklist, TwoSignsRow, 2);
        var signs = (Sign(firstBoard, first), Sign(secondBoard, second));
        TaskChecklist(checklist);
        return signs;
    }

    /// <summary>
    /// The hint and bubble of a scene whose signs count once read and closed, from the story, the signs read,
    /// an open card and <paramref name="calledOn"/> (the guide has called the player on).
    /// </summary>
    public Func<(string Hint, string Bubble)> SignHints(TaskHintTexts texts, Func<bool> calledOn) =>
        () => texts.For(Narration.audioPlayed > 0, SignsRead, TaskSigns, Reading, calledOn());

    /// <summary>
    /// Adds the scene's narration controller to the dialog object with the fields every controller shares
    /// filled in; <paramref name="wire"/> sets the scene's own before the controller acts.
    /// </summary>
    public T AddController<T>(Action<T> wire) where T : GuideCallBackController, new() =>
        AddNarration<T>(c =>
        {
            c.source1 = Source1;
            c.source2 = Source2;
            c.dorvane1 = Dorvane1;
            c.dorvane2 = Dorvane2;
            wire(c);
        });

    /// <summary>The same for a controller without a call-back: the subtitles, faces and pause menu.</summary>
    public T AddNarration<T>(Action<T> wire) where T : NarrationController, new() =>
        Dialog.AddComponent<T>(c =>
        {
            c.subs = Rig.Subtitles.Subtitle;
            c.subsBG = Rig.Subtitles.Background;
            c.speakerBounce = Rig.Subtitles.Bounce;
            c.dorvaneExpressionController = Expressions;
            c.pauseMenu = Rig.PauseMenu;
            wire(c);
        });

    /// <summary>
    /// The wiring every scene shares: the narration wording, the rig's controls (pause, help, checklist, options)
    /// with the scene's sounds, guide and arrow, and the task hints. With <paramref name="hideHintWhileTalking"/>
    /// the hint goes while the guide talks, while a sign is open and while <paramref name="hintWaits"/> holds.
    /// </summary>
    public void Finish(NarrationController controller, Func<(string Hint, string Bubble)>? hints = null, IReadOnlyList<string>? hintTexts = null,
        bool hintsInBubble = true, bool scriptShowsSubtitles = false, bool hideHintWhileTalking = false, Func<bool>? hintWaits = null)
    {
        // The band itself shows only while the guide talks (the per-frame rule); its holder stays up unless the
        // scene's script shows it.
        if (!scriptShowsSubtitles) Rig.Subtitles.Follower.SetActive(true);
        Controller = (controller as GuideCallBackController)!;
        Narration = controller;
        HintTexts = hintTexts ?? [];
        controller.LoadNarration(AssetPaths.Root);

        Controls.Wire(new SceneControlTargets
        {
            Narration = controller, Narrated = Source1, CallBack = Source2, Ambience = Ambience, Guide = Dorvane1, Arrow = Arrow,
        });
        if (hints is not null)
            Controls.Owner.AddComponent<TaskHints>(h =>
            {
                h.texts = hints;
                h.hint = Rig.HintText;
                h.bubble = hintsInBubble ? Bubble1Label : null;
                h.hintPanel = Rig.Hint;
                if (hideHintWhileTalking) h.talking = () => controller.dialogActive || Reading || hintWaits?.Invoke() == true;
                // The scene's script shows and hides the hint itself; it is only kept down while the guide talks
                // (a sign opened and closed mid-story put it back, asking to click a guide already talking).
                else h.downWhileTalking = () => controller.dialogActive;
            });

        // In the headset a sign's card opens in the world, where the hint and the prompts would lie over it.
        if (Rig is HeadsetRig) QuietWhileReading.Add(Controls.Owner, () => Reading, [Rig.Hint, .. _promptHosts]);

        foreach (var a in onFinish) a(controller);
        // Whatever the scene added to the screen (a second checklist, tip cards) stays behind help and pause.
        if (Rig is DesktopRig desktop)
        {
            desktop.Hud.KeepSheetsInFront();
            var subtitles = new[] { desktop.Hud.Subtitles.Follower, desktop.Hud.Subtitles.Background, desktop.Hud.Subtitles.SpeakerIcon };
            Controls.Owner.AddComponent<CallInView>(v =>
            {
                v.look = desktop.Player.GetComponent<FirstPersonCam>();
                v.bubble = CallBubble;
                v.panels = desktop.Hud.Overlay.Children.Where(c => !subtitles.Any(s => Holds(c, s) || Holds(s, c))).ToList();
            });
        }
        Rig.Subtitles.FollowNarration(controller);
        World.SetState(this);
    }

    private static bool Holds(SceneObject holder, SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == holder) return true;
        return false;
    }

    // ------------------------------------------------------------------ panels over a guide

    /// <summary>Another figure of the guide (scene 1's guide by its sign) with its name tag and a speech bubble; hidden at first.</summary>
    public GuideFigure ExtraGuide(string name, Vector3 spot, string bubbleText)
    {
        var figure = GuideWithBubble(World, Place.PlayerSpot, name, spot, bubbleText, out _);
        figure.Root.SetActive(false);
        _extraGuides.Add(figure.Root);
        return figure;
    }

    /// <summary>
    /// The guide standing at <paramref name="spot"/> with its name tag and a speech bubble, sized to read the same
    /// from <paramref name="playerSpot"/> as the scene's own guide does; shown.
    /// </summary>
    public static GuideFigure GuideWithBubble(World world, Vector3 playerSpot, string name, Vector3 spot, string bubbleText, out RichTextLabel bubble)
    {
        var figure = GuideArt.CreateFigure(world, null, spot, name: name);
        var scale = PanelScalePerMetre * Vector2.Distance(new Vector2(playerSpot.X, playerSpot.Z), new Vector2(spot.X, spot.Z));
        var bubbleAt = NameTag(world, figure.Root, scale);
        SpeechBubble(world, "Bubble", figure.Root, bubbleAt, scale, bubbleText, out bubble);
        return figure;
    }

    /// <summary>The panels' scale over a spot: the same size on screen from the player's start, wherever the spot is.</summary>
    public static float ScaleAt(ScenePlace place, Vector3 spot) =>
        PanelScalePerMetre * Vector2.Distance(new Vector2(place.PlayerSpot.X, place.PlayerSpot.Z), new Vector2(spot.X, spot.Z));

    /// <summary>Beyond this distance the guide stands bigger, in step with the distance.</summary>
    public const float ReadableGuideDistance = 14f;

    /// <summary>How big the guide stands at a spot: its own size up to <see cref="ReadableGuideDistance"/>, then larger.</summary>
    public static float GuideScaleAt(ScenePlace place, Vector3 spot) =>
        Math.Max(1f, Vector2.Distance(new Vector2(place.PlayerSpot.X, place.PlayerSpot.Z), new Vector2(spot.X, spot.Z)) / ReadableGuideDistance);

    /// <summary>
    /// Turns a world panel to face along the player's first view (+z) rather than at the player's eye: on a flat
    /// screen its edges then stay straight, wherever in the view it is.
    /// </summary>
    public static void FaceViewer(SceneObject panel) => panel.Transform.Rotation = Quaternion.Identity;

    /// <summary>
    /// The talk button beside the guide's head, at <paramref name="path"/> below the guide: a world canvas, any
    /// objects between, and the button.
    /// </summary>
    private static Button BuildTalkButton(World world, SceneObject guide, string path, float metresPerPixel)
    {
        var names = path.Split('/');
        var canvas = UiKit.WorldCanvas(world, names[0], guide, new Vector2(170f, 140f), metresPerPixel * 1.1f);
        canvas.Transform.LocalPosition = new Vector3(GuideArt.FigureHeight * 0.62f, GuideArt.FigureHeight * 0.78f, 0f);
        FaceViewer(canvas);
        var parent = canvas;
        for (var i = 1; i < names.Length; i++) parent = UiKit.Stretched(world, names[i], parent);
        UiKit.Fill(parent, Colour.White, Pictures.TalkBubble.Sprite);
        var button = parent.AddComponent<Button>();
        parent.AddComponent<ButtonPopper>(p => p.shouldPersistColorChange = false);
        return button;
    }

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
        // Three lines of this size fit the bubble: a call that wraps once plus its "Click the arrow" line.
        label = UiKit.TextIn(world, "Text", back, text, 46f, TextAlignment.Centre, UiColours.DarkText, margin: 10f);
        return bubble;
    }
}

/// <summary>
/// Tells the player what to do next, in the task hint at the top of the screen and in the guide's speech
/// bubble, from what the scene says its state is.
/// </summary>
public sealed class TaskHints : Component
{
    public Func<(string Hint, string Bubble)>? texts;
    public RichTextLabel? hint;
    public RichTextLabel? bubble;

    /// <summary>Where the scene's script does not hide the hint, it goes while the guide talks.</summary>
    public Func<bool>? talking;
    public SceneObject? hintPanel;

    /// <summary>Where the scene's script shows and hides the hint: kept down while this holds, and put back after only if this took it down.</summary>
    public Func<bool>? downWhileTalking;
    private bool _tookDown;

    protected override void OnFrame()
    {
        if (talking is not null && hintPanel is not null)
        {
            var show = !talking();
            if (hintPanel.ActiveSelf != show) hintPanel.SetActive(show);
        }
        else if (downWhileTalking is not null && hintPanel is not null)
        {
            if (downWhileTalking())
            {
                if (hintPanel.ActiveSelf) { hintPanel.SetActive(false); _tookDown = true; }
            }
            else if (_tookDown)
            {
                _tookDown = false;
                hintPanel.SetActive(true);
            }
        }
        if (texts is null) return;
        var (hintText, bubbleText) = texts();
        if (hint is not null && hint.text != hintText) hint.text = hintText;
        if (bubble is not null && bubble.text != bubbleText) bubble.text = bubbleText;
    }
}

/// <summary>
/// Fades its targets out while <see cref="reading"/> holds, and back in once it no longer does, through an
/// opacity group of its own on each: what the scene shows or hides of them meanwhile is left as it is.
/// </summary>
public sealed class QuietWhileReading : Component
{
    public Func<bool>? reading;
    public OpacityGroup[] groups = [];

    /// <summary>Puts a group that hides and lets the pointer through on each target, off until reading begins.</summary>
    public static QuietWhileReading Add(SceneObject owner, Func<bool> reading, IEnumerable<SceneObject> targets)
    {
        var groups = targets.Select(t =>
        {
            var g = t.AddComponent<OpacityGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksPointer = false; });
            g.Enabled = false;
            return g;
        }).ToArray();
        return owner.AddComponent<QuietWhileReading>(q => { q.reading = reading; q.groups = groups; });
    }

    protected override void OnAfterFrame()
    {
        if (reading is null) return;
        var quiet = reading();
        foreach (var g in groups)
            if (g.Enabled != quiet) g.Enabled = quiet;
    }
}
