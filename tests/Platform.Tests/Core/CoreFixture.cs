
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Tests.Core;

/// <summary>Lines written by probes, in the order their moments ran.</summary>
internal sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);

    /// <summary>Returns what was written since the last call and starts afresh.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }
}

/// <summary>
/// A component that writes "id.moment" for every moment and can be told to do something in any of
/// them, which is how a test makes one object act during another object's moment.
/// </summary>
internal class Probe : Component
{
    public Journal Journal = null!;
    public string Id = "";
    public Action<Probe>? OnCreateDo { get; set; }
    public Action<Probe>? OnActivateDo { get; set; }
    public Action<Probe>? OnDeactivateDo { get; set; }
    public Action<Probe>? OnFirstFrameDo { get; set; }
    public Action<Probe>? OnUpdateDo { get; set; }
    public Action<Probe>? OnLateUpdateDo { get; set; }
    public Action<Probe>? OnPhysicsStepDo { get; set; }
    public Action<Probe>? OnDestroyedDo { get; set; }

    protected internal override void OnCreate() { Journal.Add(Id + ".create"); OnCreateDo?.Invoke(this); }
    protected internal override void OnActivate() { Journal.Add(Id + ".activate"); OnActivateDo?.Invoke(this); }
    protected internal override void OnDeactivate() { Journal.Add(Id + ".deactivate"); OnDeactivateDo?.Invoke(this); }
    protected internal override void OnFirstFrame() { Journal.Add(Id + ".first"); OnFirstFrameDo?.Invoke(this); }
    protected internal override void OnUpdate() { Journal.Add(Id + ".update"); OnUpdateDo?.Invoke(this); }
    protected internal override void OnLateUpdate() { Journal.Add(Id + ".late"); OnLateUpdateDo?.Invoke(this); }
    protected internal override void OnPhysicsStep() { Journal.Add(Id + ".physics"); OnPhysicsStepDo?.Invoke(this); }
    protected internal override void OnDestroyed() { Journal.Add(Id + ".destroyed"); OnDestroyedDo?.Invoke(this); }
}

/// <summary>A second probe type, for lookups by type.</summary>
internal sealed class OtherProbe : Probe;

/// <summary>An engine with a readable log and a journal, plus helpers to build small scenes.</summary>
internal sealed class CoreFixture : IDisposable
{
    /// <summary>One physics step per frame, so frames read simply.</summary>
    public const float Frame = 0.02f;

    public CoreFixture(int seed = 1)
    {
        Engine = new Engine(seed, new Logger(Sink));
    }

    public MemoryLogSink Sink { get; } = new();
    public Engine Engine { get; }
    public Journal Journal { get; } = new();

    /// <summary>An object at the root (or under a parent) with a probe named <paramref name="id"/>.</summary>
    public GameObject Object(string id, Transform? parent = null, Action<Probe>? configure = null)
    {
        var go = new GameObject(Engine, id, parent);
        AddProbe(go, id, configure);
        return go;
    }

    public T AddProbe<T>(GameObject go, string id, Action<T>? configure = null) where T : Probe, new()
        => go.AddComponent<T>(p => { p.Journal = Journal; p.Id = id; configure?.Invoke(p); });

    public Probe AddProbe(GameObject go, string id, Action<Probe>? configure = null) => AddProbe<Probe>(go, id, configure);

    public void Frames(int n = 1) => Engine.RunFrames(n, Frame);

    public void Dispose() => Engine.Dispose();
}
