using System.Text.Json;
using Wreckway.Platform.Assets;

namespace Wreckway.Game.Economy;

/// <summary>Everything the economy reads from assets/.</summary>
public sealed record GameData(TuningValues Tuning, UpgradeDataHolder Upgrades, ItemUnlockSettings ItemUnlocks);

/// <summary>
/// Reads and checks the designer's data files: assets/tuning.json (the nine tuning values),
/// assets/upgrades.json (one row per upgrade) and assets/item-unlocks.json. Every field is
/// required and checked for type and range; the first fault throws a <see cref="GameDataException"/>
/// naming the file and the field, so a bad edit stops the start instead of playing with a zero.
/// </summary>
public static class GameDataFiles
{
    public const string TuningFile = "tuning.json";
    public const string UpgradesFile = "upgrades.json";
    public const string ItemUnlocksFile = "item-unlocks.json";

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly UpgradeType[] RequiredRows = { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel };

    /// <summary>Loads from the assets folder found next to or above the program.</summary>
    public static GameData Load() => Load(AssetDirectory.Locate());

    public static GameData Load(string assetsDirectory)
    {
        var tuning = LoadTuning(assetsDirectory);
        var upgrades = LoadUpgrades(assetsDirectory);
        CheckFuelFitsTheTank(tuning, upgrades);
        return new GameData(tuning, upgrades, LoadItemUnlocks(assetsDirectory));
    }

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

    public static TuningValues LoadTuning(string assetsDirectory)
    {
        using var file = JsonDataFile.Open(assetsDirectory, TuningFile, Options);
        var root = file.RootObject();
        file.RejectUnknownFields(root, "", TuningFieldNames);
        return new TuningValues
        {
            zombieStickProbability = file.Float(root, "zombieStickProbability", min: 0f),
            totalFuelTime = file.Float(root, "totalFuelTime", min: 0f, minExclusive: true),
            maxSpeed = file.Int(root, "maxSpeed", min: 0),
            carSlowDownMultiplier = file.Float(root, "carSlowDownMultiplier", min: 0f),
            maxSpeedMultiplierForUI = file.Float(root, "maxSpeedMultiplierForUI", min: 0f),
            zombieSlowEffectOnCar = file.Int(root, "zombieSlowEffectOnCar", min: 0),
            boxesSlowEffectOnCar = file.Int(root, "boxesSlowEffectOnCar", min: 0),
            moneyGainFromOneZombie = file.Int(root, "moneyGainFromOneZombie", min: 0),
            defaultMoneyGainAfterLevelFinish = file.Int(root, "defaultMoneyGainAfterLevelFinish", min: 0),
        };
    }

    private static readonly string[] TuningFieldNames =
    {
        "zombieStickProbability", "totalFuelTime", "maxSpeed", "carSlowDownMultiplier", "maxSpeedMultiplierForUI",
        "zombieSlowEffectOnCar", "boxesSlowEffectOnCar", "moneyGainFromOneZombie", "defaultMoneyGainAfterLevelFinish",
    };

    private static readonly string[] UpgradeRowFieldNames = { "upgradeType", "levelCosts", "levelValues" };

    public static UpgradeDataHolder LoadUpgrades(string assetsDirectory)
    {
        using var file = JsonDataFile.Open(assetsDirectory, UpgradesFile, Options);
        var root = file.RootObject();
        file.RejectUnknownFields(root, "", new[] { "upgradeInfos" });
        var rows = file.Array(root, "upgradeInfos", "upgradeInfos");
        var holder = new UpgradeDataHolder();
        int index = 0;
        foreach (var row in rows.EnumerateArray())
        {
            string path = $"upgradeInfos[{index}]";
            if (row.ValueKind != JsonValueKind.Object) throw file.Fault(path, $"must be an object, found {JsonDataFile.Describe(row)}");
            file.RejectUnknownFields(row, path + ".", UpgradeRowFieldNames);
            var info = new UpgradeInfo { upgradeType = file.UpgradeTypeName(row, path + ".upgradeType") };

            var costs = file.Array(row, "levelCosts", path + ".levelCosts");
            int c = 0;
            foreach (var cost in costs.EnumerateArray())
                info.levelCosts.Add(file.IntValue(cost, $"{path}.levelCosts[{c++}]", min: 0));
            if (info.levelCosts.Count == 0)
                throw file.Fault(path + ".levelCosts", "must list at least one entry (its length is the top level)");

            var values = file.Array(row, "levelValues", path + ".levelValues");
            int v = 0;
            foreach (var value in values.EnumerateArray())
                info.levelValues.Add(file.FloatValue(value, $"{path}.levelValues[{v++}]", min: 0f));
            if (info.levelValues.Count < info.levelCosts.Count)
                throw file.Fault(path + ".levelValues",
                    $"has {info.levelValues.Count} entries but levelCosts has {info.levelCosts.Count}: every level needs a value");

            holder.upgradeInfos.Add(info);
            index++;
        }
        foreach (var type in RequiredRows)
        {
            bool found = false;
            foreach (var info in holder.upgradeInfos) if (info.upgradeType == type) { found = true; break; }
            if (!found) throw file.Fault("upgradeInfos", $"has no row for {type}");
        }
        return holder;
    }

    public static ItemUnlockSettings LoadItemUnlocks(string assetsDirectory)
    {
        using var file = JsonDataFile.Open(assetsDirectory, ItemUnlocksFile, Options);
        var root = file.RootObject();
        file.RejectUnknownFields(root, "", new[] { "unlockPercentagesOfLevels" });
        var array = file.Array(root, "unlockPercentagesOfLevels", "unlockPercentagesOfLevels");
        var list = new List<int>();
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            int value = file.IntValue(item, $"unlockPercentagesOfLevels[{i++}]", min: 0);
            if (value > 100) throw file.Fault($"unlockPercentagesOfLevels[{i - 1}]", $"must be a percentage from 0 to 100, found {value}");
            list.Add(value);
        }
        return new ItemUnlockSettings { unlockPercentagesOfLevels = list.ToArray() };
    }
}
