using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Scenes.Weather;

/// <summary>
/// The weather system as a scene places it: the tour's ambience, music, rain, wind and thunder clips, and
/// for the valley art its wet surfaces and clouds.
/// </summary>
public static class WeatherKit
{
    public const string ObjectName = "Weather System";

    /// <summary>
    /// The rain, wind and thunder over their group: at the group's usual level (the stored volume of 0.5
    /// puts it at about −13.9 dB) a full storm then stands about 10 dB over a scene's calm ambience.
    /// </summary>
    public const float StormGainDb = 14f;

    public static WeatherSystem Create(World world, SceneObject? parent = null, Action<WeatherSystem>? configure = null)
    {
        var o = world.CreateObject(ObjectName, parent);
        o.AddComponent<WeatherManager>();
        return o.AddComponent<WeatherSystem>(w =>
        {
            w.ambienceClip = world.Audio.LoadClip(AssetPaths.Sound("ambience_nature_loop"));
            w.musicClip = world.Audio.LoadClip(AssetPaths.Sound("music_gentle_loop"));
            w.rainClip = world.Audio.LoadClip(AssetPaths.Sound("ambience_rain_loop"));
            w.windClip = world.Audio.LoadClip(AssetPaths.Sound("weather_wind_loop"));
            w.thunderClips = [world.Audio.LoadClip(AssetPaths.Sound("weather_thunder_1")), world.Audio.LoadClip(AssetPaths.Sound("weather_thunder_2"))];
            w.soundsGainDb = StormGainDb;
            configure?.Invoke(w);
        });
    }

    /// <summary>Keeps the weather's sounds under a voice of the scene: they dip while it speaks.</summary>
    public static WeatherUnderVoice UnderVoice(this WeatherSystem weather, params AudioSource[] voices)
    {
        var ducking = weather.Owner.AddComponent<WeatherUnderVoice>(d => d.weather = weather);
        foreach (var v in voices) ducking.voices.Add((v, NarrationSidecars.SpeechSpans(v.clip)));
        return ducking;
    }

    /// <summary>How much each part of the valley darkens when soaked: bare earth and stone most, leaves least.</summary>
    public static readonly IReadOnlyDictionary<string, float> ValleyDarkening = new Dictionary<string, float>
    {
        ["Terrain"] = 0.38f, ["Rocks"] = 0.42f, ["Bridge"] = 0.30f,
        ["Trees Fir"] = 0.22f, ["Trees Broadleaf"] = 0.25f, ["Trees Birch"] = 0.25f, ["Grass"] = 0.28f,
    };

    /// <summary>Lets the weather wet the valley's ground and foliage and grey its clouds.</summary>
    public static void Weather(this BridgeValleyArt valley, WeatherSystem weather)
    {
        foreach (var (name, renderer) in valley.Meshes)
            if (ValleyDarkening.TryGetValue(name, out var k)) weather.AddWetSurface(renderer, k);
        foreach (var cloud in valley.Root.Find("Clouds")?.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) ?? [])
            weather.AddCloud(cloud);
    }
}
