using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The one interface sound player of the running tour: hover and click sounds through one source whose
/// loudness follows the persisted master volume. The first one created stays across scene loads; any later
/// one removes its whole object at creation.
/// </summary>
public sealed class UIAudioManager : Component
{
    // UI Sound Effects
    /// <summary>Default sound to play when buttons are hovered.</summary>
    public AudioClip? hoverSound;

    /// <summary>Default sound to play when buttons are clicked.</summary>
    public AudioClip? clickSound;

    // Audio Settings
    /// <summary>Volume for UI sound effects (0-1). Overwritten every frame from the stored "volume".</summary>
    public float uiSoundVolume = 0.5f;

    /// <summary>Random pitch variation range. 0 = no variation, 0.1 = slight variation, 0.2 = moderate variation. Edited in 0..0.5.</summary>
    public float pitchVariation = 0.1f;

    /// <summary>The source that plays all interface sounds; found or added on creation.</summary>
    public AudioSource? audioSource;

    private bool _duplicate;

    // Each world keeps its own player: worlds run side by side in tests and tools, and a player of one must
    // neither sound in another nor let a second player into its own world.
    private static UIAudioManager? s_instance;

    /// <summary>The live sound player, set by the first one created and never cleared.</summary>
    public static UIAudioManager? Instance
    {
        get => s_instance;
        set
        {
            s_instance = value;
            value?.World.SetState(value);
        }
    }

    /// <summary>The live player of this world, else null (silence).</summary>
    public static UIAudioManager? For(World world) => world.GetState<UIAudioManager>() is { } m && IsLiveIn(m, world) ? m : null;

    private static bool IsLiveIn(UIAudioManager m, World world) => !m.IsDestroyed && !m.Owner.IsDestroyed && m.Owner.World == world;

    protected override void OnCreate()
    {
        if (For(World) is { } existing && existing != this)
        {
            _duplicate = true;
            Owner.Destroy();
            return;
        }
        Instance = this;
        Owner.KeepAcrossLoads();
        audioSource = GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>(s => s.playOnStart = false);
        audioSource.playOnStart = false;
        audioSource.volume = uiSoundVolume;
    }

    protected override void OnFrame()
    {
        if (_duplicate) return;
        SetUIVolume(TourSettings.ReadVolume(World.Settings));
    }

    /// <summary>Stores the volume clamped to 0..1 and hands it to the source.</summary>
    public void SetUIVolume(float newVolume)
    {
        uiSoundVolume = float.IsNaN(newVolume) ? 0f : Math.Clamp(newVolume, 0f, 1f);
        if (audioSource is not null) audioSource.volume = uiSoundVolume;
    }

    /// <summary>
    /// Plays the clip once at a slightly random pitch, beside anything still sounding. The volume scale and the
    /// source's volume are both <see cref="uiSoundVolume"/>, so what is heard is its square.
    /// </summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || audioSource is null) return;
        audioSource.pitch = 1f + World.Random.Range(-pitchVariation, pitchVariation);
        audioSource.PlayOnce(clip, uiSoundVolume);
    }

    public void PlayHoverSound() => PlaySound(hoverSound);

    public void PlayClickSound() => PlaySound(clickSound);
}
