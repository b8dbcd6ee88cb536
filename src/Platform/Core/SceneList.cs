namespace Wreckway.Platform.Core;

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
    private readonly List<GameObject> _heldBack = new();
    private int _pendingIndex = -1;

    internal SceneList(Engine engine) => _engine = engine;

    public int Count => _scenes.Count;
    public int ActiveIndex { get; private set; } = -1;
    public SceneDefinition? Active => ActiveIndex >= 0 ? _scenes[ActiveIndex] : null;
    public bool IsBuilding { get; private set; }
    /// <summary>Raised when a scene begins to load, before the scene before it is torn down.</summary>
    public event Action<int>? Loading;
    /// <summary>Raised after a scene was built and its objects activated.</summary>
    public event Action<int>? Loaded;

    /// <summary>Scene loads begun so far (a failed build too), so a host can tell a frame that loaded one without listening.</summary>
    public int LoadCount { get; private set; }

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

    /// <summary>
    /// Loads the scene at once (start-up, tests): destroys every root not marked to survive loads, with
    /// its moments, in hierarchy order; builds the new scene; then activates all its objects as one step,
    /// so their moments run only once the whole scene exists. If building fails, the half-built scene is
    /// removed and the exception passes on.
    /// </summary>
    public void LoadNow(int buildIndex)
    {
        CheckIndex(buildIndex);
        if (IsBuilding) throw new InvalidOperationException($"Scene {buildIndex} was asked to load while scene {ActiveIndex} was still being built.");
        _pendingIndex = -1;
        using var current = _engine.MakeCurrent();
        Loading?.Invoke(buildIndex);

        var roots = _engine.Roots;
        var leaving = _engine.ObjectLists.Rent();
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].SurvivesSceneLoads) leaving.Add(roots[i]);
        try
        {
            _engine.DestroyRoots(leaving);
        }
        finally
        {
            _engine.ObjectLists.Return(leaving);
        }
        CollectYoungIfDue();

        ActiveIndex = buildIndex;
        LoadCount++;
        IsBuilding = true;
        try
        {
            _scenes[buildIndex].Build(_engine);
        }
        catch
        {
            IsBuilding = false;
            var built = new List<GameObject>(_heldBack);
            ReleaseHeldBack();
            foreach (var root in built) _engine.DestroyImmediate(root);
            throw;
        }
        IsBuilding = false;

        var newRoots = _engine.ObjectLists.Rent();
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].HeldBack) newRoots.Add(roots[i]);
        ReleaseHeldBack();
        try
        {
            _engine.ActivateRoots(newRoots);
        }
        finally
        {
            _engine.ObjectLists.Return(newRoots);
        }
        Loaded?.Invoke(buildIndex);
    }

    /// <summary>
    /// Between two scenes the last one is garbage and the next one not yet made: a collection of the
    /// young objects that is nearly due anyway (the runtime decides: most of the young generation's
    /// allowance spent) comes now, when it finds almost nothing alive and takes a couple of
    /// milliseconds, instead of inside the build, where it would carry half of the new scene into an
    /// older generation, to be cleared out by a full collection a few levels later.
    /// </summary>
    private static void CollectYoungIfDue() => GC.Collect(0, GCCollectionMode.Optimized, blocking: true);

    internal void LoadPending()
    {
        if (_pendingIndex < 0) return;
        LoadNow(_pendingIndex);
    }

    /// <summary>While a scene builds, new roots wait inactive until the whole scene exists.</summary>
    internal void HoldBack(GameObject root)
    {
        if (!IsBuilding) return;
        root.HeldBack = true;
        _heldBack.Add(root);
    }

    internal bool IsHeldBack(GameObject root) => IsBuilding && root.HeldBack;

    private void ReleaseHeldBack()
    {
        for (int i = 0; i < _heldBack.Count; i++) _heldBack[i].HeldBack = false;
        _heldBack.Clear();
    }

    private void CheckIndex(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}; the build list has {_scenes.Count}.");
    }
}
