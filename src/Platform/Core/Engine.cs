using System.Diagnostics;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;
using Wreckway.Platform.Randomness;
using Wreckway.Platform.Routines;
using Wreckway.Platform.Timing;
using Wreckway.Platform.Tweening;

namespace Wreckway.Platform.Core;

/// <summary>
/// Owns the scene objects and runs the frame. One frame, in order: input poll, physics steps (each
/// followed by contact callbacks), first-frame calls, finger updates, updates, timed routines and repeating calls,
/// tweens, late updates, render, end-of-frame routines, deferred destroys, then a requested scene load.
/// </summary>
public sealed partial class Engine : IDisposable
{
    /// <summary>A slow frame runs at most this many physics steps; the rest of the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 4;

    private readonly SlotList<Component> _updates = new(0);
    private readonly SlotList<Component> _lateUpdates = new(1);
    private readonly SlotList<Component> _physicsSteps = new(2);
    private readonly List<IFixedStepSystem> _fixedStepSystems = new();
    private readonly TypeSlotTable _services = new();
    private readonly List<object> _serviceOrder = new();
    private readonly TypeSlotTable _singletons = new();
    private readonly TypeSlotTable _state = new();
    private readonly List<object> _stateOrder = new();
    private int _lastInstanceId;
    private float _physicsAccumulator;
    private bool _disposed;
    private bool _inFrame;

    public Engine(int seed = 0, Logger? log = null)
    {
        Log = log ?? new Logger(new ConsoleLogSink());
        Random = new RandomSource(seed);
        Routines = new RoutineRunner(this);
        Tweens = new TweenEngine(this);
        Scenes = new SceneList(this);
        BecomeCurrentOnCreation();
        ComposeModules();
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

    /// <summary>How long the <see cref="Render"/> hook took in the last frame, so hosts can tell drawing from simulation.</summary>
    public double LastRenderMilliseconds { get; private set; }

    /// <summary>Tests set this to see a component's exception instead of a logged line.</summary>
    public bool RethrowComponentExceptions { get; set; }

    public bool IsDisposed => _disposed;

    /// <summary>Number of components registered for the per-frame update.</summary>
    public int UpdateCount => _updates.Count;

    // ---- services: platform modules (physics, preferences, canvas...) hang themselves here ----

    public T? GetService<T>() where T : class => (T?)_services[TypeSlot<T>.Index];

    public void SetService<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        int slot = TypeSlot<T>.Index;
        if (_services[slot] is { } old) _serviceOrder.Remove(old);
        _services[slot] = service;
        _serviceOrder.Add(service);
    }

    /// <summary>Every service on the engine, in the order they were put there.</summary>
    public IReadOnlyList<object> Services => _serviceOrder;

    // ---- state: what a type keeps per engine that is not a module (the run's camera set-ups, the haptics switch...) ----

    /// <summary>This engine's <typeparamref name="T"/>, made on first use and disposed with the engine.</summary>
    public T StateOf<T>() where T : class, new()
    {
        int slot = TypeSlot<T>.Index;
        if (_state[slot] is T existing) return existing;
        var made = new T();
        _state[slot] = made;
        _stateOrder.Add(made);
        return made;
    }

    // ---- singletons: the one instance of a component type this engine has (see SingletonComponent<T>) ----

    internal Component? GetSingleton(int slot) => (Component?)_singletons[slot];
    internal void SetSingleton(int slot, Component? instance) => _singletons[slot] = instance;

    /// <summary>A new object's id: unique among the objects of this engine.</summary>
    internal int NextInstanceId() => ++_lastInstanceId;

    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Add(system);
    public bool RemoveFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Remove(system);

    // ---- the frame ----

