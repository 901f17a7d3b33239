using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>An axis-aligned box given by its lowest and highest corners.</summary>
public readonly record struct AxisBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public AxisBox Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public static AxisBox Around(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new AxisBox(min, max);
    }

    /// <summary>The world box around this local box carried through a matrix (rotation and scale included).</summary>
    public AxisBox Transformed(Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        return Around(corners);
    }
}

/// <summary>The built-in shapes, each a cached shared mesh.</summary>
public enum PrimitiveShape { Box, Sphere, Cylinder, Cone, Plane, Quad }

/// <summary>
/// Triangle geometry for mesh renderers: positions, normals, texture coordinates, optional per-vertex
/// colours and triangle indices, in the object's local space.
/// <para>
/// Winding: a triangle's front is the side from which its corners a, b, c are seen counter-clockwise. In our
/// left-handed space that makes the outward normal the direction of (c − a) × (b − a). The App's z mirror
/// keeps what a viewer sees, so the fronts stay counter-clockwise on screen.
/// </para>
/// <para>
/// Texture coordinates: (0, 0) is the top-left of a picture (its first pixel row), v grows downwards.
/// </para>
/// The App uploads a mesh once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Colour[]? _colours;
    private int[] _indices = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>True for the built-in shared shapes: changing one would change every object using it.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// Art made once per process and drawn by several scenes: a renderer keeps it uploaded between the
    /// scenes that use it instead of freeing it while it goes undrawn. Pieces cut from it inherit this.
    /// </summary>
    public bool KeepResident { get; set; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Per-vertex colours, multiplied with the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Colour> Colours => _colours;
    public bool HasColours => _colours is not null;

    /// <summary>Three indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;
    public AxisBox Bounds { get; private set; }

    /// <summary>Changes whenever the geometry or colours change.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the whole geometry. The arrays are taken over, not copied.</summary>
    public void SetGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Colour[]? colours = null)
    {
        ThrowIfReadOnly();
        var n = positions.Length;
        if (normals.Length != n) throw new ArgumentException($"{normals.Length} normals for {n} vertices", nameof(normals));
        if (uvs.Length != n) throw new ArgumentException($"{uvs.Length} texture coordinates for {n} vertices", nameof(uvs));
        if (colours is not null && colours.Length != n) throw new ArgumentException($"{colours.Length} colours for {n} vertices", nameof(colours));
        if (indices.Length % 3 != 0) throw new ArgumentException("the index count is not a multiple of three", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)n) throw new ArgumentException($"index {i} is outside the {n} vertices", nameof(indices));
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        _colours = colours;
        Bounds = AxisBox.Around(positions);
        Version++;
    }

    /// <summary>Replaces (or with null removes) the per-vertex colours, e.g. to recolour a landscape.</summary>
    public void SetColours(Colour[]? colours)
    {
        ThrowIfReadOnly();
        if (colours is not null && colours.Length != _positions.Length)
            throw new ArgumentException($"{colours.Length} colours for {_positions.Length} vertices", nameof(colours));
        _colours = colours;
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that share it.</summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        var normals = new Vector3[_positions.Length];
        for (var t = 0; t < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var face = FaceNormal(_positions[a], _positions[b], _positions[c]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Version++;
    }

    /// <summary>The front-facing normal of a triangle, its length twice the area.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException($"The built-in mesh '{Name}' is shared and cannot be changed; build a new one.");
    }

    internal Mesh Freeze()
    {
        IsReadOnly = true;
        return this;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    // ---------------------------------------------------------------- built-in shapes

    private static readonly Lazy<Mesh> BoxMesh = new(() => BuiltIn("Box", b => b.AddBox(Vector3.Zero, Vector3.One)));
    private static readonly Lazy<Mesh> SphereMesh = new(() => BuiltIn("Sphere", b => b.AddSphere(Vector3.Zero, 0.5f, 24, 16)));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => BuiltIn("Cylinder", b => b.AddLathe([new(0.5f, -0.5f), new(0.5f, 0.5f)], 24)));
    private static readonly Lazy<Mesh> ConeMesh = new(() => BuiltIn("Cone", b => b.AddLathe([new(0.5f, -0.5f), new(0f, 0.5f)], 24)));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => BuiltIn("Plane", b => b.AddGrid(10f, 10f, 10, 10)));
    private static readonly Lazy<Mesh> QuadMesh = new(() => BuiltIn("Quad", b => b.AddQuad(
        new Vector3(-0.5f, 0.5f, 0), new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0))));

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Box => BoxMesh.Value;

    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere => SphereMesh.Value;

    /// <summary>An upright cylinder of diameter 1 and height 1 centred on the origin, capped.</summary>
    public static Mesh Cylinder => CylinderMesh.Value;

    /// <summary>An upright cone: base of diameter 1 at y −0.5, apex at y 0.5.</summary>
    public static Mesh Cone => ConeMesh.Value;

    /// <summary>A flat 10 × 10 ground in the xz plane facing +y, in 10 × 10 cells.</summary>
    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>A 1 × 1 square in the xy plane facing −z, toward a viewer looking along +z.</summary>
    public static Mesh Quad => QuadMesh.Value;

    public static Mesh Of(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Cone => Cone,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static Mesh BuiltIn(string name, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(name).Freeze();
    }
}
