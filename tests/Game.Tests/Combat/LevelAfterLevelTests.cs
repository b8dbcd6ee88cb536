using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Combat;

/// <summary>
/// A level played and left behind must leave nothing in the next one: its zombies start as fresh ones
/// whatever became of the last level's (thrown as ragdolls, stuck on the car, shattered), and the
/// physics world, the pools and the scene hold what a first build holds; the effect pools are the same
/// ones, taken over by the next level.
/// </summary>
public sealed class LevelAfterLevelTests
{
    private const int Zombies = 5;

    // Three in the car's lane and two on the verges, who walk in towards the road from the start.
    private static readonly Vector3[] Places =
    [
        new(-1.5f, 0f, 30f), new(0f, 0f, 34f), new(1.5f, 0f, 38f), new(-7.5f, 0f, 60f), new(7.5f, 0f, 64f),
    ];

    private static Vector3[] WalkFor(Engine engine, List<ZombieCollisionDecision> zombies, float seconds)
    {
        var before = zombies.Select(z => z.Transform.Position).ToArray();
        engine.RunSeconds(seconds);
        return zombies.Select((z, i) => z.Transform.Position - before[i]).ToArray();
    }

    /// <summary>What a zombie looks like to the game, limb by limb, before anything touched it.</summary>
    private static string StateOf(Engine engine, ZombieCollisionDecision z)
    {
        var colliders = new List<Collider>();
        z.GameObject.GetComponentsInChildren(colliders);
        var limbs = z.GetComponent<RagdollController>()!.Limbs;
        var parts = new List<string>
        {
            $"dead={z.IsDead} layer={engine.Layers.NameOf(z.GameObject.Layer)} animator={z.GetComponent<Animator>()!.Enabled}",
            $"hips under {z.hipTransform!.Parent!.GameObject.Name}, body shown={z.hipTransform.Parent.GameObject.ActiveSelf}",
            "colliders " + string.Join(",", colliders.Select(c => c.Enabled ? "on" : "off")),
        };
        foreach (var l in limbs)
            parts.Add($"{l.Name}: kinematic={l.IsKinematic} gravity={l.UseGravity} layer={engine.Layers.NameOf(l.GameObject.Layer)} sleeping={l.IsSleeping} v={l.Velocity.Length():F2} joints={l.GetComponent<CharacterJoint>()?.IsConnected}");
        parts.Add($"pieces out={z.GetComponent<ObjectToMultiplePieces>()!.toEnable.Count}");
        return string.Join("\n", parts);
    }

    private static (int bodies, int roots, int idleBursts, int idleTexts) Totals(CombatWorld world)
        => (PhysicsWorld.Of(world.Engine).BodyCount, world.Engine.Roots.Count,
            world.IdleCopies(Pools.Types.BloodExplosionParticle), world.IdleCopies(Pools.Types.PopUpMoneyText));

    /// <summary>Kills the first three zombies: thrown by the bumper, stuck on the car, shattered by the blades.</summary>
    private static void KillThreeWays(CombatWorld world, List<ZombieCollisionDecision> zombies)
    {
        world.CarBody.Velocity = new Vector3(0f, 0f, 20f);
        CombatWorld.Enter(zombies[0], world.CarCollider(CarTemplate.PlayerTag));
        CombatWorld.Enter(zombies[1], world.CarCollider(CarTemplate.StickTriggerTag));
        CombatWorld.Enter(zombies[2], world.CarCollider(CarTemplate.SliceTriggerTag));
    }

