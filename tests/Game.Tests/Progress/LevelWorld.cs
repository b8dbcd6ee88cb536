using System.Globalization;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Tests.Progress;

/// <summary>
/// Starts of the game with a level order, over one data folder: a save manager, a level manager with one
/// level object per ID, and the first scene that opens the current level on the first frame.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public readonly ProgressWorld Progress = new();
    private int _seed = 11;

    public LevelManager Manager => LevelManager.Instance!;
    public SaveState Saved => SaveManager.Instance!.state;
    public Engine Engine => Progress.Engine!;

    public static List<LevelOrderIndex> Order(string ids)
        => ids.Split(',').Select(id => new LevelOrderIndex(int.Parse(id, CultureInfo.InvariantCulture), null)).ToList();

    /// <summary>One start of the program; returns the level it opened.</summary>
    public int Start(string ids, bool returnToStart = false, int[]? excluded = null, Action<LevelManager>? configure = null)
    {
        var engine = Progress.NewRun(seed: _seed++);
        engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>());
        engine.Spawn("Levels", go =>
        {
            foreach (var entry in Order(ids))
                new GameObject(engine, "Level " + entry.LevelID, go.Transform).AddComponent<Level>(l => l.SetLevelID(entry.LevelID));
            go.AddComponent<LevelManager>(m =>
            {
                m.levelOrder = Order(ids);
                m.SetReturnToStartWhenGameFinished(returnToStart);
                m.SetExcludedLevelIDs(new List<int>(excluded ?? Array.Empty<int>()));
                configure?.Invoke(m);
            });
        });
        engine.Spawn("FirstScene", go => go.AddComponent<FirstScene>());
        engine.RunFrame(1f / 60f);
        return Manager.CurrentLevelID;
    }

    /// <summary>The current level is won; returns the level chosen next.</summary>
    public int Finish()
    {
        Manager.ChangeToNextLevel(false);
        return Manager.CurrentLevelID;
    }

    /// <summary>IDs of the level objects that are active.</summary>
    public int[] ActiveLevels() => Manager.Levels.Where(l => l.GameObject.ActiveSelf).Select(l => l.LevelID).ToArray();

    public void Dispose() => Progress.Dispose();
}
