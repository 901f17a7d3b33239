namespace DorvaneTour.Platform;

/// <summary>
/// A group of the audio mixer: every source routed to it, and every child group, is scaled by its gain in
/// decibels and then by its parent's, up to the master group.
/// </summary>
public sealed class MixerGroup
{
    /// <summary>The lowest level: at or below it a group is silent. A linear 0 (−∞ dB) arrives here.</summary>
    public const float SilenceDb = -80f;
    public const float MaxDb = 20f;

    private float _gainDb;
    private float _linear = 1f;

    internal MixerGroup(AudioMixer mixer, string name, MixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The group this one feeds; null only for the master group.</summary>
    public MixerGroup? Parent { get; }

    /// <summary>Gain in decibels, kept in [−80, +20]; −∞ is −80 (silence); NaN leaves it as it was.</summary>
    public float GainDb
    {
        get => _gainDb;
        set
        {
            if (float.IsNaN(value)) return;
            _gainDb = Math.Clamp(value, SilenceDb, MaxDb);
            _linear = DecibelsToLinear(_gainDb);
        }
    }

    /// <summary>The gain as an amplitude factor.</summary>
    public float LinearGain => _linear;

    /// <summary>The product of the gains from this group up to the master, worked out once per mixed buffer.</summary>
    internal float EffectiveGain;

    public static float DecibelsToLinear(float db) =>
        float.IsNaN(db) || db <= SilenceDb ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>An amplitude factor in decibels; 0 (or less) gives −80, the mixer's silence.</summary>
    public static float LinearToDecibels(float linear) =>
        float.IsNaN(linear) || linear <= 0f ? SilenceDb : Math.Clamp(20f * MathF.Log10(linear), SilenceDb, MaxDb);

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
