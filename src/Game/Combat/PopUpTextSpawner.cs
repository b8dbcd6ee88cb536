using System.Numerics;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Combat;

/// <summary>
/// Pays an amount and shows it as a rising "+amount" text where it was earned: a zombie's reward, or the
/// car's air time. The caller books it in the run's tally, as zombie money or as a bonus.
/// </summary>
public sealed class PopUpTextSpawner : Component
{
    private GameObject? _spawnedObject;
    private TextLabel? _spawnedText;

    public void SpawnPopUpText(Vector3 offset, int amount)
    {
        _spawnedObject = PoolManager.Instance?.Spawn(Pools.Types.PopUpMoneyText, Transform.Position + offset, Quaternion.Identity, null);
        _spawnedText = _spawnedObject?.GetComponent<TextLabel>();
        // A missing text is only a missing sight: the money is paid all the same.
        if (_spawnedText is not null) _spawnedText.SetNumber(amount, "+");
        SaveManager.Instance!.IncreaseCurrencyAmount(amount);
        EventManager.Get<UpdateMoneyAmountText>().Execute();
    }
}
