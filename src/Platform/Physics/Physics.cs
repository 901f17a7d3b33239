using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>A ray in world space; the direction is normalised.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray struck first.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

/// <summary>
/// Ray casts against every enabled collider on an active object. A ray that starts inside a shape does not
/// hit that shape, so a camera standing in a large volume still reaches what lies beyond it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    public PhysicsWorld(World world) => _world = world;

    /// <summary>The nearest hit within <paramref name="maxDistance"/>; false if nothing is hit.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Normalise(ref ray) || !(maxDistance >= 0f)) return false;
        var best = maxDistance;
        var found = false;
        var colliders = _world.Query<Collider>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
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

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Ray ray, float maxDistance, List<RaycastHit> results)
    {
        results.Clear();
        if (!Normalise(ref ray) || !(maxDistance >= 0f)) return 0;
        var colliders = _world.Query<Collider>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsActiveAndEnabled && c.Intersect(ray, out var d) && d <= maxDistance)
                results.Add(new RaycastHit(c, ray.At(d), d));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    private static bool Normalise(ref Ray ray)
    {
        var len = ray.Direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        if (MathF.Abs(len - 1f) > 1e-6f) ray = ray with { Direction = ray.Direction / len };
        return float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z);
    }
}

/// <summary>A shape that rays and the mouse can hit. Enabled means it can be hit.</summary>
public abstract class Collider : Component
{
    /// <summary>
    /// The distance along the ray (direction normalised) to where it enters this shape, if it does ahead of
    /// its origin. A ray starting inside does not count as a hit.
    /// </summary>
    public abstract bool Intersect(Ray ray, out float distance);

    /// <summary>True when the world point lies inside the shape or on its surface.</summary>
    public virtual bool Contains(Vector3 point) => false;

    /// <summary>An axis-aligned world box around the shape (a point at the object for shapes that do not say).</summary>
    public virtual AxisBox WorldBounds => new(Transform.Position, Transform.Position);
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space; turns and scales with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;

    public override bool Intersect(Ray ray, out float distance)
    {
        distance = 0f;
        var m = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        // In local space the ray keeps its parameter: the world point at t maps to localOrigin + t·localDir.
        var o = Vector3.Transform(ray.Origin, inv) - center;
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var half = Vector3.Abs(size) * 0.5f;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            var t1 = (-h - oa) / da;
            var t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) tEnter = t1;
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tEnter < 0f) return false; // behind the origin, or the origin is inside
        distance = tEnter;
        return true;
    }

    public override bool Contains(Vector3 point)
    {
        if (!Matrix4x4.Invert(Transform.WorldMatrix, out var inv)) return false;
        var p = Vector3.Abs(Vector3.Transform(point, inv) - center);
        var half = Vector3.Abs(size) * 0.5f + new Vector3(1e-5f);
        return p.X <= half.X && p.Y <= half.Y && p.Z <= half.Z;
    }

    public override AxisBox WorldBounds =>
        new AxisBox(center - size * 0.5f, center + size * 0.5f).Transformed(Transform.WorldMatrix);
}

/// <summary>
/// A ball around <see cref="center"/> (local space) whose radius is scaled by the largest axis of the
/// object's world scale, so it stays round under uneven scaling.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center = Vector3.Zero;
    public float radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override bool Intersect(Ray ray, out float distance)
    {
        distance = 0f;
        var r = WorldRadius;
        var oc = ray.Origin - WorldCenter;
        var c = oc.LengthSquared() - r * r;
        if (c <= 0f) return false; // the origin is inside (or on) the ball
        var b = Vector3.Dot(oc, ray.Direction);
        if (b > 0f) return false; // centre behind the origin and the origin outside
        var disc = b * b - c;
        if (disc < 0f) return false;
        distance = -b - MathF.Sqrt(disc);
        return distance >= 0f;
    }

    public override bool Contains(Vector3 point)
    {
        var r = WorldRadius;
        return Vector3.DistanceSquared(point, WorldCenter) <= r * r * (1f + 1e-5f);
    }

    public override AxisBox WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return new AxisBox(c - r, c + r);
        }
    }
}
