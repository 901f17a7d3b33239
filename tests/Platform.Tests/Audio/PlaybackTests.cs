/*
 * Plays clips of known level through sources and checks what the capture hears and what the source
 * reports about itself. The usual path is to configure a source, note rig.Mark, act on it, step
 * the world and measure RMS or peak from that mark. Steps last 1/60 s by default, so 60 frames are
 * one second and 6 are 0.1 s. State such as IsPlaying is often checked before the next step,
 * because those changes must show at once, while levels need at least one step to be mixed.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Audio;

/// <summary>What the mixer writes when sources play: levels, timing, pause and resume, one-shots.</summary>
public class PlaybackTests
{
    /// <summary>
    /// A constant signal has this as its RMS, so an expected level is simply this times the gains.
    /// </summary>
    private const float Level = 0.4f;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(0.8f)]
    public void A_one_shot_at_scale_v_on_a_source_at_volume_v_is_heard_at_v_squared(float v)
    {
        var rig = new AudioRig();
        var src = rig.Source(configure: s => s.volume = v);
        var start = rig.Mark;

        src.PlayOnce(Signals.Level(Level, 1.0), v);
        rig.Run(0.5);

        // At v = 0.5 the expected level is 0.4 × 0.5 × 0.5 = 0.1: the source's volume and the
        // one-shot's scale both apply.
        Assert.Equal(Level * v * v, rig.Capture.Rms(start), 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5)]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(1.7f, 1)]     // kept to 0..1
    public void The_listener_volume_scales_the_whole_mix(float listener, double factor)
    {
        var rig = new AudioRig();
        rig.Source(Signals.Level(Level, 2, "a"), playOnStart: true);
        rig.Source(Signals.SineClip(300, 2, 0.2f, "b"), playOnStart: true);
        rig.Run(0.5);
        // The two signals differ in shape, so the full level is measured here, from 0.1 s on, and
        // later results are compared with it.
        var full = rig.Capture.Rms(AudioRig.Frames(0.1));

        rig.Mixer.ListenerVolume = listener;
        var from = rig.Mark + AudioMixer.BufferFrames;   // past the glide to the new gain
        rig.Run(0.5);

        Assert.Equal(full * factor, rig.Capture.Rms(from), 3);
    }

    /// <summary>
    /// The amplitudes follow 10^(dB/20): -6 gives 0.501 and 6 gives 1.995. At -80 and below the
    /// group is silent.
    /// </summary>
    [Theory]
    [InlineData(-6f, 0.501)]
    [InlineData(0f, 1.0)]
    [InlineData(6f, 1.995)]
    [InlineData(-20f, 0.1)]
    [InlineData(-80f, 0.0)]
    [InlineData(float.NegativeInfinity, 0.0)]   // a linear 0 in decibels
    public void A_group_gain_in_decibels_scales_its_sources(float db, double amplitude)
    {
        var rig = new AudioRig();
        var group = rig.Mixer.CreateGroup("Voice");
        rig.Mixer.ExposeParameter("VoiceVolume", group);
        // The gain is set before the source exists, so the whole capture can be measured without
        // skipping a change of gain.
        Assert.True(rig.Mixer.TrySetParameter("VoiceVolume", db));
        rig.Source(Signals.Level(Level, 1), playOnStart: true, configure: s => s.outputGroup = group);

        rig.Run(0.5);

        Assert.Equal(Level * amplitude, rig.Capture.Rms(), 3);
    }

    [Fact]
    public void Nested_groups_multiply_down_to_the_master()
    {
        var rig = new AudioRig();
        var weather = rig.Mixer.CreateGroup("Weather");
        var rain = rig.Mixer.CreateGroup("Rain", weather);
        weather.GainDb = -6.0206f;    // ×0.5
        rain.GainDb = -12.0412f;      // ×0.25
        rig.Mixer.Master.GainDb = 6.0206f; // ×2
        // Gains multiply from the source's group up through its parent to the master: 0.25 × 0.5 ×
        // 2 = 0.25.
        rig.Source(Signals.Level(Level, 1), playOnStart: true, configure: s => s.outputGroup = rain);

        rig.Run(0.3);

        Assert.Equal(Level * 0.25, rig.Capture.Rms(), 4);
    }

    /// <summary>
    /// One second of clip is 48000 frames. At pitch 1.1 it should be heard for 43636 frames, give
    /// or take one.
    /// </summary>
    [Theory]
    [InlineData(1.1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(1f)]
    public void At_pitch_p_a_clip_ends_after_its_length_over_p(float pitch)
    {
        var rig = new AudioRig();
        var clip = Signals.Level(Level, 1.0);
        var src = rig.Source(clip, configure: s => s.pitch = pitch);
        var start = rig.Mark;
        src.Play();

        // Stops stepping as soon as the source reports its end, so the clock afterwards tells in
        // which step that happened. The 5 s limit keeps a clip that never ends from hanging the
        // test.
        var finished = rig.Test.RunUntil(() => !src.IsPlaying, maxSeconds: 5);

        Assert.True(finished);
        // LastAbove gives the index of the last audible frame, so 1 is added to turn the distance
        // into a count.
        var heard = rig.Capture.LastAbove(0.01f) - start + 1;
        Assert.InRange(heard, clip.Frames / pitch - 1, clip.Frames / pitch + 1);
        // The frame it ends in is the frame the source stops playing.
        Assert.InRange(rig.World.Time.UnscaledTime, clip.Length / pitch, clip.Length / pitch + rig.Test.Step + 1e-6);
    }

    [Fact]
    public void Pitch_moves_the_position_through_the_clip_faster()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 5.0), configure: s => s.pitch = 1.5f);
        src.Play();
        rig.Test.Frames(60);  // one second of real time
        // The position counts seconds of the clip, not real time, so one second at pitch 1.5 moves
        // it by 1.5.
        Assert.Equal(1.5, src.PlaybackPosition, 3);
    }

    [Fact]
    public void Pause_keeps_the_position_and_Play_resumes_from_it()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.SineClip(250, 3.0, 0.5f));
        src.Play();
        rig.Test.Frames(60);
        src.Pause();
        var at = src.PlaybackPosition;
        Assert.Equal(1.0, at, 3);

        var pauseStart = rig.Mark;
        rig.Test.Frames(30);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Compared exactly: a paused position must not drift at all over 30 frames.
        Assert.Equal(at, src.PlaybackPosition);
        Assert.Equal(0f, rig.Capture.Peak(pauseStart));

        var resumeStart = rig.Mark;
        src.Play();
        rig.Test.Frames(6);
        Assert.True(src.IsPlaying);
        Assert.Equal(at + 0.1, src.PlaybackPosition, 3);
        // The sound goes on from the very sample it stopped at, not from the start.
        var clip = src.clip!;
        // Turns the position in seconds into a frame and then into the index of its left sample:
        // 1.0 s is frame 48000, index 96000.
        var expectedFirst = clip.Samples[(int)Math.Round(at * AudioMixer.SampleRate) * 2];
        Assert.Equal(expectedFirst, rig.Capture.Samples[resumeStart * 2], 4);
    }

    [Fact]
    public void Play_on_a_source_that_is_not_paused_starts_again_from_the_beginning()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 3.0));
        src.Play();
        rig.Test.Frames(30);
        src.Play();
        rig.Test.Frames(6);
        // Without the restart the position would be 0.6, from 30 frames and then 6 more.
        Assert.Equal(0.1, src.PlaybackPosition, 3);
        Assert.Equal(Level, rig.Capture.Rms(), 4);   // restarted, not doubled
    }

    [Fact]
    public void UnPause_resumes_and_Stop_returns_to_zero()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 3.0));
        src.Play();
        rig.Test.Frames(30);
        src.Pause();
        // No frame runs between the pause and this call, so the two halves of 30 frames must add
        // up to exactly one second.
        src.UnPause();
        rig.Test.Frames(30);
        Assert.Equal(1.0, src.PlaybackPosition, 3);

        src.Stop();
        // Checked before any step: Stop takes effect at once and does not wait for the next mix.
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackPosition);
        var after = rig.Mark;
        rig.Test.Frames(10);
        Assert.Equal(0f, rig.Capture.Peak(after));
    }

    [Fact]
    public void A_finished_source_reports_position_zero_and_not_playing()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 0.5));
        src.Play();
        rig.Run(0.25);
        // Shows that the source really was playing, so the zero below means it ended and not that
        // it never began.
        Assert.True(src.PlaybackPosition > 0.2f);

        // Brings the total to 0.75 s, past the end of the half-second clip.
        rig.Run(0.5);

        Assert.False(src.IsPlaying);
        Assert.False(src.IsPaused);
        Assert.Equal(0f, src.PlaybackPosition);
    }

    [Fact]
    public void A_paused_source_that_had_not_started_stays_silent_when_resumed_the_way_pause_menus_do()
    {
        var rig = new AudioRig();
        var never = rig.Source(Signals.Level(Level, 1.0));
        never.Pause();
        // Pausing a source that never started must leave its position at 0, or this condition
        // would start it.
        if (!never.IsPlaying && never.PlaybackPosition != 0) never.Play();
        rig.Run(0.2);
        Assert.False(never.IsPlaying);
        Assert.Equal(0f, rig.Capture.Peak());
    }

    [Fact]
    public void A_looping_source_wraps_and_keeps_playing()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 0.25), configure: s => s.loop = true);
        src.Play();
        rig.Test.Frames(60);
        Assert.True(src.IsPlaying);
        // Sixty frames are four passes of the 0.25 s clip, so the position is back at the start,
        // and six more frames bring it to 0.1.
        Assert.Equal(0.0, src.PlaybackPosition, 3);   // four whole passes
        rig.Test.Frames(6);
        Assert.Equal(0.1, src.PlaybackPosition, 3);
        // A gap at any seam would pull the RMS below the level.
        Assert.Equal(Level, rig.Capture.Rms(), 4);    // no gap at the seams
    }

    [Fact]
    public void Overlapping_one_shots_add_and_a_new_one_cuts_none_off()
    {
        var rig = new AudioRig();
        var src = rig.Source();
        var a = Signals.Level(0.2f, 1.0, "a");
        // Started at 0.25 s, b lasts until 0.85 s and so still sounds through the last quarter,
        // which ends at 0.75 s.
        var b = Signals.Level(0.1f, 0.6, "b");
        var start = rig.Mark;
        src.PlayOnce(a);
        rig.Test.Frames(15);              // 0.25 s of a alone
        src.PlayOnce(b);
        rig.Test.Frames(15);              // both
        src.PlayOnce(a);
        rig.Test.Frames(15);              // a, b and a second a

        var quarter = AudioRig.Frames(0.25);
        Assert.Equal(0.2, rig.Capture.Rms(start, quarter), 4);
        Assert.Equal(0.3, rig.Capture.Rms(start + quarter, quarter), 4);
        // Here the sum is 0.2 + 0.1 + 0.2; a second a that replaced the first would leave 0.3.
        Assert.Equal(0.5, rig.Capture.Rms(start + 2 * quarter, quarter), 4);
        Assert.Equal(3, rig.Mixer.VoiceCount);
        // The source has no clip of its own, so its one-shots alone make it count as playing.
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void A_one_shot_keeps_the_pitch_it_started_with()
    {
        var rig = new AudioRig();
        var src = rig.Source(configure: s => s.pitch = 2f);
        var start = rig.Mark;
        src.PlayOnce(Signals.Level(Level, 0.5));
        src.pitch = 1f;               // as a sound player sets a new pitch for its next sound
        rig.Run(1.0);
        var heard = rig.Capture.LastAbove(0.01f) - start + 1;
        // Half a second at pitch 2 is 12000 frames. Had the later pitch applied, the sound would
        // have lasted close to 24000.
        Assert.InRange(heard, AudioRig.Frames(0.25) - 1, AudioRig.Frames(0.25) + 1);
    }

    [Fact]
    public void The_main_clip_and_one_shots_play_side_by_side_and_Play_leaves_one_shots_alone()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(0.2f, 2.0, "music"));
        src.Play();
        src.PlayOnce(Signals.Level(0.1f, 2.0, "click"));
        rig.Test.Frames(30);
        src.Play();                  // restart of the main clip
        var from = rig.Mark;
        rig.Test.Frames(30);
        // Music at 0.2 and the click at 0.1 make 0.3. A lost click would give 0.2, and a doubled
        // main clip 0.5.
        Assert.Equal(0.3, rig.Capture.Rms(from), 4);
    }

    [Fact]
    public void Time_scale_zero_does_not_stop_audio()
    {
        var rig = new AudioRig();
        // Stops the world's scaled time, while the mixer goes by real duration.
        rig.World.Time.TimeScale = 0f;
        var src = rig.Source(Signals.Level(Level, 2.0));
        src.Play();
        rig.Test.Frames(60);

        Assert.True(src.IsPlaying);
        Assert.Equal(1.0, src.PlaybackPosition, 3);
        Assert.Equal(Level, rig.Capture.Rms(), 4);
        // Confirms that scaled time stood still while the sound advanced a full second.
        Assert.Equal(0.0, rig.World.Time.TimeAsDouble);
    }

    [Fact]
    public void A_destroyed_object_falls_silent()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 5.0), playOnStart: true);
        src.PlayOnce(Signals.Level(Level, 5.0));
        rig.Test.Frames(10);
        // The main clip and the one-shot are 0.4 each, so a peak above 0.5 proves both were
        // sounding before the destroy.
        Assert.True(rig.Capture.Peak() > 0.5f);

        src.Owner.Destroy();
        rig.Test.Frames(1);                // the destroy happens during this frame
        var after = rig.Mark;
        rig.Test.Frames(20);

        Assert.Equal(0f, rig.Capture.Peak(after));
        // Silence alone is not enough: both voices must also be given back.
        Assert.Equal(0, rig.Mixer.VoiceCount);
    }

    [Fact]
    public void A_scene_load_silences_the_old_scene_and_keeps_survivors_playing()
    {
        var rig = new AudioRig();
        // The new scene builds nothing, so whatever is heard after the load comes from the object
        // kept across it.
        rig.World.Scenes.Catalogue.Add("Empty", _ => { });
        var old = rig.Source(Signals.Level(0.3f, 5.0, "old"), playOnStart: true, name: "Old");
        var kept = rig.Source(Signals.Level(0.1f, 5.0, "kept"), playOnStart: true, name: "Kept");
        kept.Owner.KeepAcrossLoads();
        rig.Test.Frames(5);

        rig.World.Scenes.Load("Empty");
        // The load is carried out during this step, so the mark is taken only after it.
        rig.Test.Frames(1);
        var after = rig.Mark;
        rig.Test.Frames(10);

        Assert.True(old.IsDestroyed);
        Assert.True(kept.IsPlaying);
        // Only the survivor's 0.1 is left; with the old scene's source still sounding it would be
        // 0.4.
        Assert.Equal(0.1, rig.Capture.Rms(after), 4);
    }

    [Fact]
    public void Hiding_stops_the_source_and_showing_it_again_plays_from_the_start()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 5.0), playOnStart: true);
        rig.Test.Frames(30);

        src.Owner.SetActive(false);
        // Hiding stops the source immediately, without a step, and drops its position too, unlike
        // Pause.
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackPosition);
        var hidden = rig.Mark;
        rig.Test.Frames(10);
        Assert.Equal(0f, rig.Capture.Peak(hidden));

        src.Owner.SetActive(true);
        Assert.True(src.IsPlaying);
        rig.Test.Frames(6);
        // Resuming where it was hidden would give 0.6 instead of 0.1.
        Assert.Equal(0.1, src.PlaybackPosition, 3);
    }

    [Fact]
    public void Hiding_a_parent_silences_sources_below_it()
    {
        var rig = new AudioRig();
        var parent = rig.Test.Create("Panel");
        var child = parent.CreateChild("Icon");
        // Built without the rig's helper, so playOnStart keeps its default, and the source is
        // already playing when AddComponent returns.
        var src = child.AddComponent<AudioSource>(s => s.clip = Signals.Level(Level, 5.0));
        Assert.True(src.IsPlaying);
        // The child itself is not touched: it must stop because its parent is hidden.
        parent.SetActive(false);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Play_on_start_waits_for_the_component_to_be_enabled()
    {
        var rig = new AudioRig();
        // The callback runs before the component can start, so the source is disabled from the
        // beginning.
        var src = rig.Source(Signals.Level(Level, 5.0), playOnStart: true, configure: s => s.Enabled = false);
        rig.Test.Frames(5);
        Assert.False(src.IsPlaying);

        src.Enabled = true;
        // No step is needed: enabling the component starts the sound at once.
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Play_on_a_hidden_source_warns_and_plays_nothing()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 1.0));
        src.Owner.SetActive(false);

        src.Play();
        src.PlayOnce(Signals.Level(Level, 1.0));
        rig.Run(0.1);

        // Play and PlayOnce each give one warning, and both name the object, here the rig's
        // default name.
        Assert.Equal(2, rig.Test.Warnings.Count(w => w.Contains("on 'Speaker' ignored")));
        Assert.Equal(0f, rig.Capture.Peak());
    }

    [Fact]
    public void Setting_the_position_seeks_and_on_a_stopped_source_sets_where_Play_begins()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 4.0));
        // Nothing is playing yet, so this only stores where the next Play starts: 2.5 s, then 2.6
        // s after six frames.
        src.PlaybackPosition = 2.5f;
        Assert.Equal(2.5f, src.PlaybackPosition);
        src.Play();
        rig.Test.Frames(6);
        Assert.Equal(2.6, src.PlaybackPosition, 3);

        src.PlaybackPosition = 1f;
        rig.Test.Frames(6);
        Assert.Equal(1.1, src.PlaybackPosition, 3);

        // The clip is 4 s long. The source must end like one that played out, with its position
        // back at 0, not clamped to the end.
        src.PlaybackPosition = 99f;          // past the end: it ends at the next mix
        rig.Test.Frames(1);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackPosition);
    }

    [Fact]
    public void Source_volume_changes_take_effect_while_playing()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 3.0), playOnStart: true);
        rig.Test.Frames(10);
        src.volume = 0.25f;
        // Skips one buffer, in which the gain still glides from the old volume to the new one.
        var from = rig.Mark + AudioMixer.BufferFrames;
        rig.Test.Frames(10);
        Assert.Equal(Level * 0.25, rig.Capture.Rms(from), 4);
    }

    [Fact]
    public void Replacing_the_clip_of_a_playing_source_stops_the_old_one()
    {
        var rig = new AudioRig();
        var src = rig.Source(Signals.Level(Level, 3.0), playOnStart: true);
        rig.Test.Frames(5);
        // A new clip does not take over the sound in progress: the source stops and needs a Play
        // of its own.
        src.clip = Signals.Level(0.1f, 3.0);
        rig.Test.Frames(1);
        Assert.False(src.IsPlaying);
        src.Play();
        var from = rig.Mark;
        rig.Test.Frames(5);
        // A level of exactly 0.1 from the mark shows that nothing of the old 0.4 clip is left in
        // the mix.
        Assert.Equal(0.1, rig.Capture.Rms(from), 4);
    }
}
