using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The desktop tutorial of scene 1: timed title, description and task panels for exploring, getting help and
/// moving. While a sequence runs, mouse look is frozen and the game interface hidden; the moving sequence ends by
/// showing the corner cards and starting the guide's call-back by its name.
/// </summary>
public sealed class TutorialManager : Component
{
    /// <summary>The routine of the scene-1 controller that brings the guide into play.</summary>
    public const string CallBackRoutine = "DorvaneOverHere";

    public SubsScene1 subscene1 = null!;

    /// <summary>The desktop camera that carries <see cref="FirstPersonCam"/>.</summary>
    public Camera cam = null!;

    public SceneObject GameTitle = null!;
    public SceneObject Game_UI = null!;
    public SceneObject Tutorial_UI = null!;
    public SceneObject CornerCards = null!;

    public SceneObject exploringTITLE = null!;
    public SceneObject exploringDESCRIPTION = null!;
    public SceneObject exploringTASK = null!;

    public SceneObject gettingTITLE = null!;
    public SceneObject gettingTASK = null!;

    public SceneObject movingTITLE = null!;
    public SceneObject movingDESCRIPTION = null!;
    public SceneObject movingTASK = null!;

    // The looking sequence starts only when the scene wires Looking() to something.
    public SceneObject? lookingTITLE;
    public SceneObject? lookingDESCRIPTION;
    public SceneObject? lookingTASK;

    protected override void OnStart()
    {
        CornerCards.SetActive(false);
        Game_UI.SetActive(false);
        Tutorial_UI.SetActive(true);
        GameTitle.SetActive(false);
    }

    public void Exploring() => StartRoutine(ExploringSequence(), nameof(ExploringSequence));

    public void GettingHelp()
    {
        Look(false);
        StartRoutine(GettingHelpSequence(), nameof(GettingHelpSequence));
    }

    /// <summary>The title and the looking panels; no control of the tour starts it unless the scene wires it.</summary>
    public void Looking() => StartRoutine(LookingSequence(), nameof(LookingSequence));

    private IEnumerator<Wait> ExploringSequence()
    {
        Look(false);
        Game_UI.SetActive(false);
        foreach (var w in Panels((null, exploringTITLE, 2.5), (exploringTITLE, exploringDESCRIPTION, 7), (exploringDESCRIPTION, exploringTASK, 6)))
            yield return w;
        exploringTASK.SetActive(false);
        Game_UI.SetActive(true);
        Look(true);
    }

    private IEnumerator<Wait> GettingHelpSequence()
    {
        Look(false);
        Game_UI.SetActive(false);
        foreach (var w in Panels((null, gettingTITLE, 3), (gettingTITLE, gettingTASK, 6)))
            yield return w;
        gettingTASK.SetActive(false);
        StartRoutine(MovingSequence(), nameof(MovingSequence));
    }

    private IEnumerator<Wait> MovingSequence()
    {
        Look(false);
        foreach (var w in Panels((null, movingTITLE, 3), (movingTITLE, movingDESCRIPTION, 4), (movingDESCRIPTION, movingTASK, 6)))
            yield return w;
        Game_UI.SetActive(true);
        movingTASK.SetActive(false);
        CornerCards.SetActive(true);
        subscene1.StartRoutine(CallBackRoutine);
        Look(true);
    }

    private IEnumerator<Wait> LookingSequence()
    {
        Look(false);
        foreach (var w in Panels((null, null, 1), (null, GameTitle, 2), (GameTitle, lookingTITLE, 2.5),
                     (lookingTITLE, lookingDESCRIPTION, 7), (lookingDESCRIPTION, lookingTASK, 6)))
            yield return w;
        lookingTASK?.SetActive(false);
        Game_UI.SetActive(true);
        Look(true);
    }

    /// <summary>Each step hides one panel, shows the next and holds it for its seconds.</summary>
    private static IEnumerable<Wait> Panels(params (SceneObject? Hide, SceneObject? Show, double Seconds)[] steps)
    {
        foreach (var (hide, show, seconds) in steps)
        {
            hide?.SetActive(false);
            show?.SetActive(true);
            yield return Wait.Seconds(seconds);
        }
    }

    private void Look(bool on)
    {
        var look = cam.GetComponent<FirstPersonCam>();
        if (look is not null) look.Enabled = on;
    }
}
