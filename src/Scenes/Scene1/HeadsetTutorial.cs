using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene1;

/// <summary>
/// Scene 1's headset tutorial, stage by stage: look round to find Dorvane, point at it, click it; after the
/// story the info button by the sign, then the pause, then the checklist and the arrow, and the sign counts as
/// read. Each stage's prompt is a small panel; the guide and the info button stay unusable until their stage.
/// </summary>
public static class HeadsetTutorial
{
    public const string LookText = "<b>Look around</b> to find <color=#B36C25><b>Dorvane</b></color>!";
    public const string AimText = "<b>Point</b> at Dorvane with your controller.";
    public const string ClickText = "<b>Pull the trigger</b> to talk to Dorvane.";
    public const string InfoText = "Click the <color=#DEB638><b>info button</b></color> by the sign to read it.";
    public const string PauseText = "To pause the tour, press the <b>menu button</b> (or <b>P</b>).";
    public static readonly string[] ArrowTexts =
    [
        "Your <color=#DEB638><b>checklist</b></color> shows what is left to do in each place.",
        "When your tasks are done, Dorvane calls you. Follow the <color=#00AF4B><b>green arrow</b></color>!",
        "Now find the <color=#00AF4B><b>green arrow</b></color> by the trail and click it.",
    ];

    /// <summary>How far either side of the guide's heading counts as having found it, in degrees.</summary>
    public const float FindWindow = 25f;

    /// <summary>A stage prompt's box: room for two lines of its text, at about a degree and a half two metres off.</summary>
    public static readonly Vector2 PromptSize = new(1300f, 170f);
    public const float PromptTextSize = 58f;

    /// <summary>
    /// The prompts hang at the height of the guide's bubble and follow the head lazily, so one could come to
    /// rest over the guide as the head turns to it: their follower keeps out of the guide's headings, and the
    /// prompt waits beside the guide and its bubble.
    /// </summary>
    private static void KeepOffGuide(NarratedScene kit, SceneObject overlay)
    {
        if (overlay.Parent?.GetComponent<SmartFollower>() is not { } follower) return;
        var toGuide = kit.Place.Guide1Spot - kit.Place.PlayerSpot;
        var distance = new Vector2(toGuide.X, toGuide.Z).Length();
        if (distance < 0.5f) return;
        var bubbleHalf = NarratedScene.BubbleSize.X / 2f * NarratedScene.ScaleAt(kit.Place, kit.Place.Guide1Spot);
        var half = Sectors.Degrees(PromptSize.X / 2f * HeadsetRig.PanelScale, NarratedScene.PromptRadius)
            + Sectors.Degrees(bubbleHalf, distance) + 3f;
        follower.avoidAnglePairs = new AnglePairList(Sectors.Merge([Sectors.Around(MathX.Heading(toGuide), half)]));
        follower.EnsureAngleDataInitialized();
    }

