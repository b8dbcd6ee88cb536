namespace Wreckway.Game.UI;

/// <summary>Names a currency counter within its panel.</summary>
public enum CurrencyAmountHolderID
{
    Coin = 1,
    Money = 2,
}
