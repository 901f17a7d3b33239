using Raylib_cs;

namespace DorvaneTour.App.Tests;

/// <summary>High smooths edges by multisampling a frame of its own; Low draws hard edges straight into the window.</summary>
public class QualityRenderTests
{
    [DisplayFact]
    public void High_gives_the_bridge_smooth_edges_against_the_sky_and_low_hard_ones()
    {
        // The bridge's deck and railings against the sky, at a quarter of the 1280x720 view.
        var (highShot, lowShot) = Screenshot.Both(() => Shot("high"), () => Shot("low"));
        var high = EdgeShades(highShot);
        var low = EdgeShades(lowShot);
        Assert.True(high > low * 1.4, $"shades between the deck and the sky: high {high}, low {low}");
    }

    private static Screenshot Shot(string quality)
    {
        var path = CommandLineTests.TempFile($"bridge-{quality}.png");
        var result = AppProcess.Run(
            ["--scene", "Scene 3 (Broken Bridge)", "--window", "640x360", "--frames", "20", "--step", "0.0166667", "--mute",
             "--quality", quality, "--screenshot", path, "--settings", CommandLineTests.TempFile("settings.json")],
            Display.Name);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Screenshot(path);
    }

    // Distinct colours in the box over the far span of the bridge: mostly sky and iron, plus the shades in between
    // that only smoothing makes.
    private static int EdgeShades(Screenshot shot)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 115; y < 140; y++)
            for (var x = 330; x < 440; x++)
            {
                Color c = shot[x, y];
                seen.Add((c.R, c.G, c.B));
            }
        return seen.Count;
    }
}
