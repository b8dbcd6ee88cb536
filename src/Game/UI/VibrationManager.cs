
using Wreckway.Platform.Core;
using Wreckway.Platform.Services;

namespace Wreckway.Game.UI;

/// <summary>The UI's way to haptic feedback, and its on/off switch.</summary>
public sealed class VibrationManager : Component
{
    /// <summary>The game's record of the switch; off when the program starts and not saved.</summary>
    public static bool hapticsActive;

    public static void Haptic(HapticTypes hapticType)
        => Haptics.Haptic(hapticType, defaultToRegularVibrate: false, allowRumble: false, controllerId: -1);

    public void TransientHaptic(float intensity, float sharpness)
        => Haptics.TransientHaptic(intensity, sharpness, allowRumble: false, controllerId: -1);

    public static void ToggleHaptics()
    {
        hapticsActive = !hapticsActive;
        Haptics.HapticsEnabled = hapticsActive;
    }
}
