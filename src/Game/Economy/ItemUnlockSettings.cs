using Wreckway.Game.Data;

namespace Wreckway.Game.Economy;

/// <summary>Unlock percentages per level for items (assets/item-unlocks.json). Kept for the designers; the game does not read it yet.</summary>
public sealed class ItemUnlockSettings
{
    [Within(0, 100, Says = "a percentage from 0 to 100")] public int[] unlockPercentagesOfLevels = Array.Empty<int>();
}
