namespace Wreckway.Platform.Hosting;

/// <summary>
/// The run's ending, shared by host and game (<c>engine.Lifetime</c>).
/// The game asks to quit with <see cref="RequestQuit"/> (a pause menu's Quit); the host raises
/// <see cref="Quitting"/> once, before the engine goes away, whether the window was closed, a run limit
/// was reached or the game asked: the place to persist progress.
/// </summary>
public sealed class AppLifetime
{
    private bool _quitRaised;
    // Set from any thread (a stop signal arrives on one of the runtime's), read by the host each frame.
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    public event Action? Quitting;

    /// <summary>Asks the host to end the run after the current frame; safe to call from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Called by the host; later calls do nothing.</summary>
    public void RaiseQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        Quitting?.Invoke();
    }
}
