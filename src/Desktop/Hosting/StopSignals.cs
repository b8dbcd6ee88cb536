using System.Runtime.InteropServices;
using Wreckway.Platform.Hosting;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// Turns the first Ctrl+C, SIGTERM or SIGHUP into a quit request, so the run ends like any other: the frame
/// finishes, the progress is written, <c>--stats</c> prints. A second signal is not held back, so a game that
/// does not come to a stop can still be ended from the terminal.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly AppLifetime _lifetime;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public StopSignals(AppLifetime lifetime)
    {
        _lifetime = lifetime;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>The first signal that asked the run to stop, if one did.</summary>
    public PosixSignal? Received => _received == 0 ? null : (PosixSignal)_received;

    /// <summary>The exit code of a run a signal stopped: 128 and the signal's number, as a shell reports it.</summary>
    public int? ExitCode => Received switch
    {
        PosixSignal.SIGINT => 130,
        PosixSignal.SIGTERM => 143,
        PosixSignal.SIGHUP => 129,
        _ => null,
    };

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
        _lifetime.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
