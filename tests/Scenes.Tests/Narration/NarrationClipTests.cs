/*
 * Checks the narration clips in the repository against the text they speak and against the .tsv
 * sidecar beside each one. Load brings text and sound together: the routine gives the step times
 * and the clip's name, and the clip is decoded to mono samples. Two tests run over the list from
 * Clips, one comparing speech with the steps and one comparing both with the sidecar. A third
 * damages the sample clip in memory and expects the right step to be named, which shows that the
 * comparison can fail.
 */
using System.Globalization;

namespace DorvaneTour.Scenes.Tests.Narration;

public class NarrationClipTests
{
    /// <summary>
    /// Static initialisers run from top to bottom, so Root has to stay above the two paths built
    /// from it.
    /// </summary>
    private static readonly string Root = FindRoot();
    private static readonly string SampleText = Path.Combine(Root, "assets", "narration", "en", "sample.txt");
    private static readonly string ClipDir = Path.Combine(Root, "assets", "narration", "en", "clips");

    private static string FindRoot()
    {
        // Climbs from the test binaries to the nearest folder that holds the solution file. Parent
        // is null at the top of the drive, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DorvaneTour.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("repository root (DorvaneTour.slnx) not found above the test binaries");
    }

    /// <summary>Every committed clip: the sample's, each scene's script and each spoken call-back.</summary>
    public static TheoryData<string, string> Clips()
    {
        // Gives 15 cases: two for the sample, seven scene scripts and six call-backs, with none
        // for scene 6. A new clip is checked only once it is listed here.
        var data = new TheoryData<string, string> { { "sample", "TheSequence" }, { "sample", "DorvaneOverHere" } };
        for (var i = 1; i <= 7; i++) data.Add($"scene{i}", "TheSequence");
        foreach (var i in new[] { 1, 2, 3, 4, 5, 7 }) data.Add($"scene{i}", "DorvaneOverHere");
        return data;
    }

    private static (List<TimedStep> Steps, float[] Samples, int Rate, string Clip) Load(string routine) => Load("sample", routine);

    private static (List<TimedStep> Steps, float[] Samples, int Rate, string Clip) Load(string text, string routine)
    {
        var file = text == "sample" ? SampleText : Path.Combine(Root, "assets", "narration", "en", text + ".txt");
        var (clip, steps) = NarrationTimeline.Read(file, routine);
        var (samples, rate) = SpeechAlignment.DecodeMono(Path.Combine(ClipDir, clip + ".ogg"));
        return (steps, samples, rate, clip);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_line_starts_on_its_step_and_ends_within_its_wait(string text, string routine)
    {
        var (steps, samples, rate, _) = Load(text, routine);

        Assert.Empty(SpeechAlignment.Problems(steps, samples, rate));
        // Without this, a routine whose steps are all silent would pass with a silent clip.
        Assert.Contains(steps, s => s.Spoken);
        // A spoken closing step has no wait: the clip runs on for as long as it speaks.
        if (double.IsFinite(steps[^1].End))
            Assert.Equal(steps[^1].End, samples.Length / (double)rate, 2);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_sidecar_agrees_with_the_text_and_the_audio(string text, string routine)
    {
        var (steps, samples, rate, clip) = Load(text, routine);
        var detected = SpeechAlignment.Detect(steps, SpeechAlignment.LoudWindows(samples, rate));
        // After the header row, column 1 is the step's start, 2 its end, 3 the start of its speech
        // and 4 the end of it.
        var rows = File.ReadAllLines(Path.Combine(ClipDir, clip + ".tsv")).Skip(1)
            .Select(l => l.Split('\t')).ToList();

        Assert.Equal(steps.Count, rows.Count);
        for (var k = 0; k < steps.Count; k++)
        {
            Assert.Equal(steps[k].Start, Parse(rows[k][1]), 3);
            // A closing step that speaks has an infinite End, which no figure in the sidecar could
            // match, so closing steps are left out.
            if (!steps[k].Closing)
                Assert.Equal(steps[k].End, Parse(rows[k][2]), 3);
            if (!steps[k].Spoken)
            {
                Assert.Equal("-", rows[k][3]);
                continue;
            }
            var speech = detected[k]!.Value;
            // The allowance of 0.02 s is two detection windows of 0.010 s.
            Assert.InRange(Parse(rows[k][3]), speech.Start - 0.02, speech.Start + 0.02);
            Assert.InRange(Parse(rows[k][4]), speech.End - 0.02, speech.End + 0.02);
        }
    }

    /// <summary>
    /// The number is the step that the report must name, which is not always the one whose audio
    /// was moved: a line that runs over is reported at the step after it.
    /// </summary>
    public static TheoryData<string, int> Faults => new()
    {
        { "whole clip late", 1 },
        { "whole clip early", 1 },
        { "one line late", 3 },
        { "one line runs into the next step", 4 },
        { "speech in the silent lead-in", 0 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misaligned_clip_is_caught(string fault, int step)
    {
        var (steps, samples, rate, _) = Load("TheSequence");
        var bad = Damage(fault, steps, samples, rate);

        var problems = SpeechAlignment.Problems(steps, bad, rate);

        Assert.Contains(problems, p => p.StartsWith($"step {step}:", StringComparison.Ordinal));
    }

    private static float[] Damage(string fault, List<TimedStep> steps, float[] s, int rate)
    {
        int At(double seconds) => (int)Math.Round(seconds * rate);
        // The damage goes into a copy and is always read from the untouched samples, so
        // overlapping source and target ranges do no harm.
        var bad = (float[])s.Clone();
        switch (fault)
        {
            case "whole clip late":
                Array.Clear(bad);
                Array.Copy(s, 0, bad, At(0.08), s.Length - At(0.08));
                break;
            case "whole clip early":
                Array.Clear(bad);
                // A shift of 0.08 s is over the tolerance of 0.05 s but within the lead of 0.10 s,
                // so each line still belongs to its own step and is reported there as early.
                Array.Copy(s, At(0.08), bad, 0, s.Length - At(0.08));
                break;
            case "one line late":
            {
                // Step 3's audio moved 0.1 s later inside its own step.
                var (a, b) = (At(steps[3].Start - 0.04), At(steps[3].End - 0.15));
                // The old place is cleared before the copy because the two ranges overlap. The
                // moved audio ends 0.05 s before the step does.
                Array.Clear(bad, a, b - a);
                Array.Copy(s, a, bad, a + At(0.1), b - a);
                break;
            }
            case "one line runs into the next step":
            {
                // Step 3's first 0.2 s of speech repeated so that step 3 ends 0.05 s after step 4 starts.
                var len = At(0.2);
                // The copy runs from 0.15 s before step 4 to 0.05 s after its start. Step 4 owns
                // the sound from 0.10 s before its start, so speech there counts as its own and
                // comes too early.
                Array.Copy(s, At(steps[3].Start), bad, At(steps[4].Start + 0.05) - len, len);
                break;
            }
            case "speech in the silent lead-in":
                Array.Copy(s, At(steps[1].Start), bad, 0, At(0.15));
                break;
        }
        return bad;
    }

    /// <summary>
    /// The invariant culture reads "1.000" the same way on a machine that uses a decimal comma.
    /// </summary>
    private static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);
}
