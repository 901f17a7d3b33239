using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>
/// What every outdoor place is made of: smooth steps and layered noise for its heights, a height grid that is
/// fine where the player stands and coarse toward the haze, and spaced scattering of trees, rocks and tufts.
/// </summary>
public static class Terrain
{
    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Three octaves of value noise, in [0, 1].</summary>
    public static float Fbm(float x, float y, int seed) =>
        0.55f * PixelCanvas.Noise(x, y, seed) + 0.3f * PixelCanvas.Noise(x * 2.1f, y * 2.1f, seed + 11) + 0.15f * PixelCanvas.Noise(x * 4.3f, y * 4.3f, seed + 23);

    /// <summary>Grid lines from <paramref name="from"/> to <paramref name="to"/>: fine inside [inner0, inner1], coarser outside.</summary>
    public static float[] GridLines(float from, float to, float inner0, float inner1, float fine, float coarse, float blend = 90f)
    {
        var lines = new List<float> { from };
        var v = from;
        while (v < to - 1e-3f)
        {
            var outside = v < inner0 ? inner0 - v : v > inner1 ? v - inner1 : 0f;
            var step = fine + (coarse - fine) * SmoothStep(0f, blend, outside);
            v = MathF.Min(to, v + step);
            lines.Add(v);
        }
        return lines.ToArray();
    }

    /// <summary>
    /// A height field on the grid <paramref name="xs"/> × <paramref name="zs"/>, fronts up, coloured per vertex
    /// from its position and normal.
    /// </summary>
    public static Mesh Grid(string name, float[] xs, float[] zs, Func<float, float, float> height, Func<Vector3, Vector3, Colour> colour)
    {
        var positions = new Vector3[xs.Length * zs.Length];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        var colours = new Colour[positions.Length];
        for (var k = 0; k < zs.Length; k++)
        for (var i = 0; i < xs.Length; i++)
        {
            var at = k * xs.Length + i;
            float x = xs[i], z = zs[k];
            var p = new Vector3(x, height(x, z), z);
            const float e = 0.8f;
            var n = Vector3.Normalize(new Vector3(height(x - e, z) - height(x + e, z), 2f * e, height(x, z - e) - height(x, z + e)));
            positions[at] = p;
            normals[at] = n;
            uvs[at] = new Vector2(x / 10f, z / 10f);
            var c = colour(p, n);
            // A little grain, so large fields of one colour still read as ground.
            var shade = 0.93f + 0.14f * PixelCanvas.Hash((int)(p.X * 3), (int)(p.Z * 3), 9);
            colours[at] = new Colour(c.R * shade, c.G * shade, c.B * shade);
        }
        var indices = new int[(xs.Length - 1) * (zs.Length - 1) * 6];
        var n6 = 0;
        for (var k = 0; k + 1 < zs.Length; k++)
        for (var i = 0; i + 1 < xs.Length; i++)
        {
            int a = k * xs.Length + i, b = a + 1, c = a + xs.Length, d = c + 1;
            // Fronts up: (c − a) × (b − a) points to +y for these orders.
            indices[n6++] = a; indices[n6++] = b; indices[n6++] = d;
            indices[n6++] = a; indices[n6++] = d; indices[n6++] = c;
        }
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions, normals, uvs, indices, colours);
        return mesh;
    }

    /// <summary>Distance from a point to a polyline.</summary>
    public static float DistanceToLine(ReadOnlySpan<Vector2> line, float x, float z)
    {
        var p = new Vector2(x, z);
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Length; i++) best = MathF.Min(best, PixelCanvas.SegmentDistance(p, line[i], line[i + 1]));
        return best;
    }
}

/// <summary>
/// Points already placed by a scatter, bucketed in square cells so a spacing check looks at neighbours only.
/// Spacings up to the cell size are checked exactly.
/// </summary>
public sealed class Scatter(float cell = 3f)
{
    private readonly Dictionary<(int, int), List<Vector2>> _placed = new();

    private (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell));

    public bool Crowded(Vector2 p, float spacing)
    {
        var (cx, cz) = Cell(p);
        for (var i = -1; i <= 1; i++)
        for (var j = -1; j <= 1; j++)
            if (_placed.TryGetValue((cx + i, cz + j), out var list))
                foreach (var q in list)
                    if (Vector2.DistanceSquared(p, q) < spacing * spacing) return true;
        return false;
    }

    public void Add(Vector2 p)
    {
        var key = Cell(p);
        if (!_placed.TryGetValue(key, out var bucket)) _placed[key] = bucket = new List<Vector2>();
        bucket.Add(p);
    }

    /// <summary>Places <paramref name="p"/> unless it is within <paramref name="spacing"/> of one placed before.</summary>
    public bool TryAdd(Vector2 p, float spacing)
    {
        if (Crowded(p, spacing)) return false;
        Add(p);
        return true;
    }
}
