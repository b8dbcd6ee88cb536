/*
 * Checks SaveStateRepair, which corrects a loaded record in place, reports each correction through
 * a callback and returns how many it made. The limits come from the shipped game content, so
 * expected top levels follow its tables. Each row of Repairs damages an otherwise playable record
 * in one place. The last two tests go through a SaveManager, which repairs on load if the limits
 * were set as an engine service before it is spawned.
 */
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Game.Tests.Progress;

/// <summary>Loaded values the game cannot play are put right once, each with one warning naming field and value.</summary>
public sealed class SaveRepairTests
{
    private static readonly GameContent Shipped = GameContent.Load(Wreckway.Platform.Assets.AssetDirectory.Locate());
    /// <summary>
    /// Static fields are initialized from top to bottom, so this one must stay below Shipped, which
    /// would otherwise still be null here.
    /// </summary>
    private static readonly SaveStateLimits Limits = SaveStateLimits.From(Shipped.Data.Upgrades, Shipped.Levels.Order);
    /// <summary>
    /// Levels are stored at the UpgradeType value minus one: Weapon at 0, Nitro at 1.
    /// </summary>
    private static int Top(UpgradeType t) => Limits.TopUpgradeLevels[(int)t - 1];

    /// <summary>
    /// In the last row, 2 must be a shipped level ID and 4242 must not be. The list 2, 4242 becomes
    /// 2, and the warning gives the index the bad entry had before its removal.
    /// </summary>
    public static TheoryData<string, Action<SaveState>, Func<SaveState, bool>, string> Repairs => new()
    {
        // case, damage, what the repaired record holds, words of the one warning
        { "nitro above its table", s => s.upgradeLevels![1] = 99, s => s.upgradeLevels![1] == Top(UpgradeType.Nitro), "'upgradeLevels[1]' was 99 (Nitro: above its top level" },
        { "weapon at the largest number", s => s.upgradeLevels![0] = int.MaxValue, s => s.upgradeLevels![0] == Top(UpgradeType.Weapon), "'upgradeLevels[0]' was 2147483647" },
        { "armor at level 0", s => s.upgradeLevels![2] = 0, s => s.upgradeLevels![2] == 1, "'upgradeLevels[2]' was 0 (Armor: upgrades start at level 1); playing with 1" },
        { "fuel below zero", s => s.upgradeLevels![3] = -3, s => s.upgradeLevels![3] == 1, "'upgradeLevels[3]' was -3" },
        { "an unused slot below zero", s => s.upgradeLevels![7] = -1, s => s.upgradeLevels![7] == 1, "'upgradeLevels[7]' was -1 (unused" },
        { "negative money", s => s.currentCurrencyAmount = -50, s => s.currentCurrencyAmount == 0, "'currentCurrencyAmount' was -50 (money cannot be negative); playing with 0" },
        { "level counter below one", s => s.levelCounter = -7, s => s.levelCounter == 1, "'levelCounter' was -7" },
        { "a saved level that is no level", s => s.lastLevelID = 4242, s => s.lastLevelID == Shipped.Levels.Order[0], "'lastLevelID' was 4242 (no level has that ID)" },
        { "a new level that is no level", s => s.newOrOrderChangedLevels.AddRange([2, 4242]), s => s.newOrOrderChangedLevels.SequenceEqual([2]), "'newOrOrderChangedLevels[1]' was 4242" },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void A_value_the_game_cannot_play_is_put_right_with_one_warning(string damage, Action<SaveState> harm, Func<SaveState, bool> repaired, string words)
    {
        var state = new SaveState();
        state.LoadPreCreatedSaveState();
        state.isFirstPlay = false;
        // The second level is used so that a repair to the first level in the order shows up as a
        // change.
        state.lastLevelID = Shipped.Levels.Order[1];
        state.levelCounter = 2;
        harm(state);
        var warnings = new List<string>();

        // The count of 1 also proves that the undamaged fields were left alone.
        Assert.Equal(1, SaveStateRepair.Repair(state, Limits, warnings.Add));
        Assert.True(repaired(state), damage);
        Assert.Contains(words, Assert.Single(warnings));
        Assert.StartsWith("Saved progress: field '", warnings[0]);

        // Once put right, the record needs nothing more.
        Assert.Equal(0, SaveStateRepair.Repair(state, Limits, warnings.Add));
    }

    [Fact]
    public void A_playable_record_is_left_exactly_as_loaded()
    {
        var state = new SaveState();
        state.LoadPreCreatedSaveState();
        state.completedLevels.Add(4242); // an old level that is gone harms nobody and is kept
        state.lastRandomLevelID = 4242;
        // The callback fails the test at the first warning, so its message would show in the
        // result.
        Assert.Equal(0, SaveStateRepair.Repair(state, Limits, _ => Assert.Fail("no warning expected")));
        Assert.Equal([4242], state.completedLevels);
        Assert.Equal(4242, state.lastRandomLevelID);
    }

    [Fact]
    public void Counters_saturate_instead_of_wrapping()
    {
        using var world = new ProgressWorld();
        var save = world.StartSaveManager();
        save.state.levelCounter = int.MaxValue - 1;
        save.state.currentCurrencyAmount = int.MaxValue - 10;
        // The first step reaches the largest int, and the other two would wrap to a negative
        // number if the counter did not stop there.
        for (int i = 0; i < 3; i++) save.IncreaseLevelCounter();
        save.IncreaseCurrencyAmount(1000);
        Assert.Equal(int.MaxValue, save.state.levelCounter);
        Assert.Equal(int.MaxValue, save.state.currentCurrencyAmount);
        // The cap applies to the sum, so spending from the largest amount still works as usual.
        Assert.Equal(int.MaxValue - 100, save.IncreaseCurrencyAmount(-100));
    }

    [Fact]
    public void The_save_manager_repairs_on_load_warns_once_and_stores_the_repaired_record()
    {
        using var world = new ProgressWorld();
        // This run has no limits set, and the damage is done after loading, so Save stores the bad
        // values as they are.
        var save = world.StartSaveManager();
        save.state.upgradeLevels![1] = 99;
        save.state.currentCurrencyAmount = -5;
        save.Save();

        world.NewRun();
        // The record is loaded when the manager is spawned, so the limits must be in place between
        // starting the run and spawning.
        world.Engine!.SetService(Limits);
        var loaded = world.Engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>()).GetComponent<SaveManager>()!;
        Assert.Equal(Top(UpgradeType.Nitro), loaded.state.upgradeLevels![1]);
        Assert.Equal(0, loaded.state.currentCurrencyAmount);
        // Two fields were damaged, so two warnings are expected, one for each.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Saved progress:", StringComparison.Ordinal)));
        // The test does not call Save after loading, so the manager itself must have stored the
        // repaired record.
        Assert.Contains("<currentCurrencyAmount>0</currentCurrencyAmount>", world.StoredXml());

        // The next start finds nothing to put right.
        world.NewRun();
        world.Engine!.SetService(Limits);
        world.Engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>());
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
