using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Scene5;

/// <summary>
/// Scene 5: the zinc plant and its company town. The player stands at the end of Callorton's main street,
/// the plant's chimneys smoking up the slope; Dorvane tells of the plant and the town, one sign tells more of
/// each, and once both are read the guide calls the player on up the street.
/// </summary>
public static class ZincPlantScene
{
    public const string Path = SceneStrings.Scene5;
    public const int SceneNumber = 5;
    public const string TalkButtonPath = "dorvane canvas/dorvane button";

    public static readonly SignContent PlantSign = new(
        "The Callory Zinc Company",
        TownPictures.PlantPhoto,
        "The furnace hall: zinc slabs and sacks of zinc oxide",
        "<color=#DEB638>Edwin Callory</color> opened this plant in <color=#DEB638>1889</color>. Trains brought " +
        "<color=#DEB638>zinc ore</color> from mines in the hills, and the furnaces turned it into " +
        "<color=#DEB638>zinc metal</color> and <color=#DEB638>zinc oxide</color>, a fine white powder.\n\n" +
        "The zinc went into car tyres, paint and brass all over the land. For a whole century the plant was one " +
        "of the biggest of its kind, until it closed in <color=#DEB638>1989</color>.");

    public static readonly SignContent TownSign = new(
        "Callorton, a Company Town",
        TownPictures.BathhousePhoto,
        "Sunday at the Callorton bathhouse",
        "The company built a whole town for its workers and named it <color=#DEB638>Callorton</color>, after its " +
        "founder. It gave the town a hospital, schools, a library, a fire station, parks and stores.\n\n" +
        "Most homes had no bathtub, so Callorton built the first <color=#DEB638>public bathhouse</color> in the " +
        "area, where the workers could wash off the furnace dust.");

    public static readonly TaskHintTexts Hints = TaskHintTexts.AboutTwoSigns("the plant");

    public static void Build(World world, PlayerRig rig)
    {
        var place = ZincTown.Build(world, null);
        var kit = NarratedScene.Begin(world, rig, SceneNumber,
            new ScenePlace(place.PlayerSpot, place.Guide1Spot, place.Guide2Spot, place.ArrowSpot, place.ArrowHeading) { ArrowScale = 1.4f },
            TalkButtonPath);

        // The guide stands under a parent the call-back hides with it.
        var guideParent = world.CreateObject("Dorvane1 Parent");
        kit.Dorvane1.SetParent(guideParent);

        var pic1 = kit.Picture("Pic1", TownPictures.Pic1, "The Callory zinc plant, 1889");
        var pic2 = kit.Picture("Pic2", TownPictures.Pic2, "Callorton, the company town");
        var arrowEmoji = kit.Icon("Arrow Emoji", Pictures.ArrowIcon.Sprite);

        var (plantSign, townSign) = kit.TwoSigns(kit.Rig.Checklist, place.Sign, PlantSign, place.Props["Town Sign"], TownSign);

        // Information marks over both signs, shown once the story is told.
        var marks = world.CreateObject("Sign Marks");
        foreach (var s in new[] { plantSign, townSign })
        {
            var mark = world.CreateObject("Mark", marks);
            mark.Transform.Position = s.Transform.Position + new Vector3(0f, 2.6f, 0f);
            mark.AddComponent<SpriteRenderer>(r => { r.sprite = Pictures.InfoIcon.Sprite; r.billboard = Billboard.FaceCamera; });
            mark.Transform.LocalScale = new Vector3(0.6f / MathF.Max(0.01f, Pictures.InfoIcon.Sprite.Width / Pictures.InfoIcon.Sprite.PixelsPerUnit));
            mark.AddComponent<Bob>();
        }

        var controller = kit.AddController<SubsScene5>(s =>
        {
            s.dorvaneSpeakerIcon = kit.Rig.Subtitles.SpeakerIcon;
            s.arrowEmoji = arrowEmoji;
            s.pic1 = pic1;
            s.pic2 = pic2;
            s.dorvane1Parent = guideParent;
            s.arrow = kit.Arrow;
            s.icon = marks;
            s.pauseButton = kit.Rig.PauseButton;
            s.staticPause1 = kit.Rig.StaticPauseButton1;
            // One fixed pause button: hidden while the guide calls, back when the call is over.
            s.staticPause2 = kit.Rig.StaticPauseButton1;
            s.textBubble1 = kit.TextBubble1;
        });
        marks.SetActive(false);
        kit.Rig.StaticPauseButton2.SetActive(false);
        // A sign counts for the guide once it is read and closed: the call that follows is not drawn over the open card.
        plantSign.onClosed.Add(controller.SignWasSeen1);
        townSign.onClosed.Add(controller.SignWasSeen2);

        HintPrompts.Add(kit);
        kit.Finish(controller, kit.SignHints(Hints, () => controller.arrowActive), Hints.All,
            hideHintWhileTalking: true);
    }
}
