/*
 * Decides which level is current, at start and after a win. Two phases exist: the designed order,
 * and a later one that the base calls random, in force once the last random level id is 0 or more.
 * `CheckLevelChangesAndChangeLevel` compares the saved order with the build's and, where they
 * differ, finds the player a fitting place; `ChangeToNextLevel` books a win and moves on. Both
 * leave the result in `_currentLevelID` and save before or around opening it. The choice functions
 * below need a `levelOrder` with at least one entry.
 */
using Wreckway.Platform.Core;

namespace Wreckway.Game.Progress;

// The level choices: which level opens at start, and which comes after a won level.
public abstract partial class LevelManagerBase
{
    /// <summary>Reconciles the saved order with this build's and picks the current level; runs at every start.</summary>
    public void CheckLevelChangesAndChangeLevel(bool openLevelImmediately)
    {
        // A forced start level goes before everything saved, and it opens whatever the argument
        // says.
        if (startWithStartLevel)
        {
            SetLastLevelID(startLevelID);
            SetPreviousLevelID(startLevelID);
            SetLevelOrder(levelOrder);
            SaveData();
            _currentLevelID = startLevelID;
            OpenCurrentLevel();
            return;
        }

        // A first run has no saved order to compare, so it takes the first level and stores this
        // build's order for the next start.
        if (IsFirstPlay())
        {
            SetIsFirstPlay();
            int first = levelOrder[0].LevelID;
            SetLastLevelID(first);
            SetPreviousLevelID(first);
            SetLevelOrder(levelOrder);
            SaveData();
            _currentLevelID = first;
            if (openLevelImmediately) OpenCurrentLevel();
            return;
        }

        // Fetched before `SetLevelOrder` replaces it at the end; the choices below need the old
        // positions.
        var saved = GetLevelOrderFromSaveData();
        // New-or-changed levels are found afresh at every start.
        ClearNewOrOrderChangedLevelsFromSaveData();

        // Nothing moved, so the saved place still holds; saving here stores the emptied list.
        if (AreLevelOrdersEqual(levelOrder, saved))
        {
            _currentLevelID = GetLastLevelID();
            SaveData();
            OpenCurrentLevel();
            return;
        }

        int lastRandom = GetLastRandomLevelID();
        // On success this has already set the current level, and opened it if asked, so only a
        // failure needs a new choice.
        if (!OpenLastLevelIfPossible(openLevelImmediately, saved))
        {
            _currentLevelID = lastRandom < 0
                ? ChooseAfterOrderChangeInDesignedPhase()
                : ChooseAfterOrderChangeInRandomPhase(saved, lastRandom);
            if (openLevelImmediately) OpenCurrentLevel();
        }
        // Stored only after the choice, so the next start compares against this build's order.
        SetLevelOrder(levelOrder);
        SaveData();
    }

    private int ChooseAfterOrderChangeInDesignedPhase()
    {
        // In this mode the place follows from the level counter alone, whatever ids the order now
        // holds.
        if (returnToStartWhenGameFinished) return LevelByCounterOrModulo();

        int last = GetLastLevelID();
        // Example: the order 1, 2, 3 became 1, 4, 2, 3 and the player, with 1 completed, is on 2.
        // Level 2 is found at index 2 and level 4 is marked; the player stays on 2, gets 4 after
        // winning it, and then 3.
        int k = IndexOf(levelOrder, last);
        if (k >= 0)
        {
            // Every level before the player's place that they have not played is served first.
            CheckNewlyAddedOrNotPlayedLevelsAndSave(k);
            return last;
        }
        // The last level is gone from the order, so there is no place to stop at and the whole
        // order is searched.
        CheckNewlyAddedOrNotPlayedLevelsAndSave(-1);
        if (_tempLevelOrderForNewlyAddedOrNotPlayedLevels.Count > 0)
        {
            int next = _tempLevelOrderForNewlyAddedOrNotPlayedLevels[0];
            SetLastLevelID(next);
            return next;
        }
        // Nothing unplayed is left. Storing the random id is what moves the player into the random
        // phase.
        int random = GetRandomLevelID();
        SetLastRandomLevelID(random);
        return random;
    }

