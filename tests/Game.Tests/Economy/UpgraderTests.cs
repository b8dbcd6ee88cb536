/*
 * Checks the rules of buying upgrades: price, level, labels, which buttons can be pressed, and the
 * tutorial's pointing hand. Each test sets up an UpgradeShopFixture with chosen money and prices,
 * opens the shop, and then buys by a button press, a direct TryUpgrade call or a simulated click.
 * A purchase changes the money and level, is announced, and makes the buttons compare their prices
 * with what is left. The amounts are picked to sit exactly on or just under a price, so changing a
 * price table means working out the expected values again.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Economy;

public sealed class UpgraderTests
{
    /// <summary>
    /// Indexed by the current level: 100 leads from level 1 to 2 and 250 from level 2 to 3. Level 3
    /// equals the length of the table and is the top, and the leading 0 is not charged in these
    /// tests.
    /// </summary>
    private static readonly int[] Prices = { 0, 100, 250 };

    /// <summary>
    /// The four types share one array, which is harmless because the fixture copies it into
    /// separate lists.
    /// </summary>
    private static Dictionary<UpgradeType, int[]> AllAt(int[] prices) => new()
    {
        [UpgradeType.Weapon] = prices,
        [UpgradeType.Nitro] = prices,
        [UpgradeType.Armor] = prices,
        [UpgradeType.Fuel] = prices,
    };

    [Fact]
    public void A_purchase_at_exactly_the_price_spends_it_raises_the_level_and_shows_the_next_price()
    {
        using var f = new UpgradeShopFixture(money: 100, tutorialShown: true, AllAt(Prices));
        f.OpenShop();
        var fuel = f.Buttons[UpgradeType.Fuel];
        Assert.Equal(("1", "100"), (fuel.Level.Text, fuel.Cost.Text));
        Assert.True(fuel.Button.Interactable);

        Assert.True(fuel.Button.Press());
        Assert.Equal(0, f.Money);
        Assert.Equal(2, f.Save.GetLevelOfUpgrade(UpgradeType.Fuel));
        Assert.Equal(("2", "250"), (fuel.Level.Text, fuel.Cost.Text));
        // The purchase left 0, which does not cover the next price of 250, so the button locks
        // itself.
        Assert.False(fuel.Button.Interactable);
        Assert.Equal(new[] { (UpgradeType.Fuel, true) }, f.Announced);

        // Without the money, a press (here straight at the action) changes nothing.
        fuel.Upgrader.TryUpgrade();
        Assert.Equal((0, 2), (f.Money, f.Save.GetLevelOfUpgrade(UpgradeType.Fuel)));
    }

    [Fact]
    public void Reaching_the_top_level_announces_first_then_swaps_the_price_for_the_maxed_label_for_good()
    {
        // 350 is exactly 100 + 250, so both presses succeed and nothing is left over.
        using var f = new UpgradeShopFixture(money: 350, tutorialShown: true, AllAt(Prices));
        f.OpenShop();
        var armor = f.Buttons[UpgradeType.Armor];
        armor.Button.Press();
        armor.Button.Press();

        Assert.Equal(3, f.Save.GetLevelOfUpgrade(UpgradeType.Armor));
        Assert.Equal("3", armor.Level.Text);
        Assert.False(armor.Cost.GameObject.ActiveSelf);
        Assert.False(armor.Icon.ActiveSelf);
        Assert.True(armor.Maxed.GameObject.ActiveSelf);
        // The maxing purchase was announced while its price was still on show.
        Assert.Equal(new[] { (UpgradeType.Armor, true), (UpgradeType.Armor, true) }, f.Announced);

        // The price stays at the last one paid, so the flag still follows the money; presses do nothing.
        Assert.Equal(250, armor.Upgrader.PriceOfNextLevel);
        f.Save.state.currentCurrencyAmount = 600;
        Assert.False(armor.Button.Interactable);                // money from elsewhere does not re-check the buttons...
        // Fuel is still at level 1 and costs 100, leaving 500. That covers armor's last price of
        // 250, so the re-check turns its button on again.
        f.Buttons[UpgradeType.Fuel].Upgrader.TryUpgrade();     // ...a purchase of any upgrade does
        Assert.True(armor.Button.Interactable);
        armor.Button.Press();
        // Still the 500 left by the fuel purchase: the press on a maxed upgrade took no money.
        Assert.Equal(500, f.Money);
        Assert.Equal(3, f.Save.GetLevelOfUpgrade(UpgradeType.Armor));
    }

    [Fact]
    public void A_button_built_at_the_top_level_never_looked_up_a_price_and_ignores_presses()
    {
        using var f = new UpgradeShopFixture(money: 0, tutorialShown: true, AllAt(Prices), new() { [UpgradeType.Weapon] = 3 });
        f.OpenShop();
        var weapon = f.Buttons[UpgradeType.Weapon];
        Assert.Equal("0", weapon.Cost.Text);
        Assert.True(weapon.Upgrader.IsMaxed);
        Assert.True(weapon.Button.Interactable);               // 0 money against a price of 0
        // The button accepts the press, so it is the upgrader that has to refuse it. The unchanged
        // level and the empty list of announcements show that it did.
        Assert.True(weapon.Button.Press());
        Assert.Equal(3, f.Save.GetLevelOfUpgrade(UpgradeType.Weapon));
        Assert.Empty(f.Announced);
    }

    [Fact]
    public void Buying_one_upgrade_rechecks_every_other_button_against_the_money_left()
    {
        // With 200 every first purchase is affordable, fuel exactly. Buying the weapon leaves 100,
        // which still meets nitro's 100 but not the weapon's next 500, armor's 150 or fuel's 200.
        var prices = new Dictionary<UpgradeType, int[]>
        {
            [UpgradeType.Weapon] = new[] { 0, 100, 500 },
            [UpgradeType.Nitro] = new[] { 0, 100, 250 },
            [UpgradeType.Armor] = new[] { 0, 150, 250 },
            [UpgradeType.Fuel] = new[] { 0, 200, 250 },
        };
        using var f = new UpgradeShopFixture(money: 200, tutorialShown: true, prices);
        f.OpenShop();
        Assert.All(f.Buttons.Values, b => Assert.True(b.Button.Interactable));

        f.Buttons[UpgradeType.Weapon].Button.Press();
        Assert.Equal(100, f.Money);
        Assert.Equal(
            new[] { false, true, false, false },
            new[] { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel }.Select(t => f.Buttons[t].Button.Interactable));
    }

    /// <summary>
    /// The rows sit on either side of nitro's price of 100: having exactly the price is enough, one
    /// less is not.
    /// </summary>
    [Theory]
    [InlineData(100, true)]   // can afford Nitro: the hand points at it
    [InlineData(99, false)]
    public void Before_the_first_win_only_nitro_is_offered_with_the_hand_when_it_is_affordable(int money, bool hand)
    {
        using var f = new UpgradeShopFixture(money, tutorialShown: false, AllAt(Prices));
        f.OpenShop();
        // The types are listed explicitly so that the flags do not depend on the order of the
        // dictionary.
        Assert.Equal(
            new[] { false, true, false, false },
            new[] { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel }.Select(t => f.Buttons[t].Root.ActiveSelf));
        Assert.Equal(hand, f.Buttons[UpgradeType.Nitro].Finger.ActiveSelf);
    }

    [Fact]
    public void The_hand_shows_after_every_nitro_purchase_and_only_the_first_level_hides_the_other_buttons()
    {
        using var f = new UpgradeShopFixture(money: 100, tutorialShown: true, AllAt(Prices));
        f.OpenShop();
        var nitro = f.Buttons[UpgradeType.Nitro];
        Assert.False(nitro.Finger.ActiveSelf);                  // the tutorial is over: no hand on opening
        Assert.All(f.Buttons.Values, b => Assert.True(b.Root.ActiveSelf));
        nitro.Button.Press();
        // The hand appears although the tutorial is over and no money is left, so after a nitro
        // purchase neither of them is what decides it.
        Assert.True(nitro.Finger.ActiveSelf);
        Assert.False(f.Buttons[UpgradeType.Fuel].Finger.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_screen_position_of_a_button_buys_its_upgrade()
    {
        using var f = new UpgradeShopFixture(money: 100, tutorialShown: true, AllAt(Prices));
        f.OpenShop();
        var fuel = f.Buttons[UpgradeType.Fuel];
        // The fixture adds the RectTransform without placing it, so the button gets a size and
        // position here, giving its screen rectangle a centre to click.
        fuel.Root.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(200, 100), new System.Numerics.Vector2(-20, 20));
        var centre = fuel.Root.GetComponent<RectTransform>()!.ScreenRect.Center;

        f.Engine.Input.FeedPointer(centre);
        // Press and release are fed in separate frames so that the input sees a full click. Level
        // 2 and 0 money afterwards mean it bought exactly once.
        f.Engine.Input.FeedPrimaryButton(true);
        f.Engine.RunFrame(1f / 60f);
        f.Engine.Input.FeedPrimaryButton(false);
        f.Engine.RunFrame(1f / 60f);

        Assert.Equal(2, f.Save.GetLevelOfUpgrade(UpgradeType.Fuel));
        Assert.Equal(0, f.Money);
    }
}
