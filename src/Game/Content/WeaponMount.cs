/*
 * Hangs a gun mount on a car's roof, fills it with one hidden model per Weapon level from 2 up,
 * and hands those models to a firing controller on the car itself.
 */
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Economy;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Content;

/// <summary>Puts the gun on a car: the models of every Weapon level on a roof mount, and the controller that fires.</summary>
public static class WeaponMount
{
    public const float ShootRange = 22f;
    public const float RoofHeight = 2.3f;

    public static WeaponController Build(GameObject car, int maxLevel = 0)
    {
        var engine = car.Engine;
        // Zero or less means the top level in the live game data, or 5 without it; 5 builds four
        // models, for levels 2 to 5.
        if (maxLevel <= 0) maxLevel = GameDataManager.Instance is { IsAlive: true } data ? data.GetMaxLevelOfUpgrade(UpgradeType.Weapon) : 5;
        var mount = new GameObject(engine, "WeaponMount", car.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, RoofHeight, -0.3f);
        var upgrades = car.GetComponent<CarUpgradeController>();
        // Sees only what the car already carries, so add CarUpgradeController before calling
        // Build.
        if (upgrades is not null) mount.AddComponent<RoofMount>(r => r.upgrades = upgrades);
        var models = WeaponModels.Build(mount, maxLevel);
        return car.AddComponent<WeaponController>(w =>
        {
            w.shootRange = ShootRange;
            w.weapons.AddRange(models);
            w.zombieLayerMask = GameLayers.ZombieMask(engine);
        });
    }
}
