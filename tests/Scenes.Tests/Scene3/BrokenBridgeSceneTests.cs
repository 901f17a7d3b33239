using System.Reflection;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Scene3;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Scene3;

public class BrokenBridgeSceneTests
{
    // These run the desktop catalogue, so the scene's player is the desktop rig.
    private static DesktopRig Desktop(BrokenBridgeScene.Built scene) => Assert.IsAssignableFrom<DesktopRig>(scene.Rig);
    private static dorvane Guide(BrokenBridgeScene.Built scene) => Assert.IsType<dorvane>(scene.Guide);
    private static GameControlManager Controls(BrokenBridgeScene.Built scene) => Desktop(scene).Controls;
    private static DesktopHud Hud(BrokenBridgeScene.Built scene) => Desktop(scene).Hud;

    private static (TourWorld Tour, BrokenBridgeScene.Built Scene) Load()
    {
        var tour = new TourWorld(BrokenBridgeScene.Path);
        var built = BrokenBridgeScene.Of(tour.World);
        Assert.NotNull(built);
        return (tour, built);
    }

    [Fact]
    public void Every_object_field_of_the_narration_controller_is_wired()
    {
        var (_, scene) = Load();
        var missing = typeof(SubsScene3).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.GetValue(scene.Controller) is null)
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(missing);

