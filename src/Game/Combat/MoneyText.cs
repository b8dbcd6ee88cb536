using System.Collections.Concurrent;

namespace Wreckway.Game.Combat;

/// <summary>
/// The "+amount" strings of money pop-ups, built once per amount so a payout allocates nothing. The strings
/// never change, so every engine of the process shares them.
/// </summary>
internal static class MoneyText
{
    private static readonly ConcurrentDictionary<int, string> Cache = new();

    public static string Plus(int amount)
    {
        if (!Cache.TryGetValue(amount, out var text))
        {
            text = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Cache.Count < 1024) Cache[amount] = text;
        }
        return text;
    }
}
