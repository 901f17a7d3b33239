using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>Colours written as the artists write them, 0xRRGGBB.</summary>
public static class Palette
{
    public static Colour Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
