using System.Numerics;

namespace DorvaneTour.Platform;

/// <summary>Where new particles appear, in the emitter's local space (its scale and rotation apply).</summary>
public enum EmitterShape
{
    Point,
    /// <summary>Anywhere in a box of <see cref="ParticleEffect.shapeSize"/> centred on the object; a flat box is an area.</summary>
    Box,
    /// <summary>Anywhere inside a ball of <see cref="ParticleEffect.shapeRadius"/>.</summary>
    Sphere,
}

/// <summary>One live particle, in the effect's simulation space (see <see cref="ParticleEffect.ParticleToWorld"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Colour Colour;

    /// <summary>Age as a fraction of the lifetime, 0 … 1.</summary>
    public readonly float NormalisedAge => Lifetime > 0f ? MathX.Clamp01(Age / Lifetime) : 1f;
}

/// <summary>
/// Emits and moves simple particles (rain, dust, sparks) on scaled frame time, so time scale 0 freezes it.
/// Particles live in a fixed array of <see cref="maxParticles"/>: no memory is taken per frame. Random
/// values come from the world's random numbers, so a seeded world repeats.
/// </summary>
public sealed class ParticleEffect : Component
{
    public bool playOnStart = true;

    /// <summary>Simulates one longest lifetime when it starts playing, so rain is already falling.</summary>
    public bool prewarm;

    /// <summary>New particles per second of scaled time while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>The most particles alive at once; emission waits while the effect is full.</summary>
    public int maxParticles = 1000;

    public float minLifetime = 5f;
    public float maxLifetime = 5f;

    /// <summary>Start velocity, each axis uniform between the two, in the emitter's rotation.</summary>
    public Vector3 minVelocity = Vector3.Zero;
    public Vector3 maxVelocity = new(0f, 1f, 0f);

    /// <summary>Acceleration in world space, units per second squared.</summary>
    public Vector3 gravity = Vector3.Zero;

    public EmitterShape shape = EmitterShape.Point;
    public Vector3 shapeSize = Vector3.One;
    public float shapeRadius = 0.5f;

    /// <summary>
    /// True: particles stay where they were emitted when the emitter moves (rain over a walking player).
    /// False: they move with the emitter.
    /// </summary>
    public bool worldSpace = true;

    public Colour startColour = Colour.White;
    public Colour endColour = Colour.White;
    public float startSize = 0.1f;
    public float endSize = 0.1f;

    /// <summary>Draw each particle as a streak along its velocity (rain) rather than a dot.</summary>
    public bool stretchByVelocity;

    /// <summary>Streak length as seconds of travel: the streak spans velocity × stretch.</summary>
    public float stretch = 0.05f;

    /// <summary>Optional picture for each particle; without one the App draws plain soft dots or lines.</summary>
    public Sprite? texture;

    private Particle[] _particles = [];
    private int _count;
    private double _toEmit;

    /// <summary>Emitting: between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Emitting, or particles still alive after a stop.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Particles emitted since creation (for checks and statistics).</summary>
    public long EmittedCount { get; private set; }

    /// <summary>The live particles; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Carries particle positions into world space: identity in world space, else the object's matrix.</summary>
    public Matrix4x4 ParticleToWorld => worldSpace ? Matrix4x4.Identity : Transform.WorldMatrix;

    /// <summary>The streak to draw, from Position − this to Position, in simulation space.</summary>
    public Vector3 StreakOf(in Particle p) => stretchByVelocity ? p.Velocity * stretch : Vector3.Zero;

    protected internal override void OnCreate() => EnsureCapacity();

    protected internal override void OnStart()
    {
        if (playOnStart && !IsPlaying) Play();
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        if (prewarm && _count == 0)
        {
            const float step = 1f / 30f;
            var steps = (int)MathF.Ceiling(MathF.Max(minLifetime, maxLifetime) / step);
            for (var i = 0; i < steps; i++) Simulate(step);
        }
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _toEmit = 0;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits this many particles at once (as far as room allows), playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var frame = FrameSpace();
        for (var i = 0; i < count && _count < Room; i++) Spawn(frame, 0f);
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    private void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureCapacity();
        var frame = FrameSpace();
        var g = frame.Gravity;
        var span = _particles.AsSpan();
        var i = 0;
        while (i < _count)
        {
            ref var p = ref span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = span[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            Shade(ref p);
            i++;
        }
        if (!IsPlaying || emissionRate <= 0f) return;
        var before = _toEmit;
        _toEmit += (double)emissionRate * dt;
        var n = (int)Math.Floor(_toEmit + 1e-6);
        _toEmit = Math.Max(0, _toEmit - n);
        for (var k = 1; k <= n; k++)
        {
            if (_count >= Room) { _toEmit = 0; break; }
            // Spread this frame's particles over the frame, so a slow frame does not drop them in a clump.
            var emittedAt = (float)((k - before) / emissionRate);
            Spawn(frame, MathF.Max(0f, dt - emittedAt));
        }
    }

    private readonly record struct Space(Matrix4x4 Place, Quaternion Turn, Vector3 Gravity);

    private Space FrameSpace()
    {
        if (worldSpace) return new Space(Transform.WorldMatrix, Transform.Rotation, gravity);
        Matrix4x4.Invert(Transform.WorldMatrix, out var inv);
        return new Space(Matrix4x4.Identity, Quaternion.Identity, Vector3.TransformNormal(gravity, inv));
    }

    private void Spawn(in Space frame, float age)
    {
        var rng = World.Random;
        var local = shape switch
        {
            EmitterShape.Box => new Vector3(
                rng.Range(-0.5f, 0.5f) * shapeSize.X, rng.Range(-0.5f, 0.5f) * shapeSize.Y, rng.Range(-0.5f, 0.5f) * shapeSize.Z),
            EmitterShape.Sphere => InsideBall(rng) * shapeRadius,
            _ => Vector3.Zero,
        };
        var v = new Vector3(rng.Range(minVelocity.X, maxVelocity.X), rng.Range(minVelocity.Y, maxVelocity.Y), rng.Range(minVelocity.Z, maxVelocity.Z));
        ref var p = ref _particles[_count++];
        p.Position = Vector3.Transform(local, frame.Place);
        p.Velocity = Vector3.Transform(v, frame.Turn);
        p.Lifetime = MathF.Max(1e-4f, rng.Range(minLifetime, maxLifetime));
        p.Age = age;
        if (age > 0f)
        {
            p.Velocity += frame.Gravity * age;
            p.Position += p.Velocity * age;
        }
        Shade(ref p);
        EmittedCount++;
    }

    private void Shade(ref Particle p)
    {
        var t = p.NormalisedAge;
        p.Colour = Colour.Lerp(startColour, endColour, t);
        p.Size = startSize + (endSize - startSize) * t;
    }

    private static Vector3 InsideBall(Rng rng)
    {
        for (var tries = 0; tries < 16; tries++)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    /// <summary>How many particles may live at once: the array is kept when the limit goes down.</summary>
    private int Room => Math.Min(Math.Max(0, maxParticles), _particles.Length);

    // Grows only: a limit that moves a little (the rain's, with its height) must not make a new array each time.
    private void EnsureCapacity()
    {
        var capacity = Math.Max(0, maxParticles);
        _count = Math.Min(_count, capacity);
        if (_particles.Length >= capacity) return;
        var next = new Particle[capacity];
        Array.Copy(_particles, next, _count);
        _particles = next;
    }
}
