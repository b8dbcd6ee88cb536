namespace Wreckway.Platform;

/// <summary>
/// Owns the scene objects and runs the frame. One frame, in order: input poll, physics steps (each
/// followed by contact callbacks), first-frame calls, updates, timed routines and repeating calls,
/// tweens, late updates, render, end-of-frame routines, deferred destroys, then a requested scene load.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>A slow frame runs at most this many physics steps; the rest of the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 4;

    private readonly List<GameObject> _roots = new();
    private readonly MomentList _updates = new(0);
    private readonly MomentList _lateUpdates = new(1);
    private readonly MomentList _physicsSteps = new(2);
    private List<Component> _pendingStarts = new();
    private List<Component> _startsInPass = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<IFixedStepSystem> _fixedStepSystems = new();
    private readonly Dictionary<Type, object> _services = new();
    private float _physicsAccumulator;
    private bool _disposed;

    public Engine(int seed = 0, Logger? log = null)
    {
        Log = log ?? new Logger(new ConsoleLogSink());
        Random = new RandomSource(seed);
        Routines = new RoutineRunner(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneList(this);
    }

    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public Logger Log { get; }
    public LayerRegistry Layers { get; } = new();
    public InputState Input { get; } = new();
    public RoutineRunner Routines { get; }
    public TweenEngine Tweens { get; }
    public SceneList Scenes { get; }

    /// <summary>Called at the render point of the frame by a host that draws.</summary>
    public Action<Engine>? Render { get; set; }

    /// <summary>Tests set this to see a component's exception instead of a logged line.</summary>
    public bool RethrowComponentExceptions { get; set; }

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    public int UpdateCount => _updates.Count;

    // ---- services: platform modules (physics, preferences, canvas...) hang themselves here ----

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T GetOrAddService<T>(Func<Engine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Add(system);

    // ---- the frame ----

    /// <summary>Runs one whole frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        RunPhysicsSteps();
        RunFirstFrames();
        RunPass(_updates, Moments.Update);
        Routines.AdvanceFrame();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunPass(_lateUpdates, Moments.LateUpdate);
        Render?.Invoke(this);
        Routines.AdvanceEndOfFrame();
        FlushDestroys();
        Scenes.LoadPending();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunSeconds(float seconds, float frameSeconds = 1f / 60f)
    {
        float end = Time.Time + seconds - frameSeconds * 0.5f;
        while (Time.Time < end) RunFrame(frameSeconds);
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        _physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0f; break; }
            Time.EnterPhysicsStep(Time.Time - _physicsAccumulator + step);
            RunPass(_physicsSteps, Moments.PhysicsStep);
            for (int i = 0; i < _fixedStepSystems.Count; i++) _fixedStepSystems[i].Step(step);
            Time.ExitPhysicsStep();
            _physicsAccumulator -= step;
            steps++;
        }
    }

    private void RunFirstFrames()
    {
        // Components activated by a first-frame call get theirs in the same pass.
        for (int round = 0; round < 16 && _pendingStarts.Count > 0; round++)
        {
            (_pendingStarts, _startsInPass) = (_startsInPass, _pendingStarts);
            for (int i = 0; i < _startsInPass.Count; i++)
            {
                var c = _startsInPass[i];
                c.PendingStart = false;
                if (!c.Activated || c.Started) continue;
                c.Started = true;
                Invoke(c, Moments.FirstFrame);
            }
            _startsInPass.Clear();
        }
    }

    private void RunPass(MomentList list, Moments moment)
    {
        int n = list.BeginPass();
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.Started) continue;
            Invoke(c, moment);
        }
    }

    internal void Invoke(Component c, Moments moment)
    {
        try
        {
            switch (moment)
            {
                case Moments.Update: c.OnUpdate(); break;
                case Moments.LateUpdate: c.OnLateUpdate(); break;
                case Moments.PhysicsStep: c.OnPhysicsStep(); break;
                case Moments.FirstFrame: c.OnFirstFrame(); break;
            }
        }
        catch (Exception e) when (!RethrowComponentExceptions)
        {
            ReportException(c, moment.ToString(), e);
        }
    }

    /// <summary>Runs a component's moment, logging a failure instead of letting it stop the frame.</summary>
    public void Guard(Component c, string moment, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowComponentExceptions) { ReportException(c, moment, e); }
    }

    internal void ReportException(Component c, string moment, Exception e)
        => Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{moment} on '{c.GameObject.Name}': {e.Message}{Environment.NewLine}{e.StackTrace}", c.GameObject);

    // ---- objects ----

    /// <summary>Builds an object from a template. Its moments run once the template has built it.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
        => Instantiate(template, null, null, parent);

    public GameObject Instantiate(Template template, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent = null)
    {
        var root = new GameObject(this, template.Name);
        root.Suspended = true;
        root.ActiveInHierarchyFlag = false;
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
        template.Build(root);
        if (position.HasValue || rotation.HasValue)
            root.Transform.SetPositionAndRotation(position ?? root.Transform.Position, rotation ?? root.Transform.Rotation);
        root.Suspended = false;
        OnHierarchyActivityMaybeChanged(root, false);
        return root;
    }

    /// <summary>Creates an object, lets <paramref name="build"/> fill it in, then runs its moments.</summary>
    public GameObject Spawn(string name, Action<GameObject> build, Transform? parent = null)
        => Instantiate(new Template(name, build), parent);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || !go.IsAlive || go.PendingDestroy) return;
        go.PendingDestroy = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public void Destroy(GameObject go, float seconds)
    {
        if (seconds <= 0f) { Destroy(go); return; }
        Routines.After(seconds, go, Destroy);
    }

    /// <summary>Removes a single component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.Destroyed || c.PendingDestroy) return;
        c.PendingDestroy = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once, running the deactivation and destroy moments now.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (!go.IsAlive) return;
        if (go.ActiveInHierarchyFlag) DeactivateTree(go);
        CallDestroyed(go);
        go.Transform.DetachForDestroy();
        MarkDead(go);
    }

    public void DestroyImmediate(Component c)
    {
        if (c.Destroyed) return;
        if (c.Activated) DeactivateComponent(c);
        c.Destroyed = true;
        if (c.Created) Guard(c, "OnDestroyed", static x => x.OnDestroyed());
        c.GameObject.ComponentList.Remove(c);
        Routines.StopAll(c);
        Routines.CancelRepeating(c, null);
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyImmediate(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        // Destroy moments may queue more destroys; they run in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void CallDestroyed(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (c.Created) Guard(c, "OnDestroyed", static x => x.OnDestroyed());
            Routines.StopAll(c);
            Routines.CancelRepeating(c, null);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CallDestroyed(children[i].GameObject);
    }

    private static void MarkDead(GameObject go)
    {
        go.IsAlive = false;
        go.ActiveInHierarchyFlag = false;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDead(children[i].GameObject);
    }

    /// <summary>First root-level or nested object with this name, in hierarchy order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (!root.ActiveInHierarchy) continue;
            if (root.Name == name) return root;
            var t = root.Transform.FindDeep(name);
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    /// <summary>First component of type T in the scene, in hierarchy order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
    }

    // ---- activation bookkeeping ----

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
    internal bool IsNewRootActive(GameObject go) => !Scenes.HoldBack(go);

    private static bool ComputeActive(GameObject go)
    {
        if (!go.ActiveSelf || go.Suspended || !go.IsAlive) return false;
        var parent = go.Transform.Parent;
        return parent is null ? !go.Engine.Scenes.IsHeldBack(go) : parent.GameObject.ActiveInHierarchyFlag;
    }

    internal void OnHierarchyActivityMaybeChanged(GameObject go, bool wasActive)
    {
        bool now = ComputeActive(go);
        if (now == wasActive && now == go.ActiveInHierarchyFlag) return;
        if (now) ActivateTree(go);
        else if (go.ActiveInHierarchyFlag) DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        if (go.ActiveInHierarchyFlag || !ComputeActive(go)) return;
        go.ActiveInHierarchyFlag = true;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed) continue;
            EnsureCreated(c);
            if (!go.ActiveInHierarchyFlag) return;
            if (c.Enabled && !c.Activated && !c.Destroyed) ActivateComponent(c);
            if (!go.ActiveInHierarchyFlag) return;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf) ActivateTree(child);
            if (!go.ActiveInHierarchyFlag) return;
        }
    }

    private void DeactivateTree(GameObject go)
    {
        if (!go.ActiveInHierarchyFlag) return;
        go.ActiveInHierarchyFlag = false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Activated) DeactivateComponent(list[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].GameObject);
    }

    private void EnsureCreated(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Guard(c, "OnCreate", static x => x.OnCreate());
    }

    private void ActivateComponent(Component c)
    {
        c.Activated = true;
        var moments = ComponentMoments.Of(c.GetType());
        if ((moments & Moments.Update) != 0) _updates.Add(c);
        if ((moments & Moments.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((moments & Moments.PhysicsStep) != 0) _physicsSteps.Add(c);
        if (!c.Started)
        {
            if ((moments & Moments.FirstFrame) == 0) c.Started = true;
            else if (!c.PendingStart) { c.PendingStart = true; _pendingStarts.Add(c); }
        }
        Guard(c, "OnActivate", static x => x.OnActivate());
    }

    private void DeactivateComponent(Component c)
    {
        c.Activated = false;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _physicsSteps.Remove(c);
        Routines.StopAll(c);
        Guard(c, "OnDeactivate", static x => x.OnDeactivate());
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchyFlag) return;
        EnsureCreated(c);
        if (c.Enabled && !c.Activated && !c.Destroyed && c.GameObject.ActiveInHierarchyFlag) ActivateComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.Destroyed || !c.GameObject.ActiveInHierarchyFlag) return;
        if (c.Enabled && !c.Activated) { EnsureCreated(c); ActivateComponent(c); }
        else if (!c.Enabled && c.Activated) DeactivateComponent(c);
    }

    /// <summary>Destroys every object with its moments. The engine is unusable afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count) DestroyImmediate(_roots[i]);
        Tweens.KillAll(complete: false);
    }
}

/// <summary>A system stepped with the physics clock, after the components' physics-step moment.</summary>
public interface IFixedStepSystem
{
    void Step(float fixedDeltaTime);
}
