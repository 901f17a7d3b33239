using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// What the seven scene narration controllers share: the subtitle panel, the guide's face and speaker bounce,
/// the narration state, the line operation, the per-frame "Subs" rule and the pause menu's placement. Each
/// scene's controller adds its own objects, start-up, button rule, task reports and completion.
/// </summary>
public abstract partial class NarrationController : Component
{
    /// <summary>The subtitle panel's background; shown while the guide talks and subtitles are on.</summary>
    public SceneObject subsBG = null!;

    /// <summary>The guide is talking (script or call-back running).</summary>
    public bool dialogActive;

    /// <summary>How many times the main script has reached its end; above 0 the narration task is done.</summary>
    public int audioPlayed;

    public SpeakerBounce? speakerBounce;
    public DorvaneExpressionController? dorvaneExpressionController;

    public SceneObject pauseMenu = null!;

    /// <summary>The scene's narration wording, where the scripts take their subtitle texts from.</summary>
    public NarrationText? narration;

    /// <summary>How far in front of the eyes the pause menu is put, and how far above them.</summary>
    public const float PauseMenuDistance = 6f;
    public const float PauseMenuLift = 0.1f;

    public const string Neutral = "neutral";
    public const string EyesClosed = "eyesclosed";

    /// <summary>Starts the scene's narration. No guard: the click components call it once per scene.</summary>
    public abstract void StartTalking();

    /// <summary>Shows a full narration line: subtitle, a bounce when emphasised, and the guide's face.</summary>
    public virtual void TriggerSpeakerWithExpression(string text, bool emphasize, string expressionName) =>
        ApplyLine(text, emphasize, expressionName);

    /// <summary>
    /// How a scene's pause menu meets its pause buttons: whether the menu faces the player, which buttons it hides
    /// when it opens, and on closing, the follower button to bring back while the guide talks and the fixed one
    /// to hide then (or to show while the guide is silent, where the scene does that).
    /// </summary>
    protected readonly record struct PauseMenuRule(
        bool FacesPlayer, SceneObject?[] HideOnOpen, SceneObject? Follower = null, SceneObject? Fixed = null, bool FixedWhenSilent = false);

    protected abstract PauseMenuRule PauseRule { get; }

    /// <summary>Shows the pause menu in front of the player and hides the scene's pause buttons.</summary>
    public void OpenPauseMenu()
    {
        var rule = PauseRule;
        Show(pauseMenu);
        foreach (var o in rule.HideOnOpen) HideIfPresent(o);
        PlacePauseMenu(rule.FacesPlayer);
    }

    /// <summary>Hides the pause menu and gives the scene back the pause button that fits the moment.</summary>
    public void ClosePauseMenu()
    {
        var rule = PauseRule;
        Hide(pauseMenu);
        if (dialogActive)
        {
            ShowIfPresent(rule.Follower);
            HideIfPresent(rule.Fixed);
        }
        else if (rule.FixedWhenSilent) ShowIfPresent(rule.Fixed);
    }

    protected void ApplyLine(string text, bool emphasize, string expressionName)
    {
        SetSubtitle(text);
        if (emphasize && speakerBounce is not null) speakerBounce.TriggerBounce();
        dorvaneExpressionController?.SetExpression(expressionName);
    }

    // ------------------------------------------------------------------ per frame

    protected override void OnFrame()
    {
        if (ButtonRuleFirst)
        {
            ButtonRule();
            SubtitleRule();
        }
        else
        {
            SubtitleRule();
            ButtonRule();
        }
    }

    /// <summary>One scene applies its pause buttons before the subtitles; the order is visible within a frame.</summary>
    protected virtual bool ButtonRuleFirst => false;

    /// <summary>
    /// The "Subs" setting, read afresh each frame: off disables the text and hides the background; on enables
    /// the text and shows the background exactly while the guide talks; other values leave the panel alone.
    /// </summary>
    protected virtual void SubtitleRule() => ApplySubsSetting(anyNonZeroIsOn: false);

    protected void ApplySubsSetting(bool anyNonZeroIsOn)
    {
        var show = TourSettings.NarrationSubtitles(TourSettings.ReadSubs(World.Settings), anyNonZeroIsOn);
        if (show is null) return;
        if (show.Value)
        {
            SetSubtitleTextEnabled(true);
            subsBG.SetActive(dialogActive);
        }
        else
        {
            SetSubtitleTextEnabled(false);
            subsBG.SetActive(false);
        }
    }

    /// <summary>Keeps the scene's follower and fixed pause buttons in step with the narration.</summary>
    protected abstract void ButtonRule();

    /// <summary>Shows or hides an object; setting the state it already has changes nothing.</summary>
    protected static void SetShown(SceneObject o, bool shown) => o.SetActive(shown);

    protected static void Show(SceneObject o) => o.SetActive(true);
    protected static void Hide(SceneObject o) => o.SetActive(false);
    protected static void ShowIfPresent(SceneObject? o) => o?.SetActive(true);
    protected static void HideIfPresent(SceneObject? o) => o?.SetActive(false);

    /// <summary>The pause menu counts as open while it is shown.</summary>
    protected bool PauseMenuShown => pauseMenu.ActiveSelf;

    // ------------------------------------------------------------------ pause menu

    /// <summary>
    /// Puts the pause menu 6 units in front of the main camera along its horizontal heading and 0.1 above the
    /// eyes. Facing away: upright with its forward pointing away from the player. Facing toward: its forward
    /// points at the eyes, pitch included. Without a main camera the menu stays where it is.
    /// </summary>
    protected void PlacePauseMenu(bool facingToward)
    {
        var camera = Camera.Main(World);
        if (camera is null) return;
        var (position, rotation) = PauseMenuPose(camera.Transform.Position, camera.Transform.Forward, facingToward);
        pauseMenu.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>The pause menu's pose for a camera; see <see cref="PlacePauseMenu"/>.</summary>
    public static (Vector3 Position, Quaternion Rotation) PauseMenuPose(Vector3 cameraPosition, Vector3 cameraForward, bool facingToward)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        var length = flat.Length();
        flat = length <= 1e-5f ? Vector3.Zero : flat / length;
        var position = cameraPosition + PauseMenuDistance * flat + new Vector3(0f, PauseMenuLift, 0f);

        var toCamera = cameraPosition - position;
        Quaternion rotation;
        if (facingToward)
        {
            rotation = MathX.LookRotation(Vector3.Normalize(toCamera), Vector3.UnitY);
        }
        else
        {
            var lookingAtCamera = MathX.LookRotation(toCamera, Vector3.UnitY);
            rotation = MathX.Euler(0f, MathX.ToEuler(lookingAtCamera).Y + 180f, 0f);
        }
        return (position, rotation);
    }
}
