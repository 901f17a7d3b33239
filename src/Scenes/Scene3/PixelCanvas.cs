/*
 * Paints simple shapes into an in-memory pixel buffer and hands the result out as a sprite. The
 * shape methods describe themselves as a signed distance from each pixel centre, Edge turns that
 * into coverage, and Shape blends the colour over what is already there. Calls therefore layer in
 * order, later ones on top. VerticalGradient is the exception: it writes its rows directly,
 * without blending.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Scene3;

/// <summary>A small RGBA drawing surface for the stand-in pictures (rows top to bottom, soft edges).</summary>
internal sealed class PixelCanvas(int width, int height)
{
    public readonly int Width = width;
    public readonly int Height = height;
    /// <summary>
    /// Four bytes per pixel, row by row from the top, with colour not premultiplied by alpha. A new
    /// canvas is all zeros, so it starts fully transparent.
    /// </summary>
    private readonly byte[] _px = new byte[width * height * 4];

    /// <summary>
    /// The clone detaches the sprite from the canvas, so painting can go on afterwards without
    /// changing it.
    /// </summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 100f) => Sprite.FromPixels(name, Width, Height, (byte[])_px.Clone(), pixelsPerUnit);

    /// <summary>
    /// Goes through the same blend as other shapes: an opaque colour replaces everything, a
    /// translucent one only tints it.
    /// </summary>
    public void Clear(Colour c) => Shape((_, _) => 1f, c);

    /// <summary>Paints colour <paramref name="c"/> with the coverage <paramref name="coverage"/> gives each pixel centre.</summary>
    public void Shape(Func<float, float, float> coverage, Colour c)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var a = Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f) * c.A;
            if (a <= 0f) continue;
            var i = (y * Width + x) * 4;
            var da = _px[i + 3] / 255f;
            var oa = a + da * (1f - a);
            // Divides by the resulting alpha because colours are stored unmultiplied. White at a =
            // 0.5 over opaque black gives 255 * 0.5 / 1, stored as 127. The old alpha was read
            // into da beforehand, so writing the channels in turn is harmless.
            byte Mix(float s, byte d) => (byte)Math.Clamp((s * 255f * a + d * da * (1f - a)) / Math.Max(oa, 1e-6f), 0f, 255f);
            _px[i] = Mix(c.R, _px[i]);
            _px[i + 1] = Mix(c.G, _px[i + 1]);
            _px[i + 2] = Mix(c.B, _px[i + 2]);
            _px[i + 3] = (byte)(oa * 255f);
        }
    }

    // Coverage from a signed distance (negative inside), anti-aliased over about a pixel.
    private static float Edge(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public void Ellipse(float cx, float cy, float rx, float ry, Colour c) =>
        Shape((x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            // Scaling by the smaller radius makes this exact for circles and approximate for
            // ellipses: with radii 74 and 50, a point one pixel beyond the long end reads as 0.68.
            // Both radii must be above zero.
            return Edge((MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry));
        }, c);

    public void Circle(float cx, float cy, float r, Colour c) => Ellipse(cx, cy, r, r, c);

    /// <summary>
    /// The largest of the four side distances is negative only inside, so x0 &lt; x1 and y0 &lt; y1
    /// are required. Whole-number sides come out crisp: with x0 = 10, the centre at 10.5 gets full
    /// coverage and 9.5 gets none.
    /// </summary>
    public void Rect(float x0, float y0, float x1, float y1, Colour c) =>
        Shape((x, y) => Edge(MathF.Max(MathF.Max(x0 - x, x - x1), MathF.Max(y0 - y, y - y1))), c);

    /// <summary>A line of thickness <paramref name="w"/> with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float w, Colour c)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        // The floor avoids dividing by zero when both ends coincide; the line then becomes a round
        // dot of diameter w.
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        Shape((x, y) =>
        {
            var p = new Vector2(x, y) - a;
            var t = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
            return Edge((p - ab * t).Length() - w / 2f);
        }, c);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Colour colour) =>
        Shape((x, y) =>
        {
            var p = new Vector2(x, y);
            float Side(Vector2 u, Vector2 v)
            {
                var e = v - u;
                var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
                return Vector2.Dot(p - u, n);
            }
            // Inside the triangle the three side distances share one sign, set by the winding, and
            // s makes them positive so that d is negative there. Outside, the signs are mixed, so
            // d stays positive whichever s is picked.
            var s = Side(a, b) + Side(b, c) + Side(c, a) > 0 ? 1f : -1f; // either winding
            var d = MathF.Max(MathF.Max(-s * Side(a, b), -s * Side(b, c)), -s * Side(c, a));
            return Edge(d);
        }, colour);

    /// <summary>An arc of a circle from angle <paramref name="from"/> to <paramref name="to"/> (radians, 0 along +x, y down).</summary>
    public void Arc(float cx, float cy, float r, float from, float to, float w, Colour c)
    {
        // A full circle gets 15 degrees per segment, which at radius 100 strays under one pixel
        // from the true curve. Segments are blended one by one, so a translucent colour builds up
        // where their round ends overlap.
        const int steps = 24;
        for (var i = 0; i < steps; i++)
        {
            var t0 = from + (to - from) * i / steps;
            var t1 = from + (to - from) * (i + 1) / steps;
            Line(cx + r * MathF.Cos(t0), cy + r * MathF.Sin(t0), cx + r * MathF.Cos(t1), cy + r * MathF.Sin(t1), w, c);
        }
    }

    /// <summary>A vertical gradient between two rows, painted opaque.</summary>
    public void VerticalGradient(Colour top, Colour bottom, int y0 = 0, int y1 = -1)
    {
        if (y1 < 0) y1 = Height;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            // Measured from the y0 passed in, even if it lies above the canvas, so clipping does
            // not shift the gradient. y1 is exclusive: over rows 0 to 100 the last row gets 0.99
            // of the way to the bottom colour.
            var c = Colour.Lerp(top, bottom, (y - y0) / MathF.Max(1f, y1 - y0));
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                _px[i] = (byte)(c.R * 255f);
                _px[i + 1] = (byte)(c.G * 255f);
                _px[i + 2] = (byte)(c.B * 255f);
                _px[i + 3] = 255;
            }
        }
    }
}
