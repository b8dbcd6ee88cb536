using Wreckway.Platform.Audio;
using Wreckway.Platform.Hosting;

namespace Wreckway.Desktop.Audio;

/// <summary>
/// The --stats line about the mix: the output's peak in dBFS, the share of samples the master limiter
/// turned down, the share of the engine's time it played with no other effect over it (music aside),
/// and how long making the sounds at start took.
/// </summary>
internal static class SoundFigures
{
    public static string Line(AudioMixer mixer, double synthesisMilliseconds)
    {
        double peak = mixer.PeakOut > 0f ? 20.0 * Math.Log10(mixer.PeakOut) : -120.0;
        double limited = mixer.RenderedSamples > 0 ? 100.0 * mixer.LimitedSamples / mixer.RenderedSamples : 0.0;
        double alone = mixer.EngineBlocks > 0 ? 100.0 * mixer.EngineAloneBlocks / mixer.EngineBlocks : 0.0;
        return new StatsLine("sound")
            .Add("peak_dbfs", peak, 2)
            .Add("limited_pct", limited, 2)
            .Add("engine_alone_pct", alone, 1)
            .Add("mixed_s", mixer.RenderedSamples / (double)AudioMixer.SampleRate, 1)
            .Add("synth_ms", synthesisMilliseconds, 1)
            .ToString();
    }
}
