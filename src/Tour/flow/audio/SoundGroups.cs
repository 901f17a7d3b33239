using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The mixer groups the player's separate volumes act on: the guide's voice, the interface sounds, and the
/// ambience and music (whose children are the weather system's "Ambience", "Music" and "Weather" groups, made
/// here first so the weather system finds them). Each frame the stored percentages become the groups' gains;
/// the master "volume" stays the listener volume above them all.
/// </summary>
public sealed class SoundGroups : Component
{
    public const string VoiceGroup = "Voice";
    public const string InterfaceGroup = "Interface";
    public const string SurroundingsGroup = "Ambience and Music";
    private static readonly string[] SurroundingsChildren = ["Ambience", "Music", "Weather"];

    /// <summary>Makes the groups (once per mixer), routes unrouted sources into them and adds the gain keeper.</summary>
    public static SoundGroups Install(World world)
    {
        var mixer = world.Audio;
        var surroundings = Group(mixer, SurroundingsGroup, null);
        foreach (var child in SurroundingsChildren) Group(mixer, child, surroundings);
        Group(mixer, VoiceGroup, null);
        Group(mixer, InterfaceGroup, null);
        mixer.GroupForUnrouted = source => mixer.FindGroup(GroupName(Classify(source)));
        var keeper = world.CreateObject("Sound Groups").AddComponent<SoundGroups>();
        keeper.Apply();
        return keeper;
    }

    /// <summary>
    /// Where a source without a group belongs: the interface player's sounds are interface sounds, looping
    /// sounds are the surroundings, and the rest are the guide's lines.
    /// </summary>
    public static SoundGroup Classify(AudioSource source)
    {
        if (source.GetComponent<UIAudioManager>() is not null) return SoundGroup.Interface;
        return source.loop ? SoundGroup.Surroundings : SoundGroup.Voice;
    }

    public static string GroupName(SoundGroup group) => group switch
    {
        SoundGroup.Voice => VoiceGroup,
        SoundGroup.Interface => InterfaceGroup,
        _ => SurroundingsGroup,
    };

    protected override void OnFrame() => Apply();

    private static readonly SoundGroup[] All = [SoundGroup.Voice, SoundGroup.Interface, SoundGroup.Surroundings];

    /// <summary>Sets each group's gain from its stored percentage.</summary>
    public void Apply()
    {
        foreach (var group in All)
        {
            if (World.Audio.FindGroup(GroupName(group)) is not { } g) continue;
            g.GainDb = SubtitleAndSoundSettings.GroupGainDb(SubtitleAndSoundSettings.ReadGroupVolume(World.Settings, group));
        }
    }

    private static MixerGroup Group(AudioMixer mixer, string name, MixerGroup? parent) =>
        mixer.FindGroup(name) ?? mixer.CreateGroup(name, parent);
}
