using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Ui;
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
    /// loads, finds it. Every scene string here has its own builder.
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
        for (var i = 0; i < BuildOrder.Length; i++)
            catalogue.Add(BuildOrder[i], WithSharedKeys(Cards.Slideshow.Hook(i, variant, RecordingProgress(BuildOrder[i], Builder(BuildOrder[i], variant)))));
        catalogue.Add(ShowcaseScene.Path, WithSharedKeys(world => ShowcaseScene.Build(world)));
        catalogue.Add(Art.ArtPreviewScene.Path, WithSharedKeys(Art.ArtPreviewScene.Build));
        catalogue.Add(Preview.ComponentsPreviewScene.Path, WithSharedKeys(world => Preview.ComponentsPreviewScene.Build(world, variant)));
        catalogue.Add(Weather.WeatherPreviewScene.Path, WithSharedKeys(Weather.WeatherPreviewScene.Build));
        catalogue.Add(Weather.WeatherPreviewScene.SteadyRainPath, WithSharedKeys(Weather.WeatherPreviewScene.BuildSteadyRain));
        return catalogue;
    }

    /// <summary>
    /// Keys every scene answers, whoever wrote it: F11 toggles full screen, F3 the frame counter. A scene
    /// reached because another could not be built says why at the top of the screen.
    /// </summary>
    /// <summary>A narrated scene of the tour is where a visitor can continue later.</summary>
    private static Action<World> RecordingProgress(string scene, Action<World> build)
    {
        var number = scene is SceneStrings.DesktopScene1 or SceneStrings.Scene1 ? 1
            : Enumerable.Range(2, SceneStrings.LastSceneNumber - 1).FirstOrDefault(n => TourProgress.SceneString(n) == scene);
        if (number == 0) return build;
        return world =>
        {
            build(world);
            TourProgress.Record(world.Settings, number);
        };
    }

    private static Action<World> WithSharedKeys(Action<World> build) => world =>
    {
        // The mouse routes the pointer unless the scene's rig brings its controllers' module.
        world.Pointer.CurrentInputModule = new MouseInputModule();
        // Before the scene, so the weather system finds its groups below the player's ambience volume.
        SoundGroups.Install(world);
        build(world);
        world.CreateObject("Full Screen Key").AddComponent<FullScreenKey>();
        world.CreateObject("Frame Counter").AddComponent<FrameCounter>();
        if (world.Scenes is { RefusedScene: { } refused, RefusalCause: { } why }) RefusalNotice(world, refused.Name, why);
        NarrationSidecars.CheckScene(world);
    };

    /// <summary>Whether the scene string has its own builder; a tour scene without one fails the catalogue at once.</summary>
    public static bool IsBuilt(string scene) => !BuildOrder.Contains(scene) || OwnBuilder(scene, TourVariant.Desktop) is not null;

    /// <summary>A scene of the tour itself, as opposed to a preview for authors (the showcase, the art).</summary>
    public static bool IsTourScene(string scene) => BuildOrder.Contains(scene);

    /// <summary>
    /// The builder of a scene string for the variant. The variant is chosen here, once: a narrated scene gets a
    /// new player rig of the variant's kind for each build and asks it for everything that differs.
    /// </summary>
    private static Action<World> Builder(string scene, TourVariant variant) =>
        OwnBuilder(scene, variant) ?? throw new InvalidOperationException($"The scene '{scene}' of the build order has no builder.");

    private static Action<World>? OwnBuilder(string scene, TourVariant variant) => scene switch
    {
        SceneStrings.StartMenu => StartMenuScene.Build,
        SceneStrings.DesktopScene1 or SceneStrings.Scene1 => world => Scene1.WrenmoorHouseScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene2 => world => Scene2.TrailheadScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene3 => world => BrokenBridgeScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene4 => world => Scene4.TransportCorridorScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene5 => world => Scene5.ZincPlantScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene6 => world => Scene6.AcidRainScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.Scene7 => world => Scene7.EndingScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.ScenesMainMenu => world => MainMenu.MainMenuScene.Build(world, PlayerRig.For(variant)),
        SceneStrings.ExploreMode => world => Explore.ExploreModeScene.Build(world, PlayerRig.For(variant)),
        _ => null,
    };

    /// <summary>
    /// A panel over the sky at the top right: which scene could not be opened and, in short, why (the log has
    /// it all). It takes no clicks, so it can never stand in the way.
    /// </summary>
    private static void RefusalNotice(World world, string scene, string why)
    {
        var overlay = UiKit.Overlay(world, "Load Problem", sortOrder: 90);
        var band = UiKit.Panel(world, "Band", overlay, new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(1040f, 200f),
            new Colour(0.45f, 0.08f, 0.06f, 0.92f), new Vector2(1f, 0f));
        band.GetComponent<Image>()!.pointerTarget = false;
        var text = UiKit.Stretched(world, "Text", band, 24f, 14f, 24f, 14f);
        UiKit.Plain(text, $"\u201C{scene}\u201D could not be opened, so you are back in the menu.\n{ShortCause(why)}", 28f, TextAlignment.Centre);
    }

    /// <summary>The cause without folder names, cut to what the panel holds.</summary>
    public static string ShortCause(string why)
    {
        var text = System.Text.RegularExpressions.Regex.Replace(why, @"(?:[A-Za-z]:)?[\\/][^\s:'""]*[\\/]", "");
        text = System.Text.RegularExpressions.Regex.Replace(text, @"\s+", " ").Trim();
        return text.Length <= 200 ? text : text[..199].TrimEnd() + "\u2026";
    }
}
