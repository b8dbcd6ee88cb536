namespace Wreckway.Platform.Core;

/// <summary>
/// Reusable lists for walks that call out into components, which may start another walk of the same
/// kind. Each walk rents its own list, so nested walks never share one and warm frames allocate nothing.
/// </summary>
internal sealed class ScratchLists<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : new List<T>(16);

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
