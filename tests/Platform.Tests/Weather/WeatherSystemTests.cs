/*
 * Runs the weather as a whole and checks what it does to the scene's light, the ground, the rain
 * and the sounds. WeatherRig builds a small scene with a WeatherManager and a WeatherSystem on one
 * object and steps it one frame. A test then asks the manager for a WeatherType and a transition
 * length, runs the world on, and reads the environment, the ground's material, the particles or
 * the volumes. A length of zero puts the new weather in force without a blend. The scene-load test
 * uses a bare TestWorld, since the rig already holds a weather system.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Platform.Tests.Audio;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Weather;

/// <summary>A valley in miniature: an author-lit environment, a camera, a wet-able ground and a weather system.</summary>
internal sealed class WeatherRig
{
    /// <summary>
    /// The look the rig gives its scene; tests expect exactly these colours back once the weather
    /// is clear again.
    /// </summary>
    public static readonly Colour SceneSky = new(0.1f, 0.6f, 0.9f);
    public static readonly Colour GroundColour = new(0.8f, 0.6f, 0.4f);

    public WeatherRig(Action<WeatherSystem>? configure = null, float step = TestWorld.DefaultStep)
    {
        Test = new TestWorld(step: step);
        // A fixed seed, set before any component is added, makes the random parts of the weather
        // come out the same on each run.
        Test.World.Random = new Rng(3);
        Env = Test.Create("Environment").AddComponent<SceneEnvironment>(e =>
        {
            e.skyTopColour = SceneSky;
            e.sunIntensity = 1.2f;
            e.fogEnd = 400f;
        });
        var cam = Test.Create("Main Camera");
        // The tag marks this as the main camera, which stands for the player; the rain is expected
        // above its position.
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(5f, 2f, -3f);
        Ground = Test.Create("Ground").AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Plane; r.material = new Material(GroundColour); });
        var o = Test.Create("Weather");
        Manager = o.AddComponent<WeatherManager>();
        System = o.AddComponent<WeatherSystem>(w =>
        {
            // Lets a test set clips, volumes and lightning while the component is being added,
            // before the first frame below.
            configure?.Invoke(w);
        });
        // The 0.4 is how much full wetness darkens the ground: its colour is multiplied by 1 −
        // 0.4.
        System.AddWetSurface(Ground, 0.4f);
        Test.World.Audio.AddOutput(Capture);
        // Tests start from a scene that has already run one frame with no rain.
        Test.Frames(1);
    }

    public TestWorld Test { get; }
    public SceneEnvironment Env { get; }
    public MeshRenderer Ground { get; }
    public WeatherManager Manager { get; }
    public WeatherSystem System { get; }
    /// <summary>
    /// The initialiser runs before the constructor's body, so the capture exists when it is added
    /// as an output.
    /// </summary>
    public AudioCapture Capture { get; } = new();
}

public class WeatherBlendTests
{
    [Fact]
    public void A_profile_blends_from_the_scene_look_over_scaled_time_and_clear_brings_the_scene_back()
    {
        var rig = new WeatherRig();
        var rain = WeatherType.Rain;
        Assert.Equal(WeatherRig.SceneSky, rig.Env.skyTopColour);

        rig.Manager.ChangeWeather(rain, 4f);
        // Half of the 4 s transition, so each value should be midway between the scene's and the
        // profile's. The 0.02 tolerance leaves room for a frame more or less.
        rig.Test.RunFor(2.0);
        var half = Colour.Lerp(WeatherRig.SceneSky, rain.SkyTop!.Value, 0.5f);
        Assert.Equal(half.B, rig.Env.skyTopColour.B, 0.02f);
        Assert.Equal((1.2f + rain.SunIntensity!.Value) / 2f, rig.Env.sunIntensity, 0.02f);

        rig.Test.World.Time.TimeScale = 0f;
        // Three seconds of frames at scale zero would finish the blend if it ran on unscaled time.
        rig.Test.RunFor(3.0);
        Assert.Equal(half.B, rig.Env.skyTopColour.B, 0.02f);
        rig.Test.World.Time.TimeScale = 1f;

        // 2.0 + 2.1 s is past the 4 s length. From here the values are compared exactly, so a
        // finished blend must land on the profile and not just near it.
        rig.Test.RunFor(2.1);
        Assert.Equal(rain.SkyTop!.Value, rig.Env.skyTopColour);
        Assert.Equal(rain.FogEnd!.Value, rig.Env.fogEnd);
        Assert.Equal(1f, rig.Manager.RainRate);

        // Clear is the scene as its author lit it, not some default sky.
        rig.Manager.ChangeWeather(WeatherType.Clear, 1f);
        rig.Test.RunFor(1.1);
        Assert.Equal(WeatherRig.SceneSky, rig.Env.skyTopColour);
        Assert.Equal(1.2f, rig.Env.sunIntensity);
        Assert.Equal(400f, rig.Env.fogEnd);
    }

    [Fact]
    public void A_change_midway_starts_from_where_the_weather_had_got_to()
    {
        var rig = new WeatherRig();
        rig.Manager.ChangeWeather(WeatherType.Rain, 2f);
        // Halfway through 2 s, so the rain rate is about 0.5 on its way from 0 to 1.
        rig.Test.RunFor(1.0);
        var rainNow = rig.Manager.RainRate;
        Assert.InRange(rainNow, 0.45f, 0.55f);

        rig.Manager.ChangeWeather(WeatherType.Cloudy, 2f);
        rig.Test.Frames(1);
        // One frame into the second blend the rate may have dropped only slightly. A blend
        // starting from full rain or from the clear scene would jump to about 1 or 0 here.
        Assert.InRange(rig.Manager.RainRate, rainNow - 0.02f, rainNow);
        rig.Test.RunFor(2.1);
        Assert.Equal(0f, rig.Manager.RainRate);
        Assert.Equal(WeatherType.Cloudy.Cloudiness, rig.Manager.Cloudiness, 0.001f);
    }

    [Fact]
    public void Without_a_transition_length_the_profile_gives_its_own_and_a_bad_length_is_instant()
    {
        var rig = new WeatherRig();
        rig.Manager.ChangeWeather(WeatherType.Cloudy);
        // Read with no frame in between: the profile's own length is in place as soon as
        // ChangeWeather returns.
        Assert.Equal(WeatherType.Cloudy.TransitionSeconds, rig.Manager.TransitionSeconds);
        // NaN stands for a bad length; one frame later the rain must be at its full rate, with no
        // NaN passed on into it.
        rig.Manager.ChangeWeather(WeatherType.Rain, float.NaN);
        rig.Test.Frames(1);
        Assert.Equal(1f, rig.Manager.RainRate);
    }

    [Fact]
    public void The_ground_darkens_as_it_gets_wet_and_dries_back_to_its_own_colour()
    {
        var rig = new WeatherRig();
        rig.Manager.ChangeWeather(WeatherType.Rain, 1f);
        rig.Test.RunFor(1.1);
        // Full rain multiplies red by 0.6, so 0.8 becomes 0.48; alpha is left alone.
        Assert.Equal(WeatherRig.GroundColour.R * 0.6f, rig.Ground.material.colour.R, 0.001f);
        Assert.Equal(WeatherRig.GroundColour.A, rig.Ground.material.colour.A);

        rig.Manager.ChangeWeather(WeatherType.Clear, 1f);
        rig.Test.RunFor(1.1);
        // An exact match, so drying has to end on the ground's first colour without leftover
        // rounding.
        Assert.Equal(WeatherRig.GroundColour, rig.Ground.material.colour);
    }
}

public class RainEffectTests
{
    [Fact]
    public void The_rain_falls_over_the_player_in_streaks_only_while_it_rains()
    {
        var rig = new WeatherRig();
        var rain = rig.System.Rain;
        Assert.Equal(WeatherSystem.RainObjectName, rain.Owner.Name);
        Assert.Same(rain.Owner, rig.Test.World.Find(WeatherSystem.RainObjectName));
        // The effect stays active in dry weather and just emits nothing, as the zero count after
        // two seconds shows.
        Assert.True(rain.IsActiveAndEnabled);
        // The rain hangs rainHeight above the camera, at the camera's own x and z.
        Assert.Equal(new Vector3(5f, 2f + rig.System.rainHeight, -3f), rain.Transform.Position);
        rig.Test.RunFor(2.0);
        Assert.Equal(0, rain.ParticleCount);

        rig.Manager.ChangeWeather(WeatherType.Rain, 0f);
        rig.Test.RunFor(1.0);
        // maxRainRate counts streaks per second, so one second of full rain holds about that many
        // as long as hardly any have landed.
        Assert.InRange(rain.ParticleCount, rig.System.maxRainRate * 0.9f, rig.System.maxRainRate * 1.1f);
        Assert.True(rain.stretchByVelocity);
        foreach (var p in rain.Particles) Assert.True(p.Velocity.Y < -rig.System.rainSpeed * 0.9f);

        // When the rain stops the streaks already falling land; none are added.
        rig.Manager.ChangeWeather(WeatherType.Cloudy, 0f);
        // Read before another frame runs, so the change must stop emission at once: one more birth
        // would break the equality below.
        var emitted = rain.EmittedCount;
        rig.Test.RunFor(5.0);
        Assert.Equal(emitted, rain.EmittedCount);
        Assert.Equal(0, rain.ParticleCount);
    }

    [Fact]
    public void A_moved_rain_stays_where_it_was_put_and_still_falls_past_the_player()
    {
        var rig = new WeatherRig();
        // Far to the side and 28 up, well away from the spot above the camera where the system
        // first put the rain.
        var to = new Vector3(-2.31f, 28f, 63.1f);
        rig.System.Rain.Transform.Position = to;
        rig.Manager.ChangeWeather(WeatherType.Rain, 0f);
        rig.Test.RunFor(5.0);
        // Five seconds of frames must not pull the rain back over the camera.
        Assert.Equal(to, rig.System.Rain.Transform.Position);
        var lowest = float.MaxValue;
        foreach (var p in rig.System.Rain.Particles) lowest = MathF.Min(lowest, p.Position.Y);
        // The camera is at y = 2, so the streaks have to live long enough to fall the whole 26
        // units from the new height.
        Assert.True(lowest < 2f, $"the lowest streak is at {lowest}, above the player's eyes");
        // The same density in a taller column: more streaks, none dropped for want of room.
        Assert.True(rig.System.Rain.ParticleCount > rig.System.maxRainRate * (28f - 2f) / rig.System.rainSpeed);
    }
}

public class WeatherAudioTests
{
    [Fact]
    public void The_three_groups_are_exposed_and_start_at_the_volume_settings()
    {
        // Volumes are set as a factor but the mixer's parameters are in decibels: 20 × log10(0.5)
        // is −6.02, and a factor of 1 is 0.
        var rig = new WeatherRig(w => w.musicVolume = 0.5f);
        var mixer = rig.Test.World.Audio;
        Assert.True(mixer.TryGetParameter("WeatherVolume", out var weather));
        Assert.True(mixer.TryGetParameter("AmbienceVolume", out _));
        Assert.True(mixer.TryGetParameter("MusicVolume", out var music));
        Assert.Equal(0f, weather);
        Assert.Equal(-6.02f, music, 0.01f);
    }

    [Fact]
    public void A_second_weather_system_after_a_scene_load_takes_over_the_groups_without_a_warning()
    {
        var t = new TestWorld();
        var catalogue = new SceneCatalogue();
        catalogue.Add("A", w => w.CreateObject("Weather").AddComponent<WeatherSystem>());
        catalogue.Add("B", w => w.CreateObject("Weather").AddComponent<WeatherSystem>());
        t.World.Scenes.Catalogue = catalogue;
        t.World.Scenes.Load("A");
        t.Frames(2);
        var groups = t.World.Audio.Groups.Count;
        // The second scene brings its own weather system, which has to take up the groups already
        // in the mixer and not add more.
        t.World.Scenes.Load("B");
        t.Frames(2);
        Assert.Equal(groups, t.World.Audio.Groups.Count);
        Assert.Empty(t.Warnings);
        Assert.True(t.World.Audio.TrySetParameter("WeatherVolume", -10f));
        // The exposed name has to reach the group the new system plays through; one still tied to
        // some other group would leave this gain unchanged.
        Assert.Equal(-10f, WeatherSystem.Of(t.World)!.WeatherGroup.GainDb);
    }

    [Fact]
    public void Rain_and_wind_sounds_follow_the_weather_and_the_birds_hush_under_rain()
    {
        var rig = new WeatherRig(w =>
        {
            w.rainClip = Signals.Level(0.2f, 1.0, "rain");
            w.windClip = Signals.Level(0.1f, 1.0, "wind");
            w.ambienceClip = Signals.Level(0.1f, 1.0, "birds");
        });
        // Single throws unless exactly one source has the name, so this also checks that the sound
        // was made once.
        var rain = rig.System.weatherSounds.Single(s => s.Owner.Name == "Rain Sound");
        // The rain sound runs from the start at volume 0; the weather fades it through its volume
        // and does not start it.
        Assert.True(rain.IsPlaying);
        Assert.Equal(0f, rain.volume);
        Assert.Equal(1f, rig.System.timeOfDayAmbience!.volume);

        rig.Manager.ChangeWeather(WeatherType.Rain, 2f);
        rig.Test.RunFor(1.0);
        // Halfway through the 2 s transition the volume follows the rain rate, at about 0.5.
        Assert.InRange(rain.volume, 0.45f, 0.55f);
        rig.Test.RunFor(1.1);
        Assert.Equal(1f, rain.volume);
        Assert.Equal(WeatherType.Rain.Wind, rig.System.weatherSounds.Single(s => s.Owner.Name == "Wind Sound").volume);
        // Full rain takes the whole of rainHushesAmbience off the birds' volume of 1.
        Assert.Equal(1f - rig.System.rainHushesAmbience, rig.System.timeOfDayAmbience.volume, 0.001f);
    }

    [Fact]
    public void Thunder_rolls_only_while_the_profile_has_it_and_not_over_held_weather_sounds()
    {
        var rig = new WeatherRig(w =>
        {
            w.rainClip = Signals.Level(0.01f, 1.0, "rain");
            w.thunderClips = [Signals.Level(0.3f, 0.5, "thunder")];
        }, step: 0.1f);
        var thunder = rig.System.weatherSounds.Single(s => s.Owner.Name == "Thunder Sound");
        var rolls = 0;
        // Kept outside Count so that a roll still sounding when one call ends is not counted again
        // by the next.
        bool wasPlaying = false;
        // Steps frames of 0.1 s, the same as the rig's step, and counts only the change from
        // silent to playing. A clip of 0.5 s spans several frames but counts once.
        void Count(double seconds)
        {
            for (var i = 0; i < seconds / 0.1; i++)
            {
                rig.Test.Frames(1);
                if (thunder.IsPlaying && !wasPlaying) rolls++;
                wasPlaying = thunder.IsPlaying;
            }
        }

        Count(60);
        Assert.Equal(0, rolls);

        rig.Manager.ChangeWeather(WeatherType.Rain, 0f);
        Count(120);
        // The gaps between rolls vary, so the range is wide: 3 to 20 in 120 s is one every 6 to 40
        // s on average.
        Assert.InRange(rolls, 3, 20);

        var rain = rig.System.weatherSounds.Single(s => s.Owner.Name == "Rain Sound");
        // Pausing the rain sound alone must be enough to keep new thunder from starting, though
        // the profile still has it.
        rain.Pause();
        rolls = 0;
        Count(120);
        Assert.Equal(0, rolls);
    }

    [Fact]
    public void Each_roll_of_thunder_follows_a_short_flash_that_lights_the_sky_and_leaves_it_as_the_weather_has_it()
    {
        // Frames of 1/60 s are fine enough to catch the short flash and the gap before the roll.
        var rig = new WeatherRig(w => w.thunderClips = [Signals.Level(0.3f, 0.5, "thunder")], step: 1f / 60f);
        var thunder = rig.System.weatherSounds.Single(s => s.Owner.Name == "Thunder Sound");
        rig.Manager.ChangeWeather(WeatherType.Rain, 0f);
        rig.Test.Frames(1);
        // Taken after a frame of instant rain, so this is the rain's sky and not the scene's own.
        var sky = rig.Env.skyTopColour;
        // RunUntil tells whether the condition came true within the given seconds, so a flash that
        // never comes fails here.
        Assert.True(rig.Test.RunUntil(() => rig.System.Flashing, 10));
        Assert.False(thunder.IsPlaying);
        Assert.True(rig.Env.skyTopColour.R > sky.R + 0.2f);
        // Over within half a second, the roll a little after the light.
        Assert.True(rig.Test.RunUntil(() => !rig.System.Flashing, 0.5));
        // Exact, so the flash must leave no trace in the sky colour once it ends.
        Assert.Equal(sky, rig.Env.skyTopColour);
        Assert.True(rig.Test.RunUntil(() => thunder.IsPlaying, 1.5));

        // No flashes from a system told to have none; the rolls go on.
        var dark = new WeatherRig(w => { w.thunderClips = [Signals.Level(0.3f, 0.5, "thunder")]; w.lightning = 0f; });
        dark.Manager.ChangeWeather(WeatherType.Rain, 0f);
        var rolled = dark.System.weatherSounds.Single(s => s.Owner.Name == "Thunder Sound");
        // Stops at whichever comes first, so a flash before the roll would end the run with
        // Flashing still true and fail the next check.
        Assert.True(dark.Test.RunUntil(() => rolled.IsPlaying || dark.System.Flashing, 12));
        Assert.False(dark.System.Flashing);
    }
}
