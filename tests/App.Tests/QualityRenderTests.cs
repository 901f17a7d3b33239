using Raylib_cs;

namespace DorvaneTour.App.Tests;

/// <summary>High smooths edges by multisampling a frame of its own; Low draws hard edges straight into the window.</summary>
public class QualityRenderTests
{
    [DisplayFact]
    public void High_gives_the_bridge_smooth_edges_against_the_sky_and_low_hard_ones()
    {
        // The bridge's deck and railings against the sky, at a quarter of the 1280x720 view.
        var (highShot, lowShot) = Shots.Value;
        var high = EdgeShades(highShot);
        var low = EdgeShades(lowShot);
        Assert.True(high > low * 1.4, $"shades between the deck and the sky: high {high}, low {low}");
    }

    // High draws its sky under the scenery, Low after it over what is left: both must give the same sky.
    [DisplayFact]
    public void Both_qualities_show_the_same_sky_from_the_zenith_down_to_the_horizon()
    {
        var (high, low) = Shots.Value;
        // Open sky straight above the path, over and under the hint banner, down to just above the bridge.
        int[] rows = [0, 10, 20, 30, 62, 75, 90, 100];
        foreach (var y in rows)
            for (var x = 300; x <= 320; x += 10)
            {
                Color h = high[x, y], l = low[x, y];
                Assert.True(Math.Abs(h.R - l.R) <= 1 && Math.Abs(h.G - l.G) <= 1 && Math.Abs(h.B - l.B) <= 1,
                    $"sky at ({x}, {y}): high {h}, low {l}");
            }
        // A sky and not the flat colour the frame is cleared to: darker towards the zenith.
        Color top = high[310, 0], lower = high[310, 100];
        Assert.True(top.R + top.G + top.B + 8 < lower.R + lower.G + lower.B, $"zenith {top}, towards the horizon {lower}");
    }

    private static readonly Lazy<(Screenshot High, Screenshot Low)> Shots = new(() => Screenshot.Both(() => Shot("high"), () => Shot("low")));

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
