/*
 * Plays scenes 5 to 7 by clicks, key presses and simulated time, and checks the state each step
 * leaves. In scenes 5 and 7 the arrow comes after the guide's story and two signs, each closed
 * with E, and shared test data runs both scenes on desktop and headset. Scene 6 follows its storm
 * instead: the click starts the rain, the trees change under it, and the sky turns cloudy before
 * the arrow. The last tests take the final arrow to the menu and call scene 7's test hook.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Scene6;
using DorvaneTour.Scenes.Tests.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Scenes;

/// <summary>Scenes 5 to 7: what calls the player on, the storm's course, and the end of the tour.</summary>
public class LastScenesTests
{
    /// <summary>
    /// Both two-sign theories run on these rows, so what they assert has to hold for either scene
    /// on either variant.
    /// </summary>
    public static readonly TheoryData<string, TourVariant> TwoSignScenes = new()
    {
        { SceneStrings.Scene5, TourVariant.Desktop },
        { SceneStrings.Scene7, TourVariant.Desktop },
        { SceneStrings.Scene5, TourVariant.Headset },
        { SceneStrings.Scene7, TourVariant.Headset },
    };

    [Theory]
    [MemberData(nameof(TwoSignScenes))]
    public void The_guide_calls_only_after_the_story_and_both_signs_once_the_last_card_is_closed(string path, TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, variant);
        var c = scene.Controller;
        tour.ClickCollider(scene.Dorvane1);
        Assert.True(c.dialogActive);
        // The story counts as heard once audioPlayed rises above zero; here that comes before any
        // sign is opened, while the next test reads a sign first.
        Assert.True(tour.T.RunUntil(() => c.audioPlayed > 0, 130));

        scene.Signs[0].Open();
        tour.Press(Key.E);
        tour.T.RunFor(3);
        // One sign of two is read. The run before this gives a call made too early the time to
        // show itself.
        Assert.False(c.dorvane2.ActiveSelf);
        Assert.False(scene.Arrow.ActiveSelf);

        scene.Signs[1].Open();
        // The call waits while the card is read: its subtitle band would lie over the card and its Close button.
        tour.T.RunFor(4);
        // The second card is still open, so the story and two opened signs are not enough: the
        // figure, the subtitle band and the voice all have to stay off until it is closed.
        Assert.False(c.dorvane2.ActiveSelf);
        Assert.False(c.subsBG.ActiveSelf);
        Assert.False(scene.Source2.IsPlaying);
        tour.Press(Key.E);
        Assert.True(tour.T.RunUntil(() => scene.Arrow.ActiveSelf, 5));
        Assert.True(c.dorvane2.ActiveSelf);
        Assert.Equal(ChecklistPanels.ProgressText(2, 2), scene.Rig.Checklist.Find("Artifact Counter/InfoSign")!.GetComponent<RichTextLabel>()!.text);
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [MemberData(nameof(TwoSignScenes))]
    public void The_task_hint_and_the_bubble_name_the_next_step_as_each_of_two_signs_is_opened_and_closed(string path, TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, variant);
        // The expected texts come from the scenes' own Hints, so rewording a hint does not break
        // the test, but changing the order of the steps does.
        var texts = path == SceneStrings.Scene5 ? Scene5.ZincPlantScene.Hints : Scene7.EndingScene.Hints;
        // Frames are run before the label is read, so that a change just made can reach it.
        string Hint()
        {
            tour.T.Frames(2);
            return scene.Rig.HintText.text;
        }

        Assert.Equal(texts.ClickGuide, Hint());
        // A sign read before the story still counts once closed.
        scene.Signs[0].Open();
        Assert.Equal(texts.CloseSign, Hint());
        tour.Press(Key.E);
        // One sign is done but the story is not, so the hint points to the guide and not to the
        // second sign.
        Assert.Equal(texts.ListenFirst, Hint());

        tour.ClickCollider(scene.Dorvane1);
        Assert.True(tour.T.RunUntil(() => scene.Narration.audioPlayed > 0, 130));
        // The sign closed before the story is remembered, so only the other one is asked for.
        Assert.Equal(texts.ReadOtherSign, Hint());
        // The guide's bubble (hidden from the talk on in these scenes, but kept true) asks for the sign left.
        Assert.Equal(texts.BubbleOtherSign, scene.Bubble1Label.text);
        // Were the two texts equal, the bubble check above could not tell one sign left from two.
        Assert.NotEqual(texts.BubbleSign, texts.BubbleOtherSign);
        scene.Signs[1].Open();
        // The last card counts when it is closed, so while it is open there is still one step left.
        Assert.Equal(texts.CloseSign, Hint());
        Assert.Equal(texts.BubbleOtherSign, scene.Bubble1Label.text);
        tour.Press(Key.E);
        Assert.True(tour.T.RunUntil(() => scene.Arrow.ActiveSelf, 5));
        Assert.Equal(texts.FollowArrow, Hint());
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [InlineData(SceneStrings.Scene5, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene6, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene7, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene5, TourVariant.Headset)]
    [InlineData(SceneStrings.Scene7, TourVariant.Headset)]
    public void Clicking_the_guide_counts_on_the_checklist_and_the_hints_stop_asking_for_it(string path, TourVariant variant)
    {
        var (tour, scene) = NarratedSceneTests.Load(path, variant);
        var helper = tour.World.FindComponent<Helper>()!;
        tour.ClickCollider(scene.Dorvane1);
        tour.T.Frames(2);
        Assert.True(scene.Narration.dialogActive);
        // One click has to reach the narration, the Helper's flag and the checklist label, and
        // also take the hint away.
        Assert.True(helper.DorvaneClicked);
        Assert.False(scene.Rig.Hint.ActiveInHierarchy);
        Assert.Equal(ChecklistPanels.ProgressText(1, 1), scene.Rig.Checklist.Find("Artifact Counter/TalkDorvane")!.GetComponent<RichTextLabel>()!.text);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void Scene_6_rains_from_the_click_kills_the_forest_while_it_rains_and_clears_to_cloudy_before_the_arrow()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene6);
        var c = (SubsScene6)scene.Narration;
        var weather = WeatherManager.Of(tour.World)!;
        var rain = tour.World.Find(WeatherSystem.RainObjectName)!;
        // The storm has to start from a clear sky, or the rain checked after the click could have
        // been there already.
        Assert.Same(WeatherType.Clear, weather.Target);

        tour.ClickCollider(scene.Dorvane1);
        Assert.Same(WeatherType.Rain, weather.Target);
        tour.T.RunFor(2);
        // Moved over the clearing in front of the player, where it is seen.
        Assert.True(rain.Transform.Position.Z > scene.Camera.Transform.Position.Z + 5f);

        Assert.True(tour.T.RunUntil(() => c.deadTrees.ActiveSelf, 40));
        Assert.False(c.aliveTrees.ActiveSelf);
        Assert.Same(WeatherType.Rain, weather.Target);
        // The trees change while the rain is near its full rate, so a swap that came as the storm
        // built up or faded would fail here.
        Assert.True(weather.RainRate > 0.9f);

        // While the sky clears the guide is silent, but nothing asks for it to be clicked.
        Assert.True(tour.T.RunUntil(() => weather.Target == WeatherType.Cloudy, 20));
        tour.T.RunFor(1);
        // The guide is silent here just as before the first click, so a hint chosen from
        // dialogActive alone would ask for the guide again.
        Assert.False(c.dialogActive);
        Assert.False(scene.Rig.Hint.ActiveInHierarchy);
        Assert.True(tour.T.RunUntil(() => scene.Arrow.ActiveSelf, 20));
        Assert.Same(WeatherType.Cloudy, weather.Target);
        Assert.False(c.figure.ActiveSelf);
        // The birds have gone quiet with the forest.
        tour.T.RunFor(5);
        Assert.Equal(0f, scene.Ambience.volume);
        // The arrow prompt said, the hint at the top shows the one task left.
        Assert.True(scene.Rig.Hint.ActiveInHierarchy);
        Assert.Equal(AcidRainScene.Hints.FollowArrow, scene.Rig.HintText.text);
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void Scene_6_holds_the_storm_sounds_while_paused()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene6);
        tour.ClickCollider(scene.Dorvane1);
        tour.T.RunFor(12);
        var weather = WeatherSystem.Of(tour.World)!;
        // Some sound has to be playing before the pause, or the check that none plays during it
        // would pass on a silent storm.
        Assert.Contains(weather.weatherSounds, s => s.IsPlaying);

        tour.Press(Key.P);
        tour.T.Frames(2);
        Assert.DoesNotContain(weather.weatherSounds, s => s.IsPlaying);
        tour.Press(Key.P);
        tour.T.Frames(2);
        Assert.Contains(weather.weatherSounds, s => s.IsPlaying);
    }

    [Fact]
    public void The_last_arrow_leads_to_the_menu_and_records_the_survey_address_once()
    {
        var (tour, scene) = NarratedSceneTests.Load(SceneStrings.Scene7);
        var c = (SubsScene7)scene.Controller;
        // With skipDialog set the story need not be played out: a short run after the click is
        // enough before the signs are read.
        c.skipDialog = true;
        tour.ClickCollider(scene.Dorvane1);
        tour.T.RunFor(1);
        foreach (var s in scene.Signs)
        {
            s.Open();
            tour.Press(Key.E);
        }
        Assert.True(tour.T.RunUntil(() => scene.Arrow.ActiveSelf, 5));
        tour.ClickCollider(scene.Arrow);
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene == SceneStrings.ScenesMainMenu, 5));
        // Comparing with a list of one also fails if the address is opened twice or another is
        // opened with it.
        Assert.Equal([SceneChanger.DefaultSurveyUrl], tour.World.App.OpenedUrls);
    }

    [Fact]
    public void Scene_7s_test_hook_shows_the_guide_arrow_and_canvas_kept_hidden()
    {
        var (_, scene) = NarratedSceneTests.Load(SceneStrings.Scene7);
        var c = (SubsScene7)scene.Controller;
        // All three must start hidden for the hook to prove anything. The figure is switched by
        // ActiveSelf, the arrow and the canvas by Enabled, so each is checked by its own switch.
        Assert.False(c.dorvaneTEST.ActiveSelf);
        Assert.False(c.arrowTEST.Enabled);
        Assert.False(c.canvasTEST.Enabled);
        c.activateTEST();
        Assert.True(c.dorvaneTEST.ActiveSelf && c.arrowTEST.Enabled && c.canvasTEST.Enabled);
    }
}
