using System.Globalization;
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Ui;

namespace DorvaneTour.Scenes.Weather;

/// <summary>
/// A developer scene for judging the weather: the valley from the player's spot going clear, to rain, to
/// cloudy, with every sound of the weather system playing. A corner label names the weather and how far
/// the blend has got.
/// </summary>
public static class WeatherPreviewScene
{
    public const string Path = "Scenes/Weather Preview";

    /// <summary>The same view in full rain from the first frame, for measuring and judging the rain alone.</summary>
    public const string SteadyRainPath = "Scenes/Weather Preview (Rain)";

    /// <summary>Seconds from the start: rain is asked for here, cloudy later.</summary>
    public const float RainAt = 3f;
    public const float CloudyAt = 25f;

    public static void Build(World world) => Build(world, steadyRain: false);

    public static void BuildSteadyRain(World world) => Build(world, steadyRain: true);

    private static void Build(World world, bool steadyRain)
    {
        var valley = BridgeValley.Build(world, null);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.Transform.Position = valley.PlayerSpot;
        // Toward the bridge, a little down, so the near grass, the slope and the far rim are all in view.
        cam.Transform.Rotation = MathX.Euler(6f, valley.PlayerHeading + 8f, 0f);

        var weather = WeatherKit.Create(world);
        valley.Weather(weather);

        var hud = UiKit.Overlay(world, "Weather Label", sortOrder: 10);
        var panel = UiKit.Panel(world, "Label Band", hud, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(620f, 64f), UiColours.Band, new Vector2(0f, 0f));
        var label = UiKit.TextIn(world, "Label", panel, "", 34f, TextAlignment.Left, margin: 10f);
        weather.Owner.AddComponent<Timeline>(t =>
        {
            t.label = label;
            t.steadyRain = steadyRain;
        });
    }

    /// <summary>Clear, then rain, then cloudy, each change on scaled time like a scene's script.</summary>
    private sealed class Timeline : Component
    {
        public RichTextLabel? label;
        public bool steadyRain;
        private WeatherManager? _manager;
        private (WeatherType?, int) _shown;

        protected override void OnStart()
        {
            _manager = WeatherManager.Of(World);
            if (steadyRain) _manager?.ChangeWeather(WeatherType.Rain, 0f);
            else StartRoutine(Run(), nameof(Run));
        }

        private IEnumerator<Wait> Run()
        {
            yield return Wait.Seconds(RainAt);
            _manager?.ChangeWeather(WeatherType.Rain);
            yield return Wait.Seconds(CloudyAt - RainAt);
            _manager?.ChangeWeather(WeatherType.Cloudy);
        }

        protected override void OnFrame()
        {
            if (label is null || _manager is null) return;
            var percent = (int)MathF.Round(_manager.Progress * 100f);
            // A new text only when it would read differently: none at all while the weather holds.
            var key = (_manager.Target, percent);
            if (key == _shown) return;
            _shown = key;
            label.text = string.Create(CultureInfo.InvariantCulture, $"Weather: {_manager.Target.Name}  {percent}%");
        }
    }
}
