using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>
/// What a place visited without a story has: the player of the variant with its screen or world interface
/// (pause menu, options, help), the interface sounds, the ambience, the fade, the signs to read and rocks to
/// pick up. Nothing is counted and the guide never talks: there is no checklist, no narration, no arrow.
/// A builder starts with <see cref="Begin"/>, adds its signs, rocks and panels, and ends with <see cref="Finish"/>.
/// </summary>
public sealed class VisitScene
{
    public required World World { get; init; }
    public required PlayerRig Rig { get; init; }
    public required Vector3 PlayerSpot { get; init; }
    public required SceneControls Controls { get; init; }
    public required AudioSource Ambience { get; init; }
    public required OpacityGroup Cover { get; init; }

    /// <summary>The scene's controller: it places the pause menu and keeps the subtitles hidden.</summary>
    public required QuietNarration Narration { get; init; }

    /// <summary>The narration's source, never given a clip; the controls pause it with the rest.</summary>
    public required AudioSource Silent { get; init; }

    public IReadOnlyList<InfoSign> Signs => _signs;
    public IReadOnlyList<SceneObject> Rocks => _rocks;

    private readonly List<InfoSign> _signs = new();
    private readonly List<SceneObject> _rocks = new();
    private SceneObject? _guide;

    public static VisitScene Begin(World world, PlayerRig rig, Vector3 playerSpot, string helpText, string ambience = "ambience_nature_loop")
    {
        TourSettings.WriteDefaultsIfMissing(world.Settings);
        rig.Place(world, playerSpot, 0f, GuideArt.SpeakerIcon);
        rig.WithoutStory(helpText);

        var nature = SceneSounds.InterfaceAndAmbience(world, 0.35f, ambience);
        // The key handler comes before the signs and cards, so the Esc that closes one is not also a pause.
        var controls = rig.CreateControls(world);

        var (coverCanvas, cover) = UiKit.FadeCover(world, startAlpha: 1f);
        coverCanvas.AddComponent<Fade>();

        var dialog = world.CreateObject("Dialog");
        var silent = world.CreateObject("Narration", dialog).AddComponent<AudioSource>(s => s.playOnStart = false);
        var narration = dialog.AddComponent<QuietNarration>(c =>
        {
            c.subs = rig.Subtitles.Subtitle;
            c.subsBG = rig.Subtitles.Background;
            c.speakerBounce = rig.Subtitles.Bounce;
            c.speakerIcon = rig.Subtitles.SpeakerIcon;
            c.pauseMenu = rig.PauseMenu;
            c.pauseButton = rig.PauseButton;
            c.staticPause = rig.StaticPauseButton1;
            c.staticPause2 = rig.StaticPauseButton2;
        });

        return new VisitScene
        {
            World = world, Rig = rig, PlayerSpot = playerSpot, Controls = controls, Ambience = nature, Cover = cover,
            Narration = narration, Silent = silent,
        };
    }

    /// <summary>
    /// The guide standing at <paramref name="spot"/> with a speech bubble; it does not talk, but a click on it
    /// turns its bubble through <paramref name="bubbleTexts"/> (the first is shown to start with).
    /// </summary>
    public GuideFigure Guide(Vector3 spot, params string[] bubbleTexts)
    {
        var figure = NarratedScene.GuideWithBubble(World, PlayerSpot, "Dorvane", spot, bubbleTexts[0], out var bubble);
        var shown = 0;
        figure.Root.AddComponent<ColliderClick>(c => c.hoverScale = 1.05f).AddClick(() =>
        {
            shown = (shown + 1) % bubbleTexts.Length;
            bubble.text = bubbleTexts[shown];
        });
        _guide = figure.Root;
        return figure;
    }

    /// <summary>A sign to read, with the panel the story's scenes show for it; nothing is counted.</summary>
    public InfoSign Sign(SceneObject board, SignContent content)
    {
        var sign = SignPanel.Make(World, Rig, Controls, board, content, () => Reading(true), () => Reading(false), out _);
        _signs.Add(sign);
        return sign;
    }

    /// <summary>Rocks to pick up, turn and put back (desktop click, headset grab); none is reported.</summary>
    public void PickUpRocks(IReadOnlyList<SceneObject> rocks)
    {
        RockTask.Explore(World, Rig, NarratedScene.PromptCanvas(World, Rig, "Rock Prompts"), rocks);
        _rocks.AddRange(rocks);
    }

