using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene4;

/// <summary>
/// Scene 4: the old transport corridor. From a bluff the player looks over the railroads, the canal and the
/// river; Dorvane tells how goods travelled here, the sign tells more, and the arrow leads down the path.
/// A skip button calls the player on at once.
/// </summary>
public static class TransportCorridorScene
{
    public const string Path = SceneStrings.Scene4;
    public const int SceneNumber = 4;

    public static readonly SignContent Sign = new(
        "The Quillow Valley Corridor",
        CorridorPictures.SignPhoto,
        "A coal boat waits in the canal lock",
        "For more than 150 years this valley has been a <color=#DEB638>transport corridor</color>. Before the " +
        "railroads, coal came down from the mountains on long, flat <color=#DEB638>canal boats</color>, pulled by " +
        "<color=#DEB638>mules</color> walking the towpath. Locks like this one lifted the boats from one level of " +
        "the canal to the next.\n\n" +
        "Then came the railroads. The <color=#DEB638>Quillow Valley Railroad</color> and its rivals each laid " +
        "their own tracks side by side, carrying coal and zinc ore to the <color=#DEB638>Callory Zinc Company</color> " +
        "and on to the cities beyond.");

    public static readonly TaskHintTexts Hints = TaskHintTexts.About("the valley");

    public const string SkipLabel = "Skip ahead";

    public static void Build(World world, PlayerRig rig)
    {
        var place = TransportCorridor.Build(world, null);
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(place.PlayerSpot, place.Guide1Spot, place.Guide2Spot, place.ArrowSpot, place.ArrowHeading)
            { ArrowScale = 1.3f, Ground = place.GroundAt },
            SubsScene4.ButtonPath);

        var pic1 = kit.Picture("Pic1", CorridorPictures.Pic1, "Each railroad on its own tracks");
        var pic2 = kit.Picture("Pic2", CorridorPictures.Pic2, "A coal boat on the canal");
        var arrowEmoji = kit.Icon("Arrow Emoji", Pictures.ArrowIcon.Sprite);

        var sign = kit.Sign(place.Sign, Sign);
        kit.TaskChecklist(kit.Rig.Checklist);

        // The pause panel's dimmer: the call-back leaves it hidden.
        var dimmer = UiKit.Stretched(world, "BG Panel Pause", kit.Rig.PauseMenu);
        dimmer.SetActive(false);

        var controller = kit.AddController<SubsScene4>(s =>
        {
            s.dorvaneSpeakerIcon = kit.Rig.Subtitles.SpeakerIcon;
            s.arrowEmoji = arrowEmoji;
            s.pic1 = pic1;
            s.pic2 = pic2;
            s.ui = kit.Rig.Hint;
            s.pauseButton = kit.Rig.PauseButton;
            s.staticPauseButton1 = kit.Rig.StaticPauseButton1;
            s.staticPauseButton2 = kit.Rig.StaticPauseButton2;
            s.checkList1 = kit.Rig.Checklist;
            s.textBubble1 = kit.TextBubble1;
            s.BGPanelPause = dimmer;
        });
        sign.onOpened.Insert(0, controller.SignWasSeen);
        kit.ShowArrowWhen(() => controller.arrowActive);

        // Skip: the guide calls the player on at once; hidden once it has.
        // Under the checklist's place, clear of the speaker icon beside the subtitles.
        var skip = UiKit.ImageButton(world, "Skip", kit.PromptHost("Skip Canvas"), SkipLabel, new Vector2(0f, 0f), new Vector2(28f, 290f),
            new Vector2(260f, 64f), pivot: new Vector2(0f, 0f), textSize: 28f);
        // The guide goes to where it calls from, as it does when the call-back comes in its own time: its call
        // bubble is there, and the arrow is not behind it.
        skip.Button.AddClick(() => { kit.Dorvane1.SetActive(false); kit.Dorvane2.SetActive(true); });
        skip.Button.AddClick(controller.Skip);
        kit.Controls.Owner.AddComponent<HideWhen>(w => { w.condition = () => controller.callbackStarted; w.target = skip.Object; });

        HintPrompts.Add(kit);
        kit.Finish(controller, () => Hints.For(controller.audioPlayed > 0, controller.signSeen, controller.arrowActive), Hints.All);
    }
}
