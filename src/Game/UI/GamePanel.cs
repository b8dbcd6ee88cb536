using Wreckway.Game.Car;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.UI;

/// <summary>
/// The in-game HUD: money, level number, the nitro gauge and button with its tip, and the times-up text.
/// It listens to the bus while shown and hides itself when the level is completed.
/// </summary>
public sealed class GamePanel : PanelWithCurrencyAmounts
{
    /// <summary>The nitro gauge and button appear from this Nitro level on.</summary>
    public const int FirstNitroLevel = 2;

    public TextLabel? moneyAmountText;
    public TextLabel? levelText;

    /// <summary>Its object starts inactive.</summary>
    public TextLabel? timesUpText;

    private int _currentMoneyAmount;

    /// <summary>A hint pointing at the nitro button; starts inactive.</summary>
    public GameObject? nitroTip;

    /// <summary>The nitro gauge group; starts inactive.</summary>
    public GameObject? nitroUI;

    /// <summary>The draining nitro gauge.</summary>
    public Image? nitroImage;

    /// <summary>The nitro button's object; starts inactive.</summary>
    public GameObject? nitroActivateButton;

    private Action? _updateMoneyText, _disablePanel, _enableTimesUpText, _activateNitroTip, _disableNitroTip;
    private Action<UpgradeType>? _checkAndEnableNitroUI;

    public int CurrentMoneyAmount => _currentMoneyAmount;

    // Replaces the counters' reset on activation: showing the HUD again keeps its counters as they are.
    protected override void OnActivate()
    {
        _updateMoneyText ??= UpdateMoneyText;
        _disablePanel ??= DisablePanel;
        _enableTimesUpText ??= EnableTimesUpText;
        _activateNitroTip ??= ActivateNitroTip;
        _disableNitroTip ??= DisableNitroTip;
        _checkAndEnableNitroUI ??= CheckAndEnableNitroUI;
        EventManager.Get<UpdateMoneyAmountText>().AddListener(_updateMoneyText);
        EventManager.Get<LevelCompleted>().AddListener(_disablePanel);
        EventManager.Get<EndingStarted>().AddListener(_enableTimesUpText);
        EventManager.Get<StartGame>().AddListener(_activateNitroTip);
        EventManager.Get<NitroUsed>().AddListener(_disableNitroTip);
        EventManager.Get<UpgradeDone>().AddListener(_checkAndEnableNitroUI);
    }

    protected override void OnDeactivate()
    {
        EventManager.Get<UpdateMoneyAmountText>().RemoveListener(_updateMoneyText!);
        EventManager.Get<LevelCompleted>().RemoveListener(_disablePanel!);
        EventManager.Get<EndingStarted>().RemoveListener(_enableTimesUpText!);
        EventManager.Get<StartGame>().RemoveListener(_activateNitroTip!);
        EventManager.Get<NitroUsed>().RemoveListener(_disableNitroTip!);
        EventManager.Get<UpgradeDone>().RemoveListener(_checkAndEnableNitroUI!);
    }

    protected override void OnFirstFrame()
    {
        SetLevelText();
        UpdateMoneyText();
        CheckAndEnableNitroUI(UpgradeType.Nitro);
    }

    private static SaveState? Save => SaveManager.Instance?.state;

    public void UpdateMoneyText()
    {
        if (Save is not { } save) return;
        _currentMoneyAmount = save.currentCurrencyAmount;
        moneyAmountText?.SetNumber(_currentMoneyAmount);
    }

    public void SetLevelText()
    {
        if (Save is not { } save || levelText is null) return;
        // With a tester's forced start level the counter says nothing of where the player is: name the level
        // being played, the forced one first and then those that the next-level button leads on to.
        int number = LevelManager.Instance is { StartWithStartLevel: true } manager ? manager.CurrentLevelID : save.levelCounter;
        levelText.SetNumber(number, "Level ");
    }

    private static bool NitroUpgraded => SaveManager.Instance is { } saves && saves.GetLevelOfUpgrade(UpgradeType.Nitro) >= FirstNitroLevel;

    /// <summary>Shows the nitro gauge and button once nitro is bought; any bought upgrade re-checks, nothing hides them.</summary>
    public void CheckAndEnableNitroUI(UpgradeType upgradeType)
    {
        if (!NitroUpgraded) return;
        nitroUI?.SetActive(true);
        nitroActivateButton?.SetActive(true);
    }

    public void ActivateNitroTip()
    {
        if (Save is { isTutorialShown: false } && NitroUpgraded) nitroTip?.SetActive(true);
    }

    public void DisableNitroTip() => nitroTip?.SetActive(false);

    public void EnableTimesUpText() => timesUpText?.GameObject.SetActive(true);

    public void DisablePanel() => GameObject.SetActive(false);

    /// <summary>0 empty, 1 full.</summary>
    public void SetNitroImageFill(float amount)
    {
        if (nitroImage is not null) nitroImage.FillAmount = amount;
    }

    /// <summary>The nitro button: fires the boost and locks the button for the rest of the level.</summary>
    public void StartNitro()
    {
        Player.Instance?.GetComponent<NitroController>()?.StartNitro();
        if (nitroActivateButton?.GetComponent<Button>() is { } button) button.Interactable = false;
    }

    /// <summary>Counts the first counter up to the saved money.</summary>
    public void SetLevelTextWithCounter()
    {
        if (currencyAmountHolders.Count == 0 || Save is not { } save) return;
        AnimateCurrencyAmountText(currencyAmountHolders[0].HolderID, CurrencyAnimationType.Counter, save.currentCurrencyAmount, null);
    }

    public void DisableLevelText() => levelText?.GameObject.SetActive(false);
}
