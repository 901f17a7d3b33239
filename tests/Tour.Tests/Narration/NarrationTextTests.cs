/*
 * Feeds small in-memory scripts to NarrationText and checks what it reads and how it refuses bad
 * input. A script has routine headers in brackets, then tab-separated steps with index, wait, text
 * and optional speech, ending in a step whose wait is "end". Faults surface as a
 * NarrationFormatException whose Problems carry routine, step and message, and the tests check
 * those as well as the full message. Later tests cover lookups on a parsed script, the comparison
 * with wait tables held in code, and the helpers for markup and paths.
 */
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

public class NarrationTextTests
{
    /// <summary>
    /// Just a label for messages: Parse receives the content as its second argument, so no such
    /// file has to exist. Within this class the name hides System.IO.File.
    /// </summary>
    private const string File = "scene9.txt";

    /// <summary>
    /// Assert.Throws accepts exactly this exception type, not a derived one, and returns it for
    /// further checks.
    /// </summary>
    private static NarrationFormatException Fails(string content) =>
        Assert.Throws<NarrationFormatException>(() => NarrationText.Parse(File, content));

    [Fact]
    public void Reads_routines_steps_waits_and_text_as_written()
    {
        // The input mixes a byte order mark, a comment, an empty line and both kinds of line end.
        // It also has a closing step with no text field and another with an empty one.
        var script = NarrationText.Parse(File,
            "\uFEFF# a comment\r\n\r\n[TheSequence]\r\n0\t0.3\t\r\n1\t2.45\t  two blanks <b>kept</b>\r\n2\tend\r\n" +
            "[DorvaneOverHere]\n0\t1\tWhen you are ready, <color=#DEB638>follow me</color>.\tWhen you are ready, follow me.\n1\tend\t\n");

        Assert.Equal(["DorvaneOverHere", "TheSequence"], script.RoutineNames.Order(StringComparer.Ordinal));
        var seq = script["TheSequence"];
        Assert.Equal(3, seq.Count);
        // Compared by value, so the tab after the wait with nothing behind it has to give an empty
        // text, not null.
        Assert.Equal(new NarrationStep(0, 0.3f, ""), seq.Steps[0]);
        // Leading blanks survive, so text must not be trimmed; the icon gaps in the scene files
        // depend on blanks being kept.
        Assert.Equal("  two blanks <b>kept</b>", seq[1]);
        Assert.Equal(2.45f, seq.Steps[1].Wait);
        Assert.True(seq.Steps[2].IsClosing);
        // 0.3 + 2.45 = 2.75; the closing step adds nothing. Five decimals absorb the rounding of
        // the float waits.
        Assert.Equal(2.75, seq.TotalWait(), 5);
        Assert.Equal("When you are ready, <color=#DEB638>follow me</color>.", script["DorvaneOverHere"][0]);
        // A fourth field is the spoken version, kept apart from the marked-up text. Without that
        // field Speech is empty and does not fall back to the text.
        Assert.Equal("When you are ready, follow me.", script["DorvaneOverHere"].Steps[0].Speech);
        Assert.Equal("", seq.Steps[1].Speech);
    }

    [Fact]
    public void A_step_may_speak_without_a_subtitle()
    {
        // Scene 1's call-back plays a clip but shows no line.
        var step = NarrationText.Parse(File, "[DorvaneOverHere]\n0\tend\t\tFollow me!\n")["DorvaneOverHere"].Steps[0];
        // The two tabs in a row hold the place of the empty text. Were empty fields dropped, the
        // speech would move into Text.
        Assert.Equal("", step.Text);
        Assert.Equal("Follow me!", step.Speech);
    }

