namespace Wreckway.Platform;

/// <summary>A scene of the build list: a name and the code that assembles its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Engine> Build);

/// <summary>
/// The build list of scenes (index 0 is the start-up scene). Loading a scene destroys every root
/// object that is not marked to survive loads, then builds the new scene; its objects' moments run
/// after the whole scene exists, root by root in hierarchy order.
/// </summary>
public sealed class SceneList
{
    private readonly Engine _engine;
    private readonly List<SceneDefinition> _scenes = new();
    private readonly HashSet<GameObject> _heldBack = new();
    private int _pendingIndex = -1;

    internal SceneList(Engine engine) => _engine = engine;

    public int Count => _scenes.Count;
    public int ActiveIndex { get; private set; } = -1;
    public SceneDefinition? Active => ActiveIndex >= 0 ? _scenes[ActiveIndex] : null;
    public bool IsBuilding { get; private set; }
    /// <summary>Raised after a scene was built and its objects activated.</summary>
    public event Action<int>? Loaded;

    public SceneDefinition this[int index] => _scenes[index];

    /// <summary>Appends a scene and returns its build index.</summary>
    public int Add(SceneDefinition scene)
    {
        _scenes.Add(scene);
        return _scenes.Count - 1;
    }

    public int Add(string name, Action<Engine> build) => Add(new SceneDefinition(name, build));

    /// <summary>Puts a scene at a given build index, growing the list with empty scenes if needed.</summary>
    public void Set(int index, SceneDefinition scene)
    {
        while (_scenes.Count <= index) _scenes.Add(new SceneDefinition($"Empty {_scenes.Count}", static _ => { }));
        _scenes[index] = scene;
    }

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pendingIndex = buildIndex;
    }

    /// <summary>Loads the scene at once (start-up, tests).</summary>
    public void LoadNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pendingIndex = -1;
        var roots = _engine.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var root = roots[i];
            if (!root.SurvivesSceneLoads) _engine.DestroyImmediate(root);
        }

        ActiveIndex = buildIndex;
        IsBuilding = true;
        var built = new List<GameObject>();
        try
        {
            _scenes[buildIndex].Build(_engine);
        }
        finally
        {
            IsBuilding = false;
            built.AddRange(_heldBack);
            _heldBack.Clear();
        }
        // Activate in hierarchy order of the roots.
        foreach (var root in _engine.Roots.ToArray())
            if (built.Contains(root)) _engine.OnHierarchyActivityMaybeChanged(root, false);
        Loaded?.Invoke(buildIndex);
    }

    internal void LoadPending()
    {
        if (_pendingIndex < 0) return;
        LoadNow(_pendingIndex);
    }

    internal bool HoldBack(GameObject root)
    {
        if (!IsBuilding) return false;
        _heldBack.Add(root);
        return true;
    }

    internal bool IsHeldBack(GameObject root) => IsBuilding && _heldBack.Contains(root);

    private void CheckIndex(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}; the build list has {_scenes.Count}.");
    }
}
