/*
 * Checks that one bad asset costs the player only what depends on it: a scene is refused in favour
 * of the menu, or text falls back to another font. Each test works on its own copy of the program,
 * damages one file there and starts that copy as a child process. The run must then exit with 0
 * and print exactly one error line, which names the damaged file. The names in Wordings are the
 * cases that Damage switches on, so the two have to be changed together.
 */
using System.Text;

namespace DorvaneTour.App.Tests;

/// <summary>Runs of the program over a copy of its assets with one file damaged.</summary>
public class DamagedAssetsTests
{
    private const string Scene3 = "DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)";

    /// <summary>
    /// Pairs a kind of damage with the text the error must show. That text is used as a regular
    /// expression, so special characters in a new one need escaping.
    /// </summary>
    public static TheoryData<string, string> Wordings() => new()
    {
        { "a step removed", "step 1: the step is missing" },
        { "a broken tab", "is not a step" },
        { "a bad wait", "the wait 'soon'" },
        { "end missing", "the closing step is missing" },
        { "invalid bytes", "is not valid UTF-8" },
    };

    /// <summary>
    /// Returns the damaged content as bytes, since one kind of damage cannot be expressed as text.
    /// A name that matches no case would leave the wording intact, and the test would then fail for
    /// want of an error.
    /// </summary>
    private static byte[] Damage(byte[] file, string how)
    {
        var lines = Encoding.UTF8.GetString(file).Split('\n').ToList();
        // The tab is part of the search, so that step 10 or 12 is not taken for step 1.
        var first = lines.FindIndex(l => l.StartsWith("1\t", StringComparison.Ordinal));
        switch (how)
        {
            case "a step removed": lines.RemoveAt(first); break;
            // Replaces all the tabs in the line, so it no longer splits into number, wait and
            // text.
            case "a broken tab": lines[first] = lines[first].Replace('\t', ' '); break;
            // Only the middle field changes; the number and the text stay valid, so the wait alone
            // can be at fault.
            case "a bad wait": lines[first] = "1\tsoon\t" + lines[first].Split('\t')[2]; break;
            case "end missing": lines[lines.FindIndex(l => l.Contains("\tend"))] = "# (the closing step was here)"; break;
            case "invalid bytes":
                var bytes = Encoding.UTF8.GetBytes(string.Join('\n', lines)).ToList();
                // The position is counted in bytes, because a letter outside ASCII takes more than
                // one and a character count would land too early. The two bytes go in right after
                // the number and tab of step 1, and neither can occur in valid UTF-8.
                bytes.InsertRange(Encoding.UTF8.GetByteCount(string.Join('\n', lines.Take(first)) + "\n1\t"), new byte[] { 0xFF, 0xFE });
                return bytes.ToArray();
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    [Theory]
    [MemberData(nameof(Wordings))]
    public void A_damaged_wording_file_refuses_the_scene_once_and_the_player_lands_in_the_menu(string how, string problem)
    {
        using var copy = AppProcess.CopyOfApp();
        var app = copy.Folder;
        var wording = Path.Combine(app, "assets", "narration", "en", "scene3.txt");
        File.WriteAllBytes(wording, Damage(File.ReadAllBytes(wording), how));

        // The settings file lies inside the copy too, so the run reads and writes nothing of the
        // real program's.
        var run = AppProcess.Run(["--headless", "--scene", "3", "--seconds", "3", "--settings", Path.Combine(app, "settings.json")],
            display: null, appFolder: app);

        // One error naming the file and where; nothing half built; the menu instead.
        var error = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"Scene '{Scene3}' could not be opened", error);
        Assert.Contains(wording + " line ", error);
        Assert.Matches(problem, error);
        Assert.Contains("going to 'DorvaneDesktop/Scenes/Start Menu' instead", error);
        // This line would mean that the refused scene had begun to play.
        Assert.DoesNotContain("StartTalking", run.Stdout);
        Assert.Contains("Loading scene 'DorvaneDesktop/Scenes/Start Menu'.", run.Stdout);
        Assert.Equal(0, run.ExitCode);
    }

    [DisplayTheory]
    [InlineData("DejaVuSans-Bold.ttf", "missing", "is missing; bold text uses the regular face")]
    [InlineData("DejaVuSans-Bold.ttf", "damaged", "is damaged (its table 'GPOS' runs past the end of the file); bold text uses the regular face")]
    [InlineData("DejaVuSans.ttf", "missing", "is missing; text uses the built-in font")]
    [InlineData("DejaVuSans.ttf", "damaged", "is damaged (its table 'GPOS' runs past the end of the file); text uses the built-in font")]
    [InlineData("DejaVuSans.ttf", "flipped", "is damaged (its table 'glyf' fails its checksum); text uses the built-in font")]
    public void A_missing_or_damaged_font_is_one_line_naming_it_and_the_text_falls_back(string font, string how, string line)
    {
        using var copy = AppProcess.CopyOfApp();
        var app = copy.Folder;
        var path = Path.Combine(app, "assets", "fonts", font);
        if (how == "missing") File.Delete(path);
        else if (how == "damaged") File.WriteAllBytes(path, File.ReadAllBytes(path)[..3000]);   // cut off after its first tables
        else
        {
            var bytes = File.ReadAllBytes(path);
            // The file keeps its length and its table list, so only a checksum can reveal this
            // change.
            bytes[bytes.Length / 2] ^= 0x20;                                 // one bit, deep in the glyph outlines
            File.WriteAllBytes(path, bytes);
        }
        var shot = Path.Combine(app, "menu.png");

        // The run needs a window, because the test also wants a picture: the screenshot shows that
        // drawing went on with the fallback font.
        var run = AppProcess.Run(["--frames", "20", "--mute", "--window", "640x360", "--screenshot", shot, "--settings", Path.Combine(app, "settings.json")],
            Display.Name, appFolder: app);

        Assert.Equal(0, run.ExitCode);
        var error = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"Font '{path}' {line}.", error);
        Assert.True(File.Exists(shot));
    }
}
