using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Scene 6, acid rain: the narration with its change of weather, the dying forest beside it, and the arrow
/// prompt at its end. No tasks and no call-back.
/// </summary>
public partial class SubsScene6 : NarrationController
{
    /// <summary>Where the guide's button is below <see cref="figure"/>.</summary>
    public const string ButtonPath = "dorvane canvas/dorvane button";

    /// <summary>The narration clip; the script starts it itself.</summary>
    public AudioSource source = null!;
    public SceneObject speakerIcon = null!;
    public SceneObject nameTag = null!;
    public SceneObject arrowEmoji = null!;

    public SceneObject arrow = null!;
    public SceneObject aliveTrees = null!;
    public SceneObject deadTrees = null!;
    public SceneObject aliveTerrain = null!;
    public SceneObject deadTerrain = null!;
    public SceneObject figure = null!;
    public SceneObject bubble = null!;
    public SceneObject movingButton = null!;
    public SceneObject staticButton = null!;
    public SceneObject staticButton2 = null!;
    public WeatherType rain = null!;
    public WeatherType cloudy = null!;

    protected override void OnStart() => Hide(subsBG);

    public override void StartTalking()
    {
        Hide(bubble);
        // The guide stays in sight while it talks; its button would go on asking for the click just given.
        ApplyButtonImage(figure, ButtonPath, false, false);
        Show(movingButton);
        Hide(staticButton);
        dialogActive = true;
        ClearSubtitle();
        StartRoutine(TheSequence(), nameof(TheSequence));
        StartRoutine(TreeSequence(), nameof(TreeSequence));
    }

    protected override bool ButtonRuleFirst => true;

    /// <summary>Here every value other than 0 counts as subtitles on.</summary>
    protected override void SubtitleRule() => ApplySubsSetting(anyNonZeroIsOn: true);

    protected override void ButtonRule()
    {
        SetShown(movingButton, dialogActive);
        SetShown(staticButton, !dialogActive);
        SetShown(staticButton2, !dialogActive);
    }

    protected override PauseMenuRule PauseRule => new(FacesPlayer: false, [staticButton, staticButton2], Follower: movingButton);
}
