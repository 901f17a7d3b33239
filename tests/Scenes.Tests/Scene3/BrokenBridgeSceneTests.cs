using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Scene3;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Scene3;

public class BrokenBridgeSceneTests
{
    private static (TourWorld Tour, NarratedScene Scene) Load() => NarratedSceneTests.Load(BrokenBridgeScene.Path);

    [Fact]
    public void The_scene_plays_from_the_click_on_the_guide_to_the_load_of_the_next_scene_without_a_problem_in_the_log()
    {
        var (tour, scene) = Load();
        var c = (SubsScene3)scene.Controller;
        Assert.False(c.subtitleFollowerObject.ActiveSelf);
        Assert.Equal(" 0 / 1", Label(c.checkList1, ChecklistPanels.TalkDorvanePath));

        tour.ClickCollider(c.dorvane1);
        Assert.True(c.dialogActive);
        Assert.True(c.source1.IsPlaying);
        Assert.True(c.subtitleFollowerObject.ActiveSelf);
        Assert.False(((dorvane)scene.Guide.Trigger).Camera!.GetComponent<FirstPersonCam>()!.Enabled); // the view holds while the guide talks

        // A second click, on the figure or its button, starts nothing.
        tour.ClickCollider(c.dorvane1);
        scene.TalkButton.Click();
        Assert.Single(tour.T.Log.Entries, e => e.Message == "StartTalking called");

        Assert.True(tour.T.RunUntil(() => c.audioPlayed > 0, 55));
        Assert.False(c.dialogActive);
        Assert.Equal(" 1 / 1", Label(c.checkList1, ChecklistPanels.TalkDorvanePath));
        Assert.True(c.ui.ActiveSelf);

        tour.ClickCollider(scene.Signs[0].Owner);
        Assert.True(scene.Signs[0].IsOpen);
        Assert.True(c.signSeen);
        Assert.True(NarratedSceneTests.Controls(scene).SignIsOpen);
        Assert.True(((dorvane)scene.Guide.Trigger).sign);
        Assert.True(c.dorvane2.ActiveSelf);

        // Esc closes the sign and is not also read as a pause.
        tour.Press(Key.Escape);
        Assert.False(scene.Signs[0].IsOpen);
        Assert.False(NarratedSceneTests.Controls(scene).IsPaused);
        Assert.Equal(1f, tour.World.Time.TimeScale);

        Assert.True(tour.T.RunUntil(() => c.arrowActive && !c.dialogActive, 10));
        Assert.True(c.arrow.ActiveSelf);
        Assert.True(c.arrowEmoji.ActiveInHierarchy);

        tour.T.RunFor(1.0); // the arrow bobs; click where it is now
        tour.ClickCollider(c.arrow);
        Assert.Equal(" 1 / 1", Label(c.checkList2, ChecklistPanels.ArrowPath));
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene == SceneStrings.Scene4, 2));

        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void The_arrow_icon_sits_in_the_gap_the_prompt_leaves_for_it_and_shows_nothing_before_the_line_is_laid_out()
    {
        var (tour, scene) = Load();
        var c = (SubsScene3)scene.Controller;
        var prompt = c.narration!["DorvaneOverHere"].Steps[3].Text;
        // The call-back's prompt step, as the script leaves it.
        c.subtitleFollowerObject.SetActive(true);
        c.dialogActive = true;
        c.arrowEmoji.SetActive(true);
        c.SetSubtitle(prompt);
        tour.T.Frames(2); // the band comes back by the per-frame rule; the icon starts the frame after
        var icon = c.arrowEmoji.GetComponent<Image>()!;
        Assert.False(icon.Enabled);

        // Lay the line out as the renderer would.
        var layout = c.subs.GetLayout(new MonospaceFontMetrics(0.5f, 0.6f));
        tour.T.Frames(1);
        Assert.True(icon.Enabled);

        var text = c.subs.GetComponent<RectTransform>()!.GetCanvasRect();
        var arrowWord = layout.Runs.Single(r => layout.Text.Substring(r.Start, r.Length).StartsWith("Arrow", StringComparison.Ordinal));
        var before = layout.Runs.Last(r => r.Line == arrowWord.Line && r.X < arrowWord.X);
        var iconRect = c.arrowEmoji.GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.InRange(iconRect.X + iconRect.Width, text.X + arrowWord.X - 20f, text.X + arrowWord.X);
        // The blanks end the run before the word; the icon stays clear of that run's last letter.
        var gapWidth = 5 * 0.5f * c.subs.fontSize;
        Assert.True(iconRect.X >= text.X + before.X + before.Width - gapWidth - 1f);
    }

    private static string Label(SceneObject panel, string path) => panel.Find(path)!.GetComponent<RichTextLabel>()!.text;
}
