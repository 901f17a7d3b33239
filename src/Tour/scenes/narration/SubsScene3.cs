/*
 * Runs a scene with two spoken parts separated by a task. StartTalking opens the first part, with
 * the clip and the TheSequence routine started side by side. A sign report arrives through
 * SignWasSeen and passes to SceneComplete, which swaps dorvane1 for dorvane2 and starts
 * DorvaneOverHere once its conditions hold. ButtonRule turns dialogActive and dorvaneOneActive
 * into visible objects, so code that changes the scene has to set these flags as well as the
 * objects.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Scene 3, the broken railway bridge: the narration, the sign task and the call-back.</summary>
public partial class SubsScene3 : GuideCallBackController
{
    public const string ButtonPath = "EntireThing/Button";

    public SceneObject? dorvaneSpeakerIcon;
    public SceneObject arrowEmoji = null!;
    public SceneObject pic1 = null!;
    public SceneObject pic2 = null!;

    /// <summary>The subtitle panel's follower.</summary>
    public SceneObject subtitleFollowerObject = null!;
    public SceneObject arrow = null!;
    public SceneObject ui = null!;
    public SceneObject pauseButton = null!;
    public SceneObject staticPauseButton1 = null!;
    public SceneObject staticPauseButton2 = null!;
    public SceneObject checkList1 = null!;
    public SceneObject checkList2 = null!;
    public SceneObject textBubble1 = null!;

    public bool signSeen;
    public bool arrowActive;
    public bool dorvaneOneActive = true;

    /// <summary>
    /// Set when the call-back is started. The call-back sets <see cref="arrowActive"/> only seconds later, so a
    /// report in between would otherwise start it a second time.
    /// </summary>
    public bool callbackStarted;

    protected override void OnStart() => HideIfPresent(dorvaneSpeakerIcon);

    public override void StartTalking()
    {
        SetButtonImageVisibility(dorvane1, ButtonPath, false);
        Log.Info("StartTalking called", this);
        ShowIfPresent(dorvaneSpeakerIcon);
        Show(subtitleFollowerObject);
        Show(pauseButton);
        dialogActive = true;
        ClearSubtitle();
        // Clip and routine start in the same call so that both run from one moment; a delay
        // between them would shift the subtitles against the voice.
        source1.Play();
        StartRoutine(TheSequence(), nameof(TheSequence));
    }

    /// <summary>Unemphasised lines always show the neutral face.</summary>
    public override void TriggerSpeakerWithExpression(string text, bool emphasize, string expressionName) =>
        ApplyLine(text, emphasize, emphasize ? expressionName : Neutral);

    /// <summary>
    /// The face follows from the emphasis alone: EyesClosed when true, Neutral when false.
    /// </summary>
    public void TriggerSpeaker(string text, bool emphasize)
    {
        if (emphasize) TriggerSpeakerWithExpression(text, true, EyesClosed);
        else TriggerSpeakerWithExpression(text, false, Neutral);
    }

    public void TriggerSpeaker(string text) => TriggerSpeaker(text, false);

    /// <summary>This scene's form only shows or hides the image; the button stays as it is.</summary>
    public void SetButtonImageVisibility(SceneObject buttonParent, string pathToButton, bool visible) =>
        ApplyButtonImage(buttonParent, pathToButton, visible, interactable: null);

    protected override void ButtonRule()
    {
        if (dorvaneOneActive) Show(dorvane1);
        else
        {
            Hide(dorvane1);
            Show(dorvane2);
        }
        // An open pause menu hides the button even though the dialogue is still active.
        SetShown(pauseButton, dialogActive && !PauseMenuShown);
        if (dialogActive)
        {
            Hide(checkList1);
            Hide(textBubble1);
            Hide(staticPauseButton1);
        }
    }

    public void SignWasSeen()
    {
        signSeen = true;
        SceneComplete();
    }

    /// <summary>
    /// Can be called repeatedly and at any point: the checklist, bubble and guide button come back
    /// each time, while the call-back waits for its conditions. With the sign seen but audioPlayed
    /// at 0 nothing more happens; a later call with audioPlayed at 1 starts it.
    /// </summary>
    public void SceneComplete()
    {
        Show(checkList1);
        Show(textBubble1);
        Show(ui);
        SetButtonImageVisibility(dorvane1, ButtonPath, true);
        FixedPauseRule.Apply(staticPauseButton1, audioPlayed >= 1, signSeen, Log, this);
        if (signSeen && audioPlayed > 0 && !arrowActive && !callbackStarted)
        {
            Hide(dorvane1);
            Show(dorvane2);
            // Without this, the next ButtonRule would show dorvane1 again beside dorvane2.
            dorvaneOneActive = false;
            Show(checkList2);
            // Makes ButtonRule hide the checklist and text bubble that were shown at the top of
            // this method.
            dialogActive = true;
            callbackStarted = true;
            StartRoutine(DorvaneOverHere(), nameof(DorvaneOverHere));
        }
    }

    protected override PauseMenuRule PauseRule => new(FacesPlayer: true, [pauseButton, staticPauseButton1], Follower: pauseButton, Fixed: staticPauseButton1, FixedWhenSilent: true);
}
