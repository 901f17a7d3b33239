namespace DorvaneTour.Platform;

/// <summary>
/// Sound as 48 kHz stereo float samples, interleaved left/right. An Ogg Vorbis file's length is known from
/// its headers at load and its samples are decoded when first needed, or ahead on the thread pool with
/// <see cref="DecodeInBackground"/> (the mixer then plays from the part already decoded), so loading a scene
/// and starting to play it never wait for a decoding. Nothing needs a
/// sound card. Clips are immutable once made and may be shared by any number of sources and worlds.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private byte[]? _encoded;
    private readonly int _frames;
    private readonly Log? _log;
    private readonly object _gate = new();
    private Task? _decoded;
    private string? _problem;

    private AudioClip(string name, float[] samples, string? path)
    {
        Name = name;
        _samples = samples;
        _frames = samples.Length / AudioMixer.Channels;
        SourcePath = path;
    }

    private AudioClip(string name, byte[] encoded, int frames, string path, Log log)
    {
        Name = name;
        _encoded = encoded;
        _frames = frames;
        SourcePath = path;
        _log = log;
    }

    public string Name { get; }

    /// <summary>The file the clip was read from, if any.</summary>
    public string? SourcePath { get; }

    /// <summary>What was wrong with the file, when it was damaged or could not be loaded (already said in the log).</summary>
    public string? Damage => _damage;
    private string? _damage;

    /// <summary>Sample frames (one left and one right sample each) at the mixer's rate.</summary>
    public int Frames => _frames;

    /// <summary>Length in seconds at pitch 1.</summary>
    public double Length => (double)Frames / AudioMixer.SampleRate;

    /// <summary>The interleaved stereo samples at the mixer's rate, all of them (a decoding under way is waited for).</summary>
    public ReadOnlySpan<float> Samples => SamplesFor(_log);

    internal ReadOnlySpan<float> SamplesFor(Log? reader)
    {
        var data = DataFor(reader);
        if (Volatile.Read(ref _decoded) is not { } ahead) return data;
        ahead.Wait();
        // Read again: before the wait the array may not have been made yet, or its fault not found.
        return DataFor(reader);
    }

    /// <summary>
    /// What the mixer reads, for a world that plays the clip: a fault found while decoding goes to that world's
    /// log, since the world that loaded the shared clip first may be another one (or gone). While a decoding
    /// ahead is under way this is the array being filled from its start, or an empty one until the pool has
    /// made it: the part not reached yet plays as silence rather than stalling the frame (decoding runs at
    /// over a hundred times real time, so that is the first moments after a load at most).
    /// </summary>
    internal float[] DataFor(Log? reader)
    {
        if (_problem is not null && Interlocked.Exchange(ref _problem, null) is { } problem) Failed(problem, reader);
        return Volatile.Read(ref _samples) ?? (Volatile.Read(ref _decoded) is not null ? Array.Empty<float>() : Decode(reader));
    }

    /// <summary>Whether all the samples are in memory.</summary>
    public bool IsDecoded => Volatile.Read(ref _decoded) is { } ahead ? ahead.IsCompleted : Volatile.Read(ref _samples) is not null;

    /// <summary>
    /// Starts decoding on the thread pool, so the samples are ready by the time they are played. The caller
    /// allocates next to nothing: the samples (tens of MB for a long clip) are made on the pool as well, so a
    /// scene build that asks for its clips sets off no collections on its own thread.
    /// </summary>
    public void DecodeInBackground() => DecodeInBackground(TaskScheduler.Default);

    internal void DecodeInBackground(TaskScheduler scheduler)
    {
        Task ahead;
        lock (_gate)
        {
            if (_samples is not null || _decoded is not null) return;
            var encoded = _encoded!;
            _encoded = null;
            // Published before it can run, so a reader that sees its array also knows it is still being filled.
            ahead = new Task(() => Fill(encoded), TaskCreationOptions.DenyChildAttach);
            Volatile.Write(ref _decoded, ahead);
        }
        ahead.Start(scheduler);
    }

    private void Fill(byte[] encoded)
    {
        var target = new float[_frames * AudioMixer.Channels];
        Volatile.Write(ref _samples, target);
        // Logged by the next reader on the world's thread: logs are not for other threads.
        if (!ClipDecoder.TryDecodeOggInto(encoded, target, out var problem)) Volatile.Write(ref _problem, problem);
    }

    private float[] Decode(Log? reader)
    {
        lock (_gate)
        {
            if (_samples is not null) return _samples;
            if (_decoded is not null) return Array.Empty<float>(); // decoding ahead; the pool has not made the array yet
            if (!ClipDecoder.TryDecodeOgg(_encoded!, _frames, out var samples, out var problem))
            {
                Failed(problem, reader);
                samples = new float[_frames * AudioMixer.Channels];
            }
            _encoded = null;
            Volatile.Write(ref _samples, samples);
            return samples;
        }
    }

    // The headers were fine but the stream is not: silence of the announced length keeps timings.
    private void Failed(string problem, Log? log) => (log ?? _log)?.Error($"Audio clip '{SourcePath}' could not be decoded: {problem}");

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
        if (ClipDecoder.TryOpen(path, out var opened, out var problem))
        {
            if (problem.Length > 0) log.Warning($"Audio clip '{path}': {problem}");
            var clip = opened.Samples is { } samples ? new AudioClip(name, samples, path) : new AudioClip(name, opened.Ogg!, opened.MixerFrames, path, log);
            return problem.Length > 0 ? clip.WithDamage(problem) : clip;
        }
        log.Error($"Audio clip '{path}' could not be loaded: {problem}");
        return new AudioClip(name, Array.Empty<float>(), path).WithDamage(problem);
    }

    private AudioClip WithDamage(string problem)
    {
        _damage = problem;
        return this;
    }

    internal static string NameOf(string path)
    {
        var n = Path.GetFileNameWithoutExtension(path);
        return string.IsNullOrEmpty(n) ? path : n;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