    private int ChooseAfterOrderChangeInRandomPhase(List<LevelOrderIndex> saved, int lastRandom)
    {
        int next;
        if (returnToStartWhenGameFinished)
        {
            // The place is counted in the old order: 5 saved levels and a counter of 7 give
            // position 1. The new order must be at least as long, or that position might not exist
            // in it.
            if (saved.Count > 0 && levelOrder.Count >= saved.Count)
            {
                int p = ModuloPosition(GetLevelCounter(), saved.Count);
                next = NonExcludedAt(p);
            }
            else next = LevelByCounterOrModulo();
        }
        else
        {
            // The order of preference is an unplayed level, then the random level the player was
            // on if it still exists, then a fresh random one.
            CheckNewlyAddedOrNotPlayedLevelsAndSave(-1);
            if (_tempLevelOrderForNewlyAddedOrNotPlayedLevels.Count > 0) next = _tempLevelOrderForNewlyAddedOrNotPlayedLevels[0];
            else if (IndexOf(levelOrder, lastRandom) >= 0) next = lastRandom;
            else if (excludedLevelIDsAfterGameFinished.Count > 0) next = GetRandomLevelID();
            else next = levelOrder[Engine.Random.Range(0, levelOrder.Count)].LevelID;
        }
        SetLastRandomLevelID(next);
        return next;
    }

    /// <summary>
    /// The counter is one-based. Up to the length of the order it names a position directly; beyond
    /// that the walk wraps round.
    /// </summary>
    private int LevelByCounterOrModulo()
        => levelOrder.Count >= GetLevelCounter() ? GetLevelIDByLevelCounter() : CalculateLevelIDByModeOperation();

    /// <summary>Books the level just won and picks the next; opens it only when asked.</summary>
    public void ChangeToNextLevel(bool changeLevelImmediately)
    {
        int cur = _currentLevelID;
        // The win is booked before the list of new levels is read below, so the level just won
        // cannot be served again from it.
        IncreaseLevelCounter();
        AddLevelToCompletedLevels(cur);
        RemoveLevelFromNewOrOrderChangedLevels(cur);
        SaveData();

        int lastRandom = GetLastRandomLevelID();
        // Read before the branches overwrite it with the level just won; two of them pass it on so
        // that the random pick also avoids the level before.
        int previousSaved = GetPreviousLevelID();
        var fresh = GetNewOrOrderChangedLevels();
        bool excluding = excludedLevelIDsAfterGameFinished.Count > 0;
        bool curIsLast = levelOrder[^1].LevelID == cur;
        int next;

        if (lastRandom >= 0)
        {
            SetPreviousLevelID(cur);
            if (!returnToStartWhenGameFinished)
            {
                // New or changed levels go before random ones, even in this phase.
                next = fresh.Count > 0 ? fresh[0] : GetRandomLevelID(cur);
                SetLastRandomLevelID(next);
            }
            else
            {
                // After the last level the walk begins again at 0. A level no longer in the order
                // has index -1, which also gives 0.
                int from = curIsLast ? 0 : IndexOf(levelOrder, cur) + 1;
                next = excluding ? GetFirstNonExcludedLevelID(from) : levelOrder[from].LevelID;
                SetLastRandomLevelID(next);
                // The last level follows along because a start with an unchanged order reopens
                // that one.
                SetLastLevelID(next);
            }
        }
        else if (fresh.Count > 0)
        {
            // The last level moves to the new one, so later wins continue from its position in the
            // order.
            SetPreviousLevelID(cur);
            next = fresh[0];
            SetLastLevelID(next);
        }
        else if (curIsLast)
        {
            // The designed order is finished: from here on the random phase.
            SetPreviousLevelID(cur);
            if (!returnToStartWhenGameFinished)
            {
                next = GetRandomLevelID(previousSaved);
                SetLastRandomLevelID(next);
            }
            else
            {
                // Exclusions count only from here on; the first walk through the designed order
                // serves excluded levels too.
                next = excluding ? GetFirstNonExcludedLevelID(0) : levelOrder[0].LevelID;
                SetLastLevelID(next);
                // Setting this id sends later wins into the first branch.
                SetLastRandomLevelID(next);
            }
        }
        else
        {
            // In range, since the level just won is not the last entry.
            int j = IndexOf(levelOrder, cur) + 1;
            if (returnToStartWhenGameFinished)
            {
                SetPreviousLevelID(cur);
                // Completed levels are not skipped in this mode, which keeps the position in step
                // with the counter.
                next = levelOrder[j].LevelID;
                SetLastLevelID(next);
            }
            else
            {
                while (j < levelOrder.Count && IsLevelCompleted(levelOrder[j].LevelID)) j++;
                // The loop has passed levels completed earlier, such as those served ahead of
                // their turn as new ones.
                SetPreviousLevelID(cur);
                if (j < levelOrder.Count)
                {
                    next = levelOrder[j].LevelID;
                    SetLastLevelID(next);
                }
                else
                {
                    // All that follows is completed, so the random phase begins before the end of
                    // the order is reached.
                    next = GetRandomLevelID(previousSaved);
                    SetLastRandomLevelID(next);
                }
            }
        }

        // Set last, because `GetRandomLevelID` reads this field as the level just won and leaves
        // it out.
        _currentLevelID = next;
        SaveData();
        if (changeLevelImmediately) OpenCurrentLevel();
    }

