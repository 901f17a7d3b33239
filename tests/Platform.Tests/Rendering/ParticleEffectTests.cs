/*
 * Steps a TestWorld and reads ParticleEffect's counts and particle list back to check emission,
 * limits, ageing, motion, drawing values and memory use. Make adds an effect whose particles live
 * 100 seconds and have no starting velocity, so nothing dies or moves until a test overrides that.
 * Some tests let emissionRate work over many frames; those that need a known particle set the rate
 * to zero and call Emit themselves. Each test builds its own world, so no state passes between
 * them.
 */
using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Rendering;

public class ParticleEffectTests
{
    private static ParticleEffect Make(TestWorld t, Action<ParticleEffect>? configure = null, string name = "rain")
    {
        var o = t.Create(name);
        return o.AddComponent<ParticleEffect>(p =>
        {
            p.minLifetime = p.maxLifetime = 100f;
            p.minVelocity = p.maxVelocity = Vector3.Zero;
            // Runs after the defaults above, so a test's own lifetimes and velocities win.
            configure?.Invoke(p);
        });
    }

    /// <summary>
    /// The expected count is rate × step × frames, rounded down: 10 × 7/60 is 1.17 and gives 1, and
    /// 0.5 × 1.9 is 0.95 and gives 0. The fraction left by each frame has to carry into the next:
    /// 250 a second is 4.17 a frame, and dropping the 0.17 would end at 360 after 90 frames, not
    /// 375.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f / 60f, 60, 10)]
    [InlineData(10f, 1f / 60f, 7, 1)]
    [InlineData(7f, 1f / 30f, 30, 7)]
    [InlineData(250f, 1f / 60f, 90, 375)]
    [InlineData(3f, 0.25f, 5, 3)]
    [InlineData(0.5f, 0.1f, 19, 0)]
    public void Emits_at_its_rate_on_a_fixed_step(float rate, float step, int frames, int expected)
    {
        var t = new TestWorld(step: step);
        var fx = Make(t, p => p.emissionRate = rate);
        t.Frames(frames);
        Assert.Equal(expected, fx.EmittedCount);
        // The longest run lasts 1.9 s against lifetimes of 100 s, so all that was emitted is still
        // alive.
        Assert.Equal(expected, fx.ParticleCount);
        // Particles born during a frame are spread over it, not all of age 0.
        foreach (var p in fx.Particles) Assert.InRange(p.Age, 0f, frames * step);
    }

    [Fact]
    public void Particles_of_one_frame_are_spread_over_that_frame()
    {
        var t = new TestWorld(step: 0.1f);
        // 100 a second over one 0.1 s frame makes ten births 0.01 s apart, so the ages run from
        // about 0 to about 0.09.
        var fx = Make(t, p => p.emissionRate = 100f);
        t.Frames();
        var ages = fx.Particles.ToArray().Select(p => p.Age).OrderBy(a => a).ToArray();
        Assert.Equal(10, ages.Length);
        Assert.InRange(ages[0], 0f, 0.0011f);
        Assert.InRange(ages[^1], 0.089f, 0.1f);
    }

    [Fact]
    public void Never_holds_more_than_max_particles_and_refills_as_they_die()
    {
        var t = new TestWorld();
        // At this rate and lifetime 500 particles would live at once, so the limit of 50 is what
        // holds the count.
        var fx = Make(t, p => { p.emissionRate = 1000f; p.maxParticles = 50; p.minLifetime = p.maxLifetime = 0.5f; });
        for (var i = 0; i < 120; i++)
        {
            t.Frames();
            Assert.InRange(fx.ParticleCount, 0, 50);
        }
        Assert.Equal(50, fx.ParticleCount);
        // More than 100 births means the 50 places were filled more than twice, so deaths do free
        // them again.
        Assert.True(fx.EmittedCount > 100, $"emitted {fx.EmittedCount}: the effect stopped refilling");
        // A call to Emit by hand must respect the limit just as the rate does.
        fx.Emit(10);
        Assert.Equal(50, fx.ParticleCount);
    }

    [Fact]
    public void A_lower_limit_cuts_the_living_without_a_new_array_and_a_higher_one_refills()
    {
        var t = new TestWorld();
        // Lifetimes stay at 100 s here, so a fall in the count can only come from the limit.
        var fx = Make(t, p => { p.emissionRate = 1000f; p.maxParticles = 200; });
        t.Frames(30);
        Assert.Equal(200, fx.ParticleCount);

        // The rain's limit moves with its height: going down must not cost an array, nor let more live.
        var allocated = Allocations.Steady(() =>
        {
            fx.maxParticles = 150;
            t.Frames();
        });
        Assert.Equal(0, allocated);
        Assert.Equal(150, fx.ParticleCount);
        // Adds nothing: the limit in force is the new 150, not the 200 the effect once had room
        // for.
        fx.Emit(10);
        Assert.Equal(150, fx.ParticleCount);

        // Goes above the first limit of 200, so the effect has to find more room than it started
        // with.
        fx.maxParticles = 300;
        t.Frames(30);
        Assert.Equal(300, fx.ParticleCount);
    }

