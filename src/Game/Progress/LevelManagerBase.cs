using System.Globalization;
using System.Text;
using Wreckway.Platform.Assets;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Progress;

/// <summary>
/// Decides which level is current: at every start it reconciles the order this build ships with the
/// order saved at the last start (new or moved levels are served first, the player keeps their place),
/// and after every won level it books the level and picks the next. Once the designed order is finished,
/// levels are picked at random, or the order is walked again when <c>returnToStartWhenGameFinished</c>
/// is set. The bookkeeping lives in the save state, reached only through the abstract operations.
/// </summary>
public abstract partial class LevelManagerBase : SingletonComponent<LevelManager>
{
    /// <summary>The designed order of this build; must hold at least one entry.</summary>
    public List<LevelOrderIndex> levelOrder = new();
    /// <summary>Parent of the level objects; the manager's own object when left unset.</summary>
    public GameObject? levelsContainer;
    /// <summary>Level forced at every start when <see cref="startWithStartLevel"/> is on.</summary>
    public int startLevelID;
    private bool startWithStartLevel;
    private bool useWithScenes;
    private bool returnToStartWhenGameFinished;
    private List<int> excludedLevelIDsAfterGameFinished = new();
    private List<Level> _levels = new();
    private int _currentLevelID;
    private readonly List<int> _tempLevelOrderForNewlyAddedOrNotPlayedLevels = new();
    private readonly List<int> _tempLevelOrderForSelectingRandomLevel = new();
    private string? _levelOrderText;

    public int CurrentLevelID => _currentLevelID;
    public string? LevelOrderText => _levelOrderText;
    public List<Level> Levels => _levels;
    public List<LevelOrderIndex> LevelOrder => levelOrder;
    /// <summary>Levels are scenes: opening one loads the scene whose build index is its ID.</summary>
    public bool UseWithScenes => useWithScenes;
    public bool ReturnToStartWhenGameFinished => returnToStartWhenGameFinished;
    public bool StartWithStartLevel => startWithStartLevel;
    public IReadOnlyList<int> ExcludedLevelIDs => excludedLevelIDsAfterGameFinished;

    protected override void OnCreate()
    {
        levelsContainer ??= GameObject;
        var found = new List<Level>();
        levelsContainer.GetComponentsInChildren(found, includeInactive: true);
        SetLevels(found);
        CreateLevelOrderText();
        if (useWithScenes) GameObject.SurviveSceneLoads();
    }

    // ---- persistence, bound to the save state by the concrete manager ----

    public abstract void AddNewOrOrderChangedLevels(List<int> levelIDs);
    public abstract void SetLevelOrder(List<LevelOrderIndex> order);
    public abstract void SetLastLevelID(int id);
    public abstract void SetPreviousLevelID(int id);
    public abstract void SetLastRandomLevelID(int id);
    public abstract bool IsFirstPlay();
    public abstract void SetIsFirstPlay();
    public abstract List<LevelOrderIndex> GetLevelOrderFromSaveData();
    public abstract int GetLastRandomLevelID();
    public abstract int GetLastLevelID();
    public abstract int GetPreviousLevelID();
    public abstract List<int> GetNewOrOrderChangedLevels();
    public abstract int GetLevelCounter();
    public abstract void IncreaseLevelCounter();
    public abstract bool IsLevelCompleted(int id);
    public abstract void AddLevelToCompletedLevels(int id);
    public abstract void ClearNewOrOrderChangedLevelsFromSaveData();
    public abstract void RemoveLevelFromNewOrOrderChangedLevels(int id);
    public virtual void SaveData() { }

    // ---- setters ----

    public void SetLevels(List<Level> levels)
    {
        if (ReferenceEquals(levels, _levels)) return;
        _levels.Clear();
        _levels.AddRange(levels);
    }

    public void SetStartWithStartLevel(bool value, int startLevelID)
    {
        this.startLevelID = startLevelID;
        startWithStartLevel = value;
    }

    public void SetReturnToStartWhenGameFinished(bool value) => returnToStartWhenGameFinished = value;

    public void SetUseWithScenes(bool value) => useWithScenes = value;

    public void SetExcludedLevelIDs(List<int> excludedLevelIds)
    {
        if (ReferenceEquals(excludedLevelIds, excludedLevelIDsAfterGameFinished)) return;
        excludedLevelIDsAfterGameFinished.Clear();
        excludedLevelIDsAfterGameFinished.AddRange(excludedLevelIds);
    }

