namespace Wreckway.Platform.Core;

/// <summary>
/// A small number per type, handed out the first time the type asks, so that an engine can keep what
/// belongs to a type (its services, its singletons, its events) in plain arrays. Reading an engine's
/// value for a type is then one array index instead of a dictionary lookup, which matters for the
/// façades the game calls every frame (<c>X.Instance</c>, <c>EventManager.Get&lt;T&gt;()</c>).
/// </summary>
public static class TypeSlot<T>
{
    /// <summary>This type's slot; the same in every engine of the process.</summary>
    public static readonly int Index = TypeSlotNumbers.Next();
}

// The numbers name types, which are the process's own; no engine keeps state here.
internal static class TypeSlotNumbers
{
    private static int _count;

    internal static int Next() => Interlocked.Increment(ref _count) - 1;
}

/// <summary>Values kept by type slot, growing as new types arrive.</summary>
public sealed class TypeSlotTable
{
    private object?[] _items = new object?[32];

    public object? this[int slot]
    {
        get => (uint)slot < (uint)_items.Length ? _items[slot] : null;
        set
        {
            if (slot >= _items.Length) Array.Resize(ref _items, Math.Max(slot + 1, _items.Length * 2));
            _items[slot] = value;
        }
    }
}
