using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Combat;

/// <summary>
/// Decides how a zombie dies when the car reaches it (ragdoll from the body, stick from the stick zone
/// by chance, shatter from the slice zone) or a bullet hits it; pays the reward, shows the death
/// particle and slows the car.
/// </summary>
public sealed class ZombieCollisionDecision : Component
{
    public const string LimbLayer = GameLayers.ZombieLimb;
    public const string StuckLimbLayer = GameLayers.ZombieLimbStickToCar;
    public const string DefaultLayer = GameLayers.Default;
    private static readonly Vector3 PopUpOffset = new(0f, 2f, 0f);
    private static readonly Vector3 PushLift = new(0f, 1f, 0f);

    public float forceApplied = 20f;
    private RagdollController? _ragdollController;
    private Collider? _contactTrigger;
    public Rigidbody? _hipRigidbody;
    public Transform? hipTransform;
    private bool _dead;
    private bool _shot;
    private ObjectToMultiplePieces? _multiplePieces;
    private PopUpTextSpawner? _popUpTextSpawner;
    public Pools.Types deathParticleType;
    private MoveForward? _playerForwardMovement;
    public bool cameraShakeEnabled;
    /// <summary>What kind of zombie this is; <see cref="kind"/> is its name.</summary>
    public ZombieKind zombieKind;
    /// <summary>The zombie's pay in units of the money per zombie.</summary>
    public int payMultiplier = 1;
    /// <summary>The speed a hit takes off the car, in units of the armor value: a brute weighs far more than a walker.</summary>
    public float carSlowMultiplier = 1f;
    /// <summary>The lowest Armor level whose car this zombie can stick to; below it the stick zone lets it be.</summary>
    public int minArmorLevelToStick = 1;

    /// <summary>The kind of zombie, as the run summary counts it.</summary>
    public string kind = "Walker";

    /// <summary>How hard this zombie shakes the camera at full speed, against an ordinary one's 1.</summary>
    public float shakeWeight = 1f;

    private Action? _limbsToDefault;

    public bool IsDead => _dead;

    // The feedback events, looked up before play: the first of a kind met mid-level would allocate.
    private ZombieHit _hitEvent = null!;
    private ZombieShattered _shatteredEvent = null!;
    private ZombieStuck _stuckEvent = null!;
    private MoneyEarned _moneyEvent = null!;
    private ZombieDown _downEvent = null!;

