using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Scene 1's headset tutorial: six stages, each with its own canvas. Looking into a yaw window finds the guide,
/// aiming at it and clicking it follow, then the information icon, the pause control and three arrow panels;
/// at the end the checklist panels come alive and the sign task counts as done. Until then it keeps the guide's
/// button, the information button and the checklist panels' pointer feedback switched off.
/// </summary>
public sealed class TutorialManagerVR : Component, ITutorialStages
{
    private const string AimText = "<color=#DEB638><b>AIM</b></color> your <color=#DEB638><b>controller</b></color> at me!";
    // The mis-nested closing tags are the authored text; the rich-text renderer reads them as meant.
    private const string ClickText = "<color=#DEB638><b>CLICK</b></color> on me to start the <color=#DEB638><b>Checklist</color></b>!";

    // Stage 5
    /// <summary>Pause between the arrow panels of stage 5, in seconds.</summary>
    public float timeBetweenPanels = 10f;

    // Stage 0
    /// <summary>The prompt to look for the guide (shown by the scene at start).</summary>
    public SceneObject look4Dorvane = null!;
    /// <summary>The headset camera, whose yaw is tested.</summary>
    public Transform xrCamera = null!;
    /// <summary>The yaw window, in degrees, inclusive at both ends, in which the guide counts as found.</summary>
    public float minAngle;
    public float maxAngle;
    /// <summary>The scene's checklist panels, each with its pop-on-hover, haptics and sounds.</summary>
    public List<SceneObject> checklists = new();

    // Stage 1
    public SceneObject textBubble1 = null!;
    public RichTextLabel dorvane1Text = null!;
    public Button dorvane1Button = null!;
    public PointerEventTrigger dorvane1EventTrigger = null!;
    public BoxCollider dorvane1Collider = null!;
    public SceneObject aimCanvas = null!;

    // Stage 2
    public SceneObject clickCanvas = null!;

    // Stage 3
    public SceneObject infoIconCanvas = null!;
    public SceneObject textBubble2 = null!;
    public Button info = null!;
    public PointerEventTrigger infoHover = null!;
    public BoxCollider infoCollider = null!;
    /// <summary>Where <see cref="MovePanel"/> puts the information icon canvas.</summary>
    public Transform panelPosition = null!;

    // Stage 4
    public SceneObject pauseCanvas = null!;
    public SceneObject subsBG = null!;
    public RichTextLabel subs = null!;

    // Stage 5
    public SceneObject arrowCanvas = null!;
    /// <summary>The arrow panels in showing order (at least three).</summary>
    public SceneObject[] arrowCanvases = Array.Empty<SceneObject>();
    public SubsScene1 dialogManager = null!;
    /// <summary>Hidden while the information sign is open, from its second opening on.</summary>
    public SceneObject[] closeWithSign = Array.Empty<SceneObject>();

    private int current;
    private bool tutorialDone;
    private bool dorvaneFound;
    private bool stage1Done;
    private bool dorvaneAimedAt;
    private bool stage5;
    private bool signStatus;
    private bool signFirstClosed;

    /// <summary>Stage routines started so far.</summary>
    public int Current => current;
    public bool TutorialDone => tutorialDone;
    public bool DorvaneFound => dorvaneFound;
    public bool SignStatus => signStatus;

    protected override void OnStart()
    {
        foreach (var panel in checklists) SetChecklistFeedback(panel, false);

        textBubble1.SetActive(false);
        dorvane1Text.text = "";
        dorvane1Button.interactable = false;

        textBubble2.SetActive(false);
        info.interactable = false;
        dorvane1EventTrigger.Enabled = false;
        dorvane1Collider.Enabled = false;
        infoHover.Enabled = false;
        infoCollider.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (dorvaneFound) return;
        // The yaw of the world rotation (its turn about the vertical), whatever the head's pitch.
        var yaw = MathX.ToEuler(xrCamera.Rotation).Y;
        if (yaw < minAngle || yaw > maxAngle) return;
        Log.Info("Dorvane found!", this);
        dorvaneFound = true;
        NextStage();
    }

    public void NextStage()
    {
        if (tutorialDone) return;
        var old = current;
        current++;
        switch (old)
        {
            case 0: StartRoutine(Stage1(), nameof(Stage1)); break;
            case 1: StartRoutine(Stage2(), nameof(Stage2)); break;
            case 2: StartRoutine(Stage3(), nameof(Stage3)); break;
            case 3: StartRoutine(Stage4(), nameof(Stage4)); break;
            case 4: StartRoutine(Stage5(), nameof(Stage5)); break;
            default: Log.Info("Current: " + current.ToString(CultureInfo.InvariantCulture), this); break;
        }
    }

    /// <summary>Wired to the guide's hover events: the first aim after stage 1's prompt moves on, once.</summary>
    public void AimDorvane()
    {
        if (!stage1Done || dorvaneAimedAt) return;
        dorvaneAimedAt = true;
        NextStage();
    }

