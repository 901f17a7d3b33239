using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene2;

/// <summary>
/// Scene 2: the trailhead. Dorvane spots pieces of rock from the old zinc works on the ground; the player
/// picks up, turns and puts back each of the four, and then the arrow leads on into the wood. On the desktop a
/// click lifts a rock in front of the camera; on the headset the controller grabs it.
/// </summary>
public static class TrailheadScene
{
    public const string Path = SceneStrings.Scene2;
    public const int SceneNumber = 2;

    public static readonly SignContent Board = new(
        "The Callory Zinc Company",
        TrailheadPictures.SignPhoto,
        "The zinc plant in its early days",
        "In 1889 <color=#DEB638>Edwin Callory</color> opened a zinc plant in the valley below this trail. Trains " +
        "brought in <color=#DEB638>zinc ore</color> and <color=#DEB638>coal</color>, and the furnaces " +
        "<color=#DEB638>smelted</color> the ore into metal for batteries, paint and roofs.\n\n" +
        "Smelting sent <color=#DEB638>zinc</color>, <color=#DEB638>lead</color> and <color=#DEB638>cadmium</color> " +
        "into the air and left heaps of <color=#DEB638>slag</color>. The plant closed in 1989, but pieces of its ore, " +
        "coal and slag still lie along the trail.");

    public const string TalkFirst = "<color=#DEB638><b>Click Dorvane</b></color> to hear about the rocks.";
    public const string PickUp = "<color=#DEB638><b>Click a rock</b></color> to pick it up.";
    public const string BubblePickUp = "Can you find all\n<color=#DEB638><b>four rocks</b></color>?";
    public static IReadOnlyList<string> HintTexts => [TalkFirst, PickUp, TaskHintTexts.Arrow];

    public const string TutorialTitle = "<color=#DEB638>Looking at a rock</color>";
    public const string TutorialDesktop =
        "<b>Click</b> a rock to pick it up.\n<b>Move the mouse</b> to turn it, <b>R</b> spins it.\n" +
        "<b>Wheel</b> or <b>X</b> / <b>Z</b>: nearer or farther.\n<b>Click</b> it again or press <b>A</b> to put it back.";
    public const string TutorialHeadset =
        "Point at a rock and hold the <b>grip</b> to pick it up.\nTurn your hand to look at it from every side.\n" +
        "Let go of the <b>grip</b> to put it back.";
    public const string HoldControls = "<b>Mouse</b>: turn    <b>Wheel</b>: nearer / farther    <b>Click</b> or <b>A</b>: put back";

    public static void Build(World world, PlayerRig rig)
    {
        var place = Trailhead.Build(world, null);
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(place.PlayerSpot, place.Guide1Spot, place.Guide2Spot, place.ArrowSpot, place.ArrowHeading) { ArrowScale = 1.3f },
            SubsScene2.ButtonPath);

        var arrowEmoji = kit.Icon("Arrow Emoji", GuideArt.DrawArrowIcon());
        var rockEmoji = kit.Icon("Rock Emoji", Pictures.CoalIcon.Sprite);

        var list = kit.Rig.Checklist;
        ChecklistPanel.CountRocks(list, "Pick up the rocks", SubsScene2.RocksNeeded);
        var checklists = world.CreateObject("Checklists").AddComponent<Scene2ChecklistManager>(m =>
        {
            m.checklistObjects = [list];
            m.dorvaneRequirement = 1;
            m.rockRequirement = SubsScene2.RocksNeeded;
            m.arrowRequirement = 1;
        });
        kit.Checklists = checklists;
        // This checklist counts every report; the guide and the arrow each count once.
        var arrowCounted = false;
        kit.ArrowClick.AddClick(() =>
        {
            if (arrowCounted) return;
            arrowCounted = true;
            checklists.IncrementArrowCount();
        });

        // The trailhead board is there to read; it is not one of the scene's tasks.
        kit.Sign(place.Sign, Board, isTask: false);

        var prompts = kit.PromptHost("Rock Prompts");
        var tutorial = RockTutorial(world, prompts, kit.Variant == TourVariant.Headset ? TutorialHeadset : TutorialDesktop);
        var holdHint = UiKit.Panel(world, "Rock Hold Controls", prompts, new Vector2(0.5f, 1f), new Vector2(0f, -230f),
            new Vector2(1100f, 60f), UiColours.Band, new Vector2(0.5f, 1f));
        holdHint.GetComponent<Image>()!.pointerTarget = false;
        UiKit.TextIn(world, "Text", holdHint, HoldControls, 30f, TextAlignment.Centre, margin: 6f);
        holdHint.SetActive(false);

        var rocks = Trailhead.Pieces.Select(p => place.Props[p.Name]).ToArray();
        foreach (var rock in rocks)
        {
            rock.AddComponent<GrabInteractable>().Enabled = false; // the script's closing step makes them grabbable
            RockLabel(world, rock);
        }

