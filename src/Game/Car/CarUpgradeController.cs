/*
 * Keeps the visible body, the active wheel colliders and the controller's wheel references matched
 * to one saved Armor level. The first frame and every Armor UpgradeDone event go through
 * UpdateLevelData, which rereads the level and redoes the whole switch. The body is chosen first,
 * because both wheel steps read their data from it.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Car;

/// <summary>
/// Shows the car body of the saved Armor level, switches to the wheel-collider set that fits it and
/// hands the wheels to the car controller. Also answers the Armor value, the speed a hit costs.
/// </summary>
public sealed class CarUpgradeController : Component
{
    /// <summary>
    /// Ordered by Armor level, starting with level 1.
    /// </summary>
    public List<CarPieceData> carsData = new();
    public WheelColliders smallCarWheelColliders = new();
    public WheelColliders bigCarWheelColliders = new();
    private CarPieceData? _currentCarData;
    private int _currentUpgradeLevel;
    private KorvanCarController _carController = null!;

    public CarPieceData? CurrentCarData => _currentCarData;
    public int CurrentUpgradeLevel => _currentUpgradeLevel;

    protected override void OnCreate() => _carController = GetComponent<KorvanCarController>()!;

    protected override void OnActivate() => EventManager.Get<UpgradeDone>().AddListener(UpdateLevelData);

    protected override void OnDeactivate() => EventManager.Get<UpgradeDone>().RemoveListener(UpdateLevelData);

    /// <summary>
    /// Passing Armor gets through the type filter, so the saved level is applied without waiting
    /// for an upgrade event.
    /// </summary>
    protected override void OnFirstFrame() => UpdateLevelData(UpgradeType.Armor);

    /// <summary>Speed taken off the car by one hit at the current Armor level; read on every hit.</summary>
    public float GetCurrentArmorUpgradeValue()
        => GameDataManager.Instance!.GetValueOfUpgrade(UpgradeType.Armor, _currentUpgradeLevel);

    private void UpdateLevelData(UpgradeType upgradeType)
    {
        if (upgradeType != UpgradeType.Armor) return;
        _currentUpgradeLevel = SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Armor);
        EnableCurrentCar();
    }

    private void EnableCurrentCar()
    {
        // Hiding comes first: at an unchanged level the old and new body are the same object, and
        // hiding it last would leave it off.
        DisableCurrentCar();
        // Levels count from 1, so level 3 picks index 2; level 0 or one beyond the list throws,
        // with the previous body already hidden.
        var next = carsData[_currentUpgradeLevel - 1];
        next.GameObject.SetActive(true);
        _currentCarData = next;
        SetCarControllerMeshReferences();
        EnableCurrentCarWheelCollidersAndSetReferences();
    }

    /// <summary>
    /// Hides just the body recorded by an earlier switch; before the first one there is none.
    /// </summary>
    private void DisableCurrentCar()
    {
        if (_currentCarData is not null) _currentCarData.GameObject.SetActive(false);
    }

    /// <summary>
    /// The controller moves these meshes onto its colliders every update, so stale references would
    /// leave the new body's wheels behind.
    /// </summary>
    private void SetCarControllerMeshReferences()
    {
        var wheels = _currentCarData!.wheelData;
        _carController.frontLeftMesh = wheels.frontLeftMesh;
        _carController.frontRightMesh = wheels.frontRightMesh;
        _carController.rearLeftMesh = wheels.rearLeftMesh;
        _carController.rearRightMesh = wheels.rearRightMesh;
    }

    private void EnableCurrentCarWheelCollidersAndSetReferences()
    {
        bool big = _currentCarData!.isBigVehicle;
        var chosen = big ? bigCarWheelColliders : smallCarWheelColliders;
        var other = big ? smallCarWheelColliders : bigCarWheelColliders;
        // Only the set handed to the controller stays active.
        SetActive(other, false);
        SetActive(chosen, true);
        _carController.frontLeftCollider = chosen.frontLeftCollider;
        _carController.frontRightCollider = chosen.frontRightCollider;
        _carController.rearLeftCollider = chosen.rearLeftCollider;
        _carController.rearRightCollider = chosen.rearRightCollider;
    }

    private static void SetActive(WheelColliders set, bool active)
    {
        set.frontLeftCollider.GameObject.SetActive(active);
        set.frontRightCollider.GameObject.SetActive(active);
        set.rearLeftCollider.GameObject.SetActive(active);
        set.rearRightCollider.GameObject.SetActive(active);
    }
}
