/*
 * Checks the catalogue that resolves a scene by path, bare name or build index. The gathered scene
 * strings feed a theory that looks each one up for both variants, then opens it in a TourWorld,
 * runs 60 frames and expects no logged problems. Further theories tap F11 and F3 in a sample of
 * scenes. The build order tests tie catalogue indexes to the scene numbers and to the chain the
 * card screens follow.
 */
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.StartMenu;

public class CatalogueTests
{
    public static TheoryData<string> EveryString()
    {
        var data = new TheoryData<string>();
        foreach (var s in SceneStrings.All) data.Add(s);
        // Entries without a constant in the string list are added too. Paths already in the list
        // are skipped, so they don't run as a second identical case.
        foreach (var e in SceneCatalogueBuilder.Create(TourVariant.Desktop).Entries)
            if (!SceneStrings.All.Contains(e.Path)) data.Add(e.Path);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryString))]
    public void Every_scene_string_builds_and_runs_without_a_problem_in_the_log(string scene)
    {
        foreach (var variant in new[] { TourVariant.Desktop, TourVariant.Headset })
            Assert.NotNull(SceneCatalogueBuilder.Create(variant).Find(scene));

        var tour = new TourWorld(scene);
        tour.T.Frames(60);

        Assert.NotNull(tour.ActiveScene);
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [InlineData(SceneStrings.StartMenu)]
    [InlineData(SceneStrings.Scene3)]
    [InlineData(SceneStrings.Scene4)]
    [InlineData("Scenes/Showcase")]
    public void F11_asks_for_full_screen_once_in_every_kind_of_scene(string scene)
    {
        var tour = new TourWorld(scene);
        // Takes and discards requests left from loading the scene, so the later take reports what
        // F11 asked for.
        tour.World.App.TakeWindowRequests();
        tour.T.Input.Tap(Key.F11);
        tour.T.Frames(2);

        // The expected request is the opposite of the present state, since a request alone does
        // not change IsFullScreen. A windowed application gives false there, so the request must
        // be true.
        Assert.Equal(!tour.World.App.IsFullScreen, tour.World.App.TakeWindowRequests().FullScreen);
    }

    [Theory]
    [InlineData(SceneStrings.StartMenu)]
    [InlineData(SceneStrings.Scene3)]
    [InlineData(SceneStrings.Scene4)]
    [InlineData("Scenes/Showcase")]
    public void F3_shows_the_frame_counter_in_every_kind_of_scene(string scene)
    {
        var tour = new TourWorld(scene);
        var counters = tour.World.Query<FrameCounter>();
        Assert.Single(counters);
        Assert.False(counters[0].Shown);
        tour.T.Input.Tap(Key.F3);
        tour.T.Frames(2);
        Assert.True(counters[0].Shown);
        Assert.EndsWith("fps", counters[0].Text);
    }

    [Fact]
    public void The_last_scene_leads_to_the_final_menu_by_its_bare_name()
    {
        var catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        Assert.Equal(SceneStrings.ScenesMainMenu, catalogue.Find(SceneStrings.MainMenu)!.Path);
    }

    [Fact]
    public void Every_scene_string_of_the_tour_has_its_own_builder()
    {
        Assert.All(SceneCatalogueBuilder.BuildOrder, scene => Assert.True(SceneCatalogueBuilder.IsBuilt(scene), scene));
    }
}

public class BuildOrderTests
{
    [Fact]
    public void The_build_order_puts_each_narrated_scene_at_its_number_and_the_final_menu_where_Tab_reveals_instead_of_moving_on()
    {
        var catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        string At(int index) => catalogue.Find(index)!.Path;

        Assert.Equal(SceneStrings.StartMenu, At(0));
        // Index 0 belongs to the start menu, so scene numbers and build indexes agree from 1 on.
        // For n = 1 the path is DesktopScene1, for n = 2 it is After(1).
        for (var n = 1; n <= SceneStrings.LastSceneNumber; n++)
            Assert.Equal(n == 1 ? SceneStrings.DesktopScene1 : SceneStrings.After(n - 1), At(n));
        Assert.Equal(SceneStrings.ScenesMainMenu, At(SceneStrings.SkipRevealBuildIndex));
        Assert.Equal(8, SceneStrings.SkipRevealBuildIndex);

        // The card screens' chain runs from the last scene to the final menu and from there back to the start.
        Assert.Equal(SceneStrings.SkipRevealBuildIndex, CardShuffle.NextSceneIndex(SceneStrings.LastSceneNumber));
        Assert.Equal(0, CardShuffle.NextSceneIndex(SceneStrings.SkipRevealBuildIndex));
    }
}
