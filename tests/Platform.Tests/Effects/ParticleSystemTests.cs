/*
 * Drives ParticleSystem through fixed time steps and checks how many particles live, how they move
 * and age, and what they hit. Make builds an engine with one configured system, and most tests
 * then call Simulate by hand so that elapsed time is exact; a few run engine frames instead.
 * Collision tests subscribe to ParticleCollided before stepping, and WallAtHeight supplies a ray
 * query with a known answer. The last test follows particle arrays through the ParticleBuffers
 * state that systems of one engine share.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Effects;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the allocation check below does
/// not overlap with another class of this collection.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class ParticleSystemTests
{
    /// <summary>
    /// Returns the engine undisposed: the caller owns it, which is why the tests bind it to a
    /// second variable with using.
    /// </summary>
    private static (Engine engine, ParticleSystem ps) Make(Action<ParticleSystem> configure, Vector3? at = null)
    {
        var engine = new Engine(7) { RethrowComponentExceptions = true };
        ParticleSystem ps = null!;
        // Spawn must run this callback before it returns, since ps is null until then and is
        // handed out two lines down.
        var go = engine.Spawn("Burst", g => ps = g.AddComponent(configure));
        // The move comes after the component was added but before the test's first Simulate, so a
        // burst at time 0 leaves from the new place.
        if (at.HasValue) go.Transform.Position = at.Value;
        return (engine, ps);
    }

    /// <summary>
    /// The clock reads 0.01, 0.31 and 0.61 s at the three checks. With a lifetime of 0.5 s all
    /// twelve live at the second and none at the third, where the 0.1 s duration is long over too,
    /// so the system no longer plays.
    /// </summary>
    [Fact]
    public void A_burst_lets_out_its_count_and_the_particles_die_after_their_lifetime()
    {
        var (engine, ps) = Make(p => { p.Bursts.Add(new ParticleBurst(0f, 12)); p.Duration = 0.1f; p.StartLifetime = 0.5f; p.MaxParticles = 50; });
        using var _e = engine;
        Assert.True(ps.IsPlaying);
        ps.Simulate(0.01f);
        Assert.Equal(12, ps.ParticleCount);
        ps.Simulate(0.3f);
        Assert.Equal(12, ps.ParticleCount);
        ps.Simulate(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// A burst of 100 meets room for 30: the surplus is dropped and the array does not grow.
    /// </summary>
    [Fact]
    public void The_fixed_array_caps_the_live_particles()
    {
        var (engine, ps) = Make(p => { p.Bursts.Add(new ParticleBurst(0f, 100)); p.MaxParticles = 30; });
        using var _e = engine;
        ps.Simulate(0.01f);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Emission_rate_streams_particles_and_a_looping_system_fires_its_bursts_each_cycle()
    {
        // Expected total: 10 per second over 2.55 s gives about 25, and bursts of 5 at 0.5, 1.5
        // and 2.5 s give 15, so 40. The lifetime of 10 s and the room for 200 keep deaths and the
        // cap out of the sum; the margin of one absorbs rounding of the summed steps.
        var (engine, ps) = Make(p =>
        {
            p.EmissionRate = 10f; p.Looping = true; p.Duration = 1f; p.StartLifetime = 10f; p.MaxParticles = 200;
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        using var _e = engine;
        for (int i = 0; i < 255; i++) ps.Simulate(0.01f);   // 2.55 s: three bursts, about 25 streamed
        Assert.True(ps.ParticleCount is >= 39 and <= 41, $"{ps.ParticleCount} particles");
    }

    [Fact]
    public void Stop_lets_particles_play_out_and_stop_with_clear_removes_them()
    {
        var (engine, ps) = Make(p => { p.EmissionRate = 100f; p.StartLifetime = 0.2f; p.Looping = true; });
        using var _e = engine;
        ps.Simulate(0.1f);
        int live = ps.ParticleCount;
        ps.Stop();
        ps.Simulate(0.05f);
        // No more than before shows that emission ended with Stop. The oldest particle is about
        // 0.15 s old here, under its 0.2 s, so some must remain and the system still counts as
        // playing.
        Assert.True(ps.ParticleCount > 0 && ps.ParticleCount <= live);
        Assert.True(ps.IsPlaying);
        ps.Simulate(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        ps.Simulate(0.1f);
        // Clearing takes effect inside the call: the count is read with no Simulate in between.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.HasParticlesOrPlays);
    }

    [Fact]
    public void Gravity_colour_and_size_follow_the_particle_over_its_life()
    {
        var (engine, ps) = Make(p =>
        {
            p.Bursts.Add(new ParticleBurst(0f, 1)); p.StartSpeed = 0f; p.GravityModifier = 1f; p.StartLifetime = 1f;
            p.StartColor = Color.Red; p.EndColor = Color.Blue.WithAlpha(0f); p.StartSize = 2f; p.EndSizeMultiplier = 0f;
        }, at: new Vector3(0, 10, 0));
        using var _e = engine;
        // A tiny first step lets the burst out almost unaged, so the fifty steps that follow bring
        // the particle to about 0.5 s, half its life.
        ps.Simulate(1e-4f);
        for (int i = 0; i < 50; i++) ps.Simulate(0.01f);
        var p0 = ps.Particles[0];
        // Free fall over 0.5 s is 0.5 * 9.81 * 0.25 = 1.23 units. Asking for nine tenths of it, a
        // height below about 8.9, leaves room for the error of stepwise integration.
        Assert.True(p0.Position.Y < 10f - 0.9f * 0.5f * 9.81f * 0.25f);
        // Halfway from red to blue each channel is 0.5, and halfway from size 2 to 0 the size is
        // 1. One decimal is enough, as the age is slightly over half.
        Assert.Equal(0.5f, p0.Color.R, 1);
        Assert.Equal(0.5f, p0.Color.B, 1);
        Assert.Equal(1f, p0.Size, 1);
    }

    /// <summary>
    /// From height 1 at speed 5 the ground is reached within about 0.2 s of the 0.6 s simulated.
    /// Four hits for four particles means that each is reported once, and the bounce must leave
    /// none below the plane.
    /// </summary>
    [Fact]
    public void Particles_hitting_the_ground_raise_collision_events_and_bounce()
    {
        var hits = new List<ParticleCollisionEvent>();
        var (engine, ps) = Make(p =>
        {
            p.Bursts.Add(new ParticleBurst(0f, 4)); p.Shape = ParticleShape.Cone; p.ConeAngle = 0f;
            p.StartSpeed = 5f; p.Collision = ParticleCollisionMode.GroundPlane; p.GroundHeight = 0f; p.StartLifetime = 5f; p.Bounce = 0.5f;
        }, at: new Vector3(0, 1, 0));
        using var _e = engine;
        ps.Transform.Rotation = Rotations.FromEuler(180f, 0f, 0f);   // cone points down
        ps.ParticleCollided += (_, e) => hits.Add(e);
        for (int i = 0; i < 30; i++) ps.Simulate(0.02f);
        Assert.Equal(4, hits.Count);
        Assert.All(hits, h => Assert.Equal(0f, h.Point.Y, 3));
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.Y >= 0f));
    }

    /// <summary>
    /// The particle climbs 0.2 units a step, so it crosses the wall at 0.5 early in the twenty
    /// steps. Losing its whole life there rules out a second hit.
    /// </summary>
    [Fact]
    public void World_collisions_use_the_registered_ray_query()
    {
        var (engine, ps) = Make(p =>
        {
            p.Bursts.Add(new ParticleBurst(0f, 1)); p.Shape = ParticleShape.Cone; p.ConeAngle = 0f; p.StartSpeed = 10f;
            p.Collision = ParticleCollisionMode.World; p.StartLifetime = 5f; p.LifetimeLossOnCollision = 1f;
        });
        using var _e = engine;
        var wall = new WallAtHeight(0.5f);
        // Registered after the system was spawned but before it is stepped, so the query has to be
        // picked up later than creation.
        engine.SetService<IParticleCollisionWorld>(wall);
        int hits = 0;
        ps.ParticleCollided += (_, _) => hits++;
        for (int i = 0; i < 20; i++) ps.Simulate(0.02f);
        Assert.Equal(1, hits);
        Assert.Equal(0, ps.ParticleCount);   // the hit used up its whole life
    }

    /// <summary>
    /// An endless horizontal wall that stops only what comes from below.
    /// </summary>
    private sealed class WallAtHeight(float y) : IParticleCollisionWorld
    {
        /// <summary>
        /// A ray hits if it starts under the wall and ends on or above it: with y = 0.5, going from
        /// 0.4 to 0.6 hits, while starting at 0.5 does not. The point keeps the origin's X and Z,
        /// which matches the vertical flight that a cone angle of 0 gives. The out values are
        /// filled on a miss as well, and layers play no part.
        /// </summary>
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layers, out Vector3 point, out Vector3 normal, out GameObject? hitObject)
        {
            hitObject = null; normal = -Vector3.UnitY;
            var end = origin + direction * maxDistance;
            point = new Vector3(origin.X, y, origin.Z);
            return origin.Y < y && end.Y >= y;
        }
    }

    [Fact]
    public void Without_a_registered_query_particles_hit_the_physics_world()
    {
        using var engine = new Engine(7) { RethrowComponentExceptions = true };
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the hits are
        // expected.
        var floor = engine.Spawn("Floor", g => { g.Transform.Position = new Vector3(0, -0.5f, 0); g.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 1, 10)); });
        ParticleSystem ps = null!;
        engine.Spawn("Sparks", g =>
        {
            g.Transform.Position = new Vector3(0, 2, 0);
            g.Transform.Rotation = Rotations.FromEuler(180f, 0f, 0f);
            ps = g.AddComponent<ParticleSystem>(p => { p.Bursts.Add(new ParticleBurst(0f, 3)); p.Shape = ParticleShape.Cone; p.ConeAngle = 0f; p.StartSpeed = 8f; p.StartLifetime = 3f; p.Collision = ParticleCollisionMode.World; });
        });
        var hits = new List<ParticleCollisionEvent>();
        // Subscribed before the engine frame, so that a hit raised during that frame would be
        // counted too.
        ps.ParticleCollided += (_, e) => hits.Add(e);
        engine.RunFrame(1f / 60f);
        // The drop of 2 units at speed 8 takes at most 0.25 s, well inside these 0.8 s.
        for (int i = 0; i < 40; i++) ps.Simulate(0.02f);
        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => { Assert.Same(floor, h.Other); Assert.Equal(0f, h.Point.Y, 2); Assert.True(h.Normal.Y > 0.99f); });
    }

    [Fact]
    public void A_warm_system_simulates_without_allocating()
    {
        var (engine, ps) = Make(p => { p.EmissionRate = 500f; p.Looping = true; p.MaxParticles = 256; p.GravityModifier = 1f; p.Collision = ParticleCollisionMode.GroundPlane; p.Bursts.Add(new ParticleBurst(0.1f, 20)); });
        using var _e = engine;
        // Ten steps, about 0.17 s, pass the burst at 0.1 s, so streaming and a burst have both run
        // once before the measuring starts and first-use costs stay out of it.
        for (int i = 0; i < 10; i++) ps.Simulate(1f / 60f);
        Allocations.AssertNone(() => { for (int i = 0; i < 100; i++) ps.Simulate(1f / 60f); }, "simulating");
    }

    /// <summary>
    /// Nobody calls Simulate here: the engine's frames drive the system. Three particles after
    /// switching off and on show that the clock started over, since the burst is due at time 0.
    /// </summary>
    [Fact]
    public void Reactivating_the_object_plays_again()
    {
        var (engine, ps) = Make(p => { p.Bursts.Add(new ParticleBurst(0f, 3)); p.Duration = 0.1f; p.StartLifetime = 0.1f; });
        using var _e = engine;
        engine.RunFrames(20);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        engine.RunFrame(1f / 60f);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_goes_away_leaves_its_array_to_the_next_one_of_its_size_which_starts_empty()
    {
        var (engine, first) = Make(p => { p.Bursts.Add(new ParticleBurst(0f, 40)); p.MaxParticles = 64; p.StartLifetime = 5f; });
        using var _e = engine;
        var buffers = engine.StateOf<ParticleBuffers>();
        first.Simulate(0.01f);
        Assert.Equal(40, first.ParticleCount);
        engine.DestroyImmediate(first.GameObject);
        // Counted in particles, not arrays: the one array of 64 now lies on the shelf.
        Assert.Equal(64, buffers.KeptParticles);
        Assert.Equal(0, first.ParticleCount);

        // A system of another size leaves the array where it is; one of the same size takes it.
        ParticleSystem other = null!, next = null!;
        // Not playing, these systems hold only what Emit gives them. The array of 64 is not lent
        // to a system of 16, as sizes must match exactly.
        engine.Spawn("Other", g => other = g.AddComponent<ParticleSystem>(p => { p.MaxParticles = 16; p.PlayOnActivate = false; }));
        Assert.Equal(64, buffers.KeptParticles);
        engine.Spawn("Next", g => next = g.AddComponent<ParticleSystem>(p => { p.MaxParticles = 64; p.PlayOnActivate = false; }));
        Assert.Equal(0, buffers.KeptParticles);
        Assert.Equal(0, next.ParticleCount);
        next.Emit(3);
        Assert.Equal(3, next.ParticleCount);
        // Age 0 shows fresh particles, not what the destroyed system left in the reused array.
        Assert.All(next.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
        Assert.Equal(0, other.ParticleCount);

        // Resized, a system hands its old array back; the shelf keeps no more than its bound.
        next.MaxParticles = 128;
        // The three live particles survive the resize and the new one makes four, while the old
        // array of 64 is back on the shelf.
        next.Emit(1);
        Assert.Equal(4, next.ParticleCount);
        Assert.Equal(64, buffers.KeptParticles);
        // An array as large as the whole bound does not fit beside the 64 already kept, so it is
        // turned away.
        buffers.Give(new Particle[ParticleBuffers.MaxKeptParticles]);
        Assert.Equal(64, buffers.KeptParticles);
    }
}