    protected override void OnCreate()
    {
        _hitEvent = EventManager.Get<ZombieHit>();
        _shatteredEvent = EventManager.Get<ZombieShattered>();
        _stuckEvent = EventManager.Get<ZombieStuck>();
        _moneyEvent = EventManager.Get<MoneyEarned>();
        _downEvent = EventManager.Get<ZombieDown>();
        _popUpTextSpawner = GetComponent<PopUpTextSpawner>();
        _multiplePieces = GetComponent<ObjectToMultiplePieces>();
        _ragdollController = GetComponent<RagdollController>();
        _contactTrigger = GetComponent<Collider>();
        _limbsToDefault = PutLimbsOnDefault;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_dead) return;
        // Found at the first contact, which may come before the zombie's first frame (one made mid-level).
        _playerForwardMovement ??= Player.Instance?.GetComponent<MoveForward>();
        if (_playerForwardMovement is null) return;
        if (other.CompareTag(GameTags.Player))
        {
            ShakeCameraOnPlayerCollision();
            _hitEvent.Execute(_playerForwardMovement.currentCarSpeed);
            _playerForwardMovement.ApplyNegativeVelocity(carSlowMultiplier);
            _ragdollController!.ChangeLimbLayers(LimbLayer);
            DieWithRagdoll(false);
            // The speed the car had before this hit: the car measures it in its own physics step.
            var push = _playerForwardMovement.currentCarSpeed * forceApplied * (Transform.Position - other.Transform.Position + PushLift);
            _ragdollController.AddForceToRagdoll(push, ForceMode.Force);
        }
        else if (other.CompareTag(GameTags.CarStickTrigger))
        {
            ShakeCameraOnPlayerCollision();
            // Too heavy for a light car to carry: it stays on its feet for the body to decide.
            if (minArmorLevelToStick > 1 && SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Armor) < minArmorLevelToStick) return;
            int r = Engine.Random.RangeInclusive(0, 100);
            if (GameDataManager.Instance!.ZombieStickProbability > r)
            {
                DieWithRagdoll(true);
                StickToCar(other.GameObject);
                _stuckEvent.Execute();
                _playerForwardMovement.ApplyNegativeVelocity(carSlowMultiplier);
            }
        }
        else if (other.CompareTag(GameTags.CarSliceTrigger))
        {
            ShakeCameraOnPlayerCollision();
            _shatteredEvent.Execute(_playerForwardMovement.currentCarSpeed);
            DieAndBreakIntoMultiplePieces();
            _playerForwardMovement.ApplyNegativeVelocity(carSlowMultiplier);
        }
    }

    /// <summary>A bullet arrived: the zombie falls as a ragdoll pushed away from the car, paying twice.</summary>
    public void KilledByBullet()
    {
        if (!_dead) Record(ZombieDeath.Shot);
        _hitEvent.Execute(0f);
        PayAndSpawnDeathParticle();
        DieWithRagdoll(false);
        _ragdollController!.ChangeLimbLayers(LimbLayer);
        int weaponLevel = SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Weapon);
        var away = Transform.Position - Player.Instance!.Transform.Position + PushLift;
        _ragdollController.AddForceToRagdoll(away * (forceApplied * 2f * weaponLevel), ForceMode.Force);
    }

    private void DieWithRagdoll(bool carStick)
    {
        // A shot zombie was counted as shot; its fall is part of the same death.
        if (!_dead && !_shot) Record(carStick ? ZombieDeath.Stuck : ZombieDeath.Ragdoll);
        PayAndSpawnDeathParticle();
        MarkDead();
        _ragdollController!.DoRagdoll(true);
        GameObject.Layer = Engine.Layers[DefaultLayer];
        // Down, the zombie answers nothing more (every moment above returns at once), but its trigger,
        // standing where it fell, would meet every flying limb of the crowd around it: in a ploughed
        // crowd that was half the pairs the physics tested each step, each a convex test and a trigger
        // moment for nobody.
        if (_contactTrigger is not null) _contactTrigger.Enabled = false;
        if (!carStick) Engine.Tweens.DelayedCall(0.5f, _limbsToDefault!).BindTo(this);
    }

    // A bullet may kill a zombie that is already down; it goes down in the tallies once.
    private void MarkDead()
    {
        if (_dead) return;
        _dead = true;
        _downEvent.Execute(zombieKind);
    }

    private void PutLimbsOnDefault() => _ragdollController!.ChangeLimbLayers(DefaultLayer);

    private void StickToCar(GameObject t)
    {
        _ragdollController!.ChangeLimbLayers(StuckLimbLayer);
        _hipRigidbody!.IsKinematic = true;
        hipTransform!.SetParent(t.Transform.Parent, keepWorldPose: true);
        if (GetComponent<FigureState>() is { } figure) figure.Pose = FigurePose.Stuck;
    }

    private void DieAndBreakIntoMultiplePieces()
    {
        if (!_dead) Record(ZombieDeath.Shatter);
        PayAndSpawnDeathParticle();
        MarkDead();
        _multiplePieces!.ToMultiplePieces();
        if (GetComponent<FigureState>() is { } figure) figure.Pose = FigurePose.Shattered;
    }

    private void GiveMoneyToPlayerAndSpawnMoney()
    {
        int pay = GameDataManager.Instance!.MoneyGainFromOneZombie * payMultiplier;
        _popUpTextSpawner!.SpawnPopUpText(PopUpOffset, pay);
        RunTally.Of(Engine).ZombiePaid(pay);
        _moneyEvent.Execute(pay);
    }

    private void PayAndSpawnDeathParticle()
    {
        GiveMoneyToPlayerAndSpawnMoney();
        PoolManager.Instance?.Spawn(deathParticleType, Transform.Position + PopUpOffset, Quaternion.Identity, null);
    }

    private void ShakeCameraOnPlayerCollision()
    {
        if (cameraShakeEnabled) OblaroShake.Instance?.ShakeCamera(HitStrength());
    }

    /// <summary>A faster car and a heavier zombie make a harder hit: about 1 for an ordinary zombie at the car's top speed.</summary>
    private float HitStrength()
    {
        var car = _playerForwardMovement;
        float speedShare = car is null || car.maxSpeed <= 0 ? 1f : MathF.Max(0f, car.currentCarSpeed) / car.maxSpeed;
        return shakeWeight * (0.35f + 0.65f * speedShare);
    }

    private void Record(ZombieDeath death)
    {
        if (death == ZombieDeath.Shot) _shot = true;
        RunTally.Of(Engine).ZombieDown(kind, death, Time.Time);
    }
}
