using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Tests.Combat;

public sealed class ZombiePiecePoolTests
{
    [Fact]
    public void A_shatter_past_the_last_set_takes_back_the_oldest_whose_pieces_and_blood_leave_the_road()
    {
        var zombies = new List<ZombieCollisionDecision>();
        using var world = new CombatWorld(w =>
        {
            // One zombie more than the pool has sets, each in a look of its own and a step further on.
            for (int i = 0; i <= ZombiePiecePool.DefaultSetCount; i++) zombies.Add(w.AddZombie(new Vector3(0f, 0f, 20f + 3f * i), look: i));
        }, armorLevel: 5);
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        var slice = world.CarCollider(CarTemplate.SliceTriggerTag);
        var first = zombies[0].GetComponent<ObjectToMultiplePieces>()!;
        CombatWorld.Enter(zombies[0], slice);
        var firstPieces = first.toEnable.ToArray();
        for (int i = 1; i < zombies.Count; i++) CombatWorld.Enter(zombies[i], slice);

        var last = zombies[^1];
        var lastPieces = last.GetComponent<ObjectToMultiplePieces>()!;
        Assert.Empty(first.toEnable);
        Assert.Equal(firstPieces, lastPieces.toEnable);
        Assert.All(lastPieces.toEnable, p => Assert.True(p.ActiveInHierarchy));
        // Laid out where the newest zombie stood, in its clothes and skin.
        var look = ZombieLook.All[(zombies.Count - 1) % ZombieLook.All.Length];
        Assert.Equal(last.Transform.Position.Z, lastPieces.toEnable[0].Transform.Parent!.Position.Z, 3);
        Assert.Same(look.Trousers, lastPieces.toEnable[0].GetComponent<MeshRenderer>()!.Material);
        Assert.Same(look.Skin, lastPieces.toEnable[^1].GetComponent<MeshRenderer>()!.Material);
        // The old trails went back to their pool: each spot carries only the new one.
        foreach (var holder in lastPieces.particleSpawnPointHolders)
        {
            Assert.Equal(1, holder.SpawnPoint!.Transform.ChildCount);
            Assert.NotNull(holder.SpawnPoint.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>());
        }
        // The zombies between them keep their own sets.
        Assert.All(zombies.GetRange(1, zombies.Count - 2), z => Assert.Equal(ZombieTemplate.PieceCount, z.GetComponent<ObjectToMultiplePieces>()!.toEnable.Count));
        // Every set's trails were out at once, and the pool of trails held them without growing in play.
        Assert.Empty(PoolManager.Instance!.GetObjectPool(Pools.Types.ConstantBloodParticle)!.passiveObjectsDictionary);
        Assert.False(world.Log.Contains(Pools.GetTypeStr(Pools.Types.ConstantBloodParticle) + " - passiveObjectsDictionary is empty"));
    }

    [Fact]
    public void A_zombie_carries_no_pieces_until_it_shatters_and_then_wears_its_kinds_size()
    {
        ZombieCollisionDecision walker = null!, brute = null!;
        var bruteKind = ZombieKindDesign.Brute;
        using var world = new CombatWorld(w =>
        {
            walker = w.AddZombie(new Vector3(-2f, 0f, 30f));
            brute = w.AddZombie(new Vector3(2f, 0f, 30f), bruteKind);
        }, armorLevel: 5);
        Assert.Null(walker.Transform.Find("Pieces"));
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        var slice = world.CarCollider(CarTemplate.SliceTriggerTag);
        CombatWorld.Enter(walker, slice);
        CombatWorld.Enter(brute, slice);

        var small = walker.GetComponent<ObjectToMultiplePieces>()!.toEnable[0].GetComponent<MeshRenderer>()!.Size;
        var big = brute.GetComponent<ObjectToMultiplePieces>()!.toEnable[0].GetComponent<MeshRenderer>()!.Size;
        Assert.Equal(small.Y * bruteKind.Height, big.Y, 3);
        Assert.Equal(small.X * bruteKind.Width, big.X, 3);
    }
}
