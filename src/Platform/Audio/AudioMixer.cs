using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DorvaneTour.Platform;

/// <summary>
/// Mixes every playing source into 48 kHz stereo on the frame clock. Each frame's real duration becomes
/// exactly that many sample frames (fractions carried to the next frame), mixed in buffers of at most
/// <see cref="BufferFrames"/> and handed to every attached output. Groups with decibel gains form a tree
/// below <see cref="Master"/>; named exposed parameters stand for group gains; the listener volume scales
/// the whole mix. Nothing is clipped here: the sinks do that.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int BufferFrames = 512;

    /// <summary>More voices than this at once is a runaway; further plays are refused, never stolen.</summary>
    public const int MaxVoices = 512;

    private readonly World _world;
    private readonly float[] _buffer = new float[BufferFrames * Channels];
    private readonly List<MixerGroup> _groups = new();
    private readonly Dictionary<string, MixerGroup> _parameters = new(StringComparer.Ordinal);
    private readonly List<IAudioOutput> _outputs = new();
    private readonly List<Voice> _voices = new(64);
    private readonly Stack<Voice> _freeVoices = new(64);
    // Clips are immutable, so one per file serves every world in the process (a tour loads its scenes again and again).
    private static readonly Dictionary<(string Path, long Size, DateTime Written), AudioClip> SharedClips = new();
    private double _carry;
    private float _listenerVolume = 1f;
    private bool _warnedVoiceLimit;

    public AudioMixer(World world)
    {
        _world = world;
        Master = new MixerGroup(this, "Master", null);
        _groups.Add(Master);
        for (var i = 0; i < 64; i++) _freeVoices.Push(NewVoice());
    }

    /// <summary>The root group; sources without an output group play through it.</summary>
    public MixerGroup Master { get; }

    /// <summary>
    /// Picks a group for a source that starts playing without one; the group is kept on the source. Null, or a
    /// null answer, leaves such sources on <see cref="Master"/>.
    /// </summary>
    public Func<AudioSource, MixerGroup?>? GroupForUnrouted { get; set; }

    public IReadOnlyList<MixerGroup> Groups => _groups;

    /// <summary>The global listener volume, 0..1: the master gain on top of every source and group.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set { if (!float.IsNaN(value)) _listenerVolume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Sample frames mixed since the world started.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Seconds of sound mixed since the world started.</summary>
    public double SecondsMixed => (double)FramesMixed / SampleRate;

    /// <summary>Voices playing or paused right now (main clips and one-shots).</summary>
    public int VoiceCount => _voices.Count;

    // ---------------------------------------------------------------- groups and parameters

    /// <summary>A new group feeding <paramref name="parent"/> (the master when null).</summary>
    public MixerGroup CreateGroup(string name, MixerGroup? parent = null)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new MixerGroup(this, name, parent ?? Master);
        _groups.Add(g);   // parents always come before their children: the gain pass relies on it
        return g;
    }

    /// <summary>The first group of that name, or null.</summary>
    public MixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Makes a group's gain settable by name. False (with a warning) when the name is taken by another group.</summary>
    public bool ExposeParameter(string name, MixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        if (_parameters.TryGetValue(name, out var existing) && existing != group)
        {
            _world.Log.Warning($"Audio mixer parameter '{name}' is already exposed by group '{existing.Name}'.");
            return false;
        }
        _parameters[name] = group;
        return true;
    }

    public IReadOnlyCollection<string> ParameterNames => _parameters.Keys;

    /// <summary>Sets an exposed parameter in decibels (−∞ gives −80, silence). False for an unknown name.</summary>
    public bool TrySetParameter(string name, float decibels)
    {
        if (name is null || !_parameters.TryGetValue(name, out var g)) return false;
        g.GainDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels. False (and 0) for an unknown name.</summary>
    public bool TryGetParameter(string name, out float decibels)
    {
        if (name is not null && _parameters.TryGetValue(name, out var g))
        {
            decibels = g.GainDb;
            return true;
        }
        decibels = 0f;
        return false;
    }

    // ---------------------------------------------------------------- outputs

    public void AddOutput(IAudioOutput output)
    {
        if (!_outputs.Contains(output)) _outputs.Add(output);
    }

    public bool RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

    public IReadOnlyList<IAudioOutput> Outputs => _outputs;

    // ---------------------------------------------------------------- clips

    /// <summary>
    /// A clip from a file, read once per process: every source and world loading the same file (unchanged
    /// since) shares it. A missing or unreadable file logs an error and gives a silent clip (not kept).
    /// </summary>
    public AudioClip LoadClip(string path)
    {
        (string, long, DateTime) key;
        try
        {
            var info = new FileInfo(path);
            key = (info.FullName, info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc : default);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException or UnauthorizedAccessException)
        {
            return AudioClip.Load(path, _world.Log);
        }
        AudioClip? clip;
        lock (SharedClips)
            if (SharedClips.TryGetValue(key, out clip)) return Ahead(Told(clip));
        clip = AudioClip.Load(path, _world.Log);
        if (clip.Frames == 0) return clip;
        _toldDamage.Add(clip); // its loading has just said what is wrong with it
        lock (SharedClips)
            if (!SharedClips.TryAdd(key, clip)) clip = SharedClips[key];
        return Ahead(clip);
    }

    private readonly HashSet<AudioClip> _toldDamage = new(ReferenceEqualityComparer.Instance);

    // A damaged clip is said once in every world that loads it, not only in the first: that one may be another
    // world entirely (a scene built ahead of time in a world of its own).
    private AudioClip Told(AudioClip clip)
    {
        if (clip.Damage is { } damage && _toldDamage.Add(clip)) _world.Log.Warning($"Audio clip '{clip.SourcePath}': {damage}");
        return clip;
    }

    /// <summary>
    /// Whether loaded clips start decoding on the thread pool at once (the App, which will play them) rather
    /// than when first played (tests, which mostly do not).
    /// </summary>
    public bool DecodeAhead { get; set; }

    /// <summary>
    /// Whether a clip still decoding ahead is waited for when it starts to play, rather than its part not
    /// decoded yet playing as silence: for a run that outruns real time, whose mix is written out.
    /// </summary>
    public bool WaitForDecoding { get; set; }

    private AudioClip Ahead(AudioClip clip)
    {
        if (DecodeAhead) clip.DecodeInBackground();
        return clip;
    }

    // ---------------------------------------------------------------- voices (used by sources)

    internal Voice? StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, float pitch, double startFrame)
    {
        if (_voices.Count >= MaxVoices)
        {
            if (!_warnedVoiceLimit)
            {
                _warnedVoiceLimit = true;
                _world.Log.Warning($"Audio mixer: {MaxVoices} voices are already playing; further sounds are skipped until some end.", source);
            }
            return null;
        }
        if (source.outputGroup is null && GroupForUnrouted is { } pick) source.outputGroup = pick(source);
        if (WaitForDecoding && !clip.IsDecoded) _ = clip.SamplesFor(_world.Log);
        var v = _freeVoices.Count > 0 ? _freeVoices.Pop() : NewVoice();
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Pitch = pitch;
        v.Position = startFrame;
        v.Paused = false;
        v.LastGain = float.NaN;
        v.Slot = _voices.Count;
        _voices.Add(v);
        return v;
    }

    /// <summary>Takes a voice out of the mix and back to the pool.</summary>
    internal void ReleaseVoice(Voice v)
    {
        var slot = v.Slot;
        if (slot < 0) return;
        var last = _voices.Count - 1;
        if (slot != last)
        {
            var moved = _voices[last];
            _voices[slot] = moved;
            moved.Slot = slot;
        }
        _voices.RemoveAt(last);
        v.Reset();
        _freeVoices.Push(v);
        if (_voices.Count < MaxVoices / 2) _warnedVoiceLimit = false;
    }

    private static Voice NewVoice()
    {
        var v = new Voice();
        v.Reset();
        return v;
    }

    // ---------------------------------------------------------------- mixing

    /// <summary>Mixes a frame's real duration (untouched by the time scale) and hands it to every output.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return;
        var exact = seconds * (double)SampleRate + _carry;
        var frames = (long)Math.Floor(exact);
        _carry = exact - frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, BufferFrames);
            MixBuffer(n);
            Deliver(n);
            frames -= n;
            FramesMixed += n;
        }
    }

    private void Deliver(int frames)
    {
        if (_outputs.Count == 0) return;
        var span = new ReadOnlySpan<float>(_buffer, 0, frames * Channels);
        for (var i = 0; i < _outputs.Count; i++)
        {
            var output = _outputs[i];
            try { output.Write(span); }
            catch (Exception e)
            {
                // A failing sink (a full disk, a lost device) must not stop the tour: drop it and say so.
                _world.Log.Error($"Audio output {output.GetType().Name} failed and was detached: {e.GetType().Name}: {e.Message}");
                _outputs.RemoveAt(i);
                i--;
            }
        }
    }

    private void MixBuffer(int frames)
    {
        var buf = _buffer.AsSpan(0, frames * Channels);
        buf.Clear();
        Master.EffectiveGain = Master.LinearGain;
        for (var i = 1; i < _groups.Count; i++)
        {
            var g = _groups[i];
            g.EffectiveGain = g.LinearGain * g.Parent!.EffectiveGain;
        }

        // Backwards, so a voice that ends (swapped out for the last one) never makes us skip another.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (v.Paused) continue;
            var src = v.Source;
            if (!v.OneShot && !ReferenceEquals(src.clip, v.Clip))
            {
                src.VoiceEnded(v);   // the clip was swapped under a playing source: the old one stops
                continue;
            }
            var group = src.outputGroup is { } og && og.Mixer == this ? og : Master;
            var gain = AudioSource.ClampVolume(src.volume) * v.VolumeScale * group.EffectiveGain * _listenerVolume;
            var start = float.IsNaN(v.LastGain) ? gain : v.LastGain;
            var step = v.OneShot ? v.Pitch : AudioSource.ClampPitch(src.pitch);
            var loop = !v.OneShot && src.loop;
            bool ended = start == 0f && gain == 0f
                ? Skip(v, frames, step, loop)
                : Render(v, buf, frames, start, gain, step, loop, _world.Log);
            v.LastGain = gain;
            if (ended) src.VoiceEnded(v);
        }
    }

    /// <summary>Adds one voice into the buffer, gliding its gain from <paramref name="g0"/> to <paramref name="g1"/>; true when its clip ran out.</summary>
    private static bool Render(Voice v, Span<float> buf, int frames, float g0, float g1, float step, bool loop, Log log)
    {
        var data = v.Clip.DataFor(log);
        var n = v.Clip.Frames;
        if (n == 0) return true;
        if (data.Length < n * 2) return Skip(v, frames, step, loop); // decoding ahead, its array not made yet: silence that keeps time
        var dg = (g1 - g0) / frames;
        var pos = v.Position;
        var f = 0;

        if (step == 1f && pos == Math.Floor(pos))
        {
            // Unpitched and on a sample: a straight copy, run by run up to the clip's end.
            var idx = (int)pos;
            while (f < frames)
            {
                if (idx >= n)
                {
                    if (!loop) return true;
                    idx = 0;
                }
                var run = Math.Min(frames - f, n - idx);
                var src = data.AsSpan(idx * 2, run * 2);
                var dst = buf.Slice(f * 2, run * 2);
                if (dg == 0f)
                {
                    for (var k = 0; k < dst.Length; k++) dst[k] += src[k] * g1;
                }
                else
                {
                    var g = g0 + dg * f;
                    for (var k = 0; k < run; k++)
                    {
                        g += dg;
                        dst[2 * k] += src[2 * k] * g;
                        dst[2 * k + 1] += src[2 * k + 1] * g;
                    }
                }
                f += run;
                idx += run;
            }
            if (idx >= n && !loop) return true;
            v.Position = idx >= n ? 0 : idx;
            return false;
        }

        // Pitched: 32.32 fixed-point steps with linear interpolation. Runs that cannot reach the last sample
        // need no end checks; the last sample (which blends into the loop start or into silence) is done alone.
        const double One = 4294967296.0;
        var fp = (long)(pos * One);
        var inc = Math.Max(1L, (long)(step * One));
        var length = (long)n << 32;
        var safeEnd = (long)(n - 1) << 32;
        ref var clip = ref MemoryMarshal.GetArrayDataReference(data);
        ref var outRef = ref MemoryMarshal.GetReference(buf);
        var gain = g0 + dg * f;
        while (f < frames)
        {
            if (fp >= length)
            {
                if (!loop) return true;
                fp %= length;
            }
            if (fp < safeEnd)
            {
                var run = (int)Math.Min(frames - f, (safeEnd - fp + inc - 1) / inc);
                for (var k = 0; k < run; k++)
                {
                    var i = (int)(fp >> 32);
                    var frac = (uint)fp * (1f / 4294967296f);
                    ref var sample = ref Unsafe.Add(ref clip, i * 2);
                    var l0 = sample;
                    var r0 = Unsafe.Add(ref sample, 1);
                    var l1 = Unsafe.Add(ref sample, 2);
                    var r1 = Unsafe.Add(ref sample, 3);
                    gain += dg;
                    ref var o = ref Unsafe.Add(ref outRef, (f + k) * 2);
                    o += (l0 + (l1 - l0) * frac) * gain;
                    Unsafe.Add(ref o, 1) += (r0 + (r1 - r0) * frac) * gain;
                    fp += inc;
                }
                f += run;
            }
            else
            {
                var i = (int)(fp >> 32);
                var frac = (uint)fp * (1f / 4294967296f);
                float l0 = data[2 * i], r0 = data[2 * i + 1];
                float l1 = loop ? data[0] : 0f, r1 = loop ? data[1] : 0f;
                gain += dg;
                buf[2 * f] += (l0 + (l1 - l0) * frac) * gain;
                buf[2 * f + 1] += (r0 + (r1 - r0) * frac) * gain;
                fp += inc;
                f++;
            }
        }
        if (fp >= length)
        {
            if (!loop) return true;
            fp %= length;
        }
        v.Position = fp / One;
        return false;
    }

    /// <summary>Moves a silent voice on without touching the buffer; true when its clip ran out.</summary>
    private static bool Skip(Voice v, int frames, float step, bool loop)
    {
        var n = v.Clip.Frames;
        if (n == 0) return true;
        var pos = v.Position + (double)frames * step;
        if (pos >= n)
        {
            if (!loop) return true;
            pos %= n;
        }
        v.Position = pos;
        return false;
    }
}
