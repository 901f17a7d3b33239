/*
 * Checks how tagged text is parsed into styled spans and how those spans become positioned runs on
 * lines. The parser tests turn the spans back into one compact string, so each case is a pair of
 * markup and expected result. The layout tests go through Lay with a fixed-advance font, so widths
 * and positions can be worked out by counting characters. The last two tests cover reuse:
 * unchanged input must neither rebuild nor allocate, while changed input must show at once.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Interface;

public class RichTextTests
{
    private static string Describe(string text)
    {
        // Spans carry positions into the tagged source, not into stripped text. A tag disappears
        // from the result only because no span covers it.
        var spans = new List<TextSpan>();
        RichText.Parse(text, spans);
        return string.Concat(spans.Select(s =>
        {
            var (r, g, b, _) = s.Colour.ToBytes();
            // A span without a colour prints "-", and bold adds " b", so "[- b]" is bold in the
            // default colour. Alpha is thrown away here, so these cases do not check it.
            var style = (s.HasColour ? $"{r:X2}{g:X2}{b:X2}" : "-") + (s.Bold ? " b" : "");
            return $"[{style}]{text.Substring(s.Start, s.Length)}";
        }));
    }

    /// <summary>
    /// Bold nests by depth: in the doubled case the first closer leaves y bold. A tag also splits
    /// the text even when the style stays the same, which is why x and y are two spans.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain words", "[-]plain words")]
    [InlineData("<b>word</b>", "[- b]word")]
    [InlineData("<color=#DEB638>key</color> rest", "[DEB638]key[-] rest")]
    [InlineData("<color=#deb638>low</color>", "[DEB638]low")]
    // the closer ends the colour although the bold was opened after it
    [InlineData("<color=#DEB638><b>Checklist</color></b>!", "[DEB638 b]Checklist[-]!")]
    [InlineData("<color=#DEB638><b>CLICK</b></color> on me", "[DEB638 b]CLICK[-] on me")]
    [InlineData("<color=#DEB638><b>word</color> more</b>", "[DEB638 b]word[- b] more")]
    // a closer with nothing of its kind open is dropped
    [InlineData("<b>word</color></b>", "[- b]word")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "[FF0000]a[00FF00]b[FF0000]c[-]d")]
    [InlineData("<b><b>x</b>y</b>z", "[- b]x[- b]y[-]z")]
    // anything else is text
    [InlineData("<i>x</i> <color=red>y", "[-]<i>x</i> <color=red>y")]
    [InlineData("1 < 2 <b", "[-]1 < 2 <b")]
    [InlineData("<color=#DEB638", "[-]<color=#DEB638")]
    [InlineData("<color=#DEB63>x", "[-]<color=#DEB63>x")]
    [InlineData("<color=#DEB638FF>x", "[-]<color=#DEB638FF>x")]
    [InlineData("<B>x</B>", "[-]<B>x</B>")]
    // runs of blanks are kept as written
    [InlineData("on the     <color=#00AF4B><b>Arrow</b></color> to go", "[-]on the     [00AF4B b]Arrow[-] to go")]
    public void Parses_the_four_tags_and_leaves_the_rest_as_text(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    [Fact]
    public void Stripping_tags_keeps_blanks_and_literal_brackets()
    {
        Assert.Equal("CLICK on the     Arrow <i>", RichText.StripTags("<color=#DEB638><b>CLICK</b></color> on the     <color=#00AF4B><b>Arrow</b></color> <i>"));
    }
}

public class TextLayoutTests
{
    // 10 px per regular character and 12 per bold one at size 20; lines 24 px apart.
    private static readonly MonospaceFontMetrics Metrics = new(0.5f, 0.6f, 1.2f);

    /// <summary>
    /// Builds a new layout per call, so no case can profit from an earlier build. The height of 0
    /// is enough for tests that align to the top; those that align vertically must pass their own.
    /// </summary>
    private static TextLayout Lay(string text, float width, bool wrap = true, TextAlignment alignment = TextAlignment.TopLeft,
        float height = 0, float spacing = 1f, bool rich = true)
    {
        var layout = new TextLayout();
        layout.Update(text, rich, new TextLayoutSettings(20f, width, height, false, wrap, spacing, alignment), Metrics);
        return layout;
    }

    /// <summary>
    /// Joins the runs of a line in list order. A line without runs yields an empty string, which is
    /// how "a\n\nb" becomes three entries and "a\n" two.
    /// </summary>
    private static string[] Lines(TextLayout l) =>
        Enumerable.Range(0, l.LineCount)
            .Select(i => string.Concat(l.Runs.Where(r => r.Line == i).Select(r => l.Text.Substring(r.Start, r.Length))))
            .ToArray();

    /// <summary>
    /// An exact fit stays on one line: "hello world" is 11 characters, 110 px, in a width of 110.
    /// At 75 px "one two" takes 70 and the next word would need 130, so it moves down. "Checklist"
    /// is 3 × 12 + 6 × 10 = 96 px and fits whole in 100, although it consists of two runs.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, true, "hello|world")]
    [InlineData("hello world", 110f, true, "hello world")]
    [InlineData("hello world", 60f, false, "hello world")]
    [InlineData("aaaaaaaaaa", 40f, true, "aaaa|aaaa|aa")]
    [InlineData("one two three", 75f, true, "one two|three")]
    [InlineData("a\nb", 1000f, true, "a|b")]
    [InlineData("a\n", 1000f, true, "a|")]
    [InlineData("a\n\nb", 1000f, true, "a||b")]
    [InlineData("", 100f, true, "")]
    // the blanks a line breaks at go; blanks inside a line stay
    [InlineData("ab     cd", 40f, true, "ab|cd")]
    [InlineData("ab     cd", 1000f, true, "ab     cd")]
    [InlineData("  lead", 1000f, true, "  lead")]
    // a word that changes style mid-way is still one word
    [InlineData("<b>Che</b>cklist is long", 100f, true, "Checklist|is long")]
    public void Wraps_at_blanks_then_characters(string text, float width, bool wrap, string expected)
    {
        Assert.Equal(expected.Split('|'), Lines(Lay(text, width, wrap)));
    }

    /// <summary>
    /// The plain part has 11 characters counting all five blanks, so the bold run starts at 11 × 10
    /// = 110 and is 5 × 12 = 60 wide.
    /// </summary>
    [Fact]
    public void A_five_blank_gap_keeps_its_width_and_the_styles_their_positions()
    {
        var l = Lay("on the     <color=#00AF4B><b>Arrow</b></color>", 1000f);
        Assert.Equal(2, l.Runs.Count);
        var plain = l.Runs[0];
        var arrow = l.Runs[1];
        Assert.Equal("on the     ", l.Text.Substring(plain.Start, plain.Length));
        Assert.Equal(110f, plain.Width, 3);
        Assert.Equal(110f, arrow.X, 3);
        Assert.Equal(60f, arrow.Width, 3); // bold advance
        Assert.True(arrow.Bold);
        Assert.True(arrow.HasColour);
        Assert.Equal(Colour.FromBytes(0x00, 0xAF, 0x4B), arrow.Colour);
        Assert.False(plain.HasColour);
    }

    /// <summary>
    /// Spacing multiplies the line height: 24 × 1.5 = 36 per line and 72 for two. On the first line
    /// the regular run follows three bold characters, at 3 × 12 = 36, and ends at 96, the widest
    /// line.
    /// </summary>
    [Fact]
    public void Wrapped_lines_start_at_the_left_one_line_height_apart()
    {
        var l = Lay("<b>Che</b>cklist is long", 100f, spacing: 1.5f);
        var line1 = l.Runs.Single(r => r.Line == 1);
        Assert.Equal((0f, 36f), (line1.X, line1.Y));
        Assert.Equal(36f, l.Runs.Single(r => r.Line == 0 && !r.Bold).X, 3);
        Assert.Equal(72f, l.Height, 3);
        Assert.Equal(96f, l.Width, 3);
    }

    /// <summary>
    /// "ab" is 20 px wide and 24 high in a 100 by 100 rectangle. That leaves 80 and 76 px free,
    /// halved to 40 and 38 when centred.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Top, 40f, 0f)]
    [InlineData(TextAlignment.TopRight, 80f, 0f)]
    [InlineData(TextAlignment.Centre, 40f, 38f)]
    [InlineData(TextAlignment.Left, 0f, 38f)]
    [InlineData(TextAlignment.BottomRight, 80f, 76f)]
    public void Aligns_each_line_in_the_rectangle(TextAlignment alignment, float x, float y)
    {
        var run = Lay("ab", 100f, alignment: alignment, height: 100f).Runs.Single();
        Assert.Equal((x, y), (run.X, run.Y));
    }

    /// <summary>
    /// The lines are 40 and 20 px wide, so they start at (45 − 40) / 2 = 2.5 and (45 − 20) / 2 =
    /// 12.5. Centring the block as a whole would give both the same start.
    /// </summary>
    [Fact]
    public void Centres_each_line_by_its_own_width()
    {
        var l = Lay("aaaa bb", 45f, alignment: TextAlignment.Top);
        Assert.Equal(new[] { 2.5f, 12.5f }, l.Runs.Select(r => r.X));
    }

    [Fact]
    public void A_plain_label_shows_tags_as_text()
    {
        Assert.Equal(new[] { "<b>x</b>" }, Lines(Lay("<b>x</b>", 1000f, rich: false)));
    }

    [Fact]
    public void Unchanged_text_is_not_laid_out_again_and_allocates_nothing()
    {
        var layout = new TextLayout();
        var settings = new TextLayoutSettings(46f, 800f, 200f);
        const string line = "Hi, I'm <color=#B36C25><b>Dorvane</b></color>! Let's explore the <color=#DEB638>watershed</color> together.";
        layout.Update(line, true, settings, Metrics);
        // A fresh string with the same characters shows that text is compared by content, not by
        // reference.
        Assert.False(layout.Update(new string(line.AsSpan()), true, settings, Metrics)); // equal text, another string
        var allocated = Allocations.Steady(() => { for (var i = 0; i < 1000; i++) layout.Update(line, true, settings, Metrics); });
        Assert.Equal(0, allocated);
        Assert.Equal(1, layout.Builds);

        Assert.True(layout.Update(line, true, settings with { Width = 300f }, Metrics));
        Assert.True(layout.Update(line + "!", true, settings with { Width = 300f }, Metrics));
        // Builds rises only when a layout is really made: once at first, once for the new width
        // and once for the new text.
        Assert.Equal(3, layout.Builds);
    }

    [Fact]
    public void A_labels_visible_text_follows_its_text_and_reading_it_again_allocates_nothing()
    {
        var t = new TestWorld();
        var label = t.Create("label").AddComponent<RichTextLabel>(l => l.text = "<b>Start</b> the tour");
        Assert.Equal("Start the tour", label.VisibleText);

        var allocated = Allocations.Steady(() => { for (var i = 0; i < 100; i++) _ = label.VisibleText; });
        Assert.Equal(0, allocated);

        // No frame runs between the assignment and the read, so the visible text must not depend
        // on an update step.
        label.text = "<color=#DEB638>Back</color>";
        Assert.Equal("Back", label.VisibleText);
    }
}
