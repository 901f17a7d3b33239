using Raylib_cs;

namespace DorvaneTour.App.Tests;

/// <summary>A PNG read into memory (through raylib's image loader, which needs no window).</summary>
public sealed unsafe class Screenshot
{
    private readonly Color[] _pixels;

    /// <summary>Two shots taken side by side: each is a run of the program of its own, so neither need wait for the other.</summary>
    public static (Screenshot First, Screenshot Second) Both(Func<Screenshot> first, Func<Screenshot> second)
    {
        var a = Task.Run(first);
        var b = second();
        return (a.GetAwaiter().GetResult(), b);
    }

    public Screenshot(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidOperationException($"could not read '{path}'");
        try
        {
            Width = image.Width;
            Height = image.Height;
            var colours = Raylib.LoadImageColors(image);
            _pixels = new ReadOnlySpan<Color>(colours, Width * Height).ToArray();
            Raylib.UnloadImageColors(colours);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>The pixels of a square around a point, clipped to the picture.</summary>
    public IEnumerable<Color> Around(float cx, float cy, int radius)
    {
        for (var y = (int)cy - radius; y <= (int)cy + radius; y++)
        for (var x = (int)cx - radius; x <= (int)cx + radius; x++)
            if (x >= 0 && y >= 0 && x < Width && y < Height) yield return this[x, y];
    }

    public IEnumerable<Color> In(int x0, int y0, int x1, int y1)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            yield return this[x, y];
    }

    public static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
