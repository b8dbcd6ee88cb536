using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Services;

/// <summary>
/// Stands in for a phone analytics library. The desktop build collects nothing and sends nothing; it
/// only notes once that it was started, so the start-up order stays visible in the log.
/// </summary>
public sealed class Analytics
{
    private readonly Logger _log;

    public Analytics(Logger log) => _log = log;

    public bool IsInitialized { get; private set; }

    /// <summary>The engine's one instance.</summary>
    public static Analytics Of(Engine engine) => engine.Analytics;

    /// <summary>Only the first call does anything.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _log.Message("Analytics initialised (offline build: nothing is collected or sent).");
    }
}
