/*
 * Loads the narration script of each scene from the repository's assets folder and checks its
 * content: step counts and waits, fixed wording, subtitle length, markup, icon gaps and names. The
 * per-routine tests go through Scene, which finds the folder with AssetsRoot and parses one file.
 * The tests over the whole text enumerate AllLines, which skips silent steps, and gather their
 * findings as labels made by Where, so one run can report many steps. Nothing is cached between
 * tests, but they must run from a folder below the one holding DorvaneTour.slnx.
 */
using System.Text.RegularExpressions;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

/// <summary>The committed English narration of the seven scenes, checked against the scenes' tables.</summary>
public class NarrationFilesTests
{
    /// <summary>
    /// The prompts are constants because attribute arguments below must be compile-time values. The
    /// five blanks before the coloured word belong to the text: the icon test demands exactly that
    /// many.
    /// </summary>
    private const string Arrow = "<color=#DEB638><b>FIND</b></color> and <color=#DEB638><b>CLICK</b></color> on the     <color=#00AF4B><b>Arrow</b></color> to continue with the tour.";
    private const string Coal = "<color=#DEB638><b>CLICK</b></color> on the     <color=#DEB638><b>Coal</b></color> to pick it up and interact with it!";
    private const string EndOfTour = "When you're finished, <color=#DEB638><b>FIND</b></color> and <color=#DEB638><b>CLICK</b></color> on the     <color=#00AF4B><b>Arrow</b></color> to end the tour.";
    private const string FollowMe = "When you are ready, <color=#DEB638>follow me</color>.";
    private const string ComeWithMe = "When you are done looking around, <color=#DEB638>come with me</color> over here!";
    private const string GuideName = "<color=#B36C25><b>Dorvane</b></color>";

    /// <summary>
    /// Drives AllLines and the file header test. The tables in the attributes list their scenes
    /// themselves, so a new scene needs an entry here and rows there.
    /// </summary>
    private static readonly int[] Scenes = [1, 2, 3, 4, 5, 6, 7];

    /// <summary>
    /// Climbs from the test binaries' folder until a folder contains the solution file, which makes
    /// the result independent of the working directory. Above the drive's root Parent is null, the
    /// loop ends and the exception names the starting point.
    /// </summary>
    internal static string AssetsRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DorvaneTour.slnx")))
                return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    private static NarrationText Scene(int scene) => NarrationText.Load(NarrationText.ScenePath(AssetsRoot(), scene));

    /// <summary>
    /// A lazy iterator: files are loaded while a test enumerates, so a file that does not parse
    /// fails the test that reached it. Steps with empty text are left out, since they have nothing
    /// to measure or check.
    /// </summary>
    private static IEnumerable<(int Scene, NarrationRoutine Routine, NarrationStep Step)> AllLines()
    {
        foreach (var scene in Scenes)
        {
            var script = Scene(scene);
            foreach (var name in script.RoutineNames)
                foreach (var step in script[name].Steps)
                    if (step.Text.Length > 0)
                        yield return (scene, script[name], step);
        }
    }

    /// <summary>
    /// The icon test compares these labels as literal strings, so a change of this format has to be
    /// made there too.
    /// </summary>
    private static string Where((int Scene, NarrationRoutine Routine, NarrationStep Step) l) =>
        $"scene {l.Scene} [{l.Routine.Name}] step {l.Step.Index}";

    // Steps that show no line of their own: lead-ins, silent steps, closing steps.
    [Theory]
    [InlineData(1, "TheSequence", 46.05, 17, "0 16")]
    [InlineData(1, "DorvaneOverHere", 0, 1, "0")]
    [InlineData(2, "TheSequence", 42.9, 16, "0 15")]
    [InlineData(2, "DorvaneOverHere", 6.2, 5, "0 2 4")]
    [InlineData(3, "TheSequence", 48.4, 13, "0 12")]
    [InlineData(3, "DorvaneOverHere", 8.4, 5, "0 2 4")]
    [InlineData(4, "TheSequence", 40.7, 12, "0 11")]
    [InlineData(4, "DorvaneOverHere", 6.2, 5, "0 2 4")]
    [InlineData(5, "TheSequence", 75.07, 18, "0 17")]
    [InlineData(5, "DorvaneOverHere", 6.2, 5, "0 2 4")]
    [InlineData(6, "TheSequence", 48.114, 14, "0 1 11 13")]
    [InlineData(6, "TreeSequence", 35, 2, "0 1")]
    [InlineData(7, "TheSequence", 100.09, 25, "0 24")]
    [InlineData(7, "DorvaneOverHere", 5, 3, "0 2")]
    public void Each_routine_has_its_steps_total_wait_and_silent_steps(int scene, string routine, double total, int steps, string silent)
    {
        // A row's last value lists the indices of the textless steps. For scene 2's
        // DorvaneOverHere, "0 2 4" of 5 steps leaves 1 and 3, which carry the follow-me line and
        // the arrow prompt.
        var r = Scene(scene)[routine];

        Assert.Equal(steps, r.Count);
        // Rounded to three decimals because the waits are floats and their sum carries small
        // errors; 48.114 in scene 6 needs the third decimal. The closing step has no wait and adds
        // nothing.
        Assert.Equal(total, r.TotalWait(), 3);
        Assert.Equal(silent, string.Join(' ', r.Steps.Where(s => s.Text.Length == 0).Select(s => s.Index)));
    }

