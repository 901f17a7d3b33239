/*
 * Checks the built scenes through one entry, Load, which other test classes here also use: it
 * builds a TourWorld and returns it with the NarratedScene found in it. Some tests only read the
 * result, comparing object references between the narration controller, rig, guide, signs and
 * checklists, or laying texts out against their rectangles. Others drive the scene through tour,
 * advancing frames or pressing keys, and then read the state that follows. Load itself steps no
 * frames, so a test that depends on per-frame behaviour has to advance them. The scene lists come
 * mostly from BuiltScenes, so a path added there is covered without a change here.
 */
using System.Reflection;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>What holds for every narrated scene the kit builds, in each variant.</summary>
public class NarratedSceneTests
{
    /// <summary>
    /// Asserting here makes a scene without a NarratedScene fail at loading instead of as a null
    /// reference later. The default variant matters: tests that go on to use Controls or Hud need a
    /// desktop rig.
    /// </summary>
    internal static (TourWorld Tour, NarratedScene Scene) Load(string path, TourVariant variant = TourVariant.Desktop)
    {
        var tour = new TourWorld(path, variant);
        var built = NarratedScene.Of(tour.World);
        Assert.NotNull(built);
        return (tour, built);
    }

    // The desktop catalogue's player is the desktop rig.
    internal static DesktopRig Desktop(NarratedScene scene) => Assert.IsAssignableFrom<DesktopRig>(scene.Rig);
    /// <summary>
    /// Goes through Desktop, so a scene with another kind of rig fails at the type assertion before
    /// any control is read.
    /// </summary>
    internal static GameControlManager Controls(NarratedScene scene) => Desktop(scene).Controls;
    internal static DesktopHud Hud(NarratedScene scene) => Desktop(scene).Hud;

    // DejaVu Sans averages about 0.55 of the size per character (bold a little more); these are wider.
    private static readonly MonospaceFontMetrics Wide = new(0.6f, 0.68f);

    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void Every_object_field_of_the_narration_controller_is_wired(string path, TourVariant variant)
    {
        var (_, scene) = Load(path, variant);
        var c = scene.Narration;
        // Reflection takes in inherited public fields too, so a reference field added to a
        // controller is checked without being named here. Value types are left out because their
        // boxed default is not null. A field that is meant to stay empty has to be listed in
        // BuiltScenes.MayBeEmpty, or this fails with its name.
        var missing = c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.FieldType.IsValueType && f.GetValue(c) is null && !BuiltScenes.MayBeEmpty(f.Name, c.GetType().Name, variant))
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(missing);

