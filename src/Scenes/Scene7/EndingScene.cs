using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene7;

/// <summary>
/// Scene 7, the end of the tour: the meadow at the foot of Kettleback Mountain, green again below and still
/// grey above. Dorvane tells of the mountain's slow recovery, two signs tell of the re-greening and of the
/// life that has come back, and the last arrow ends the tour: back to the menu, and the survey page.
/// </summary>
public static class EndingScene
{
    public const string Path = SceneStrings.Scene7;
    public const int SceneNumber = 7;
    public const string TalkButtonPath = "dorvane canvas/dorvane button";

    public static readonly SignContent RegreeningSign = new(
        "Re-greening Kettleback Mountain",
        RecoveryPictures.MoonscapePhoto,
        "Kettleback Mountain as a bare moonscape",
        "A century of smelting left <color=#DEB638>Kettleback Mountain</color> bare and grey. Acid rain and heavy " +
        "metals killed the plants, and with nothing to hold it the soil washed away.\n\n" +
        "To <color=#DEB638>revegetate</color> it, people planted tough grasses that can grow in poor soil, mixed " +
        "with lime to take away the acid. Where the slopes were too steep to climb, planes dropped the seeds.");

    public static readonly SignContent WildlifeSign = new(
        "Life Comes Back",
        RecoveryPictures.Pic5,
        "A duskcrest warbler over glimmerbells",
        "Today the foot of the mountain has forest, scrub, grassland, a pond and the river: many " +
        "<color=#DEB638>habitats</color> side by side.\n\n" +
        "Rare species have found them, like the <color=#DEB638>duskcrest warbler</color>, a small bird with a dark " +
        "crest, and the <color=#DEB638>glimmerbell</color>, a pale violet flower. Healing the land will take many " +
        "more years, but it has begun.");

    public static readonly TaskHintTexts Hints = TaskHintTexts.AboutTwoSigns("the mountain") with
    {
        ClickGuide = "<color=#DEB638><b>Click Dorvane</b></color> for the last story.",
        FollowArrow = "<color=#00AF4B><b>Click the green arrow</b></color> to end the tour.",
    };

    public static void Build(World world, PlayerRig rig)
    {
        var place = KettlebackMountain.Build(world, null);
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(place.PlayerSpot, place.Guide1Spot, place.Guide2Spot, place.ArrowSpot, place.ArrowHeading) { ArrowScale = 1.4f },
            TalkButtonPath, callBubbleText: "Thank you for coming!\n<color=#00AF4B><b>Click the arrow</b></color>");

        var pic1 = kit.Picture("Pic1", RecoveryPictures.Pic1, "Scientists study the land");
        var pic2 = kit.Picture("Pic2", RecoveryPictures.Pic2, "Too toxic even for fungi");
        var pic3 = kit.Picture("Pic3", RecoveryPictures.Pic3, "Planting tough grasses");
        var pic4 = kit.Picture("Pic4", RecoveryPictures.Pic4, "Seeds dropped from the air");
        var pic5 = kit.Picture("Pic5", RecoveryPictures.Pic5, "The duskcrest warbler");
        var arrowEmoji = kit.Icon("Arrow Emoji", Pictures.ArrowIcon.Sprite);

        var list = kit.Rig.Checklist;
        var (grassSign, lifeSign) = kit.TwoSigns(list, place.Sign, RegreeningSign, place.Props["Wildlife Sign"], WildlifeSign);

        // The objects a tester shows with the test hook: the guide waving goodbye by the arrow and its thanks.
        var tester = GuideArt.CreateFigure(world, null, place.Guide2Spot + new Vector3(2.4f, 0f, 0.5f), name: "Dorvane TEST").Root;
        tester.SetActive(false);
        var testArrow = ArrowArt.Create(world, null, place.ArrowSpot + new Vector3(2.4f, 0f, 0.5f), place.ArrowHeading, "Arrow TEST");
        var testArrowRenderer = testArrow.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        testArrowRenderer.Enabled = false;
        var testCanvas = UiKit.WorldCanvas(world, "Canvas TEST", tester, new Vector2(560f, 120f), 0.004f);
        testCanvas.Transform.LocalPosition = new Vector3(0f, NarratedScene.AboveHead + 0.4f, 0f);
        NarratedScene.FaceViewer(testCanvas);
        UiKit.TextIn(world, "Text", UiKit.Stretched(world, "Back", testCanvas), "Thank you for visiting!", 50f, TextAlignment.Centre, UiColours.DarkText);
        var testCanvasComponent = testCanvas.GetComponent<Canvas>()!;
        testCanvasComponent.Enabled = false;

        var controller = kit.AddController<SubsScene7>(s =>
        {
            s.dorvaneSpeakerIcon = kit.Rig.Subtitles.SpeakerIcon;
            s.arrowEmoji = arrowEmoji;
            s.pic1 = pic1;
            s.pic2 = pic2;
            s.pic3 = pic3;
            s.pic4 = pic4;
            s.pic5 = pic5;
            s.ui = kit.Rig.Hint;
            s.staticPause = kit.Rig.StaticPauseButton1;
            s.pauseButtonFollower = kit.Rig.PauseButton;
            s.checkList1 = list;
            s.textBubble1 = kit.TextBubble1;
            s.dorvaneTEST = tester;
            s.arrowTEST = testArrowRenderer;
            s.canvasTEST = testCanvasComponent;
        });
        kit.Rig.StaticPauseButton2.SetActive(false);
        // A sign counts for the guide once it is read and closed: the call that follows is not drawn over the open card.
        grassSign.onClosed.Add(controller.SignWasSeen1);
        lifeSign.onClosed.Add(controller.SignWasSeen2);
        foreach (var s in kit.Signs)
        {
            s.onOpened.Add(controller.SignOpen);
            s.onClosed.Add(controller.SignClose);
        }
        kit.ShowArrowWhen(() => controller.gameDone);

        // The closing call starts its clip at its second step.
        var placement = kit.Controls.Owner.AddComponent<ClipFromRoutineTime>(p => p.source = kit.Source2);
        kit.onFinish.Add(c => placement.lead = ClipFromRoutineTime.StartOf(c.narration, "DorvaneOverHere", 1));

        HintPrompts.Add(kit);
        kit.Finish(controller, kit.SignHints(Hints, () => controller.gameDone), Hints.All);
    }
}
