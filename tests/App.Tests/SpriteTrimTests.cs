/*
 * Tests the cutting of a sprite's quad down to the part that can show: the box of texels that are
 * not clear, the smaller quad with its texture coordinates, and the margin left around the box for
 * filtering. Levels and Bilinear compute the smaller copies and the filtered reads on the CPU, so
 * the margin is checked against actual sample values without drawing anything.
 */
using System.Numerics;
using DorvaneTour.App.Rendering;

namespace DorvaneTour.App.Tests;

public sealed class SpriteTrimTests
{
    private static byte[] Picture(int width, int height, params (int X, int Y)[] opaque)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2]) = (200, 90, 40); // colour under clear texels too
        // An opacity of 1 in 255 is the least above clear, so a box with any higher threshold
        // would miss these texels.
        foreach (var (x, y) in opaque) rgba[(y * width + x) * 4 + 3] = 1;
        return rgba;
    }

    [Fact]
    public void The_box_holds_every_texel_with_any_opacity_and_a_clear_picture_has_none()
    {
        Assert.Null(SpriteTrim.AlphaBox(Picture(8, 4), 8, 4));
        // The far edges are exclusive: the single texel (3, 2) spans 3 to 4 and 2 to 3.
        Assert.Equal((3, 2, 4, 3), SpriteTrim.AlphaBox(Picture(8, 4, (3, 2)), 8, 4));
        Assert.Equal((0, 0, 8, 4), SpriteTrim.AlphaBox(Picture(8, 4, (0, 3), (7, 0)), 8, 4));
        Assert.Equal((2, 1, 6, 4), SpriteTrim.AlphaBox(Picture(8, 4, (5, 1), (2, 3)), 8, 4));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_part_shows_each_texel_where_the_whole_quad_shows_it(bool flipX, bool flipY)
    {
        var tl = new Vector2(flipX ? 1 : 0, flipY ? 1 : 0);
        var br = new Vector2(flipX ? 0 : 1, flipY ? 0 : 1);
        var (part, uv) = SpriteTrim.Part((40, 10, 90, 30), 4f, 128, 64, tl, br);
        // The part's corners, as the unit quad's corners with their own texture coordinates.
        foreach (var q in new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) })
        {
            var p = Vector3.Transform(new Vector3(q.X - 0.5f, 0.5f - q.Y, 0f), part);
            // Goes from the centred quad with Y up back to 0..1 with Y down, then blends from tl
            // to br; with flipX the left edge therefore reads u = 1.
            var whole = tl + new Vector2(p.X + 0.5f, 0.5f - p.Y) * (br - tl);
            var drawn = new Vector2(uv.X, uv.Y) + q * new Vector2(uv.Z, uv.W);
            Assert.True(Vector2.Distance(whole, drawn) < 1e-5f, $"corner {q}: whole quad {whole}, part {drawn}");
        }
        // It spans the box and its margin, in texels.
        var xs = new[] { uv.X, uv.X + uv.Z }.Select(u => u * 128).Order().ToArray();
        var ys = new[] { uv.Y, uv.Y + uv.W }.Select(v => v * 64).Order().ToArray();
        // At 4 texels per pixel the expected margin is 4 texels: 40 - 4 = 36 and 90 + 4 = 94. The
        // sorting above makes the check independent of the direction in which a flipped axis runs.
        Assert.Equal(36f, xs[0], 3);
        Assert.Equal(94f, xs[1], 3);
        Assert.Equal(6f, ys[0], 3);
        Assert.Equal(34f, ys[1], 3);
    }

    // A square picture's opacity in its smaller copies, each texel the mean of four (as mipmaps are made),
    // read with bilinear filtering and clamped edges as the renderer reads them.
    private static float[][] Levels(float[] alpha, int size)
    {
        var levels = new List<float[]> { alpha };
        // The halving needs a size that is a power of two; 128 gives eight levels, and level n has
        // a side of 128 >> n.
        for (var s = size / 2; s >= 1; s /= 2)
        {
            var up = levels[^1];
            var down = new float[s * s];
            for (var y = 0; y < s; y++)
                for (var x = 0; x < s; x++)
                    down[y * s + x] = (up[2 * y * 2 * s + 2 * x] + up[2 * y * 2 * s + 2 * x + 1] + up[(2 * y + 1) * 2 * s + 2 * x] + up[(2 * y + 1) * 2 * s + 2 * x + 1]) / 4f;
            levels.Add(down);
        }
        return levels.ToArray();
    }

    private static float Bilinear(float[] level, int size, float u, float v)
    {
        float At(int x, int y) => level[Math.Clamp(y, 0, size - 1) * size + Math.Clamp(x, 0, size - 1)];
        var (x, y) = (u * size - 0.5f, v * size - 0.5f);
        // Floor rather than a plain cast, because x is -0.5 at u = 0: floor gives texels -1 and 0
        // at half weight each, and At clamps both to the edge.
        var (x0, y0) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
        var (fx, fy) = (x - x0, y - y0);
        return (At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx) * (1 - fy) + (At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx) * fy;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(6f)]
    public void No_copy_the_filter_may_read_has_opacity_outside_the_margin(float texelsPerPixel)
    {
        const int size = 128;
        var alpha = new float[size * size];
        for (var y = 41; y < 77; y++)
            for (var x = 37; x < 70; x++) alpha[y * size + x] = 1f;
        var (x0, y0, x1, y1) = (37, 41, 70, 77);
        // Smaller copies spread opacity outwards. At level 2 a texel covers 4, so the one over 36
        // to 40 takes in the box's edge at 37, and bilinear reads pick it up from just past 34,
        // nearly 3 texels outside the box.
        var margin = SpriteTrim.Margin(texelsPerPixel);
        var levels = Levels(alpha, size);
        for (var level = 0; level <= SpriteTrim.Level(texelsPerPixel); level++)
        {
            var s = size >> level;
            for (var t = 0f; t < size; t += 0.25f)
                foreach (var inside in new[] { x0 + 0.5f, (x0 + x1) / 2f, y1 - 0.5f })
                {
                    // Sample points beyond the margin on every side, across the box's span.
                    foreach (var (u, v) in new[] { (t, inside), (inside, t) })
                    {
                        var outside = u < x0 - margin || u >= x1 + margin || v < y0 - margin || v >= y1 + margin;
                        // Comparing with exactly 0 works because weighted sums of zeros stay 0,
                        // and no negative opacity exists to cancel a leak. Dividing by size puts
                        // the same point on each level.
                        if (outside) Assert.True(Bilinear(levels[level], s, u / size, v / size) == 0f, $"level {level} at ({u}, {v}) has opacity");
                    }
                }
        }
    }
}
