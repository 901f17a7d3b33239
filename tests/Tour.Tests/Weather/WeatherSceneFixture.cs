using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour.Tests.Feedback;

namespace DorvaneTour.Tour.Tests.Weather;

/// <summary>
/// The acid-rain scene's weather, wired the way a scene does it: a weather system with its sounds, a volume
/// controller per group on the stored volume, the rain moved into view, and the script's change to rain.
/// Each run hears one group alone (the other two muted through their exposed parameters).
/// </summary>
public class WeatherSceneFixture
{
    private const float Birds = 0.10f, Music = 0.08f, Rain = 0.10f, Wind = 0.05f;
    private static readonly string[] Parameters = ["WeatherVolume", "AmbienceVolume", "MusicVolume"];

    /// <summary>RMS of one group over each second from the change of weather, for 12 s.</summary>
    private static double[] LevelsOf(string solo, out TestWorld world)
    {
        var t = world = new TestWorld();
        t.World.Random = new Rng(6);
        t.World.Settings.SetFloat("volume", 0.5f);
        var capture = new AudioCapture();
        t.World.Audio.AddOutput(capture);
        WeatherManager manager = null!;
        RainMover mover = null!;
        using (t.World.Batch())
        {
            var o = t.Create("Weather");
            manager = o.AddComponent<WeatherManager>();
            o.AddComponent<WeatherSystem>(w =>
            {
                w.ambienceClip = Clips.Level(Birds, 3, "birds");
                w.musicClip = Clips.Level(Music, 3, "music");
                w.rainClip = Clips.Level(Rain, 3, "rain");
                w.windClip = Clips.Level(Wind, 3, "wind");
            });
            foreach (var type in Enum.GetValues<VolumeType>())
                t.Create(type + " Volume").AddComponent<WeatherVolumeController>(c => c.volumeType = type);
            mover = t.Create("Rain Mover").AddComponent<RainMover>();
        }
        t.Frames();
        foreach (var p in Parameters.Where(p => p != solo)) t.World.Audio.TrySetParameter(p, float.NegativeInfinity);
        t.Frames(2);   // the mixer glides a gain change over one buffer

        mover.moveObject();
        manager.ChangeWeather(WeatherType.Rain);
        capture.Clear();
        t.RunFor(12.0);
                return Enumerable.Range(0, 12).Select(s => capture.RmsBetween(s, s + 1)).ToArray();
    }

    private static readonly double Half = Math.Pow(10, 20 * Math.Log(0.5) / 20);   // the groups at 20·ln(0.5) dB

    [Fact]
    public void Clear_to_rain_over_its_transition_raises_the_weather_group_and_hushes_the_birds()
    {
        var weather = LevelsOf("WeatherVolume", out var t);
        var rain = WeatherSystem.Of(t.World)!.Rain;
        Assert.Equal(WeatherType.Rain.TransitionSeconds, WeatherManager.Of(t.World)!.TransitionSeconds);

        // The weather group rises second by second over the ten-second transition, then holds at full rain.
        Assert.True(weather[0] < 0.1 * weather[11]);
        for (var s = 1; s < 10; s++) Assert.True(weather[s] > weather[s - 1] * 1.05, $"second {s}: {weather[s]} after {weather[s - 1]}");
        Assert.Equal((Rain + Wind * WeatherType.Rain.Wind) * Half, weather[11], 0.0005);
        Assert.True(rain.ParticleCount > 1000);
        Assert.Equal(new System.Numerics.Vector3(-2.31f, 28f, 63.1f), rain.Transform.Position);

        var birds = LevelsOf("AmbienceVolume", out _);
        Assert.Equal(Birds * Half, birds[0], 0.001);
        Assert.Equal(Birds * (1 - 0.65) * Half, birds[11], 0.0005);

        var music = LevelsOf("MusicVolume", out _);
        Assert.Equal(Music * Half, music[0], 0.0005);
        Assert.Equal(Music * Half, music[11], 0.0005);
    }
}
