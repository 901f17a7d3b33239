/*
 * Checks what one narration line does in each scene's controller: subtitle text, face, icon bounce
 * and, in scene 4, the log. Theories build a scene by number through Scenes.Create, while tests of
 * one scene's own members use SceneFixture with the concrete controller type. The second half
 * covers SetButtonImageVisibility, which finds an object by a path under the guide and switches
 * its image and, except in scene 3, its button. Where controllers are handled by number, that
 * method and its path are reached by reflection through Invoke and PathOf.
 */
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

/// <summary>The line operation of each scene, scene 3's short forms, and the guide's button switch.</summary>
public class LineOperationTests
{
    // Scenes 3 and 5 show the named face only on emphasised lines.
    [Theory]
    [InlineData(1, true, "nerd", ExpressionType.Nerd)]
    [InlineData(1, false, "nerd", ExpressionType.Nerd)]
    [InlineData(2, false, "eyesclosed", ExpressionType.EyesClosed)]
    [InlineData(3, true, "crying", ExpressionType.Crying)]
    [InlineData(3, false, "crying", ExpressionType.Neutral)]
    [InlineData(4, false, "nerd", ExpressionType.Nerd)]
    [InlineData(5, true, "nerd", ExpressionType.Nerd)]
    [InlineData(5, false, "nerd", ExpressionType.Neutral)]
    [InlineData(6, true, "umbrella", ExpressionType.Umbrella)]
    [InlineData(6, false, "umbrella", ExpressionType.Umbrella)]
    [InlineData(7, false, "crying", ExpressionType.Crying)]
    public void A_line_sets_the_subtitle_the_face_and_bounces_when_emphasised(int scene, bool emphasize, string expression, ExpressionType face)
    {
        var s = Scenes.Create(scene);
        var c = s.Controller;
        c.speakerBounce!.Owner.SetActive(true); // the icon is shown while the guide talks
        // Picks a starting face that differs from the expected one, so the face has to be set by
        // the call. For scene 3 without emphasis it starts at Umbrella and must end at Neutral
        // although "crying" was passed; when Umbrella itself is expected it starts at Crying.
        c.dorvaneExpressionController!.currentExpression = ExpressionType.Umbrella == face ? ExpressionType.Crying : ExpressionType.Umbrella;

        c.TriggerSpeakerWithExpression("See that <color=#DEB638>broken bridge</color>?", emphasize, expression);

        // The colour markup must reach the subtitle unchanged.
        Assert.Equal("See that <color=#DEB638>broken bridge</color>?", s.Subs.text);
        Assert.Equal(face, c.dorvaneExpressionController.currentExpression);
        Assert.Equal(emphasize, c.speakerBounce!.isBouncing);
    }

    /// <summary>
    /// Scene 4 is not in the list because it logs each line and warns about a missing face, which
    /// its own tests below check.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Without_bounce_and_face_a_line_only_sets_the_subtitle_and_says_nothing(int scene)
    {
        var s = Scenes.Create(scene);
        s.Controller.speakerBounce = null;
        s.Controller.dorvaneExpressionController = null;
        // Drops whatever building the scene logged, so the empty log below speaks only for the
        // line.
        s.Test.Log.Clear();

        s.Controller.TriggerSpeakerWithExpression("Oh look!", true, "neutral");

        Assert.Equal("Oh look!", s.Subs.text);
        Assert.Empty(s.Test.Log.Entries);
    }

    /// <summary>
    /// This short form takes no expression name: emphasis closes the eyes and starts the bounce, no
    /// emphasis gives neutral and no bounce. Starting from Nerd makes both outcomes a visible
    /// change.
    /// </summary>
    [Theory]
    [InlineData(true, ExpressionType.EyesClosed, true)]
    [InlineData(false, ExpressionType.Neutral, false)]
    public void Scene3_TriggerSpeaker_picks_the_face_from_the_emphasis(bool emphasize, ExpressionType face, bool bounces)
    {
        var s = new SceneFixture<SubsScene3>();
        s.Controller.dorvaneSpeakerIcon!.SetActive(true);
        s.Controller.dorvaneExpressionController!.currentExpression = ExpressionType.Nerd;

        s.Controller.TriggerSpeaker("a line", emphasize);

        Assert.Equal("a line", s.Subs.text);
        Assert.Equal(face, s.Controller.dorvaneExpressionController.currentExpression);
        Assert.Equal(bounces, s.Controller.speakerBounce!.isBouncing);
    }

