/*
 * Runs the app twice per case, once leaving hidden pieces out and once with --draw-hidden, and
 * compares the two screenshots pixel by pixel after making sure that something was left out.
 */
using System.Text.RegularExpressions;

namespace DorvaneTour.App.Tests;

/// <summary>Scenery found hidden behind other scenery is left out of later frames, and the picture stays the same.</summary>
public class HiddenPiecesRenderTests
{
    [DisplayTheory]
    [InlineData("3", "high", false)]
    [InlineData("2", "low", false)]
    [InlineData("10", "high", true)] // the headset's mirror: two eyes, each with its own findings
    public void Leaving_out_hidden_pieces_changes_no_pixel(string scene, string quality, bool stereo)
    {
        var stats = "";
        // Only the first run's output is kept, because the count of pieces left out is wanted from
        // the run that may leave them out.
        var (leftOut, drawn) = Screenshot.Both(() => Shot(scene, quality, stereo, drawHidden: false, out stats), () => Shot(scene, quality, stereo, drawHidden: true, out _));
        var left = Regex.Match(stats, @"pieces left out as hidden p50 (\d+) max (\d+)");
        Assert.True(left.Success, stats);
        // Two runs that both drew everything would match without proving anything. The maximum is
        // used, so a single frame with a piece left out is enough.
        Assert.True(int.Parse(left.Groups[2].Value) > 0, $"nothing was left out: {left.Value}");

        var differ = 0;
        for (var y = 0; y < drawn.Height; y++)
            for (var x = 0; x < drawn.Width; x++)
                if (Screenshot.Distance(leftOut[x, y], drawn[x, y]) != 0) differ++;
        Assert.Equal(0, differ);
    }

    private static Screenshot Shot(string scene, string quality, bool stereo, bool drawHidden, out string stdout)
    {
        var path = CommandLineTests.TempFile($"hidden-{scene}-{quality}-{drawHidden}.png");
        // The fixed step and frame count bring both runs to the same moment of the scene, without
        // which moving things would differ.
        List<string> args =
        [
            "--scene", scene, "--window", "640x360", "--frames", "24", "--step", "0.0166667", "--mute", "--stats",
            "--quality", quality, "--screenshot", path, "--settings", CommandLineTests.TempFile("settings.json"),
        ];
        if (drawHidden) args.Add("--draw-hidden");
        if (stereo) args.AddRange(["--variant", "headset", "--stereo"]);
        var result = AppProcess.Run(args, Display.Name);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        stdout = result.Stdout;
        return new Screenshot(path);
    }
}
