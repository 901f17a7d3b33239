using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Ui;

/// <summary>
/// What every activation gives, whatever did it: the click sound and, when a controller's ray did it, a pulse
/// on that controller through the interface haptics player. Buttons under the pointer get both from their
/// popper; keys, focus and things in the world call this.
/// </summary>
public static class Feedback
{
    public static readonly BasicHapticSettings Select = new(true, 0.5f, 0.1f);

    public static void Activated(World world, PointerEvent? by = null)
    {
        UIAudioManager.For(world)?.PlayClickSound();
        if (by is null || by.PointerId == EventSystem.MousePointerId) return;
        HapticsOf(world).TriggerHaptic(by, Select);
    }

    /// <summary>A controller's grab of a thing in the world: the click sound and a pulse on the hand that grabbed.</summary>
    public static void Grabbed(World world, RayInteractor by)
    {
        UIAudioManager.For(world)?.PlayClickSound();
        by.Owner.Parent?.GetComponent<HapticImpulsePlayer>()?.SendHapticImpulse(Select.intensity, Select.duration);
    }

    private static XRUIHapticsPlayer HapticsOf(World world)
    {
        var players = world.Query<XRUIHapticsPlayer>();
        for (var i = 0; i < players.Count; i++)
            if (players[i].Owner.Name == Name) return players[i];
        return world.CreateObject(Name).AddComponent<XRUIHapticsPlayer>();
    }

    private const string Name = "Activation Haptics";
}
