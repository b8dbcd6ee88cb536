namespace zeqEventSystem;

/// <summary>
/// The process-wide bus. Event instances and the handlers on them live until the process ends, across
/// scene loads, so every component removes on deactivation what it added on activation.
/// </summary>
public static class EventManager
{
    private static readonly EventHub _eventHub = new();

    public static T Get<T>() where T : class, IEvent, new() => _eventHub.Get<T>();
}