    /// <summary>
    /// Builds the tutorial; <paramref name="prompting"/> tells whether a stage prompt is up (the scene's task
    /// hint keeps quiet meanwhile: the prompt already says what to do).
    /// </summary>
    public static TutorialManagerVR Add(NarratedScene kit, SubsScene1 controller, InfoSign sign, out Func<bool> prompting)
    {
        var world = kit.World;
        var overlay = kit.PromptHost("Tutorial Prompts");
        var prompts = new List<SceneObject>();
        SceneObject Prompt(string name, string text, bool shown = false)
        {
            // High in the view, below the checklist that floats over it and above an open sign's card.
            var p = UiKit.Panel(world, name, overlay, new Vector2(0.5f, 0f), new Vector2(0f, 200f), PromptSize, UiColours.Panel, new Vector2(0.5f, 0f));
            p.GetComponent<Image>()!.pointerTarget = false;
            UiKit.TextIn(world, "Text", p, text, PromptTextSize, TextAlignment.Centre, margin: 12f).lineSpacing = 1.05f;
            p.SetActive(shown);
            prompts.Add(p);
            return p;
        }
        KeepOffGuide(kit, overlay);
        var look = Prompt("Look For Dorvane", LookText, shown: true);
        var aim = Prompt("Aim Canvas", AimText);
        var click = Prompt("Click Canvas", ClickText);
        var pause = Prompt("Pause Canvas", PauseText);
        var arrowCanvas = UiKit.Stretched(world, "Arrow Canvas", overlay);
        var arrowCanvases = ArrowTexts.Select((t, i) =>
        {
            var p = Prompt("Arrow Panel " + (i + 1), t);
            p.SetParent(arrowCanvas, keepWorldPose: false);
            return p;
        }).ToArray();
        arrowCanvas.SetActive(false);
        prompting = () => prompts.Any(p => p.ActiveInHierarchy);

        // The info button floats by the sign; a second guide bubble points at it.
        var infoCanvas = UiKit.WorldCanvas(world, "Info Icon Canvas", null, new Vector2(140f, 140f), 0.004f);
        infoCanvas.Transform.Position = sign.Owner.Transform.Position + new Vector3(0f, 2.6f, 0f);
        NarratedScene.FaceViewer(infoCanvas);
        var infoObject = UiKit.Stretched(world, "Info Button", infoCanvas);
        UiKit.Fill(infoObject, Colour.White, Pictures.InfoIcon.Sprite);
        var info = infoObject.AddComponent<Button>();
        infoObject.AddComponent<ButtonPopper>(p => p.shouldPersistColorChange = false);
        var infoHover = infoObject.AddComponent<PointerEventTrigger>();
        // Just behind the button, so a ray reaches the button first.
        var infoCollider = infoCanvas.AddComponent<BoxCollider>(c => { c.size = new Vector3(140f, 140f, 1f); c.center = new Vector3(0f, 0f, 6f); });
        infoCanvas.SetActive(false);
        var panelSpot = world.CreateObject("Info Panel Position");
        panelSpot.Transform.Position = infoCanvas.Transform.Position;
        var bubble2 = UiKit.WorldCanvas(world, "TextBubble2", kit.Dorvane1, new Vector2(560f, 120f), NarratedScene.ScaleAt(kit.Place, kit.Place.Guide1Spot));
        bubble2.Transform.LocalPosition = new Vector3(0f, GuideArt.FigureHeight + 0.9f, 0f);
        NarratedScene.FaceViewer(bubble2);
        UiKit.Fill(UiKit.Stretched(world, "Back", bubble2), Colour.White, pointerTarget: false);
        UiKit.TextIn(world, "Text", bubble2, "Read my <color=#DEB638><b>info sign</b></color>!", 46f, TextAlignment.Centre, UiColours.DarkText);

        var aimTrigger = kit.TalkButton.Owner.AddComponent<PointerEventTrigger>();
        var heading = MathX.Heading(kit.Place.Guide1Spot - kit.Place.PlayerSpot);
        var manager = world.CreateObject("Tutorial Manager VR").AddComponent<TutorialManagerVR>(t =>
        {
            t.look4Dorvane = look;
            t.xrCamera = kit.Rig.View.Transform;
            t.minAngle = Math.Max(0f, heading - FindWindow);
            t.maxAngle = Math.Min(360f, heading + FindWindow);
            t.checklists = [kit.Rig.Checklist];
            t.textBubble1 = kit.TextBubble1;
            t.dorvane1Text = kit.Bubble1Label;
            t.dorvane1Button = kit.TalkButton;
            t.dorvane1EventTrigger = aimTrigger;
            t.dorvane1Collider = kit.Figure1.Collider;
            t.aimCanvas = aim;
            t.clickCanvas = click;
            t.infoIconCanvas = infoCanvas;
            t.textBubble2 = bubble2;
            t.info = info;
            t.infoHover = infoHover;
            t.infoCollider = infoCollider;
            t.panelPosition = panelSpot.Transform;
            t.pauseCanvas = pause;
            t.subsBG = controller.subsBG;
            t.subs = controller.subs;
            t.arrowCanvas = arrowCanvas;
            t.arrowCanvases = arrowCanvases;
            t.dialogManager = controller;
            t.closeWithSign = [infoCanvas];
        });
        controller.tutorial = manager;
        aimTrigger.Add(PointerEventKind.Enter, manager.AimDorvane);
        // A press on the figure starts the story from the aim stage on; the tutorial is brought into step with it.
        // Once the click has been made its prompt goes with it, rather than with the end of the story.
        kit.onTalk.Add(() =>
        {
            if (controller.dialogActive) manager.StoryStarted();
            click.SetActive(false);
        });
        // The story's end moves the tutorial on to the info button; opening the sign, to the pause; pausing, to the arrow.
        // The info button can be used from the stage that shows it, in its place by the sign.
        kit.Controls.Owner.AddComponent<OnceWhen>(w =>
        {
            w.condition = () => infoCanvas.ActiveSelf;
            w.action = () => { manager.MovePanel(); manager.InfoInteractable(); };
        });
        info.AddClick(sign.Open);
        sign.onOpened.Add(manager.Sign);
        sign.onClosed.Add(manager.Sign);
        kit.Controls.Owner.AddComponent<OnceWhen>(w => { w.condition = () => sign.timesOpened > 0; w.action = manager.NextStage; });
        kit.Controls.Owner.AddComponent<OnceWhen>(w => { w.condition = () => manager.Current >= 4 && controller.pauseMenu.ActiveSelf; w.action = manager.NextStage; });
        return manager;
    }
}
