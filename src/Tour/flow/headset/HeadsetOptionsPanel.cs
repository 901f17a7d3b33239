using Description = System.ComponentModel.DescriptionAttribute;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// What the headset's options and pause controllers share: the subtitle toggle and its label, the volume
/// slider (0..1) and its label, and the scene's audio sources that take the stored volume.
/// </summary>
public abstract class HeadsetOptionsPanel : Component
{
    public Toggle? subsToggle;

    /// <summary>Shows "Subtitles: On" or "Subtitles: Off".</summary>
    public RichTextLabel? subsOption;

    [Description("The slider the user will use to adjust the volume")]
    public Slider? volume;

    /// <summary>Shows "Volume: " and the whole percent.</summary>
    public RichTextLabel? volText;

    [Description("All audio sources in the scene")]
    public AudioSource?[] sources = [];

    /// <summary>Whether <see cref="Toggle_Subs"/> logs the label before flipping.</summary>
    protected virtual bool LogsToggle => true;

    /// <summary>Toggle, slider, labels and sources from the stored settings.</summary>
    protected void ShowStoredSettings(bool notifyToggle)
    {
        var store = World.Settings;
        var subs = TourSettings.ReadSubs(store);
        var on = TourSettings.SubtitlesOn(subs);
        if (subsOption is not null) subsOption.text = TourSettings.SubtitlesLabel(subs);
        if (subsToggle is not null)
        {
            if (notifyToggle) subsToggle.IsOn = on;
            else subsToggle.SetIsOnWithoutNotify(on);
        }
        var stored = TourSettings.ReadVolume(store);
        // As any slider set, this tells the slider's listeners when the value changes.
        if (volume is not null) volume.Value = stored;
        ShowVolume(stored);
    }

    /// <summary>Wired to the subtitle toggle: flips the stored choice and shows it.</summary>
    public void Toggle_Subs()
    {
        if (LogsToggle && subsOption is not null) Log.Info($"{subsOption.Owner.Name}: {subsOption.text}", this);
        var next = TourSettings.ToggleSubs(World.Settings);
        if (subsOption is not null) subsOption.text = TourSettings.SubtitlesLabel(next);
    }

    /// <summary>Wired to the volume slider's change: stores the value and gives it to the label and the sources.</summary>
    public void Volume()
    {
        if (volume is null) return;
        var store = World.Settings;
        TourSettings.WriteVolume(store, volume.Value);
        ShowVolume(TourSettings.ReadVolume(store));
    }

    protected void ShowVolume(float stored)
    {
        if (volText is not null) volText.text = TourSettings.VolumeLabel(stored);
        foreach (var s in sources)
        {
            if (s is null) continue;
            // The stored volume scales each source's own level: the ambience stays under the voice.
            if (!_levels.TryGetValue(s, out var level)) _levels[s] = level = s.volume;
            s.volume = level * stored;
        }
    }

    private readonly Dictionary<AudioSource, float> _levels = new();
}

/// <summary>The headset options panel without a pause: it shows the stored settings and changes them.</summary>
public sealed class OptionsManagerVR : HeadsetOptionsPanel
{
    // The toggle is set with notification: a toggle wired to Toggle_Subs through its change event flips once
    // when the stored choice differs from how the scene left the toggle.
    protected override void OnStart() => ShowStoredSettings(notifyToggle: true);
}

/// <summary>
/// The start menu's options panel: at start it puts both settings back to their defaults and shows them,
/// leaving its toggle and slider where the scene put them.
/// </summary>
public sealed class StartSettings : HeadsetOptionsPanel
{
    protected override bool LogsToggle => false;

    protected override void OnStart()
    {
        var store = World.Settings;
        TourSettings.WriteDefaults(store);
        if (subsOption is not null) subsOption.text = TourSettings.SubtitlesLabel(TourSettings.ReadSubs(store));
        ShowVolume(TourSettings.ReadVolume(store));
    }
}
