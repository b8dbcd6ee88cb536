namespace Wreckway.Platform.Tweening;

/// <summary>
/// The shape of a punch: a push out by the full punch, then <c>vibrato</c> swings that shrink evenly to
/// nothing. Every second swing goes the other way, scaled by the elasticity (0: never past the start,
/// 1: as far back as out). The wave is 0 at both ends, so a punch always comes back to where it began.
/// </summary>
internal static class PunchWave
{
    internal static float At(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f && t < 1f)) return 0f;
        int lobes = Math.Max(1, vibrato + 1);
        float x = t * lobes;
        int lobe = Math.Min((int)x, lobes - 1);
        float within = x - lobe;
        float amplitude = (lobes - lobe) / (float)lobes;
        float direction = (lobe & 1) == 0 ? 1f : -Math.Clamp(elasticity, 0f, 1f);
        return amplitude * direction * MathF.Sin(within * MathF.PI);
    }
}
