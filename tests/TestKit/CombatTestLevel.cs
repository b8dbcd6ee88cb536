using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;

namespace Wreckway.TestKit;

/// <summary>
/// A level for trying the combat on the test road: packs of zombies in the car's lane and beside it,
/// crates to smash, a fracture block by the roadside, camera switch volumes, the camera rig, the pools
/// and the car's gun. Runs headless; tests and benchmarks drive through it.
/// </summary>
public static class CombatTestLevel
{
    public sealed class Options
    {
        public int Zombies = 36;
        public int Boxes = 6;
        /// <summary>Where the first pack stands and how far apart the packs are.</summary>
        public float FirstZombieZ = 30f;
        public float PackSpacing = 22f;
        public int ZombiesPerPack = 6;
        /// <summary>Half-width of the strip the packs are spread over (the car is about 2 wide).</summary>
        public float PackHalfWidth = 2.4f;
        /// <summary>Every third pack stands off to one side, for the gun rather than the bumper.</summary>
        public bool SidePacks = true;
        /// <summary>Multiplies the starting pool sizes (a level of hundreds of zombies wants more).</summary>
        public int PoolScale = 1;
        public bool PreventSaving = true;
        public GameData? Data;
        /// <summary>Levels set in the save before the car reads them (0 keeps the saved level).</summary>
        public int ArmorLevel;
        public int WeaponLevel;
    }

    public sealed class Scene
    {
        public TestRoad.Scene Road = null!;
        public readonly List<ZombieCollisionDecision> Zombies = new();
        public readonly List<BreakableObject> Boxes = new();
        public readonly List<CamSwitchTrigger> CameraTriggers = new();
        public GameObject CameraRig = null!;
        public WeaponController Weapon = null!;
        public float LastZombieZ;
    }

    public static SceneDefinition Definition(Options? options = null, Action<Scene>? built = null)
        => new("Combat test level", engine => built?.Invoke(Build(engine, options)));

    public static Scene Build(Engine engine, Options? options = null)
    {
        var o = options ?? new Options();
        int packs = (o.Zombies + o.ZombiesPerPack - 1) / o.ZombiesPerPack;
        float lastPackZ = o.FirstZombieZ + (packs - 1) * o.PackSpacing;
        var scene = new Scene
        {
            Road = TestRoad.Build(engine, new TestRoad.Options
            {
                Crates = false,
                PreventSaving = o.PreventSaving,
                Data = o.Data,
                FinishDistance = lastPackZ + 60f,
            }),
        };
        if (o.ArmorLevel > 0 || o.WeaponLevel > 0)
            engine.Spawn("UpgradeLevels", g => g.AddComponent<UpgradeLevelOverride>(u => { u.armorLevel = o.ArmorLevel; u.weaponLevel = o.WeaponLevel; }));
        var car = scene.Road.Car;
        scene.Weapon = WeaponMount.Build(car);

        // The camera before the pools: pooled texts look for it when they are made.
        scene.CameraRig = CameraRigTemplate.Build(engine, car.Transform);
        engine.Spawn("PoolManager", g => g.AddComponent<PoolManager>(m => m.pools.AddRange(EffectTemplates.PoolList(o.PoolScale))));
        engine.Spawn("ZombiePieces", g => g.AddComponent<ZombiePiecePool>());

        var random = engine.Random;
        var templates = new Template[ZombieLook.All.Length];
        for (int i = 0; i < templates.Length; i++) templates[i] = ZombieTemplate.Create(ZombieLook.All[i]);
        for (int i = 0; i < o.Zombies; i++)
        {
            int pack = i / o.ZombiesPerPack;
            float x = random.Range(-o.PackHalfWidth, o.PackHalfWidth);
            if (o.SidePacks && pack % 3 == 2) x += pack % 2 == 0 ? 4f : -4f;
            float z = o.FirstZombieZ + pack * o.PackSpacing + random.Range(-3f, 3f);
            var zombie = engine.Instantiate(templates[i % templates.Length], new Vector3(x, 0f, z), Rotations.FromEuler(0f, 180f + random.Range(-30f, 30f), 0f));
            var animator = zombie.GetComponent<Animator>()!;
            animator.Speed = random.Range(0.8f, 1.2f);
            scene.Zombies.Add(zombie.GetComponent<ZombieCollisionDecision>()!);
            scene.LastZombieZ = MathF.Max(scene.LastZombieZ, z);
        }

        for (int i = 0; i < o.Boxes; i++)
        {
            float z = o.FirstZombieZ + o.PackSpacing * 0.5f + i * (lastPackZ - o.FirstZombieZ) / Math.Max(1, o.Boxes);
            var box = engine.Instantiate(ObstacleTemplates.BreakableBox, new Vector3(i % 2 == 0 ? -1f : 1f, 0f, z), Quaternion.Identity);
            scene.Boxes.Add(box.GetComponent<BreakableObject>()!);
        }

        engine.Instantiate(ObstacleTemplates.FractureObstacle, new Vector3(-5f, 0f, lastPackZ + 20f), Quaternion.Identity);

        CameraTrigger(engine, scene, "CamTriggerStart", 6f, MyCamSwitcher.CamStates.DefaultCam);
        CameraTrigger(engine, scene, "CamTriggerMid", lastPackZ + 10f, MyCamSwitcher.CamStates.EndGameMidCam);
        CameraTrigger(engine, scene, "CamTriggerEnd", lastPackZ + 62f, MyCamSwitcher.CamStates.EndGameCam);
        return scene;
    }

    private static void CameraTrigger(Engine engine, Scene scene, string name, float z, MyCamSwitcher.CamStates state)
    {
        var trigger = engine.Spawn(name, g =>
        {
            g.Transform.Position = new Vector3(0f, 2f, z);
            g.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(14f, 4f, 1f); });
            g.AddComponent<CamSwitchTrigger>(t => t.camStates = state);
        });
        scene.CameraTriggers.Add(trigger.GetComponent<CamSwitchTrigger>()!);
    }
}
