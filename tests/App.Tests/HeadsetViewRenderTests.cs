using DorvaneTour.Tour;

namespace DorvaneTour.App.Tests;

/// <summary>The headset's view in a window: one picture, or the two eyes side by side.</summary>
public class HeadsetViewRenderTests
{
    private const int Width = 960, Height = 540;

    private static Screenshot Shot(bool stereo)
    {
        var path = CommandLineTests.TempFile(stereo ? "stereo.png" : "mono.png");
        string[] args =
        [
            "--variant", "headset", "--scene", SceneStrings.Scene3, "--window", $"{Width}x{Height}", "--frames", "30",
            "--step", "0.0166667", "--mute", "--screenshot", path, "--settings", CommandLineTests.TempFile("settings.json"),
        ];
        var result = AppProcess.Run(stereo ? [.. args, "--stereo"] : args, Display.Name);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Screenshot(path);
    }

    /// <summary>The mean colour distance between the left half and the right half, pixel for pixel.</summary>
    private static double HalvesApart(Screenshot s)
    {
        long sum = 0, n = 0;
        for (var y = 4; y < s.Height - 4; y += 6)
            for (var x = 4; x < s.Width / 2 - 4; x += 6)
            {
                sum += Screenshot.Distance(s[x, y], s[x + s.Width / 2, y]);
                n++;
            }
        return (double)sum / n;
    }

    [DisplayFact]
    public void Side_by_side_each_half_is_an_eye_of_the_same_view()
    {
        var (mono, stereo) = Screenshot.Both(() => Shot(stereo: false), () => Shot(stereo: true));
        Assert.Equal(Width, stereo.Width);

        // One picture's halves show different parts of the valley; two eyes 63 mm apart see nearly the same.
        var monoApart = HalvesApart(mono);
        var eyesApart = HalvesApart(stereo);
        Assert.True(eyesApart < 0.4 * monoApart, $"eyes {eyesApart:0.0} apart, the one picture's halves {monoApart:0.0}");
        // Both eyes are drawn: sky at the top and ground at the bottom of each half.
        foreach (var x in new[] { Width / 4, 3 * Width / 4 })
        {
            var sky = stereo[x, 6];
            var ground = stereo[x, Height - 20];
            Assert.True(sky.B > sky.G && sky.B > 150, $"sky at {x}: {sky.R},{sky.G},{sky.B}");
            Assert.True(ground.G > ground.B, $"ground at {x}: {ground.R},{ground.G},{ground.B}");
        }
    }
}
