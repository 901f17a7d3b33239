using DorvaneTour.Platform;
using DorvaneTour.Scenes.Placeholder;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Scene3;
using DorvaneTour.Scenes.Showcase;
using DorvaneTour.Scenes.StartMenu;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes;

/// <summary>The variant of the tour: mouse and keyboard, or the (simulated) headset.</summary>
public enum TourVariant { Desktop, Headset }

/// <summary>Every scene string the tour loads, in build order, each with the builder of the chosen variant.</summary>
public static class SceneCatalogueBuilder
{
    /// <summary>
    /// The build order. The final menu is registered under its path; its bare name, which the last scene
    /// loads, finds it. Scenes not built yet get their placeholder.
    /// </summary>
    public static readonly string[] BuildOrder =
    [
        SceneStrings.StartMenu, SceneStrings.DesktopScene1, SceneStrings.Scene2, SceneStrings.Scene3, SceneStrings.Scene4,
        SceneStrings.Scene5, SceneStrings.Scene6, SceneStrings.Scene7, SceneStrings.ScenesMainMenu,
        SceneStrings.Scene1, SceneStrings.ExploreMode,
    ];

    public static SceneCatalogue Create(TourVariant variant)
    {
        var catalogue = new SceneCatalogue();
        foreach (var scene in BuildOrder)
            catalogue.Add(scene, WithSharedKeys(Builder(scene, variant)));
        catalogue.Add(ShowcaseScene.Path, WithSharedKeys(world => ShowcaseScene.Build(world)));
        catalogue.Add(Art.ArtPreviewScene.Path, WithSharedKeys(Art.ArtPreviewScene.Build));
        catalogue.Add(Preview.ComponentsPreviewScene.Path, WithSharedKeys(world => Preview.ComponentsPreviewScene.Build(world, variant)));
        return catalogue;
    }

    /// <summary>Keys every scene answers, whoever wrote it: F11 toggles full screen, F3 the frame counter.</summary>
    private static Action<World> WithSharedKeys(Action<World> build) => world =>
    {
        build(world);
        world.CreateObject("Full Screen Key").AddComponent<FullScreenKey>();
        world.CreateObject("Frame Counter").AddComponent<FrameCounter>();
    };

    /// <summary>
    /// The builder of a scene string for the variant. The variant is chosen here, once: a narrated scene gets a
    /// new player rig of the variant's kind for each build and asks it for everything that differs.
    /// </summary>
    private static Action<World> Builder(string scene, TourVariant variant) => scene switch
    {
        SceneStrings.StartMenu => StartMenuScene.Build,
        SceneStrings.DesktopScene1 or SceneStrings.Scene1 => world => Scene1.WrenmoorHouseScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene2 => world => Scene2.TrailheadScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene3 => world => BrokenBridgeScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene4 => world => Scene4.TransportCorridorScene.Build(world, PlayerRig.For(variant)),
        _ => world => PlaceholderScene.Build(world, scene),
    };
}
