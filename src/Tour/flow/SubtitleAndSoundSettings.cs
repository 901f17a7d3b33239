using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>How large the subtitles are drawn: the first step is the size the tour always had.</summary>
public enum SubtitleTextSize
{
    Normal = 0,
    Large = 1,
    Largest = 2,
}

/// <summary>How much of the scene the subtitle band's background hides behind the text.</summary>
public enum SubtitleBackground
{
    None = 0,
    Half = 1,
    Mostly = 2,
    Solid = 3,
}

/// <summary>The three sound groups below the master volume, each with its own 0..100 setting.</summary>
public enum SoundGroup
{
    Voice = 0,
    Interface = 1,
    Surroundings = 2,
}

/// <summary>
/// The subtitle style, the group volumes and the place a tour was left, stored beside "Subs" and "volume"
/// under keys of their own so the two older settings keep their meaning. Values out of range read as the
/// nearest valid one, a missing key as the default.
/// </summary>
public static class SubtitleAndSoundSettings
{
    public const string SubtitleSizeKey = "SubtitleSize";
    public const string SubtitleBackgroundKey = "SubtitleBackground";
    public const string SpeakerNameKey = "SubtitleSpeakerName";
    public const string VoiceVolumeKey = "VoiceVolume";
    public const string InterfaceVolumeKey = "InterfaceVolume";
    public const string SurroundingsVolumeKey = "AmbienceMusicVolume";

    public const SubtitleTextSize DefaultSize = SubtitleTextSize.Normal;
    // The band's look before it could be chosen.
    public const SubtitleBackground DefaultBackground = SubtitleBackground.Mostly;
    public const bool DefaultSpeakerName = false;
    public const int DefaultGroupVolume = 100;

    public const string SpeakerName = "Dorvane";

    /// <summary>Subtitle text size in pixels at 1080p for each step.</summary>
    public static float SizePixels(SubtitleTextSize size) => size switch
    {
        SubtitleTextSize.Large => 60f,
        SubtitleTextSize.Largest => 72f,
        _ => 48f,
    };

    /// <summary>How much larger than the first step the text (and so the band) is.</summary>
    public static float SizeScale(SubtitleTextSize size) => SizePixels(size) / SizePixels(SubtitleTextSize.Normal);

    /// <summary>The band background's opacity for each step.</summary>
    public static float BackgroundAlpha(SubtitleBackground background) => background switch
    {
        SubtitleBackground.None => 0f,
        SubtitleBackground.Half => 0.5f,
        SubtitleBackground.Solid => 1f,
        _ => 0.72f,
    };

    public static SubtitleTextSize ReadSize(KeyValueStore store) =>
        (SubtitleTextSize)Math.Clamp(store.GetInt(SubtitleSizeKey, (int)DefaultSize), 0, 2);

    public static SubtitleBackground ReadBackground(KeyValueStore store) =>
        (SubtitleBackground)Math.Clamp(store.GetInt(SubtitleBackgroundKey, (int)DefaultBackground), 0, 3);

    public static bool ReadSpeakerName(KeyValueStore store) =>
        store.GetInt(SpeakerNameKey, DefaultSpeakerName ? 1 : 0) != 0;

    /// <summary>The next size, back to the first after the last.</summary>
    public static SubtitleTextSize CycleSize(KeyValueStore store)
    {
        var next = (SubtitleTextSize)(((int)ReadSize(store) + 1) % 3);
        store.SetInt(SubtitleSizeKey, (int)next);
        return next;
    }

    public static SubtitleBackground CycleBackground(KeyValueStore store)
    {
        var next = (SubtitleBackground)(((int)ReadBackground(store) + 1) % 4);
        store.SetInt(SubtitleBackgroundKey, (int)next);
        return next;
    }

    public static bool ToggleSpeakerName(KeyValueStore store)
    {
        var next = !ReadSpeakerName(store);
        store.SetInt(SpeakerNameKey, next ? 1 : 0);
        return next;
    }

    public static string SizeLabel(SubtitleTextSize size) => "Subtitle size: " + size switch
    {
        SubtitleTextSize.Large => "Large",
        SubtitleTextSize.Largest => "Largest",
        _ => "Normal",
    };

    public static string BackgroundLabel(SubtitleBackground background) => "Subtitle background: " + background switch
    {
        SubtitleBackground.None => "None",
        SubtitleBackground.Half => "Half",
        SubtitleBackground.Solid => "Solid",
        _ => "Mostly",
    };

    public static string SpeakerNameLabel(bool on) => on ? "Speaker name: On" : "Speaker name: Off";

    /// <summary>A line as the band shows it: with the guide's name before it when that is chosen.</summary>
    public static string Line(string text, bool speakerName) =>
        speakerName && text.Length > 0 ? SpeakerPrefix + text : text;

    private const string SpeakerPrefix = "<color=#DEB638><b>" + SpeakerName + ":</b></color> ";

    /// <summary>Whether the band's text is the line as <see cref="Line(string, bool)"/> makes it, without making it.</summary>
    public static bool IsLine(string shown, string text, bool speakerName) =>
        speakerName && text.Length > 0
            ? shown.Length == SpeakerPrefix.Length + text.Length && shown.StartsWith(SpeakerPrefix, StringComparison.Ordinal) && shown.EndsWith(text, StringComparison.Ordinal)
            : shown == text;

    public static string Line(KeyValueStore store, string text) => Line(text, ReadSpeakerName(store));

    public static string GroupKey(SoundGroup group) => group switch
    {
        SoundGroup.Voice => VoiceVolumeKey,
        SoundGroup.Interface => InterfaceVolumeKey,
        _ => SurroundingsVolumeKey,
    };

    public static string GroupName(SoundGroup group) => group switch
    {
        SoundGroup.Voice => "Voice",
        SoundGroup.Interface => "Interface sounds",
        _ => "Ambience and music",
    };

    /// <summary>A group's volume in percent, 0..100.</summary>
    public static int ReadGroupVolume(KeyValueStore store, SoundGroup group) =>
        Math.Clamp(store.GetInt(GroupKey(group), DefaultGroupVolume), 0, 100);

    public static void WriteGroupVolume(KeyValueStore store, SoundGroup group, float percent) =>
        store.SetInt(GroupKey(group), (int)MathF.Round(Math.Clamp(float.IsNaN(percent) ? 0f : percent, 0f, 100f)));

    public static string GroupVolumeLabel(SoundGroup group, int percent) =>
        GroupName(group) + ": " + percent.ToString(CultureInfo.InvariantCulture);

    /// <summary>A percent as a group gain in decibels: 0 is silence, 100 leaves the group as it is.</summary>
    public static float GroupGainDb(int percent) =>
        percent <= 0 ? MixerGroup.SilenceDb : MixerGroup.LinearToDecibels(percent / 100f);
}
