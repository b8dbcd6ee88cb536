namespace Wreckway.Platform.Audio;

/// <summary>
/// The player's volume settings, one per engine: the settings panel writes them and the mixer reads them
/// every time it mixes. Each lies in 0..1; a value outside that (or not a number) is clamped as it is set.
/// </summary>
public sealed class MixerVolumes
{
    private float _master = 1f, _music = 1f, _effects = 1f, _interface = 1f;

    /// <summary>Scales everything the game plays.</summary>
    public float Master { get => _master; set => _master = Clamp(value); }

    /// <summary>The music loop.</summary>
    public float Music { get => _music; set => _music = Clamp(value); }

    /// <summary>The car, the hits and every other sound of the world.</summary>
    public float Effects { get => _effects; set => _effects = Clamp(value); }

    /// <summary>Button clicks and other sounds of the panels.</summary>
    public float Interface { get => _interface; set => _interface = Clamp(value); }

    private static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
