using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Scene 4, the old transport corridor: the narration (logged line by line), the sign task and the call-back.</summary>
public partial class SubsScene4 : GuideCallBackController
{
    public const string ButtonPath = "canvas/dorvane button";

    public SceneObject? dorvaneSpeakerIcon;
    public SceneObject arrowEmoji = null!;
    public SceneObject pic1 = null!;
    public SceneObject pic2 = null!;

    public SceneObject ui = null!;
    public SceneObject pauseButton = null!;
    public SceneObject staticPauseButton1 = null!;
    public SceneObject staticPauseButton2 = null!;
    public SceneObject checkList1 = null!;
    public SceneObject textBubble1 = null!;
    public SceneObject BGPanelPause = null!;

    public bool signSeen;
    public bool arrowActive;

    /// <summary>
    /// Set when the call-back is started. The call-back sets <see cref="arrowActive"/> only seconds later, so a
    /// report in between would otherwise start it a second time.
    /// </summary>
    public bool callbackStarted;

    private Routine? _story;

    protected override void OnStart()
    {
        if (dorvaneSpeakerIcon is null) return;
        Hide(dorvaneSpeakerIcon);
        Log.Info("[Start] Dorvane speaker icon hidden.", this);
    }

    public override void StartTalking()
    {
        Log.Info("[StartTalking] Dialogue started.", this);
        Show(pauseButton);
        Hide(checkList1);
        Hide(textBubble1);
        SetButtonImageVisibility(dorvane1, ButtonPath, false, false);
        Hide(staticPauseButton1);
        dialogActive = true;
        ClearSubtitle();
        if (dorvaneSpeakerIcon is not null)
        {
            Show(dorvaneSpeakerIcon);
            Log.Info("[StartTalking] Dorvane speaker icon shown.", this);
        }
        source1.Play();
        _story = StartRoutine(TheSequence(), nameof(TheSequence));
    }

    /// <summary>Every line is logged and shows the speaker icon.</summary>
    public override void TriggerSpeakerWithExpression(string text, bool emphasize, string expressionName)
    {
        SetSubtitle(text);
        Log.Info("[TriggerSpeakerWithExpression] Subtitle: " + text, this);
        Log.Info($"[TriggerSpeakerWithExpression] Emphasize: {emphasize}, Expression: {expressionName}", this);
        if (dorvaneSpeakerIcon is not null)
        {
            Show(dorvaneSpeakerIcon);
            Log.Info("[TriggerSpeakerWithExpression] Dorvane speaker icon shown.", this);
        }
        if (emphasize && speakerBounce is not null)
        {
            speakerBounce.TriggerBounce();
            Log.Info("[TriggerSpeakerWithExpression] Speaker bounce triggered.", this);
        }
        if (dorvaneExpressionController is not null)
        {
            dorvaneExpressionController.SetExpression(expressionName);
            Log.Info("[TriggerSpeakerWithExpression] Set expression to " + expressionName, this);
        }
        else Log.Warning("[TriggerSpeakerWithExpression] DorvaneExpressionController is null!", this);
    }

    public void SetButtonImageVisibility(SceneObject buttonParent, string pathToButton, bool visible, bool interactable) =>
        ApplyButtonImage(buttonParent, pathToButton, visible, interactable);

    protected override void ButtonRule() => SetShown(pauseButton, dialogActive && !PauseMenuShown);

    public void SignWasSeen()
    {
        signSeen = true;
        SceneComplete();
    }

    public void SceneComplete()
    {
        Log.Info("[SceneComplete] Scene logic being evaluated.", this);
        SetButtonImageVisibility(dorvane1, ButtonPath, true, true);
        Show(checkList1);
        Show(textBubble1);
        Hide(BGPanelPause);
        FixedPauseRule.Apply(staticPauseButton1, audioPlayed >= 1, signSeen);
        if (signSeen && audioPlayed > 0 && !arrowActive && !callbackStarted)
        {
            Hide(dorvane1);
            Show(dorvane2);
            Hide(staticPauseButton1);
            callbackStarted = true;
            StartRoutine(DorvaneOverHere(), nameof(DorvaneOverHere));
        }
    }

    /// <summary>Starts the call-back at once, whatever the tasks; the guide objects are left as they are.</summary>
    public void Skip()
    {
        Log.Info("[Skip] Skipping to DorvaneOverHere sequence.", this);
        callbackStarted = true;
        // Skipped while the guide tells the story: the story stops, or both would be said (and shown) at once.
        if (_story is { IsRunning: true })
        {
            StopRoutine(_story);
            source1.Stop();
            Hide(pic1);
            Hide(pic2);
            ClearSubtitle();
            Show(ui);
        }
        StartRoutine(DorvaneOverHere(), nameof(DorvaneOverHere));
    }

    protected override PauseMenuRule PauseRule => new(FacesPlayer: true, [pauseButton, staticPauseButton1], Follower: pauseButton, Fixed: staticPauseButton1);
}
