namespace DorvaneTour.Tour;

/// <summary>One controller pulse of a flat button: whether it is sent, its amplitude 0..1 and its length in seconds.</summary>
public sealed record HapticSettings
{
    public bool active;

    /// <summary>0..1.</summary>
    public float intensity;

    /// <summary>Seconds.</summary>
    public float duration;

    public HapticSettings() { }

    public HapticSettings(bool active, float intensity, float duration)
    {
        this.active = active;
        this.intensity = intensity;
        this.duration = duration;
    }

    /// <summary>Inactive with zero intensity and zero duration, as a new record is.</summary>
    public bool IsBlank => !active && intensity == 0f && duration == 0f;
}

/// <summary>One controller pulse of an interface element's haptics player; the same three fields.</summary>
public sealed record BasicHapticSettings
{
    public bool active;

    /// <summary>0..1.</summary>
    public float intensity;

    /// <summary>Seconds.</summary>
    public float duration;

    public BasicHapticSettings() { }

    public BasicHapticSettings(bool active, float intensity, float duration)
    {
        this.active = active;
        this.intensity = intensity;
        this.duration = duration;
    }
}