    /// <summary>
    /// Both sides are sorted before the comparison, so the order of routines in a file is free,
    /// while an extra or a missing one fails.
    /// </summary>
    [Theory]
    [InlineData(1, "TheSequence DorvaneOverHere")]
    [InlineData(2, "TheSequence DorvaneOverHere")]
    [InlineData(3, "TheSequence DorvaneOverHere")]
    [InlineData(4, "TheSequence DorvaneOverHere")]
    [InlineData(5, "TheSequence DorvaneOverHere")]
    [InlineData(6, "TheSequence TreeSequence")]
    [InlineData(7, "TheSequence DorvaneOverHere")]
    public void Each_scene_file_loads_with_exactly_its_routines(int scene, string routines) =>
        Assert.Equal(routines.Split(' ').Order(), Scene(scene).RoutineNames.Order());

    /// <summary>
    /// The number in each row is the step's zero-based index, so inserting a step before a fixed
    /// line moves it and fails here even if its words are unchanged. The comparison includes tags
    /// and blanks.
    /// </summary>
    [Theory]
    [InlineData(2, "DorvaneOverHere", 1, FollowMe)]
    [InlineData(2, "DorvaneOverHere", 3, Arrow)]
    [InlineData(2, "TheSequence", 14, Coal)]
    [InlineData(3, "DorvaneOverHere", 1, ComeWithMe)]
    [InlineData(3, "DorvaneOverHere", 3, Arrow)]
    [InlineData(4, "DorvaneOverHere", 1, FollowMe)]
    [InlineData(4, "DorvaneOverHere", 3, Arrow)]
    [InlineData(5, "DorvaneOverHere", 1, FollowMe)]
    [InlineData(5, "DorvaneOverHere", 3, Arrow)]
    [InlineData(6, "TheSequence", 12, Arrow)]
    [InlineData(7, "DorvaneOverHere", 1, EndOfTour)]
    // The sample lines, kept word for word.
    [InlineData(1, "TheSequence", 5, "and have some fun along the way.")]
    [InlineData(1, "TheSequence", 11, "where the heat comes from the earth itself.")]
    [InlineData(2, "TheSequence", 1, "Oh look!")]
    [InlineData(3, "TheSequence", 1, "See that <color=#DEB638>broken bridge</color>?")]
    [InlineData(4, "TheSequence", 1, "Over the last 150 years")]
    [InlineData(4, "TheSequence", 6, "Before the construction of the bridge and the railroads,")]
    [InlineData(5, "TheSequence", 11, "Some of the things the company provided in the town were")]
    [InlineData(5, "TheSequence", 14, "such as access to education.")]
    [InlineData(6, "TheSequence", 6, "These heavy metals contaminated water and air")]
    [InlineData(6, "TheSequence", 10, "since their food sources were disappearing as well.")]
    [InlineData(7, "TheSequence", 15, "Most grew successfully on the barren mountainside.")]
    [InlineData(7, "TheSequence", 21, "My parents and I moved here recently.")]
    public void Fixed_texts_and_sample_lines_stand_word_for_word(int scene, string routine, int step, string text) =>
        Assert.Equal(text, Scene(scene)[routine][step]);

    // Fixed and sample texts are given; they may run longer than their wait allows.
    private static readonly HashSet<string> GivenTexts =
    [
        Arrow, Coal, EndOfTour, FollowMe, ComeWithMe,
        "where the heat comes from the earth itself.",
        "Before the construction of the bridge and the railroads,",
        "Some of the things the company provided in the town were",
        "Most grew successfully on the barren mountainside.",
        "My parents and I moved here recently.",
    ];

