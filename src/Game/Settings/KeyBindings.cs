using Wreckway.Platform.Input;

namespace Wreckway.Game.Settings;

/// <summary>
/// Which keys do what: two keys per action, any of which may be empty. A key is bound to one slot at
/// most; binding a key that another slot holds is refused unless the caller asks to swap, which hands the
/// other slot the key being replaced. The developer keys and F11 cannot be bound.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;
    public static readonly int ActionCount = Enum.GetValues<DriveAction>().Length;

    /// <summary>Keys the game keeps for itself: fullscreen and the developer hooks.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.F11 or Key.LeftAlt or Key.LeftShift;

    private readonly Key[] _keys = new Key[ActionCount * SlotsPerAction];

    public KeyBindings() => ResetToDefaults();

    public static Key[] Defaults(DriveAction action) => action switch
    {
        DriveAction.Drive => [Key.W, Key.Up],
        DriveAction.SteerLeft => [Key.A, Key.Left],
        DriveAction.SteerRight => [Key.D, Key.Right],
        DriveAction.Nitro => [Key.Space, Key.None],
        DriveAction.Pause => [Key.Escape, Key.P],
        _ => [Key.None, Key.None],
    };

    public void ResetToDefaults()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            var keys = Defaults((DriveAction)a);
            for (int s = 0; s < SlotsPerAction; s++) _keys[a * SlotsPerAction + s] = keys[s];
        }
    }

    public Key Get(DriveAction action, int slot) => _keys[Index(action, slot)];

    /// <summary>Whether any key of the action is held this frame.</summary>
    public bool IsHeld(InputState input, DriveAction action)
    {
        int i = (int)action * SlotsPerAction;
        return (_keys[i] != Key.None && input.GetKey(_keys[i])) || (_keys[i + 1] != Key.None && input.GetKey(_keys[i + 1]));
    }

    /// <summary>Whether any key of the action is reported held by the device (before the frame has seen it).</summary>
    public bool IsFed(InputState input, DriveAction action)
    {
        int i = (int)action * SlotsPerAction;
        return (_keys[i] != Key.None && input.IsKeyFed(_keys[i])) || (_keys[i + 1] != Key.None && input.IsKeyFed(_keys[i + 1]));
    }

    /// <summary>Whether a key of the action went down this frame.</summary>
    public bool WentDown(InputState input, DriveAction action)
    {
        int i = (int)action * SlotsPerAction;
        return (_keys[i] != Key.None && input.GetKeyDown(_keys[i])) || (_keys[i + 1] != Key.None && input.GetKeyDown(_keys[i + 1]));
    }

    /// <summary>The action and slot that hold <paramref name="key"/>, if any.</summary>
    public bool TryFindOwner(Key key, out DriveAction action, out int slot)
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            if (key == Key.None || _keys[i] != key) continue;
            action = (DriveAction)(i / SlotsPerAction);
            slot = i % SlotsPerAction;
            return true;
        }
        action = default;
        slot = 0;
        return false;
    }

    /// <summary>The outcome of <see cref="TryBind"/>.</summary>
    public enum BindResult { Bound, Unchanged, Taken, Reserved, Swapped }

    /// <summary>
    /// Binds <paramref name="key"/> to a slot. A key held by another slot is <see cref="BindResult.Taken"/>
    /// (nothing changes) unless <paramref name="swap"/>: then the other slot gets this slot's old key.
    /// <see cref="Key.None"/> clears the slot.
    /// </summary>
    public BindResult TryBind(DriveAction action, int slot, Key key, bool swap = false)
    {
        int target = Index(action, slot);
        if (key == Key.None) { _keys[target] = Key.None; return BindResult.Bound; }
        if (IsReserved(key)) return BindResult.Reserved;
        if (_keys[target] == key) return BindResult.Unchanged;
        if (TryFindOwner(key, out var otherAction, out int otherSlot))
        {
            if (!swap) return BindResult.Taken;
            _keys[Index(otherAction, otherSlot)] = _keys[target];
            _keys[target] = key;
            return BindResult.Swapped;
        }
        _keys[target] = key;
        return BindResult.Bound;
    }

    /// <summary>Copies another set of bindings.</summary>
    public void CopyFrom(KeyBindings other) => Array.Copy(other._keys, _keys, _keys.Length);

    /// <summary>Sets a slot without checks, for loading; the caller repairs duplicates with <see cref="RemoveDuplicates"/>.</summary>
    internal void SetRaw(DriveAction action, int slot, Key key) => _keys[Index(action, slot)] = IsReserved(key) ? Key.None : key;

    /// <summary>Clears every later slot that repeats a key of an earlier one; true if any was cleared.</summary>
    internal bool RemoveDuplicates()
    {
        bool changed = false;
        for (int i = 0; i < _keys.Length; i++)
            for (int j = 0; j < i; j++)
                if (_keys[i] != Key.None && _keys[i] == _keys[j]) { _keys[i] = Key.None; changed = true; }
        return changed;
    }

    /// <summary>A key as the settings panel shows it.</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "ESC",
        Key.Space => "SPACE",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    private static int Index(DriveAction action, int slot)
    {
        if ((uint)action >= (uint)ActionCount) throw new ArgumentOutOfRangeException(nameof(action), action, "No such action.");
        if ((uint)slot >= SlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot), slot, "Each action has two key slots.");
        return (int)action * SlotsPerAction + slot;
    }
}
