using Wreckway.Platform.Core;

namespace Wreckway.Platform.UI;

/// <summary>
/// A pressable element. A press (by the pointer through the canvas, or by <see cref="Press"/>)
/// runs the press actions in the order they were added, if the button is interactable and active.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _pressActions = new();
    private Action[] _snapshot = Array.Empty<Action>();

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<Action> PressActions => _pressActions;

    public void AddPressAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pressActions.Add(action);
        Changed();
    }

    public bool RemovePressAction(Action action)
    {
        bool removed = _pressActions.Remove(action);
        if (removed) Changed();
        return removed;
    }

    public void ClearPressActions()
    {
        _pressActions.Clear();
        Changed();
    }

    // The copy a press runs is made when the actions change (as a scene builds the button), so that the
    // first press in play (the tap that starts a level) makes none; a press under way keeps its own copy.
    private void Changed() => _snapshot = _pressActions.ToArray();

    /// <summary>True if the button would react to a press now.</summary>
    public bool CanBePressed => Interactable && IsActiveAndEnabled;

    /// <summary>
    /// Presses the button: runs every press action (an action that fails is logged and the others
    /// still run; actions added or removed during the press take effect from the next one).
    /// Returns false, and does nothing, when the button is not interactable or not active.
    /// </summary>
    public bool Press()
    {
        if (!CanBePressed) return false;
        var actions = _snapshot;
        for (int i = 0; i < actions.Length; i++) Engine.Guard(this, "Press", actions[i]);
        Engine.GetService<CanvasSystem>()?.ReportPress(this);
        return true;
    }
}