    [Fact]
    public void Every_line_fits_two_subtitle_rows_and_reads_within_its_wait()
    {
        // The limit scales with the step's wait: 2 s allows 30 visible characters, and 31 are
        // reported.
        const double CharsPerSecond = 15;
        var tooLong = new List<string>();
        var tooFast = new List<string>();
        foreach (var line in AllLines())
        {
            // Length is measured without tags, which take no room on the screen. The blanks that
            // leave room for an icon still count.
            var visible = NarrationText.VisibleText(line.Step.Text);
            if (!FitsRows(visible, rows: 2, width: 42)) tooLong.Add($"{Where(line)}: {visible.Length} chars");
            // A closing step has a null wait, fails the pattern and is not checked for speed. The
            // exemption looks up the raw text with its tags, and it covers reading speed alone:
            // given texts must still fit the two rows.
            if (line.Step.Wait is { } wait && visible.Length > CharsPerSecond * wait && !GivenTexts.Contains(line.Step.Text))
                tooFast.Add($"{Where(line)}: {visible.Length} chars in {wait} s");
        }
        // This assertion throws first, so the reading-speed findings show up once no line is too
        // long for its rows.
        Assert.True(tooLong.Count == 0, "lines longer than two rows of 42:\n" + string.Join('\n', tooLong));
        Assert.True(tooFast.Count == 0, "lines too long to read in their wait:\n" + string.Join('\n', tooFast));
    }

    // Word-wraps at blanks the way a subtitle box of a fixed width does.
    private static bool FitsRows(string text, int rows, int width)
    {
        // Even an empty text takes one row, hence the start at 1. The variable row holds the
        // number of characters already placed in the current row.
        var used = 1;
        var row = 0;
        // A run of blanks yields empty words that keep its width. With "the", five blanks and
        // "Arrow" there are four empty words: the row grows from 3 to 7, then to 7 + 1 + 5 = 13,
        // which is 3 + 5 + 5.
        foreach (var word in text.Split(' '))
        {
            // The separating blank counts only when the row already holds something. A row of 40
            // and a word of 2 need 43, more than 42, so the word opens the next row.
            var needed = row == 0 ? word.Length : row + 1 + word.Length;
            if (needed <= width) { row = needed; continue; }
            // A word wider than a whole row cannot be placed by wrapping, so the text is refused.
            if (word.Length > width) return false;
            used++;
            row = word.Length;
        }
        // The second condition also counts the blank dropped at a wrap: two full rows of 42 joined
        // by a blank make 85 characters and are refused, as the limit is 84.
        return used <= rows && text.Length <= rows * width;
    }

    [Fact]
    public void Markup_uses_only_the_label_tags_properly_nested_in_the_tour_colours()
    {
        var bad = new List<string>();
        // Group 1 is the slash of a closing tag, group 2 the tag's kind, group 4 the colour
        // digits. The pattern takes upper-case digits alone, so a lower-case colour is not seen as
        // opened and its closing tag gets reported.
        var tag = new Regex("<(/?)(b|color)(=#([0-9A-F]{6}))?>");
        foreach (var line in AllLines())
        {
            var text = line.Step.Text;
            // MarkupProblems matches tags per kind and so accepts crossed ones; it finds unknown
            // tags and tags left open. The stack below adds the nesting check.
            bad.AddRange(NarrationText.MarkupProblems(text).Select(p => $"{Where(line)}: {p}"));
            var open = new Stack<string>();
            foreach (Match m in tag.Matches(text))
            {
                if (m.Groups[1].Value == "/")
                {
                    // With color opened before b, a closing color pops b and is reported, and the
                    // closing b then pops color and is reported too. The count is tested first
                    // because Pop throws on an empty stack.
                    if (open.Count == 0 || open.Pop() != m.Groups[2].Value) bad.Add($"{Where(line)}: </{m.Groups[2].Value}> closes out of order");
                }
                else
                {
                    open.Push(m.Groups[2].Value);
                    // Group 4 is empty for a color tag without a value, which therefore fails here
                    // as well.
                    if (m.Groups[2].Value == "color" && m.Groups[4].Value is not ("DEB638" or "B36C25" or "00AF4B"))
                        bad.Add($"{Where(line)}: colour #{m.Groups[4].Value} is not one of the tour's");
                }
            }
            if (text.Contains("#00AF4B") && !text.Contains("<color=#00AF4B><b>Arrow</b></color>"))
                bad.Add($"{Where(line)}: the arrow colour is for the arrow word only");
        }
        Assert.True(bad.Count == 0, string.Join('\n', bad));
    }