    [Fact]
    public void Particles_age_out_and_stop_ends_emission_but_not_the_living()
    {
        var t = new TestWorld();
        // 20 births a second with a life of one second settle at 20 alive; the range allows one
        // birth or death either way at a frame's edge.
        var fx = Make(t, p => { p.emissionRate = 20f; p.minLifetime = p.maxLifetime = 1f; });
        t.RunFor(3);
        Assert.InRange(fx.ParticleCount, 19, 21);
        foreach (var p in fx.Particles) Assert.True(p.Age < p.Lifetime);

        fx.Stop();
        // Read after Stop, so any later birth shows up as a difference.
        var emitted = fx.EmittedCount;
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
        t.RunFor(0.5);
        Assert.Equal(emitted, fx.EmittedCount);
        // Half a life after the stop about half of the 20 remain; the wide range only asks that
        // some have died and some have not.
        Assert.InRange(fx.ParticleCount, 1, 15);
        // Brings the time since the stop to 1.1 s, past the one-second life of the last particle
        // born.
        t.RunFor(0.6);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);

        fx.Play();
        t.RunFor(0.5);
        Assert.InRange(fx.ParticleCount, 9, 11);
        // With clear set the living go at once; no frame runs before the count is read.
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_emission_and_motion()
    {
        var t = new TestWorld();
        var fx = Make(t, p => { p.emissionRate = 30f; p.minVelocity = p.maxVelocity = new Vector3(0, -5, 0); p.gravity = new Vector3(0, -9.8f, 0); });
        t.RunFor(1);
        // ToArray takes a copy, which later frames can't change.
        var before = fx.Particles.ToArray();
        var emitted = fx.EmittedCount;

        t.World.Time.TimeScale = 0f;
        t.Frames(30);
        Assert.Equal(emitted, fx.EmittedCount);
        // Compares whole particles, so their ages must stand still as well as their positions.
        Assert.Equal(before, fx.Particles.ToArray());

        t.World.Time.TimeScale = 1f;
        t.Frames();
        Assert.NotEqual(before[0].Position, fx.Particles[0].Position);
    }

    [Fact]
    public void Gravity_accelerates_particles_in_world_space()
    {
        var t = new TestWorld();
        var fx = Make(t, p => { p.emissionRate = 0f; p.gravity = new Vector3(0, -10f, 0); });
        fx.Owner.Transform.Rotation = MathX.Euler(90, 0, 0); // the emitter's turn does not turn gravity
        t.Frames();
        fx.Emit(1);
        t.RunFor(1);
        // From rest, one second at −10 gives a speed of −10 and a fall of about 5. The −4.9 below
        // leaves room for the error of moving in steps.
        Assert.True(Vector3.Distance(new Vector3(0, -10, 0), fx.Particles[0].Velocity) < 1e-3f, $"{fx.Particles[0].Velocity}");
        Assert.True(fx.Particles[0].Position.Y < -4.9f);
    }

