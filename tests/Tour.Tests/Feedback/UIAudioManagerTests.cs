/*
 * Checks the UI sound player across scene loads and worlds: which player stays, which volume and
 * pitch it uses, and what reaches the mixed output. Most tests get a player from
 * DesktopRig.SoundPlayer, run a frame so that the stored volume is taken over, note a mark in the
 * capture, play, and measure from that mark. UIAudioManager.Instance is one handle for all worlds,
 * while UIAudioManager.For answers for a single world, so the tests about lifetime compare the
 * two.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Feedback;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests read the class-wide
/// Instance, so a class running at the same time that makes a player would change it under them.
/// </summary>
[Collection(SharedSoundPlayer.Name)]
public class UIAudioManagerTests
{
    private static readonly AudioClip HoverA = Clips.Level(0.4f, 0.1, "hover A");
    private static readonly AudioClip HoverB = Clips.Level(0.4f, 0.1, "hover B");

    [Fact]
    public void A_player_made_in_another_world_does_not_let_a_second_one_into_this_world()
    {
        var a = new DesktopRig();
        var b = new DesktopRig();
        // Both worlds know the same scene, so each load of it makes a new player in the world that
        // loads it.
        foreach (var w in new[] { a.World, b.World })
            w.Scenes.Catalogue.Add("Scenes/One", world => world.CreateObject("UI Audio").AddComponent<UIAudioManager>());
        a.World.Scenes.Load("Scenes/One");
        a.T.Frames(1);
        b.World.Scenes.Load("Scenes/One");   // the class-wide handle now names b's player
        b.T.Frames(1);

        a.World.Scenes.Load("Scenes/One");   // a's survivor must still turn the new one away
        a.T.Frames(2);

        // One player per world is left, although the class-wide handle pointed at b's player when
        // a loaded its scene again. The decision to turn a newcomer away must therefore look at
        // the newcomer's own world.
        Assert.Single(a.World.Query<UIAudioManager>());
        Assert.Single(b.World.Query<UIAudioManager>());
        Assert.NotSame(UIAudioManager.For(a.World), UIAudioManager.For(b.World));
    }

    /// <summary>
    /// With false, the object has no AudioSource and the player must add one. With true, it must
    /// take the scene's source and undo its settings: playOnStart goes from true to false and the
    /// volume from 0.9 to the stored 0.7. Both cases must end with exactly one source.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_player_survives_scene_loads_and_a_later_one_destroys_its_whole_object(bool sceneGivesASource)
    {
        var rig = new DesktopRig();
        var w = rig.World;
        w.Scenes.Catalogue.Add("Scenes/One", world =>
        {
            var o = world.CreateObject("UI Audio");
            if (sceneGivesASource) o.AddComponent<AudioSource>(s => { s.playOnStart = true; s.volume = 0.9f; });
            o.AddComponent<UIAudioManager>(m => m.hoverSound = HoverA);
            world.CreateObject("Scene one thing");
        });
        // The child lets the test tell the whole object being destroyed from only the component
        // being removed.
        w.Scenes.Catalogue.Add("Scenes/Two", world =>
        {
            var o = world.CreateObject("UI Audio (scene two)");
            o.CreateChild("its child");
            o.AddComponent<UIAudioManager>(m => m.hoverSound = HoverB);
        });

        // Stored before the load, so the first frames already read 0.7.
        w.Settings.SetFloat(TourSettings.VolumeKey, 0.7f);
        w.Scenes.Load("Scenes/One");
        rig.T.Frames(2);
        var first = UIAudioManager.Instance!;
        Assert.Equal("UI Audio", first.Owner.Name);
        var sources = new List<AudioSource>();
        first.Owner.GetComponents(sources);
        Assert.Single(sources);   // found when the scene gave one, added otherwise
        Assert.Same(sources[0], first.audioSource);
        Assert.False(first.audioSource!.playOnStart);
        Assert.Equal(0.7f, first.audioSource.volume);

        w.Scenes.Load("Scenes/Two");
        rig.T.Frames(2);

        Assert.Same(first, UIAudioManager.Instance);
        Assert.False(first.IsDestroyed);
        // The survivor keeps its own clip and does not take over HoverB from the player it turned
        // away.
        Assert.Same(HoverA, UIAudioManager.Instance!.hoverSound);
        // This object belonged to the first scene. Its absence shows that the scene really was
        // unloaded, so the player outlived a true unload.
        Assert.Null(w.Find("Scene one thing"));
        Assert.Null(w.Find("UI Audio (scene two)"));
        Assert.Null(w.Find("its child"));
        Assert.Single(w.Query<UIAudioManager>());

        // And once more: still the first.
        w.Scenes.Load("Scenes/One");
        rig.T.Frames(2);
        Assert.Same(first, UIAudioManager.Instance);
        Assert.Single(w.Query<UIAudioManager>());
    }

    [Fact]
    public void Instance_is_never_cleared_and_a_destroyed_one_is_replaced_by_the_next()
    {
        var rig = new DesktopRig();
        var first = rig.SoundPlayer(HoverA, null);
        first.Owner.Destroy();
        rig.T.Frames(1);
        Assert.Same(first, UIAudioManager.Instance);   // stale but not cleared
        Assert.Null(UIAudioManager.For(rig.World));    // and it no longer sounds

        // The stale handle must not count as a living player, or this second one would be turned
        // away and the world would stay silent.
        var second = rig.SoundPlayer(HoverB, null);
        Assert.Same(second, UIAudioManager.Instance);
    }

    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1.0f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(null, 0f)]   // absent: read with no fallback
    public void The_stored_volume_is_taken_every_frame_and_clamped(float? stored, float expected)
    {
        var rig = new DesktopRig();
        var m = rig.SoundPlayer(HoverA, null);
        // 0.8 differs from each expected value, so the assertions pass only if the frame really
        // overwrites it.
        m.uiSoundVolume = 0.8f;   // whatever the scene set
        if (stored is { } v) rig.World.Settings.SetFloat(TourSettings.VolumeKey, v);
        else rig.World.Settings.DeleteKey(TourSettings.VolumeKey);

        rig.T.Frames(1);
        Assert.Equal(expected, m.uiSoundVolume);
        Assert.Equal(expected, m.audioSource!.volume);

        // Changed mid-scene, it follows on the next frame, also with the game paused.
        rig.World.Time.TimeScale = 0;
        rig.World.Settings.SetFloat(TourSettings.VolumeKey, 0.3f);
        rig.T.Frames(1);
        Assert.Equal(0.3f, m.uiSoundVolume);
    }

    /// <summary>
    /// The volume counts twice, so a clip level of 0.8 at volume 0.5 is heard at 0.8 × 0.5 × 0.5 =
    /// 0.2, and at volume 0.2 it is heard at 0.032.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25)]
    [InlineData(1.0f, 1.0)]
    [InlineData(0.2f, 0.04)]
    [InlineData(0f, 0.0)]
    public void What_is_heard_is_the_clip_times_the_volume_squared(float volume, double gain)
    {
        var rig = new DesktopRig();
        var clip = Clips.Level(0.8f, 0.5, "tone");
        var m = rig.SoundPlayer(clip, null, storedVolume: volume);
        rig.T.Frames(1);

        var mark = rig.Mark;
        m.PlayHoverSound();
        // The 0.3 s window is shorter than the 0.5 s clip, so no silence after the clip lowers the
        // measured level.
        var heard = rig.HeardFrom(mark, 0.3);

        Assert.Equal(0.8 * gain, heard, 3);
    }

    [Fact]
    public void Pitch_varies_within_the_range_and_the_mix_shows_it_in_the_length()
    {
        var rig = new DesktopRig();
        var clip = Clips.Level(0.5f, 0.2, "blip");
        var m = rig.SoundPlayer(clip, null, pitchVariation: 0.1f, storedVolume: 1f);
        rig.T.Frames(1);

        var pitches = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            var mark = rig.Mark;
            m.PlayHoverSound();
            var pitch = m.audioSource!.pitch;
            pitches.Add(pitch);
            // At the lowest pitch, 0.9, the 0.2 s clip lasts about 0.222 s, and at 1.1 about 0.182
            // s. Running 0.3 s lets each sound end before the next mark is taken.
            rig.T.RunFor(0.3);
            var first = rig.Capture.FirstAbove(0.01f, mark);
            // Searches without a mark. That works because the newest sound is the last one in the
            // capture.
            var last = rig.Capture.LastAbove(0.01f);
            var heardSeconds = (last - first + 1) / (double)AudioMixer.SampleRate;
            Assert.Equal(clip.Length / pitch, heardSeconds, 2);
        }
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.True(pitches.Max() - pitches.Min() > 0.02f, "the pitch should vary from sound to sound");
    }

    [Fact]
    public void Without_variation_every_sound_plays_at_pitch_one()
    {
        var rig = new DesktopRig();
        var m = rig.SoundPlayer(HoverA, null, pitchVariation: 0f);
        rig.T.Frames(1);
        for (var i = 0; i < 5; i++)
        {
            m.PlayHoverSound();
            Assert.Equal(1f, m.audioSource!.pitch);
        }
    }

    [Fact]
    public void A_new_sound_does_not_cut_off_one_still_playing()
    {
        // With a step of 0.05 s, the two frames between the sounds make 0.1 s. The first sound
        // then lasts from 0 to 0.5 s and the second from 0.1 to 0.6 s, which gives the three
        // windows measured below.
        var rig = new DesktopRig(step: 0.05f);
        var clip = Clips.Level(0.4f, 0.5, "long");
        var m = rig.SoundPlayer(clip, clip, storedVolume: 1f);
        rig.T.Frames(1);

        var mark = rig.Mark;
        m.PlayHoverSound();
        rig.T.Frames(2);           // 0.1 s later
        m.PlayClickSound();
        rig.T.RunFor(0.7);

        var one = Clips.Frames(0.1);
        Assert.Equal(0.4, rig.Capture.Rms(mark, one), 3);                          // the first alone
        // Starts 100 sample frames late to keep clear of the moment the second sound sets in.
        Assert.Equal(0.8, rig.Capture.Rms(mark + one + 100, Clips.Frames(0.3)), 3);  // both together
        Assert.Equal(0.4, rig.Capture.Rms(mark + Clips.Frames(0.52), Clips.Frames(0.06)), 3);  // the second alone
    }

    [Fact]
    public void Missing_clips_and_a_missing_source_play_nothing()
    {
        var rig = new DesktopRig();
        var m = rig.SoundPlayer(null, null, storedVolume: 1f);
        rig.T.Frames(1);
        var mark = rig.Mark;
        m.PlayHoverSound();
        m.PlayClickSound();
        m.PlaySound(null);
        // From here on the source is missing instead of the clips. Setting the volume must still
        // work, and HoverA is a real clip, so silence can only come from the missing source.
        m.audioSource = null;
        m.SetUIVolume(0.7f);
        Assert.Equal(0.7f, m.uiSoundVolume);
        // NaN passes through an ordinary clamp unchanged, so it needs its own check: it must end
        // as 0.
        m.SetUIVolume(float.NaN);
        Assert.Equal(0f, m.uiSoundVolume);
        m.PlaySound(HoverA);
        Assert.Equal(0.0, rig.HeardFrom(mark, 0.1));
        Assert.Empty(rig.T.Errors);
        Assert.Empty(rig.T.Warnings);
    }

    [Fact]
    public void A_player_of_another_world_is_silence_here()
    {
        var other = new DesktopRig();
        // Made first, so a player exists elsewhere when For is asked. The lookup must give null
        // and not fall back on that one.
        other.SoundPlayer(HoverA, null);
        var here = new TestWorld();
        Assert.Null(UIAudioManager.For(here.World));
    }
}
