using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Tweening;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Auxiliary;

/// <summary>
/// A floor area where the player pays an amount by standing still on it: while the player stays in
/// its trigger without walking, the pay process is on. What is paid, and what happens when all is
/// paid, belongs to its kinds (<see cref="UnlockArea"/>, <see cref="UpgradeArea"/>).
/// </summary>
public class PayArea : Component
{
    public int payUpAmount;
    public TextLabel? _payUpAmountText;

    private int _payUpAmountLeft;
    private bool _inPayUpProcess;
    // Part of the item's data; nothing sets it yet.
#pragma warning disable CS0169, CS0649
    private float _lastMoneySpawnTime;
    private int _moneyPerStack;
    private Tween _textCounterTween;
#pragma warning restore CS0169, CS0649
    protected int _payUpAmountTextValue;

    public bool InPayUpProcess => _inPayUpProcess;
    public int PayUpAmountLeft => _payUpAmountLeft;
    public int PayUpAmountTextValue => _payUpAmountTextValue;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        var walker = other.GetComponent<PlayerMovementControllerOmniDirectional>();
        _inPayUpProcess = walker is null || !walker.IsMoving();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) _inPayUpProcess = false;
    }

    protected override void OnDeactivate() => _inPayUpProcess = false;

    public void StopPayUpProcess() => _inPayUpProcess = false;

    public void SetNewValue(int newValue)
    {
        payUpAmount = newValue;
        _payUpAmountLeft = newValue;
        _payUpAmountTextValue = newValue;
        _payUpAmountText?.SetNumber(newValue);
    }

    private void ChangeMoneyAmountTextWithCounter(int amount)
    {
        if (_textCounterTween.IsActive) _textCounterTween.Kill(complete: true);
        _payUpAmountTextValue -= amount;
    }

    /// <summary>What a kind of area does once it has been paid; the base does nothing.</summary>
    protected virtual void CheckAndPerformActionIfPossible() { }

}