    [Fact]
    public void A_box_area_emitter_rains_down_inside_its_turned_area()
    {
        var t = new TestWorld();
        var fx = Make(t, p =>
        {
            p.emissionRate = 0f;
            p.shape = EmitterShape.Box;
            // The zero height puts each birth at the emitter's own y of 20. The quarter turn swaps
            // the sides, so world x covers 10 ± 2 and world z covers 5 ± 4.
            p.shapeSize = new Vector3(8, 0, 4);
            p.minVelocity = new Vector3(0, -12, 0);
            p.maxVelocity = new Vector3(0, -10, 0);
            p.stretchByVelocity = true;
        });
        fx.Owner.Transform.Position = new Vector3(10, 20, 5);
        fx.Owner.Transform.Rotation = MathX.Euler(0, 90, 0); // local x (8 wide) runs along world −z
        t.Frames();
        fx.Emit(300);

        // No frame has run since Emit, so these are still the places of birth.
        var ps = fx.Particles.ToArray();
        Assert.Equal(300, ps.Length);
        foreach (var p in ps)
        {
            Assert.Equal(20f, p.Position.Y, 4);
            Assert.InRange(p.Position.X, 8f - 1e-4f, 12f + 1e-4f);
            Assert.InRange(p.Position.Z, 1f - 1e-4f, 9f + 1e-4f);
            Assert.InRange(p.Velocity.Y, -12f, -10f);
            Assert.True(Vector3.Dot(fx.StreakOf(p), Vector3.UnitY) < 0f); // streaks point down the fall
        }
        // The range checks would pass if all 300 were born on one spot; these ask that they fill
        // most of the 8 by 4 area.
        Assert.True(ps.Max(p => p.Position.Z) - ps.Min(p => p.Position.Z) > 6f);
        Assert.True(ps.Max(p => p.Position.X) - ps.Min(p => p.Position.X) > 3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void World_space_particles_stay_put_when_the_emitter_moves(bool worldSpace)
    {
        var t = new TestWorld();
        var fx = Make(t, p => { p.emissionRate = 0f; p.worldSpace = worldSpace; });
        t.Frames();
        fx.Emit(1);
        fx.Owner.Transform.Position = new Vector3(5, 0, 0);
        t.Frames();
        // ParticleToWorld takes a stored position to the world in either mode. A particle born at
        // the origin stays there in world space, and otherwise goes with its emitter to x = 5.
        var world = Vector3.Transform(fx.Particles[0].Position, fx.ParticleToWorld);
        Assert.Equal(worldSpace ? Vector3.Zero : new Vector3(5, 0, 0), world);
    }

    [Fact]
    public void Colour_and_size_change_over_a_particle_life()
    {
        var t = new TestWorld(step: 0.25f);
        var fx = Make(t, p =>
        {
            p.emissionRate = 0f;
            p.minLifetime = p.maxLifetime = 1f;
            p.startColour = Colour.White;
            p.endColour = Colour.White.WithAlpha(0f);
            p.startSize = 0.2f;
            p.endSize = 0.1f;
        });
        t.Frames();
        fx.Emit(1);
        // Two frames of 0.25 s are half of the one-second life, so alpha is halfway from 1 to 0
        // and size halfway from 0.2 to 0.1.
        t.Frames(2);
        Assert.Equal(0.5f, fx.Particles[0].NormalisedAge, 4);
        Assert.Equal(0.5f, fx.Particles[0].Colour.A, 4);
        Assert.Equal(0.15f, fx.Particles[0].Size, 4);
    }

    [Fact]
    public void A_seeded_world_repeats_the_same_particles()
    {
        Particle[] Run()
        {
            var t = new TestWorld();
            // Reseeded before the effect exists, so both runs draw the same numbers from the first
            // particle on.
            t.World.Random.Reseed(42);
            var fx = Make(t, p =>
            {
                p.emissionRate = 40f;
                p.shape = EmitterShape.Sphere;
                p.shapeRadius = 3f;
                p.minVelocity = new Vector3(-1, -9, -1);
                p.maxVelocity = new Vector3(1, -7, 1);
                p.minLifetime = 1f;
                p.maxLifetime = 2f;
            });
            t.RunFor(1.5);
            foreach (var p in fx.Particles) Assert.True(p.Position.Length() < 3f + 2f * 9f * 1.5f);
            return fx.Particles.ToArray();
        }
        var a = Run();
        // Two empty arrays would also be equal, so the comparison below needs this first.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void Prewarm_starts_with_a_full_lifetime_of_particles()
    {
        var t = new TestWorld();
        var fx = Make(t, p => { p.prewarm = true; p.emissionRate = 50f; p.minLifetime = p.maxLifetime = 2f; });
        t.Frames();
        // 50 a second over a 2 s life is 100 alive, already there after a single frame.
        Assert.InRange(fx.ParticleCount, 98, 102);
    }

    [Fact]
    public void Playing_effects_take_no_memory_per_frame()
    {
        var t = new TestWorld();
        var fx = Make(t, p =>
        {
            p.emissionRate = 600f;
            p.maxParticles = 2000;
            p.minLifetime = 1f;
            p.maxLifetime = 3f;
            p.shape = EmitterShape.Box;
            p.shapeSize = new Vector3(20, 0, 20);
            p.minVelocity = new Vector3(-0.5f, -12, -0.5f);
            p.maxVelocity = new Vector3(0.5f, -10, 0.5f);
            p.gravity = new Vector3(0, -1, 0);
            p.worldSpace = false;
        });
        t.RunFor(4); // past the first deaths, at the cap

        // Calls OnFrame directly, so the measurement covers the effect's own work and not a whole
        // world step.
        var allocated = Allocations.Steady(() => { for (var i = 0; i < 100; i++) fx.OnFrame(); });

        Assert.Equal(0, allocated);
        // Zero bytes from an empty effect would prove nothing, so many particles must still be
        // alive.
        Assert.True(fx.ParticleCount > 500);
    }
}
