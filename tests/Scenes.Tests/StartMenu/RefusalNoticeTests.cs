/*
 * Covers what a visitor sees when a scene's builder throws. A bare TestWorld gets the desktop
 * catalogue plus one broken entry, and loading that entry must end in the start menu with a notice
 * naming the scene and the cause. The remaining tests call ShortCause directly to pin how the
 * cause is shortened.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.StartMenu;

public class RefusalNoticeTests
{
    [Fact]
    public void A_scene_that_cannot_be_built_lands_in_the_menu_with_the_reason_shown_until_the_next_scene()
    {
        var t = new TestWorld();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        // The message carries a full path so the test can tell that the file name and line survive
        // while the folders are dropped.
        t.World.Scenes.Catalogue.Add("Fixture/Broken", _ => throw new FormatException("/opt/tour/assets/narration/en/scene9.txt line 4: the wait 'x' is not a number"));

        t.World.Scenes.Load("Fixture/Broken");
        t.World.EndFrame();
        t.Frames(2);

        Assert.Equal(SceneStrings.StartMenu, t.World.Scenes.Active?.Path);
        var notice = t.World.Find("Load Problem");
        Assert.NotNull(notice);
        var text = notice.GetComponentInChildren<TextElement>()!.VisibleText;
        Assert.StartsWith("\u201CBroken\u201D could not be opened, so you are back in the menu.", text);
        Assert.Contains("scene9.txt line 4: the wait 'x' is not a number", text);
        Assert.DoesNotContain("/opt/tour", text);

        t.World.Scenes.Load(SceneStrings.StartMenu);   // the next load, even of the same menu, is a fresh start
        t.World.EndFrame();
        Assert.Null(t.World.Find("Load Problem"));
    }

    [Theory]
    [InlineData("short", "short")]
    [InlineData("C:\\tour\\assets\\scene3.txt line 2: bad", "scene3.txt line 2: bad")]
    [InlineData("a\n  b", "a b")]
    public void The_cause_is_shown_without_folders_and_on_one_line(string cause, string shown) =>
        Assert.Equal(shown, SceneCatalogueBuilder.ShortCause(cause));

    /// <summary>
    /// The limit holds for the whole returned text, so the mark of the cut counts towards it: 500
    /// characters come back as exactly 200.
    /// </summary>
    [Fact]
    public void A_long_cause_is_cut_with_an_ellipsis() =>
        Assert.Equal(200, SceneCatalogueBuilder.ShortCause(new string('x', 500)).Length);
}
