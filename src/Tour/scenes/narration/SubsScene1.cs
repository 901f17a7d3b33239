using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Scene 1, the guide's home: the narration, the sign task and the call-back.</summary>
public partial class SubsScene1 : GuideCallBackController
{
    public const string ButtonPath = "TextBubble/2DDorvaneCanvas/Dorvane2D";

    public SceneObject? dorvaneSpeakerIcon;
    public SceneObject pic1 = null!;

    /// <summary>Skips every line of the script: straight to its closing step.</summary>
    public bool debugMode;
    public ITutorialStages tutorial = null!;
    /// <summary>The guide during the sign task.</summary>
    public SceneObject dorvane3 = null!;
    /// <summary>The prompt above the guide's button.</summary>
    public SceneObject dorvane1text = null!;
    /// <summary>A small picture of the guide, shown while it says its name.</summary>
    public SceneObject dorvaneEmoji = null!;
    public SceneObject sign = null!;
    public SceneObject checklist = null!;
    public SceneObject pauseButton = null!;

    public int signSeen;
    public bool stage4;

    protected override void OnStart()
    {
        Hide(sign);
        Hide(subsBG);
        HideIfPresent(dorvaneSpeakerIcon);
    }

    public override void StartTalking()
    {
        SetButtonImageVisibility(dorvane1, ButtonPath, false, false);
        Hide(dorvane1text);
        dialogActive = true;
        ShowIfPresent(dorvaneSpeakerIcon);
        source1.Play();
        Show(subsBG);
        Hide(sign);
        StartRoutine(TheSequence(), nameof(TheSequence));
    }

    public void SetButtonImageVisibility(SceneObject buttonParent, string pathToButton, bool visible, bool interactable) =>
        ApplyButtonImage(buttonParent, pathToButton, visible, interactable);

    protected override void ButtonRule() { }

    /// <summary>The sign was dealt with; only the first report completes the scene.</summary>
    public void SignWasSeen()
    {
        signSeen++;
        Hide(dorvane3);
        if (signSeen == 1) SceneComplete();
    }

    public void SceneComplete()
    {
        Hide(dorvane3);
        StartRoutine(DorvaneOverHere(), nameof(DorvaneOverHere));
    }

    /// <summary>Recorded for the headset tutorial; nothing reads it.</summary>
    public void Stage4() => stage4 = true;

    protected override PauseMenuRule PauseRule => new(FacesPlayer: false, [pauseButton], Follower: pauseButton);
}
