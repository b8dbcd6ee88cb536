using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Routines;
using Wreckway.Platform.Timing;

namespace Wreckway.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. Override only the moments you need: the engine looks once per
/// type at which moments are overridden and calls only those.
/// </summary>
/// <remarks>
/// Moments, per component: <see cref="OnCreate"/> once, when its object is first active;
/// <see cref="OnActivate"/>/<see cref="OnDeactivate"/> whenever it becomes (in)active through the object or
/// <see cref="Enabled"/>; <see cref="OnFirstFrame"/> once, before its first update; then each frame
/// <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/>, each physics step <see cref="OnPhysicsStep"/>;
/// contacts; and <see cref="OnDestroyed"/> when it goes away (only if it was created).
/// </remarks>
public abstract class Component
{
    /// <summary>
    /// One slot per per-frame moment list and one for the renderer lists (a component draws in one way
    /// at most), kept inside the component rather than in an array of its own.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    internal struct MomentSlotSet
    {
        private int _slot;
    }

    private bool _enabled = true;
    private Moments _overrides = (Moments)(-1);

    /// <summary>Where it stands in each per-frame moment list and in its renderer list, plus one (0: not in that list).</summary>
    internal MomentSlotSet MomentSlots;
    internal bool Created;
    internal bool Activated;
    internal bool Started;
    internal bool Destroyed;
    internal bool PendingDestroy;
    internal bool PendingStart;
    internal bool Attached;
    internal int RoutineCount;

    /// <summary>The moments this component's type overrides, looked up once.</summary>
    internal Moments Overrides
    {
        get
        {
            if (_overrides == (Moments)(-1)) _overrides = ComponentMoments.Of(GetType());
            return _overrides;
        }
    }

    private GameObject _gameObject = null!;
    private Transform _transform = null!;

    public GameObject GameObject
    {
        get => _gameObject;
        internal set
        {
            _gameObject = value;
            _transform = value.Transform;
        }
    }

    /// <summary>Its object's transform, kept here too: renderers and physics read it for thousands of components a frame.</summary>
    public Transform Transform => _transform;
    public Engine Engine => GameObject.Engine;
    public GameTime Time => GameObject.Engine.Time;
    public Logger Log => GameObject.Engine.Log;

    /// <summary>Whether this component takes part in its object's moments while the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Set before the component is attached (while configuring it), there is nothing to update yet.
            if (Attached) GameObject.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Activated;

    /// <summary>False once the component (or its object) has been destroyed.</summary>
    public bool IsAlive => !Destroyed;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInParent(results, includeInactive);

    /// <summary>
    /// Starts a timed routine owned by this component; it runs at once up to its first wait, and stops
    /// when the object goes inactive or the component is destroyed. An inactive object cannot start one.
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds of game time.</summary>
    public void Repeat(string name, float delay, float interval, Action action) => Engine.Routines.Repeat(this, name, delay, interval, action);
    public void CancelRepeating(string name) => Engine.Routines.CancelRepeating(this, name);
    public void CancelAllRepeating() => Engine.Routines.CancelRepeating(this, null);
    public bool IsRepeating(string name) => Engine.Routines.IsRepeating(this, name);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivate() { }
    protected internal virtual void OnDeactivate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called by the engine once the component is destroyed, after its destroy moment.</summary>
    internal virtual void LeaveEngine() { }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
