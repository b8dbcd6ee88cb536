using Wreckway.Platform.Core;

namespace zeqEventSystem;

/// <summary>
/// One engine's events: the one instance of each event class, made on first request. Kept by type slot,
/// so that finding an event is an array index.
/// </summary>
public sealed class EventHub
{
    private readonly TypeSlotTable _events = new();

    public T Get<T>() where T : class, IEvent, new()
    {
        int slot = TypeSlot<T>.Index;
        if (_events[slot] is T existing) return existing;
        var made = new T();
        _events[slot] = made;
        return made;
    }
}
