namespace DorvaneTour.Platform;

/// <summary>
/// The world's clock. The frame time is the real duration of a frame capped at 1/3 s, times the time scale.
/// </summary>
public sealed class FrameTime
{
    public const float MaxFrameTime = 1f / 3f;
    private float _timeScale = 1f;

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Duration of the current frame, untouched by the time scale (still capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The global time scale; 0 stops every wait, fade, follower and animation.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public float TimeSinceStart => (float)TimeAsDouble;
    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since the world started (sum of capped frame times).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the world started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaxFrameTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        TimeAsDouble += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
