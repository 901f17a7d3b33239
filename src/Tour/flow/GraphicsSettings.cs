using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>How much drawing work the window does per frame.</summary>
public enum GraphicsQuality
{
    /// <summary>No multisampling, light worked out per vertex, a shorter draw distance: for software renderers and slow cards.</summary>
    Low = 0,

    /// <summary>Multisampled edges, light per pixel, the full draw distance.</summary>
    High = 1,
}

/// <summary>
/// The graphics quality kept between runs beside the tour's other settings, under a key of its own (the
/// meaning of "Subs" and "volume" is untouched). Without a stored choice the App picks one for the machine.
/// </summary>
public static class GraphicsSettings
{
    public const string QualityKey = "graphicsQuality";
    public const string HighLabel = "Graphics: High";
    public const string LowLabel = "Graphics: Low";

    /// <summary>The stored choice; null when none is stored (a stray value reads as High, today's look).</summary>
    public static GraphicsQuality? Read(KeyValueStore store) =>
        store.HasKey(QualityKey) ? store.GetInt(QualityKey) == (int)GraphicsQuality.Low ? GraphicsQuality.Low : GraphicsQuality.High : null;

    public static void Write(KeyValueStore store, GraphicsQuality quality) => store.SetInt(QualityKey, (int)quality);

    public static string Label(GraphicsQuality quality) => quality == GraphicsQuality.Low ? LowLabel : HighLabel;

    /// <summary>The other quality, written; returns it. Nothing stored counts as High.</summary>
    public static GraphicsQuality Toggle(KeyValueStore store)
    {
        var next = Read(store) == GraphicsQuality.Low ? GraphicsQuality.High : GraphicsQuality.Low;
        Write(store, next);
        return next;
    }
}
