namespace zeqEventSystem;

/// <summary>
/// An event's handlers in the order they were added. A dispatch calls them as they stood when it began:
/// a change made while a dispatch reads the list goes to a copy, so adding and removing outside a dispatch
/// allocate nothing once the list has grown to its size (a multicast delegate is made anew at each change).
/// The array such a copy leaves behind is kept once the last dispatch reading it has ended, and takes the
/// next copy, so a handler that takes itself off during a dispatch (a panel hidden by the event it
/// answers) allocates nothing either from the second time on.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private T?[] _items = [];
    private int _count;
    // Dispatches under way that read the current array; a change while any does copies it first.
    private int _readers;
    // The array the last copy left behind while dispatches still read it (how many), and one no
    // dispatch reads any more, cleared, for the next copy.
    private T?[]? _left;
    private int _leftReaders;
    private T?[]? _spare;

    public int Count => _count;

    /// <summary>Appends <paramref name="handler"/>, even when an equal one is already there.</summary>
    public void Add(T? handler)
    {
        if (handler is null) return;
        Detach();
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count++] = handler;
    }

    /// <summary>Removes the last handler equal to <paramref name="handler"/> (the same target and method).</summary>
    public void Remove(T? handler)
    {
        if (handler is null) return;
        int at = _count - 1;
        while (at >= 0 && !handler.Equals(_items[at])) at--;
        if (at < 0) return;
        Detach();
        Array.Copy(_items, at + 1, _items, at, _count - at - 1);
        _items[--_count] = null;
    }

    /// <summary>The handlers to call, as they stand now; end with <see cref="EndDispatch"/>, also on an exception.</summary>
    public ReadOnlySpan<T?> BeginDispatch(out T?[] reading)
    {
        reading = _items;
        _readers++;
        return _items.AsSpan(0, _count);
    }

    public void EndDispatch(T?[] reading)
    {
        if (ReferenceEquals(reading, _items)) _readers--;
        else if (ReferenceEquals(reading, _left) && --_leftReaders == 0)
        {
            Array.Clear(_left);
            _spare = _left;
            _left = null;
        }
    }

    private void Detach()
    {
        if (_readers == 0) return;
        T?[] copy;
        if (_spare is { } spare && spare.Length >= _count)
        {
            copy = spare;
            _spare = null;
        }
        else copy = new T?[_items.Length];
        Array.Copy(_items, copy, _count);
        // One left-behind array is followed at a time; another (changes inside nested dispatches) goes to the collector.
        if (_left is null)
        {
            _left = _items;
            _leftReaders = _readers;
        }
        _items = copy;
        _readers = 0;
    }
}
