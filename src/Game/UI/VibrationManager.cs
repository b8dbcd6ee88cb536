using Wreckway.Platform.Core;
using Wreckway.Platform.Services;

namespace Wreckway.Game.UI;

/// <summary>The UI's way to haptic feedback, and its on/off switch.</summary>
public sealed class VibrationManager : Component
{
    /// <summary>The game's record of the switch on the running engine; off when the game starts and not saved.</summary>
    public static bool hapticsActive
    {
        get => Engine.Current is { } engine && engine.StateOf<SwitchRecord>().Active;
        set => (Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread: the haptics switch belongs to an engine."))
            .StateOf<SwitchRecord>().Active = value;
    }

    public static void Haptic(HapticTypes hapticType)
        => Haptics.Haptic(hapticType, defaultToRegularVibrate: false, allowRumble: false, controllerId: -1);

    public void TransientHaptic(float intensity, float sharpness)
        => Haptics.TransientHaptic(intensity, sharpness, allowRumble: false, controllerId: -1);

    public static void ToggleHaptics()
    {
        hapticsActive = !hapticsActive;
        Haptics.HapticsEnabled = hapticsActive;
    }

    private sealed class SwitchRecord
    {
        public bool Active;
    }
}