        var button = scene.Dorvane1.Find(scene.TalkButtonPath);
        Assert.NotNull(button);
        Assert.NotNull(button.GetComponent<Image>());
        Assert.NotNull(button.GetComponent<Button>());
        Assert.NotSame(scene.Source1, scene.Source2);
        Assert.True(scene.Source1.clip!.Length > 30, "the narration clip is loaded");
        // Only controllers of this type carry a call-back clip of their own, so the other scenes
        // skip these checks.
        if (c is GuideCallBackController g)
        {
            Assert.Same(scene.Source1, g.source1);
            Assert.Same(scene.Dorvane1, g.dorvane1);
            Assert.True(g.source2.clip!.Length > 3, "the call-back clip is loaded");
        }
        Assert.Same(scene.Dorvane1, scene.TextBubble1.Parent);
    }

    [Theory]
    [InlineData(TourVariant.Desktop)]
    [InlineData(TourVariant.Headset)]
    public void The_band_shown_through_a_silent_step_is_not_drawn_empty(TourVariant variant)
    {
        var (tour, scene) = Load(SceneStrings.Scene4, variant);
        var c = scene.Narration;
        c.dialogActive = true; // the per-frame rule shows the band while the guide talks
        c.subs.text = "";
        tour.T.Frames(2);
        Assert.True(c.subsBG.ActiveInHierarchy);
        // The band object stays active during a silent step and is hidden by opacity alone, which
        // is why the alpha is read as well as the active state.
        Assert.Equal(0f, OpacityGroup.AlphaAt(c.subs.Owner));

        c.subs.text = "Follow me!";
        tour.T.Frames(1);
        // The same band must come back within one frame once there is a line, so the hiding cannot
        // be a one-way switch.
        Assert.Equal(1f, OpacityGroup.AlphaAt(c.subs.Owner));
    }

    /// <summary>
    /// The helper's prompts, the signs and their cards are parallel lists matched by index. Equal
    /// lengths are asserted first, so the loop can index all of them by the sign's number; if
    /// prompts 0 and 1 were swapped, the parent check would fail at sign 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void Each_signs_close_prompt_is_on_that_signs_card(string path, TourVariant variant)
    {
        var (tour, scene) = Load(path, variant);
        var helper = tour.World.Query<Helper>().Single();
        Assert.Equal(scene.Signs.Count, helper.closeHelpers.Length);
        for (var i = 0; i < scene.Signs.Count; i++)
        {
            var prompt = helper.closeHelpers[i];
            Assert.NotNull(prompt);
            Assert.Same(scene.SignCards[i], prompt.Parent);
            Assert.True(LayoutCheck.IsUnder(scene.SignCards[i], scene.Signs[i].panel!), $"sign {i}'s card is not in its panel");
        }
    }

    /// <summary>
    /// Wiring is compared by reference, not by name, so a field pointing at a second object that
    /// merely looks the same is caught. Parts that exist in one variant only are checked behind
    /// type tests, and the rest must hold in both.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void The_guide_the_controls_the_arrow_and_the_checklists_point_at_the_scene_objects(string path, TourVariant variant)
    {
        var (_, scene) = Load(path, variant);
        var c = scene.Narration;

        var trigger = scene.Guide.Trigger;
        Assert.Equal(scene.SceneNumber, trigger.sceneNumber);
        Assert.Same(c.Owner, trigger.dialog);
        Assert.Same(scene.Dorvane1, trigger.Owner);
        // The trigger's type depends on the variant: only this one has an audio source and a
        // camera to check, while the members above are common to both.
        if (trigger is dorvane desktopGuide)
        {
            Assert.Same(scene.Source1, desktopGuide.source);
            Assert.NotNull(desktopGuide.Camera!.GetComponent<FirstPersonCam>());
        }

        if (scene.Rig is DesktopRig desktop)
        {
            var g = desktop.Controls;
            Assert.Same(scene.Camera, g.Camera);
            Assert.Same(c.pauseMenu, g.pauseMenu);
            Assert.Same(scene.Dorvane1, g.bird);
            Assert.Same(scene.Arrow, g.arrow);
            Assert.Same(scene.Source1, g.source1);
            Assert.Same(scene.Source2, g.source2);
            Assert.True(g.nature!.loop);
            Assert.NotNull(g.controlMenu);
            Assert.NotNull(g.helpMenu);
            Assert.NotNull(g.checklist);
        }

        Assert.Equal(scene.SceneNumber, scene.Changer.current);
        Assert.NotNull(scene.Changer.canvasGroup);
        Assert.NotNull(scene.Arrow.GetComponent<Collider>());

        var lists = scene.Checklists;
        Assert.NotNull(lists);
        Assert.NotEmpty(lists.checklistObjects);
        Assert.All(lists.checklistObjects, o => Assert.NotNull(o.Find(ChecklistPanels.TalkDorvanePath)?.GetComponent<RichTextLabel>()));

        // Only the storm scene has no sign: it has nothing to read, only the story to watch.
        if (scene.SceneNumber != 6) Assert.NotEmpty(scene.Signs);
        // Assert.All passes on an empty list, so the storm scene goes through here without a sign.
        Assert.All(scene.Signs, s => Assert.NotNull(s.GetComponent<Collider>()));

        // Found in the world: the shared instance is class-wide, and other tests' worlds run alongside.
        var sounds = Assert.Single(c.World.Query<UIAudioManager>());
        Assert.NotNull(sounds.hoverSound);
        Assert.NotNull(sounds.clickSound);
    }

    /// <summary>
    /// Lays out each step of each narration routine at the label's own size, spacing and width,
    /// using the Wide metrics. At size 46 a regular character counts as 0.6 * 46 = 27.6 units, so a
    /// line of 50 characters needs 1380. Text that fits at this width leaves room for the real
    /// font, whose average is narrower.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void Subtitles_are_large_on_a_semi_opaque_band_and_every_line_fits_on_two(string path)
    {
        var (_, scene) = Load(path);
        var subs = scene.Narration.subs;
        var band = scene.Narration.subsBG.GetComponent<Image>()!;
        Assert.True(subs.fontSize >= 46f);
        Assert.InRange(band.colour.A, 0.5f, 0.9f);
        Assert.Same(scene.Narration.subsBG, subs.Owner.Parent);

        var rect = subs.GetComponent<RectTransform>()!.GetCanvasRect();
        var layout = new TextLayout();
        foreach (var routine in scene.Narration.narration!.RoutineNames)
            foreach (var step in scene.Narration.narration![routine].Steps.Select(x => x.Text))
            {
                // One layout object is reused and each Update replaces its content, so the line
                // count and height must be read before the next step is laid out.
                layout.Update(step, true, new TextLayoutSettings(subs.fontSize, rect.Width, 0f, false, true, subs.lineSpacing, subs.alignment), Wide);
                Assert.True(layout.LineCount <= 2, $"{routine}: \"{step}\" takes {layout.LineCount} lines");
                Assert.True(layout.Height <= rect.Height + 1f, $"\"{step}\" is taller than the band");
            }
    }

    /// <summary>
    /// Measures each sign's title, caption and body inside their own rectangles, then each hint
    /// inside the desktop hint band. The signs use narrower metrics than the subtitles, yet still
    /// above the font's regular average of about 0.55.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void Every_sign_text_fits_its_card_clear_of_the_close_button_and_every_hint_fits_its_band(string path)
    {
        var (_, scene) = Load(path);
        var layout = new TextLayout();
        for (var i = 0; i < scene.Signs.Count; i++)
        {
            var card = scene.Signs[i].panel!.Find("Card")!;
            // The second value is the most lines a part may take. The 99 leaves the body text
            // limited by the height of its rectangle alone.
            foreach (var (part, lines) in new[] { ("Title", 1), ("Caption", 2), ("Text", 99) })
            {
                var label = card.Find(part)!.GetComponent<RichTextLabel>()!;
                var rect = label.GetComponent<RectTransform>()!.GetCanvasRect();
                layout.Update(label.text, true, new TextLayoutSettings(label.fontSize, rect.Width, 0f, false, true, label.lineSpacing, label.alignment),
                    new MonospaceFontMetrics(0.56f, 0.62f));
                // One unit of slack keeps rounding in the measured height from failing a text that
                // fills its rectangle exactly.
                Assert.True(layout.Height <= rect.Height + 1f, $"sign {i + 1} {part}: {layout.Height} of {rect.Height}");
                Assert.True(layout.LineCount <= lines, $"sign {i + 1} {part} takes {layout.LineCount} lines");
                // No text runs under the Close button, wherever on the card it sits.
                var close = scene.SignCloseButtons[i].GetComponent<RectTransform>()!.GetCanvasRect();
                // Two rectangles are apart if one ends before the other begins on either axis.
                // Touching edges count as apart: text ending at X 400 passes beside a button
                // starting at 400, but text ending at 401 fails if their Y ranges also meet.
                var apart = rect.Max.X <= close.X || close.Max.X <= rect.X || rect.Max.Y <= close.Y || close.Max.Y <= rect.Y;
                Assert.True(apart, $"sign {i + 1} {part} {rect} meets its Close button {close}");
            }
        }

        var hint = Hud(scene).HintText;
        var width = hint.GetComponent<RectTransform>()!.GetCanvasRect().Width;
        Assert.NotEmpty(scene.HintTexts);
        foreach (var text in scene.HintTexts)
        {
            layout.Update(text, true, new TextLayoutSettings(hint.fontSize, width, 0f, false, true, hint.lineSpacing, hint.alignment), Wide);
            // Only the line count is checked for hints, so a hint that wraps fails even if the
            // band were tall enough for two lines.
            Assert.True(layout.LineCount == 1, $"\"{text}\" takes {layout.LineCount} lines");
        }
    }

    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void While_the_guide_talks_its_line_is_on_a_shown_band_and_after_the_story_the_band_is_gone(string path, TourVariant variant)
    {
        var (tour, scene) = Load(path, variant);
        var c = scene.Narration;
        // Starting the story on the controller avoids input, so the same steps serve the mouse and
        // the headset.
        c.StartTalking();
        tour.T.RunFor(6);
        Assert.True(c.dialogActive);
        Assert.True(c.subsBG.ActiveInHierarchy, "the band is hidden while the guide talks");
        Assert.True(c.subs.Enabled && c.subs.Owner.ActiveInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(c.subs.VisibleText));
        // A story that has finished raises audioPlayed above zero; one that has not done so within
        // the limit of 120 fails here.
        Assert.True(tour.T.RunUntil(() => c.audioPlayed > 0, 120));
        tour.T.Frames(2);
        // A visible band is accepted if the guide is talking again by now; only a band left up
        // with no dialog active is an error.
        Assert.False(c.subsBG.ActiveInHierarchy && !c.dialogActive, "the band stays after the story");
    }

    [Theory]
    [MemberData(nameof(BuiltScenes.BothVariants), MemberType = typeof(BuiltScenes))]
    public void No_hint_prompt_shows_at_the_start_of_a_scene(string path, TourVariant variant)
    {
        var (tour, _) = Load(path, variant);
        tour.T.Frames(3);
        var hints = tour.World.Find("Hints");
        // A scene with no object of this name passes, since it has no prompt to show.
        Assert.True(hints is null || !hints.ActiveInHierarchy);
    }

    /// <summary>
    /// Follows one pause from key to button, comparing the controls' flag, the world's time scale
    /// and the menu object at both ends so that none of them can get out of step with the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void P_pauses_and_the_resume_button_resumes_while_a_paused_scene_opens_no_sign(string path)
    {
        var (tour, scene) = Load(path);
        tour.Press(Key.P);
        Assert.True(Controls(scene).IsPaused);
        Assert.Equal(0f, tour.World.Time.TimeScale);
        Assert.True(scene.Narration.pauseMenu.ActiveSelf);

        // Open is called directly, so the refusal has to come from the sign itself and not from
        // blocked clicks. In a scene without signs the loop does nothing and only the pausing is
        // tested.
        foreach (var sign in scene.Signs)
        {
            sign.Open();
            Assert.False(sign.IsOpen);
        }

        var resume = Hud(scene).PauseMenu.Find("Panel/Resume")!.GetComponent<Button>()!;
        // The click is made while the time scale is still 0, so the menu's button must work
        // without scaled time passing.
        tour.Click(resume);
        Assert.False(Controls(scene).IsPaused);
        Assert.Equal(1f, tour.World.Time.TimeScale);
        Assert.False(scene.Narration.pauseMenu.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_help_key_and_the_subtitles_option_reach_their_panels_and_the_setting(string path)
    {
        var (tour, scene) = Load(path);
        tour.Press(Key.H);
        Assert.True(Controls(scene).IsHelpOpen);
        Assert.True(Hud(scene).HelpPanel.ActiveSelf);
        tour.Press(Key.H);
        Assert.False(Hud(scene).HelpPanel.ActiveSelf);

        tour.Press(Key.P);
        // Reading the label before the click shows that the option starts on, so the stored 0 and
        // the off label below are the click's doing.
        Assert.Equal(TourSettings.SubtitlesOnLabel, Hud(scene).SubtitlesOption.text);
        // SubtitlesOption is the text label; the button that takes the click sits on its parent
        // object.
        tour.Click(Hud(scene).SubtitlesOption.Owner.Parent!.GetComponent<Button>()!);
        Assert.Equal(0, tour.World.Settings.GetInt(TourSettings.SubsKey));
        Assert.Equal(TourSettings.SubtitlesOffLabel, Hud(scene).SubtitlesOption.text);
    }

    [Theory]
    [InlineData(SceneStrings.Scene2)]
    [InlineData(SceneStrings.Scene4)]
    [InlineData(SceneStrings.Scene5)]
    [InlineData(SceneStrings.Scene6)]
    [InlineData(SceneStrings.Scene7)]
    public void The_arrow_icon_in_the_subtitles_is_the_shared_picture_not_painted_again_for_each_build(string path)
    {
        var (tour, _) = Load(path);
        var icons = tour.World.Query<Image>().Where(i => i.Owner.Name == "Arrow Emoji").ToList();
        // Without this, a renamed or missing icon would leave the list empty and the check below
        // would pass on nothing.
        Assert.NotEmpty(icons);
        // Compares the sprite by reference, so an identical picture painted separately for this
        // scene would still fail.
        Assert.All(icons, i => Assert.Same(DorvaneTour.Scenes.Art.Pictures.ArrowIcon.Sprite, i.sprite));
    }
}