    /// <summary>
    /// Each row holds one mistake and the step blamed for it. Indices 0 and 2 blame the missing 1;
    /// a script that stops after step 1 without "end" blames step 2, where the closing step
    /// belongs. A wait of "1,5" is refused, so the decimal sign is a point.
    /// </summary>
    [Theory]
    [InlineData("[TheSequence]\n0\t1\tA\n2\tend\t", 1, "missing")]
    [InlineData("[TheSequence]\n1\t1\tA\n2\tend\t", 0, "missing")]
    [InlineData("[TheSequence]\n0\t1\tA\n0\t1\tB\n1\tend\t", 0, "written twice")]
    [InlineData("[TheSequence]\n0\t1\tA\n1\t1\tB\n0\t1\tC\n2\tend\t", 0, "written twice")]
    [InlineData("[TheSequence]\n0\tabc\tA\n1\tend\t", 0, "wait 'abc'")]
    [InlineData("[TheSequence]\n0\t1,5\tA\n1\tend\t", 0, "wait '1,5'")]
    [InlineData("[TheSequence]\n0\t-1\tA\n1\tend\t", 0, "wait '-1'")]
    [InlineData("[TheSequence]\n0\t\tA\n1\tend\t", 0, "wait ''")]
    [InlineData("[TheSequence]\n0 1 A\n1\tend\t", 0, "is not a step")]
    [InlineData("[TheSequence]\n0\t1\tA\tB\tC\n1\tend\t", 0, "is not a step")]
    [InlineData("[TheSequence]\n0\t1\tA\n1\t2\tB", 2, "closing step is missing")]
    [InlineData("[TheSequence]\n0\tend\t\n1\t1\tA", 1, "after the closing step")]
    [InlineData("[TheSequence]\n0\t1\t<i>A\n1\tend\t", 0, "unknown tag '<i>'")]
    [InlineData("[TheSequence]\n0\t1\t<color=#DEB63>A\n1\tend\t", 0, "unknown tag")]
    [InlineData("[TheSequence]\n0\t1\t<b>A\n1\tend\t", 0, "<b> left open")]
    [InlineData("[TheSequence]\n0\t1\tA</color>\n1\tend\t", 0, "</color> without")]
    public void A_bad_step_is_an_error_naming_the_file_and_the_step(string content, int step, string fragment)
    {
        var e = Fails(content);

        // Exactly one problem is required: a step that is refused must not also be reported as
        // missing.
        var problem = Assert.Single(e.Problems);
        Assert.Equal(step, problem.Step);
        Assert.Equal("TheSequence", problem.Routine);
        Assert.Contains(fragment, problem.Message);
        Assert.Contains(File, e.Message);
        Assert.Contains($"[TheSequence] step {step}:", e.Message);
    }

