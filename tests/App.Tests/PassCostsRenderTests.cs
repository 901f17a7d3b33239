using System.Globalization;
using System.Text.RegularExpressions;

namespace DorvaneTour.App.Tests;

/// <summary>--pass-costs shares the frame's work out to its passes, losing none of it between them.</summary>
public class PassCostsRenderTests
{
    [DisplayFact]
    public void Every_pass_is_reported_and_their_fragment_runs_add_up_to_the_frame_s()
    {
        var result = AppProcess.Run(
            ["--scene", "Scene 3 (Broken Bridge)", "--window", "320x180", "--frames", "70", "--step", "0.0166667", "--mute",
             "--quality", "high", "--pass-costs", "--settings", CommandLineTests.TempFile("settings.json")],
            Display.Name);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var passes = Regex.Matches(result.Stdout, @"^ {13}(\w+) +([0-9.]+) ms +([0-9.]+)$", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        foreach (var pass in new[] { "Clear", "Opaque", "Sky", "Transparent", "WorldCanvases", "Overlays", "Resolve", "Present" })
            Assert.True(passes.ContainsKey(pass), $"no {pass} line in:\n{result.Stdout}");
        // The multisampled frame is resolved once over every pixel; the valley fills the view several times over.
        Assert.Equal(1.0, passes["Resolve"], 2);
        Assert.True(passes["Opaque"] > 2.0, $"opaque {passes["Opaque"]}");

        var frame = Regex.Match(result.Stdout, @"fragment shader runs per pixel p50 ([0-9.]+)");
        Assert.True(frame.Success, result.Stdout);
        // The frame's median over all frames against the passes' means over the steady ones: close, not equal.
        var whole = double.Parse(frame.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(Math.Abs(passes.Values.Sum() - whole) < 0.1 * whole, $"passes {passes.Values.Sum()}, frame {whole}");
    }
}
