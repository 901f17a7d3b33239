using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// The window size the player chose, kept between runs beside the tour's other settings under a key of its
/// own (the meaning of "Subs" and "volume" is untouched). The store keeps numbers, so the size is one whole
/// number that reads as the width followed by the height in four digits: 19201080 is 1920x1080.
/// </summary>
public static class WindowSettings
{
    public const string SizeKey = "windowSize";
    public const int MinSize = 64;
    private const int HeightDigits = 10000;

    /// <summary>The stored size; null when none is stored or it is not a size from 64 up to the limits.</summary>
    public static (int Width, int Height)? Read(KeyValueStore store, int maxWidth, int maxHeight)
    {
        if (!store.HasKey(SizeKey)) return null;
        var packed = store.GetInt(SizeKey);
        var (w, h) = (packed / HeightDigits, packed % HeightDigits);
        return w >= MinSize && w <= maxWidth && h >= MinSize && h <= maxHeight ? (w, h) : null;
    }

    public static void Write(KeyValueStore store, int width, int height)
    {
        if (width < MinSize || height < MinSize || height >= HeightDigits || width > int.MaxValue / HeightDigits - 1) return;
        store.SetInt(SizeKey, width * HeightDigits + height);
    }
}
