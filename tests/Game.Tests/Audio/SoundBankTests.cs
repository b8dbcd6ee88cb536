/*
 * Checks the game's sounds as plain sample data, with no mixer playing them. The fixture makes one
 * SoundBank, which xUnit shares among the tests of the class, so they must only read it. One-shots
 * are held to limits of length, peak and loudness, loops to a clean join, and the larger cues to
 * more energy than the hits.
 */
using Wreckway.Game.Audio;
using Wreckway.Platform.Audio;

namespace Wreckway.Game.Tests.Audio;

/// <summary>One bank for the class: making it is the slow part.</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Create();
}

public sealed class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    private readonly SoundBank _bank = fixture.Bank;

    private static double Rms(float[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    /// <summary>
    /// Squared amplitude summed over time, so length counts as well as loudness: a steady 0.5
    /// lasting two seconds gives 0.5, one lasting a second gives 0.25. Rms would give 0.5 for both.
    /// </summary>
    private static double Energy(float[] s) => s.Sum(x => (double)x * x) / AudioMixer.SampleRate;

    private IEnumerable<AudioClip> Loops => [_bank.EngineLoop, _bank.Screech, _bank.NitroRoar, _bank.Wind, _bank.CalmMusic, _bank.DriveMusic];

    [Fact]
    public void Every_one_shot_is_audible_under_full_scale_short_and_starts_and_ends_in_silence()
    {
        // What is not listed in Loops is treated as a one-shot, so a new loop must be added there
        // or it will be held to the one-shot limits.
        var oneShots = _bank.All().Except(Loops).ToList();
        Assert.True(oneShots.Count >= 20);
        Assert.All(oneShots, clip =>
        {
            Assert.InRange(clip.Seconds, 0.05, 3.0);
            Assert.True(clip.Peak <= 0.95f, $"{clip.Name} peaks at {clip.Peak}");
            Assert.True(Rms(clip.Samples) > 0.03, $"{clip.Name} is nearly silent");
            // A clip that begins or ends away from zero makes the output jump, which is heard as a
            // click.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} would click");
        });
    }

    [Fact]
    public void Loops_run_from_their_end_into_their_start_without_a_seam()
    {
        Assert.All(Loops, clip =>
        {
            var s = clip.Samples;
            float largestStep = 0f;
            for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            // The step from the last sample back to the first may be no larger than the largest
            // step inside the clip, so the limit adapts to how rough the sound is.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"{clip.Name} jumps {MathF.Abs(s[0] - s[^1])} at its seam");
            Assert.True(Rms(s) > 0.03, $"{clip.Name} is nearly silent");
        });
    }

    [Fact]
    public void Big_moments_are_bigger_than_the_small_ones()
    {
        double loudestHit = _bank.Hits.Max(h => Energy(h.Samples));
        Assert.True(_bank.Fanfare.Seconds > 2.0);
        Assert.True(Energy(_bank.Fanfare.Samples) > 4 * loudestHit, "the fanfare should carry far more than a hit");
        Assert.True(_bank.Shatters.Min(s => Energy(s.Samples)) > loudestHit, "a shatter should be heavier than a hit");
        Assert.True(Energy(_bank.FinishSting.Samples) > loudestHit);
    }

    [Fact]
    public void Variants_of_a_sound_differ()
    {
        // Variants are compared with the first of their set over the opening 2000 samples. A
        // shorter clip would make AsSpan throw.
        foreach (var set in new[] { _bank.Hits, _bank.Shatters, _bank.Shots })
            for (int i = 1; i < set.Length; i++)
                Assert.False(set[i].Samples.AsSpan(0, 2000).SequenceEqual(set[0].Samples.AsSpan(0, 2000)), set[i].Name);
    }
}
