namespace Wreckway.Platform.Audio;

/// <summary>
/// A sound as mono samples at the mixer's rate (-1..1). A clip made to loop should end where it began.
/// <see cref="MaxStartsPerFrame"/> keeps a crowd of the same moment from stacking into one loud crackle.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public double Seconds => Samples.Length / (double)AudioMixer.SampleRate;

    /// <summary>How many voices of this clip may start in one frame; further starts that frame are dropped.</summary>
    public int MaxStartsPerFrame { get; set; } = int.MaxValue;

    /// <summary>The highest sample size in the clip, for checks.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }
}
