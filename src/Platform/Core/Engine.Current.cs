namespace Wreckway.Platform.Core;

// Which engine the game's static façades (X.Instance, EventManager.Get<T>(), Helper, Haptics...) mean.
// Each thread has its own answer, so engines on different threads — tests running side by side — never
// see each other. A new engine becomes its thread's current one; running a frame, building a template
// or a scene, or calling a component's moment makes its engine current for that span and restores the
// previous one afterwards, so one thread may even interleave two engines.
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? t_current;

    /// <summary>The engine whose singletons, events and settings the façades on this thread resolve through; null if none.</summary>
    public static Engine? Current
    {
        get
        {
            var engine = t_current;
            return engine is null || engine._disposed ? null : engine;
        }
    }

    // The engine this one took over from when it was made, current again once this one is disposed.
    private Engine? _replaced;

    /// <summary>
    /// Makes this engine the thread's current one until the scope is disposed. A host or test that drives
    /// an engine from outside its frames (reading <c>X.Instance</c> between frames) and owns more than one
    /// engine on a thread uses this to say which one it means.
    /// </summary>
    public CurrentScope MakeCurrent()
    {
        var previous = t_current;
        t_current = this;
        return new CurrentScope(previous);
    }

    private void BecomeCurrentOnCreation()
    {
        _replaced = t_current;
        t_current = this;
    }

    private void LeaveCurrentOnDispose()
    {
        if (t_current == this) t_current = _replaced is { _disposed: false } ? _replaced : null;
        _replaced = null;
    }

    /// <summary>Restores the engine that was current before <see cref="MakeCurrent"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly Engine? _previous;

        internal CurrentScope(Engine? previous) => _previous = previous;

        public void Dispose() => t_current = _previous;
    }
}
