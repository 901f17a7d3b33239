using DorvaneTour.Platform;
using DorvaneTour.Scenes.Weather;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Weather;

public class WeatherPreviewTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly string[] Groups = ["WeatherVolume", "AmbienceVolume", "MusicVolume"];

    /// <summary>The preview heard through one group alone (the others muted by their parameters): dBFS RMS in each window.</summary>
    private static double[] Solo(string parameter, (double From, double To)[] windows)
    {
        var t = new TestWorld(step: 1f / 30f);
        t.World.Random = new Rng(11);   // the same thunder in every run
        var capture = new AudioCapture();
        t.World.Audio.AddOutput(capture);
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        t.World.Scenes.Load(WeatherPreviewScene.Path);
        t.Frames(1);
        foreach (var p in Groups.Where(g => g != parameter)) t.World.Audio.TrySetParameter(p, float.NegativeInfinity);
        t.RunFor(windows.Max(w => w.To) + 0.1);
        return windows.Select(w => 20 * Math.Log10(Math.Max(capture.RmsBetween(w.From, w.To), 1e-9))).ToArray();
    }

    [Fact]
    public void Each_group_is_heard_before_and_after_the_change_of_weather_as_the_weather_sets_it()
    {
        // Clear before the change, full rain, cloudy once its blend is done; then pairs of windows that hold
        // the same stretch of a loop (ambience 24 s, music 26.67 s), so only the weather differs between them.
        (double, double)[] windows =
        [
            (0.5, 2.5), (14, 24), (31, 34),
            (0.2, 0.95), (24.2, 24.95),                  // ambience: clear, then full rain
            (0.5, 2.5), (0.5 + 80 / 3.0, 2.5 + 80 / 3.0), // music: clear, then cloudy blending in
        ];
        var weather = Solo("WeatherVolume", windows);
        var ambience = Solo("AmbienceVolume", windows);
        var music = Solo("MusicVolume", windows);
        foreach (var (name, db) in new[] { ("weather", weather), ("ambience", ambience), ("music", music) })
            output.WriteLine($"{name,-9} clear {db[0]:0.0} dBFS, full rain {db[1]:0.0} dBFS, cloudy {db[2]:0.0} dBFS");
        output.WriteLine($"same loop stretch: ambience {ambience[4] - ambience[3]:0.00} dB in rain, music {music[6] - music[5]:0.00} dB");

        // Clear is silent in the weather group; rain is loud there and wind stays in the cloudy sky.
        Assert.True(weather[0] < -60);
        Assert.True(weather[1] > -30);
        Assert.InRange(weather[2], weather[0] + 20, weather[1] - 3);
        // The birds hush to 35 % of their level under full rain: 20·log10(0.35) = −9.1 dB.
        Assert.Equal(20 * Math.Log10(0.35), ambience[4] - ambience[3], 0.3);
        // Music does not follow the weather.
        Assert.Equal(0, music[6] - music[5], 0.3);
    }

    [Fact]
    public void The_preview_goes_clear_to_rain_to_cloudy_soaking_the_valley_with_every_weather_sound_loaded()
    {
        var t = new TestWorld(step: 1f / 30f);
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        Assert.True(t.World.Scenes.Load(WeatherPreviewScene.Path));
        t.Frames(2);
        var weather = WeatherSystem.Of(t.World)!;
        var manager = weather.Manager;
        Assert.Same(WeatherType.Clear, manager.Target);
        // Every clip decoded: a missing file would give a silent clip and an error.
        Assert.Empty(t.Errors);
        Assert.All(new[] { weather.ambienceClip, weather.musicClip, weather.rainClip, weather.windClip }.Concat(weather.thunderClips),
            c => Assert.True(c!.Frames > 0, c.Name));
        Assert.Equal(3, weather.weatherSounds.Count);

        var terrain = t.World.Find("Terrain")!.GetComponent<MeshRenderer>()!;
        var grass = t.World.Find("Grass")!.GetComponent<MeshRenderer>()!;
        var dry = (terrain.material.colour, grass.material.colour);

        t.RunFor(WeatherPreviewScene.RainAt + WeatherType.Rain.TransitionSeconds + 1);
        Assert.Same(WeatherType.Rain, manager.Target);
        Assert.Equal(1f, manager.Progress);
        Assert.True(weather.Rain.ParticleCount > 1000);
        Assert.True(terrain.material.colour.R < dry.Item1.R * 0.7f);
        // Leaves darken less than bare earth.
        Assert.True(grass.material.colour.R / dry.Item2.R > terrain.material.colour.R / dry.Item1.R);

        t.RunFor(WeatherPreviewScene.CloudyAt - t.World.Time.TimeAsDouble + 0.1);
        Assert.Same(WeatherType.Cloudy, manager.Target);
        t.RunFor(WeatherType.Cloudy.TransitionSeconds + weather.rainHeight / weather.rainSpeed + 2);
        Assert.Equal(0, weather.Rain.ParticleCount);
        Assert.Empty(t.Errors);
    }
}
