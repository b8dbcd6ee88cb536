using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Car;

/// <summary>
/// The fuel tank and its gauge in one: the gauge's fill is the fuel left as a share of a full tank.
/// Driving drains it; an empty tank dispatches <see cref="OutOfFuel"/>, which ends the run.
/// </summary>
public sealed class FuelIndicatorUI : SingletonComponent<FuelIndicatorUI>
{
    public Image fuelIndicator = null!;
    private int _currentUpgradeLevel;

    public int CurrentUpgradeLevel => _currentUpgradeLevel;

    protected override void OnCreate()
    {
        if (!ClaimInstance())
        {
            // Off at once, so the copy hears no purchase and fills no gauge before it is gone.
            Enabled = false;
            Engine.Destroy(GameObject);
        }
    }

    // Made once, so that taking it off again at every hiding allocates nothing.
    private Action<UpgradeType>? _updateLevelData;

    protected override void OnActivate() => EventManager.Get<UpgradeDone>().AddListener(_updateLevelData ??= UpdateLevelData);

    protected override void OnDeactivate() => EventManager.Get<UpgradeDone>().RemoveListener(_updateLevelData ??= UpdateLevelData);

    protected override void OnFirstFrame() => UpdateLevelData(UpgradeType.Fuel);

    private void UpdateLevelData(UpgradeType upgradeType)
    {
        if (upgradeType != UpgradeType.Fuel) return;
        _currentUpgradeLevel = SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Fuel);
        SetFuelAmount();
    }

    private void SetFuelAmount()
    {
        var data = GameDataManager.Instance!;
        fuelIndicator.FillAmount = data.GetValueOfUpgrade(UpgradeType.Fuel, _currentUpgradeLevel) / data.TotalFuelTime;
    }

    /// <summary>Burns one frame's (or physics step's) worth of fuel; an empty tank ends the run.</summary>
    public void FuelBeingSpentThisFrame()
    {
        fuelIndicator.FillAmount -= Time.DeltaTime / GameDataManager.Instance!.TotalFuelTime;
        if (fuelIndicator.FillAmount <= 0f) EventManager.Get<OutOfFuel>().Execute();
    }
}
