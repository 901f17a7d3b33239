using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside.</summary>
public delegate float DistanceField(float x, float y);

/// <summary>
/// An RGBA painting surface for sprites made by code. Shapes are signed-distance fields, so their edges are
/// anti-aliased at any size; paint is laid on with the usual "over" blend. Coordinates are pixels, y down.
/// Colours are kept premultiplied inside, so soft edges over a transparent background stay clean.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _px; // premultiplied r, g, b, a

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Design units to pixels: drawing calls take design coordinates, scaled then shifted.</summary>
    public float Scale { get; set; } = 1f;
    public Vector2 Offset { get; set; }

    /// <summary>Width of the soft edge in pixels; 1 is a crisp anti-aliased edge.</summary>
    public float Softness { get; set; } = 1f;

    private float X(float x) => Offset.X + x * Scale;
    private float Y(float y) => Offset.Y + y * Scale;
    private float L(float d) => d * Scale;

    // ---------------------------------------------------------------- the core

    /// <summary>Paints the inside of a distance field (pixel units) over the given pixel box.</summary>
    public void Fill(DistanceField field, Colour colour, float minX, float minY, float maxX, float maxY) =>
        Fill(field, (_, _) => colour, minX, minY, maxX, maxY);

    /// <summary>Paints the inside of a distance field with a colour that may change across the picture.</summary>
    public void Fill(DistanceField field, Func<float, float, Colour> shade, float minX, float minY, float maxX, float maxY)
    {
        var soft = MathF.Max(0.01f, Softness);
        int x0 = Math.Max(0, (int)MathF.Floor(minX - soft - 1)), y0 = Math.Max(0, (int)MathF.Floor(minY - soft - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + soft + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + soft + 1));
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            var d = field(px, py);
            var coverage = Math.Clamp(0.5f - d / soft, 0f, 1f);
            if (coverage <= 0f) continue;
            Blend(x, y, shade(px, py), coverage);
        }
    }

    /// <summary>Makes the inside of a distance field (pixel units) see-through again.</summary>
    public void Erase(DistanceField field)
    {
        var soft = MathF.Max(0.01f, Softness);
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var coverage = Math.Clamp(0.5f - field(x + 0.5f, y + 0.5f) / soft, 0f, 1f);
            if (coverage <= 0f) continue;
            var i = (y * Width + x) * 4;
            var keep = 1f - coverage;
            for (var k = 0; k < 4; k++) _px[i + k] *= keep;
        }
    }

    private void Blend(int x, int y, Colour c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0f) return;
        var i = (y * Width + x) * 4;
        var keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>Fills the whole picture with a colour per pixel (backgrounds, skies).</summary>
    public void FillAll(Func<float, float, Colour> shade) =>
        Fill(static (_, _) => -1e6f, shade, 0, 0, Width, Height);

    /// <summary>Scales the colour of every painted pixel (vignettes, paper grain), alpha kept.</summary>
    public void Tint(Func<float, float, float> factor)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var k = factor(x + 0.5f, y + 0.5f);
            var i = (y * Width + x) * 4;
            for (var c = 0; c < 3; c++) _px[i + c] = Math.Clamp(_px[i + c] * k, 0f, _px[i + 3]);
        }
    }

    /// <summary>Keeps the painted alpha but replaces every colour with a tone of itself (old photographs).</summary>
    public void Recolour(Func<Colour, Colour> map)
    {
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = _px[i + 3];
            if (a <= 0f) continue;
            var c = map(new Colour(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a));
            _px[i] = Math.Clamp(c.R, 0f, 1f) * a;
            _px[i + 1] = Math.Clamp(c.G, 0f, 1f) * a;
            _px[i + 2] = Math.Clamp(c.B, 0f, 1f) * a;
        }
    }

    /// <summary>The colour at a pixel, straight (not premultiplied) alpha.</summary>
    public Colour At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        var a = _px[i + 3];
        return a <= 0f ? Colour.Clear : new Colour(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = _px[i + 3];
            if (a <= 0f) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    public Sprite ToSprite(string name, float pixelsPerUnit = 100f) => Sprite.FromPixels(name, Width, Height, ToRgba(), pixelsPerUnit);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    // ---------------------------------------------------------------- shapes in design units

    public void Circle(float cx, float cy, float r, Colour c) => Ellipse(cx, cy, r, r, 0f, c);

    public void Circle(float cx, float cy, float r, Func<float, float, Colour> shade) => Ellipse(cx, cy, r, r, 0f, shade);

    /// <summary>An ellipse turned by <paramref name="degrees"/> (clockwise on screen).</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, float degrees, Colour c) =>
        Ellipse(cx, cy, rx, ry, degrees, (_, _) => c);

    public void Ellipse(float cx, float cy, float rx, float ry, float degrees, Func<float, float, Colour> shade)
    {
        float px = X(cx), py = Y(cy), ax = L(rx), ay = L(ry);
        var (s, co) = MathF.SinCos(degrees * MathF.PI / 180f);
        var reach = MathF.Max(ax, ay);
        Fill((x, y) =>
        {
            float dx = x - px, dy = y - py;
            float u = dx * co + dy * s, v = -dx * s + dy * co;
            return EllipseDistance(u, v, ax, ay);
        }, shade, px - reach, py - reach, px + reach, py + reach);
    }

    /// <summary>A ring (circle outline) of the given stroke width.</summary>
    public void Ring(float cx, float cy, float r, float width, Colour c)
    {
        float px = X(cx), py = Y(cy), rr = L(r), hw = L(width) / 2;
        Fill((x, y) => MathF.Abs(MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py)) - rr) - hw, c,
            px - rr - hw, py - rr - hw, px + rr + hw, py + rr + hw);
    }

    /// <summary>A rectangle with rounded corners, turned about its centre.</summary>
    public void RoundedRect(float cx, float cy, float halfW, float halfH, float radius, float degrees, Colour c) =>
        RoundedRect(cx, cy, halfW, halfH, radius, degrees, (_, _) => c);

    public void RoundedRect(float cx, float cy, float halfW, float halfH, float radius, float degrees, Func<float, float, Colour> shade)
    {
        float px = X(cx), py = Y(cy), hw = L(halfW), hh = L(halfH), r = L(radius);
        var (s, co) = MathF.SinCos(degrees * MathF.PI / 180f);
        var reach = MathF.Sqrt(hw * hw + hh * hh);
        Fill((x, y) =>
        {
            float dx = x - px, dy = y - py;
            float u = MathF.Abs(dx * co + dy * s) - hw + r, v = MathF.Abs(-dx * s + dy * co) - hh + r;
            return MathF.Sqrt(MathF.Max(u, 0) * MathF.Max(u, 0) + MathF.Max(v, 0) * MathF.Max(v, 0)) + MathF.Min(MathF.Max(u, v), 0) - r;
        }, shade, px - reach, py - reach, px + reach, py + reach);
    }

    public void Rect(float x0, float y0, float x1, float y1, Colour c) =>
        RoundedRect((x0 + x1) / 2, (y0 + y1) / 2, MathF.Abs(x1 - x0) / 2, MathF.Abs(y1 - y0) / 2, 0f, 0f, c);

    public void Rect(float x0, float y0, float x1, float y1, Func<float, float, Colour> shade) =>
        RoundedRect((x0 + x1) / 2, (y0 + y1) / 2, MathF.Abs(x1 - x0) / 2, MathF.Abs(y1 - y0) / 2, 0f, 0f, shade);

    /// <summary>A stroke through the points with round ends and joins.</summary>
    public void Line(ReadOnlySpan<Vector2> points, float width, Colour c)
    {
        if (points.Length < 2) return;
        var pts = new Vector2[points.Length];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            pts[i] = new Vector2(X(points[i].X), Y(points[i].Y));
            minX = MathF.Min(minX, pts[i].X); minY = MathF.Min(minY, pts[i].Y);
            maxX = MathF.Max(maxX, pts[i].X); maxY = MathF.Max(maxY, pts[i].Y);
        }
        var hw = L(width) / 2;
        Fill((x, y) =>
        {
            var p = new Vector2(x, y);
            var best = float.MaxValue;
            for (var i = 0; i + 1 < pts.Length; i++) best = MathF.Min(best, SegmentDistance(p, pts[i], pts[i + 1]));
            return best - hw;
        }, c, minX - hw, minY - hw, maxX + hw, maxY + hw);
    }

    public void Line(float ax, float ay, float bx, float by, float width, Colour c) =>
        Line([new Vector2(ax, ay), new Vector2(bx, by)], width, c);

    /// <summary>A stroke along a quadratic curve from a through the pull of b to c.</summary>
    public void Curve(Vector2 a, Vector2 b, Vector2 c, float width, Colour colour, int steps = 16)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            pts[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
        }
        Line(pts, width, colour);
    }

    /// <summary>A filled polygon (any winding, simple or not: even-odd inside).</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Colour c) => Polygon(points, (_, _) => c);

    public void Polygon(ReadOnlySpan<Vector2> points, Func<float, float, Colour> shade)
    {
        if (points.Length < 3) return;
        var pts = new Vector2[points.Length];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            pts[i] = new Vector2(X(points[i].X), Y(points[i].Y));
            minX = MathF.Min(minX, pts[i].X); minY = MathF.Min(minY, pts[i].Y);
            maxX = MathF.Max(maxX, pts[i].X); maxY = MathF.Max(maxY, pts[i].Y);
        }
        Fill((x, y) => PolygonDistance(new Vector2(x, y), pts), shade, minX, minY, maxX, maxY);
    }

    /// <summary>A round-bellied drop pointing up (a tear, a feather), tip at the top.</summary>
    public void Drop(float cx, float cy, float r, float length, float degrees, Colour c)
    {
        // The union of a circle and a triangle to the tip, smoothed by the distance to the outline.
        var tipY = cy - length;
        var k = r / length;
        var side = MathF.Sqrt(MathF.Max(0f, 1 - k * k));
        var ex = r * side;
        var ey = cy - r * k;
        var pts = new[] { new Vector2(cx, tipY), new Vector2(cx + ex, ey), new Vector2(cx, cy + r), new Vector2(cx - ex, ey) };
        var (s, co) = MathF.SinCos(degrees * MathF.PI / 180f);
        for (var i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - new Vector2(cx, cy);
            pts[i] = new Vector2(cx + d.X * co - d.Y * s, cy + d.X * s + d.Y * co);
        }
        float pcx = X(cx), pcy = Y(cy), pr = L(r);
        var poly = new Vector2[] { new(X(pts[0].X), Y(pts[0].Y)), new(X(pts[1].X), Y(pts[1].Y)), new(X(pts[3].X), Y(pts[3].Y)) };
        var reach = L(length) + pr;
        Fill((x, y) =>
        {
            var circle = MathF.Sqrt((x - pcx) * (x - pcx) + (y - pcy) * (y - pcy)) - pr;
            return MathF.Min(circle, PolygonDistance(new Vector2(x, y), poly));
        }, c, pcx - reach, pcy - reach, pcx + reach, pcy + reach);
    }

    // ---------------------------------------------------------------- distance helpers

    /// <summary>A close approximation of the distance to an ellipse's edge, good enough for edges.</summary>
    public static float EllipseDistance(float u, float v, float rx, float ry)
    {
        rx = MathF.Max(rx, 1e-3f);
        ry = MathF.Max(ry, 1e-3f);
        var k0 = MathF.Sqrt(u * u / (rx * rx) + v * v / (ry * ry));
        var k1 = MathF.Sqrt(u * u / (rx * rx * rx * rx) + v * v / (ry * ry * ry * ry));
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float PolygonDistance(Vector2 p, Vector2[] pts)
    {
        var d = Vector2.DistanceSquared(p, pts[0]);
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
        {
            Vector2 e = pts[j] - pts[i], w = p - pts[i];
            var t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f);
            var b = w - e * t;
            d = MathF.Min(d, b.LengthSquared());
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    /// <summary>Smooth value noise 0..1, the same for the same inputs (grain, leaves, clouds).</summary>
    public static float Noise(float x, float y, int seed = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