        var controller = kit.AddController<SubsScene2>(s =>
        {
            s.speakerIcon = kit.Rig.Subtitles.SpeakerIcon;
            s.nameTag = kit.Dorvane1.Find("Name Tag")!;
            s.arrowEmoji = arrowEmoji;
            s.bubble = kit.TextBubble1;
            s.rock1 = rocks[0];
            s.rock2 = rocks[1];
            s.rock3 = rocks[2];
            s.rock4 = rocks[3];
            s.rockEmoji = rockEmoji;
            s.pauseFollower = kit.Rig.PauseButton;
            s.staticPause = kit.Rig.StaticPauseButton1;
            s.staticPause2 = kit.Rig.StaticPauseButton2;
            s.checkList1 = list;
            s.textBubble1 = kit.TextBubble1;
            s.rockTutorialUI = tutorial;
        });
        var talkCounted = false;
        kit.onTalk.Add(() =>
        {
            if (talkCounted) return;
            talkCounted = true;
            checklists.IncrementDorvaneCount();
        });
        kit.ShowArrowWhen(() => controller.arrowActive);
        var helper = HintPrompts.Add(kit, rocks: rocks.Length);

        Action[] countRock = [checklists.AddRock1, checklists.AddRock2, checklists.AddRock3, checklists.AddRock4];
        Action[] reportRock = [controller.rock1Seen, controller.rock2Seen, controller.rock3Seen, controller.rock4Seen];
        for (var i = 0; i < rocks.Length; i++)
        {
            var rock = rocks[i];
            var count = countRock[i];
            if (kit.Variant == TourVariant.Headset)
            {
                // The controller's grab picks the rock up; letting go puts it back where it lay.
                var grab = rock.GetComponent<GrabInteractable>()!;
                var keeper = rock.AddComponent<ReturnRock>(r => { r.finalScale = rock.Transform.LocalScale; r.panel = rock.Find("Label"); });
                var report = reportRock[i];
                grab.AddSelectEntered(by =>
                {
                    Feedback.Grabbed(world, by);
                    report();
                    count();
                    helper.IncreaseRockCount(rock);
                    keeper.DisablePanel();
                });
                grab.AddSelectExited(_ => keeper.ResetTransform());
            }
            else
            {
                var others = rocks.Where(r => r != rock).ToArray();
                var inspect = rock.AddComponent<RockInteract>(r =>
                {
                    r.Camera = kit.Camera;
                    r.label = rock.Find("Label");
                    r.rock2 = others[0];
                    r.rock3 = others[1];
                    r.rock4 = others[2];
                    r.dialog = kit.Dialog;
                    r.hold_control = holdHint;
                });
                rock.AddComponent<Rockation>(r => r.Enabled = false);
                // Its click sound, as every clicked thing has; its label shows on hover, so it does not grow.
                rock.AddComponent<ColliderClick>(c => c.hoverScale = 1f);
                // The rock reports its first inspection to the narration itself; the checklist and the hints follow it.
                kit.Controls.Owner.AddComponent<OnceWhen>(w =>
                {
                    w.condition = () => inspect.Seen;
                    w.action = () =>
                    {
                        count();
                        helper.IncreaseRockCount(rock);
                    };
                });
            }
        }

        kit.Finish(controller, () =>
        {
            if (controller.arrowActive) return (TaskHintTexts.Arrow, TaskHintTexts.ReadTheSign);
            return controller.audioPlayed == 0 ? (TalkFirst, TaskHintTexts.Hello) : (PickUp, BubblePickUp);
        }, HintTexts, hideHintWhileTalking: true);
    }

    /// <summary>The rock tutorial prompt, shown once after the narration and gone with the first rock.</summary>
    private static SceneObject RockTutorial(World world, SceneObject overlay, string text)
    {
        var panel = UiKit.Panel(world, "Rock Tutorial", overlay, new Vector2(1f, 0.5f), new Vector2(-28f, -40f), new Vector2(620f, 300f),
            UiColours.Panel, new Vector2(1f, 0.5f));
        panel.GetComponent<Image>()!.pointerTarget = false;
        var icon = UiKit.Rect(world, "Icon", panel, new Vector2(0f, 0f), new Vector2(20f, 16f), new Vector2(64f, 64f), Vector2.Zero);
        UiKit.Fill(icon, Colour.White, Pictures.CoalIcon.Sprite, pointerTarget: false);
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0f, 0f), new Vector2(100f, 22f), new Vector2(500f, 50f), Vector2.Zero);
        UiKit.Rich(title, TutorialTitle, 38f, TextAlignment.Left, bold: true);
        var body = UiKit.Rect(world, "Text", panel, new Vector2(0f, 0f), new Vector2(24f, 96f), new Vector2(572f, 190f), Vector2.Zero);
        UiKit.Rich(body, text, 28f, TextAlignment.TopLeft).lineSpacing = 1.1f;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The rock's name over it, shown while the pointer is on it.</summary>
    private static void RockLabel(World world, SceneObject rock)
    {
        var label = UiKit.WorldCanvas(world, "Label", rock, new Vector2(300f, 64f), 0.0022f);
        label.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        label.Transform.Rotation = Quaternion.Identity;
        var back = UiKit.Stretched(world, "Back", label);
        UiKit.Fill(back, UiColours.PanelLight, pointerTarget: false);
        UiKit.TextIn(world, "Name", back, "<b>" + rock.Name + "</b>", 40f, TextAlignment.Centre, UiColours.DarkText);
        label.SetActive(false);
    }
}