    /// <summary>
    /// Leaving the argument out must act like passing false.
    /// </summary>
    [Fact]
    public void Scene3_TriggerSpeaker_without_emphasis_is_a_plain_neutral_line()
    {
        var s = new SceneFixture<SubsScene3>();
        s.Controller.dorvaneExpressionController!.currentExpression = ExpressionType.Nerd;
        s.Controller.TriggerSpeaker("plain");
        Assert.Equal("plain", s.Subs.text);
        Assert.Equal(ExpressionType.Neutral, s.Controller.dorvaneExpressionController.currentExpression);
        Assert.False(s.Controller.speakerBounce!.isBouncing);
    }

    /// <summary>
    /// The messages are compared as a whole list, so their wording, number and order are fixed:
    /// subtitle, arguments, icon, bounce, face. Changing a message or moving a step in the
    /// controller breaks this test.
    /// </summary>
    [Fact]
    public void Scene4_logs_every_line_and_shows_the_icon()
    {
        var s = new SceneFixture<SubsScene4>();
        // Hidden first, so the active icon at the end is the work of the call.
        s.Controller.dorvaneSpeakerIcon!.SetActive(false);
        s.Test.Log.Clear();

        s.Controller.TriggerSpeakerWithExpression("Over the last 150 years", true, "neutral");

        Assert.Equal(
        [
            "[TriggerSpeakerWithExpression] Subtitle: Over the last 150 years",
            "[TriggerSpeakerWithExpression] Emphasize: True, Expression: neutral",
            "[TriggerSpeakerWithExpression] Dorvane speaker icon shown.",
            "[TriggerSpeakerWithExpression] Speaker bounce triggered.",
            "[TriggerSpeakerWithExpression] Set expression to neutral",
        ], s.Test.Log.Entries.Select(e => e.Message));
        Assert.All(s.Test.Log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.True(s.Controller.dorvaneSpeakerIcon.ActiveSelf);
    }

    /// <summary>
    /// The missing icon and bounce are passed over in silence, while the missing face gives a
    /// message of its own. The first two messages are still written, so the line is logged before
    /// any of these references matter.
    /// </summary>
    [Fact]
    public void Scene4_without_icon_bounce_or_face_logs_the_line_and_warns_about_the_face()
    {
        var s = new SceneFixture<SubsScene4>();
        s.Controller.dorvaneSpeakerIcon = null;
        s.Controller.speakerBounce = null;
        s.Controller.dorvaneExpressionController = null;
        s.Test.Log.Clear();

        s.Controller.TriggerSpeakerWithExpression("a line", false, "nerd");

        Assert.Equal(
        [
            "[TriggerSpeakerWithExpression] Subtitle: a line",
            "[TriggerSpeakerWithExpression] Emphasize: False, Expression: nerd",
            "[TriggerSpeakerWithExpression] DorvaneExpressionController is null!",
        ], s.Test.Log.Entries.Select(e => e.Message));
        // The face message comes last and is the one checked for the warning level.
        Assert.Equal(LogLevel.Warning, s.Test.Log.Entries[^1].Level);
    }

    /// <summary>
    /// The icon starts hidden, so the suppressed case shows that the line leaves it hidden, and the
    /// other case that the line itself turns it on.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Scene7_lines_show_the_icon_unless_the_closing_call_suppressed_it(bool suppressed, bool shown)
    {
        var s = new SceneFixture<SubsScene7>();
        s.Controller.suppressIconForSecondDialogue = suppressed;
        s.Controller.dorvaneSpeakerIcon!.SetActive(false);

        s.Controller.TriggerSpeakerWithExpression("Most grew successfully on the barren mountainside.", false, "neutral");

        Assert.Equal(shown, s.Controller.dorvaneSpeakerIcon.ActiveSelf);
    }

    /// <summary>
    /// The two flags are independent: the second row hides the image yet leaves the button usable,
    /// and the third does the reverse.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(4, false, false)]
    public void SetButtonImageVisibility_switches_image_and_button(int scene, bool visible, bool interactable)
    {
        var s = Scenes.Create(scene);
        // Both settings start as the opposite of what is asked, so a call that did nothing would
        // fail in each row.
        s.ButtonImage!.Enabled = !visible;
        s.Button!.interactable = !interactable;

        Invoke(s.Controller, "SetButtonImageVisibility", s["dorvane1"], PathOf(s.Controller), visible, interactable);

        Assert.Equal(visible, s.ButtonImage.Enabled);
        Assert.Equal(interactable, s.Button.interactable);
    }

    /// <summary>
    /// Scene 3's form takes only the image flag. The button starts unusable and must remain so even
    /// when its image is shown.
    /// </summary>
    [Fact]
    public void Scene3_SetButtonImageVisibility_leaves_the_button_alone()
    {
        var s = new SceneFixture<SubsScene3>();
        s.Button!.interactable = false;
        s.Controller.SetButtonImageVisibility(s["dorvane1"], SubsScene3.ButtonPath, true);
        Assert.True(s.ButtonImage!.Enabled);
        Assert.False(s.Button.interactable);
        s.Controller.SetButtonImageVisibility(s["dorvane1"], SubsScene3.ButtonPath, false);
        Assert.False(s.ButtonImage.Enabled);
    }

    /// <summary>
    /// Both flags are false, so a call that fell back to the guide's usual button would switch off
    /// its image and be caught below.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_path_that_finds_nothing_is_skipped_without_a_message(int scene)
    {
        var s = Scenes.Create(scene);
        s.Test.Log.Clear();
        Invoke(s.Controller, "SetButtonImageVisibility", s["dorvane1"], "no/such/button", false, false);
        Assert.True(s.ButtonImage!.Enabled);
        Assert.Empty(s.Test.Log.Entries);
    }

    /// <summary>
    /// Scene 5 reports a failed lookup, naming the path and the guide. It also accepts an image on
    /// a child of the found object: here the Button is on "button" and the Image on "button/face",
    /// and a single call switches both.
    /// </summary>
    [Fact]
    public void Scene5_warns_about_a_missing_path_and_finds_the_image_below_the_button()
    {
        var s = new SceneFixture<SubsScene5>();
        var guide = s["dorvane1"];
        var button = guide.CreateChild("canvas").CreateChild("button");
        var usable = button.AddComponent<Button>();
        var image = button.CreateChild("face").AddComponent<Image>();

        s.Controller.SetButtonImageVisibility(guide, "canvas/missing", false, false);
        Assert.Equal(["Could not find path: canvas/missing under dorvane1"], s.Test.Warnings);

        s.Controller.SetButtonImageVisibility(guide, "canvas/button", false, false);
        Assert.False(image.Enabled);
        Assert.False(usable.interactable);
    }

    /// <summary>
    /// The path resolves, but the object has neither component, and that must bring no warning or
    /// error. The log is not cleared first, so messages from building the scene are held to the
    /// same rule.
    /// </summary>
    [Fact]
    public void A_found_object_without_image_or_button_is_left_as_it_is()
    {
        var s = new SceneFixture<SubsScene2>();
        s["dorvane1"].CreateChild("bare");
        s.Controller.SetButtonImageVisibility(s["dorvane1"], "bare", false, false);
        Assert.DoesNotContain(s.Test.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Reads the path from the controller's runtime type. The field must be public and static and
    /// declared on that type itself, since GetField does not return inherited statics by default;
    /// GetValue(null) works because no instance is needed.
    /// </summary>
    private static string PathOf(NarrationController c) => (string)c.GetType().GetField("ButtonPath")!.GetValue(null)!;

    /// <summary>
    /// Chooses the public overload by the runtime types of the arguments, so none of them may be
    /// null. A controller without a matching overload fails here with a null reference, and an
    /// exception thrown inside the method arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void Invoke(object target, string method, params object[] args) =>
        target.GetType().GetMethod(method, args.Select(a => a.GetType()).ToArray())!.Invoke(target, args);
}
