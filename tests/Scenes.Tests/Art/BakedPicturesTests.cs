/*
 * Checks that the picture files on disk match the code that paints them, and that a file is either
 * read back whole or refused. Each entry of Pictures.All is painted afresh and compared with its
 * baked file, first by name, size and scale, then by pixel values. The format tests write small
 * files of their own to the temp folder, read them with Picture.TryRead and delete them even when
 * a check fails.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Scenes.Tests.Art;

public sealed class BakedPicturesTests
{
    public static TheoryData<string> Files => new(Pictures.All.Select(p => p.File));

    /// <summary>A change to the art without a fresh bake (dotnet run --project tools/pictures -- --bake) fails here.</summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Each_baked_file_holds_what_its_code_paints(string file)
    {
        var picture = Pictures.All.Single(p => p.File == file);
        Assert.True(Picture.TryRead(picture.BakedPath, out var baked), $"'{picture.BakedPath}' is missing or unreadable: bake the pictures");
        var painted = picture.Paint();
        // Has to come before the pixel loop, which indexes both pictures by the length of the
        // painted one.
        Assert.Equal((painted.Name, painted.Width, painted.Height, painted.PixelsPerUnit), (baked.Name, baked.Width, baked.Height, baked.PixelsPerUnit));
        var a = painted.Pixels;
        var b = baked.Pixels;
        var worst = 0;
        // Bytes widen to int before the subtraction, so 3 - 5 is -2 and not a wrapped 254.
        for (var i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        // A rounding step's worth of slack for floating point on another machine; a change of art is far more.
        Assert.True(worst <= 2, $"'{file}' differs from its painting by up to {worst} levels: bake the pictures");
    }

    [Fact]
    public void The_shared_sprite_is_read_from_its_file_and_made_once()
    {
        var first = Pictures.CoalIcon.Sprite;
        Assert.Same(first, Pictures.CoalIcon.Sprite);
        Assert.True(Pictures.CoalIcon.WasBaked);
    }

    [Theory]
    [InlineData(0)]     // empty
    [InlineData(8)]     // the signature alone
    [InlineData(60)]    // cut inside the pixel data
    [InlineData(-1)]    // whole, but with no name or scale
    public void A_damaged_or_foreign_file_is_not_read(int keep)
    {
        var sprite = Sprite.FromPixels("dot", 4, 3, Enumerable.Range(0, 48).Select(i => (byte)(i * 5)).ToArray());
        // -1 is a marker, not a length: it picks a complete PNG encoded without Picture.Bake. The
        // other values keep that many leading bytes of a baked file.
        var bytes = keep < 0 ? Png.Encode(4, 3, sprite.Pixels) : Picture.Bake(sprite)[..keep];
        var path = Path.Combine(Path.GetTempPath(), $"dorvane-picture-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, bytes);
        try { Assert.False(Picture.TryRead(path, out _)); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_baked_file_reads_back_exactly()
    {
        // Since 37 is odd, the 140 bytes all differ from one another, so a swapped channel, pixel
        // or row would show.
        var rgba = Enumerable.Range(0, 7 * 5 * 4).Select(i => (byte)(i * 37 % 256)).ToArray();
        var sprite = Sprite.FromPixels("odd size", 7, 5, rgba, pixelsPerUnit: 3.657f);
        var path = Path.Combine(Path.GetTempPath(), $"dorvane-picture-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(path, Picture.Bake(sprite));
        try
        {
            Assert.True(Picture.TryRead(path, out var back));
            Assert.Equal(("odd size", 7, 5, 3.657f), (back.Name, back.Width, back.Height, back.PixelsPerUnit));
            Assert.Equal(rgba, back.Pixels.ToArray());
        }
        finally { File.Delete(path); }
    }
}
