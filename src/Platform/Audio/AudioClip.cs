namespace DorvaneTour.Platform;

/// <summary>
/// Decoded sound: 48 kHz stereo float samples, interleaved left/right. Its length is known from the samples
/// alone, so nothing needs a sound card. Clips are immutable once made and may be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, string? path)
    {
        Name = name;
        _samples = samples;
        SourcePath = path;
    }

    public string Name { get; }

    /// <summary>The file the clip was read from, if any.</summary>
    public string? SourcePath { get; }

    /// <summary>Sample frames (one left and one right sample each) at the mixer's rate.</summary>
    public int Frames => _samples.Length / AudioMixer.Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public double Length => (double)Frames / AudioMixer.SampleRate;

    /// <summary>The interleaved stereo samples at the mixer's rate.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>A clip of length 0; it plays as silence.</summary>
    public static AudioClip Silent(string name) => new(name, Array.Empty<float>(), null);

    /// <summary>
    /// A clip from generated samples (interleaved when stereo) at any rate; they are copied and converted to
    /// the mixer's 48 kHz stereo.
    /// </summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels = 2, int sampleRate = AudioMixer.SampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return new AudioClip(name, Resampler.ToMixerFormat(samples, channels, sampleRate), null);
    }

    internal static AudioClip FromDecoded(string name, float[] mixerSamples, string path) => new(name, mixerSamples, path);

    /// <summary>
    /// Reads an Ogg Vorbis or WAV file. A missing or unreadable file is an error in the log naming the file,
    /// and a silent clip of length 0 stands in; nothing is thrown.
    /// </summary>
    public static AudioClip Load(string path, Log log)
    {
        var name = NameOf(path);
        if (ClipDecoder.TryDecode(path, out var samples, out var problem))
            return new AudioClip(name, samples, path);
        log.Error($"Audio clip '{path}' could not be loaded: {problem}");
        return new AudioClip(name, Array.Empty<float>(), path);
    }

    internal static string NameOf(string path)
    {
        var n = Path.GetFileNameWithoutExtension(path);
        return string.IsNullOrEmpty(n) ? path : n;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
