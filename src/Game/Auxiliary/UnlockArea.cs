namespace Wreckway.Game.Auxiliary;

/// <summary>A pay area that unlocks something: once paid it goes away.</summary>
public sealed class UnlockArea : PayArea
{
    protected override void CheckAndPerformActionIfPossible()
    {
        if (_payUpAmountTextValue == 0) GameObject.SetActive(false);
    }
}