    // ---- choice functions ----

    /// <summary>First entry at or after <paramref name="startIndex"/> that is not excluded, wrapping round; the first entry if all are.</summary>
    public int GetFirstNonExcludedLevelID(int startIndex)
    {
        if (startIndex < 0) startIndex = 0;
        for (int p = startIndex; p < levelOrder.Count; p++)
            if (!excludedLevelIDsAfterGameFinished.Contains(levelOrder[p].LevelID)) return levelOrder[p].LevelID;
        // The wrap: with 1, 2, 3, 4 where 3 and 4 are excluded, a start at index 2 finds nothing
        // to the end and returns 1.
        for (int p = 0; p < startIndex && p < levelOrder.Count; p++)
            if (!excludedLevelIDsAfterGameFinished.Contains(levelOrder[p].LevelID)) return levelOrder[p].LevelID;
        return levelOrder[0].LevelID;
    }

    public int GetLevelIDByLevelCounter() => NonExcludedAt(GetLevelCounter() - 1);

    /// <summary>The position the counter reaches walking the order round and round (n = 5: 6, 7, 10, 11 give 0, 1, 4, 0).</summary>
    public int CalculateLevelIDByModeOperation() => NonExcludedAt(ModuloPosition(GetLevelCounter(), levelOrder.Count));

    private static int ModuloPosition(int counter, int count)
    {
        // A remainder of 0 means the last position, not the first: 10 % 5 is 0 and gives 4. The
        // count must not be 0.
        int r = counter % count;
        return r > 0 ? r - 1 : count - 1;
    }

    private int NonExcludedAt(int position)
    {
        int id = levelOrder[position].LevelID;
        return excludedLevelIDsAfterGameFinished.Count > 0 && excludedLevelIDsAfterGameFinished.Contains(id)
            ? GetFirstNonExcludedLevelID(position)
            : id;
    }

