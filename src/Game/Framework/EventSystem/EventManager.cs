using Wreckway.Platform.Core;

namespace zeqEventSystem;

/// <summary>
/// The game's event bus, one per engine: <see cref="Get{T}"/> hands out the event of the engine running
/// on this thread. Event instances and the handlers on them live as long as the engine, across scene
/// loads, so every component removes on deactivation what it added on activation.
/// </summary>
public static class EventManager
{
    public static T Get<T>() where T : class, IEvent, new() => Of(CurrentEngine()).Get<T>();

    /// <summary>The bus of <paramref name="engine"/>.</summary>
    public static EventHub Of(Engine engine) => engine.StateOf<EventHub>();

    private static Engine CurrentEngine()
        => Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread: the event bus belongs to an engine (run its frame, or engine.MakeCurrent()).");
}
