namespace Wreckway.Platform.Core;

/// <summary>
/// Dense, ordered list of components (one per-frame moment's, or one kind of renderer's). Each component
/// keeps its place in the list in one of its slots, so adding and removing are constant time. Removal
/// leaves a hole that is packed at the start of the next pass, so a pass can walk the array as it was when
/// it began: components added during a pass wait for the next one, removed ones are skipped at once.
/// </summary>
public sealed class SlotList<T> where T : Component
{
    private readonly int _slotIndex;
    private T?[] _items = new T?[64];
    private int _count;
    private int _holes;
    private readonly bool _packWhenFull;

    /// <param name="packWhenFull">
    /// Packs the holes instead of growing when the array is full: for a list that nobody walks by index
    /// while it changes (a renderer's, read whole while drawing), so that it stays as long as its live
    /// entries even when no pass packs it (a run without a window draws nothing).
    /// </param>
    internal SlotList(int slotIndex, bool packWhenFull = false)
    {
        _slotIndex = slotIndex;
        _packWhenFull = packWhenFull;
    }

    public int Count => _count - _holes;

    /// <summary>Changes whenever an entry joins or leaves, so a reader can tell that what it worked out from the list is out of date.</summary>
    public int Version { get; private set; }

    internal void Add(T c)
    {
        if (c.MomentSlots[_slotIndex] > 0) return;
        if (_count == _items.Length)
        {
            if (_packWhenFull && _holes > 0) BeginPass();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        c.MomentSlots[_slotIndex] = _count + 1;
        _items[_count++] = c;
        Version++;
    }

    internal void Remove(T c)
    {
        int slot = c.MomentSlots[_slotIndex] - 1;
        if (slot < 0) return;
        _items[slot] = null;
        c.MomentSlots[_slotIndex] = 0;
        _holes++;
        Version++;
    }

    /// <summary>Packs holes and returns the number of entries this pass may visit.</summary>
    internal int BeginPass()
    {
        if (_holes > 0)
        {
            int write = 0;
            for (int read = 0; read < _count; read++)
            {
                var c = _items[read];
                if (c is null) continue;
                _items[write++] = c;
                c.MomentSlots[_slotIndex] = write;
            }
            Array.Clear(_items, write, _count - write);
            _count = write;
            _holes = 0;
        }
        return _count;
    }

    internal T? this[int index] => _items[index];

    /// <summary>
    /// The live entries in order, holes packed first. The span reads the list's own array, so it is good
    /// only until the list next changes: read it where nothing adds or removes (while drawing).
    /// </summary>
    public ReadOnlySpan<T> Live()
    {
        int n = BeginPass();
        return new ReadOnlySpan<T>(_items!, 0, n);
    }
}