    /// <summary>
    /// A card of choices opened from <see cref="PlayerRig.CornerButton"/> (and <paramref name="key"/>), closed with
    /// its close button, E or Esc; while it is open the view and the pause wait, as for a sign. Returns the card to
    /// fill; <paramref name="opener"/> is the sign-like holder (it has no collider, so it is no sign to read).
    /// </summary>
    public SceneObject ChoiceCard(string name, string openLabel, Key key, Vector2 size, out InfoSign opener, out Button open)
    {
        open = Rig.CornerButton(World, name + " Button", openLabel, key);
        var card = Rig.PanelCard(World, name + " Panel", size, out var shown);
        shown.SetActive(false);
        var holder = World.CreateObject(name);
        var sign = holder.AddComponent<InfoSign>(s => s.panel = shown);
        sign.onOpened.Add(() => Reading(true));
        sign.onOpened.Add(Controls.SignOpen);
        sign.onClosed.Add(() => Reading(false));
        sign.onClosed.Add(Controls.SignClose);
        // The button steps aside while its card is open: on the headset it floats nearer than the card.
        var button = open.Owner;
        sign.onOpened.Add(() => button.SetActive(false));
        sign.onClosed.Add(() => button.SetActive(true));
        open.AddClick(sign.Open);
        // Made after the controls, so the key that opens it is read after the pause has had its look.
        holder.AddComponent<KeyAction>(k =>
        {
            k.keys.Add(key);
            k.action = () => { if (sign.IsOpen) sign.Close(); else sign.Open(); };
        });
        opener = sign;
        return card;
    }

    /// <summary>
    /// While a card is open the view holds still and the task hint steps aside: on the headset it is drawn over
    /// every panel, and would hide the card's lowest button.
    /// </summary>
    private void Reading(bool open)
    {
        Rig.HoldLook(open);
        _reading = open;
        Rig.Hint.SetActive(!open);
    }

    private bool _reading;

    /// <summary>Whether one of the place's rocks is in the player's hand.</summary>
    public bool RockHeld
    {
        get
        {
            for (var i = 0; i < _rocks.Count; i++)
                if (_rocks[i].GetComponent<RockInteract>() is { holding: true } || _rocks[i].GetComponent<GrabInteractable>() is { IsSelected: true }) return true;
            return false;
        }
    }

    /// <summary>The controls wired to the scene's sounds and guide, with nothing to count.</summary>
    public void Finish()
    {
        // A rock in hand is being looked at, its name over it: on the headset the hint is drawn over every panel.
        Controls.Owner.AddComponent<TaskHints>(h => { h.talking = () => _reading || RockHeld; h.hintPanel = Rig.Hint; });
        // The holder of the subtitle band and the task hint; the band itself stays hidden.
        Rig.Subtitles.Follower.SetActive(true);
        Controls.Wire(new SceneControlTargets
        {
            Narration = Narration, Narrated = Silent, CallBack = Silent, Ambience = Ambience, Guide = _guide, Arrow = null, CountsTasks = false,
        });
        World.SetState(this);
    }

    /// <summary>The visit of the world's current scene, for tests and tools that look inside it.</summary>
    public static VisitScene? Of(World world) => world.GetState<VisitScene>() is { } v && !v.Narration.Owner.IsDestroyed ? v : null;
}

/// <summary>
/// The narration controller of a scene without a story: it never talks, keeps the subtitle band and speaker icon
/// hidden, places the pause menu as every scene does, and keeps one fixed pause button in reach.
/// </summary>
public sealed class QuietNarration : NarrationController
{
    public SceneObject? speakerIcon;
    public SceneObject? pauseButton;
    public SceneObject? staticPause;
    public SceneObject? staticPause2;

    protected override void OnStart()
    {
        speakerIcon?.SetActive(false);
        subsBG.SetActive(false);
        ClearSubtitle();
    }

    /// <summary>There is nothing to tell here.</summary>
    public override void StartTalking() { }

    protected override PauseMenuRule PauseRule => new(FacesPlayer: false, [staticPause]);

    protected override void ButtonRule()
    {
        HideIfPresent(pauseButton);
        HideIfPresent(staticPause2);
        if (staticPause is not null) SetShown(staticPause, !PauseMenuShown);
    }
}
