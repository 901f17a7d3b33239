using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>The sounds a menu or a place has before anything else: the interface sound player and a looping ambience.</summary>
public static class SceneSounds
{
    public static AudioSource InterfaceAndAmbience(World world, float ambienceVolume, string ambience = "ambience_nature_loop")
    {
        world.CreateObject("UI Audio").AddComponent<UIAudioManager>(m =>
        {
            m.hoverSound = world.Audio.LoadClip(AssetPaths.Sound("ui_hover"));
            m.clickSound = world.Audio.LoadClip(AssetPaths.Sound("ui_click"));
        });
        return world.CreateObject("Nature Ambience").AddComponent<AudioSource>(s =>
        {
            s.clip = world.Audio.LoadClip(AssetPaths.Sound(ambience));
            s.loop = true;
            s.volume = ambienceVolume;
        });
    }
}
