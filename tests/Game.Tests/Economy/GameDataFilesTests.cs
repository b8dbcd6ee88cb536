/*
 * Checks GameDataFiles.Load on the tuning, upgrade and item unlock files. The first test loads the
 * shipped data and checks that its upgrade table can be played. The theory spoils one file in a
 * temp copy, loads that folder and checks the file, field and message of the exception. Fault
 * names in the table are the keys of the switch, so a row and its case must change together.
 */
using System.Text.Json.Nodes;
using Wreckway.Game.Economy;
using Wreckway.Platform.Assets;

namespace Wreckway.Game.Tests.Economy;

public sealed class GameDataFilesTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps cases apart, since each one spoils or deletes files
    /// in its folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wreckway-data-" + Guid.NewGuid().ToString("N"));

    public GameDataFilesTests()
    {
        Directory.CreateDirectory(_dir);
        var shipped = AssetDirectory.Locate();
        foreach (var name in new[] { GameDataFiles.TuningFile, GameDataFiles.UpgradesFile, GameDataFiles.ItemUnlocksFile })
            File.Copy(Path.Combine(shipped, name), Path.Combine(_dir, name));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Parsing uses the default options, which reject comments, so a file edited through here must
    /// contain none.
    /// </summary>
    private void Edit(string file, Action<JsonObject> change)
    {
        var path = Path.Combine(_dir, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// Returns the node inside the tree and not a copy, so what a case assigns to it is part of
    /// what Edit writes back.
    /// </summary>
    private static JsonObject Row(JsonObject upgrades, int i) => upgrades["upgradeInfos"]![i]!.AsObject();

    [Fact]
    public void The_shipped_files_load_and_hold_a_playable_table()
    {
        var data = GameDataFiles.Load();
        Assert.Equal(4, data.Upgrades.upgradeInfos.Count);
        foreach (var row in data.Upgrades.upgradeInfos)
        {
            Assert.True(row.levelCosts.Count >= 5, $"{row.upgradeType} has fewer than 5 levels");
            // Spare values beyond the last price are allowed, but a level without a value is not.
            Assert.True(row.levelValues.Count >= row.levelCosts.Count);
        }
        // Entry 0 holds the value of level 1, so Skip(1) starts the check at level 2. The first
        // level may have a nitro value of 1, while each later one must be above it.
        var nitro = data.Upgrades.upgradeInfos.First(r => r.upgradeType == UpgradeType.Nitro);
        Assert.All(nitro.levelValues.Skip(1), v => Assert.True(v > 1f, "nitro must work from level 2"));
    }

    public static TheoryData<string, string, string?, string> Faults => new()
    {
        // file, fault, field named, words in the message
        { GameDataFiles.TuningFile, "missing file", null, "file not found" },
        { GameDataFiles.TuningFile, "not json", null, "not valid JSON at line" },
        { GameDataFiles.TuningFile, "text for a number", "totalFuelTime", "must be a number, found \"lots\"" },
        { GameDataFiles.TuningFile, "fraction for a whole number", "maxSpeed", "must be a whole number, found 25.5" },
        { GameDataFiles.TuningFile, "zero fuel time", "totalFuelTime", "must be greater than 0" },
        { GameDataFiles.TuningFile, "negative money", "moneyGainFromOneZombie", "must be at least 0, found -5" },
        { GameDataFiles.TuningFile, "missing value", "defaultMoneyGainAfterLevelFinish", "is missing" },
        { GameDataFiles.TuningFile, "misspelt name", "carSlowdownMultiplier", "is not a known field" },
        { GameDataFiles.UpgradesFile, "missing row", "upgradeInfos", "has no row for Armor" },
        { GameDataFiles.UpgradesFile, "unknown type", "upgradeInfos[0].upgradeType", "must be one of Weapon, Nitro, Armor, Fuel, found \"Turbo\"" },
        { GameDataFiles.UpgradesFile, "negative price", "upgradeInfos[1].levelCosts[2]", "must be at least 0" },
        { GameDataFiles.UpgradesFile, "short values", "upgradeInfos[1].levelValues", "every level needs a value" },
        { GameDataFiles.UpgradesFile, "empty prices", "upgradeInfos[2].levelCosts", "at least one entry" },
        { GameDataFiles.UpgradesFile, "fuel over the tank", "upgradeInfos[3].levelValues[6]", "must be at most totalFuelTime" },
        { GameDataFiles.ItemUnlocksFile, "percentage over 100", "unlockPercentagesOfLevels[1]", "from 0 to 100" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_stops_the_load_with_one_message_naming_the_file_and_the_field(string file, string fault, string? field, string words)
    {
        switch (fault)
        {
            case "missing file": File.Delete(Path.Combine(_dir, file)); break;
            // The text is sound up to its third line, where the bare word breaks the syntax.
            case "not json": File.WriteAllText(Path.Combine(_dir, file), "{\n  \"totalFuelTime\": 34,\n  oops\n}"); break;
            case "text for a number": Edit(file, o => o["totalFuelTime"] = "lots"); break;
            case "fraction for a whole number": Edit(file, o => o["maxSpeed"] = 25.5); break;
            case "zero fuel time": Edit(file, o => o["totalFuelTime"] = 0); break;
            case "negative money": Edit(file, o => o["moneyGainFromOneZombie"] = -5); break;
            case "missing value": Edit(file, o => o.Remove("defaultMoneyGainAfterLevelFinish")); break;
            // Differs from carSlowDownMultiplier only in the case of one letter. The correct key
            // stays in the file, so the fault to report is the unknown name and not a missing
            // field.
            case "misspelt name": Edit(file, o => o["carSlowdownMultiplier"] = 5); break;
            // The message is expected to name Armor, so Armor must stay the third row of the
            // shipped table.
            case "missing row": Edit(file, o => o["upgradeInfos"]!.AsArray().RemoveAt(2)); break;
            case "unknown type": Edit(file, o => Row(o, 0)["upgradeType"] = "Turbo"); break;
            case "negative price": Edit(file, o => Row(o, 1)["levelCosts"]![2] = -1); break;
            // Dropping one value causes a shortage only while the shipped row has exactly as many
            // values as prices; with a spare value this case would no longer fail the load.
            case "short values": Edit(file, o => Row(o, 1)["levelValues"]!.AsArray().RemoveAt(0)); break;
            case "empty prices": Edit(file, o => Row(o, 2)["levelCosts"] = new JsonArray()); break;
            // This rule spans two files: a fuel value in the upgrades is limited by totalFuelTime
            // in the tuning. The 1000 must stay above the shipped tank, and the error names the
            // upgrades file.
            case "fuel over the tank": Edit(file, o => Row(o, 3)["levelValues"]![6] = 1000); break;
            case "percentage over 100": Edit(file, o => o["unlockPercentagesOfLevels"]![1] = 150); break;
            default: throw new ArgumentException(fault);
        }

        var e = Assert.Throws<GameDataException>(() => GameDataFiles.Load(_dir));
        Assert.Equal("assets/" + file, e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("assets/" + file + ": ", e.Message);
        // Faults of the whole file have no field, so there is nothing to look for in the message.
        if (field is not null) Assert.Contains($"field '{field}'", e.Message);
        Assert.Contains(words, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
