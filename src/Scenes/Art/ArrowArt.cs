using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Art;

/// <summary>The arrow that leads to the next scene: the tour's bright green, outlined in white, tilted up toward the player.</summary>
public static class ArrowArt
{
    public static readonly Colour Green = Palette.Hex(0x00AF4B);

    /// <summary>Length of the arrow in units, tail to tip.</summary>
    public const float Length = 2.2f;

    /// <summary>How far above the ground the arrow floats.</summary>
    public const float Hover = 0.9f;

    /// <summary>Nose up a little over level ground, so its face is seen from behind as well as from above.</summary>
    public const float Pitch = -28f;

    /// <summary>How far the arrow's lowest point is above <paramref name="ground"/> where it stands now.</summary>
    public static float Clearance(SceneObject arrow, Func<float, float, float> ground)
    {
        var toWorld = arrow.Transform.WorldMatrix;
        var lowest = float.MaxValue;
        foreach (var v in Mesh.Positions)
        {
            var p = Vector3.Transform(v, toWorld);
            lowest = MathF.Min(lowest, p.Y - ground(p.X, p.Z));
        }
        return lowest;
    }

    /// <summary>Raises the arrow until its lowest point is at least <paramref name="clearance"/> above the ground.</summary>
    public static void LiftClear(SceneObject arrow, Func<float, float, float> ground, float clearance)
    {
        var missing = clearance - Clearance(arrow, ground);
        if (missing > 0f) arrow.Transform.Position += new Vector3(0f, missing, 0f);
    }

    private static readonly Lazy<Mesh> Shared = new(BuildMesh);

    /// <summary>The arrow's mesh, shared by every arrow.</summary>
    public static Mesh Mesh => Shared.Value;

    /// <summary>
    /// An arrow object over the ground point <paramref name="position"/>, pointing along <paramref name="heading"/>
    /// (degrees, 0 along +z), with a box collider around it for the pointer.
    /// </summary>
    public static SceneObject Create(World world, SceneObject? parent, Vector3 position, float heading, string name = "Arrow")
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = position + new Vector3(0f, Hover, 0f);
        o.Transform.Rotation = MathX.Euler(Pitch, heading, 0f);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh;
            r.material = new Material { name = "arrow", emissive = new Colour(0.05f, 0.18f, 0.09f) };
        });
        var bounds = Mesh.Bounds;
        o.AddComponent<BoxCollider>(c =>
        {
            // A little larger than the arrow, so it is easy to hit.
            c.center = bounds.Center;
            c.size = bounds.Size + new Vector3(0.3f, 0.5f, 0.3f);
        });
        return o;
    }

    private static Mesh BuildMesh()
    {
        // Outline in the ground plane (x, z), pointing along +z, centred on its middle.
        const float half = Length / 2f, shaftW = 0.3f, headW = 0.75f, headL = 0.95f;
        Vector2[] arrow =
        [
            new(-shaftW, -half), new(shaftW, -half), new(shaftW, half - headL), new(headW, half - headL),
            new(0f, half), new(-headW, half - headL), new(-shaftW, half - headL),
        ];
        var rim = Grow(arrow, 0.07f);
        var b = new MeshBuilder { Colour = Colour.White };
        b.AddExtrusion(rim, -0.06f, 0.1f);
        b.Colour = Green;
        b.AddExtrusion(arrow, -0.1f, 0.16f);
        return b.ToMesh("arrow");
    }

    /// <summary>The outline pushed outward by <paramref name="by"/> along each corner's bisector.</summary>
    private static Vector2[] Grow(Vector2[] pts, float by)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++) area += pts[i].X * pts[(i + 1) % pts.Length].Y - pts[(i + 1) % pts.Length].X * pts[i].Y;
        var sign = area > 0 ? 1f : -1f;
        var result = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            var prev = pts[(i + pts.Length - 1) % pts.Length];
            var next = pts[(i + 1) % pts.Length];
            var e0 = Vector2.Normalize(pts[i] - prev);
            var e1 = Vector2.Normalize(next - pts[i]);
            var n0 = new Vector2(e0.Y, -e0.X) * sign;
            var n1 = new Vector2(e1.Y, -e1.X) * sign;
            var bis = Vector2.Normalize(n0 + n1);
            var k = by / MathF.Max(0.3f, Vector2.Dot(bis, n0));
            result[i] = pts[i] + bis * k;
        }
        return result;
    }
}
