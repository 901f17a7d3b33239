/*
 * Runs a narration followed by a call-back that depends on two signs. StartTalking starts the clip
 * and TheSequence; SignWasSeen1 and SignWasSeen2 each raise their own counter and let
 * SceneComplete test the conditions again. The signs may be reported in either order, and
 * DorvaneOverHere starts from the call that finds both counters and audioPlayed above 0 with
 * arrowActive still false.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Scene 5, the zinc plant and its town: the narration, two signs and the call-back.</summary>
public partial class SubsScene5 : GuideCallBackController
{
    public SceneObject? dorvaneSpeakerIcon;
    public SceneObject arrowEmoji = null!;
    public SceneObject pic1 = null!;
    public SceneObject pic2 = null!;

    public SceneObject dorvane1Parent = null!;
    public SceneObject arrow = null!;
    public SceneObject icon = null!;
    public SceneObject pauseButton = null!;
    public SceneObject staticPause1 = null!;
    public SceneObject staticPause2 = null!;
    public SceneObject textBubble1 = null!;

    public int signSeen1;
    public int signSeen2;
    public bool arrowActive;

    protected override void OnStart() => HideIfPresent(dorvaneSpeakerIcon);

    public override void StartTalking()
    {
        Show(pauseButton);
        Hide(textBubble1);
        // ButtonRule reads this flag; left false, its next run would hide the pause button just
        // shown.
        dialogActive = true;
        ClearSubtitle();
        ShowIfPresent(dorvaneSpeakerIcon);
        source1.Play();
        StartRoutine(TheSequence(), nameof(TheSequence));
    }

    /// <summary>Unemphasised lines always show the neutral face.</summary>
    public override void TriggerSpeakerWithExpression(string text, bool emphasize, string expressionName) =>
        ApplyLine(text, emphasize, emphasize ? expressionName : Neutral);

    /// <summary>
    /// This scene's form warns when the path finds nothing and takes the first image on the found object or
    /// below it.
    /// </summary>
    public void SetButtonImageVisibility(SceneObject buttonParent, string pathToButton, bool visible, bool interactable)
    {
        var found = buttonParent.Find(pathToButton);
        if (found is null)
        {
            // A wrong path costs only this warning: the button keeps its current look and the
            // caller carries on.
            Log.Warning("Could not find path: " + pathToButton + " under " + buttonParent.Name, this);
            return;
        }
        ApplyButtonImage(found, found.GetComponentInChildren<Image>(), visible, interactable);
    }

    /// <summary>
    /// The moving and the two fixed pause buttons exclude each other, decided by dialogActive
    /// alone; the pause menu plays no part in this rule.
    /// </summary>
    protected override void ButtonRule()
    {
        SetShown(staticPause1, !dialogActive);
        SetShown(staticPause2, !dialogActive);
        SetShown(pauseButton, dialogActive);
    }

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
        // The counters are tested separately, so one sign can't stand in for the other: two
        // reports of the first give 2 and 0, and nothing starts.
        if (signSeen1 > 0 && signSeen2 > 0 && audioPlayed > 0 && !arrowActive)
        {
            Hide(dorvane1);
            Show(dorvane2);
            Hide(staticPause1);
            Hide(dorvane1Parent);
            StartRoutine(DorvaneOverHere(), nameof(DorvaneOverHere));
        }
    }

    protected override PauseMenuRule PauseRule => new(FacesPlayer: false, []);
}
