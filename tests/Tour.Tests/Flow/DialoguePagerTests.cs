using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Flow;

public class DialoguePagerTests
{
    private static readonly string[] Lines = ["Welcome to the trail.", "Look at the rocks.", "Let's go on."];

    private sealed class Fixture
    {
        public readonly TestWorld T = new();
        public readonly SceneObject Box;
        public readonly SceneObject? Background;
        public readonly PlainLabel Text;
        public readonly DialogueManager Pager;

        public Fixture(bool withBackground = true, string[]? lines = null)
        {
            // Must exist before the pager's first frame, because the pager looks for it by name at
            // start.
            if (withBackground) Background = T.Create(DialogueManager.SubtitleBackgroundName);
            Box = T.Create("Dialogue Box");
            Box.SetActive(false);
            Text = T.Create("Dialogue Text").AddComponent<PlainLabel>();
            Pager = T.Create("Dialogue").AddComponent<DialogueManager>(d =>
            {
                d.dBox = Box;
                d.dText = Text;
                // Only null falls back to the three standard lines. An empty array is passed on as
                // it is, which the test with no lines relies on.
                d.dialogLines = lines ?? Lines;
            });
            T.Frames(1);
        }

        /// <summary>
        /// All the keys arrive in the same frame. The log is cleared just before that frame, so
        /// Messages holds its lines only. Without keys it simply runs a frame.
        /// </summary>
        public void Press(params Key[] keys)
        {
            foreach (var k in keys) T.Input.Tap(k);
            T.Log.Clear();
            T.Frames(1);
        }

        public string[] Messages => T.Log.Entries.Select(e => e.Message).ToArray();
    }

    [Fact]
    public void At_start_the_background_is_found_by_name_and_hidden_and_the_closed_box_still_gets_line_0()
    {
        var f = new Fixture();
        Assert.Same(f.Background, f.Pager.subsBG);
        Assert.False(f.Background!.ActiveSelf);
        Assert.False(f.Box.ActiveSelf);
        Assert.False(f.Pager.dialogActive);
        // The text is filled in while the box is still closed, so the right line is there the
        // moment it opens.
        Assert.Equal(Lines[0], f.Text.text);
    }

    [Fact]
    public void T_on_line_0_opens_the_box_and_the_background()
    {
        var f = new Fixture();
        f.Press(Key.T);
        Assert.True(f.Pager.dialogActive);
        Assert.True(f.Box.ActiveSelf);
        Assert.True(f.Background!.ActiveSelf);
        Assert.Equal(0, f.Pager.currentLine);
        Assert.Empty(f.Messages);
    }

    // start line, keys pressed in one frame → shown line, log lines
    public static TheoryData<int, Key[], int, string[]> OpenBoxPresses => new()
    {
        { 0, [Key.Space], 1, ["Current line: 1", "Line: " + Lines[1]] },
        { 1, [Key.Space], 2, ["Current line: 2", "Line: " + Lines[2]] },
        { 2, [Key.Space], 0, [] },
        { 2, [Key.B], 1, ["Current line: 1", "Line: " + Lines[1]] },
        { 1, [Key.B], 0, ["Current line: 0", "Line: " + Lines[0]] },
        { 0, [Key.B], 0, [] },
        { 1, [Key.Space, Key.B], 2, ["Current line: 2", "Line: " + Lines[2]] },
        { 1, [Key.T], 1, [] },
        { 1, [], 1, [] },
    };

    [Theory]
    [MemberData(nameof(OpenBoxPresses))]
    public void With_the_box_open_Space_pages_on_and_wraps_B_pages_back_and_stops(int start, Key[] keys, int shown, string[] logged)
    {
        var f = new Fixture();
        f.Press(Key.T);
        f.Pager.currentLine = start;

        f.Press(keys);

        Assert.Equal(shown, f.Pager.currentLine);
        Assert.Equal(Lines[shown], f.Text.text);
        Assert.Equal(logged, f.Messages);
        Assert.True(f.Pager.dialogActive);
        Assert.True(f.Box.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.B)]
    public void While_closed_the_paging_keys_do_nothing(Key key)
    {
        var f = new Fixture();
        f.Press(key);
        Assert.False(f.Pager.dialogActive);
        Assert.Equal(0, f.Pager.currentLine);
        Assert.False(f.Box.ActiveSelf);
        Assert.Empty(f.Messages);
    }

    [Fact]
    public void T_does_not_open_the_box_on_a_line_other_than_0()
    {
        var f = new Fixture();
        f.Pager.currentLine = 1;
        f.Press(Key.T);
        Assert.False(f.Pager.dialogActive);
        // The label follows currentLine even while the box stays closed.
        Assert.Equal(Lines[1], f.Text.text);
    }

    [Fact]
    public void A_line_out_of_range_opens_the_box_on_line_0()
    {
        var f = new Fixture();
        f.Pager.currentLine = 7;
        f.Press();
        Assert.True(f.Pager.dialogActive);
        Assert.True(f.Box.ActiveSelf);
        Assert.Equal(0, f.Pager.currentLine);
    }

    [Fact]
    public void Without_a_background_the_pager_still_opens_and_pages()
    {
        var f = new Fixture(withBackground: false);
        Assert.Null(f.Pager.subsBG);
        // Opening and paging both run without a background, so each must cope with subsBG being
        // null.
        f.Press(Key.T);
        f.Press(Key.Space);
        Assert.Equal(Lines[1], f.Text.text);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public void An_empty_line_list_leaves_everything_alone_without_errors()
    {
        var f = new Fixture(lines: []);
        f.Text.text = "as authored";
        f.Press(Key.T);
        f.Press(Key.Space);
        Assert.False(f.Pager.dialogActive);
        Assert.Equal("as authored", f.Text.text);
        Assert.Empty(f.T.Errors);
    }
}
