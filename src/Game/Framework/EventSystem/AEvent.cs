
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;

namespace zeqEventSystem;

/// <summary>
/// An event without argument, and the base of the events that carry one. A dispatch calls the handlers
/// as they stood when the dispatch began, adding appends even when an equal handler is already there, and
/// removing drops the last handler with the same target and method (<see cref="HandlerList{T}"/>). A
/// handler that throws ends the dispatch and the exception reaches the dispatcher.
/// </summary>
public abstract class AEvent : IEvent
{
    private readonly HandlerList<Action> _handlers = new();

    /// <summary>Handler added on behalf of a subscriber; one per subscriber, compared by identity.</summary>
    private readonly Dictionary<Component, Action> _subscriberHandlerDictionary = new(ReferenceEqualityComparer.Instance);

    // Reused by the stale sweep so that a dispatch allocates nothing.
    private readonly List<KeyValuePair<Component, Action>> _staleScratch = new();

    protected AEvent()
    {
    }

    /// <summary>
    /// Appends <paramref name="handler"/>. With a live subscriber, only its first handler is taken and the
    /// pair is remembered so that the handler goes away by itself once the subscriber is gone or inactive.
    /// </summary>
    public virtual void AddListener(Action handler, Component? subscriber = null)
    {
        if (IsPresent(subscriber))
        {
            if (_subscriberHandlerDictionary.ContainsKey(subscriber!)) return;
            _subscriberHandlerDictionary.Add(subscriber!, handler);
        }
        _handlers.Add(handler);
    }

    /// <summary>
    /// Removes the last handler equal to <paramref name="handler"/> (same target and method). With a live
    /// subscriber that never subscribed, nothing is removed.
    /// </summary>
    public void RemoveListener(Action handler, Component? subscriber = null)
    {
        if (IsPresent(subscriber))
        {
            if (!_subscriberHandlerDictionary.Remove(subscriber!)) return;
        }
        _handlers.Remove(handler);
    }

    /// <summary>Drops handlers of stale subscribers, then calls the no-argument handlers in order.</summary>
    public void Execute()
    {
        if (_subscriberHandlerDictionary.Count > 0) SweepStaleSubscribers();
        if (_handlers.Count == 0) return;
        var handlers = _handlers.BeginDispatch(out var reading);
        try
        {
            foreach (var handler in handlers) handler!();
        }
        finally
        {
            _handlers.EndDispatch(reading);
        }
    }

    private void SweepStaleSubscribers()
    {
        _staleScratch.Clear();
        foreach (var pair in _subscriberHandlerDictionary)
            if (!IsActive(pair.Key)) _staleScratch.Add(pair);
        for (int i = 0; i < _staleScratch.Count; i++)
        {
            var (subscriber, handler) = _staleScratch[i];
            _handlers.Remove(handler);
            _subscriberHandlerDictionary.Remove(subscriber);
        }
        _staleScratch.Clear();
    }

    private static bool IsPresent(Component? subscriber)
        => subscriber is not null && subscriber.IsAlive && subscriber.GameObject.IsAlive;

    private static bool IsActive(Component subscriber)
        => IsPresent(subscriber) && subscriber.GameObject.ActiveInHierarchy;
}

/// <summary>An event with one argument. Its typed handlers are a list of their own, apart from the inherited one.</summary>
public abstract class AEvent<T1> : AEvent
{
    private readonly HandlerList<Action<T1>> _typed = new();

    public void AddListener(Action<T1> handler) => _typed.Add(handler);

    public void RemoveListener(Action<T1> handler) => _typed.Remove(handler);

    public void Execute(T1 argument)
    {
        if (_typed.Count == 0) return;
        var handlers = _typed.BeginDispatch(out var reading);
        try
        {
            foreach (var handler in handlers) handler!(argument);
        }
        finally
        {
            _typed.EndDispatch(reading);
        }
    }
}

/// <summary>An event with two arguments; typed handlers are kept apart from the inherited no-argument ones.</summary>
public abstract class AEvent<T1, T2> : AEvent
{
    private readonly HandlerList<Action<T1, T2>> _typed = new();

    public void AddListener(Action<T1, T2> handler) => _typed.Add(handler);

    public void RemoveListener(Action<T1, T2> handler) => _typed.Remove(handler);

    public void Execute(T1 argument1, T2 argument2)
    {
        if (_typed.Count == 0) return;
        var handlers = _typed.BeginDispatch(out var reading);
        try
        {
            foreach (var handler in handlers) handler!(argument1, argument2);
        }
        finally
        {
            _typed.EndDispatch(reading);
        }
    }
}