    [Fact]
    public void The_next_level_starts_with_fresh_zombies_whatever_became_of_the_last_ones()
    {
        var data = GameDataFiles.Load();
        data.Tuning.zombieStickProbability = 101f; // every stick draw sticks
        var zombies = new List<ZombieCollisionDecision>();
        using var world = new CombatWorld(w =>
        {
            zombies.Clear();
            foreach (var at in Places) zombies.Add(w.AddZombie(at));
        }, data: data, armorLevel: 5);
        var engine = world.Engine;
        engine.RunFrame(1f / 60f);
        var fresh = zombies.Select(z => StateOf(engine, z)).ToArray();
        var freshTotals = Totals(world);
        var firstLevel = zombies.ToArray();
        var firstWalk = WalkFor(engine, zombies, 0.5f);
        Assert.True(firstWalk[3].Length() > 0.05f && firstWalk[4].Length() > 0.05f);

        KillThreeWays(world, zombies);
        Assert.All(zombies.Take(3), z => Assert.True(z.IsDead));
        engine.RunSeconds(1f);

        // The effect pools and their idle copies carry over; the level's camera does not, so leave it
        // looking somewhere no camera of the next level looks.
        var poolRoots = PoolRoots();
        Camera.Main(engine)!.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        engine.Scenes.LoadNow(1);
        engine.RunFrame(1f / 60f);
        Assert.Equal(poolRoots, PoolRoots());

        Assert.All(firstLevel, z => Assert.False(z.GameObject.IsAlive));
        Assert.Equal(Zombies, zombies.Count);
        Assert.Equal(fresh, zombies.Select(z => StateOf(engine, z)).ToArray());
        Assert.Equal(freshTotals, Totals(world));

        // They walk as the first level's walked.
        var walk = WalkFor(engine, zombies, 0.5f);
        for (int i = 0; i < Zombies; i++) Assert.True(Vector3.Distance(firstWalk[i], walk[i]) < 1e-3f, $"zombie {i} walked {walk[i]}, not {firstWalk[i]}");

        // And they die and pay as the first level's did, each once.
        int money = world.Money;
        KillThreeWays(world, zombies);
        Assert.Equal(money + 3 * world.Gain, world.Money);
        Assert.All(zombies[0].GetComponent<RagdollController>()!.Limbs, l => Assert.False(l.IsKinematic));
        Assert.Same(world.CarCollider(CarTemplate.StickTriggerTag).Transform.Parent, zombies[1].hipTransform!.Parent);
        var shattered = zombies[2].GetComponent<ObjectToMultiplePieces>()!;
        Assert.Equal(ZombieTemplate.PieceCount, shattered.toEnable.Count);
        Assert.All(shattered.toEnable, g => Assert.True(g.ActiveInHierarchy));
        Assert.All(zombies.Skip(3), z => Assert.False(z.IsDead));

        // The money texts the kills sent up face this level's camera, not the last one's.
        var camera = Camera.Main(engine)!;
        var facing = camera.Transform.Rotation;
        engine.RunFrame(1f / 60f);
        var texts = PoolManager.Instance!.GetObjectPool(Pools.Types.PopUpMoneyText)!.pool!.GetComponentsInChildren<PopUp3DText>();
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.True(Rotations.Angle(facing, t.Transform.Rotation) < 0.5f));
    }

    [Fact]
    public void A_first_level_on_an_engine_that_made_room_for_its_shapes_at_start_is_the_level_built_without_it()
    {
        CombatWorld Build(List<ZombieCollisionDecision> zombies, bool reserved) => new(w =>
        {
            zombies.Clear();
            foreach (var at in Places) zombies.Add(w.AddZombie(at));
        }, armorLevel: 5, shapesReservedAtStart: reserved);
        var plainZombies = new List<ZombieCollisionDecision>();
        var reservedZombies = new List<ZombieCollisionDecision>();
        using var plain = Build(plainZombies, reserved: false);
        using var reserved = Build(reservedZombies, reserved: true);
        plain.Engine.RunFrame(1f / 60f);
        reserved.Engine.RunFrame(1f / 60f);

        Assert.Equal(plainZombies.Select(z => StateOf(plain.Engine, z)), reservedZombies.Select(z => StateOf(reserved.Engine, z)));
        Assert.Equal(Totals(plain), Totals(reserved));
        var plainWalk = WalkFor(plain.Engine, plainZombies, 0.5f);
        var reservedWalk = WalkFor(reserved.Engine, reservedZombies, 0.5f);
        for (int i = 0; i < Zombies; i++) Assert.True(Vector3.Distance(plainWalk[i], reservedWalk[i]) < 1e-3f, $"zombie {i} walked {reservedWalk[i]}, not {plainWalk[i]}");

        KillThreeWays(plain, plainZombies);
        KillThreeWays(reserved, reservedZombies);
        plain.Engine.RunSeconds(1f);
        reserved.Engine.RunSeconds(1f);
        Assert.Equal(plain.Money, reserved.Money);
        Assert.Equal(plainZombies.Select(z => z.IsDead), reservedZombies.Select(z => z.IsDead));
        Assert.Equal(PhysicsWorld.Of(plain.Engine).BodyCount, PhysicsWorld.Of(reserved.Engine).BodyCount);
        Assert.All(reservedZombies[0].GetComponent<RagdollController>()!.Limbs, l => Assert.False(l.IsKinematic));
    }

    private static GameObject[] PoolRoots()
    {
        var manager = PoolManager.Instance!;
        return [.. manager.pools.Select(p => p.pool!)];
    }
}
