/*
 * Writes the controls line into a label on three occasions: on activation, on the settings'
 * Changed event while active, and when a frame finds the pad's connection different from the one
 * last written. Each leads to Write, which chooses a fixed pad text or has Text build one from the
 * bindings.
 */
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>The start screen's line of controls, written from the player's key bindings (and the pad's buttons while one is plugged in).</summary>
public sealed class KeysHint : Component
{
    public TextLabel label = null!;
    private GameSettings? _settings;
    private Action<GameSettings>? _onChanged;
    private bool _padShown;

    protected override void OnCreate()
    {
        _settings = GameSettings.Of(Engine);
        // Kept in a field so that OnDeactivate removes the very delegate OnActivate added.
        _onChanged = _ => Write();
    }

    protected override void OnActivate()
    {
        _settings!.Changed += _onChanged;
        // Changes made while inactive were not heard, so the text is written anew here.
        Write();
    }

    protected override void OnDeactivate() => _settings!.Changed -= _onChanged;

    protected override void OnUpdate()
    {
        if (Engine.Input.Gamepad.Connected != _padShown) Write();
    }

    private void Write()
    {
        _padShown = Engine.Input.Gamepad.Connected;
        label.Text = _padShown
            ? "Pad: RT or A drive    stick: steer    X: nitro    Start: pause"
            : Text(_settings!.Keys);
    }

    /// <summary>"W / UP: drive    A D: steer    SPACE: nitro    ESC: pause" for the default keys.</summary>
    public static string Text(KeyBindings keys)
    {
        static string Both(KeyBindings k, DriveAction a, string between)
        {
            string first = KeyBindings.DisplayName(k.Get(a, 0)), second = KeyBindings.DisplayName(k.Get(a, 1));
            // With both slots empty this test wins, and the result is the display name of
            // Key.None.
            if (k.Get(a, 1) == Platform.Input.Key.None) return first;
            if (k.Get(a, 0) == Platform.Input.Key.None) return second;
            return first + between + second;
        }
        string steer = KeyBindings.DisplayName(keys.Get(DriveAction.SteerLeft, 0)) + " " + KeyBindings.DisplayName(keys.Get(DriveAction.SteerRight, 0));
        return $"{Both(keys, DriveAction.Drive, " / ")}: drive    {steer}: steer    {Both(keys, DriveAction.Nitro, " / ")}: nitro    {KeyBindings.DisplayName(keys.Get(DriveAction.Pause, 0))}: pause";
    }
}
