/*
 * Binds each picture the scenes draw to the name of its baked file and the function that paints
 * it. Creating the fields makes no pixels: the first read of a Sprite loads the file or runs the
 * painter, and later reads share that result, or throw again if the painter threw. Some sign faces
 * read another picture's Sprite while painting, so one picture can pull in a second. Prepare
 * forces a batch at once and returns when the whole batch is made. Picture.UseBakedFiles counts
 * only at a picture's first read, so it has to be set before that.
 */
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// Every picture the scenes use, each made once per process (see <see cref="Picture"/>). A new picture gets a
/// line here and a run of tools/pictures, which bakes the files; a test fails while a baked file is missing
/// or no longer matches its painting.
/// </summary>
public static class Pictures
{
    /// <summary>
    /// The first argument is the baked file's name without its extension. If it changes, the old
    /// file is no longer found and the picture is painted at run time until one is baked under the
    /// new name. The lambda binds the expression, because Picture takes a painter without
    /// arguments.
    /// </summary>
    public static readonly Picture FaceNeutral = new("dorvane-neutral", () => GuideArt.DrawFace(ExpressionType.Neutral));
    public static readonly Picture FaceEyesClosed = new("dorvane-eyesclosed", () => GuideArt.DrawFace(ExpressionType.EyesClosed));
    public static readonly Picture FaceNerd = new("dorvane-nerd", () => GuideArt.DrawFace(ExpressionType.Nerd));
    public static readonly Picture FaceCrying = new("dorvane-crying", () => GuideArt.DrawFace(ExpressionType.Crying));
    public static readonly Picture FaceUmbrella = new("dorvane-umbrella", () => GuideArt.DrawFace(ExpressionType.Umbrella));
    public static readonly Picture Emoji = new("dorvane-emoji", GuideArt.DrawEmoji);
    public static readonly Picture Shadow = new("dorvane-shadow", GuideArt.DrawShadow);
    public static readonly Picture SpeakerIcon = new("speaker-icon", GuideArt.DrawSpeakerIcon);
    public static readonly Picture ArrowIcon = new("arrow-icon", GuideArt.DrawArrowIcon);
    public static readonly Picture InfoIcon = new("info-icon", GuideArt.DrawInfoIcon);
    public static readonly Picture CoalIcon = new("coal-icon", GuideArt.DrawCoalIcon);
    public static readonly Picture Pic1 = new("pic1", BridgePictures.DrawPic1);
    public static readonly Picture Pic2 = new("pic2", BridgePictures.DrawPic2);
    public static readonly Picture SignPhoto = new("bridge-photo", BridgePictures.DrawSignPhoto);
    public static readonly Picture SignFace = new("sign-face", () => SignArt.DrawFace(BridgePictures.SignPhoto));
    /// <summary>
    /// The three clouds share one painter and differ only by the number passed to it, so number and
    /// file name must stay paired: cloud-1 has to hold what DrawCloud(1) paints.
    /// </summary>
    public static readonly Picture Cloud0 = new("cloud-0", () => BridgeValley.DrawCloud(0));
    public static readonly Picture Cloud1 = new("cloud-1", () => BridgeValley.DrawCloud(1));
    public static readonly Picture Cloud2 = new("cloud-2", () => BridgeValley.DrawCloud(2));
    public static readonly Picture TalkBubble = new("talk-bubble", Kit.TalkButtonArt.TalkBubble);
    public static readonly Picture HomeHouse = new("home-house", HomePictures.DrawHouse);
    public static readonly Picture HomeGreenBuilding = new("home-green-building", HomePictures.DrawGreenBuilding);
    /// <summary>
    /// The building's Sprite is read inside the lambda, so only when this face is painted; a face
    /// loaded from its baked file leaves the building unmade. If Prepare is given both, one thread
    /// makes the building while the other waits on its Lazy, and it is still made once. Such links
    /// must not form a loop: a painter that comes back to its own Sprite makes Lazy throw, or
    /// leaves two threads waiting for each other.
    /// </summary>
    public static readonly Picture HomeSignFace = new("home-sign-face", () => SignArt.DrawFace(HomeGreenBuilding.Sprite));
    public static readonly Picture TrailZincPlant = new("trail-zinc-plant", TrailheadPictures.DrawZincPlant);
    public static readonly Picture TrailSignFace = new("trail-sign-face", () => SignArt.DrawFace(TrailZincPlant.Sprite));
    public static readonly Picture CorridorTracks = new("corridor-tracks", CorridorPictures.DrawTracks);
    public static readonly Picture CorridorCanalBoat = new("corridor-canal-boat", CorridorPictures.DrawCanalBoat);
    public static readonly Picture CorridorLock = new("corridor-lock", CorridorPictures.DrawLock);
    public static readonly Picture CorridorSignFace = new("corridor-sign-face", () => SignArt.DrawFace(CorridorLock.Sprite));
    public static readonly Picture TownPlant = new("town-plant", TownPictures.DrawPlant);
    public static readonly Picture TownStreet = new("town-street", TownPictures.DrawStreet);
    public static readonly Picture TownFurnaces = new("town-furnaces", TownPictures.DrawFurnaces);
    public static readonly Picture TownBathhouse = new("town-bathhouse", TownPictures.DrawBathhouse);
    /// <summary>
    /// Shows TownFurnaces, not TownPlant as the name might suggest. A change to how the furnaces
    /// are painted therefore makes this face's baked file stale as well as their own.
    /// </summary>
    public static readonly Picture TownPlantSignFace = new("town-plant-sign-face", () => SignArt.DrawFace(TownFurnaces.Sprite));
    public static readonly Picture TownSignFace = new("town-sign-face", () => SignArt.DrawFace(TownBathhouse.Sprite));
    public static readonly Picture RecoveryScientists = new("recovery-scientists", RecoveryPictures.DrawScientists);
    public static readonly Picture RecoverySoil = new("recovery-soil", RecoveryPictures.DrawSoil);
    public static readonly Picture RecoveryPlanting = new("recovery-planting", RecoveryPictures.DrawPlanting);
    public static readonly Picture RecoverySeedPlane = new("recovery-seed-plane", RecoveryPictures.DrawSeedPlane);
    public static readonly Picture RecoveryWarbler = new("recovery-warbler", RecoveryPictures.DrawWarbler);
    public static readonly Picture RecoveryMoonscape = new("recovery-moonscape", RecoveryPictures.DrawMoonscape);
    public static readonly Picture RecoveryMoonscapeSignFace = new("recovery-moonscape-sign-face", () => SignArt.DrawFace(RecoveryMoonscape.Sprite));
    public static readonly Picture RecoveryWarblerSignFace = new("recovery-warbler-sign-face", () => SignArt.DrawFace(RecoveryWarbler.Sprite));
    public static readonly Picture AcidRainClouds = new("cards-acid-rain", Cards.CardPictures.DrawAcidRainClouds);
    public static readonly Picture BareForest = new("cards-bare-forest", Cards.CardPictures.DrawBareForest);
    public static readonly Picture ZincPieces = new("cards-zinc-pieces", Cards.CardPictures.DrawZincPieces);

