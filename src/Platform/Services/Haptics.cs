using Wreckway.Platform.Core;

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
/// The haptics library's calls, played on the <see cref="HapticFeedback"/> of the engine running on this
/// thread. With no engine running there is nothing to play on, and a call does nothing.
/// </summary>
public static class Haptics
{
    /// <summary>The switch of the current engine's haptics.</summary>
    public static bool HapticsEnabled
    {
        get => Current?.Enabled ?? false;
        set => Require().Enabled = value;
    }

    /// <summary>Haptics played on the current engine (while enabled).</summary>
    public static int PlayedCount => Current?.PlayedCount ?? 0;

    public static HapticTypes LastType => Current?.LastType ?? HapticTypes.None;
    public static float LastIntensity => Current?.LastIntensity ?? 0f;
    public static float LastSharpness => Current?.LastSharpness ?? 0f;

    /// <summary>The haptics of <paramref name="engine"/>.</summary>
    public static HapticFeedback Of(Engine engine) => engine.StateOf<HapticFeedback>();

    /// <summary>Plays one haptic of a kind; no plain-vibration fallback, no controller rumble.</summary>
    public static void Haptic(HapticTypes type, bool defaultToRegularVibrate = false, bool allowRumble = false, int controllerId = -1)
        => Current?.Haptic(type);

    /// <summary>Plays one short haptic of the given intensity and sharpness (both 0..1 on a phone; passed on unchanged).</summary>
    public static void TransientHaptic(float intensity, float sharpness, bool allowRumble = false, int controllerId = -1)
        => Current?.TransientHaptic(intensity, sharpness);

    private static HapticFeedback? Current => Engine.Current is { } engine ? Of(engine) : null;

    private static HapticFeedback Require()
        => Current ?? throw new InvalidOperationException("No engine is running on this thread: the haptics switch belongs to an engine.");
}
