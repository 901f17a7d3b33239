using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>Scene-building shortcut: an object with a built-in shape, its own material and a fitting collider.</summary>
public static class Shapes
{
    /// <summary>
    /// Creates an object drawing <paramref name="shape"/> in <paramref name="colour"/> (white when not given).
    /// With <paramref name="collider"/> it gets a sphere collider for a sphere and a box collider around any
    /// other shape (flat for the plane and the quad).
    /// </summary>
    public static SceneObject Create(World world, PrimitiveShape shape, string name, SceneObject? parent = null,
        Colour? colour = null, bool collider = true)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Of(shape);
            r.material = new Material(colour ?? Colour.White) { name = name };
        });
        if (!collider) return o;
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                o.AddComponent<SphereCollider>();
                break;
            case PrimitiveShape.Plane:
                o.AddComponent<BoxCollider>(c => c.size = new Vector3(10f, 0f, 10f));
                break;
            case PrimitiveShape.Quad:
                o.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 1f, 0f));
                break;
            default:
                o.AddComponent<BoxCollider>();
                break;
        }
        return o;
    }
}
