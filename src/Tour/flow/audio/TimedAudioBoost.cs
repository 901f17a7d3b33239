using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Raises an exposed mixer parameter once, the first frame its track plays at or past a given time. The
/// level replaces the parameter's; it is never undone.
/// </summary>
public sealed class TimedAudioBoost : Component
{
    // References
    public AudioSource? audioSource;
    public AudioMixer? audioMixer;

    // Boost Settings
    /// <summary>Name of the exposed mixer parameter; it must match a parameter of the mixer.</summary>
    public string exposedParam = "Scene5Volume";

    /// <summary>When (in seconds) to trigger the boost.</summary>
    public float boostTime = 33f;

    /// <summary>How much to boost in dB (0 = normal, positive = louder).</summary>
    public float boostDb = 6f;

    private bool boosted;

    public bool Boosted => boosted;

    protected override void OnFrame()
    {
        if (boosted || audioSource is null || audioMixer is null) return;
        if (!audioSource.IsPlaying || audioSource.PlaybackPosition < boostTime) return;
        audioMixer.TrySetParameter(exposedParam, boostDb);
        boosted = true;
    }
}
