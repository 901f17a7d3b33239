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
    public const string BubblePickUp = "Can you find all\n<color=#DEB638><b>four rocks</b></color>?";

    public static void Build(World world, PlayerRig rig)
    {
        var place = Trailhead.Build(world, null);
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(place.PlayerSpot, place.Guide1Spot, place.Guide2Spot, place.ArrowSpot, place.ArrowHeading) { ArrowScale = 1.3f, Ground = place.GroundAt },
            SubsScene2.ButtonPath);

        var arrowEmoji = kit.Icon("Arrow Emoji", Pictures.ArrowIcon.Sprite);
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

        var rocks = Trailhead.Pieces.Select(p => place.Props[p.Name]).ToArray();
        // The controller and the hints are made below; the rocks report to them only once the scene runs.
        Helper helper = null!;
        Action[] reportRock = [];
        Action[] countRock = [checklists.AddRock1, checklists.AddRock2, checklists.AddRock3, checklists.AddRock4];
        var rockTask = RockTask.Add(kit, rocks,
            inspected: i => { countRock[i](); helper.IncreaseRockCount(rocks[i]); },
            grabbed: i => reportRock[i]());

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
            s.rockTutorialUI = rockTask.Tutorial;
        });
        var talkCounted = false;
        kit.onTalk.Add(() =>
        {
            if (talkCounted) return;
            talkCounted = true;
            checklists.IncrementDorvaneCount();
        });
        kit.ShowArrowWhen(() => controller.arrowActive);
        helper = HintPrompts.Add(kit, rocks: rocks.Length);
        rockTask.KeepsHintsWaiting(helper);
        reportRock = [controller.rock1Seen, controller.rock2Seen, controller.rock3Seen, controller.rock4Seen];

        kit.Finish(controller, () =>
        {
            if (controller.arrowActive) return (TaskHintTexts.Arrow, TaskHintTexts.ReadTheSign);
            return controller.audioPlayed == 0 ? (TalkFirst, TaskHintTexts.Hello) : (rockTask.Words.Hint, BubblePickUp);
        }, [TalkFirst, rockTask.Words.Hint, TaskHintTexts.Arrow], hideHintWhileTalking: true,
            // A rock in hand is being looked at: the hint to pick one up would lie over it.
            hintWaits: () => rockTask.Held);
    }
}
