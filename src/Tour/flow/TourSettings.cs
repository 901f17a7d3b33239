using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The player's two persisted choices, subtitles and master volume: keys, values, defaults, fallbacks, scales
/// and label texts. Every component that reads or writes them goes through here so that they agree.
/// </summary>
public static class TourSettings
{
    public const string SubsKey = "Subs";
    public const string VolumeKey = "volume";

    public const int SubsOn = 1;
    public const int SubsOff = 0;
    public const int DefaultSubs = SubsOn;

    /// <summary>Linear gain written as the default and by the start-settings reset.</summary>
    public const float DefaultVolume = 0.5f;

    /// <summary>What the desktop options panel reads when no volume is stored; every other reader gets 0.</summary>
    public const float DesktopOptionsVolumeFallback = 0.5f;

    public const string SubtitlesOnLabel = "Subtitles: On";
    public const string SubtitlesOffLabel = "Subtitles: Off";
    public const string VolumeLabelPrefix = "Volume: ";

    // Desktop sliders and labels count the volume in percent.
    private const float PercentScale = 100f;

    /// <summary>The stored "Subs"; a missing key reads as 0, subtitles off.</summary>
    public static int ReadSubs(KeyValueStore store) => store.GetInt(SubsKey);

    /// <summary>Pause and options panels: 1 is on, any other value (missing included) is off.</summary>
    public static bool SubtitlesOn(int subs) => subs == SubsOn;

    public static string SubtitlesLabel(int subs) => SubtitlesOn(subs) ? SubtitlesOnLabel : SubtitlesOffLabel;

    /// <summary>
    /// The narration panels' reading of "Subs": true to show, false to hide, null to leave the panel as it is.
    /// Values other than 0 and 1 change nothing, unless <paramref name="anyNonZeroIsOn"/> (one scene counts them as on).
    /// </summary>
    public static bool? NarrationSubtitles(int subs, bool anyNonZeroIsOn = false) => subs switch
    {
        SubsOff => false,
        SubsOn => true,
        _ => anyNonZeroIsOn ? true : null,
    };

    /// <summary>
    /// The flip: a stored 1 becomes 0, anything else (0, missing, stray values) becomes 1. Decided by the store,
    /// never by the control that asked. Returns the value written; <see cref="SubtitlesLabel"/> gives its label.
    /// </summary>
    public static int ToggleSubs(KeyValueStore store)
    {
        var next = ReadSubs(store) == SubsOn ? SubsOff : SubsOn;
        store.SetInt(SubsKey, next);
        return next;
    }

    /// <summary>Main menu: write the defaults only where nothing is stored, so a choice is never overwritten.</summary>
    public static void WriteDefaultsIfMissing(KeyValueStore store)
    {
        if (!store.HasKey(SubsKey)) store.SetInt(SubsKey, DefaultSubs);
        if (!store.HasKey(VolumeKey)) store.SetFloat(VolumeKey, DefaultVolume);
    }

    /// <summary>Start settings: put both choices back to their defaults, whatever is stored.</summary>
    public static void WriteDefaults(KeyValueStore store)
    {
        store.SetInt(SubsKey, DefaultSubs);
        store.SetFloat(VolumeKey, DefaultVolume);
    }

    /// <summary>The stored volume as a linear gain; a missing key reads as 0. Not range-checked.</summary>
    public static float ReadVolume(KeyValueStore store) => store.GetFloat(VolumeKey);

    /// <summary>The desktop options panel's read, which falls back to the default instead of 0.</summary>
    public static float ReadVolumeForDesktopOptions(KeyValueStore store) => store.GetFloat(VolumeKey, DesktopOptionsVolumeFallback);

    /// <summary>Headset sliders run 0..1 and store their value as it is.</summary>
    public static void WriteVolume(KeyValueStore store, float volume) => store.SetFloat(VolumeKey, volume);

    /// <summary>Desktop sliders run 0..100; the store and the listener take slider ÷ 100.</summary>
    public static float VolumeFromDesktopSlider(float slider) => slider / PercentScale;

    public static void WriteVolumeFromDesktopSlider(KeyValueStore store, float slider) =>
        store.SetFloat(VolumeKey, VolumeFromDesktopSlider(slider));

    /// <summary>The desktop options panel's slider position: stored × 100, not cut.</summary>
    public static float DesktopSliderFromVolume(float volume) => volume * PercentScale;

    /// <summary>
    /// Stored × 100 in single precision, cut toward zero (0.505 gives 50, 0.999 gives 99). Used by the headset
    /// volume label and by the desktop sliders that start on a whole number.
    /// </summary>
    public static int WholePercent(float volume)
    {
        // The explicit cast keeps the product in single precision before it is cut.
        var scaled = (float)(volume * PercentScale);
        return (int)scaled;
    }

    /// <summary>"Volume: " and the whole percent, e.g. "Volume: 50" for 0.5.</summary>
    public static string VolumeLabel(float volume) =>
        VolumeLabelPrefix + WholePercent(volume).ToString(CultureInfo.InvariantCulture);

    /// <summary>The desktop label after its slider moved: the slider value as a general number ("50", "50.5").</summary>
    public static string DesktopSliderLabel(float slider) =>
        VolumeLabelPrefix + slider.ToString(CultureInfo.InvariantCulture);

    /// <summary>The interface sounds' volume: the stored value clamped to 0..1, the one reader that clamps.</summary>
    public static float InterfaceSoundVolume(KeyValueStore store) => Math.Clamp(ReadVolume(store), 0f, 1f);
}
