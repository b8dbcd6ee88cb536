using Wreckway.Desktop.CommandLine;
using Wreckway.Desktop.Startup;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;

namespace Wreckway.Desktop.Hosting;

/// <summary>When a run ends by itself: after a number of seconds or finished levels, or when the game asks.</summary>
internal sealed class RunLimits
{
    private readonly LaunchOptions _options;
    private readonly GameProgressProbe _probe;
    private readonly AppLifetime _lifetime;

    public RunLimits(LaunchOptions options, GameProgressProbe probe, AppLifetime lifetime)
    {
        _options = options;
        _probe = probe;
        _lifetime = lifetime;
    }

    public bool Reached(Engine engine)
    {
        if (_lifetime.QuitRequested) return true;
        if (_options.Seconds is { } s && engine.Time.UnscaledTime >= s - 1e-4f) return true;
        if (_options.Levels is { } n && _probe.Finished >= n) return true;
        return false;
    }
}
