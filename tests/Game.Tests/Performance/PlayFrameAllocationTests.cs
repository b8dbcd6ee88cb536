
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;
using Wreckway.TestKit;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Performance;

[Collection(AllocationMeasurements.Name)]
public class PlayFrameAllocationTests
{
    private const float Frame = 1f / 60f;

    // What a death may cost at most: a zombie that shatters switches its pieces on for the first time
    // (about 6 KB). A ragdoll's first limp attaches limbs whose shapes and room were made with the level,
    // and the payout, its save, the pop-up and the blood cost nothing but the money counter's new number.
    private const long BytesPerDeath = 8 * 1024;

    [Fact]
    public void Driving_a_real_level_allocates_nothing_outside_the_physics_step_except_a_little_when_a_zombie_dies()
    {
        using var game = new TestGame();
        // Warnings and errors only, as a console set to warnings keeps them: message lines are never built.
        var engine = game.NewRun(3, rethrow: false, logFrom: LogLevel.Warning);
        engine.SetService(new HostSettings { DataDirectory = game.DataFolder, StartLevel = 1, Headless = true, AutoPlay = true });
        WreckwayGame.Install(engine);
        engine.Scenes.LoadNow(0);
        var player = new AutoPlayer();
        var physics = PhysicsWorld.Of(engine);

        // The built-in player taps to start; the first seconds of play set things up once.
        int frame = 0;
        while (GameManager.Instance is not { State: GameState.Play } && frame++ < 600) { player.BeforeFrame(engine); engine.RunFrame(Frame); }
        Assert.Equal(GameState.Play, GameManager.Instance!.State);
        for (int i = 0; i < 120; i++) { player.BeforeFrame(engine); engine.RunFrame(Frame); }

        var zombies = new List<ZombieCollisionDecision>();
        foreach (var root in engine.Roots) zombies.AddRange(root.GetComponentsInChildren<ZombieCollisionDecision>(includeInactive: true));
        int deadBefore = Dead(zombies);
        long[] quietFrameBytes = new long[1200];
        int played = 0, deathsSeen = 0;
        while (played < quietFrameBytes.Length && GameManager.Instance.State == GameState.Play)
        {
            player.BeforeFrame(engine);
            long stepBytes = physics.JitterAllocatedBytes + physics.LayerAllocatedBytes + physics.CallbackAllocatedBytes;
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before
                         - (physics.JitterAllocatedBytes + physics.LayerAllocatedBytes + physics.CallbackAllocatedBytes - stepBytes);
            int dead = Dead(zombies);
            if (dead > deadBefore)
            {
                deathsSeen += dead - deadBefore;
                Assert.InRange(bytes, 0, BytesPerDeath * (dead - deadBefore));
            }
            else quietFrameBytes[played] = bytes;
            deadBefore = dead;
            played++;
        }

        Assert.True(played >= 300, $"only {played} frames of play");
        Assert.True(deathsSeen >= 5, $"only {deathsSeen} zombies died while the car drove");
        Assert.Empty(game.Log.Entries);
        Assert.All(quietFrameBytes, b => Assert.Equal(0, b));
    }

    private static int Dead(List<ZombieCollisionDecision> zombies)
    {
        int n = 0;
        for (int i = 0; i < zombies.Count; i++) if (zombies[i].IsDead) n++;
        return n;
    }
}
