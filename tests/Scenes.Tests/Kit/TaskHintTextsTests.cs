/*
 * Tables of story states and the text each must produce, for a scene with one sign and for one
 * with two. Each row gives the state and the name of the expected property; the test turns that
 * name into the property's text and compares it with the hint or bubble returned by For. The
 * wording can therefore change freely, while the choice between texts is fixed here.
 */
using DorvaneTour.Scenes.Kit;

namespace DorvaneTour.Scenes.Tests.Kit;

public class TaskHintTextsTests
{
    private static readonly TaskHintTexts Texts = TaskHintTexts.About("the bridge");

    // The last open row is the call-back: the story and the signs done, the arrow not yet shown.
    [Theory]
    [InlineData(false, false, false, "ClickGuide")]
    [InlineData(true, false, false, "ReadSign")]
    [InlineData(false, true, false, "ListenFirst")]
    [InlineData(true, true, false, "FollowArrow")]
    [InlineData(true, true, true, "FollowArrow")]
    [InlineData(false, false, true, "FollowArrow")]
    public void The_hint_names_the_next_task(bool narrated, bool signSeen, bool arrowActive, string expected)
    {
        // Attribute arguments must be constants, so rows carry names instead of texts. A new name
        // needs its own arm, because the last one takes everything else as FollowArrow.
        var want = expected switch
        {
            "ClickGuide" => Texts.ClickGuide,
            "ReadSign" => Texts.ReadSign,
            "ListenFirst" => Texts.ListenFirst,
            _ => Texts.FollowArrow,
        };
        // A shown arrow outranks the rest: (false, false, true) gives FollowArrow with nothing
        // heard or read.
        Assert.Equal(want, Texts.For(narrated, signSeen, arrowActive).Hint);
    }

    private static readonly TaskHintTexts Two = TaskHintTexts.AboutTwoSigns("the plant");

    // Signs that count once their card is closed: (story heard, signs read of two, a card open, arrow shown).
    [Theory]
    [InlineData(false, 0, false, false, "ClickGuide")]
    [InlineData(false, 0, true, false, "CloseSign")]
    [InlineData(false, 1, false, false, "ListenFirst")]
    [InlineData(false, 2, false, false, "ListenFirst")]
    [InlineData(true, 0, false, false, "ReadSign")]
    [InlineData(true, 0, true, false, "CloseSign")]
    [InlineData(true, 1, false, false, "ReadOtherSign")]
    [InlineData(true, 1, true, false, "CloseSign")]
    [InlineData(true, 2, false, false, "FollowArrow")]
    [InlineData(true, 2, false, true, "FollowArrow")]
    [InlineData(true, 1, true, true, "FollowArrow")]
    public void With_two_signs_the_hint_names_the_step_left(bool narrated, int read, bool cardOpen, bool arrowActive, string expected)
    {
        var want = expected switch
        {
            "ClickGuide" => Two.ClickGuide,
            "CloseSign" => Two.CloseSign,
            "ListenFirst" => Two.ListenFirst,
            "ReadSign" => Two.ReadSign,
            "ReadOtherSign" => Two.ReadOtherSign,
            _ => Two.FollowArrow,
        };
        // The arrow comes first, then an open card, then the story and the count. With the story
        // heard and one of 2 signs read, the hint is ReadOtherSign, with a card open CloseSign,
        // and with the arrow shown FollowArrow.
        Assert.Equal(want, Two.For(narrated, read, 2, cardOpen, arrowActive).Hint);
    }

    // The bubble over the guide: its greeting until the story is told, then the signs still to read.
    [Theory]
    [InlineData(false, 0, false, "BubbleHello")]
    [InlineData(false, 1, true, "BubbleHello")]
    [InlineData(true, 0, false, "BubbleSign")]
    [InlineData(true, 0, true, "BubbleSign")]
    [InlineData(true, 1, false, "BubbleOtherSign")]
    [InlineData(true, 1, true, "BubbleOtherSign")]
    [InlineData(true, 2, false, "BubbleSign")]
    public void With_two_signs_the_bubble_asks_for_what_is_left(bool narrated, int read, bool cardOpen, string expected)
    {
        var want = expected switch
        {
            "BubbleHello" => Two.BubbleHello,
            "BubbleOtherSign" => Two.BubbleOtherSign,
            _ => Two.BubbleSign,
        };
        // An open card does not change the bubble, unlike the hint. BubbleOtherSign belongs to
        // exactly one sign read; at two the text is BubbleSign again.
        Assert.Equal(want, Two.For(narrated, read, 2, cardOpen, false).Bubble);
    }
}
