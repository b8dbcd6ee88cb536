using Wreckway.Platform.Audio;

namespace Wreckway.Game.Audio;

/// <summary>
/// The small toolkit the game's sounds are made with at start-up: a sample-by-sample renderer with
/// smooth edges, seamless loops, peak normalising, a deterministic noise source and one-pole filters.
/// </summary>
public static class Synth
{
    public const int Rate = AudioMixer.SampleRate;
    public const float Tau = MathF.Tau;

    /// <summary>Renders <paramref name="seconds"/> of <paramref name="wave"/>(t) with 3 ms fades at both ends, normalised to <paramref name="peak"/>.</summary>
    public static float[] Render(float seconds, Func<float, float> wave, float peak = 0.9f)
    {
        int count = Math.Max(1, (int)(seconds * Rate));
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = wave((float)i / Rate);
        FadeEdges(samples, 0.003f);
        Normalise(samples, peak);
        return samples;
    }

    /// <summary>
    /// Renders a loop of <paramref name="seconds"/>: a little more is made and its tail is cross-faded
    /// into its head, so the end runs into the start without a seam.
    /// </summary>
    public static float[] Loop(float seconds, Func<float, float> wave, float peak = 0.9f, float crossfade = 0.05f)
    {
        int count = (int)(seconds * Rate);
        int fade = Math.Min(count / 2, (int)(crossfade * Rate));
        var samples = new float[count];
        var tail = new float[fade];
        for (int i = 0; i < count; i++) samples[i] = wave((float)i / Rate);
        for (int i = 0; i < fade; i++) tail[i] = wave((float)(count + i) / Rate);
        for (int i = 0; i < fade; i++)
        {
            float w = (i + 0.5f) / fade;
            float a = MathF.Sqrt(w), b = MathF.Sqrt(1f - w);
            samples[i] = samples[i] * a + tail[i] * b;
        }
        Normalise(samples, peak);
        return samples;
    }

    public static void FadeEdges(float[] samples, float seconds)
    {
        int fade = Math.Min(samples.Length / 2, Math.Max(1, (int)(seconds * Rate)));
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            samples[i] *= w;
            samples[samples.Length - 1 - i] *= w;
        }
    }

    public static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>Mixes <paramref name="add"/> into <paramref name="into"/> starting at <paramref name="at"/> seconds.</summary>
    public static void MixInto(float[] into, float[] add, float at, float gain = 1f)
    {
        int start = (int)(at * Rate);
        for (int i = 0; i < add.Length && start + i < into.Length; i++) into[start + i] += add[i] * gain;
    }

    /// <summary>An attack-decay envelope: up in <paramref name="attack"/> s, then falling at <paramref name="decay"/> per second.</summary>
    public static float Env(float t, float attack, float decay)
        => t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) * decay);

    /// <summary>A held note's envelope: attack, hold until <paramref name="length"/>, then a release with no edge.</summary>
    public static float Note(float t, float length, float attack = 0.01f, float release = 0.08f)
    {
        if (t < 0f || t > length + release) return 0f;
        if (t < attack) return t / attack;
        if (t < length) return 1f;
        float r = 1f - (t - length) / release;
        return r * r;
    }

    /// <summary>
    /// A band-limited-ish sawtooth of <paramref name="harmonics"/> harmonics (1..16), warm without aliasing,
    /// read from a table so the music costs a lookup per oscillator rather than a sum of sines.
    /// </summary>
    public static float Saw(float phase, int harmonics = 8)
    {
        var table = SawTables[Math.Clamp(harmonics, 1, 16) - 1];
        float p = (phase - MathF.Floor(phase)) * TableSize;
        int i = (int)p;
        float frac = p - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    private const int TableSize = 2048;

    // Constant data, built once: one cycle per harmonic count, with a guard sample for interpolation.
    private static readonly float[][] SawTables = BuildSawTables();

    private static float[][] BuildSawTables()
    {
        var tables = new float[16][];
        for (int n = 1; n <= 16; n++)
        {
            var t = new float[TableSize + 1];
            for (int i = 0; i <= TableSize; i++)
            {
                float phase = (float)i / TableSize;
                float v = 0f;
                for (int h = 1; h <= n; h++) v += MathF.Sin(Tau * h * phase) / h;
                t[i] = v * 0.55f;
            }
            tables[n - 1] = t;
        }
        return tables;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

/// <summary>A deterministic white-noise source (xorshift), so every start-up makes the same sounds.</summary>
public sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in -1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / (float)(1 << 23) - 1f;
    }
}

/// <summary>A one-pole low-pass; high-pass is the input minus it.</summary>
public sealed class OnePole
{
    private float _y;
    private readonly float _k;

    public OnePole(float cutoffHz) => _k = 1f - MathF.Exp(-Synth.Tau * cutoffHz / Synth.Rate);

    public float Low(float x) => _y += (x - _y) * _k;

    public float High(float x) => x - Low(x);
}
