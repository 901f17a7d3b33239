/*
 * Checks SceneRehearsal, which builds scenes before the tour changes to them, in two halves: the
 * building and the choice of what to build. Build makes one scene and returns its failure, object
 * count and meshes, which are held against a scene loaded the normal way. Ahead takes a list to
 * build, which is finished when Idle completes and is then listed in Done. Next picks the scenes
 * from the current one, the saved progress and the explore place, or takes a world instead.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests;

public class SceneRehearsalTests
{
    // What is rehearsed must be what the tour then builds: the same path through the catalogue, the rig of the
    // variant and the first frame's start calls, or the code it warms is not the code the change runs.
    [Theory]
    [InlineData(SceneStrings.DesktopScene1, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene6, TourVariant.Desktop)]
    [InlineData(SceneStrings.Scene1, TourVariant.Headset)]
    public void A_rehearsal_builds_the_scene_the_tour_builds(string scene, TourVariant variant)
    {
        var rehearsed = SceneRehearsal.Build(variant, scene);

        var tour = new TestWorld();
        if (variant == TourVariant.Headset) tour.World.XR.Device = new SimulatedHeadset();
        tour.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        tour.World.Scenes.Load(scene);
        tour.World.EndFrame();
        tour.Frames(1);

        Assert.Null(rehearsed.Failure);
        // The tour's world has had its load and one frame by now, so an equal count means the
        // rehearsal got just as far.
        Assert.Equal(tour.World.Objects.Count, rehearsed.Objects);
        var drawn = tour.World.Query<MeshRenderer>().Select(r => r.mesh).OfType<Mesh>().Where(m => m.KeepResident).ToHashSet();
        // An empty set is a subset of everything, so the check below would prove nothing without
        // this one.
        Assert.NotEmpty(drawn);
        Assert.Subset(rehearsed.Meshes.ToHashSet(), drawn);
    }

    [Fact]
    public async Task A_scene_is_rehearsed_once_and_one_not_in_the_catalogue_not_at_all()
    {
        var rehearsal = new SceneRehearsal(TourVariant.Desktop);

        rehearsal.Ahead([SceneStrings.Scene7, "No Such Scene", SceneStrings.Scene7]);
        // Scene7 is repeated both within one call and across two, and must still be built once.
        rehearsal.Ahead([SceneStrings.Scene7, SceneStrings.MainMenu]);
        await rehearsal.Idle.WaitAsync(TimeSpan.FromMinutes(2));

        // The menu is asked for as MainMenu but listed under ScenesMainMenu. The unknown name
        // leaves no entry, not even a failed one.
        Assert.Equal([SceneStrings.Scene7, SceneStrings.ScenesMainMenu], rehearsal.Done.Select(r => r.Path));
        Assert.All(rehearsal.Done, r => Assert.Null(r.Failure));
    }

    /// <summary>
    /// Each row holds the current scene, the scene number recorded as progress (null records none)
    /// and the expected scenes in order. From the start menu a recorded 4 puts Scene4 first, while
    /// in Scene1 a recorded 3 changes nothing and Scene2 stays the only one ahead.
    /// </summary>
    public static TheoryData<string, int?, string[]> Ways() => new()
    {
        { SceneStrings.StartMenu, null, [SceneStrings.DesktopScene1, SceneStrings.ExploreMode] },
        { SceneStrings.StartMenu, 4, [SceneStrings.Scene4, SceneStrings.DesktopScene1, SceneStrings.ExploreMode] },
        { SceneStrings.ScenesMainMenu, null, [SceneStrings.Scene1, SceneStrings.ExploreMode] },
        { SceneStrings.DesktopScene1, null, [SceneStrings.Scene2] },
        { SceneStrings.Scene1, 3, [SceneStrings.Scene2] },
        { SceneStrings.Scene2, null, [SceneStrings.Scene3] },
        { SceneStrings.Scene6, null, [SceneStrings.Scene7] },
        { SceneStrings.Scene7, null, [SceneStrings.MainMenu] },
        { "Showcase", null, [] },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_scenes_ahead_are_where_the_player_usually_goes_next(string scene, int? resume, string[] next)
    {
        var settings = new KeyValueStore(new Log());
        if (resume is { } n) TourProgress.Record(settings, n);

        var ahead = SceneRehearsal.Next(scene, settings, explorePlace: null);

        Assert.Equal(next, ahead.Select(a => a.Path));
        Assert.All(ahead, a => Assert.Null(a.Place));
    }

    [Fact]
    public void From_a_place_of_explore_mode_the_others_are_ahead()
    {
        var ahead = SceneRehearsal.Next(SceneStrings.ExploreMode, new KeyValueStore(new Log()), explorePlace: 2);

        Assert.All(ahead, a => Assert.Equal(SceneStrings.ExploreMode, a.Path));
        // The places run from 0 to 6 and share one scene path, so only Place tells them apart; the
        // current one, 2, is left out.
        Assert.Equal([0, 1, 3, 4, 5, 6], ahead.Select(a => a.Place!.Value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_is_built_ahead_while_the_slideshow_runs_its_card_screens(bool slideshow)
    {
        var world = new World();
        world.Scenes.Catalogue = SceneCatalogueBuilder.Create(TourVariant.Desktop);
        if (slideshow) DorvaneTour.Scenes.Cards.Slideshow.Start(world);
        world.Scenes.Load(SceneStrings.Scene3);
        world.EndFrame();

        // The run without the slideshow shows that Scene3 does have a scene ahead, so the empty
        // list comes from the slideshow and not from the scene.
        Assert.Equal(slideshow ? [] : [SceneStrings.Scene4], SceneRehearsal.Next(world).Select(a => a.Path));
    }

    // Explore mode is one scene string built at whichever place was chosen: the rehearsal builds the place asked.
    [Fact]
    public void Explore_mode_is_rehearsed_at_the_place_asked()
    {
        var rehearsed = SceneRehearsal.Build(TourVariant.Desktop, new SceneRehearsal.SceneAhead(SceneStrings.ExploreMode, 5));

        Assert.Null(rehearsed.Failure);
        // The forest is built again in a world of its own, so its meshes are found among the
        // rehearsed ones only if both builds yield meshes that compare equal.
        var forest = DorvaneTour.Scenes.Art.DyingForest.Build(new World(), null).Place.Meshes.Values.Select(r => r.mesh!).ToHashSet();
        Assert.Subset(rehearsed.Meshes.ToHashSet(), forest);
    }
}
