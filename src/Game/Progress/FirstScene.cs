
using Wreckway.Platform.Core;
using Wreckway.Platform.Services;

namespace Wreckway.Game.Progress;

/// <summary>Where the game's own logic starts: on its first frame the analytics start and the current level opens.</summary>
public sealed class FirstScene : Component
{
    protected override void OnFirstFrame()
    {
        Analytics.Of(Engine).Initialize();
        var levels = LevelManager.Instance
            ?? throw new InvalidOperationException("The first scene needs a LevelManager; none was created.");
        levels.CheckLevelChangesAndChangeLevel(true);
    }
}
