/*
 * Checks that a pooled effect switches itself off one second after it is spawned and returns to
 * its pool. Each test builds its own fixture with a pool of a single copy, so a second spawn must
 * hand out the same object, and any timer or particle state left from its first use would show.
 */
using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;

namespace Wreckway.Game.Tests.Combat;

public sealed class DisableAfterSecondsTests
{
    /// <summary>
    /// Activation alone does not start the particles here, so a playing system after a spawn was
    /// started by something else. The burst is over within about 0.2 s, well before the timer ends.
    /// </summary>
    private static PoolFixture Fixture() => new(g =>
    {
        g.AddComponent<ParticleSystem>(p => { p.PlayOnActivate = false; p.Bursts.Add(new ParticleBurst(0f, 5)); p.Duration = 0.1f; p.StartLifetime = 0.1f; });
        g.AddComponent<DisableAfterSeconds>(d => { d.seconds = 1f; d.poolType = Pools.Types.BloodExplosionParticle; });
    }, (Pools.Types.BloodExplosionParticle, 1));

    [Fact]
    public void A_spawned_copy_goes_back_to_its_pool_one_second_later_and_replays_its_particles_each_time()
    {
        using var f = Fixture();
        var pool = f.Manager.GetObjectPool(Pools.Types.BloodExplosionParticle)!;
        // Moves the clock off zero, so the second is counted from the spawn and not from the
        // engine's start.
        f.Engine.RunFrames(10);
        float t = f.Engine.Time.Time;
        var copy = f.Manager.Spawn(Pools.Types.BloodExplosionParticle, Vector3.Zero, Quaternion.Identity, null)!;
        var particles = copy.GetComponent<ParticleSystem>()!;
        Assert.True(particles.IsPlaying);
        // Stops 0.02 s short, a little more than one frame of 0.0167 s, so the last check inside
        // the loop still falls before the full second.
        while (f.Engine.Time.Time < t + 1f - 0.02f) { f.Engine.RunFrame(1f / 60f); Assert.True(copy.ActiveSelf); }
        f.Engine.RunSeconds(0.05f);
        Assert.False(copy.ActiveSelf);
        Assert.Single(pool.passiveObjectsDictionary);
        Assert.False(particles.IsPlaying);

        Assert.Same(copy, f.Manager.Spawn(Pools.Types.BloodExplosionParticle, Vector3.Zero, Quaternion.Identity, null));
        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void A_copy_given_back_early_starts_a_full_timer_on_its_next_spawn()
    {
        using var f = Fixture();
        var copy = f.Manager.Spawn(Pools.Types.BloodExplosionParticle, Vector3.Zero, Quaternion.Identity, null)!;
        f.Engine.RunSeconds(0.7f);
        f.Manager.Despawn(Pools.Types.BloodExplosionParticle, copy);
        f.Manager.Spawn(Pools.Types.BloodExplosionParticle, Vector3.Zero, Quaternion.Identity, null);
        // This is 1.6 s after the first spawn but 0.9 s after the second; a timer carried over
        // would have ended 0.3 s into this run.
        f.Engine.RunSeconds(0.9f);
        Assert.True(copy.ActiveSelf);
        f.Engine.RunSeconds(0.15f);
        Assert.False(copy.ActiveSelf);
    }
}
