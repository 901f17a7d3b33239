/*
 * Loads scene 3 from a desktop and a headset catalogue, checks the type and Variant of the rig it
 * comes with, then loads it again to see that the rig is not reused.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Testing;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Rigs;

public class RigChoiceTests
{
    [Theory]
    [InlineData(TourVariant.Desktop, typeof(DesktopRig))]
    [InlineData(TourVariant.Headset, typeof(HeadsetRig))]
    public void The_catalogue_gives_each_build_a_new_rig_of_its_variant(TourVariant variant, Type rig)
    {
        var t = new TestWorld();
        t.World.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        t.World.Scenes.Load(SceneStrings.Scene3);
        t.World.EndFrame();
        var first = NarratedScene.Of(t.World)!.Rig;
        Assert.IsType(rig, first);
        Assert.Equal(variant, first.Variant);

        // The scene is already active, so a catalogue that kept its rig would hand back the first
        // one here.
        t.World.Scenes.Load(SceneStrings.Scene3);
        t.World.EndFrame();
        Assert.NotSame(first, NarratedScene.Of(t.World)!.Rig);
    }
}
