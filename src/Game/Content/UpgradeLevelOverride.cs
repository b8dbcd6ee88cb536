
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Content;

/// <summary>
/// A tester's shortcut: sets upgrade levels in the loaded save when the scene starts, before the car
/// reads them on its first frame. Place it after the save manager. 0 leaves a level as saved.
/// </summary>
public sealed class UpgradeLevelOverride : Component
{
    public int armorLevel;
    public int weaponLevel;
    public int nitroLevel;
    public int fuelLevel;

    protected override void OnCreate()
    {
        var levels = SaveManager.Instance?.state.upgradeLevels;
        if (levels is null) return;
        Set(levels, UpgradeType.Armor, armorLevel);
        Set(levels, UpgradeType.Weapon, weaponLevel);
        Set(levels, UpgradeType.Nitro, nitroLevel);
        Set(levels, UpgradeType.Fuel, fuelLevel);
    }

    private static void Set(List<int> levels, UpgradeType type, int level)
    {
        if (level > 0) levels[(int)type - 1] = level;
    }
}
