/*
 * Gives the level choices of the base class their storage: nearly every override reads or writes
 * one field of the save record. The changes stay in memory until `SaveData` asks the save manager
 * to write them, so the base class makes several changes and then saves once.
 */
using Wreckway.Platform.Core;

namespace Wreckway.Game.Progress;

/// <summary>The level manager of the game: its bookkeeping is the save state of <see cref="SaveManager"/>.</summary>
public sealed class LevelManager : LevelManagerBase
{
    /// <summary>
    /// Looked up afresh at each use, so a replaced record is picked up; without a manager or a
    /// record it throws.
    /// </summary>
    private static SaveState State => SaveManager.Instance?.state
        ?? throw new InvalidOperationException("The level manager needs a SaveManager with a loaded record.");

    protected override void OnCreate()
    {
        base.OnCreate();
        // Only one manager may hold the instance; one that fails to claim it removes its whole
        // object.
        if (!ClaimInstance()) Engine.Destroy(GameObject);
    }

    public override void AddNewOrOrderChangedLevels(List<int> levelIDs)
    {
        // New ids go to the end and known ones keep their place, which matters because the first
        // entry is the next to be served.
        var list = State.newOrOrderChangedLevels;
        foreach (int id in levelIDs)
            if (!list.Contains(id)) list.Add(id);
    }

    /// <summary>The save state shares the given list from now on.</summary>
    public override void SetLevelOrder(List<LevelOrderIndex> order) => State.levelOrder = order;
    public override void SetLastLevelID(int id) => State.lastLevelID = id;
    public override void SetPreviousLevelID(int id) => State.previousLevelID = id;
    /// <summary>
    /// A value of 0 or more is what tells the base class that the random phase has begun.
    /// </summary>
    public override void SetLastRandomLevelID(int id) => State.lastRandomLevelID = id;
    public override bool IsFirstPlay() => State.isFirstPlay;
    public override void SetIsFirstPlay() => State.isFirstPlay = false;
    /// <summary>
    /// This is the record's own list, not a copy.
    /// </summary>
    public override List<LevelOrderIndex> GetLevelOrderFromSaveData() => State.levelOrder;
    public override int GetLastRandomLevelID() => State.lastRandomLevelID;
    public override int GetLastLevelID() => State.lastLevelID;
    public override int GetPreviousLevelID() => State.previousLevelID;
    public override List<int> GetNewOrOrderChangedLevels() => State.newOrOrderChangedLevels;
    public override int GetLevelCounter() => State.levelCounter;
    public override void IncreaseLevelCounter() => State.levelCounter++;
    public override bool IsLevelCompleted(int id) => State.completedLevels.Contains(id);

    public override void AddLevelToCompletedLevels(int id)
    {
        if (!State.completedLevels.Contains(id)) State.completedLevels.Add(id);
    }

    public override void ClearNewOrOrderChangedLevelsFromSaveData() => State.newOrOrderChangedLevels.Clear();
    public override void RemoveLevelFromNewOrOrderChangedLevels(int id) => State.newOrOrderChangedLevels.Remove(id);
    /// <summary>
    /// Unlike the members that use `State`, this does nothing when there is no save manager.
    /// </summary>
    public override void SaveData() => SaveManager.Instance?.Save();
}
