/*
 * Builds a small upgrade shop for tests, on top of a ProgressWorld run. The constructor works in a
 * fixed order: save state first, then the upgrade tables, then a hidden panel with one button per
 * priced type, and last a listener for purchases. Nothing in the shop is live until OpenShop shows
 * the panel and runs a frame, so tests call that before they press anything. Purchases are then
 * read through Money, Save, the button parts and the Announced list.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Game.Tests.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Economy;

/// <summary>
/// A saved game with a chosen amount of money and chosen upgrade levels, upgrade tables, and an upgrade
/// panel (inactive until <see cref="OpenShop"/>) with one button per upgrade: labels, icon, maxed label, hand.
/// </summary>
internal sealed class UpgradeShopFixture : IDisposable
{
    private readonly ProgressWorld _world = new();
    /// <summary>
    /// Assigned inside the Spawn callback of the constructor, which the compiler cannot see as a
    /// definite assignment.
    /// </summary>
    private GameObject _panel = null!;

    public UpgradeShopFixture(int money, bool tutorialShown, Dictionary<UpgradeType, int[]> prices, Dictionary<UpgradeType, int>? levels = null)
    {
        Engine = _world.NewRun();
        Save = Engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>()).GetComponent<SaveManager>()!;
        Save.state.currentCurrencyAmount = money;
        Save.state.isTutorialShown = tutorialShown;
        // Levels are raised one step at a time through SaveManager until they reach the wanted
        // one. A wanted level at or below the current one changes nothing.
        foreach (var (type, level) in levels ?? new())
            while (Save.GetLevelOfUpgrade(type) < level) Save.IncreaseLevelOfUpgrade(type);

        // Each cost list also serves as the list of level values. The entry at index n is the
        // price of leaving level n, so { 0, 100, 250 } asks 100 at level 1 and 250 at level 2.
        var rows = new List<UpgradeInfo>();
        foreach (var (type, costs) in prices)
            rows.Add(new UpgradeInfo { upgradeType = type, levelCosts = costs.ToList(), levelValues = costs.Select(c => (float)c).ToList() });
        Engine.Spawn("GameData", go => go.AddComponent<GameDataManager>(m => m.SetDesignerValues(new TuningValues(), new UpgradeDataHolder { upgradeInfos = rows })));

        Engine.Spawn("UI", go =>
        {
            go.AddComponent<Canvas>();
            _panel = new GameObject(go.Engine, "UpgradePanel", go.Transform);
            _panel.AddComponent<RectTransform>().Stretch();
            // Hidden before the buttons are added, so that their components wait for OpenShop,
            // when the save, the tables and the wiring are complete.
            _panel.SetActive(false);
            foreach (var type in prices.Keys) Buttons[type] = MakeButton(_panel, type);
        });
        EventManager.Get<UpgradeDone>().AddListener(OnUpgradeDone);
    }

    public Engine Engine { get; }
    public SaveManager Save { get; }
    public Dictionary<UpgradeType, ShopButton> Buttons { get; } = new();

    /// <summary>Each UpgradeDone, with whether the bought button's price label was still shown at that moment.</summary>
    public List<(UpgradeType type, bool priceShown)> Announced { get; } = new();

    /// <summary>
    /// Reads the price label during the dispatch, which is what lets a test tell whether the event
    /// came before or after the swap to the maxed label. The type must have a button, or the lookup
    /// throws.
    /// </summary>
    private void OnUpgradeDone(UpgradeType type) => Announced.Add((type, Buttons[type].Cost.GameObject.ActiveSelf));

    public sealed record ShopButton(GameObject Root, Button Button, Upgrader Upgrader, TextLabel Level, TextLabel Cost, TextLabel Maxed, GameObject Icon, GameObject Finger);

    private static ShopButton MakeButton(GameObject panel, UpgradeType type)
    {
        var e = panel.Engine;
        var root = new GameObject(e, type + "Button", panel.Transform);
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        TextLabel Label(string name, bool active)
        {
            var go = new GameObject(e, name, root.Transform);
            go.AddComponent<RectTransform>();
            go.SetActive(active);
            return go.AddComponent<TextLabel>();
        }
        var level = Label("Level", true);
        var cost = Label("Cost", true);
        var maxed = Label("Maxed", false);
        maxed.Text = "MAX";
        var icon = new GameObject(e, "MoneyIcon", root.Transform);
        var finger = new GameObject(e, "Finger", root.Transform);
        finger.SetActive(false);
        // The upgrader is added last because it needs the labels, icon and hand built above.
        var upgrader = root.AddComponent<Upgrader>(u =>
        {
            u.upgradeType = type; u.levelText = level; u.costText = cost; u.maxedText = maxed; u.moneyIcon = icon; u.finger = finger;
        });
        return new ShopButton(root, button, upgrader, level, cost, maxed, icon, finger);
    }

    /// <summary>Shows the panel and runs a frame, so the buttons have been created and had their first frame.</summary>
    public void OpenShop()
    {
        _panel.SetActive(true);
        Engine.RunFrame(1f / 60f);
    }

    public int Money => Save.state.currentCurrencyAmount;

    public void Dispose()
    {
        // The event comes from the static EventManager and is not owned by the fixture, so the
        // handler added in the constructor has to be taken off here.
        EventManager.Get<UpgradeDone>().RemoveListener(OnUpgradeDone);
        _world.Dispose();
    }
}
