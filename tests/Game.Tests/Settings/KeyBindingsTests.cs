/*
 * Checks the rules for rebinding keys, then that the bindings decide which key presses an action
 * hears. The table runs TryBind once per row on fresh default bindings and looks at both the
 * target slot and Drive's first key, so side effects on another action show up.
 */
using Wreckway.Game.Settings;
using Wreckway.Platform.Input;
using static Wreckway.Game.Settings.KeyBindings;

namespace Wreckway.Game.Tests.Settings;

public sealed class KeyBindingsTests
{
    /// <summary>
    /// By default Nitro starts with Space and Drive with W. Asking for W on Nitro is refused and
    /// changes nothing unless swap is set, in which case Drive receives Space. Reserved keys are
    /// refused even with swap, and Key.None empties a slot.
    /// </summary>
    public static TheoryData<DriveAction, int, Key, bool, BindResult, Key, Key> Cases => new()
    {
        // action, slot, key, swap, result, the slot's key afterwards, Drive's first key afterwards
        { DriveAction.Nitro, 1, Key.N, false, BindResult.Bound, Key.N, Key.W },
        { DriveAction.Nitro, 0, Key.W, false, BindResult.Taken, Key.Space, Key.W },
        { DriveAction.Nitro, 0, Key.W, true, BindResult.Swapped, Key.W, Key.Space },
        { DriveAction.Drive, 0, Key.W, false, BindResult.Unchanged, Key.W, Key.W },
        { DriveAction.Nitro, 0, Key.F11, true, BindResult.Reserved, Key.Space, Key.W },
        { DriveAction.Nitro, 0, Key.LeftShift, false, BindResult.Reserved, Key.Space, Key.W },
        { DriveAction.Drive, 0, Key.None, false, BindResult.Bound, Key.None, Key.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Binding_a_key(DriveAction action, int slot, Key key, bool swap, BindResult expected, Key slotAfter, Key driveAfter)
    {
        var keys = new KeyBindings();
        Assert.Equal(expected, keys.TryBind(action, slot, key, swap));
        Assert.Equal(slotAfter, keys.Get(action, slot));
        Assert.Equal(driveAfter, keys.Get(DriveAction.Drive, 0));
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_key_only()
    {
        using var engine = new Platform.Core.Engine();
        var keys = new KeyBindings();
        keys.TryBind(DriveAction.Pause, 0, Key.Q);
        // Escape is Pause's default key, so it must go unheard once Q has replaced it.
        engine.Input.FeedKey(Key.Escape, true);
        engine.RunFrame(1f / 60f);
        Assert.False(keys.WentDown(engine.Input, DriveAction.Pause));
        engine.Input.FeedKey(Key.Q, true);
        engine.RunFrame(1f / 60f);
        Assert.True(keys.WentDown(engine.Input, DriveAction.Pause));
        Assert.True(keys.IsHeld(engine.Input, DriveAction.Pause));
    }
}
