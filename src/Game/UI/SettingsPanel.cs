using Wreckway.Game.Content;
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>
/// The settings panel, opened from the pause menu and the start screen: the three volumes, steering,
/// camera shake, fewer flashes, the resolution the world is drawn at and the key bindings. Every change is applied and saved at once (the
/// steering mode from the next level on). A key slot, once pressed, waits for a key: Esc leaves it as it
/// was; a key that another action holds asks whether to swap the two.
/// </summary>
public sealed class SettingsPanel : Component
{
    public GameObject panel = null!;
    public Button backButton = null!;
    public Button steeringButton = null!;
    public TextLabel steeringCaption = null!;
    public TextLabel steeringNote = null!;
    public Button shakeButton = null!;
    public TextLabel shakeCaption = null!;
    public Button flashesButton = null!;
    public TextLabel flashesCaption = null!;
    public Button renderScaleButton = null!;
    public TextLabel renderScaleCaption = null!;
    public Button resetKeysButton = null!;
    public TextLabel prompt = null!;
    public GameObject swapQuestion = null!;
    public TextLabel swapText = null!;
    public Button swapButton = null!;
    public Button cancelSwapButton = null!;
    /// <summary>Minus, plus and bar of each volume, in the order of <see cref="GameSettings.Channel"/>.</summary>
    public readonly List<(Button Minus, Button Plus, Image Bar, TextLabel Value)> volumes = new();
    /// <summary>Two slot buttons per action, in the order of <see cref="DriveAction"/>.</summary>
    public readonly List<(Button Slot, TextLabel Caption)> keySlots = new();

    public const float VolumeStep = 0.1f;

    private GameSettings _settings = null!;
    private Action? _onClosed;
    private int _capturing = -1;
    private int _swapSlot = -1;
    private Key _swapKey;
    private int _openedFrame = -1;
    private int _closedFrame = -1;

    public bool IsOpen => panel.ActiveSelf;
    /// <summary>Open, or closed during this frame: the keys of this frame were the panel's (the Esc that closed it pauses nothing).</summary>
    public bool OwnsKeysThisFrame => IsOpen || _closedFrame == Time.FrameCount;
    /// <summary>A key slot is waiting for its key.</summary>
    public bool IsCapturingKey => _capturing >= 0 || swapQuestion.ActiveSelf;

    protected override void OnCreate()
    {
        _settings = GameSettings.Of(Engine);
        backButton.AddPressAction(Close);
        steeringButton.AddPressAction(CycleSteering);
        shakeButton.AddPressAction(CycleShake);
        flashesButton.AddPressAction(ToggleFlashes);
        renderScaleButton.AddPressAction(CycleRenderScale);
        resetKeysButton.AddPressAction(ResetKeys);
        swapButton.AddPressAction(ConfirmSwap);
        cancelSwapButton.AddPressAction(CancelCapture);
        for (int i = 0; i < volumes.Count; i++)
        {
            var channel = (GameSettings.Channel)i;
            volumes[i].Minus.AddPressAction(() => StepVolume(channel, -VolumeStep));
            volumes[i].Plus.AddPressAction(() => StepVolume(channel, VolumeStep));
        }
        for (int i = 0; i < keySlots.Count; i++)
        {
            int slot = i;
            keySlots[i].Slot.AddPressAction(() => BeginCapture(slot));
        }
    }

    /// <summary>Shows the panel; <paramref name="onClosed"/> runs when the player leaves it.</summary>
    public void Open(Action? onClosed = null)
    {
        _onClosed = onClosed;
        _capturing = -1;
        swapQuestion.SetActive(false);
        prompt.Text = "";
        _openedFrame = Time.FrameCount;
        Refresh();
        panel.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        CancelCapture();
        panel.SetActive(false);
        _closedFrame = Time.FrameCount;
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (!IsOpen || Time.FrameCount == _openedFrame) return;
        var input = Engine.Input;
        if (swapQuestion.ActiveSelf)
        {
            if (input.GetKeyDown(Key.Escape) || input.Gamepad.GetButtonDown(GamepadButton.B)) CancelCapture();
            return;
        }
        if (_capturing >= 0)
        {
            var key = input.FirstKeyDown();
            if (key == Key.None) return;
            if (key == Key.Escape) { CancelCapture(); return; }
            Bind(_capturing, key, swap: false);
            return;
        }
        // Esc, or B on a gamepad, leaves the panel.
        if (input.GetKeyDown(Key.Escape) || input.Gamepad.GetButtonDown(GamepadButton.B)) Close();
    }

    public void StepVolume(GameSettings.Channel channel, float step)
    {
        _settings.SetVolume(channel, _settings.GetVolume(channel) + step);
        Refresh();
    }

