namespace Wreckway.Platform.Input;

/// <summary>
/// One button's state as the frames see it, kept apart from what the device reported. Every change the
/// device reports is queued and each frame takes at most one of them, so a press and a release that both
/// arrive between two frames still give one frame with the button down and the next with it up.
/// </summary>
internal struct ButtonEdges
{
    /// <summary>Changes kept waiting at most; beyond that the oldest press-and-release pair is dropped.</summary>
    public const int MaxPending = 8;

    private bool _fed;
    private bool _held;
    private bool _was;
    private int _pending;

    /// <summary>The level the device reported last.</summary>
    public readonly bool Fed => _fed;
    public readonly bool Held => _held;
    public readonly bool WentDown => _held && !_was;
    public readonly bool WentUp => !_held && _was;

    /// <summary>The device's level now; a change from the last report is queued for the frames.</summary>
    public void Feed(bool level)
    {
        if (level == _fed) return;
        _fed = level;
        // Changes alternate, so dropping two keeps the queue ending on the level the device reports.
        if (_pending == MaxPending) _pending -= 2;
        _pending++;
    }

    /// <summary>Moves on to the next frame: the oldest waiting change, if any, takes effect.</summary>
    public void Advance()
    {
        _was = _held;
        if (_pending == 0) return;
        _held = !_held;
        _pending--;
    }

    /// <summary>Forgets everything: the button is up and nothing waits.</summary>
    public void Clear() => this = default;
}
