using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// A picture the art kit paints, made once per process and shared: read from its baked file
/// (assets/pictures/<see cref="File"/>.png, written by tools/pictures) when there is one, else painted.
/// Painting takes a good part of a second for a large picture; reading the file a few milliseconds.
/// </summary>
public sealed class Picture
{
    public const string Folder = "pictures";
    private const string NameKey = "Name";
    private const string ScaleKey = "PixelsPerUnit";

    private readonly Lazy<Sprite> _sprite;

    public Picture(string file, Func<Sprite> paint)
    {
        File = file;
        Paint = paint;
        _sprite = new Lazy<Sprite>(Make, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The baked file's name without its extension.</summary>
    public string File { get; }

    /// <summary>The code that paints the picture (what the baked file must hold).</summary>
    public Func<Sprite> Paint { get; }

    /// <summary>The shared sprite: never changed after it is made.</summary>
    public Sprite Sprite => _sprite.Value;

    /// <summary>Whether <see cref="Sprite"/> came from the baked file rather than from painting.</summary>
    public bool WasBaked { get; private set; }

    /// <summary>Off in the baking tool, so a picture painted from another one never starts from a stale file.</summary>
    public static bool UseBakedFiles { get; set; } = true;

    public string BakedPath => AssetPaths.File(Path.Combine(Folder, File + ".png"));

    private Sprite Make()
    {
        if (UseBakedFiles && TryRead(BakedPath, out var sprite))
        {
            WasBaked = true;
            return sprite;
        }
        return Paint();
    }

    /// <summary>A sprite as its baked file: the pixels with the sprite's name and scale.</summary>
    public static byte[] Bake(Sprite sprite) => Png.Encode(sprite.Width, sprite.Height, sprite.Pixels, new Dictionary<string, string>
    {
        [NameKey] = sprite.Name,
        [ScaleKey] = sprite.PixelsPerUnit.ToString("R", CultureInfo.InvariantCulture),
    });

    /// <summary>Reads a baked file; false when it is missing or not one.</summary>
    public static bool TryRead(string path, out Sprite sprite)
    {
        sprite = null!;
        byte[] bytes;
        try { bytes = System.IO.File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (!Png.TryDecode(bytes, out var w, out var h, out var rgba, out var text)) return false;
        if (!text.TryGetValue(NameKey, out var name)
            || !text.TryGetValue(ScaleKey, out var scaleText)
            || !float.TryParse(scaleText, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale))
            return false;
        sprite = Sprite.FromPixels(name, w, h, rgba, scale);
        return true;
    }

    public override string ToString() => File;
}