    /// <summary>A random level that is not excluded; any level when all are.</summary>
    public int GetRandomLevelID()
    {
        // One list is reused for the candidates of both random functions, so it is emptied before
        // each use.
        var candidates = _tempLevelOrderForSelectingRandomLevel;
        candidates.Clear();
        foreach (var entry in levelOrder)
            if (!excludedLevelIDsAfterGameFinished.Contains(entry.LevelID)) candidates.Add(entry.LevelID);
        if (candidates.Count > 0) return candidates[Engine.Random.Range(0, candidates.Count)];
        return levelOrder[Engine.Random.Range(0, levelOrder.Count)].LevelID;
    }

    /// <summary>A random level other than <paramref name="previousLevelID"/>, the current one and excluded ones.</summary>
    public int GetRandomLevelID(int previousLevelID)
    {
        var candidates = _tempLevelOrderForSelectingRandomLevel;
        candidates.Clear();
        bool excluding = excludedLevelIDsAfterGameFinished.Count > 0;
        foreach (var entry in levelOrder)
        {
            int id = entry.LevelID;
            // Both ids are left out so that a level does not come straight back; a caller may pass
            // the current level as the previous one.
            if (id == previousLevelID || id == _currentLevelID) continue;
            if (excluding && excludedLevelIDsAfterGameFinished.Contains(id)) continue;
            candidates.Add(id);
        }
        if (candidates.Count > 0) return candidates[Engine.Random.Range(0, candidates.Count)];
        // With exclusions in force a repeat of the previous level is preferred to an excluded one.
        // Without them any level may come, even the current one.
        if (excluding) return previousLevelID;
        return levelOrder[Engine.Random.Range(0, levelOrder.Count)].LevelID;
    }

    /// <summary>Same IDs at the same positions; names do not count.</summary>
    public bool AreLevelOrdersEqual(List<LevelOrderIndex>? levelOrder1, List<LevelOrderIndex>? levelOrder2)
    {
        // A missing list counts as an empty one, so null and empty are equal.
        int n = levelOrder1?.Count ?? 0;
        if (n != (levelOrder2?.Count ?? 0)) return false;
        for (int i = 0; i < n; i++)
            if (levelOrder1![i].LevelID != levelOrder2![i].LevelID) return false;
        return true;
    }

    /// <summary>Keeps the player on their last level when it stands at the same place in the new order.</summary>
    public bool OpenLastLevelIfPossible(bool openLevelImmediately, List<LevelOrderIndex>? previousLevelOrder)
    {
        if (previousLevelOrder is null || previousLevelOrder.Count == 0) return false;
        int last = GetLastLevelID();
        int k = IndexOf(levelOrder, last);
        // Being in both orders is not enough: a level moved from index 1 to index 2 fails, and the
        // caller then looks for unplayed levels before it.
        if (k < 0 || IndexOf(previousLevelOrder, last) != k) return false;
        _currentLevelID = last;
        if (openLevelImmediately) OpenCurrentLevel();
        return true;
    }

    /// <summary>Marks as new-or-changed every level before <paramref name="toIndex"/> (all when negative) not completed and not excluded. Does not save.</summary>
    public void CheckNewlyAddedOrNotPlayedLevelsAndSave(int toIndex)
    {
        // The result stays in this shared list after the call; the callers read its first entry
        // straight away.
        var found = _tempLevelOrderForNewlyAddedOrNotPlayedLevels;
        found.Clear();
        int end = toIndex < 0 ? levelOrder.Count : Math.Min(toIndex, levelOrder.Count);
        for (int p = 0; p < end; p++)
        {
            int id = levelOrder[p].LevelID;
            if (excludedLevelIDsAfterGameFinished.Contains(id) || IsLevelCompleted(id)) continue;
            found.Add(id);
        }
        // The ids are handed over for the save record, since the shared list is emptied at the
        // next call.
        AddNewOrOrderChangedLevels(found);
    }

    private static int IndexOf(List<LevelOrderIndex> order, int levelID)
    {
        // The first match wins if an id appears twice.
        for (int i = 0; i < order.Count; i++) if (order[i].LevelID == levelID) return i;
        return -1;
    }
}
