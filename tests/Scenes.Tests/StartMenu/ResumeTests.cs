/*
 * Follows the stored place in the tour from the moment a scene is reached to the Continue button
 * that offers it. Reach loads scenes in turn, and the menus are then loaded afresh because their
 * button depends on what is stored at that time. The tests cover both variants, the clearing of
 * the place at the end of the tour, stored numbers that are out of range, and whether the label
 * fits its button.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.MainMenu;
using DorvaneTour.Scenes.StartMenu;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.StartMenu;

public class ResumeTests
{
    /// <summary>
    /// The frames after the load let the scene start up, so its progress is stored before the test
    /// moves on.
    /// </summary>
    private static void Reach(TourWorld tour, string scene)
    {
        tour.World.Scenes.Load(scene);
        tour.T.Frames(2);
    }

    [Fact]
    public void A_tour_left_in_scene_3_is_offered_again_and_Start_still_begins_at_scene_1()
    {
        var tour = new TourWorld(StartMenuScene.Path);
        Assert.Null(StartMenuScene.Of(tour.World)!.Continue);
        Reach(tour, SceneStrings.DesktopScene1);
        Reach(tour, SceneStrings.Scene3);
        Reach(tour, StartMenuScene.Path);

        var menu = StartMenuScene.Of(tour.World)!;
        Assert.NotNull(menu.Continue);
        Assert.Equal("Continue: scene 3 \u2014 The Broken Bridge", menu.Continue.GetComponentInChildren<PlainLabel>()!.text);
        tour.Click(menu.Continue);
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene == SceneStrings.Scene3, 2));

        Reach(tour, StartMenuScene.Path);
        // Scene 3 is still the stored place here, so this shows that Start ignores it.
        tour.Click(StartMenuScene.Of(tour.World)!.Start);
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene == SceneStrings.DesktopScene1, 2));
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void Only_the_first_scene_reached_offers_nothing_to_continue()
    {
        var tour = new TourWorld(SceneStrings.DesktopScene1);
        Reach(tour, StartMenuScene.Path);
        Assert.Null(StartMenuScene.Of(tour.World)!.Continue);
        // Scene 1 is stored like other scenes, and visiting the menu does not erase it. The menu
        // offers nothing because continuing at 1 would be the same as Start.
        Assert.Equal(1, tour.World.Settings.GetInt(TourProgress.ResumeSceneKey));
    }

    [Fact]
    public void Finishing_the_tour_clears_the_place_to_continue()
    {
        var tour = new TourWorld(SceneStrings.Scene7);
        Assert.Equal(7, TourProgress.ResumeScene(tour.World.Settings));
        // Changing scene from the last number is what ends the tour. The place goes from 7 to null
        // before a menu is loaded.
        tour.T.Create("Arrow").AddComponent<SceneChanger>().ChangeScene(SceneStrings.LastSceneNumber);
        tour.T.Frames(2);
        Assert.Null(TourProgress.ResumeScene(tour.World.Settings));
        Reach(tour, StartMenuScene.Path);
        Assert.Null(StartMenuScene.Of(tour.World)!.Continue);
    }

    [Fact]
    public void The_headset_menu_offers_the_same_scene_and_goes_there()
    {
        var tour = new TourWorld(SceneStrings.Scene5, TourVariant.Headset);
        Reach(tour, MainMenuScene.Path);
        var menu = MainMenuScene.Of(tour.World)!;
        Assert.NotNull(menu.Continue);
        Assert.Equal("Continue: scene 5 \u2014 The Zinc Plant", menu.Continue.GetComponentInChildren<PlainLabel>()!.text);
        menu.Continue.Click();
        tour.T.Frames(2);
        Assert.Equal(SceneStrings.Scene5, tour.ActiveScene);
    }

    private static readonly DorvaneTour.Testing.TrueTypeMetrics Font = DorvaneTour.Testing.TrueTypeMetrics.DejaVu(AssetPaths.Root);

    public static TheoryData<int, TourVariant> ResumableScenes()
    {
        var data = new TheoryData<int, TourVariant>();
        // Starts at 2 because a stored 1 gives no Continue button, which would fail the label
        // test.
        for (var n = 2; n <= SceneStrings.LastSceneNumber; n++)
            foreach (var v in Enum.GetValues<TourVariant>()) data.Add(n, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(ResumableScenes))]
    public void Every_continue_label_fits_on_one_line_of_its_button(int scene, TourVariant variant)
    {
        var tour = new TourWorld(variant == TourVariant.Desktop ? StartMenuScene.Path : MainMenuScene.Path, variant);
        // The number is written straight to the settings, after the first load has built a menu
        // without it. The second load is needed to build the button from it.
        tour.World.Settings.SetInt(TourProgress.ResumeSceneKey, scene);
        tour.World.Scenes.Load(variant == TourVariant.Desktop ? StartMenuScene.Path : MainMenuScene.Path);
        tour.T.Frames(2);
        var button = variant == TourVariant.Desktop ? StartMenuScene.Of(tour.World)!.Continue : MainMenuScene.Of(tour.World)!.Continue;
        Assert.NotNull(button);
        // Checks from the button's parent down, so problems elsewhere in the menu do not fail this
        // test.
        var problems = DorvaneTour.Testing.LayoutCheck.Problems(tour.World, Font, button.Owner.Parent);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The cases lie on both sides of the valid range: 1 is just below the first scene worth
    /// resuming, 2, and 8 is just above scene 7.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(-2)]
    public void Stray_stored_scenes_offer_nothing(int stored)
    {
        var store = new KeyValueStore(new Log());
        store.SetInt(TourProgress.ResumeSceneKey, stored);
        Assert.Null(TourProgress.ResumeScene(store));
    }
}
