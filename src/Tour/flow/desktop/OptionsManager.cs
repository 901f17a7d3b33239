using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>The desktop options panel: the subtitles switch and the volume slider (0..100).</summary>
public sealed class OptionsManager : Component
{
    /// <summary>Shows "Subtitles: On" or "Subtitles: Off".</summary>
    public PlainLabel? option;

    /// <summary>The volume slider, 0..100.</summary>
    public Slider? volume;

    protected override void OnStart()
    {
        var store = World.Settings;
        if (option is not null) option.text = TourSettings.SubtitlesLabel(TourSettings.ReadSubs(store));
        // Setting the value notifies the slider's listeners, as any slider set does.
        if (volume is not null) volume.Value = TourSettings.DesktopSliderFromVolume(TourSettings.ReadVolumeForDesktopOptions(store));
    }

    public void Toggle_Subs()
    {
        if (option is not null) Log.Info($"{option.Owner.Name}: {option.text}", this);
        var next = TourSettings.ToggleSubs(World.Settings);
        if (option is not null) option.text = TourSettings.SubtitlesLabel(next);
    }

    public void Volume()
    {
        if (volume is null) return;
        TourSettings.WriteVolumeFromDesktopSlider(World.Settings, volume.Value);
    }
}
