namespace Wreckway.Platform.Core;

/// <summary>
/// Dense, ordered list of the components registered for one per-frame moment. Removal leaves a hole
/// that is packed at the start of the next pass, so a pass can walk the array as it was when it began:
/// components added during a pass wait for the next one, removed ones are skipped at once.
/// </summary>
internal sealed class MomentList
{
    private readonly int _slotIndex;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public MomentList(int slotIndex) => _slotIndex = slotIndex;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.MomentSlots[_slotIndex] > 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.MomentSlots[_slotIndex] = _count + 1;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = c.MomentSlots[_slotIndex] - 1;
        if (slot < 0) return;
        _items[slot] = null;
        c.MomentSlots[_slotIndex] = 0;
        _holes++;
    }

    /// <summary>Packs holes and returns the number of entries this pass may visit.</summary>
    public int BeginPass()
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

    public Component? this[int index] => _items[index];
}
