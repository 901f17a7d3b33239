using DorvaneTour.Scenes.Ui;

namespace DorvaneTour.Scenes.Rigs;

/// <summary>
/// The headset player. Until the simulated headset's rig is wired it plays with the desktop camera and the
/// screen interface, as the headset variant always has.
/// </summary>
public sealed class HeadsetRig : DesktopRig
{
    public override TourVariant Variant => TourVariant.Headset;
}
