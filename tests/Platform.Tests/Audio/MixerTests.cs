/*
 * Checks the mixer itself: how many frames it produces per step, what it hands to outputs, its
 * named parameters, and its limits on voices and allocation. The tests drive it through an
 * AudioRig, stepping the world or calling Advance directly, then read counters, logged messages or
 * the capture. Two small outputs stand beside the capture: one records buffer sizes without
 * keeping samples, the other fails on each write.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// At 1/144 s a frame is 333.33 samples long. Dropping the fraction each time would give 144 ×
    /// 333 = 47952, so the remainder must carry over to reach 48000. In the last row ten steps
    /// count as 16000 each.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 48000)]
    [InlineData(1f / 144f, 144, 48000)]
    [InlineData(0.0123f, 1000, 590399)]   // 0.0123f is a hair under 0.0123: 590399.98 frames
    [InlineData(1f / 30f, 7, 11200)]
    [InlineData(0.5f, 10, 160000)]       // frames longer than 1/3 s count as 1/3 s, as everywhere else
    public void Each_frame_mixes_its_real_duration_with_fractions_carried(float step, int frames, long expected)
    {
        var rig = new AudioRig(step);
        rig.Test.Frames(frames);
        Assert.Equal(expected, rig.Mixer.FramesMixed);
        // What the mixer counts and what an output receives must be the same number.
        Assert.Equal(expected, rig.Capture.Frames);
    }

    [Fact]
    public void Buffers_handed_to_outputs_never_exceed_the_buffer_size()
    {
        var rig = new AudioRig(1f / 3f);
        var sizes = new SizeRecorder();
        rig.Mixer.AddOutput(sizes);
        rig.Test.Frames(3);
        // Sizes are in floats, so 2 is a single stereo frame and an empty buffer fails the check.
        Assert.All(sizes.Sizes, n => Assert.InRange(n, 2, AudioMixer.BufferFrames * 2));
        // Three steps of 1/3 s make one second, so splitting into buffers must lose nothing.
        Assert.Equal(48000 * 2, sizes.Sizes.Sum());
    }

    [Fact]
    public void Unknown_parameter_names_return_false_and_known_ones_read_back()
    {
        var rig = new AudioRig();
        var music = rig.Mixer.CreateGroup("Music");
        Assert.True(rig.Mixer.ExposeParameter("MusicVolume", music));

        Assert.False(rig.Mixer.TrySetParameter("Nope", -3f));
        Assert.False(rig.Mixer.TryGetParameter("Nope", out _));
        Assert.False(rig.Mixer.TryGetParameter("musicvolume", out _));   // names are exact

        // The natural logarithm makes this 20 × -0.6931 = -13.863, which the name and the group
        // must both give back.
        Assert.True(rig.Mixer.TrySetParameter("MusicVolume", 20f * MathF.Log(0.5f)));
        Assert.True(rig.Mixer.TryGetParameter("MusicVolume", out var db));
        Assert.Equal(-13.863f, db, 3);
        Assert.Equal(db, music.GainDb);
    }

    [Theory]
    [InlineData(float.NegativeInfinity, -80f)]
    [InlineData(-200f, -80f)]
    [InlineData(6f, 6f)]
    [InlineData(40f, 20f)]
    public void Parameter_levels_are_kept_between_silence_and_plus_20(float set, float read)
    {
        var rig = new AudioRig();
        rig.Mixer.ExposeParameter("P", rig.Mixer.Master);
        rig.Mixer.TrySetParameter("P", set);
        rig.Mixer.TryGetParameter("P", out var db);
        // Compared exactly: values outside -80 to 20 land on the limit itself, and 6 passes
        // unchanged.
        Assert.Equal(read, db);
    }

    [Fact]
    public void A_name_exposed_by_another_group_is_refused_with_a_warning()
    {
        var rig = new AudioRig();
        var a = rig.Mixer.CreateGroup("A");
        var b = rig.Mixer.CreateGroup("B");
        Assert.True(rig.Mixer.ExposeParameter("Level", a));
        Assert.False(rig.Mixer.ExposeParameter("Level", b));
        // The first group keeps the name, and the warning says which one that is.
        Assert.Contains("Audio mixer parameter 'Level' is already exposed by group 'A'.", rig.Test.Warnings);
    }

    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    public void Linear_and_decibel_conversions_agree(float linear, float db)
    {
        Assert.Equal(db, MixerGroup.LinearToDecibels(linear), 3);
        // The formula 10^(-80/20) gives 0.0001, which at four decimals is not 0, so -80 dB has to
        // map to silence.
        Assert.Equal(linear, MixerGroup.DecibelsToLinear(db), 4);
    }

    [Fact]
    public void The_mix_is_not_clipped_before_the_sink()
    {
        var rig = new AudioRig();
        rig.Source(Signals.Level(0.8f, 1), playOnStart: true);
        rig.Source(Signals.Level(0.8f, 1), playOnStart: true);
        rig.Run(0.1);
        // Two levels of 0.8 add to 1.6, above full scale, and must reach the output like that.
        Assert.Equal(1.6f, rig.Capture.Peak(), 4);
    }

    [Fact]
    public void A_failing_output_is_detached_with_an_error_and_the_others_go_on()
    {
        var rig = new AudioRig();
        rig.Mixer.AddOutput(new Failing());
        rig.Source(Signals.Level(0.3f, 1), playOnStart: true);

        rig.Test.Frames(3);

        // The output throws on each write, so exactly one error over three frames shows it was not
        // called again.
        Assert.Single(rig.Test.Errors, e => e.StartsWith("Audio output Failing failed and was detached: IOException"));
        // A step of 1/60 s is 800 frames; the capture must miss none of them, not even those of
        // the failing step.
        Assert.Equal(3 * 800, rig.Capture.Frames);
        Assert.DoesNotContain(rig.Mixer.Outputs, o => o is Failing);
    }

    [Fact]
    public void Steady_state_mixing_allocates_nothing()
    {
        var rig = new AudioRig();
        // The capture stores what it receives and would grow during the measurement, so an output
        // that only counts takes its place.
        rig.Mixer.RemoveOutput(rig.Capture);
        var sink = new SizeRecorder(keep: false);
        rig.Mixer.AddOutput(sink);
        var clip = Signals.SineClip(440, 10, 0.1f);
        for (var i = 0; i < 32; i++)
        {
            // The lambda reads the loop variable, which is fine because it runs before the next
            // iteration. The pitches go from 0.90 to 1.21.
            var s = rig.Source(clip, configure: x => { x.pitch = 0.9f + i * 0.01f; x.loop = true; });
            s.Play();
            if (i % 4 == 0) s.PlayOnce(clip, 0.5f);
        }
        rig.Mixer.Advance(0.1f);    // warm-up

        var allocated = Allocations.Steady(() => { for (var i = 0; i < 100; i++) rig.Mixer.Advance(1f / 60f); });

        Assert.Equal(0, allocated);
        // Guards against a mixer that allocates nothing because it writes nothing.
        Assert.True(sink.Total > 0);
    }

    [Fact]
    public void Finished_one_shots_return_their_voices_to_the_pool()
    {
        var rig = new AudioRig();
        var src = rig.Source();
        var click = Signals.Level(0.1f, 0.05);
        for (var i = 0; i < 600; i++)
        {
            src.PlayOnce(click);
            rig.Test.Frames(1);
        }
        // A click of 0.05 s lasts three frames at 1/60 s, so about three overlap at a time
        // although 600 were started.
        Assert.InRange(rig.Mixer.VoiceCount, 1, 4);
        Assert.Empty(rig.Test.Warnings);
    }

    [Fact]
    public void A_runaway_of_voices_is_capped_with_one_warning_and_never_cuts_a_playing_one()
    {
        var rig = new AudioRig();
        var src = rig.Source();
        var clip = Signals.Level(0.001f, 5);
        // Asks for ten voices more than the limit; the refused ones share a single warning.
        for (var i = 0; i < AudioMixer.MaxVoices + 10; i++) src.PlayOnce(clip);
        Assert.Equal(AudioMixer.MaxVoices, rig.Mixer.VoiceCount);
        Assert.Single(rig.Test.Warnings);
        rig.Run(0.1);
        // Equal levels add up, so the peak tells how many voices really sound: a voice cut off
        // would lower it by 0.001.
        Assert.Equal(AudioMixer.MaxVoices * 0.001, rig.Capture.Peak(), 3);
    }

    /// <summary>
    /// Notes buffer lengths in floats, not frames. With keep false the list stays empty, so that
    /// writing to it allocates nothing.
    /// </summary>
    private sealed class SizeRecorder(bool keep = true) : IAudioOutput
    {
        public List<int> Sizes { get; } = new();
        public long Total { get; private set; }
        public void Write(ReadOnlySpan<float> s)
        {
            Total += s.Length;
            if (keep) Sizes.Add(s.Length);
        }
    }

    private sealed class Failing : IAudioOutput
    {
        public void Write(ReadOnlySpan<float> s) => throw new IOException("disk full");
    }
}
