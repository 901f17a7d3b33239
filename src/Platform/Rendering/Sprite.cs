namespace DorvaneTour.Platform;

/// <summary>
/// A picture for images and sprite renderers: either an image file under the assets folder or pixels made
/// by code (RGBA, 8 bits each, rows top to bottom). The App uploads it once and again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    private byte[]? _pixels;

    private Sprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>The image file, relative to the assets folder; null for generated pixels.</summary>
    public string? AssetPath { get; private init; }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public ReadOnlySpan<byte> Pixels => _pixels;
    public int Version { get; private set; }

    /// <summary>Size in world units per pixel when drawn by a sprite renderer.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    public static Sprite FromAsset(string name, string assetPath, int width = 0, int height = 0) =>
        new(name) { AssetPath = assetPath, Width = width, Height = height };

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        return new Sprite(name) { Width = width, Height = height, _pixels = rgba, PixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>Replaces generated pixels (same size), so the App uploads them again.</summary>
    public void Update(byte[] rgba)
    {
        if (_pixels is null || rgba.Length != _pixels.Length) throw new InvalidOperationException("only generated sprites of the same size can be updated");
        _pixels = rgba;
        Version++;
    }

    public override string ToString() => Name;
}
