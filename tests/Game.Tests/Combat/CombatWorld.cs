using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

/// <summary>
/// A level on the test road with the game's pools, camera rig and layers, and whatever zombies or
/// obstacles a test places. Scene 0 is an empty start-up scene, scene 1 the level, so pop-up texts
/// animate as they do in play.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public const string PassPhrase = "Combat-Phrase-17c";

    private readonly TestGame _game = new(PassPhrase);
    public readonly MemoryLogSink Log;
    public readonly Engine Engine;
    public TestRoad.Scene Road = null!;
    public int MoneyEvents;
    private readonly Action _countMoneyEvent;

    public CombatWorld(Action<CombatWorld>? level = null, int seed = 7, float finishDistance = 180f, GameData? data = null, int armorLevel = 1, int weaponLevel = 1,
        bool shapesReservedAtStart = false)
    {
        Engine = _game.NewRun(seed, reserveShapesAtStart: shapesReservedAtStart);
        Log = _game.Log;
        Engine.Scenes.Add("Start", _ => { });
        Engine.Scenes.Add("Level", engine =>
        {
            Road = TestRoad.Build(engine, new TestRoad.Options { Crates = false, PreventSaving = true, FinishDistance = finishDistance, Data = data });
            engine.Spawn("UpgradeLevels", g => g.AddComponent<UpgradeLevelOverride>(u => { u.armorLevel = armorLevel; u.weaponLevel = weaponLevel; }));
            WeaponMount.Build(Road.Car);
            // The camera first: pooled texts look for it when the pools make them.
            CameraRigTemplate.Build(engine, Road.Car.Transform);
            engine.Spawn("PoolManager", g => g.AddComponent<PoolManager>(m => m.pools.AddRange(EffectTemplates.PoolList())));
            engine.Spawn("ZombiePieces", g => g.AddComponent<ZombiePiecePool>());
            level?.Invoke(this);
        });
        Engine.Scenes.LoadNow(1);
        _countMoneyEvent = () => MoneyEvents++;
        EventManager.Get<UpdateMoneyAmountText>().AddListener(_countMoneyEvent);
        Engine.RunFrame(1f / 60f);
    }

    public GameObject Car => Road.Car;
    public MoveForward Drive => Car.GetComponent<MoveForward>()!;
    public Rigidbody CarBody => Car.GetComponent<Rigidbody>()!;
    public int Money => SaveManager.Instance!.state.currentCurrencyAmount;
    public int Gain => GameDataManager.Instance!.MoneyGainFromOneZombie;
    public float ArmorValue => Car.GetComponent<CarUpgradeController>()!.GetCurrentArmorUpgradeValue();
    public WeaponController Weapon => Car.GetComponent<WeaponController>()!;

    /// <summary>The live car collider with this tag (body, stick zone or slice zone).</summary>
    public Collider CarCollider(string tag)
    {
        var list = new List<Collider>();
        Car.GetComponentsInChildren(list);
        return list.First(c => c.CompareTag(tag));
    }

    public ZombieCollisionDecision AddZombie(Vector3 position, int look = 0)
    {
        var zombie = Engine.Instantiate(ZombieTemplate.Create(ZombieLook.All[look % ZombieLook.All.Length]), position, Quaternion.Identity);
        return zombie.GetComponent<ZombieCollisionDecision>()!;
    }

    public ZombieCollisionDecision AddZombie(Vector3 position, ZombieKindDesign kind)
    {
        var zombie = Engine.Instantiate(ZombieTemplate.Create(ZombieLook.All[0], kind), position, Quaternion.Identity);
        return zombie.GetComponent<ZombieCollisionDecision>()!;
    }

    public int IdleCopies(Pools.Types type) => PoolManager.Instance!.GetObjectPool(type)!.passiveObjectsDictionary.Count;

    /// <summary>Plays a trigger contact as the physics world would report it.</summary>
    public static void Enter(Component receiver, Collider other) => ContactReplay.TriggerEnter(receiver, other);

    public void Dispose()
    {
        EventManager.Get<UpdateMoneyAmountText>().RemoveListener(_countMoneyEvent);
        _game.Dispose();
    }
}
