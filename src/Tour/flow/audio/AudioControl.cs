using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// Drives the global listener volume from a desktop slider (0..100). It takes the stored volume once, when
/// created; afterwards only its slider moves it.
/// </summary>
public sealed class AudioControl : Component
{
    /// <summary>The volume slider, 0..100.</summary>
    public Slider? m_slider;

    protected override void OnCreate()
    {
        if (m_slider is null) return;
        // The slider starts on a whole percent; setting it notifies its listeners.
        m_slider.Value = TourSettings.WholePercent(TourSettings.ReadVolume(World.Settings));
        World.Audio.ListenerVolume = TourSettings.VolumeFromDesktopSlider(m_slider.Value);
    }

    public void SetGameVolume()
    {
        if (m_slider is null) return;
        World.Audio.ListenerVolume = TourSettings.VolumeFromDesktopSlider(m_slider.Value);
        TourSettings.WriteVolumeFromDesktopSlider(World.Settings, m_slider.Value);
    }
}