    /// <summary>Runs one whole frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame) throw new InvalidOperationException("RunFrame was called from inside a frame; a moment cannot run a frame of its own.");
        _inFrame = true;
        var previous = t_current;
        t_current = this;
        try { RunFrameSteps(unscaledDelta); }
        finally
        {
            _inFrame = false;
            t_current = previous;
        }
    }

    private void RunFrameSteps(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        RunPhysicsSteps();
        RunFirstFrames();
        PublishFingers();
        RunPass(_updates, Moments.Update);
        Routines.AdvanceFrame();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunPass(_lateUpdates, Moments.LateUpdate);
        RunRender();
        Routines.AdvanceEndOfFrame();
        FlushDestroys();
        Scenes.LoadPending();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) RunFrame(frameSeconds);
    }

    /// <summary>
    /// Runs as many frames of <paramref name="frameSeconds"/> as fit in <paramref name="seconds"/>
    /// (rounded to the nearest frame). At a time scale of 1 that is the same span of game time; counting
    /// frames rather than game time means a paused game (time scale 0) cannot hang the caller.
    /// </summary>
    public void RunSeconds(float seconds, float frameSeconds = 1f / 60f)
        => RunFrames(FramesIn(seconds, frameSeconds), frameSeconds);

    /// <summary>Whole frames of <paramref name="frameSeconds"/> in <paramref name="seconds"/>, to the nearest frame.</summary>
    public static int FramesIn(float seconds, float frameSeconds)
    {
        if (!(frameSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "A frame must last a positive time.");
        if (!(seconds > 0f)) return 0;
        return (int)Math.Round((double)seconds / frameSeconds, MidpointRounding.AwayFromZero);
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        if (!(step > 0f)) return;
        _physicsAccumulator += Time.DeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                // Drop the backlog but keep the phase, so the next frame steps on time.
                _physicsAccumulator %= step;
                break;
            }
            Time.EnterPhysicsStep(Time.FrameTime - _physicsAccumulator + step);
            try
            {
                RunPass(_physicsSteps, Moments.PhysicsStep);
                for (int i = 0; i < _fixedStepSystems.Count; i++) _fixedStepSystems[i].Step(step);
            }
            finally
            {
                Time.ExitPhysicsStep();
            }
            _physicsAccumulator -= step;
            steps++;
        }
    }

    private void RunRender()
    {
        var render = Render;
        if (render is null) { LastRenderMilliseconds = 0; return; }
        long start = Stopwatch.GetTimestamp();
        render(this);
        LastRenderMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void RunPass(SlotList<Component> list, Moments moment)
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
            ReportException(c, MomentName(moment), e);
        }
    }

    private static string MomentName(Moments moment) => moment switch
    {
        Moments.Update => nameof(Component.OnUpdate),
        Moments.LateUpdate => nameof(Component.OnLateUpdate),
        Moments.PhysicsStep => nameof(Component.OnPhysicsStep),
        Moments.FirstFrame => nameof(Component.OnFirstFrame),
        _ => moment.ToString(),
    };

    /// <summary>Runs a component's moment, logging a failure instead of letting it stop the frame.</summary>
    public void Guard(Component c, string moment, Action<Component> call)
    {
        var previous = t_current;
        t_current = this;
        try { call(c); }
        catch (Exception e) when (!RethrowComponentExceptions) { ReportException(c, moment, e); }
        finally { t_current = previous; }
    }

    /// <summary>Runs a call made on a component's behalf (a button's press action), logging a failure instead of letting it stop the frame.</summary>
    public void Guard(Component c, string moment, Action call)
    {
        var previous = t_current;
        t_current = this;
        try { call(); }
        catch (Exception e) when (!RethrowComponentExceptions) { ReportException(c, moment, e); }
        finally { t_current = previous; }
    }

    /// <summary>Logs one error line naming the exception, the component, the moment and the object.</summary>
    internal void ReportException(Component c, string moment, Exception e)
        => Log.Error($"{e.GetType().Name} in {c.GetType().Name}.{moment} on '{c.GameObject.Name}': {e.Message}", c.GameObject, e);

    /// <summary>Destroys every object with its moments. The engine is unusable afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // A destroy moment may still create objects; a few rounds clear those too.
        for (int round = 0; round < 4 && _roots.Count > 0; round++)
            while (_roots.Count > 0)
            {
                var last = _roots[^1];
                if (!last.IsAlive || last.Dying) _roots.RemoveAt(_roots.Count - 1);
                else DestroyImmediate(last);
            }
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        Routines.Clear();
        Tweens.KillAll(complete: false);
        // Services that hold native memory (the physics world) release it with the engine.
        foreach (var service in _serviceOrder) (service as IDisposable)?.Dispose();
        foreach (var state in _stateOrder) (state as IDisposable)?.Dispose();
        _disposed = true;
        LeaveCurrentOnDispose();
    }
}

/// <summary>A system stepped with the physics clock, after the components' physics-step moment.</summary>
public interface IFixedStepSystem
{
    void Step(float fixedDeltaTime);
}