    public void CycleSteering()
    {
        _settings.SetSteering(_settings.Steering == SteeringMode.Drag ? SteeringMode.Wheel : SteeringMode.Drag);
        Refresh();
    }

    public void CycleShake()
    {
        if (PlayerSettings.Instance is { } player) player.CycleCameraShake();
        else _settings.SetCameraShake((CameraShakeSetting)(((int)_settings.CameraShake + 1) % 3));
        Refresh();
    }

    public void ToggleFlashes()
    {
        _settings.SetReduceFlashes(!_settings.ReduceFlashes);
        Refresh();
    }

    /// <summary>Full resolution, three quarters, half, and round again.</summary>
    public void CycleRenderScale()
    {
        _settings.SetRenderScale(GameSettings.NextRenderScale(_settings.RenderScale));
        Refresh();
    }

    public void ResetKeys()
    {
        CancelCapture();
        _settings.Keys.ResetToDefaults();
        _settings.Save();
        prompt.Text = "KEYS RESET";
        Refresh();
    }

    /// <summary>The slot (action × 2 + slot) now waits for a key.</summary>
    public void BeginCapture(int slot)
    {
        swapQuestion.SetActive(false);
        _capturing = slot;
        prompt.Text = $"PRESS A KEY FOR {ActionName((DriveAction)(slot / KeyBindings.SlotsPerAction))} (ESC: KEEP)";
        Refresh();
    }

    /// <summary>Binds a key to a slot as the panel does when that key is pressed while the slot waits.</summary>
    public KeyBindings.BindResult Bind(int slot, Key key, bool swap)
    {
        var action = (DriveAction)(slot / KeyBindings.SlotsPerAction);
        int index = slot % KeyBindings.SlotsPerAction;
        var result = _settings.Keys.TryBind(action, index, key, swap);
        switch (result)
        {
            case KeyBindings.BindResult.Taken:
                _settings.Keys.TryFindOwner(key, out var owner, out _);
                _capturing = -1;
                _swapSlot = slot;
                _swapKey = key;
                swapText.Text = $"{KeyBindings.DisplayName(key)} IS USED FOR {ActionName(owner)}.\nSWAP THE TWO KEYS?";
                swapQuestion.SetActive(true);
                prompt.Text = "";
                break;
            case KeyBindings.BindResult.Reserved:
                prompt.Text = $"{KeyBindings.DisplayName(key)} IS KEPT FOR THE GAME; PRESS ANOTHER";
                break;
            default:
                _capturing = -1;
                prompt.Text = result == KeyBindings.BindResult.Swapped ? "KEYS SWAPPED" : "";
                _settings.Save();
                break;
        }
        Refresh();
        return result;
    }

    public void ConfirmSwap()
    {
        if (_swapSlot < 0) return;
        int slot = _swapSlot;
        _swapSlot = -1;
        swapQuestion.SetActive(false);
        Bind(slot, _swapKey, swap: true);
    }

    public void CancelCapture()
    {
        _capturing = -1;
        _swapSlot = -1;
        swapQuestion.SetActive(false);
        prompt.Text = "";
        Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            float v = _settings.GetVolume((GameSettings.Channel)i);
            volumes[i].Bar.FillAmount = v;
            volumes[i].Value.Text = $"{(int)MathF.Round(v * 100f)}%";
        }
        steeringCaption.Text = _settings.Steering == SteeringMode.Wheel ? "WHEEL" : "DRAG";
        steeringNote.Text = _settings.Steering == SteeringMode.Wheel ? "drag turns the wheels (from the next level)" : "drag pushes the car sideways";
        shakeCaption.Text = _settings.CameraShake switch
        {
            CameraShakeSetting.Low => "LOW",
            CameraShakeSetting.Off => "OFF",
            _ => "FULL",
        };
        flashesCaption.Text = _settings.ReduceFlashes ? "REDUCED" : "NORMAL";
        renderScaleCaption.Text = $"{(int)MathF.Round(_settings.RenderScale * 100f)}%";
        for (int i = 0; i < keySlots.Count; i++)
        {
            var key = _settings.Keys.Get((DriveAction)(i / KeyBindings.SlotsPerAction), i % KeyBindings.SlotsPerAction);
            keySlots[i].Caption.Text = i == _capturing ? "..." : KeyBindings.DisplayName(key);
        }
    }

    public static string ActionName(DriveAction action) => action switch
    {
        DriveAction.Drive => "DRIVE",
        DriveAction.SteerLeft => "STEER LEFT",
        DriveAction.SteerRight => "STEER RIGHT",
        DriveAction.Nitro => "NITRO",
        _ => "PAUSE",
    };
}
