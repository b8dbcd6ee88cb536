namespace Wreckway.Platform;

/// <summary>Advances every running tween once per frame, after the timed routines.</summary>
public sealed class TweenEngine
{
    private readonly Engine _engine;

    internal TweenEngine(Engine engine) => _engine = engine;

    internal Engine Engine => _engine;

    internal void Update(float scaledDelta, float unscaledDelta)
    {
    }

    public void KillAll(bool complete)
    {
    }
}
