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

    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Called by the host; later calls do nothing.</summary>
    public void RaiseQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        Quitting?.Invoke();
    }
}
