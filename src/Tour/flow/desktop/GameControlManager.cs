using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The desktop scene's keys and drawers: pause (P, and Esc as the same key), help (H) and the checklist (C),
/// plus the on-screen buttons that call the same operations. Pausing and help stop time, hold the scene's
/// sounds where they are, freeze the mouse look and make the guide and the arrow unclickable. While an
/// information sign is open none of pause, help or checklist react.
/// </summary>
public sealed class GameControlManager : Component
{
    /// <summary>The on-screen controls drawer.</summary>
    public SceneObject? controlMenu;

    public SceneObject? pauseMenu;

    /// <summary>The camera object carrying <see cref="FirstPersonCam"/>.</summary>
    public SceneObject? Camera;

    /// <summary>The main speech: while it plays the checklist stays put, and where it stands decides the drawers on resume.</summary>
    public AudioSource? source1;

    /// <summary>A second source that pauses and resumes with the scene.</summary>
    public AudioSource? source2;

    /// <summary>The ambient nature sound.</summary>
    public AudioSource? nature;

    public SceneObject? checklist;

    /// <summary>The clickable guide.</summary>
    public SceneObject? bird;

    /// <summary>The clickable arrow to the next task.</summary>
    public SceneObject? arrow;

    public SceneObject? helpMenu;

    private bool paused;
    private bool checklistVisible;
    private bool signStatus;
    private bool help;

    private readonly List<Collider> _colliders = new();

    public bool IsPaused => paused;
    public bool IsHelpOpen => help;
    public bool ChecklistVisible => checklistVisible;
    public bool SignIsOpen => signStatus;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        checklist?.SetActive(true);
        checklistVisible = true;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // The keys are the on-screen buttons' and sound as a click on them does, where they changed something.
        var before = (paused, help, checklistVisible);
        // Esc is the same key as P; both in one frame still count as one press.
        if (input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape)) PauseMe();
        if (input.GetKeyDown(Key.H)) HelpMe();
        if (input.GetKeyDown(Key.C)) ChecklistToggle();
        if ((paused, help, checklistVisible) != before) UIAudioManager.For(World)?.PlayClickSound();
    }

    public void PauseMe()
    {
        if (signStatus) return;
        if (!paused)
        {
            SetClickable(bird, false);
            SetClickable(arrow, false);
            ShowDrawers(false);
            paused = true;
            pauseMenu?.SetActive(true);
            HoldScene();
        }
        else
        {
            SetClickable(bird, true);
            SetClickable(arrow, true);
            paused = false;
            pauseMenu?.SetActive(false);
            Resume();
        }
    }

    public void HelpMe()
    {
        if (signStatus) return;
        if (!help)
        {
            SetClickable(bird, false);
            SetClickable(arrow, false);
            ShowDrawers(false);
            if (paused) pauseMenu?.SetActive(false);
            help = true;
            helpMenu?.SetActive(true);
            HoldScene();
        }
        else
        {
            if (paused) pauseMenu?.SetActive(true);
            help = false;
            helpMenu?.SetActive(false);
            // Closing help over the pause menu leaves the scene paused behind it.
            if (paused) return;
            SetClickable(bird, true);
            SetClickable(arrow, true);
            Resume();
        }
    }

    public void ChecklistToggle()
    {
        if ((source1 is not null && source1.IsPlaying) || signStatus) return;
        checklistVisible = !checklistVisible;
        checklist?.SetActive(checklistVisible);
    }

    public void GameControlsDrawer()
    {
        if (controlMenu is not null) controlMenu.SetActive(!controlMenu.ActiveSelf);
    }

    public void SignOpen() => signStatus = true;

    public void SignClose() => signStatus = false;

    private void HoldScene()
    {
        SetLook(false);
        Time.TimeScale = 0f;
        PauseIfPlaying(source1);
        PauseIfPlaying(source2);
        PauseIfPlaying(nature);
    }

    // The resume steps shared by pause and help; the colliders are switched back on by the caller.
    private void Resume()
    {
        SetLook(true);
        Time.TimeScale = 1f;

        if (source1 is null || source1.IsPlaying || source1.PlaybackPosition == 0f)
        {
            ShowDrawers(true);
        }
        else
        {
            // The narration was held midway: it goes on, and the guide stays unclickable until it ends.
            SetClickable(bird, false);
            source1.Play();
            ShowDrawers(false);
        }

        if (source2 is not null && !source2.IsPlaying && source2.PlaybackPosition != 0f) source2.Play();
        if (nature is not null && !nature.IsPlaying) nature.Play();
    }

    private void ShowDrawers(bool shown)
    {
        checklist?.SetActive(shown);
        controlMenu?.SetActive(shown);
        checklistVisible = shown;
    }

    private void SetLook(bool on)
    {
        var look = Camera?.GetComponent<FirstPersonCam>();
        if (look is not null) look.Enabled = on;
    }

    private void SetClickable(SceneObject? target, bool on)
    {
        if (target is null) return;
        _colliders.Clear();
        target.GetComponents(_colliders);
        foreach (var c in _colliders) c.Enabled = on;
    }

    private static void PauseIfPlaying(AudioSource? source)
    {
        if (source is not null && source.IsPlaying) source.Pause();
    }
}
