using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>Which group of the weather system's mixer a <see cref="WeatherVolumeController"/> drives.</summary>
public enum VolumeType
{
    Weather = 0,
    Ambience = 1,
    Music = 2,
}

/// <summary>
/// Sets one group of the weather system's mixer (weather sounds, ambience or music) from the stored volume
/// at start and from its own slider afterwards, and pauses or resumes the weather system's sounds.
/// Without a weather system in the scene it does nothing.
/// </summary>
public sealed class WeatherVolumeController : Component
{
    /// <summary>Optional slider for this group, 0..1.</summary>
    public Slider? volumeSlider;

    public VolumeType volumeType = VolumeType.Weather;

    private bool isPaused;

    /// <summary>The weather system's sounds are held by this component.</summary>
    public bool IsPaused => isPaused;

    protected override void OnCreate()
    {
        var weather = WeatherSystem.Of(World);
        if (weather is null || volumeSlider is null) return;
        if (Setting(weather, volumeType) is { } value) volumeSlider.Value = value;
    }

    protected override void OnStart()
    {
        SetVolume(TourSettings.ReadVolume(World.Settings));
        volumeSlider?.onValueChanged.Add(SetVolume);
    }

    public void SetVolume(float value)
    {
        var weather = WeatherSystem.Of(World);
        if (weather is null) return;
        string parameter;
        switch (volumeType)
        {
            case VolumeType.Weather: weather.weatherVolume = value; parameter = WeatherSystem.WeatherVolumeParameter; break;
            case VolumeType.Ambience: weather.ambienceVolume = value; parameter = WeatherSystem.AmbienceVolumeParameter; break;
            case VolumeType.Music: weather.musicVolume = value; parameter = WeatherSystem.MusicVolumeParameter; break;
            default: return;
        }
        // Natural logarithm on purpose: the groups were tuned to this curve. 0 gives −∞, the mixer's silence.
        weather.audioMixer.TrySetParameter(parameter, 20f * MathF.Log(value));
    }

    /// <summary>A toggle: holds the weather system's sounds, or lets them go on.</summary>
    public void PauseAudio()
    {
        var weather = WeatherSystem.Of(World);
        if (weather is null) return;
        if (isPaused)
        {
            weather.timeOfDayAmbience?.UnPause();
            weather.timeOfDayMusic?.UnPause();
            foreach (var s in weather.weatherSounds) s?.UnPause();
            isPaused = false;
            return;
        }
        weather.timeOfDayAmbience?.Pause();
        weather.timeOfDayMusic?.Pause();
        foreach (var s in weather.weatherSounds)
            if (s is not null && s.IsPlaying) s.Pause();
        isPaused = true;
    }

    private static float? Setting(WeatherSystem weather, VolumeType type) => type switch
    {
        VolumeType.Weather => weather.weatherVolume,
        VolumeType.Ambience => weather.ambienceVolume,
        VolumeType.Music => weather.musicVolume,
        _ => null,
    };
}
