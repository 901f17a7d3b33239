using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Kit;

/// <summary>
/// The ambience plays at the same level under the same stored volume in both variants, well under the guide's
/// voice: the headset's options once wrote the volume straight onto every source and lifted the ambience to
/// the voice's level.
/// </summary>
public class AmbienceLevelTests
{
    private static (float Voice, float Ambience) Levels(string scene, TourVariant variant)
    {
        var tour = new TourWorld(scene, variant);
        tour.T.Frames(3);
        var kit = NarratedScene.Of(tour.World)!;
        var listener = tour.World.Audio.ListenerVolume;
        return (kit.Source1.volume * listener, kit.Ambience.volume * listener);
    }

    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_ambience_sits_as_far_under_the_voice_on_the_headset_as_on_the_desktop(string scene)
    {
        var desktop = Levels(scene, TourVariant.Desktop);
        var headset = Levels(scene, TourVariant.Headset);
        Assert.Equal(desktop.Ambience, headset.Ambience, 3);
        Assert.Equal(desktop.Voice, headset.Voice, 3);
        // At least 9 dB under the voice.
        Assert.True(headset.Ambience <= headset.Voice * 0.355f, $"ambience {headset.Ambience} against voice {headset.Voice}");
    }
}
