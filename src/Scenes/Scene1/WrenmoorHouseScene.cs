using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene1;

/// <summary>
/// Scene 1: the guide's home, Wrenmoor House. On the desktop a short tutorial teaches looking, exploring,
/// getting help and moving on; at its end Dorvane appears by the trail and calls. Dorvane tells the house's
/// story from there, waits by the information sign while the player reads it, and then calls the player to
/// the trail, where the arrow leads on.
/// </summary>
public static class WrenmoorHouseScene
{
    public const string Path = SceneStrings.DesktopScene1;
    public const int SceneNumber = 1;

    public static readonly SignContent Sign = new(
        "Wrenmoor House",
        HomePictures.SignPhoto,
        "How the green building keeps warm",
        "Wrenmoor House is a <color=#DEB638>green building</color>. <color=#DEB638>Solar panels</color> on its living " +
        "roof turn sunlight into electricity, and thick <color=#DEB638>insulation</color> in its walls keeps the warmth in.\n\n" +
        "Its heat comes from the earth itself: pipes deep in the ground carry the earth's warmth to a " +
        "<color=#DEB638>geothermal heat pump</color> beside the house.\n\n" +
        "The house opened in 2009. Today it is the home of the <color=#DEB638>Wrenmoor Nature Centre</color>, which runs " +
        "nature programmes and school field trips.");

    public static readonly TaskHintTexts Hints = TaskHintTexts.About("the house");
    public const string TutorialFirst = "Start with the <color=#DEB638><b>tutorial</b></color> on the left.";
    public const string FindGuide = "<color=#DEB638><b>Find Dorvane</b></color> by the trail and click it.";
    public static IReadOnlyList<string> HintTexts => [.. Hints.All, TutorialFirst, FindGuide];

    public static void Build(World world, PlayerRig rig)
    {
        var place = WrenmoorHouse.Build(world, null);
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(place.PlayerSpot, place.Guide1Spot, place.Guide2Spot, place.ArrowSpot, place.ArrowHeading) { ArrowScale = 1.2f, Ground = place.GroundAt },
            SubsScene1.ButtonPath);

        var pic1 = kit.Picture("Pic1", HomePictures.Pic1, "Wrenmoor House");
        var emoji = kit.Icon("Dorvane Emoji", Pictures.Emoji.Sprite);
        var atSign = kit.ExtraGuide("Dorvane3", place.Spots["guide at sign"], "Read the sign\nabout <color=#B36C25><b>my home</b></color>!");

        var sign = kit.Sign(place.Sign, Sign);
        kit.TaskChecklist(kit.Rig.Checklist);

        var controller = kit.AddController<SubsScene1>(s =>
        {
            s.dorvaneSpeakerIcon = kit.Rig.Subtitles.SpeakerIcon;
            s.pic1 = pic1;
            s.dorvane3 = atSign.Root;
            s.dorvane1text = kit.TextBubble1;
            s.dorvaneEmoji = emoji;
            s.sign = place.Sign;
            s.checklist = kit.Rig.Checklist;
            s.pauseButton = kit.Rig.PauseButton;
        });
        kit.ShowArrowWhen(() => controller.signSeen > 0);

        var helper = HintPrompts.Add(kit);
        // The sign stands only once the story is told: until then there is no sign to point the player to.
        helper.infoSignAmount = 0;
        kit.Controls.Owner.AddComponent<OnceWhen>(w => { w.condition = () => place.Sign.ActiveSelf; w.action = () => helper.infoSignAmount = 1; });
        // The two variants teach their own controls; the desktop's tutorial brings the guide in at its end.
        Func<bool> guideCame = () => true;
        var bubbleHints = true;
        var beforeGuide = TutorialFirst;
        Func<bool>? hintWaits = null;
        if (kit.Rig is DesktopRig { Variant: TourVariant.Desktop } desktop)
        {
            DesktopTutorial.Add(kit, desktop, controller);

            // The first report completes the scene; the guide waits by the sign until then.
            sign.onOpened.Insert(0, controller.SignWasSeen);
            guideCame = () => kit.Dorvane1.ActiveSelf;
        }
        else
        {
            // The headset tutorial writes the guide's bubble itself, stage by stage, and reports the sign at its end.
            HeadsetTutorial.Add(kit, controller, sign, out hintWaits);
            bubbleHints = false;
            guideCame = () => controller.dialogActive || controller.audioPlayed > 0;
            beforeGuide = FindGuide;
        }

        // A player busy with the lessons is not idle: the hints wait until the tutorial has brought the guide in.
        helper.Enabled = false;
        kit.Controls.Owner.AddComponent<OnceWhen>(w => { w.condition = guideCame; w.action = () => helper.Enabled = true; });

        kit.Finish(controller, () =>
        {
            if (controller.signSeen > 0) return (TaskHintTexts.Arrow, "Come with me!\n<color=#00AF4B><b>Click the arrow</b></color>");
            if (controller.audioPlayed > 0) return (Hints.ReadSign, TaskHintTexts.ReadTheSign);
            return guideCame() ? (FindGuide, TaskHintTexts.Hello) : (beforeGuide, TaskHintTexts.Hello);
        }, HintTexts, bubbleHints, hideHintWhileTalking: true, hintWaits: hintWaits);
    }
}