    [Fact]
    public void The_guide_is_always_named_in_its_colour_and_bold()
    {
        // Compares how often the bare name occurs with how often the full label does. One labelled
        // and one plain mention give 2 against 1, and the line is reported.
        var bad = AllLines()
            .Where(l => Regex.Matches(l.Step.Text, "Dorvane").Count != Regex.Matches(l.Step.Text, Regex.Escape(GuideName)).Count)
            .Select(Where).ToList();
        Assert.True(bad.Count == 0, string.Join('\n', bad));
        Assert.Equal($"I'm     {GuideName}!", Scene(1)["TheSequence"][2]);
    }

    [Fact]
    public void Only_lines_with_an_icon_leave_five_blanks_before_a_word()
    {
        // Two blanks in a row are enough to find a gap of any larger size. Both lists are sorted
        // the same way, so the comparison does not depend on file order.
        var withGap = AllLines().Where(l => l.Step.Text.Contains("  ")).Select(Where).Distinct().Order().ToList();

        // The guide's picture (scene 1), the coal icon (scene 2) and the arrow icon of every arrow prompt.
        Assert.Equal(new[]
        {
            "scene 1 [TheSequence] step 2", "scene 2 [DorvaneOverHere] step 3", "scene 2 [TheSequence] step 14",
            "scene 3 [DorvaneOverHere] step 3", "scene 4 [DorvaneOverHere] step 3", "scene 5 [DorvaneOverHere] step 3",
            "scene 6 [TheSequence] step 12", "scene 7 [DorvaneOverHere] step 1",
        }.Order(), withGap);
        // The lookbehind refuses a sixth blank, the count in the pattern refuses fewer than five,
        // and the gap must lead straight into a coloured bold word.
        Assert.All(AllLines().Where(l => l.Step.Text.Contains("  ")), l =>
            Assert.Matches(@"(?<! ) {5}<color=#[0-9A-F]{6}><b>\w+</b></color>", l.Step.Text));
    }

    // Names of the real site's region, firms and people this kind of tour could slip into. A small list of the
    // obvious ones; it cannot prove that an invented name does not exist somewhere.
    private static readonly string[] RealNames =
    [
        "Palmerton", "Lehigh", "New Jersey", "Pennsylvania", "Blue Mountain", "Aquashicola", "Kittatinny",
        "Appalachian", "Carbon County", "Jim Thorpe", "Allentown", "Bethlehem", "Delaware", "Stephen Palmer",
        "EPA", "Environmental Protection Agency", "Superfund", "Reading Railroad", "Central Railroad", "Conrail",
        "Horsehead", "Duracell", "Energizer", "Goodyear", "Firestone", "America", "United States", "USA",
        "England", "Europe", "Poconos", "Hawk Mountain", "Moravian", "Fern Hollow", "Fernhollow",
    ];

    [Fact]
    public void No_line_names_a_real_place_firm_or_person_from_the_deny_list()
    {
        // Searching the visible text finds a name even when tags split it. The word boundaries
        // keep short entries from matching inside longer words, such as "USA" in "thousand", and a
        // line with several names gives several entries.
        var hits = AllLines()
            .SelectMany(l => RealNames
                .Where(name => Regex.IsMatch(NarrationText.VisibleText(l.Step.Text), $@"\b{Regex.Escape(name)}\b", RegexOptions.IgnoreCase))
                .Select(name => $"{Where(l)}: {name}"))
            .ToList();
        Assert.True(hits.Count == 0, string.Join('\n', hits));
    }

    [Fact]
    public void Scene_files_state_their_format_at_the_top()
    {
        Assert.All(Scenes, n =>
        {
            // Only the first twelve lines are read, so the line describing the columns has to
            // stand within them. The marker looked for is spelled out in letters, not written with
            // real tab characters.
            var head = File.ReadLines(NarrationText.ScenePath(AssetsRoot(), n)).Take(12).ToList();
            Assert.StartsWith("# ", head[0]);
            Assert.Contains(head, l => l.Contains("index<TAB>wait<TAB>text"));
        });
    }
}
