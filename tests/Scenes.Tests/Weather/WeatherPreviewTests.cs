using DorvaneTour.Platform;
using DorvaneTour.Scenes.Weather;
using DorvaneTour.Testing;

namespace DorvaneTour.Scenes.Tests.Weather;

public class WeatherPreviewTests
{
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
