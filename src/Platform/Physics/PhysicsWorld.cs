using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;
using Wreckway.Platform.Timing;

namespace Wreckway.Platform.Physics;

/// <summary>
/// The physics of one engine: rigid bodies, colliders, joints and wheels over a Jitter world, stepped
/// with the fixed clock after the components' physics-step moment. Each step: structural changes are
/// applied, bodies pick up their transforms (kinematic ones sweep to them, moved dynamic ones jump),
/// wheels and forces act, Jitter steps, dynamic bodies write their transforms back, and trigger and
/// collision callbacks run on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>A kinematic body that must travel farther than this in one step jumps instead of sweeping.</summary>
    public const float KinematicTeleportDistance = 5f;

    private readonly Engine _engine;
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> _keepsPair;
    private readonly World _world;
    private readonly ContactTracker _contacts;
    private readonly uint[] _layerCollides = new uint[32];

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _forced = new();
    private readonly List<Rigidbody> _shapeDirtyBodies = new();
    private readonly List<Collider> _resolveQueue = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Rigidbody> _movedKinematic = new();
    private readonly List<int> _treeStarts = new();
    private readonly Action<Jitter2.Parallelization.Parallel.Batch> _writeTrees;
    private int _recoveries;
    private bool _depthOrderDirty;
    private bool _jointsPending;
    private bool _disposed;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World();
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.AllowDeactivation = true;
        Array.Fill(_layerCollides, uint.MaxValue);
        _contacts = new ContactTracker(this, engine);
        _writeTrees = WriteTrees;
        var filter = new CollisionFilter(this, _contacts);
        _keepsPair = filter.KeepsPair;
        _world.DynamicTree.Filter = _keepsPair;
        _world.BroadPhaseFilter = filter;
        _world.NarrowPhaseFilter = filter;
        Deterministic = true;
        // Ragdolls and a raycast car need no more; Jitter's own default (6, 4) costs half as much again.
        _world.SolverIterations = (DefaultSolverIterations, DefaultRelaxationIterations);
    }

    /// <summary>Default of <see cref="WorkerThreads"/>: more rarely pay for a step of a few milliseconds.</summary>
    public const int DefaultWorkerThreads = 8;

    private static int _workerThreads;

    /// <summary>
    /// Worker threads of Jitter's pool, which every world in the process shares. A step of a few
    /// milliseconds gains little from more: they wait for each other, and on a busy machine one
    /// descheduled worker holds up the whole step. The pool starts capped at
    /// <see cref="DefaultWorkerThreads"/> unless this was set before.
    /// </summary>
    public static int WorkerThreads
    {
        get
        {
            StartWorkerThreads();
            return Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        }
        set
        {
            lock (SharedWorkerPool.Gate) ResizePool(Math.Max(1, value));
        }
    }

    /// <summary>
    /// Starts Jitter's worker threads (<see cref="WorkerThreads"/> of them) unless they run already. The
    /// first step that goes to the workers starts them otherwise; starting a thread pool means waiting for
    /// each thread to be scheduled, which on a busy machine takes a good part of a second, so a host calls
    /// this on a worker of its own as it starts, rather than on the thread that opens its window.
    /// </summary>
    public static void StartWorkerThreads()
    {
        if (Volatile.Read(ref _workerThreads) != 0) return;
        lock (SharedWorkerPool.Gate) StartWorkerThreadsUnderGate();
    }

    private static void StartWorkerThreadsUnderGate()
    {
        if (_workerThreads != 0) return;
        ResizePool(Math.Min(DefaultWorkerThreads, Jitter2.Parallelization.ThreadPool.Instance.ThreadCount));
    }

    // Under the pool's gate, and alone in the resizing lock, so that no step of another world on its own
    // thread pauses the workers while the pool waits for the old ones to end. Afterwards they rest until a
    // step needs them, so a world that never steps on the workers (most tests) costs no processor time.
    private static void ResizePool(int threads)
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        SharedWorkerPool.Resizing.EnterWriteLock();
        try
        {
            pool.ChangeThreadCount(threads);
            pool.PauseWorkers();
        }
        finally
        {
            SharedWorkerPool.Resizing.ExitWriteLock();
        }
        Volatile.Write(ref _workerThreads, threads);
    }

    public const int DefaultSolverIterations = 4, DefaultRelaxationIterations = 2;

    private int _lastColliderId;

    /// <summary>A new collider's id; pairs and query results are ordered by it, so the order is this world's own.</summary>
    internal int NextColliderId() => ++_lastColliderId;

    /// <summary>The engine's physics world.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.Physics;

    internal World Jitter => _world;
    internal Engine Engine => _engine;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Steps on Jitter's worker threads. Results stay repeatable while <see cref="Deterministic"/> is on.</summary>
    public bool Multithreaded { get; set; } = true;

    /// <summary>The awake bodies from which a step goes to the worker threads (with <see cref="Multithreaded"/> on).</summary>
    public const int DefaultWorkersFromAwakeBodies = 600;

    /// <summary>
    /// Below this many awake bodies a step stays on the calling thread: handing a small step to the worker
    /// threads costs more than it saves, and on a busy machine waiting for a worker that lost its core is
    /// what makes a frame's spike. A level whose crowd sleeps (walkers far away keep still) steps alone.
    /// </summary>
    public int WorkersFromAwakeBodies { get; set; } = DefaultWorkersFromAwakeBodies;

    /// <summary>Whether the last step ran on the worker threads.</summary>
    public bool LastStepOnWorkers { get; private set; }

    /// <summary>Solves contacts in a repeatable order, so the same inputs give the same steps.</summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Solver and relaxation iterations per step (ours default to 4 and 2; Jitter's own are 6 and 4).</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Length of the last step (the engine's fixed step until the first one runs).</summary>
    public float StepLength { get; private set; } = GameTime.DefaultFixedDeltaTime;

    /// <summary>Number of steps taken so far.</summary>
    public int StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Bodies Jitter simulates now (the others sleep or are static).</summary>
    public int AwakeBodyCount => _world.RigidBodies.ActiveCount;

    /// <summary>For the frame reports: the awake bodies by kind and the contacts Jitter keeps.</summary>
    internal void CountAwake(out int dynamic, out int kinematic, out int contacts)
    {
        dynamic = kinematic = 0;
        var bodies = _world.RigidBodies;
        for (int i = 0; i < bodies.ActiveCount; i++)
        {
            if (bodies[i].MotionType == MotionType.Dynamic) dynamic++;
            else kinematic++;
        }
        contacts = _world.RawData.ActiveContacts.Length;
    }

    /// <summary>
    /// Slots of Jitter's table of candidate pairs and the pairs in it. The table doubles past half full
    /// and halves below an eighth (never below 16,384 slots), wherever shapes meet: in a step, or when a
    /// shape is attached. No setting of Jitter's keeps it from resizing, so a large pile costs one.
    /// </summary>
    public (int Slots, int Pairs) CandidatePairs => _world.DynamicTree.HashSetInfo;

    /// <summary>For the frame reports: Jitter's own split of its last step (narrow phase, solver, broad phase...), in milliseconds.</summary>
    internal ReadOnlySpan<double> JitterPhases => _world.DebugTimings;

    /// <summary>Trigger overlaps open after the last step, overlaps Jitter reported in it, and contacts that began in it.</summary>
    public int TriggerPairCount => _contacts.TriggerPairCount;
    public int OverlapsLastStep => _contacts.OverlapsLastStep;
    public int NewContactsLastStep => _contacts.NewContactsLastStep;

    /// <summary>
    /// Bytes Jitter itself allocated on this thread inside its steps (it grows its pools while contacts
    /// are new), so that our own share of a step's allocations can be told apart.
    /// </summary>
    public long JitterAllocatedBytes { get; private set; }

    /// <summary>
    /// Bytes the steps allocated on this thread outside Jitter: <see cref="LayerAllocatedBytes"/> by this
    /// layer itself (building shapes and bodies for new objects included), <see cref="CallbackAllocatedBytes"/>
    /// while the components' trigger and collision moments ran.
    /// </summary>
    public long LayerAllocatedBytes { get; private set; }
    public long CallbackAllocatedBytes { get; private set; }


    // ---- layer collision matrix ----

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or not), for contacts and triggers.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (_reserving is not null) FinishReservingShapes();
        uint before = _layerCollides[a];
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        // The broad phase keeps no pair of layers kept apart: it finds its pairs again (a game sets its
        // matrix up before the first level, when there are none yet).
        if (before != _layerCollides[a] && _world.DynamicTree.Proxies.Count > 0) _world.DynamicTree.Filter = _keepsPair;
        _contacts.OnFilterChangedEverywhere();
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_layerCollides[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }

    // ---- the step ----

    void IFixedStepSystem.Step(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds with its callbacks.</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        long start = Stopwatch.GetTimestamp();
        long stepAllocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long jitterAllocatedBefore = JitterAllocatedBytes;
        if (StepLength != dt) { StepLength = dt; RefreshDamping(); }
        Prepare();
        SyncStatics();
        SyncBodiesIn(dt);
        StepWheels(dt);
        ApplyForces(dt);
        LastStepOnWorkers = Multithreaded && _world.RigidBodies.ActiveCount >= WorkersFromAwakeBodies;
        _contacts.BeginStep(LastStepOnWorkers);
        long jitterStart = Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        if (LastStepOnWorkers)
        {
            lock (SharedWorkerPool.Gate)
            {
                StartWorkerThreadsUnderGate();
                _world.Step(dt, multiThread: true);
            }
        }
        else
        {
            SharedWorkerPool.Resizing.EnterReadLock();
            try { _world.Step(dt, multiThread: false); }
            finally { SharedWorkerPool.Resizing.ExitReadLock(); }
        }
        JitterAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        long jitterEnd = Stopwatch.GetTimestamp();
        StepCount++;
        int swept = _movedKinematic.Count;
        SweepMovedKinematicBodies();
        long sweepEnd = Stopwatch.GetTimestamp();
        SyncBodiesOut();
        AdvanceWheels(dt);
        long syncEnd = Stopwatch.GetTimestamp();
        long callbacksAllocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _contacts.EndStep();
        long end = Stopwatch.GetTimestamp();
        long stepAllocatedAfter = GC.GetAllocatedBytesForCurrentThread();
        CallbackAllocatedBytes += stepAllocatedAfter - callbacksAllocatedBefore;
        LayerAllocatedBytes += callbacksAllocatedBefore - stepAllocatedBefore - (JitterAllocatedBytes - jitterAllocatedBefore);
        LastSweepMilliseconds = Stopwatch.GetElapsedTime(jitterEnd, sweepEnd).TotalMilliseconds;
        LastSweptBodies = swept;
        Timings = new StepTimings(
            Stopwatch.GetElapsedTime(start, jitterStart).TotalMilliseconds,
            Stopwatch.GetElapsedTime(jitterStart, jitterEnd).TotalMilliseconds,
            Stopwatch.GetElapsedTime(jitterEnd, syncEnd).TotalMilliseconds,
            Stopwatch.GetElapsedTime(syncEnd, end).TotalMilliseconds);
    }

    /// <summary>Where the last step's time went, in milliseconds.</summary>
    public readonly record struct StepTimings(double Before, double Jitter, double After, double Callbacks)
    {
        public double Total => Before + Jitter + After + Callbacks;
    }

    public StepTimings Timings { get; private set; }

    /// <summary>Part of <see cref="StepTimings.After"/> spent sweeping moved kinematic bodies against resting triggers, and how many there were.</summary>
    public double LastSweepMilliseconds { get; private set; }
    public int LastSweptBodies { get; private set; }

    /// <summary>
    /// Builds the shapes, bodies and joints of everything added since the last step now, instead of
    /// in the next step, and makes room for the colliders that are still switched off: a level loader
    /// calls it so that the first step of play is not the slow one, and a first limp allocates nothing.
    /// </summary>
    public void ApplyPendingChanges()
    {
        Prepare();
        ReserveForColliders();
    }

    /// <summary>Applies pending attachments, shape changes and joints. Queries call it too.</summary>
    internal void Prepare()
    {
        if (_reserving is not null) FinishReservingShapes();
        if (_resolveQueue.Count > 0) ResolveColliders();
        if (_shapeDirtyBodies.Count > 0) RebuildDirtyBodies();
        if (_jointsPending)
        {
            _jointsPending = false;
            for (int i = 0; i < _joints.Count; i++) if (!_joints[i].EnsureCreated(this)) _jointsPending = true;
        }
    }

    // ---- joints and wheels ----

    internal void AddJoint(CharacterJoint joint)
    {
        if (joint.WorldSlot < 0)
        {
            joint.WorldSlot = _joints.Count;
            _joints.Add(joint);
        }
        _jointsPending = true;
    }

    /// <summary>A joint lost a body or waits for one: joints are looked at again in the next prepare.</summary>
    internal void OnJointNeedsCreation() => _jointsPending = true;

    internal void RemoveJoint(CharacterJoint joint)
    {
        joint.DestroyConstraints(this);
        int slot = joint.WorldSlot;
        if (slot < 0) return;
        // The order of the joints does not matter: the last one takes the free slot.
        var last = _joints[^1];
        _joints[slot] = last;
        last.WorldSlot = slot;
        _joints.RemoveAt(_joints.Count - 1);
        joint.WorldSlot = -1;
    }

    internal void AddWheel(WheelCollider wheel) { if (!_wheels.Contains(wheel)) _wheels.Add(wheel); }
    internal void RemoveWheel(WheelCollider wheel) => _wheels.Remove(wheel);

    private void StepWheels(float dt)
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].ComputeForces(this, dt);
    }

    private void AdvanceWheels(float dt)
    {
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep(dt);
    }

    /// <summary>Releases Jitter's memory. The engine does this when it is disposed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A room still being made on a worker finishes before the world goes; a failure there no longer matters.
        try { FinishReservingShapes(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        _world.Dispose();
    }
}
