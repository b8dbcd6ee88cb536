using Wreckway.Game.Data;
using Wreckway.Platform.Assets;

namespace Wreckway.Game.Economy;

/// <summary>Everything the economy reads from assets/.</summary>
public sealed record GameData(TuningValues Tuning, UpgradeDataHolder Upgrades, ItemUnlockSettings ItemUnlocks);

/// <summary>
/// Reads the designer's economy files: assets/tuning.json (the nine tuning values), assets/upgrades.json
/// (one row per upgrade) and assets/item-unlocks.json. Every field is required and checked for type and
/// range; the first fault throws a <see cref="GameDataException"/> naming the file and the field.
/// </summary>
public static class GameDataFiles
{
    public const string TuningFile = "tuning.json";
    public const string UpgradesFile = "upgrades.json";
    public const string ItemUnlocksFile = "item-unlocks.json";

    /// <summary>Loads from the assets folder found next to or above the program.</summary>
    public static GameData Load() => Load(AssetDirectory.Locate());

    public static GameData Load(string assetsDirectory)
    {
        var tuning = LoadTuning(assetsDirectory);
        var upgrades = LoadUpgrades(assetsDirectory);
        CheckFuelFitsTheTank(tuning, upgrades);
        return new GameData(tuning, upgrades, LoadItemUnlocks(assetsDirectory));
    }

    public static TuningValues LoadTuning(string assetsDirectory) => DataFiles.Read<TuningValues>(assetsDirectory, TuningFile);

    public static UpgradeDataHolder LoadUpgrades(string assetsDirectory) => DataFiles.Read<UpgradeDataHolder>(assetsDirectory, UpgradesFile);

    public static ItemUnlockSettings LoadItemUnlocks(string assetsDirectory) => DataFiles.Read<ItemUnlockSettings>(assetsDirectory, ItemUnlocksFile);

    /// <summary>The gauge cannot hold more than a full tank; a larger Fuel value would be cut off without a word.</summary>
    private static void CheckFuelFitsTheTank(TuningValues tuning, UpgradeDataHolder upgrades)
    {
        for (int r = 0; r < upgrades.upgradeInfos.Count; r++)
        {
            var row = upgrades.upgradeInfos[r];
            if (row.upgradeType != UpgradeType.Fuel) continue;
            for (int i = 0; i < row.levelValues.Count; i++)
                if (row.levelValues[i] > tuning.totalFuelTime)
                    throw new GameDataException($"assets/{UpgradesFile}", $"upgradeInfos[{r}].levelValues[{i}]",
                        $"must be at most totalFuelTime of assets/{TuningFile} ({tuning.totalFuelTime}), found {row.levelValues[i]}");
            return;
        }
    }
}
