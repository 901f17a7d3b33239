using DorvaneTour.Platform;
using DorvaneTour.Scenes.Showcase;

namespace DorvaneTour.Scenes;

/// <summary>The variant of the tour: mouse and keyboard, or the (simulated) headset.</summary>
public enum TourVariant { Desktop, Headset }

/// <summary>Every scene string the tour loads, in build order, each with the builder of the chosen variant.</summary>
public static class SceneCatalogueBuilder
{
    public static SceneCatalogue Create(TourVariant variant)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(ShowcaseScene.Path, world => ShowcaseScene.Build(world, variant));
        catalogue.Add(Art.ArtPreviewScene.Path, Art.ArtPreviewScene.Build);
        return catalogue;
    }
}
