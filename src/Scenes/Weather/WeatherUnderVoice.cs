using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Weather;

/// <summary>
/// Keeps the storm under the guide. The rain, wind and thunder follow the weather group, but never stand
/// higher than <see cref="limitDb"/> (their own level plus the group's), and while a line is spoken they dip
/// to <see cref="speechLimitDb"/>, a little before the voice starts and until just after it ends, so the
/// storm swells in the pauses and every word is heard over it. The player's own group volumes apply on top.
/// </summary>
public sealed class WeatherUnderVoice : Component
{
    public WeatherSystem? weather;

    /// <summary>Each voice the storm makes room for, with where its clip speaks.</summary>
    public readonly List<(AudioSource Source, IReadOnlyList<SpeechSpan> Speech)> voices = new();

    /// <summary>The highest the weather's sounds may stand, in dB of their level plus the weather group's.</summary>
    public float limitDb = 2f;
    /// <summary>The same while the guide speaks.</summary>
    public float speechLimitDb = -10f;
    /// <summary>The dip starts this long before a line, so its first word is clear.</summary>
    public float leadSeconds = 0.25f;
    /// <summary>And lasts this long after it, so the storm does not pump between the words of a phrase.</summary>
    public float holdSeconds = 0.4f;
    public float attackDbPerSecond = 40f;
    public float releaseDbPerSecond = 8f;

    private float _cut = float.NaN;

    /// <summary>True while a voice speaks (within the lead and hold).</summary>
    public bool Speaking { get; private set; }

    /// <summary>How far the weather's sounds are taken down now, in dB.</summary>
    public float CutDb => float.IsNaN(_cut) ? 0f : _cut;

    // After the frame: a clip started (and placed) this frame is heard from the mix that follows.
    protected override void OnAfterFrame()
    {
        if (weather is not { SoundsGroup: { } sounds, WeatherGroup: { } group }) return;
        Speaking = IsSpeaking();
        var level = weather.soundsGainDb + group.GainDb;
        var want = MathF.Max(0f, level - (Speaking ? speechLimitDb : limitDb));
        if (float.IsNaN(_cut)) _cut = want;
        var dt = Time.UnscaledDeltaTime;
        _cut = want > _cut ? MathF.Min(want, _cut + attackDbPerSecond * dt) : MathF.Max(want, _cut - releaseDbPerSecond * dt);
        sounds.GainDb = weather.soundsGainDb - _cut;
    }

    private bool IsSpeaking()
    {
        foreach (var (source, speech) in voices)
        {
            if (!source.IsPlaying) continue;
            var at = source.PlaybackPosition;
            // By index: a foreach over the list's interface would allocate every frame.
            for (var i = 0; i < speech.Count; i++)
                if (at >= speech[i].Start - leadSeconds && at <= speech[i].End + holdSeconds) return true;
        }
        return false;
    }
}
