namespace Wreckway.Game.Auxiliary;

/// <summary>A pay area that buys an upgrade: once paid it goes away.</summary>
public sealed class UpgradeArea : PayArea
{
    protected override void CheckAndPerformActionIfPossible()
    {
        if (_payUpAmountTextValue == 0) GameObject.SetActive(false);
    }
}
