namespace Wreckway.Platform.Core;

// Activation bookkeeping. Becoming active happens in two steps: first the whole affected tree is
// marked active, then components get their creation and activation moments in hierarchy order. So a
// component's creation already sees its children (and, on a scene load, the whole scene) as active.
public sealed partial class Engine
{
    private List<Component> _pendingStarts = new();
    private List<Component> _startsInPass = new();
    private readonly ScratchLists<GameObject> _objectLists = new();

    /// <summary>Lists of objects for walks that may nest (a scene load's leaving and new roots among them).</summary>
    internal ScratchLists<GameObject> ObjectLists => _objectLists;
    private readonly ScratchLists<Component> _componentLists = new();

    private static bool ComputeActive(GameObject go)
    {
        if (!go.ActiveSelf || go.Suspended || !go.IsAlive || go.Dying) return false;
        var parent = go.Transform.Parent;
        return parent is null ? !go.Engine.Scenes.IsHeldBack(go) : parent.GameObject.ActiveInHierarchyFlag;
    }

    /// <summary>Brings the object's tree in line with its active flag and its parent's.</summary>
    internal void OnHierarchyActivityMaybeChanged(GameObject go)
    {
        bool now = ComputeActive(go);
        if (now == go.ActiveInHierarchyFlag) return;
        if (now) ActivateTree(go);
        else DeactivateTree(go);
    }

    private void ActivateTree(GameObject go)
    {
        var became = _objectLists.Rent();
        MarkActive(go, became);
        RunActivationMoments(became);
        _objectLists.Return(became);
    }

    /// <summary>Activates several roots as one step: all of them are active before any moment runs.</summary>
    internal void ActivateRoots(List<GameObject> roots)
    {
        var became = _objectLists.Rent();
        for (int i = 0; i < roots.Count; i++)
            if (ComputeActive(roots[i])) MarkActive(roots[i], became);
        RunActivationMoments(became);
        _objectLists.Return(became);
    }

    private static void MarkActive(GameObject go, List<GameObject> became)
    {
        if (go.ActiveInHierarchyFlag || !ComputeActive(go)) return;
        go.ActiveInHierarchyFlag = true;
        became.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkActive(children[i].GameObject, became);
    }

    private void RunActivationMoments(List<GameObject> objects)
    {
        var components = _componentLists.Rent();
        for (int o = 0; o < objects.Count; o++)
        {
            var go = objects[o];
            // A moment further up may have deactivated or destroyed this one already.
            if (!go.ActiveInHierarchyFlag) continue;
            components.AddRange(go.ComponentList);
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Destroyed || c.GameObject != go) continue;
                EnsureCreated(c);
                if (!go.ActiveInHierarchyFlag) break;
                if (c.Enabled && !c.Activated && !c.Destroyed) ActivateComponent(c);
                if (!go.ActiveInHierarchyFlag) break;
            }
            components.Clear();
        }
        _componentLists.Return(components);
    }

    private void DeactivateTree(GameObject go)
    {
        var became = _objectLists.Rent();
        MarkInactive(go, became);
        var components = _componentLists.Rent();
        for (int o = 0; o < became.Count; o++)
        {
            var obj = became[o];
            // Reactivated by a deactivation moment further up: it has had its moments again already.
            if (obj.ActiveInHierarchyFlag) continue;
            components.AddRange(obj.ComponentList);
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Activated) DeactivateComponent(c, objectGoing: true);
                else Routines.StopAll(c); // a disabled component's routines stop with its object too
            }
            components.Clear();
        }
        _componentLists.Return(components);
        _objectLists.Return(became);
    }

    private static void MarkInactive(GameObject go, List<GameObject> became)
    {
        if (!go.ActiveInHierarchyFlag) return;
        go.ActiveInHierarchyFlag = false;
        became.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkInactive(children[i].GameObject, became);
    }

    private void EnsureCreated(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        Guard(c, nameof(Component.OnCreate), static x => x.OnCreate());
    }

    private void ActivateComponent(Component c)
    {
        c.Activated = true;
        var moments = c.Overrides;
        if ((moments & Moments.Update) != 0) _updates.Add(c);
        if ((moments & Moments.LateUpdate) != 0) _lateUpdates.Add(c);
        if ((moments & Moments.PhysicsStep) != 0) _physicsSteps.Add(c);
        if ((moments & Moments.Drawn) != 0) Renderers.Add(c);
        // Every component waits for the next first-frame point before its per-frame moments, whether or
        // not it has a first-frame moment, so all components start at the same point of the frame.
        if (!c.Started && !c.PendingStart) { c.PendingStart = true; _pendingStarts.Add(c); }
        Guard(c, nameof(Component.OnActivate), static x => x.OnActivate());
    }

    /// <summary>
    /// Takes the component out of the per-frame moments. Its routines stop when its object goes inactive
    /// or it is destroyed; merely disabling the component lets them run on.
    /// </summary>
    private void DeactivateComponent(Component c, bool objectGoing)
    {
        c.Activated = false;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _physicsSteps.Remove(c);
        if ((c.Overrides & Moments.Drawn) != 0) Renderers.Remove(c);
        if (objectGoing) Routines.StopAll(c);
        Guard(c, nameof(Component.OnDeactivate), static x => x.OnDeactivate());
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
                if ((c.Overrides & Moments.FirstFrame) != 0) Invoke(c, Moments.FirstFrame);
            }
            _startsInPass.Clear();
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.ActiveInHierarchyFlag) return;
        EnsureCreated(c);
        if (c.Enabled && !c.Activated && !c.Destroyed && go.ActiveInHierarchyFlag) ActivateComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Attached || c.Destroyed || !c.GameObject.ActiveInHierarchyFlag) return;
        if (c.Enabled && !c.Activated) { EnsureCreated(c); if (c.Enabled && !c.Destroyed && !c.Activated) ActivateComponent(c); }
        else if (!c.Enabled && c.Activated) DeactivateComponent(c, objectGoing: false);
    }
}
