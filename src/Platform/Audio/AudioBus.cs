namespace Wreckway.Platform.Audio;

/// <summary>The groups the mixer sums sounds into, each with its own level, fader and ducking.</summary>
public enum AudioBus
{
    /// <summary>The car's engine and tyres: under everything, ducked by impacts.</summary>
    Engine,
    /// <summary>Hits, shots, coins and the other sounds of the world.</summary>
    Effects,
    Music,
    /// <summary>Button clicks and the panels' own sounds.</summary>
    Interface,
}
