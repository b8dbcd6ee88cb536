using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.UI;

/// <summary>A pointer press on a UI element: where it happened and the element the pointer hit.</summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, GameObject Target);

/// <summary>
/// Implemented by a component on a UI element that wants to hear a pointer going down on it. The
/// press goes to the topmost element under the pointer and, if that object has no handler, up its
/// parents to the first object that has one (every handler on that object is called).
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(in PointerEvent e);
}

/// <summary>A ready-made pointer-down listener: a list of actions run when the pointer goes down on its element.</summary>
public sealed class PointerDownActions : Component, IPointerDownHandler
{
    private readonly List<Action<PointerEvent>> _actions = new();

    public void Add(Action<PointerEvent> action) => _actions.Add(action);
    public bool Remove(Action<PointerEvent> action) => _actions.Remove(action);

    public void OnPointerDown(in PointerEvent e)
    {
        for (int i = 0; i < _actions.Count; i++) _actions[i](e);
    }
}