    [Theory]
    [InlineData("", "no routines")]
    [InlineData("# only a comment\n", "no routines")]
    [InlineData("0\t1\tA\n", "outside any routine")]
    [InlineData("[The Sequence]\n0\tend\t\n", "not a routine header")]
    [InlineData("[TheSequence]\n", "no steps")]
    [InlineData("[TheSequence]\n0\tend\t\n[TheSequence]\n0\tend\t\n", "written twice")]
    [InlineData("[TheSequence]\nx\t1\tA\n", "not a whole number")]
    public void A_malformed_file_is_an_error_naming_the_file(string content, string fragment)
    {
        var e = Fails(content);

        // Looks for the message among the problems instead of demanding a single one, since a
        // malformed file may break more than one rule.
        Assert.Contains(e.Problems, p => p.Message.Contains(fragment));
        Assert.Contains(File, e.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once_without_knock_on_errors()
    {
        // Step 1 has an unreadable wait, step 2 an open tag, and the jump from 2 to 4 leaves 3
        // missing, which gives the three steps expected below.
        var e = Fails("[TheSequence]\n0\t1\tA\n1\tsoon\tB\n2\t1\t<b>C\n4\tend\t\n");

        // A problem without a step would turn into -1 and break the comparison, so a stray
        // file-level problem is caught too.
        Assert.Equal([1, 2, 3], e.Problems.Select(p => p.Step ?? -1).Order());
        Assert.Contains("3 problems", e.Message);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        // The random folder name makes sure that neither file nor folder exists. Load has to
        // report this as a format exception, not as an I/O exception.
        var path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "scene1.txt");

        var e = Assert.Throws<NarrationFormatException>(() => NarrationText.Load(path));

        Assert.Contains(path, e.Message);
        Assert.Contains("does not exist", e.Message);
    }

    [Fact]
    public void Asking_for_a_routine_or_step_the_file_lacks_names_both()
    {
        var script = NarrationText.Parse(File, "[TheSequence]\n0\t1\tA\n1\tend\t\n");

        // The lookup itself throws when the routine is absent; a caller that wants to ask first
        // uses Has, checked at the end.
        var noRoutine = Assert.Throws<NarrationFormatException>(() => script["DorvaneOverHere"]);
        Assert.Contains("scene9.txt [DorvaneOverHere]", noRoutine.Message);
        var noStep = Assert.Throws<NarrationFormatException>(() => script["TheSequence"][5]);
        Assert.Contains("[TheSequence] step 5", noStep.Message);
        Assert.False(script.Has("DorvaneOverHere"));
    }

    [Fact]
    public void VerifyWaits_accepts_the_code_table_and_names_each_step_that_differs()
    {
        var script = NarrationText.Parse(File, "[DorvaneOverHere]\n0\t1\t\n1\t1.7\tA\n2\t0.5\t\n3\t3\tB\n4\tend\t\n");

        // The table holds the waits before the closing step, so five steps in the file match four
        // values.
        script.VerifyWaits("DorvaneOverHere", [1f, 1.7f, 0.5f, 3f]);
        // A wait computed as a sum must be accepted like the plain 1.7.
        script.VerifyWaits("DorvaneOverHere", [1f, 1.6f + 0.1f, 0.5f, 3f]);

        // The third value differs from the file's step 2, and the message has to give both the
        // file's 0.5 and the code's 0.6.
        var wrong = Assert.Throws<NarrationFormatException>(() => script.VerifyWaits("DorvaneOverHere", [1f, 1.7f, 0.6f, 3f]));
        var problem = Assert.Single(wrong.Problems);
        Assert.Equal(2, problem.Step);
        Assert.Contains("0.5 s", problem.Message);
        Assert.Contains("0.6 s", problem.Message);

        var shorter = Assert.Throws<NarrationFormatException>(() => script.VerifyWaits("DorvaneOverHere", [1f, 1.7f, 0.5f]));
        Assert.Contains("4 steps before the closing step, the code has 3", shorter.Message);

        // A routine that the script does not have is refused as well.
        Assert.Throws<NarrationFormatException>(() => script.VerifyWaits("TheSequence", [1f]));
    }

    /// <summary>
    /// An unknown tag and a lone angle bracket stay in the result, so they would be visible on the
    /// label. Blanks are not collapsed.
    /// </summary>
    [Theory]
    [InlineData("I'm     <color=#B36C25><b>Dorvane</b></color>!", "I'm     Dorvane!")]
    [InlineData("<color=#DEB638><b>FIND</b></color> it", "FIND it")]
    [InlineData("a < b and <i>x</i>", "a < b and <i>x</i>")]
    [InlineData("", "")]
    public void VisibleText_drops_only_the_markup_tags(string markup, string visible) =>
        Assert.Equal(visible, NarrationText.VisibleText(markup));

    /// <summary>
    /// An unknown opening tag counts twice when it is closed: color=red is one problem, and its
    /// closing tag, with no accepted opening, is the second. Hex digits may be in either case.
    /// </summary>
    [Theory]
    [InlineData("<b>word</color></b>", 1)]
    [InlineData("<color=#DEB638><b>word</color></b>", 0)] // closes per kind, as the label renders it
    [InlineData("<color=#deb638>x</color>", 0)]
    [InlineData("<color=#DEB638>x", 1)]
    [InlineData("<color=red>x</color>", 2)]
    public void MarkupProblems_counts_unknown_unopened_and_unclosed_tags(string text, int count) =>
        Assert.Equal(count, NarrationText.MarkupProblems(text).Count());

    [Fact]
    public void ScenePath_points_below_the_assets_folder()
    {
        // The root is joined as given, so a relative root yields a relative path.
        Assert.Equal(Path.Combine("assets", "narration", "en", "scene3.txt"), NarrationText.ScenePath("assets", 3));
    }
}
