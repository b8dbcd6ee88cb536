using System.Collections.Concurrent;
using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Randomness;

namespace Wreckway.Game.Content;

/// <summary>
/// What a level's scene needs for the fight: the physics layers, the camera rig (before the pools, whose
/// money texts look for the camera when they are made), the pools, the gun on the car, and the crowds,
/// crates and concrete blocks of the level file.
/// </summary>
public static class LevelCombat
{
    public sealed class Built
    {
        public GameObject CameraRig = null!;
        public WeaponController Weapon = null!;
        public readonly List<ZombieCollisionDecision> Zombies = new();
        public readonly List<BreakableObject> Boxes = new();
    }

    // A template is only code that builds; every engine of the process can build from the same one.
    private static readonly ConcurrentDictionary<string, Template> ZombieTemplates = new();

    public static Built Build(Engine engine, LevelDesign level, GameObject car)
    {
        var built = new Built
        {
            CameraRig = CameraRigTemplate.Build(engine, car.Transform),
            Weapon = WeaponMount.Build(car),
        };
        engine.Spawn("PoolManager", g => g.AddComponent<PoolManager>(m => m.pools.AddRange(EffectTemplates.PoolList(PoolScaleFor(level)))));
        engine.Spawn("ZombiePieces", g => g.AddComponent<ZombiePiecePool>());
        engine.Spawn("MoneyReceiver", g =>
        {
            var spot = new GameObject(engine, "MoneyPopUpSpot", car.Transform);
            spot.Transform.LocalPosition = new Vector3(0f, 3.5f, 0f);
            g.AddComponent<MoneyReceiveController>(m => m.moneyPopUpTransform = spot.Transform);
        });

        // The level's own seed, so a level looks the same every time it is played.
        var random = new RandomSource(level.Scenery.Seed ^ (level.Id * 7919));
        var footprints = new List<BarrierFootprint>();
        foreach (var narrowing in level.Narrowings) RoadFeatures.AddFootprints(narrowing, level.RoadWidth, footprints);
        var barriers = footprints.ToArray();
        foreach (var group in level.ZombieGroups) PlaceCrowd(engine, group, random, built.Zombies, level.RoadWidth * 0.5f, barriers);
        foreach (var box in level.Boxes)
            built.Boxes.Add(engine.Instantiate(ObstacleTemplates.BreakableBox, new Vector3(box.X, 0f, box.At), Quaternion.Identity).GetComponent<BreakableObject>()!);
        int wrecks = 0;
        foreach (var obstacle in level.Obstacles)
        {
            var at = new Vector3(obstacle.X, 0f, obstacle.At);
            switch (obstacle.Kind)
            {
                case ObstacleKind.Concrete:
                    engine.Instantiate(ObstacleTemplates.FractureObstacle, at, Quaternion.Identity);
                    break;
                case ObstacleKind.Barricade:
                    built.Boxes.Add(engine.Instantiate(RoadObstacleTemplates.Barricade, at, Quaternion.Identity).GetComponent<BreakableObject>()!);
                    break;
                case ObstacleKind.Wreck:
                    // Each wreck left a little askew, in turn one of the three paints.
                    var askew = Rotations.FromEuler(0f, random.Range(-12f, 12f), 0f);
                    built.Boxes.Add(engine.Instantiate(RoadObstacleTemplates.Wreck(wrecks++), at, askew).GetComponent<BreakableObject>()!);
                    break;
                case ObstacleKind.CrateStack:
                    built.Boxes.Add(engine.Instantiate(RoadObstacleTemplates.CrateStack, at, Quaternion.Identity).GetComponent<BreakableObject>()!);
                    break;
                case ObstacleKind.Ramp:
                    RoadFeatures.BuildRamp(engine, obstacle.X, obstacle.At);
                    break;
            }
        }
        foreach (var narrowing in level.Narrowings)
            RoadFeatures.BuildNarrowing(engine, level.RoadWidth, narrowing.At, narrowing.Length, narrowing.Gap, narrowing.X);
        return built;
    }

    /// <summary>
    /// Spreads a crowd over its depth along the road, each zombie a little off its row, facing the car;
    /// its runners and brutes are spread evenly through it. <paramref name="roadHalfWidth"/> tells the
    /// zombies on the verge where the road begins, <paramref name="barriers"/> where they may not walk.
    /// </summary>
    public static void PlaceCrowd(Engine engine, ZombieGroupDesign group, RandomSource random, List<ZombieCollisionDecision> into, float roadHalfWidth = 7f, BarrierFootprint[]? barriers = null)
    {
        float depth = group.Depth;
        int walkers = 0;
        var kinds = KindsOf(group);
        for (int i = 0; i < group.Count; i++)
        {
            var kind = kinds[i];
            var design = ZombieKindDesign.Of(kind);
            var template = TemplateFor(group.Looks[walkers % group.Looks.Count], design);
            if (kind == ZombieKind.Walker) walkers++;
            float z = group.At - depth * 0.5f + (i + 0.5f) / group.Density + random.Range(-0.3f, 0.3f);
            float x = group.X + random.Range(-group.Spread, group.Spread);
            var zombie = engine.Instantiate(template, new Vector3(x, 0f, z), Rotations.FromEuler(0f, 180f + random.Range(-35f, 35f), 0f));
            zombie.GetComponent<Animator>()!.Speed = random.Range(0.8f, 1.2f) * design.AnimationSpeed;
            if (zombie.GetComponent<ZombieShamble>() is { } shamble)
            {
                shamble.roadHalfWidth = roadHalfWidth;
                if (barriers is not null) shamble.barriers = barriers;
            }
            into.Add(zombie.GetComponent<ZombieCollisionDecision>()!);
        }
    }

    /// <summary>The kind of each zombie of a crowd, in order: brutes and then runners at even spacings, walkers between.</summary>
    public static ZombieKind[] KindsOf(ZombieGroupDesign group)
    {
        var kinds = new ZombieKind[group.Count];
        for (int j = 0; j < group.Brutes; j++) kinds[(int)((j + 0.5f) * group.Count / group.Brutes)] = ZombieKind.Brute;
        // Runners go at even spacings over the places the brutes left.
        int free = group.Count - group.Brutes;
        int next = 0, seen = 0;
        for (int i = 0; i < group.Count && next < group.Runners; i++)
        {
            if (kinds[i] != ZombieKind.Walker) continue;
            if (seen == (int)((next + 0.25f) * free / group.Runners)) { kinds[i] = ZombieKind.Runner; next++; }
            seen++;
        }
        return kinds;
    }

    private static Template TemplateFor(string lookName, ZombieKindDesign kind)
    {
        string key = kind.OwnLook is null ? lookName : kind.Kind.ToString();
        if (ZombieTemplates.TryGetValue(key, out var template)) return template;
        var look = ZombieLook.Find(lookName) ?? throw new ArgumentException($"No zombie look named '{lookName}'.", nameof(lookName));
        return ZombieTemplates.GetOrAdd(key, ZombieTemplate.Create(look, kind));
    }

    // Starting pool sizes grow with the crowd, so a big level does not grow its pools while playing.
    private static int PoolScaleFor(LevelDesign level) => Math.Clamp(1 + level.ZombieCount / 120, 1, 4);
}