    /// <summary>
    /// Has to stay below the fields: static initialisers run in textual order, so a picture
    /// declared after this list would enter it as null. A new field is not picked up by itself and
    /// must be added here too. Reading the list makes no sprite.
    /// </summary>
    public static IReadOnlyList<Picture> All { get; } =
    [
        FaceNeutral, FaceEyesClosed, FaceNerd, FaceCrying, FaceUmbrella, Emoji, Shadow, SpeakerIcon, ArrowIcon, InfoIcon,
        CoalIcon, Pic1, Pic2, SignPhoto, SignFace, Cloud0, Cloud1, Cloud2, TalkBubble,
        HomeHouse, HomeGreenBuilding, HomeSignFace, TrailZincPlant, TrailSignFace, CorridorTracks, CorridorCanalBoat, CorridorLock, CorridorSignFace,
        TownPlant, TownStreet, TownFurnaces, TownBathhouse, TownPlantSignFace, TownSignFace,
        RecoveryScientists, RecoverySoil, RecoveryPlanting, RecoverySeedPlane, RecoveryWarbler, RecoveryMoonscape,
        RecoveryMoonscapeSignFace, RecoveryWarblerSignFace,
        AcidRainClouds, BareForest, ZincPieces,
    ];

    /// <summary>Makes the given pictures side by side on the thread pool (they touch no world).</summary>
    public static void Prepare(IEnumerable<Picture> pictures) => Parallel.ForEach(pictures, p => _ = p.Sprite);
}
