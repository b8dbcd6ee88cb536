
/*
 * Tests the price, value and top-level lookups of GameDataManager, and that its first instance
 * survives scene loads while later copies go away. Row and Manager build small tables in memory,
 * so the expected numbers are set here and do not depend on the shipped files. Each test creates
 * and disposes its own engine.
 */
using Wreckway.Game.Economy;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Tests.Economy;

public sealed class GameDataQueryTests
{
    private static UpgradeInfo Row(UpgradeType type, int[] costs, float[] values)
        => new() { upgradeType = type, levelCosts = costs.ToList(), levelValues = values.ToList() };

    /// <summary>
    /// Spawns a manager with default tuning and the given rows. Their order matters, because the
    /// first row of a type is the one that answers.
    /// </summary>
    private static GameDataManager Manager(Engine engine, params UpgradeInfo[] rows)
    {
        var go = engine.Spawn("GameData", g => g.AddComponent<GameDataManager>(m =>
            m.SetDesignerValues(new TuningValues(), new UpgradeDataHolder { upgradeInfos = rows.ToList() })));
        return go.GetComponent<GameDataManager>()!;
    }

    [Fact]
    public void Prices_read_entry_L_values_entry_L_minus_1_and_the_top_level_follows_the_prices()
    {
        using var engine = new Engine();
        var m = Manager(engine,
            Row(UpgradeType.Nitro, new[] { 0, 100, 250, 500 }, new[] { 1f, 2f, 3f, 4f, 5f, 6f }),
            Row(UpgradeType.Nitro, new[] { 0, 9 }, new[] { 9f, 9f }));   // a second Nitro row is never used

        (int level, int price, float value)[] cases = { (1, 100, 1f), (2, 250, 2f), (3, 500, 3f) };
        // At level 1 the price is entry 1, 100, the cost of the next level, while the value is
        // entry 0, 1, the effect of the level already held.
        foreach (var (level, price, value) in cases)
        {
            Assert.Equal(price, m.GetPriceOfUpgrade(UpgradeType.Nitro, level));
            Assert.Equal(value, m.GetValueOfUpgrade(UpgradeType.Nitro, level));
        }
        // Four prices make 4 the top level even though six values are listed. Level 4 still has a
        // value, entry 3, but price entry 4 does not exist.
        Assert.Equal(4f, m.GetValueOfUpgrade(UpgradeType.Nitro, 4));
        Assert.Equal(4, m.GetMaxLevelOfUpgrade(UpgradeType.Nitro));
        Assert.Same(m, GameDataManager.Instance);
    }

    [Fact]
    public void A_type_without_a_row_or_a_level_outside_the_list_is_a_clear_error()
    {
        using var engine = new Engine();
        var m = Manager(engine, Row(UpgradeType.Fuel, new[] { 0, 100, 250 }, new[] { 10f, 20f, 30f }));

        var missing = Assert.Throws<KeyNotFoundException>(() => m.GetMaxLevelOfUpgrade(UpgradeType.Armor));
        Assert.Contains("Armor", missing.Message);
        Assert.Throws<KeyNotFoundException>(() => m.GetPriceOfUpgrade(UpgradeType.Weapon, 1));

        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetPriceOfUpgrade(UpgradeType.Fuel, 3));   // maxed: no next price
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetPriceOfUpgrade(UpgradeType.Fuel, -1));
        // Level 0 would need value entry -1, and level 4 would need entry 3 of a list of three, so
        // both ends are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.GetValueOfUpgrade(UpgradeType.Fuel, 0));
        var past = Assert.Throws<ArgumentOutOfRangeException>(() => m.GetValueOfUpgrade(UpgradeType.Fuel, 4));
        Assert.Contains("Fuel", past.Message);
        Assert.Equal(0, m.GetPriceOfUpgrade(UpgradeType.Fuel, 0));   // the unused leading entry is still readable
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_its_object_and_the_first_keeps_serving_across_loads()
    {
        using var engine = new Engine();
        // Counts how often the Level scene was built, which proves that two copies were really
        // made and the test did not pass for want of one.
        int scene = 0;
        engine.Scenes.Add("Start", e => e.Spawn("GameData", g => g.AddComponent<GameDataManager>(m =>
            m.SetDesignerValues(new TuningValues { moneyGainFromOneZombie = 5 }, new UpgradeDataHolder()))));
        engine.Scenes.Add("Level", e =>
        {
            scene++;
            var root = e.Spawn("LevelRoot", _ => { });
            // The copy carries 99 against the first manager's 5, so the final check would show it
            // if the copy had taken over.
            new GameObject(e, "Copy", root.Transform).AddComponent<GameDataManager>(m =>
                m.SetDesignerValues(new TuningValues { moneyGainFromOneZombie = 99 }, new UpgradeDataHolder()));
        });
        engine.Scenes.LoadNow(0);
        var first = GameDataManager.Instance!;
        engine.Scenes.LoadNow(1);
        engine.RunFrame(1f / 60f);
        // Loading the same scene again replaces its root. If the first copy had kept its LevelRoot
        // alive, the count at the end would be 2.
        engine.Scenes.LoadNow(1);
        engine.RunFrame(1f / 60f);

        Assert.Equal(2, scene);
        Assert.Same(first, GameDataManager.Instance);
        Assert.Equal(5, GameDataManager.Instance!.MoneyGainFromOneZombie);
        Assert.Null(engine.Find("Copy"));
        // The copy's scene root was not kept alive by it: only the latest level's root is there.
        Assert.Equal(1, engine.Roots.Count(r => r.Name == "LevelRoot"));
    }
}
