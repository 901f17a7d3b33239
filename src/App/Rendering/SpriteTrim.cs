using System.Numerics;

namespace DorvaneTour.App.Rendering;

/// <summary>
/// Draws a sprite over only the part of its quad where its picture has any opacity, with room to spare for
/// the filtering of the picture's smaller copies: the pixels left out would have blended nothing, so the look
/// is the same for less fragment work.
/// </summary>
internal static class SpriteTrim
{
    /// <summary>The texels with any opacity, as [x0, x1) × [y0, y1); null when there are none.</summary>
    public static (int X0, int Y0, int X1, int Y1)? AlphaBox(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int x0 = width, y0 = height, x1 = 0, y1 = 0;
        for (var y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            for (var x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                if (x < x0) x0 = x;
                if (x >= x1) x1 = x + 1;
                if (y < y0) y0 = y;
                y1 = y + 1;
            }
        }
        return x1 > x0 ? (x0, y0, x1, y1) : null;
    }

    /// <summary>
    /// Texels to keep around the box so that no sample that could carry opacity falls outside it, for a picture
    /// drawn at about <paramref name="texelsPerPixel"/>: the filter blends the copy this density picks with the
    /// next smaller one, and the density is a guess across a quad seen in perspective, so one level more. A
    /// texel of level k covers 2^k texels and a sample reads texels up to one and a half of their width away.
    /// </summary>
    public static float Margin(float texelsPerPixel) => 1.5f * MathF.Pow(2f, Level(texelsPerPixel)) + 1f;

    /// <summary>The smallest copy the filter may read at about <paramref name="texelsPerPixel"/>, with one level to spare.</summary>
    public static int Level(float texelsPerPixel) => (int)MathF.Floor(MathF.Log2(MathF.Max(1f, texelsPerPixel))) + 2;

    /// <summary>
    /// The part of the unit quad (x, y in −0.5 … 0.5, the picture's top at y 0.5) to draw for the texels
    /// [x0 − margin, x1 + margin) × [y0 − margin, y1 + margin), and the texture rectangle (corner, size) that goes
    /// with it, for a quad that shows the picture from <paramref name="topLeft"/> to <paramref name="bottomRight"/>
    /// (flips swap them). The matrix takes the unit quad to that part.
    /// </summary>
    public static (Matrix4x4 Part, Vector4 UvRect) Part((int X0, int Y0, int X1, int Y1) box, float margin, int width, int height,
        Vector2 topLeft, Vector2 bottomRight)
    {
        // The box in texture coordinates, then in the quad's own 0 … 1 (its x and its top-down y).
        var u0 = Math.Clamp((box.X0 - margin) / width, 0f, 1f);
        var u1 = Math.Clamp((box.X1 + margin) / width, 0f, 1f);
        var v0 = Math.Clamp((box.Y0 - margin) / height, 0f, 1f);
        var v1 = Math.Clamp((box.Y1 + margin) / height, 0f, 1f);
        var span = bottomRight - topLeft;
        var (qx0, qx1) = Ordered((u0 - topLeft.X) / span.X, (u1 - topLeft.X) / span.X);
        var (qy0, qy1) = Ordered((v0 - topLeft.Y) / span.Y, (v1 - topLeft.Y) / span.Y);
        var (dx, dy) = (qx1 - qx0, qy1 - qy0);
        var part = Matrix4x4.CreateScale(dx, dy, 1f) * Matrix4x4.CreateTranslation(qx0 - 0.5f + 0.5f * dx, 0.5f - qy0 - 0.5f * dy, 0f);
        var corner = topLeft + new Vector2(qx0, qy0) * span;
        return (part, new Vector4(corner, dx * span.X, dy * span.Y));
    }

    private static (float, float) Ordered(float a, float b) => a <= b ? (a, b) : (b, a);
}
