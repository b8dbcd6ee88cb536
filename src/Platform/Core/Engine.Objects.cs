using System.Numerics;

namespace Wreckway.Platform.Core;

// Creating, destroying and finding scene objects.
public sealed partial class Engine
{
    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private bool _sweepingRoots;

    /// <summary>Root objects in sibling order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Builds an object from a template. Its moments run once the template has built it.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
        => Instantiate(template, null, null, parent);

    /// <summary>
    /// Builds an object from a template, placed at a world position and rotation when given. If the
    /// template's code throws, the half-built object is removed and the exception passes on.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using var current = MakeCurrent();
        var root = new GameObject(this, template.Name, parent, suspended: true);
        try
        {
            template.Build(root);
        }
        catch
        {
            DestroyImmediate(root);
            throw;
        }
        if (position.HasValue || rotation.HasValue)
            root.Transform.SetPositionAndRotation(position ?? root.Transform.Position, rotation ?? root.Transform.Rotation);
        root.Suspended = false;
        if (root.IsAlive) OnHierarchyActivityMaybeChanged(root);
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

    /// <summary>
    /// Destroys at once: the whole tree is deactivated, then every created component gets its destroy
    /// moment (parents before children), then the objects are gone.
    /// </summary>
    public void DestroyImmediate(GameObject go)
    {
        if (!go.IsAlive || go.Dying) return;
        var tree = _objectLists.Rent();
        CollectTree(go, tree);
        for (int i = 0; i < tree.Count; i++) tree[i].Dying = true;
        if (go.ActiveInHierarchyFlag) DeactivateTree(go);

        var components = _componentLists.Rent();
        for (int i = 0; i < tree.Count; i++)
        {
            components.AddRange(tree[i].ComponentList);
            for (int k = 0; k < components.Count; k++) EndComponent(components[k]);
            components.Clear();
        }
        _componentLists.Return(components);
        _objectLists.Return(tree);

        go.Transform.DetachForDestroy();
        MarkDead(go);
    }

    /// <summary>Removes a single component at once, with its deactivation and destroy moments.</summary>
    public void DestroyImmediate(Component c)
    {
        if (c.Destroyed) return;
        EndComponent(c);
        c.GameObject.ComponentList.Remove(c);
    }

    private void EndComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Activated) DeactivateComponent(c, objectGoing: true);
        c.Destroyed = true;
        if (c.Created) Guard(c, nameof(Component.OnDestroyed), static x => x.OnDestroyed());
        c.LeaveEngine();
        Routines.StopAll(c);
        Routines.CancelRepeating(c, null);
    }

    private void FlushDestroys()
    {
        // Destroy moments may queue more destroys; they run in this same flush.
        int ci = 0, gi = 0;
        while (ci < _componentDestroyQueue.Count || gi < _destroyQueue.Count)
        {
            while (ci < _componentDestroyQueue.Count) DestroyImmediate(_componentDestroyQueue[ci++]);
            while (gi < _destroyQueue.Count) DestroyImmediate(_destroyQueue[gi++]);
        }
        _componentDestroyQueue.Clear();
        _destroyQueue.Clear();
    }

    private static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].GameObject, into);
    }

    private static void MarkDead(GameObject go)
    {
        go.IsAlive = false;
        go.ActiveInHierarchyFlag = false;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) list[i].Destroyed = true;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDead(children[i].GameObject);
    }

    // ---- lookups ----

    /// <summary>
    /// First object with this name in hierarchy order (roots in order, parents before children);
    /// only active ones unless <paramref name="includeInactive"/>.
    /// </summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindNamed(_roots[i], name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindNamed(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchyFlag) return null;
        // A scene load's sweep leaves its destroyed roots in the list until it ends.
        if (!go.IsAlive) return null;
        if (go.Name == name) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindNamed(children[i].GameObject, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>First active object with this tag, in hierarchy order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindTagged(_roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in hierarchy order.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < _roots.Count; i++) CollectTagged(_roots[i], tag, results);
    }

    private static GameObject? FindTagged(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchyFlag) return null;
        if (go.CompareTag(tag)) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i].GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchyFlag) return;
        if (go.CompareTag(tag)) results.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i].GameObject, tag, results);
    }

    /// <summary>First component of type T in the scene, in hierarchy order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, in hierarchy order.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    // ---- roots ----

    internal void AddRoot(GameObject go) => _roots.Add(go);

    /// <summary>
    /// Destroys these roots at once, in their order. The root list is swept once at the end instead of
    /// being searched for each of them: a scene load takes most of the list away.
    /// </summary>
    internal void DestroyRoots(List<GameObject> roots)
    {
        _sweepingRoots = true;
        try
        {
            for (int i = 0; i < roots.Count; i++) DestroyImmediate(roots[i]);
        }
        finally
        {
            _sweepingRoots = false;
            _roots.RemoveAll(static r => !r.IsAlive);
        }
    }

    internal void RemoveRoot(GameObject go)
    {
        // A root going away in a sweep leaves the list with the others, once they are all gone.
        if (_sweepingRoots && go.Dying) return;
        // Recently added roots are the usual ones to leave (parenting just after creation), so look from the end.
        int index = _roots.LastIndexOf(go);
        if (index >= 0) _roots.RemoveAt(index);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        int from = _roots.IndexOf(go);
        if (from < 0) return;
        _roots.RemoveAt(from);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }
}