    /// <summary>
    /// The story begun by a press on the guide itself before the click stage (its figure takes the trigger from
    /// the aim stage on): aiming and clicking count as done, so the story's end moves on to the info button.
    /// </summary>
    public void StoryStarted()
    {
        if (tutorialDone || current >= 2) return;
        StopAllRoutines();
        dorvaneFound = true;
        stage1Done = true;
        dorvaneAimedAt = true;
        look4Dorvane.SetActive(false);
        aimCanvas.SetActive(false);
        clickCanvas.SetActive(false);
        textBubble1.SetActive(false);
        dorvane1EventTrigger.Enabled = true;
        dorvane1Collider.Enabled = true;
        current = 2;
    }

    public void InfoInteractable()
    {
        info.interactable = true;
        infoHover.Enabled = true;
        infoCollider.Enabled = true;
    }

    public void MovePanel() => infoIconCanvas.Transform.Position = panelPosition.Position;

    /// <summary>The first call tells the narration controller; it does not start the stage-5 routine.</summary>
    public void StartStage5()
    {
        if (stage5) return;
        stage5 = true;
        dialogManager.Stage4();
    }

    public void EnableChecklists()
    {
        foreach (var panel in checklists) SetChecklistFeedback(panel, true);
    }

    /// <summary>Ends the tutorial at once: the sign counts as seen and no stage starts any more.</summary>
    public void EndTutorial()
    {
        dialogManager.SignWasSeen();
        InfoInteractable();
        tutorialDone = true;
    }

    /// <summary>
    /// Wired to the information sign's open and close control. The first opening and closing leave
    /// <see cref="closeWithSign"/> alone; from the second opening on its objects hide while the sign is open.
    /// </summary>
    public void Sign()
    {
        if (signStatus)
        {
            signStatus = false;
            if (signFirstClosed) SetAll(closeWithSign, true);
            signFirstClosed = true;
        }
        else
        {
            signStatus = true;
            if (signFirstClosed) SetAll(closeWithSign, false);
        }
    }

    private IEnumerator<Wait> Stage1()
    {
        yield return Wait.Seconds(1.5);
        dorvane1EventTrigger.Enabled = true;
        dorvane1Collider.Enabled = true;
        look4Dorvane.SetActive(false);
        aimCanvas.SetActive(true);
        textBubble1.SetActive(true);
        dorvane1Text.text = AimText;
        var popper = dorvane1Button.GetComponent<ButtonPopper>();
        if (popper is not null)
        {
            Log.Info("✅ Found ButtonPopper. Enabling...", this);
            popper.Enabled = true;
        }
        else Log.Error("ButtonPopper not found on Dorvane2D.", this);
        stage1Done = true;
    }

    private IEnumerator<Wait> Stage2()
    {
        yield return Wait.Seconds(1);
        aimCanvas.SetActive(false);
        textBubble1.SetActive(false);
        clickCanvas.SetActive(true);
        textBubble1.SetActive(true);
        dorvane1Button.interactable = true;
        dorvane1Text.text = ClickText;
    }

    private IEnumerator<Wait> Stage3()
    {
        clickCanvas.SetActive(false);
        yield return Wait.Seconds(1);
        infoIconCanvas.SetActive(true);
    }

    private IEnumerator<Wait> Stage4()
    {
        info.interactable = false;
        infoHover.Enabled = false;
        infoCollider.Enabled = false;
        infoIconCanvas.SetActive(false);
        yield return Wait.Seconds(1);
        pauseCanvas.SetActive(true);
    }

    private IEnumerator<Wait> Stage5()
    {
        dialogManager.Stage4();
        pauseCanvas.SetActive(false);
        subsBG.SetActive(false);
        subs.text = "";
        arrowCanvas.SetActive(true);
        arrowCanvases[0].SetActive(true);
        yield return Wait.Seconds(timeBetweenPanels);
        EnableChecklists();
        arrowCanvases[0].SetActive(false);
        arrowCanvases[1].SetActive(true);
        yield return Wait.Seconds(timeBetweenPanels);
        arrowCanvases[1].SetActive(false);
        arrowCanvases[2].SetActive(true);
        dialogManager.SignWasSeen();
        InfoInteractable();
    }

    private static void SetChecklistFeedback(SceneObject panel, bool on)
    {
        SetEnabled(panel.GetComponent<ChecklistPopOnHover>(), on);
        SetEnabled(panel.GetComponent<XRUIHapticsPlayer>(), on);
        SetEnabled(panel.GetComponent<UISoundsPlayer>(), on);
    }

    private static void SetEnabled(Component? c, bool on)
    {
        if (c is not null) c.Enabled = on;
    }

    private static void SetAll(SceneObject[] objects, bool shown)
    {
        foreach (var o in objects) o.SetActive(shown);
    }
}
