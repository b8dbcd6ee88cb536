namespace Wreckway.Platform.Core;

/// <summary>
/// A thing in the scene: a name, a tag, a layer, an active flag, a transform and components.
/// Destroying is deferred to the end of the frame; <see cref="IsAlive"/> turns false once it happened.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private int _layer;

    internal bool ActiveInHierarchyFlag;
    internal bool Suspended;
    internal bool PendingDestroy;
    /// <summary>Set while its destroy moments run, so nothing can bring it back to life.</summary>
    internal bool Dying;
    /// <summary>A root of the scene being built, waiting inactive until the whole scene exists.</summary>
    internal bool HeldBack;

    /// <summary>Creates an object at the scene root, or under <paramref name="parent"/> (keeping local values).</summary>
    public GameObject(Engine engine, string name = "GameObject", Transform? parent = null)
        : this(engine, name, parent, suspended: false)
    {
    }

    internal GameObject(Engine engine, string name, Transform? parent, bool suspended)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;
        Name = name;
        Suspended = suspended;
        InstanceId = engine.NextInstanceId();
        Transform = new Transform(this);
        if (parent is null)
        {
            engine.AddRoot(this);
            engine.Scenes.HoldBack(this);
        }
        else Transform.AttachAtCreation(parent);
        engine.OnHierarchyActivityMaybeChanged(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>Unique among the objects of its engine.</summary>
    public int InstanceId { get; }
    public Transform Transform { get; }
    /// <summary>False once the object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsAlive { get; internal set; } = true;
    /// <summary>Destroy was asked for and happens at the end of this frame.</summary>
    public bool IsPendingDestroy => PendingDestroy && IsAlive;
    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics refreshes its filters).</summary>
    public event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;
    public IReadOnlyList<Component> Components => ComponentList;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the object's own active flag. Its tree follows: components get their activation or
    /// deactivation moments at once (and their creation, the first time).
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive) return;
        _activeSelf = value;
        Engine.OnHierarchyActivityMaybeChanged(this);
    }

    /// <summary>Keeps this object's root when another scene is loaded.</summary>
    public void SurviveSceneLoads() => Transform.Root.GameObject.SurvivesSceneLoads = true;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component configured before any of its moments run.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.GameObject = this;
        configure(c);
        return AddComponent(c);
    }

    /// <summary>
    /// Attaches a component. On an active object its creation and activation moments run at once;
    /// on an inactive one they wait for the object's first activation.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!IsAlive || Dying) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        if (component.Attached) throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.GameObject.Name}'.");
        if (component.Destroyed) throw new InvalidOperationException($"{component.GetType().Name} was destroyed and cannot be added again.");
        component.GameObject = this;
        component.Attached = true;
        ComponentList.Add(component);
        // Waiting on an inactive object, it looks up its moments now, as its scene is built: the first
        // look at a component type is reflection, which would otherwise fall in the frame that shows it.
        if (!ActiveInHierarchy) _ = component.Overrides;
        Engine.OnComponentAdded(component);
        return component;
    }

    // ---- lookups: not destroyed components, in the order they were added ----

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].Destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a descendant, parent before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchyFlag) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its parents, nearest first.</summary>
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchyFlag) t.GameObject.GetComponents(results);
    }

    public override string ToString() => $"GameObject '{Name}' #{InstanceId}";
}
