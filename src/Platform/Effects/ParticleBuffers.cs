namespace Wreckway.Platform.Effects;

/// <summary>
/// The particle arrays of particle systems that went away, kept for the next systems that want one of
/// the same length. A level's effect pools hold a few hundred systems; the next level makes as many
/// again, and takes these instead of allocating them anew. At most <see cref="MaxKeptParticles"/>
/// particles' worth is kept; the rest is left to the collector.
/// </summary>
public sealed class ParticleBuffers
{
    public const int MaxKeptParticles = 1 << 15;

    private readonly Dictionary<int, Stack<Particle[]>> _free = new();
    private int _kept;

    /// <summary>Particles' worth of arrays waiting to be taken.</summary>
    public int KeptParticles => _kept;

    /// <summary>An array of exactly <paramref name="length"/> particles, a kept one if there is one. Its contents are stale.</summary>
    public Particle[] Take(int length)
    {
        if (length <= 0) return Array.Empty<Particle>();
        if (_free.TryGetValue(length, out var stack) && stack.Count > 0)
        {
            _kept -= length;
            return stack.Pop();
        }
        return new Particle[length];
    }

    /// <summary>Keeps an array nobody uses any more, while there is room.</summary>
    public void Give(Particle[] buffer)
    {
        int length = buffer.Length;
        if (length == 0 || _kept + length > MaxKeptParticles) return;
        if (!_free.TryGetValue(length, out var stack)) _free[length] = stack = new Stack<Particle[]>();
        stack.Push(buffer);
        _kept += length;
    }
}
