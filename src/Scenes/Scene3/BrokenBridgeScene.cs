/*
 * Build assembles the scene in one pass and leaves a controller to run it. The valley comes first
 * because its spots place the player, the guides and the arrow; the narration kit is then begun on
 * those spots and supplies the pictures, checklists and sign. The SubsScene3 controller is created
 * once those objects exist, since its fields are filled with them. The sign's event and the hint
 * callback come last, because both reach back into that controller.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>
/// Scene 3: the broken railway bridge. The player stands on the valley floor and looks around; Dorvane tells
/// the bridge's story, the information sign tells more, and then the arrow leads on.
/// </summary>
public static class BrokenBridgeScene
{
    public const string Path = SceneStrings.Scene3;
    public const int SceneNumber = 3;

    public static readonly SignContent Sign = new(
        "The Quill Line Bridge",
        BridgePictures.SignPhoto,
        "The Quill Line bridge in its working days",
        "These stone piers once carried a railway bridge of the <color=#DEB638>Quillow Valley Railroad</color>, " +
        "the \"Quill Line\". It was built in 1868, and its trains carried <color=#DEB638>zinc</color> and " +
        "<color=#DEB638>coal</color> along the valley.\n\n" +
        "On May 4, 1869, the first train, full of railroad officials and town leaders, jumped the track halfway " +
        "over! A second train made it safely across.\n\n" +
        "Later the railroad moved its line. The bridge was <color=#DEB638>abandoned</color> and most of it was " +
        "removed: only the piers are left.");

    public static readonly TaskHintTexts Hints = TaskHintTexts.About("the bridge");

    public static void Build(World world, PlayerRig rig)
    {
        var valley = BridgeValley.Build(world, null);
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(valley.PlayerSpot, valley.Guide1Spot, valley.Guide2Spot, valley.ArrowSpot, valley.ArrowHeading) { ArrowScale = 2.4f },
            SubsScene3.ButtonPath);

        var pic1 = kit.Picture("Pic1", BridgePictures.Pic1, "The railway bridge, 1868");
        var pic2 = kit.Picture("Pic2", BridgePictures.Pic2, "The second train made it across");
        var arrowEmoji = kit.Icon("Arrow Emoji", GuideArt.ArrowIcon);

        // This second list is built here rather than taken from the rig, and the same object goes
        // both to the task tracking and to the controller's checkList2.
        var checkList2 = kit.ChecklistByCallBack("CheckList2", (w, name, canvas) =>
            ChecklistPanel.Build(w, name, canvas, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero));
        var sign = kit.Sign(valley.Sign, Sign);
        kit.TaskChecklist(kit.Rig.Checklist, checkList2);

        var controller = kit.AddController<SubsScene3>(s =>
        {
            s.dorvaneSpeakerIcon = kit.Rig.Subtitles.SpeakerIcon;
            s.arrowEmoji = arrowEmoji;
            s.pic1 = pic1;
            s.pic2 = pic2;
            s.subtitleFollowerObject = kit.Rig.Subtitles.Follower;
            s.arrow = kit.Arrow;
            s.ui = kit.Rig.Hint;
            s.pauseButton = kit.Rig.PauseButton;
            s.staticPauseButton1 = kit.Rig.StaticPauseButton1;
            s.staticPauseButton2 = kit.Rig.StaticPauseButton2;
            s.checkList1 = kit.Rig.Checklist;
            s.checkList2 = checkList2;
            s.textBubble1 = kit.TextBubble1;
        });
        // Index 0 puts the controller's handler ahead of those already on the list, so it is told
        // first when the sign opens. The line must follow AddController, which supplies the
        // target.
        sign.onOpened.Insert(0, controller.SignWasSeen);
        HintPrompts.Add(kit);
        // The hint lambda reads the controller's fields each time it is called, so the hint
        // follows progress; passing values computed here would freeze it at the starting state.
        kit.Finish(controller, () => Hints.For(controller.audioPlayed > 0, controller.signSeen, controller.arrowActive), Hints.All,
            scriptShowsSubtitles: true);
    }
}