    // ---- opening a level ----

    public void DeactivateAllLevels()
    {
        for (int i = 0; i < _levels.Count; i++) _levels[i].GameObject.SetActive(false);
    }

    public virtual void OpenCurrentLevel()
    {
        if (_levels.Count > 0)
        {
            DeactivateAllLevels();
            Level? current = null;
            for (int i = 0; i < _levels.Count; i++)
                if (_levels[i].LevelID == _currentLevelID) { current = _levels[i]; break; }
            if (current is not null) current.GameObject.SetActive(true);
            else Log.Warning($"No level with ID {_currentLevelID} under '{levelsContainer?.Name}'; no level is shown.", GameObject);
        }
        if (useWithScenes) OpenCurrentLevelScene();
    }

    public virtual void OpenCurrentLevelScene()
    {
        if (_currentLevelID >= 0 && _currentLevelID < Engine.Scenes.Count)
            Engine.Scenes.Load(_currentLevelID);
        else
            Log.Message("Current Level Is Not In The Build Settings! LevelID => " + _currentLevelID.ToString(CultureInfo.InvariantCulture));
    }

    // ---- the level order as text ----

    public void UpdateLevelOrderText(string newLevelOrderText) => _levelOrderText = newLevelOrderText;

    /// <summary>Writes the order as "3_Desert,1,2_City", dropping entries listed twice as the same object.</summary>
    public virtual string CreateLevelOrderText()
    {
        var seen = new HashSet<LevelOrderIndex>(ReferenceEqualityComparer.Instance);
        var distinct = new List<LevelOrderIndex>(levelOrder.Count);
        foreach (var entry in levelOrder)
            if (seen.Add(entry)) distinct.Add(entry);
        levelOrder = distinct;

        var text = new StringBuilder();
        for (int i = 0; i < levelOrder.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(levelOrder[i].LevelID.ToString(CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(levelOrder[i].LevelName)) text.Append('_').Append(levelOrder[i].LevelName);
        }
        _levelOrderText = text.ToString();
        return _levelOrderText;
    }

    /// <summary>
    /// Rebuilds the order from the text. With levels collected, IDs that name no level are dropped. A piece
    /// that is not "ID" or "ID_Name" is skipped with a warning that names it.
    /// </summary>
    public virtual void UpdateLevelOrderFromLevelOrderText()
    {
        if (string.IsNullOrEmpty(_levelOrderText)) return;
        var pieces = _levelOrderText.Split(',', StringSplitOptions.RemoveEmptyEntries);
        levelOrder.Clear();
        foreach (var piece in pieces)
        {
            var parts = piece.Split('_', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                Log.Warning($"Level order text: \"{piece}\" is not a level ID (optionally followed by _ and a name); skipped.", GameObject);
                continue;
            }
            string? name = parts.Length > 1 ? parts[1] : null;
            if (_levels.Count > 0 && !HasLevel(id)) continue;
            levelOrder.Add(new LevelOrderIndex(id, name));
        }
    }

    private bool HasLevel(int id)
    {
        for (int i = 0; i < _levels.Count; i++) if (_levels[i].LevelID == id) return true;
        return false;
    }

    /// <summary>
    /// Writes the order text to a new numbered file, LevelOrderText{n+1}.txt, in the assets folder (n being
    /// how many such files are there already). An authoring tool; the game never calls it. When a designer
    /// has deleted an earlier export the next number may be taken: the count goes on to the first free
    /// number, so an export never writes over another.
    /// </summary>
    public void ExportLevelOrderAsTextFile()
    {
        if (levelOrder.Count == 0) return;
        string folder = ExportFolder();
        Directory.CreateDirectory(folder);
        int n = Directory.GetFiles(folder, "LevelOrderText*.txt").Length;
        string text = CreateLevelOrderText();
        for (int number = n + 1; ; number++)
        {
            string path = Path.Combine(folder, "LevelOrderText" + number.ToString(CultureInfo.InvariantCulture) + ".txt");
            try
            {
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                using var writer = new StreamWriter(file, new UTF8Encoding(false));
                writer.Write(text);
                return;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken: try the next number.
            }
        }
    }

    /// <summary>Where exports go: the game's assets folder.</summary>
    protected virtual string ExportFolder() => Engine.GetService<GameServices>()?.AssetsFolder ?? AssetDirectory.Locate();
}
