/*
 * Checks four weather and sound components: a delayed move of the rain effect, mixer volumes
 * driven by a stored value and a slider, a single level boost at a playback time, and a sound
 * started by a key. Every test creates its own TestWorld, so nothing carries over between them.
 * Objects are put together inside a batch, mostly by a Build helper; the tests then act, advance
 * time and read positions, decibel levels, playback state or log lines.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour.Tests.Feedback;

namespace DorvaneTour.Tour.Tests.Weather;

public class RainMoverTests
{
    /// <summary>
    /// The scene callback runs before the mover is created. Without one the world holds no rain,
    /// which is what the warning test needs.
    /// </summary>
    private static (TestWorld T, RainMover Mover) Build(Action<TestWorld>? scene = null)
    {
        var t = new TestWorld();
        RainMover mover = null!;
        using (t.World.Batch())
        {
            scene?.Invoke(t);
            mover = t.Create("Rain Mover").AddComponent<RainMover>();
        }
        t.Frames();
        return (t, mover);
    }

    [Fact]
    public void The_weather_systems_rain_moves_a_second_after_the_call_with_one_line()
    {
        var (t, mover) = Build(t => t.Create("Weather").AddComponent<WeatherSystem>());
        var rain = WeatherSystem.Of(t.World)!.Rain;
        var before = rain.Transform.Position;
        mover.moveObject();
        // Checks at 0.95 s and then 1.05 s, so a move made too early or too late fails.
        t.RunFor(0.95);
        Assert.Equal(before, rain.Transform.Position);
        t.RunFor(0.1);
        Assert.Equal(new Vector3(-2.31f, 28f, 63.1f), rain.Transform.Position);
        Assert.Equal(["Moved 'Weather Rain' to (-2.31, 28.00, 63.10)"], t.Log.OfLevel(LogLevel.Info).Select(e => e.Message).Where(m => m.StartsWith("Moved")));
        Assert.Empty(t.Warnings);
    }

    [Fact]
    public void Before_the_rain_exists_the_move_warns_a_second_later_and_moves_nothing()
    {
        var (t, mover) = Build();
        mover.moveObject();
        t.RunFor(0.95);
        Assert.Empty(t.Warnings);
        t.RunFor(0.1);
        Assert.Equal(["No active ParticleSystem named 'Weather Rain' were found."], t.Warnings);

        // The rain made afterwards stays where the weather system put it.
        t.Create("Weather").AddComponent<WeatherSystem>();
        // The search is made once, when the delay ends, so two more seconds neither move the late
        // rain nor repeat the warning.
        t.RunFor(2);
        Assert.NotEqual(mover.newPosition, WeatherSystem.Of(t.World)!.Rain.Transform.Position);
        Assert.Single(t.Warnings);
    }

    [Fact]
    public void Every_active_effect_of_the_exact_name_moves_and_others_do_not()
    {
        ParticleEffect a = null!, b = null!, other = null!, hidden = null!;
        var (t, mover) = Build(t =>
        {
            a = t.Create("Storm").AddComponent<ParticleEffect>();
            b = t.Create("Storm").AddComponent<ParticleEffect>();
            other = t.Create("storm").AddComponent<ParticleEffect>();
            hidden = t.Create("Storm").AddComponent<ParticleEffect>();
        });
        // Hidden only after the world has started, so the mover must go by the state at the time
        // of the move.
        hidden.Owner.SetActive(false);
        mover.objectName = "Storm";
        mover.newPosition = new Vector3(1f, 2f, 3f);
        mover.moveObject();
        mover.moveObject();   // two calls: two moves, each with its own lines
        t.RunFor(1.05);

        Assert.Equal(mover.newPosition, a.Transform.Position);
        Assert.Equal(mover.newPosition, b.Transform.Position);
        Assert.Equal(Vector3.Zero, other.Transform.Position);
        Assert.Equal(Vector3.Zero, hidden.Transform.Position);
        // Two calls times two matching effects make four lines; a second call does not replace the
        // pending one.
        Assert.Equal(4, t.Log.OfLevel(LogLevel.Info).Count(e => e.Message == "Moved 'Storm' to (1.00, 2.00, 3.00)"));
    }
}

public class WeatherVolumeControllerTests
{
    private sealed record Rig(TestWorld T, WeatherSystem? Weather, WeatherVolumeController Controller, Slider? Slider);

    /// <summary>
    /// A null stored value leaves the volume setting absent instead of writing 0. The configure
    /// callback sets volumes and clips on the weather system while it is being added, before the
    /// frames run.
    /// </summary>
    private static Rig Build(float? stored, VolumeType type = VolumeType.Weather, bool weather = true, bool slider = true,
        Action<WeatherSystem>? configure = null)
    {
        var t = new TestWorld();
        if (stored is { } v) t.World.Settings.SetFloat("volume", v);
        WeatherSystem? system = null;
        Slider? s = null;
        WeatherVolumeController c = null!;
        using (t.World.Batch())
        {
            if (weather) system = t.Create("Weather").AddComponent<WeatherSystem>(w => configure?.Invoke(w));
            if (slider) s = t.Create("Slider").AddComponent<Slider>();
            c = t.Create("Volume").AddComponent<WeatherVolumeController>(x =>
            {
                x.volumeSlider = s;
                x.volumeType = type;
            });
        }
        t.Frames();
        return new Rig(t, system, c, s);
    }

    /// <summary>
    /// Fails the test if the parameter is not exposed, so a missing group is not mistaken for 0 dB.
    /// </summary>
    private static float Db(TestWorld t, string parameter)
    {
        Assert.True(t.World.Audio.TryGetParameter(parameter, out var db));
        return db;
    }

    /// <summary>
    /// The level is 20 times the natural log of the volume: 0.5 gives 20 × -0.693 = -13.86 dB,
    /// where a base-10 log would give -6.02. The log of 0 has no finite value, so a missing setting
    /// is expected at the floor of -80 dB.
    /// </summary>
    [Theory]
    [InlineData(VolumeType.Weather, "WeatherVolume", 0.5f, -13.86f)]
    [InlineData(VolumeType.Ambience, "AmbienceVolume", 0.1f, -46.05f)]
    [InlineData(VolumeType.Music, "MusicVolume", 1f, 0f)]
    [InlineData(VolumeType.Weather, "WeatherVolume", null, -80f)]   // missing is 0: silence
    public void Start_sets_its_group_from_the_stored_volume_with_the_natural_log(VolumeType type, string parameter, float? stored, float db)
    {
        var rig = Build(stored, type);
        Assert.Equal(db, Db(rig.T, parameter), 0.01f);
        foreach (var p in new[] { "WeatherVolume", "AmbienceVolume", "MusicVolume" }.Where(p => p != parameter))
            Assert.Equal(0f, Db(rig.T, p));
    }

    [Fact]
    public void The_slider_shows_the_earlier_setting_until_moved_then_drives_group_and_setting()
    {
        // Two different values reveal the order at start: the slider takes the weather system's
        // 0.8, then the stored 0.5 replaces that setting. The slider is not refreshed, so the two
        // differ until it is moved.
        var rig = Build(0.5f, VolumeType.Music, configure: w => w.musicVolume = 0.8f);
        Assert.Equal(0.8f, rig.Slider!.Value);
        Assert.Equal(0.5f, rig.Weather!.musicVolume);

        rig.Slider.Value = 1f;
        Assert.Equal(0f, Db(rig.T, "MusicVolume"));
        Assert.Equal(1f, rig.Weather.musicVolume);
    }

    [Fact]
    public void Without_a_weather_system_nothing_happens_but_the_slider_is_still_listened_to()
    {
        var rig = Build(0.5f, weather: false);
        Assert.Single(rig.Slider!.onValueChanged);
        // Neither the slider change nor PauseAudio has anything to act on, so IsPaused must stay
        // false and no error may be logged.
        rig.Slider.Value = 0.3f;
        rig.Controller.PauseAudio();
        Assert.False(rig.Controller.IsPaused);
        Assert.False(rig.T.World.Audio.TryGetParameter("WeatherVolume", out _));
        Assert.Empty(rig.T.Errors);
    }

    [Fact]
    public void Pausing_twice_brings_back_what_played_and_leaves_a_silent_sound_silent()
    {
        var rig = Build(1f, configure: w =>
        {
            w.ambienceClip = Clips.Level(0.1f, 2, "birds");
            w.musicClip = Clips.Level(0.1f, 2, "music");
            w.rainClip = Clips.Level(0.1f, 2, "rain");
            w.windClip = Clips.Level(0.1f, 2, "wind");
        });
        var weather = rig.Weather!;
        var wind = weather.weatherSounds.Single(s => s.Owner.Name == "Wind Sound");
        // Silenced before the pause, so the controller must keep track of what was playing;
        // starting every sound on resume would bring the wind back.
        wind.Stop();

        rig.Controller.PauseAudio();
        Assert.True(weather.timeOfDayAmbience!.IsPaused);
        Assert.True(weather.timeOfDayMusic!.IsPaused);
        Assert.All(weather.weatherSounds, s => Assert.False(s.IsPlaying));
        rig.T.RunFor(0.5);

        rig.Controller.PauseAudio();
        Assert.True(weather.timeOfDayAmbience.IsPlaying);
        Assert.True(weather.timeOfDayMusic.IsPlaying);
        Assert.True(weather.weatherSounds.Single(s => s.Owner.Name == "Rain Sound").IsPlaying);
        Assert.False(wind.IsPlaying);
    }
}

public class TimedAudioBoostTests
{
    private static (TestWorld T, AudioSource Track, TimedAudioBoost Boost) Build()
    {
        var t = new TestWorld(step: 0.1f);
        var group = t.World.Audio.CreateGroup("Scene 5");
        t.World.Audio.ExposeParameter("Scene5Volume", group);
        // Starting at -3 dB tells the outcomes apart: untouched stays -3, replaced becomes 6, and
        // an added boost would read 3.
        group.GainDb = -3f;
        AudioSource track = null!;
        TimedAudioBoost boost = null!;
        using (t.World.Batch())
        {
            track = t.Create("Track").AddComponent<AudioSource>(s =>
            {
                s.clip = Clips.Level(0.01f, 60, "track");
                s.playOnStart = false;
                s.outputGroup = group;
            });
            boost = t.Create("Boost").AddComponent<TimedAudioBoost>(b =>
            {
                b.audioSource = track;
                b.audioMixer = t.World.Audio;
            });
        }
        t.Frames();
        return (t, track, boost);
    }

    /// <summary>
    /// NaN equals none of the expected levels, so an unexposed parameter makes the comparison fail.
    /// </summary>
    private static float Level(TestWorld t) => t.World.Audio.TryGetParameter("Scene5Volume", out var db) ? db : float.NaN;

    [Fact]
    public void A_track_started_past_the_time_boosts_in_its_first_playing_frame_and_only_once()
    {
        var (t, track, boost) = Build();
        // Already past the boost time, but three frames without playback must leave the level
        // alone.
        track.PlaybackPosition = 40f;
        t.Frames(3);
        Assert.Equal(-3f, Level(t));
        track.Play();
        t.Frames(1);
        Assert.Equal(6f, Level(t));   // replaces the level, not added to it

        // Lowered by hand after the boost; if the level were set again in a later frame, it would
        // return to 6.
        t.World.Audio.TrySetParameter("Scene5Volume", -20f);
        t.Frames(5);
        Assert.Equal(-20f, Level(t));
        Assert.True(boost.Boosted);
    }

    [Fact]
    public void A_pause_before_the_time_delays_the_boost_until_playback_passes_it()
    {
        var (t, track, _) = Build();
        track.Play();
        // Playback position counts, not elapsed time. After 30 s of play and a 10 s pause the
        // level is untouched; resuming to about 32.5 s is still too early, and about 33.5 s is
        // past the boost time.
        t.RunFor(30);
        track.Pause();
        t.RunFor(10);
        Assert.Equal(-3f, Level(t));
        track.UnPause();
        t.RunFor(2.5);
        Assert.Equal(-3f, Level(t));
        t.RunFor(1.0);
        Assert.Equal(6f, Level(t));
    }

    [Fact]
    public void A_parameter_the_mixer_does_not_expose_changes_nothing_and_says_nothing()
    {
        var (t, track, boost) = Build();
        boost.exposedParam = "Scene6Volume";
        // Past the boost time and about to play, so the unknown parameter name alone keeps the
        // level unchanged.
        track.PlaybackPosition = 35f;
        track.Play();
        t.Frames(2);
        Assert.Equal(-3f, Level(t));
        Assert.Empty(t.Errors);
        Assert.Empty(t.Warnings);
    }
}

public class AudioManagerTests
{
    [Fact]
    public void The_first_S_starts_the_sound_and_later_presses_do_nothing()
    {
        var t = new TestWorld();
        AudioSource source = null!;
        using (t.World.Batch())
        {
            var o = t.Create("Music");
            source = o.AddComponent<AudioSource>(s => { s.clip = Clips.Level(0.1f, 5, "song"); s.playOnStart = false; });
            o.AddComponent<AudioManager>();
        }
        t.Input.Tap(Key.A);
        t.Frames(3);
        Assert.False(source.IsPlaying);

        t.Input.Tap(Key.S);
        t.Frames(2);
        Assert.True(source.IsPlaying);
        t.RunFor(1);
        // Read after a second of play, so a restart on the next S would put the position back near
        // zero and below this value.
        var at = source.PlaybackPosition;
        t.Input.Tap(Key.S);
        t.Frames(2);
        Assert.True(source.PlaybackPosition > at);   // not restarted
    }
}
