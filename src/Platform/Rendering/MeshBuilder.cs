using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>
/// Collects triangles for procedural art and turns them into a <see cref="Mesh"/>. Every shape it adds
/// follows the mesh winding (fronts counter-clockwise seen from outside). Vertices take the builder's current
/// <see cref="Colour"/> unless told otherwise; the mesh gets per-vertex colours only if one differs from white.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Colour> _colours = new();
    private readonly List<int> _indices = new();
    private bool _coloured;

    /// <summary>The colour given to the vertices of shapes added from now on.</summary>
    public Colour Colour { get; set; } = Colour.White;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colours.Clear();
        _indices.Clear();
        _coloured = false;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Colour? colour = null)
    {
        var c = colour ?? Colour;
        if (c != Colour.White) _coloured = true;
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colours.Add(c);
        return _positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound as given (counter-clockwise seen from its front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var n = _positions.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"a triangle index is outside the {n} vertices");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A flat triangle whose corners are seen counter-clockwise from its front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Normalised(Mesh.FaceNormal(a, b, c));
        var i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// A flat quad seen from its front as: a top-left, b bottom-left, c bottom-right, d top-right
    /// (counter-clockwise); the texture sits upright on it.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Normalised(Mesh.FaceNormal(a, b, c) + Mesh.FaceNormal(a, c, d));
        var i = AddVertex(a, n, new Vector2(0, 0));
        AddVertex(b, n, new Vector2(0, 1));
        AddVertex(c, n, new Vector2(1, 1));
        AddVertex(d, n, new Vector2(1, 0));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box (turned by <paramref name="rotation"/> about its centre when given).</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var half = size * 0.5f;
        var q = rotation ?? Quaternion.Identity;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var right = Vector3.Cross(up, -n); // left-handed: right = up × viewing direction
            Vector3 Corner(float r, float u) => center + Vector3.Transform((n + right * r + up * u) * half, q);
            AddQuad(Corner(-1, 1), Corner(-1, -1), Corner(1, -1), Corner(1, 1));
        }
    }

    /// <summary>A smooth sphere of latitude rings and longitude segments.</summary>
    public void AddSphere(Vector3 center, float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var start = _positions.Count;
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var theta = j == segments ? 0f : 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                if (i == 0) n = Vector3.UnitY;
                else if (i == rings) n = -Vector3.UnitY;
                AddVertex(center + n * radius, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        var row = segments + 1;
        for (var i = 0; i < rings; i++)
            for (var j = 0; j < segments; j++)
            {
                int a = start + i * row + j, b = a + 1, c = a + row, d = c + 1;
                AddOriented(a, c, d, center);
                AddOriented(a, d, b, center);
            }
    }

    /// <summary>
    /// Turns a profile about the y axis. Each point is (radius, height), walked from bottom to top with the
    /// outside on the larger-radius side; each profile edge is a flat band, and ends off the axis get caps.
    /// </summary>
    public void AddLathe(ReadOnlySpan<Vector2> profile, int segments = 24, Vector3 offset = default)
    {
        if (profile.Length < 2) throw new ArgumentException("a lathe needs at least two profile points", nameof(profile));
        segments = Math.Max(3, segments);
        var total = 0f;
        for (var k = 0; k + 1 < profile.Length; k++) total += Vector2.Distance(profile[k], profile[k + 1]);
        var along = 0f;
        for (var k = 0; k + 1 < profile.Length; k++)
        {
            Vector2 p0 = profile[k], p1 = profile[k + 1];
            var len = Vector2.Distance(p0, p1);
            if (len < 1e-7f) continue;
            var e = (p1 - p0) / len;
            var nr = e.Y; // profile normal (radial, vertical) = (dy, −dr)
            var ny = -e.X;
            var v0 = total > 0 ? 1f - along / total : 1f;
            along += len;
            var v1 = total > 0 ? 1f - along / total : 0f;
            var start = _positions.Count;
            for (var j = 0; j <= segments; j++)
            {
                var theta = j == segments ? 0f : 2f * MathF.PI * j / segments;
                float s = MathF.Sin(theta), c = MathF.Cos(theta);
                var n = new Vector3(nr * s, ny, nr * c);
                var u = (float)j / segments;
                AddVertex(offset + new Vector3(p0.X * s, p0.Y, p0.X * c), n, new Vector2(u, v0));
                AddVertex(offset + new Vector3(p1.X * s, p1.Y, p1.X * c), n, new Vector2(u, v1));
            }
            for (var j = 0; j < segments; j++)
            {
                int a = start + 2 * j, b = a + 1, c = a + 2, d = a + 3;
                var mid = 2f * MathF.PI * (j + 0.5f) / segments;
                var outward = new Vector3(nr * MathF.Sin(mid), ny, nr * MathF.Cos(mid));
                AddOrientedAlong(a, c, d, outward);
                AddOrientedAlong(a, d, b, outward);
            }
        }
        if (profile[0].X > 1e-7f) AddDisc(offset, profile[0].X, profile[0].Y, -1f, segments);
        if (profile[^1].X > 1e-7f) AddDisc(offset, profile[^1].X, profile[^1].Y, 1f, segments);
    }

    private void AddDisc(Vector3 offset, float radius, float y, float facing, int segments)
    {
        var n = new Vector3(0, facing, 0);
        var centre = AddVertex(offset + new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var theta = j == segments ? 0f : 2f * MathF.PI * j / segments;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            AddVertex(offset + new Vector3(radius * s, y, radius * c), n, new Vector2(0.5f + 0.5f * s, 0.5f - 0.5f * c));
        }
        for (var j = 0; j < segments; j++) AddOrientedAlong(centre, centre + 1 + j, centre + 2 + j, n);
    }

    /// <summary>A flat grid in the xz plane facing +y, centred on <paramref name="offset"/>.</summary>
    public void AddGrid(float width, float depth, int cellsX, int cellsZ, Vector3 offset = default) =>
        AddHeightfield(width, depth, cellsX, cellsZ, static (_, _) => 0f, null, offset);

    /// <summary>
    /// Terrain over a width × depth rectangle centred on <paramref name="offset"/>: the height of each grid
    /// point comes from <paramref name="heightAt"/> (local x, z), normals follow the slope, and vertices are
    /// coloured by height when <paramref name="colourByHeight"/> is given (see <see cref="ColourRamp"/>).
    /// </summary>
    public void AddHeightfield(float width, float depth, int cellsX, int cellsZ, Func<float, float, float> heightAt,
        Func<float, Colour>? colourByHeight = null, Vector3 offset = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellsX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellsZ);
        var dx = width / cellsX;
        var dz = depth / cellsZ;
        var start = _positions.Count;
        for (var k = 0; k <= cellsZ; k++)
        {
            var z = -depth / 2 + k * dz;
            for (var i = 0; i <= cellsX; i++)
            {
                var x = -width / 2 + i * dx;
                var h = heightAt(x, z);
                var slopeX = (heightAt(x + dx, z) - heightAt(x - dx, z)) / (2 * dx);
                var slopeZ = (heightAt(x, z + dz) - heightAt(x, z - dz)) / (2 * dz);
                var n = Normalised(new Vector3(-slopeX, 1f, -slopeZ));
                AddVertex(offset + new Vector3(x, h, z), n, new Vector2((float)i / cellsX, 1f - (float)k / cellsZ),
                    colourByHeight?.Invoke(h));
            }
        }
        var row = cellsX + 1;
        for (var k = 0; k < cellsZ; k++)
            for (var i = 0; i < cellsX; i++)
            {
                int a = start + k * row + i, b = a + 1, c = a + row, d = c + 1;
                AddOrientedAlong(a, b, d, Vector3.UnitY);
                AddOrientedAlong(a, d, c, Vector3.UnitY);
            }
    }

    /// <summary>
    /// A prism: the outline (x, z points of a simple polygon, either way round) raised from
    /// <paramref name="bottom"/> to <paramref name="top"/>, with flat walls and, if asked, flat caps.
    /// </summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> outline, float bottom, float top, bool caps = true, Vector3 offset = default)
    {
        if (outline.Length < 3) throw new ArgumentException("an outline needs at least three points", nameof(outline));
        var area = SignedArea(outline);
        for (var i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
            var e = q - p;
            if (e.LengthSquared() < 1e-14f) continue;
            var outward2 = area > 0 ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X);
            var outward = Normalised(new Vector3(outward2.X, 0, outward2.Y));
            var a = offset + new Vector3(p.X, top, p.Y);
            var b = offset + new Vector3(p.X, bottom, p.Y);
            var c = offset + new Vector3(q.X, bottom, q.Y);
            var d = offset + new Vector3(q.X, top, q.Y);
            // Seen from outside the wall, either p or q is on the left; pick the order that faces outward.
            if (Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) < 0) (a, b, c, d) = (d, c, b, a);
            AddQuad(a, b, c, d);
        }
        if (!caps) return;
        var triangles = Triangulate(outline);
        foreach (var (y, facing) in new[] { (top, 1f), (bottom, -1f) })
        {
            var n = new Vector3(0, facing, 0);
            var start = _positions.Count;
            foreach (var p in outline) AddVertex(offset + new Vector3(p.X, y, p.Y), n, new Vector2(p.X, -p.Y));
            for (var t = 0; t < triangles.Count; t += 3)
                AddOrientedAlong(start + triangles[t], start + triangles[t + 1], start + triangles[t + 2], n);
        }
    }

    /// <summary>Copies a mesh into this one through a matrix (a mirroring matrix keeps the fronts outside).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Colour? tint = null)
    {
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var mirrored = transform.GetDeterminant() < 0;
        var start = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colours = mesh.Colours;
        for (var i = 0; i < positions.Length; i++)
        {
            var colour = (mesh.HasColours ? colours[i] : Colour.White) * (tint ?? Colour);
            AddVertex(Vector3.Transform(positions[i], transform), Normalised(Vector3.TransformNormal(normals[i], normalMatrix)), uvs[i], colour);
        }
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            if (mirrored) AddTriangle(start + indices[t], start + indices[t + 2], start + indices[t + 1]);
            else AddTriangle(start + indices[t], start + indices[t + 1], start + indices[t + 2]);
        }
    }

    public Mesh ToMesh(string name = "generated")
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _coloured ? _colours.ToArray() : null);
        return mesh;
    }

    /// <summary>
    /// A colour by height from stops (height, colour) in rising order: blends between neighbouring stops and
    /// holds the end colours beyond them.
    /// </summary>
    public static Func<float, Colour> ColourRamp(params (float Height, Colour Colour)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a colour ramp needs at least one stop", nameof(stops));
        var sorted = stops.OrderBy(s => s.Height).ToArray();
        return h =>
        {
            if (h <= sorted[0].Height) return sorted[0].Colour;
            for (var i = 1; i < sorted.Length; i++)
                if (h <= sorted[i].Height)
                {
                    var (h0, c0) = sorted[i - 1];
                    var (h1, c1) = sorted[i];
                    return Colour.Lerp(c0, c1, h1 > h0 ? (h - h0) / (h1 - h0) : 1f);
                }
            return sorted[^1].Colour;
        };
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Adds a triangle, turned if need be so that its front faces away from <paramref name="inside"/>.</summary>
    private void AddOriented(int a, int b, int c, Vector3 inside)
    {
        var centroid = (_positions[a] + _positions[b] + _positions[c]) / 3f;
        AddOrientedAlong(a, b, c, centroid - inside);
    }

    /// <summary>Adds a triangle facing along <paramref name="outward"/>; a triangle of no area is dropped.</summary>
    private void AddOrientedAlong(int a, int b, int c, Vector3 outward)
    {
        var face = Mesh.FaceNormal(_positions[a], _positions[b], _positions[c]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() > 1e-20f ? Vector3.Normalize(v) : Vector3.UnitY;

    private static float SignedArea(ReadOnlySpan<Vector2> pts)
    {
        var a = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            Vector2 p = pts[i], q = pts[(i + 1) % pts.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a simple polygon; falls back to a fan if the outline is not simple.</summary>
    private static List<int> Triangulate(ReadOnlySpan<Vector2> pts)
    {
        var result = new List<int>();
        var ring = Enumerable.Range(0, pts.Length).ToList();
        if (SignedArea(pts) < 0) ring.Reverse();
        var guard = 0;
        while (ring.Count > 3 && guard++ < pts.Length * pts.Length)
        {
            var clipped = false;
            for (var i = 0; i < ring.Count; i++)
            {
                int ia = ring[(i + ring.Count - 1) % ring.Count], ib = ring[i], ic = ring[(i + 1) % ring.Count];
                Vector2 a = pts[ia], b = pts[ib], c = pts[ic];
                if (Cross(b - a, c - b) <= 0) continue; // reflex corner
                var empty = true;
                foreach (var j in ring)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(pts[j], a, b, c)) { empty = false; break; }
                }
                if (!empty) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                ring.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (ring.Count == 3) { result.Add(ring[0]); result.Add(ring[1]); result.Add(ring[2]); }
        else
            for (var i = 1; i + 1 < ring.Count; i++) { result.Add(ring[0]); result.Add(ring[i]); result.Add(ring[i + 1]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
