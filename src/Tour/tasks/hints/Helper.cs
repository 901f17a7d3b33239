using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Hint prompts: after a stretch of doing nothing useful the hint canvas shows the prompts that still apply, and
/// a sign left open past its reading time shows the prompts to close it. The scene's task controls report here;
/// every report restarts the timing and hides the hint canvas.
/// </summary>
public sealed class Helper : Component
{
    /// <summary>Amount of info signs in your scene.</summary>
    public int infoSignAmount = 1;

    /// <summary>Amount of rocks in the scene (only in Scene 2 where there are 4).</summary>
    public int rockAmount;

    /// <summary>Amount of time until the idle message pops up.</summary>
    public float idleThreshold = 15f;

    /// <summary>Amount of time you want to give the user to read the info sign.</summary>
    public float infoSignReadingTime = 30f;

    /// <summary>Length of Dorvane's dialogue (in seconds); Check your Dialog Manager.</summary>
    public float dialogueLength;

    /// <summary>The parent helper canvas.</summary>
    public SceneObject? helperCanvas;
    public SceneObject? dorvaneHelp;
    public SceneObject? infoHelp;
    public SceneObject? rockHelp;
    public SceneObject? arrowHelp;

    /// <summary>Helper panels that tell the user to close the info canvas if needed (one for each sign).</summary>
    public SceneObject?[] closeHelpers = [];

    private int infoCount;
    private bool dorvaneClicked;
    private int rockCount;
    private float timer;
    private bool idleTimerOn = true;
    private bool infoTimerOn;
    private HashSet<SceneObject> infoButtonObjects = new();
    private HashSet<SceneObject> rockObjects = new();

    public int InfoCount => infoCount;
    public int RockCount => rockCount;
    public bool DorvaneClicked => dorvaneClicked;
    public float Timer => timer;
    public bool IdleTimerOn => idleTimerOn;
    public bool InfoTimerOn => infoTimerOn;

    protected override void OnStart()
    {
        infoButtonObjects = new HashSet<SceneObject>();
        rockObjects = new HashSet<SceneObject>();
        ResetHelperCanvas();
    }

    protected override void OnFrame()
    {
        if (idleTimerOn) IdleCheck();
        else if (infoTimerOn) ReadingCheck();
    }

    private void IdleCheck()
    {
        timer += Time.DeltaTime;
        if (timer < idleThreshold) return;
        idleTimerOn = false;
        timer = 0f;
        helperCanvas?.SetActive(true);
        dorvaneHelp?.SetActive(!dorvaneClicked);
        infoHelp?.SetActive(infoCount < infoSignAmount);
        rockHelp?.SetActive(dorvaneClicked && rockCount < rockAmount);
        arrowHelp?.SetActive(dorvaneClicked && infoCount >= infoSignAmount && rockCount >= rockAmount);
    }

    private void ReadingCheck()
    {
        timer += Time.DeltaTime;
        if (timer < infoSignReadingTime) return;
        infoTimerOn = false;
        SetCloseHelpers(true);
    }

    public void ClickDorvane()
    {
        idleTimerOn = false;
        dorvaneClicked = true;
        timer = 0f;
        ResetHelperCanvas();
        StartRoutine(Dialogue(), nameof(Dialogue));
    }

    public void IncreaseInfoCount(SceneObject button)
    {
        if (infoButtonObjects.Add(button)) infoCount++;
        idleTimerOn = false;
        infoTimerOn = true;
        timer = 0f;
        ResetHelperCanvas();
    }

    public void CloseSign()
    {
        SetCloseHelpers(false);
        idleTimerOn = true;
        infoTimerOn = false;
        timer = 0f;
        ResetHelperCanvas();
    }

    public void IncreaseRockCount(SceneObject rock)
    {
        if (rockObjects.Add(rock)) rockCount++;
        timer = 0f;
        idleTimerOn = true;
        ResetHelperCanvas();
    }

    private void ResetHelperCanvas()
    {
        helperCanvas?.SetActive(false);
        dorvaneHelp?.SetActive(false);
        infoHelp?.SetActive(false);
        rockHelp?.SetActive(false);
        arrowHelp?.SetActive(false);
    }

    private IEnumerator<Wait> Dialogue()
    {
        yield return Wait.Seconds(dialogueLength);
        idleTimerOn = true;
    }

    private void SetCloseHelpers(bool shown)
    {
        foreach (var o in closeHelpers) o?.SetActive(shown);
    }
}
