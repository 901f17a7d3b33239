using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>A ray in world space; the direction is normalised.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray struck first.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

/// <summary>Ray casts against every enabled collider on an active object.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    public PhysicsWorld(World world) => _world = world;

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var best = maxDistance;
        var found = false;
        foreach (var c in _world.Query<Collider>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Intersect(ray, out var d) && d <= best)
            {
                best = d;
                hit = new RaycastHit(c, ray.At(d), d);
                found = true;
            }
        }
        return found;
    }
}

/// <summary>A shape that rays and the mouse can hit.</summary>
public abstract class Collider : Component
{
    /// <summary>The distance along the ray to the first crossing of this shape, if any.</summary>
    public abstract bool Intersect(Ray ray, out float distance);
}
