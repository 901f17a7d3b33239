namespace DorvaneTour.Platform;

/// <summary>
/// Plays a clip through the world's mixer, in real time (the time scale does not touch it). Besides its
/// main clip it plays one-shots: each is a voice of its own that a later one never cuts off.
/// Hiding the object or disabling the component stops everything it plays (as a stop, so the position
/// returns to 0); showing it again plays from the start if <see cref="playOnStart"/> is set. Destroying
/// the object silences it the same way.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.01f;
    public const float MaxPitch = 8f;

    public AudioClip? clip;

    /// <summary>Loudness of everything this source plays, 0..1 (read on every mixed buffer).</summary>
    public float volume = 1f;

    /// <summary>Playback speed by resampling: 1.1 plays 1.1× faster and ends after 1/1.1 of the clip's length.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Play the clip as soon as the source is enabled on an active object.</summary>
    public bool playOnStart = true;

    /// <summary>The mixer group this source feeds; the master group when null.</summary>
    public MixerGroup? outputGroup;

    private readonly List<Voice> _voices = new(4);
    private Voice? _main;
    private double _cuedFrame;

    private AudioMixer Mixer => World.Audio;

    /// <summary>True while the main clip or any one-shot is sounding (not paused, not stopped, not finished).</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var v in _voices) if (!v.Paused) return true;
            return false;
        }
    }

    /// <summary>True while the main clip is paused midway; <see cref="Play"/> or <see cref="UnPause"/> resumes it.</summary>
    public bool IsPaused => _main is { Paused: true };

    /// <summary>
    /// The main clip's playback position in seconds of the clip (0 when stopped or finished). Setting it while
    /// playing or paused seeks; while stopped it sets where the next <see cref="Play"/> begins.
    /// </summary>
    public float PlaybackPosition
    {
        get => (float)((_main?.Position ?? _cuedFrame) / AudioMixer.SampleRate);
        set
        {
            var frames = _main?.Clip.Frames ?? clip?.Frames ?? 0;
            var f = float.IsFinite(value) ? Math.Clamp(value * (double)AudioMixer.SampleRate, 0, frames) : 0;
            if (_main is not null) _main.Position = f;
            else _cuedFrame = f;
        }
    }

    /// <summary>
    /// Plays the clip from the beginning (or from a position set while stopped); on a paused source it resumes
    /// where it was paused instead, one-shots included.
    /// </summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (IsPaused)
        {
            UnPause();
            return;
        }
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Owner.Name}' has no clip to play.", this);
            return;
        }
        StopMain();
        var start = _cuedFrame;
        _cuedFrame = 0;
        if (clip.Frames == 0) return;
        var v = Mixer.StartVoice(this, clip, oneShot: false, 1f, 1f, start);
        if (v is null) return;
        _main = v;
        _voices.Add(v);
    }

    /// <summary>Plays a clip once beside whatever already plays, at the source's volume times <paramref name="volumeScale"/>
    /// and at the source's current pitch, which the voice keeps.</summary>
    public void PlayOnce(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.Frames == 0) return;
        if (!CanPlay("PlayOnce")) return;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        var v = Mixer.StartVoice(this, oneShot, oneShot: true, scale, ClampPitch(pitch), 0);
        if (v is not null) _voices.Add(v);
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause()
    {
        foreach (var v in _voices) v.Paused = true;
    }

    /// <summary>Continues what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        foreach (var v in _voices) v.Paused = false;
    }

    /// <summary>Ends the main clip and every one-shot; the position returns to 0.</summary>
    public void Stop()
    {
        _cuedFrame = 0;
        for (var i = _voices.Count - 1; i >= 0; i--) Mixer.ReleaseVoice(_voices[i]);
        _voices.Clear();
        _main = null;
    }

    protected internal override void OnEnable()
    {
        if (playOnStart && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>The mixer reports a voice that ran out (or whose clip was replaced).</summary>
    internal void VoiceEnded(Voice v)
    {
        if (v == _main) _main = null;
        _voices.Remove(v);
        Mixer.ReleaseVoice(v);
    }

    private void StopMain()
    {
        if (_main is null) return;
        _voices.Remove(_main);
        Mixer.ReleaseVoice(_main);
        _main = null;
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        if (IsDestroyed || Owner is null) return false;
        Log.Warning($"AudioSource.{what} on '{Owner.Name}' ignored: the source is disabled or its object is hidden.", this);
        return false;
    }

    internal static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    internal static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, MinPitch, MaxPitch);
}
