using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Scene 7, the mountain's recovery and the end of the tour: the narration, two signs and the closing call.
/// Its subtitles come and go with <see cref="subsActive"/> rather than with the talking.
/// </summary>
public partial class SubsScene7 : GuideCallBackController
{
    public SceneObject? dorvaneSpeakerIcon;
    public SceneObject arrowEmoji = null!;
    public SceneObject pic1 = null!;
    public SceneObject pic2 = null!;
    public SceneObject pic3 = null!;
    public SceneObject pic4 = null!;
    public SceneObject pic5 = null!;

    public SceneObject ui = null!;
    public SceneObject staticPause = null!;
    public SceneObject pauseButtonFollower = null!;
    public SceneObject checkList1 = null!;
    public SceneObject textBubble1 = null!;
    /// <summary>Skips every line of the script: the narration counts as heard at once.</summary>
    public bool skipDialog;
    public SceneObject dorvaneTEST = null!;
    public MeshRenderer arrowTEST = null!;
    public Canvas canvasTEST = null!;

    public int signSeen1;
    public int signSeen2;
    public bool arrowActive;
    public bool subsActive;
    public bool suppressIconForSecondDialogue;
    public bool gameDone;

    protected override void OnStart()
    {
        Hide(subsBG);
        HideIfPresent(dorvaneSpeakerIcon);
    }

    public override void StartTalking()
    {
        Hide(staticPause);
        Hide(textBubble1);
        Hide(checkList1);
        Hide(dorvane1);
        dialogActive = true;
        ClearSubtitle();
        source1.Play();
        suppressIconForSecondDialogue = false;
        ShowIfPresent(dorvaneSpeakerIcon);
        StartRoutine(TheSequence(), nameof(TheSequence));
    }

    /// <summary>Every line also shows the speaker icon, unless the closing call has suppressed it.</summary>
    public override void TriggerSpeakerWithExpression(string text, bool emphasize, string expressionName)
    {
        ApplyLine(text, emphasize, expressionName);
        if (dorvaneSpeakerIcon is not null && !suppressIconForSecondDialogue) Show(dorvaneSpeakerIcon);
    }

    /// <summary>Only the background and the speaker icon follow "Subs" here; the text itself is never switched.</summary>
    protected override void SubtitleRule()
    {
        var subs = TourSettings.ReadSubs(World.Settings);
        if (subs == TourSettings.SubsOff)
        {
            Hide(subsBG);
            HideIfPresent(dorvaneSpeakerIcon);
        }
        else if (subs == TourSettings.SubsOn)
        {
            if (subsActive)
            {
                Show(subsBG);
                if (dorvaneSpeakerIcon is not null) SetShown(dorvaneSpeakerIcon, !suppressIconForSecondDialogue);
            }
            else
            {
                Hide(subsBG);
                HideIfPresent(dorvaneSpeakerIcon);
            }
        }
    }

    protected override void ButtonRule() => SetShown(pauseButtonFollower, dialogActive && !PauseMenuShown);

    public void SignWasSeen1()
    {
        signSeen1++;
        SceneComplete();
    }

    public void SignWasSeen2()
    {
        signSeen2++;
        SceneComplete();
    }

    public void SceneComplete()
    {
        Show(staticPause);
        Show(checkList1);
        if (signSeen1 > 0 && signSeen2 > 0 && audioPlayed > 0 && !arrowActive && !gameDone)
        {
            Hide(dorvane1);
            Hide(staticPause);
            Hide(checkList1);
            Show(dorvane2);
            subsActive = true;
            gameDone = true;
            StartRoutine(DorvaneOverHere(), nameof(DorvaneOverHere));
        }
    }

    /// <summary>Test hook: shows the test guide and switches on the test arrow and canvas.</summary>
    public void activateTEST()
    {
        Show(dorvaneTEST);
        arrowTEST.Enabled = true;
        canvasTEST.Enabled = true;
    }

    // The desktop sign panel calls these; this scene needs nothing from them.
    public void SignOpen() { }
    public void SignClose() { }

    protected override PauseMenuRule PauseRule => new(FacesPlayer: true, [pauseButtonFollower, staticPause], Follower: pauseButtonFollower, Fixed: staticPause, FixedWhenSilent: true);
}
