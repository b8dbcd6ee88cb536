namespace Wreckway.Platform.Services;

/// <summary>Kinds of haptic feedback a phone can play.</summary>
public enum HapticTypes
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
    None,
}

/// <summary>
/// Haptic feedback. A desktop has nothing to feel: calls are counted and otherwise do nothing, and
/// nothing is logged per call. The switch turns every call into a no-op, as on a phone.
/// </summary>
public static class Haptics
{
    /// <summary>The global on/off switch; on until something turns it off.</summary>
    public static bool HapticsEnabled { get; set; } = true;

    /// <summary>Haptics played since start (while enabled).</summary>
    public static int PlayedCount { get; private set; }

    public static HapticTypes LastType { get; private set; } = HapticTypes.None;
    public static float LastIntensity { get; private set; }
    public static float LastSharpness { get; private set; }

    /// <summary>Plays one haptic of a kind; no plain-vibration fallback, no controller rumble.</summary>
    public static void Haptic(HapticTypes type, bool defaultToRegularVibrate = false, bool allowRumble = false, int controllerId = -1)
    {
        if (!HapticsEnabled || type == HapticTypes.None) return;
        LastType = type;
        PlayedCount++;
    }

    /// <summary>Plays one short haptic of the given intensity and sharpness (both 0..1 on a phone; passed on unchanged).</summary>
    public static void TransientHaptic(float intensity, float sharpness, bool allowRumble = false, int controllerId = -1)
    {
        if (!HapticsEnabled) return;
        LastIntensity = intensity;
        LastSharpness = sharpness;
        PlayedCount++;
    }
}
