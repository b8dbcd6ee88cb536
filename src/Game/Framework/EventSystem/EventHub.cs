namespace zeqEventSystem;

/// <summary>Keeps the one instance of each event class, made on first request.</summary>
public sealed class EventHub
{
    private readonly Dictionary<Type, IEvent> _events;

    public EventHub() => _events = new Dictionary<Type, IEvent>();

    public T Get<T>() where T : class, IEvent, new()
    {
        if (_events.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = new T();
        _events.Add(typeof(T), made);
        return made;
    }
}
