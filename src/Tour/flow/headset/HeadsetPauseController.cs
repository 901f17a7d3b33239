using Description = System.ComponentModel.DescriptionAttribute;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The headset pause: game time stops, the scene's sources pause, its pop-ups and the subtitle follower hide
/// while the pause menu shows; resuming brings back what was there. Where the menu stands is the narration
/// controller's business.
/// </summary>
public abstract class HeadsetPauseController : HeadsetOptionsPanel
{
    [Description("Pause menu canvas")]
    public SceneObject? pauseMenu;

    [Description("Subtitle follower in the scene")]
    public SceneObject? subs;

    /// <summary>Hidden while paused: the information signs and the pictures that pop up with the subtitles.</summary>
    public SceneObject?[] popUps = [];

    private bool paused;
    private bool[] popUpEnabled = [];

    public bool Paused => paused;

    protected override void OnStart()
    {
        // A scene left while paused must not start the next one paused.
        Time.TimeScale = 1f;
        popUpEnabled = new bool[popUps.Length];
        ShowStoredSettings(notifyToggle: false);
    }

    /// <summary>Wired to the controls that pause and resume.</summary>
    public void PauseMe()
    {
        if (!paused) Pause();
        else Resume();
    }

    private void Pause()
    {
        paused = true;
        pauseMenu?.SetActive(true);
        Time.TimeScale = 0f;
        OnPaused();
        if (popUpEnabled.Length != popUps.Length) popUpEnabled = new bool[popUps.Length];
        for (var i = 0; i < popUps.Length; i++)
        {
            var o = popUps[i];
            popUpEnabled[i] = o is not null && o.ActiveSelf;
            o?.SetActive(false);
        }
        subs?.SetActive(false);
        foreach (var s in sources) s?.Pause();
    }

    private void Resume()
    {
        paused = false;
        pauseMenu?.SetActive(false);
        Time.TimeScale = 1f;
        OnResumed();
        // A source paused midway goes on; one that never started or had finished stays silent.
        foreach (var s in sources)
            if (s is not null && !s.IsPlaying && s.PlaybackPosition != 0f) s.Play();
        subs?.SetActive(true);
        for (var i = 0; i < popUps.Length && i < popUpEnabled.Length; i++)
            if (popUpEnabled[i]) popUps[i]?.SetActive(true);
    }

    /// <summary>Right after time stops.</summary>
    protected virtual void OnPaused() { }

    /// <summary>Right after time runs again.</summary>
    protected virtual void OnResumed() { }
}

/// <summary>The headset pause menu with its subtitle and volume options.</summary>
public sealed class GameControllerVR : HeadsetPauseController { }

/// <summary>Scene 2's headset pause: as <see cref="GameControllerVR"/>, and the rocks cannot be grabbed while paused.</summary>
public sealed class Scene2GameController : HeadsetPauseController
{
    /// <summary>The scene's rocks; the first one decides whether they were grabbable when the pause began.</summary>
    public GrabInteractable?[] rocks = [];

    private bool rocksEnabled;

    public bool RocksEnabled => rocksEnabled;

    protected override void OnStart()
    {
        rocksEnabled = false;
        base.OnStart();
    }

    protected override void OnPaused()
    {
        // Once grabbable at a pause, the rocks are made grabbable by every later resume.
        if (rocks.Length > 0 && rocks[0] is { Enabled: true }) rocksEnabled = true;
        foreach (var r in rocks)
            if (r is not null) r.Enabled = false;
    }

    protected override void OnResumed()
    {
        if (!rocksEnabled) return;
        foreach (var r in rocks)
            if (r is not null) r.Enabled = true;
    }
}
