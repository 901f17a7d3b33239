using DorvaneTour.Scenes.Weather;
using Raylib_cs;

namespace DorvaneTour.App.Tests;

/// <summary>The valley in clear weather and in full rain, one screenshot each, for looking at the rain itself.</summary>
public sealed class RainShots
{
    public const int Width = 960, Height = 540;

    private readonly Lazy<(Screenshot Clear, Screenshot Rain)> _shots;

    public RainShots() => _shots = new Lazy<(Screenshot, Screenshot)>(() =>
        Screenshot.Both(() => Take(WeatherPreviewScene.Path, 40, "clear"), () => Take(WeatherPreviewScene.SteadyRainPath, 60, "rain")));

    public Screenshot Clear => _shots.Value.Clear;
    public Screenshot Rain => _shots.Value.Rain;

    private static Screenshot Take(string scene, int frames, string name)
    {
        // 0.05 s steps: the clear shot is taken before the preview asks for rain, the rain shot after the
        // first streaks have had time to reach the ground.
        var path = CommandLineTests.TempFile($"weather-{name}.png");
        var result = AppProcess.Run(
            ["--scene", scene, "--window", $"{Width}x{Height}", "--frames", frames.ToString(), "--step", "0.05", "--mute",
             "--screenshot", path, "--settings", CommandLineTests.TempFile("settings.json")],
            Display.Name, TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Screenshot(path);
    }
}

public class RainRenderTests(RainShots shots) : IClassFixture<RainShots>
{
    /// <summary>
    /// Pixels of the lower half brighter than both neighbours three pixels to the left and right: thin,
    /// light, upright features, which is what a falling streak is on the ground behind it.
    /// </summary>
    private static int LightStreakPixels(Screenshot shot)
    {
        static int Luma(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;
        var count = 0;
        for (var y = shot.Height / 2; y < shot.Height - 1; y++)
        for (var x = 3; x < shot.Width - 3; x++)
        {
            var l = Luma(shot[x, y]);
            if (l > Luma(shot[x - 3, y]) + 18 && l > Luma(shot[x + 3, y]) + 18) count++;
        }
        return count;
    }

    [DisplayFact]
    public void Full_rain_shows_many_more_light_streaks_over_the_ground_than_clear_weather()
    {
        var clear = LightStreakPixels(shots.Clear);
        var rain = LightStreakPixels(shots.Rain);
        // Grass tips count in both; with the streaks dropped the darker rain shot would have fewer, not more.
        Assert.True(rain > 2 * clear, $"rain {rain} light streak pixels against {clear} in clear weather");
    }

    [DisplayFact]
    public void Rain_darkens_the_scene_it_falls_in()
    {
        static double Mean(Screenshot s) => s.In(0, s.Height / 2, s.Width, s.Height).Average(c => (c.R + c.G + c.B) / 3.0);
        Assert.True(Mean(shots.Rain) < Mean(shots.Clear) * 0.8, $"rain {Mean(shots.Rain):0} against clear {Mean(shots.Clear):0}");
    }
}
