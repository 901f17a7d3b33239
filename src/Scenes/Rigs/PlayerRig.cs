using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The player's side of a scene, one kind per variant: who looks (the desktop camera, or the headset's rig
/// with its head camera and controllers), where the subtitles, speaker icon, pictures, checklist and pause
/// menu go, how a sign's panel appears, how a click reaches the guide, and which controller answers the pause
/// keys and buttons. The catalogue picks the kind once per variant; a scene builder asks the rig and never
/// tests the variant itself. One rig serves one build of one scene.
/// </summary>
public abstract class PlayerRig
{
    /// <summary>A new rig of the variant's kind, for one scene build.</summary>
    public static PlayerRig For(TourVariant variant) => variant switch
    {
        TourVariant.Headset => new HeadsetRig(),
        _ => new DesktopRig(),
    };

    public abstract TourVariant Variant { get; }

    /// <summary>How far above the ground a scene's player spot is: where a standing person's eyes are.</summary>
    public const float SpotEyeHeight = 1.7f;

    /// <summary>The object that stands for the player: the guide's and the controls' camera object.</summary>
    public SceneObject Player { get; protected set; } = null!;

    /// <summary>The camera that draws the player's view.</summary>
    public Platform.Camera View { get; protected set; } = null!;

    /// <summary>The subtitle panel with its speaker icon and picture slots.</summary>
    public SubtitleBand Subtitles { get; protected set; } = null!;

    /// <summary>The checklist that travels with the player (the scene may put more by its guide).</summary>
    public SceneObject Checklist { get; protected set; } = null!;

    public SceneObject PauseMenu { get; protected set; } = null!;
    public SceneObject PauseButton { get; protected set; } = null!;
    public SceneObject StaticPauseButton1 { get; protected set; } = null!;
    public SceneObject StaticPauseButton2 { get; protected set; } = null!;

    /// <summary>The task hint shown while the guide is silent.</summary>
    public SceneObject Hint { get; protected set; } = null!;
    public RichTextLabel HintText { get; protected set; } = null!;

    /// <summary>
    /// Puts the player's eyes at <paramref name="spot"/> (a standing person's, <see cref="SpotEyeHeight"/> above
    /// the ground), looking along <paramref name="heading"/>, and builds
    /// its interface. Called once, before anything else is asked of the rig.
    /// </summary>
    public abstract void Place(World world, Vector3 spot, float heading, Sprite? speakerSprite);

    /// <summary>
    /// Only the player, at <paramref name="spot"/> as in <see cref="Place"/>, without a narrated scene's interface:
    /// for menus, which bring their own panels. Sets <see cref="Player"/> and <see cref="View"/>.
    /// </summary>
    public abstract void PlaceViewer(World world, Vector3 spot, float heading);

    /// <summary>
    /// The component that starts the narration when the player clicks the guide at <paramref name="guide"/>:
    /// the figure's collider and its talk button both reach it. <paramref name="clicked"/> runs on each click
    /// (the checklist counts it).
    /// </summary>
    public abstract RigGuide AddGuide(SceneObject guide, Button talkButton, int sceneNumber, SceneObject dialog, AudioSource clip, Action clicked);

    /// <summary>
    /// The host of a sign's readable panel: <paramref name="shown"/> is what opens and closes, the returned
    /// object the card of <paramref name="cardSize"/> reference pixels that the scene fills.
    /// </summary>
    public abstract SceneObject SignCard(World world, SceneObject sign, Vector2 cardSize, out SceneObject shown);

    /// <summary>
    /// Lets a click on the arrow start its scene changer's fade. The desktop's changer hears the mouse on its
    /// collider itself; a controller's ray reaches the arrow only through <paramref name="click"/>.
    /// </summary>
    public virtual void WireArrow(SceneChanger changer, ColliderClick click) { }

    /// <summary>The object whose components answer the pause keys and buttons; made before the scene's signs.</summary>
    public abstract SceneControls CreateControls(World world);

    /// <summary>The menu a "back to the menu" of this variant leads to, and what its pause menu calls that way.</summary>
    public abstract string MenuScene { get; }
    public abstract string BackToMenuLabel { get; }

    /// <summary>What a card's close button says: with its key where there is a keyboard.</summary>
    public virtual string CloseLabel => "Close (E)";

    /// <summary>
    /// A card of <paramref name="cardSize"/> reference pixels that opens over the view, not tied to a thing in the
    /// scene (a list of choices): <paramref name="shown"/> is what opens and closes, the returned object the card.
    /// </summary>
    public abstract SceneObject PanelCard(World world, string name, Vector2 cardSize, out SceneObject shown);

    /// <summary>
    /// A button that stays within reach wherever the player looks: on the desktop in the screen's top-left corner
    /// (where a story's checklist would be), on the headset low on the left of the view.
    /// </summary>
    /// <remarks><paramref name="key"/> is named on the desktop's button, where the keyboard is at hand.</remarks>
    public abstract Button CornerButton(World world, string name, string label, Key key);

    /// <summary>
    /// Holds the view still while the player reads something, where the variant turns the view itself (a scene
    /// with a guide has it hold the view instead).
    /// </summary>
    public virtual void HoldLook(bool hold) { }

    /// <summary>
    /// For a scene without a story: the checklist and what belongs to a narration (its replay buttons) go, and
    /// the help says <paramref name="helpText"/> instead. Called after <see cref="Place"/>.
    /// </summary>
    public abstract void WithoutStory(string helpText);
}

/// <summary>The guide's talk trigger and what it does while a sign is open.</summary>
public sealed record RigGuide(GuideTalkTrigger Trigger, Action SignOpen, Action SignClose);

/// <summary>The rig's pause, help and checklist controller, wired once the scene's objects exist.</summary>
public abstract class SceneControls
{
    /// <summary>The object that carries the controller; the scene may put its own per-frame helpers beside it.</summary>
    public abstract SceneObject Owner { get; }

    public abstract void SignOpen();
    public abstract void SignClose();

    /// <summary>Connects the controller to the scene's sounds, guide, arrow and narration.</summary>
    public abstract void Wire(SceneControlTargets targets);
}

/// <summary>What a scene hands its controls: the sources paused with the game and the objects hidden meanwhile.</summary>
public sealed class SceneControlTargets
{
    public required NarrationController Narration { get; init; }
    public required AudioSource Narrated { get; init; }
    public required AudioSource CallBack { get; init; }
    public required AudioSource Ambience { get; init; }
    /// <summary>The guide and the arrow, made unclickable while paused; a scene may have neither.</summary>
    public required SceneObject? Guide { get; init; }
    public required SceneObject? Arrow { get; init; }

    /// <summary>False in a scene without tasks: no checklist is shown or toggled.</summary>
    public bool CountsTasks { get; init; } = true;
}
