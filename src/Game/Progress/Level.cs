
using Wreckway.Platform.Core;

namespace Wreckway.Game.Progress;

/// <summary>Marker for what a level may need to reset itself; levels define their own.</summary>
public interface ILevelResetProperties
{
}

/// <summary>On the root object of each level under the level manager's container.</summary>
public class Level : Component
{
    private int levelID;

    public int LevelID => levelID;

    public void SetLevelID(int levelID) => this.levelID = levelID;

    /// <summary>A hook for levels that need to put things back; a plain level has nothing to reset.</summary>
    public virtual void ResetLevel(ILevelResetProperties levelResetProperties)
    {
    }
}