        var c = scene.Controller;
        var button = c.dorvane1.Find(SubsScene3.ButtonPath);
        Assert.NotNull(button);
        Assert.NotNull(button.GetComponent<Image>());
        Assert.NotNull(button.GetComponent<Button>());
        Assert.Same(c.dorvane1, c.textBubble1.Parent);
        Assert.NotSame(c.source1, c.source2);
        Assert.True(c.source1.clip!.Length > 40, "the narration clip is loaded");
        Assert.True(c.source2.clip!.Length > 3, "the call-back clip is loaded");
    }

    [Fact]
    public void The_guide_the_controls_the_arrow_and_the_checklists_point_at_the_scene_objects()
    {
        var (_, scene) = Load();
        var c = scene.Controller;

        Assert.Equal(3, Guide(scene).sceneNumber);
        Assert.Same(c.Owner, Guide(scene).dialog);
        Assert.Same(c.source1, Guide(scene).source);
        Assert.NotNull(Guide(scene).Camera!.GetComponent<FirstPersonCam>());
        Assert.Same(c.dorvane1, Guide(scene).Owner);

        var g = Controls(scene);
        Assert.Same(Guide(scene).Camera, g.Camera);
        Assert.Same(c.pauseMenu, g.pauseMenu);
        Assert.Same(c.checkList1, g.checklist);
        Assert.Same(c.dorvane1, g.bird);
        Assert.Same(c.arrow, g.arrow);
        Assert.Same(c.source1, g.source1);
        Assert.Same(c.source2, g.source2);
        Assert.NotNull(g.nature);
        Assert.True(g.nature!.loop);
        Assert.NotNull(g.controlMenu);
        Assert.NotNull(g.helpMenu);

        Assert.Equal(3, scene.Arrow.current);
        Assert.NotNull(scene.Arrow.canvasGroup);
        Assert.Same(c.arrow, scene.Arrow.Owner);
        Assert.NotNull(c.arrow.GetComponent<Collider>());

        Assert.Equal([c.checkList1, c.checkList2], scene.Checklists.checklistObjects);
        Assert.All(scene.Checklists.TalkDorvaneObjects.Concat(scene.Checklists.InfoSignObjects).Concat(scene.Checklists.ArrowObjects),
            label => Assert.NotNull(label?.GetComponent<RichTextLabel>()));

        // Found in the world: the shared instance is class-wide, and other tests' worlds run alongside.
        var sounds = Assert.Single(scene.Controller.World.Query<UIAudioManager>());
        Assert.NotNull(sounds.hoverSound);
        Assert.NotNull(sounds.clickSound);
    }

    [Fact]
    public void Subtitles_are_large_on_a_semi_opaque_band_and_every_line_fits_on_two()
    {
        var (_, scene) = Load();
        var subs = scene.Controller.subs;
        var band = scene.Controller.subsBG.GetComponent<Image>()!;
        Assert.True(subs.fontSize >= 46f);
        Assert.InRange(band.colour.A, 0.5f, 0.9f);
        Assert.Same(scene.Controller.subsBG, subs.Owner.Parent);

        // DejaVu Sans averages about 0.55 of the size per character (bold a little more); these are wider.
        var metrics = new MonospaceFontMetrics(0.6f, 0.68f);
        var width = subs.GetComponent<RectTransform>()!.GetCanvasRect().Width;
        var layout = new TextLayout();
        foreach (var routine in new[] { "TheSequence", "DorvaneOverHere" })
            foreach (var step in scene.Controller.narration![routine].Steps.Select(x => x.Text))
            {
                layout.Update(step, true, new TextLayoutSettings(subs.fontSize, width, 0f, false, true, subs.lineSpacing, subs.alignment), metrics);
                Assert.True(layout.LineCount <= 2, $"{routine}: \"{step}\" takes {layout.LineCount} lines");
                Assert.True(layout.Height <= subs.GetComponent<RectTransform>()!.GetCanvasRect().Height + 1f, $"\"{step}\" is taller than the band");
            }
    }

    [Fact]
    public void The_sign_text_fits_its_card_above_the_close_button()
    {
        var (_, scene) = Load();
        var card = scene.Sign.panel!.Find("Card")!;
        var text = card.Find("Text")!.GetComponent<RichTextLabel>()!;
        var rect = text.GetComponent<RectTransform>()!.GetCanvasRect();
        var layout = new TextLayout();
        layout.Update(text.text, true, new TextLayoutSettings(text.fontSize, rect.Width, 0f, false, true, text.lineSpacing, text.alignment),
            new MonospaceFontMetrics(0.56f, 0.62f));
        Assert.True(layout.Height <= rect.Height, $"the text takes {layout.Height} of {rect.Height}");
        Assert.True(rect.Y + rect.Height <= scene.SignClose.GetComponent<RectTransform>()!.GetCanvasRect().Y);
    }

    [Theory]
    [InlineData(BridgeTaskHints.ClickGuide)]
    [InlineData(BridgeTaskHints.ReadSign)]
    [InlineData(BridgeTaskHints.ListenFirst)]
    [InlineData(BridgeTaskHints.FollowArrow)]
    public void Every_task_hint_fits_its_band_on_one_line(string hint)
    {
        var (_, scene) = Load();
        var label = Hud(scene).HintText;
        var width = label.GetComponent<RectTransform>()!.GetCanvasRect().Width;
        var layout = new TextLayout();
        layout.Update(hint, true, new TextLayoutSettings(label.fontSize, width, 0f, false, true, label.lineSpacing, label.alignment),
            new MonospaceFontMetrics(0.6f, 0.68f));
        Assert.Equal(1, layout.LineCount);
    }

    [Fact]
    public void The_scene_plays_from_the_click_on_the_guide_to_the_load_of_the_next_scene_without_a_problem_in_the_log()
    {
        var (tour, scene) = Load();
        var c = scene.Controller;
        Assert.False(c.subtitleFollowerObject.ActiveSelf);
        Assert.Equal(" 0 / 1", Label(c.checkList1, ChecklistPanels.TalkDorvanePath));

        tour.ClickCollider(c.dorvane1);
        Assert.True(c.dialogActive);
        Assert.True(c.source1.IsPlaying);
        Assert.True(c.subtitleFollowerObject.ActiveSelf);
        Assert.False(Guide(scene).Camera!.GetComponent<FirstPersonCam>()!.Enabled); // the view holds while the guide talks

        // A second click, on the figure or its button, starts nothing.
        tour.ClickCollider(c.dorvane1);
        scene.TalkButton.Click();
        Assert.Single(tour.T.Log.Entries, e => e.Message == "StartTalking called");

        Assert.True(tour.T.RunUntil(() => c.audioPlayed > 0, 55));
        Assert.False(c.dialogActive);
        Assert.Equal(" 1 / 1", Label(c.checkList1, ChecklistPanels.TalkDorvanePath));
        Assert.True(c.ui.ActiveSelf);

        tour.ClickCollider(scene.Sign.Owner);
        Assert.True(scene.Sign.IsOpen);
        Assert.True(c.signSeen);
        Assert.True(Controls(scene).SignIsOpen);
        Assert.True(Guide(scene).sign);
        Assert.True(c.dorvane2.ActiveSelf);

        // Esc closes the sign and is not also read as a pause.
        tour.Press(Key.Escape);
        Assert.False(scene.Sign.IsOpen);
        Assert.False(Controls(scene).IsPaused);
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
    public void P_pauses_and_the_resume_button_resumes_while_a_paused_scene_opens_no_sign()
    {
        var (tour, scene) = Load();
        tour.Press(Key.P);
        Assert.True(Controls(scene).IsPaused);
        Assert.Equal(0f, tour.World.Time.TimeScale);
        Assert.True(scene.Controller.pauseMenu.ActiveSelf);

        scene.Sign.Open();
        Assert.False(scene.Sign.IsOpen);

        var resume = Hud(scene).PauseMenu.Find("Panel/Resume")!.GetComponent<Button>()!;
        tour.Click(resume);
        Assert.False(Controls(scene).IsPaused);
        Assert.Equal(1f, tour.World.Time.TimeScale);
        Assert.False(scene.Controller.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void The_help_key_and_the_subtitles_option_reach_their_panels_and_the_setting()
    {
        var (tour, scene) = Load();
        tour.Press(Key.H);
        Assert.True(Controls(scene).IsHelpOpen);
        Assert.True(Hud(scene).HelpPanel.ActiveSelf);
        tour.Press(Key.H);
        Assert.False(Hud(scene).HelpPanel.ActiveSelf);

        tour.Press(Key.P);
        Assert.Equal(TourSettings.SubtitlesOnLabel, Hud(scene).SubtitlesOption.text);
        tour.Click(Hud(scene).SubtitlesOption.Owner.Parent!.GetComponent<Button>()!);
        Assert.Equal(0, tour.World.Settings.GetInt(TourSettings.SubsKey));
        Assert.Equal(TourSettings.SubtitlesOffLabel, Hud(scene).SubtitlesOption.text);
    }

    [Fact]
    public void The_arrow_icon_sits_in_the_gap_the_prompt_leaves_for_it_and_shows_nothing_before_the_line_is_laid_out()
    {
        var (tour, scene) = Load();
        var c = scene.Controller;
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
