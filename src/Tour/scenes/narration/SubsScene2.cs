using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Scene 2, the metal-bearing rocks: the narration, four rocks to pick up and the call-back.</summary>
public partial class SubsScene2 : GuideCallBackController
{
    public const string ButtonPath = "dorvane XR Canvas/dorvane button";

    /// <summary>More than this many counted rocks (and the narration heard) complete the scene.</summary>
    public const int RocksNeeded = 4;

    public SceneObject speakerIcon = null!;
    public SceneObject nameTag = null!;
    public SceneObject arrowEmoji = null!;

    public SceneObject bubble = null!;
    public SceneObject rock1 = null!;
    public SceneObject rock2 = null!;
    public SceneObject rock3 = null!;
    public SceneObject rock4 = null!;
    public SceneObject rockEmoji = null!;
    public SceneObject pauseFollower = null!;
    public SceneObject staticPause = null!;
    public SceneObject staticPause2 = null!;
    public SceneObject checkList1 = null!;
    public SceneObject textBubble1 = null!;
    // Rock Tutorial
    public SceneObject? rockTutorialUI;

    public GrabInteractable? grab1;
    public GrabInteractable? grab2;
    public GrabInteractable? grab3;
    public GrabInteractable? grab4;
    /// <summary>Rocks counted so far. Public: the desktop rock release counts its rock itself.</summary>
    public int rocks;
    public bool rock1Touched;
    public bool rock2Touched;
    public bool rock3Touched;
    public bool rock4Touched;
    public bool arrowActive;
    public bool finalSpeech;
    public bool rockTutorialShown;

    protected override void OnStart()
    {
        grab1 = rock1.GetComponent<GrabInteractable>();
        grab2 = rock2.GetComponent<GrabInteractable>();
        grab3 = rock3.GetComponent<GrabInteractable>();
        grab4 = rock4.GetComponent<GrabInteractable>();
        finalSpeech = false;
        dialogActive = false;
        rock1Touched = rock2Touched = rock3Touched = rock4Touched = false;
        Hide(subsBG);
        Hide(staticPause2);
    }

    public override void StartTalking()
    {
        Hide(checkList1);
        Hide(textBubble1);
        SetButtonImageVisibility(dorvane1, ButtonPath, false, false);
        ClearSubtitle();
        dialogActive = true;
        source1.Play();
        StartRoutine(TheSequence(), nameof(TheSequence));
    }

    public void SetButtonImageVisibility(SceneObject buttonParent, string pathToButton, bool visible, bool interactable) =>
        ApplyButtonImage(buttonParent, pathToButton, visible, interactable);

    protected override void ButtonRule()
    {
        if (dialogActive)
        {
            Show(pauseFollower);
            Hide(staticPause);
        }
        else Hide(pauseFollower);
    }

    // Each rock counts once through its own report.
    public void rock1Seen() => CountRock(ref rock1Touched);
    public void rock2Seen() => CountRock(ref rock2Touched);
    public void rock3Seen() => CountRock(ref rock3Touched);
    public void rock4Seen() => CountRock(ref rock4Touched);

    private void CountRock(ref bool touched)
    {
        if (touched) return;
        touched = true;
        rocks++;
        OnRockClicked();
        SceneComplete();
    }

    /// <summary>A rock report without a per-rock guard: every call counts.</summary>
    public void RockSeen()
    {
        rocks++;
        OnRockClicked();
        SceneComplete();
    }

    public void OnRockClicked()
    {
        if (rockTutorialUI is not null && rockTutorialUI.ActiveSelf) Hide(rockTutorialUI);
    }

    /// <summary>Safe at any time: shows the task panels, and starts the call-back once the scene is done.</summary>
    public void SceneComplete()
    {
        SetButtonImageVisibility(dorvane1, ButtonPath, true, true);
        Show(checkList1);
        Show(textBubble1);
        Show(staticPause);
        if (rocks >= RocksNeeded && audioPlayed > 0 && !arrowActive && !finalSpeech)
        {
            Hide(staticPause);
            finalSpeech = true;
            Hide(dorvane1);
            Show(dorvane2);
            dialogActive = true;
            StartRoutine(DorvaneOverHere(), nameof(DorvaneOverHere));
        }
    }

    protected override PauseMenuRule PauseRule => new(FacesPlayer: false, []);
}
