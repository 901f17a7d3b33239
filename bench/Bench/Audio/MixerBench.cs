using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using DorvaneTour.Platform;

namespace DorvaneTour.Bench.Audio;

/// <summary>
/// One mixed buffer (512 frames, 10.67 ms of 48 kHz stereo) with 32 voices playing. Share of a core is
/// the mean time divided by 10.67 ms.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRun))]
public class AudioMixerBench
{
    // In process: the generated child project cannot find this project by its assembly name.
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private World _world = null!;
    private readonly NullOutput _sink = new();

    /// <summary>Pitch 1 takes the straight-copy path; varied pitches take the interpolating one.</summary>
    [Params(false, true)]
    public bool VariedPitch { get; set; }

    [Params(32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Audio.AddOutput(_sink);
        var group = _world.Audio.CreateGroup("Ambience");
        var samples = new float[AudioMixer.SampleRate * 10 * 2];
        var rng = new Random(7);
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(rng.NextDouble() * 0.2 - 0.1);
        var clip = AudioClip.FromSamples("noise", samples);
        for (var i = 0; i < Voices; i++)
        {
            var o = _world.CreateObject("Voice " + i);
            var n = i;
            var s = o.AddComponent<AudioSource>(x =>
            {
                x.clip = clip;
                x.loop = true;
                x.volume = 0.5f;
                x.pitch = VariedPitch ? 0.9f + 0.2f * n / Voices : 1f;
                x.outputGroup = n % 2 == 0 ? group : null;
            });
            s.PlaybackPosition = n * 0.25f;
        }
        _world.Audio.Advance(0.1f);
    }

    [Benchmark]
    public void MixOneBuffer() => _world.Audio.Advance(AudioMixer.BufferFrames / (float)AudioMixer.SampleRate);

    private sealed class NullOutput : IAudioOutput
    {
        public float Last;
        public void Write(ReadOnlySpan<float> s) => Last = s[^1];
    }
}
