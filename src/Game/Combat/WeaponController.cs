/*
 * Loads the current Weapon level's model, muzzles and shot interval on the first frame and again
 * whenever a Weapon upgrade is announced. During play the update loop waits out the interval,
 * looks for a zombie in range and starts a short turn of one gun towards it. The bullet leaves
 * only when that turn completes, so the target and muzzle point wait in fields between the two
 * steps. While no weapon model has been loaded, the update loop does nothing.
 */
using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Tweening;
using zeqEventSystem;

namespace Wreckway.Game.Combat;

/// <summary>
/// The car's gun: shows the model of the current Weapon level (none at level 1), and while playing
/// fires at a zombie in range every shot interval, from its two muzzles in turn.
/// </summary>
public sealed class WeaponController : Component
{
    public const int TargetBufferSize = 50;
    private static readonly Vector3 RestEuler = new(1f, 1f, 1f);

    public float shootRange;
    private float _currentShootInterval;
    public List<GameObject> weapons = new();
    /// <summary>
    /// Refilled by each search, so looking for a target allocates no array; only the entries below
    /// the returned count belong to the latest search.
    /// </summary>
    private readonly Collider[] _zombieColliders;
    private int _upgradeLevel;
    private Transform? _nearestZombieTransform;
    /// <summary>
    /// Negative infinity makes the interval test pass at once, so the first shot waits only for a
    /// target.
    /// </summary>
    private float _lastShotTime = float.NegativeInfinity;
    private WeaponInfo? _currentWeaponInfo;
    private int _bulletSpawnCount;
    private BulletMovement? _currentBulletMovement;
    public LayerMask zombieLayerMask;
    private Tween _weaponRotationTween;

    // One aim runs at a time (a new shot completes the last one first), so its muzzle point fits in a field.
    private Vector3 _aimedMuzzlePosition;
    private readonly Action _fireAimedBullet;
    private readonly Action<UpgradeType> _onUpgradeDone;

    public WeaponController()
    {
        _zombieColliders = new Collider[TargetBufferSize];
        _fireAimedBullet = FireAimedBullet;
        _onUpgradeDone = UpdateUpgradeLevel;
    }

    public int UpgradeLevel => _upgradeLevel;
    public int BulletSpawnCount => _bulletSpawnCount;
    public Transform? NearestZombie => _nearestZombieTransform;

    // Looked up before play, so the first shot of a level allocates nothing.
    private GunFired _gunFired = null!;

    protected override void OnCreate() => _gunFired = EventManager.Get<GunFired>();

    protected override void OnActivate() => EventManager.Get<UpgradeDone>().AddListener(_onUpgradeDone);

    protected override void OnDeactivate() => EventManager.Get<UpgradeDone>().RemoveListener(_onUpgradeDone);

    protected override void OnFirstFrame() => UpdateUpgradeLevel(UpgradeType.Weapon);

    private void UpdateUpgradeLevel(UpgradeType upgradeType)
    {
        // The event reports upgrades of other types too; those leave the gun as it is.
        if (upgradeType != UpgradeType.Weapon) return;
        _upgradeLevel = SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Weapon);
        EnableWeapon();
    }

    private void EnableWeapon()
    {
        for (int i = 0; i < weapons.Count; i++) weapons[i].SetActive(false);
        if (_upgradeLevel < 2) return;
        // Level 2 shows weapons[0] and level 3 weapons[1], so the list needs an entry for each
        // level from 2 up, in order.
        var model = weapons[_upgradeLevel - 2];
        model.SetActive(true);
        _currentWeaponInfo = model.GetComponent<WeaponInfo>();
        _currentShootInterval = GameDataManager.Instance!.GetValueOfUpgrade(UpgradeType.Weapon, _upgradeLevel);
    }

    protected override void OnUpdate()
    {
        if (GameManager.Instance is not { State: GameState.Play } || _currentWeaponInfo is null) return;
        float now = Time.Time;
        if (now > _lastShotTime + _currentShootInterval && FindNearestZombie()) ShootAtNearestZombie();
        // With an interval of 0.5 and a last shot at 10, the next may come after 10.5, and the
        // guns turn back to rest once 11 has passed without one.
        if (now > _lastShotTime + 2f * _currentShootInterval)
        {
            _weaponRotationTween.Kill(complete: true);
            var muzzles = _currentWeaponInfo.bulletSpawnPoints;
            for (int i = 0; i < muzzles.Count; i++)
            {
                var gun = muzzles[i].Transform.Parent;
                gun?.TweenLocalRotation(RestEuler, 0.1f);
            }
        }
    }

    private bool FindNearestZombie()
    {
        int found = PhysicsWorld.Of(Engine).OverlapSphere(Transform.Position, shootRange, _zombieColliders, zombieLayerMask, includeTriggers: true);
        if (found == 0) return false;
        // Takes the first collider the query wrote; no distances are compared.
        _nearestZombieTransform = _zombieColliders[0].Transform;
        return true;
    }

    private void ShootAtNearestZombie()
    {
        _lastShotTime = Time.Time;
        // The running count alternates 0, 1, 0, so a weapon model needs at least two muzzles.
        int i = _bulletSpawnCount % 2;
        var muzzle = _currentWeaponInfo!.bulletSpawnPoints[i].Transform;
        var p = muzzle.Position;
        // A previous aim still turning ends now and fires its own bullet first.
        _weaponRotationTween.Kill(complete: true);
        // Set only after the Kill above, because the bullet fired there still reads the previous
        // muzzle point.
        _aimedMuzzlePosition = p;
        var g = muzzle.Parent!;
        var target = _nearestZombieTransform!.Position;
        // The aim point takes the gun's own height, so the gun turns sideways without tilting up
        // or down.
        _weaponRotationTween = g.TweenLookAt(new Vector3(target.X, g.Position.Y, target.Z), 0.05f).OnComplete(_fireAimedBullet);
        _bulletSpawnCount += 1;
    }

    private void FireAimedBullet()
    {
        var bullet = PoolManager.Instance?.Spawn(Pools.Types.Bullet, _aimedMuzzlePosition, Quaternion.Identity, null);
        _gunFired.Execute();
        _currentBulletMovement = bullet?.GetComponent<BulletMovement>();
        // The target is read when the turn ends, not when it began.
        if (_currentBulletMovement is not null && _nearestZombieTransform is not null) _currentBulletMovement.StartMove(_nearestZombieTransform.GameObject);
    }
}
