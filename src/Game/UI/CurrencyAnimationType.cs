namespace Wreckway.Game.UI;

/// <summary>How a counter reaches its new amount: a jump (Normal) or counting to it (Counter).</summary>
public enum CurrencyAnimationType
{
    Normal = 1,
    Counter = 2,
}
