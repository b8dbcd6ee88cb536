namespace Wreckway.Platform.Services;

/// <summary>
/// One engine's haptic feedback. A desktop has nothing to feel: calls are counted and otherwise do
/// nothing, and nothing is logged per call. The switch turns every call into a no-op, as on a phone.
/// </summary>
public sealed class HapticFeedback
{
    /// <summary>The on/off switch; on until something turns it off.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Haptics played since the engine started (while enabled).</summary>
    public int PlayedCount { get; private set; }

    public HapticTypes LastType { get; private set; } = HapticTypes.None;
    public float LastIntensity { get; private set; }
    public float LastSharpness { get; private set; }

    /// <summary>Plays one haptic of a kind; no plain-vibration fallback, no controller rumble.</summary>
    public void Haptic(HapticTypes type)
    {
        if (!Enabled || type == HapticTypes.None) return;
        LastType = type;
        PlayedCount++;
    }

    /// <summary>Plays one short haptic of the given intensity and sharpness (both 0..1 on a phone; passed on unchanged).</summary>
    public void TransientHaptic(float intensity, float sharpness)
    {
        if (!Enabled) return;
        LastIntensity = intensity;
        LastSharpness = sharpness;
        PlayedCount++;
    }
}
