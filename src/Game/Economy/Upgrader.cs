using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Economy;

/// <summary>
/// One upgrade button: shows the current level and the next price, is pressable while the player can
/// afford it, and on a press spends the money, raises the saved level and announces the purchase.
/// Before the first won level only the Nitro button is offered, with a pointing hand when it is affordable.
/// The button on the same object presses <see cref="TryUpgrade"/>.
/// </summary>
public sealed class Upgrader : Component
{
    public UpgradeType upgradeType;
    public TextLabel? levelText;
    public TextLabel? costText;
    public TextLabel? maxedText;
    public GameObject? moneyIcon;

    private int _currentLevelNo;
    private int _priceOfNextLevel;
    private bool _isMaxed;
    private Button? _button;

    /// <summary>A pointing-hand hint; shown on the first frame of the first level's upgrade screen and after every Nitro purchase.</summary>
    public GameObject? finger;

    internal int CurrentLevelNo => _currentLevelNo;
    internal int PriceOfNextLevel => _priceOfNextLevel;
    internal bool IsMaxed => _isMaxed;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
        {
            Action press = TryUpgrade;
            bool bound = false;
            foreach (var a in _button.PressActions) if (a.Equals(press)) { bound = true; break; }
            if (!bound) _button.AddPressAction(press);
        }
        UpdateData();
        UpdateTexts();
        CheckForMaxLevel();
    }

    // Made once, so that taking it off again at every hiding allocates nothing.
    private Action<UpgradeType>? _setInteractable;

    protected override void OnActivate() => EventManager.Get<UpgradeDone>().AddListener(_setInteractable ??= SetInteractableAccordingToPlayerMoney);

    protected override void OnDeactivate() => EventManager.Get<UpgradeDone>().RemoveListener(_setInteractable ??= SetInteractableAccordingToPlayerMoney);

    protected override void OnFirstFrame()
    {
        SetInteractableAccordingToPlayerMoney(upgradeType);
        bool tutorialShown = SaveManager.Instance!.state.isTutorialShown;
        if (!tutorialShown && upgradeType != UpgradeType.Nitro)
        {
            // Until the first win only Nitro is on offer.
            GameObject.SetActive(false);
        }
        else if (!tutorialShown && upgradeType == UpgradeType.Nitro && _button is { Interactable: true })
        {
            finger?.SetActive(true);
        }
    }

    /// <summary>The button's press: buys the next level if the money is there and the top level is not reached.</summary>
    public void TryUpgrade()
    {
        if (SaveManager.Instance!.state.currentCurrencyAmount >= _priceOfNextLevel && !_isMaxed) Upgrade();
    }

    private void SetInteractableAccordingToPlayerMoney(UpgradeType _)
    {
        if (_button is not null) _button.Interactable = SaveManager.Instance!.state.currentCurrencyAmount >= _priceOfNextLevel;
    }

    private void Upgrade()
    {
        var save = SaveManager.Instance!;
        save.IncreaseLevelOfUpgrade(upgradeType);
        save.IncreaseCurrencyAmount(-_priceOfNextLevel);
        EventManager.Get<UpdateMoneyAmountText>().Execute();
        UpdateData();
        UpdateTexts();
        // Every listener, this button and the other upgrade buttons among them, sees the new level and the money left.
        EventManager.Get<UpgradeDone>().Execute(upgradeType);
        CheckForMaxLevel();
        if (upgradeType == UpgradeType.Nitro) finger?.SetActive(true);
    }

    private void UpdateData()
    {
        _currentLevelNo = SaveManager.Instance!.GetLevelOfUpgrade(upgradeType);
        // At the top level there is no next price; the last one stays.
        if (!IsMaxLevel()) _priceOfNextLevel = GameDataManager.Instance!.GetPriceOfUpgrade(upgradeType, _currentLevelNo);
    }

    private void UpdateTexts()
    {
        levelText?.SetNumber(_currentLevelNo);
        costText?.SetNumber(_priceOfNextLevel);
    }

    private void CheckForMaxLevel()
    {
        if (!IsMaxLevel()) return;
        _isMaxed = true;
        moneyIcon?.SetActive(false);
        costText?.GameObject.SetActive(false);
        maxedText?.GameObject.SetActive(true);
    }

    private bool IsMaxLevel() => _currentLevelNo >= GameDataManager.Instance!.GetMaxLevelOfUpgrade(upgradeType);
}
