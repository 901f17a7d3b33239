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
        var want = expected switch
        {
            "ClickGuide" => Texts.ClickGuide,
            "ReadSign" => Texts.ReadSign,
            "ListenFirst" => Texts.ListenFirst,
            _ => Texts.FollowArrow,
        };
        Assert.Equal(want, Texts.For(narrated, signSeen, arrowActive).Hint);
    }
}
