using System.Globalization;
using Wreckway.Game.Economy;

namespace Wreckway.Game.Progress;

/// <summary>
/// Brings a loaded record within what the game can play, so that no saved value (edited, damaged or
/// written by a build with other tables) can throw at every nitro press, open no level for ever or pay
/// a negative reward. Each value put right is one warning naming the field, the value found and the
/// value kept; everything else of the record stays exactly as loaded.
/// </summary>
public static class SaveStateRepair
{
    /// <summary>Repairs <paramref name="state"/> in place; returns how many fields were put right.</summary>
    public static int Repair(SaveState state, SaveStateLimits? limits, Action<string> warn)
    {
        int repairs = 0;
        void Fix(string field, long found, long kept, string why)
        {
            warn($"Saved progress: field '{field}' was {found.ToString(CultureInfo.InvariantCulture)} ({why}); playing with {kept.ToString(CultureInfo.InvariantCulture)}.");
            repairs++;
        }

        if (state.levelCounter < 1)
        {
            Fix(nameof(SaveState.levelCounter), state.levelCounter, 1, "levels are counted from 1");
            state.levelCounter = 1;
        }
        if (state.currentCurrencyAmount < 0)
        {
            Fix(nameof(SaveState.currentCurrencyAmount), state.currentCurrencyAmount, 0, "money cannot be negative");
            state.currentCurrencyAmount = 0;
        }
        if (state.upgradeLevels is { } levels)
        {
            for (int i = 0; i < levels.Count; i++)
            {
                int level = levels[i];
                int top = limits is not null && i < limits.TopUpgradeLevels.Count && limits.TopUpgradeLevels[i] > 0 ? limits.TopUpgradeLevels[i] : int.MaxValue;
                string field = $"{nameof(SaveState.upgradeLevels)}[{i}]";
                string name = i < 4 ? ((UpgradeType)(i + 1)).ToString() : "unused";
                if (level < 1) { Fix(field, level, 1, $"{name}: upgrades start at level 1"); levels[i] = 1; }
                else if (level > top) { Fix(field, level, top, $"{name}: above its top level {top}"); levels[i] = top; }
            }
        }
        if (limits is null || limits.LevelOrder.Count == 0) return repairs;

        // The first start sets the level up itself; after it, the saved level is the one opened again.
        if (!state.isFirstPlay && !limits.IsLevel(state.lastLevelID))
        {
            int first = limits.LevelOrder[0];
            Fix(nameof(SaveState.lastLevelID), state.lastLevelID, first, "no level has that ID");
            state.lastLevelID = first;
        }
        var fresh = state.newOrOrderChangedLevels;
        for (int i = fresh.Count - 1; i >= 0; i--)
        {
            if (limits.IsLevel(fresh[i])) continue;
            warn($"Saved progress: field '{nameof(SaveState.newOrOrderChangedLevels)}[{i}]' was {fresh[i].ToString(CultureInfo.InvariantCulture)} (no level has that ID); left out.");
            fresh.RemoveAt(i);
            repairs++;
        }
        return repairs;
    }
}
