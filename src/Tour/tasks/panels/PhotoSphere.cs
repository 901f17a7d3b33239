using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour;

/// <summary>
/// A photo sphere for the scene builders: a panorama (equirectangular picture) on the inside of a ball around the
/// player, unlit, so it looks the same whatever the scene's light.
/// </summary>
public static class PhotoSphere
{
    public const float DefaultRadius = 20f;

    private static readonly Lazy<Mesh> Inside = new(() => BuildInside(48, 24));

    /// <summary>A sphere object at <paramref name="centre"/>, hidden until the series shows it.</summary>
    public static SceneObject Create(World world, string name, Sprite panorama, Vector3 centre, float radius = DefaultRadius, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = centre;
        o.Transform.LocalScale = new Vector3(radius);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Inside.Value;
            r.castShadows = false;
            r.material = new Material(Colour.White) { name = name, texture = panorama, unlit = true };
        });
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A unit ball facing inwards. The picture's left edge is straight ahead (+z) and it runs clockwise seen from
    /// above, so from the inside it reads left to right, not mirrored.
    /// </summary>
    public static Mesh BuildInside(int segments, int rings)
    {
        var b = new MeshBuilder();
        var positions = new List<Vector3>();
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var theta = 2f * MathF.PI * j / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                b.AddVertex(p, -p, new Vector2((float)j / segments, (float)i / rings));
                positions.Add(p);
            }
        }
        var row = segments + 1;
        for (var i = 0; i < rings; i++)
            for (var j = 0; j < segments; j++)
            {
                int a = i * row + j, c = a + row;
                AddInward(b, positions, a, c, c + 1);
                AddInward(b, positions, a, c + 1, a + 1);
            }
        return b.ToMesh("photo sphere");
    }

    private static void AddInward(MeshBuilder b, List<Vector3> p, int a, int c, int d)
    {
        var (pa, pc, pd) = (p[a], p[c], p[d]);
        var face = Mesh.FaceNormal(pa, pc, pd);
        if (face.LengthSquared() < 1e-14f) return;   // the poles' empty triangles
        // Front faces the centre.
        if (Vector3.Dot(face, pa + pc + pd) > 0f) b.AddTriangle(a, d, c);
        else b.AddTriangle(a, c, d);
    }
}
