using System.Numerics;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Combat;

/// <summary>
/// Gathers amounts of money and pays them as one sum, with one pop-up text, once no new amount has
/// come for <see cref="moneyAccumulateTimer"/> seconds.
/// </summary>
public sealed class MoneyReceiveController : SingletonComponent<MoneyReceiveController>
{
    public float moneyAccumulateTimer = 2f;
    private int _accumulatedMoneyAmount;
    private float _timerStartTime;
    public Transform? moneyPopUpTransform;

    protected override void OnCreate()
    {
        if (!ClaimInstance())
        {
            Log.Error("double instance this singleton", GameObject);
            Engine.Destroy(GameObject);
        }
    }

    public void IncreaseAccumulatedMoneys(int moneyAmount)
    {
        _timerStartTime = Time.Time;
        _accumulatedMoneyAmount += moneyAmount;
    }

    protected override void OnUpdate()
    {
        if (!(Time.Time > _timerStartTime + moneyAccumulateTimer) || _accumulatedMoneyAmount == 0) return;
        // Taken off the pending sum before anything else, so a payout that fails half-way is never paid twice.
        int sum = _accumulatedMoneyAmount;
        _accumulatedMoneyAmount = 0;
        SaveManager.Instance!.IncreaseCurrencyAmount(sum);
        EventManager.Get<UpdateMoneyAmountText>().Execute();
        // Without a place for the text the money is still paid; there is just nothing to see.
        if (moneyPopUpTransform is not { } at) return;
        var text = PoolManager.Instance?.Spawn(Pools.Types.PopUpMoneyText, at.Position, Quaternion.Identity, at);
        var label = text?.GetComponent<TextLabel>();
        if (label is not null) label.SetNumber(sum, "+");
    }
}
