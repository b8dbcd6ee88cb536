namespace Wreckway.Game.Economy;

/// <summary>Unlock percentages per level for items (assets/item-unlocks.json). Kept for the designers; the game does not read it yet.</summary>
public sealed class ItemUnlockSettings
{
    public int[] unlockPercentagesOfLevels = Array.Empty<int>();
}
