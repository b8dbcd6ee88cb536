namespace Wreckway.Desktop.Audio;

/// <summary>
/// The game's one-shot sounds, synthesised as 16-bit mono samples at start so that nothing needs
/// shipping. Each starts and ends at silence (short fades) so playing one never clicks.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A dull thump: a falling low tone under a short burst of noise.</summary>
    public static short[] Hit(int seed = 1)
    {
        var random = new Random(seed);
        return Render(0.28f, (t, u) =>
        {
            float tone = MathF.Sin(MathF.Tau * (140f - 80f * u) * t) * MathF.Exp(-t * 14f);
            float noise = ((float)random.NextDouble() * 2f - 1f) * MathF.Exp(-t * 40f);
            return 0.8f * tone + 0.45f * noise;
        });
    }

    /// <summary>Breaking pieces: bright noise with a few ringing high partials, in uneven bursts.</summary>
    public static short[] Shatter(int seed = 2)
    {
        var random = new Random(seed);
        float lowpass = 0f;
        return Render(0.55f, (t, u) =>
        {
            float white = (float)random.NextDouble() * 2f - 1f;
            lowpass += (white - lowpass) * 0.55f;
            float crackle = (MathF.Sin(t * 90f) > 0.2f ? 1f : 0.35f) * MathF.Exp(-t * 7f);
            float ring = (MathF.Sin(MathF.Tau * 2630f * t) + 0.7f * MathF.Sin(MathF.Tau * 3917f * t) + 0.5f * MathF.Sin(MathF.Tau * 5211f * t)) * MathF.Exp(-t * 11f) * 0.25f;
            return (white - lowpass) * 0.8f * crackle + ring;
        });
    }

    /// <summary>The classic two-note coin: a short ping, then a higher one.</summary>
    public static short[] Coin()
        => Render(0.26f, (t, _) =>
        {
            float f = t < 0.07f ? 987.8f : 1318.5f;
            float square = MathF.Sin(MathF.Tau * f * t) > 0f ? 1f : -1f;
            float env = t < 0.07f ? 1f : MathF.Exp(-(t - 0.07f) * 16f);
            return square * env * 0.32f;
        });

    /// <summary>A rushing whoosh that rises in pitch: the nitro.</summary>
    public static short[] Whoosh(int seed = 3)
    {
        var random = new Random(seed);
        float band = 0f, low = 0f;
        return Render(0.9f, (t, u) =>
        {
            float white = (float)random.NextDouble() * 2f - 1f;
            float k = 0.04f + 0.5f * u;
            low += (white - low) * k;
            band += (low - band) * k * 0.5f;
            float env = MathF.Sin(MathF.PI * u);
            return (low - band) * 2.2f * env;
        });
    }

    /// <summary>A rising major arpeggio for a won level.</summary>
    public static short[] Fanfare()
        => Notes([523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, 0.35f);

    /// <summary>A falling minor line for a lost one.</summary>
    public static short[] Failure()
        => Notes([392f, 311.13f, 261.63f], 0.16f, 0.3f);

    private static short[] Notes(float[] frequencies, float noteSeconds, float tail)
    {
        float length = noteSeconds * frequencies.Length + tail;
        return Render(length, (t, _) =>
        {
            int n = Math.Min((int)(t / noteSeconds), frequencies.Length - 1);
            float local = t - n * noteSeconds;
            float f = frequencies[n];
            float tri = 2f * MathF.Abs(2f * (f * t - MathF.Floor(f * t + 0.5f))) - 1f;
            return tri * MathF.Exp(-local * 5f) * 0.4f;
        });
    }

    /// <summary>Samples <paramref name="wave"/>(time, share of the length) and fades both ends.</summary>
    private static short[] Render(float seconds, Func<float, float, float> wave)
    {
        int count = (int)(seconds * SampleRate);
        var samples = new short[count];
        int fade = Math.Min(count / 4, SampleRate / 200); // 5 ms
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float v = wave(t, (float)i / count);
            float edge = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)Math.Max(1, fade));
            samples[i] = ToSample(v * edge);
        }
        return samples;
    }

    internal static short ToSample(float v) => (short)Math.Clamp((int)(v * 32767f), -32767, 32767);
}
