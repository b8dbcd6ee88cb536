/*
 * Tests the AudioMixer by rendering sound into buffers and measuring the samples: peaks for the
 * limiter, RMS for volumes and ducking, and steps between neighbours for smooth changes. Clips are
 * computed in the tests, so the expected levels follow from their amplitudes and the mixer's
 * Headroom. Rendering moves playback on, so consecutive Render calls give consecutive stretches of
 * sound, and several tests throw a stretch away to let a change settle before they measure.
 */
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Audio;

[Collection(AllocationMeasurements.Name)]
public sealed class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>A sine burst at full scale, a worst case for stacking.</summary>
    private static AudioClip Tone(float hz, float seconds, float amplitude = 1f, string name = "tone")
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(MathF.Tau * hz * i / Rate);
        return new AudioClip(name, s);
    }

    /// <summary>
    /// Returns the next stretch of the mix, not a replay: a second call goes on where the first one
    /// ended.
    /// </summary>
    private static float[] Render(AudioMixer mixer, float seconds)
    {
        var buffer = new float[(int)(seconds * Rate)];
        mixer.Render(buffer);
        return buffer;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        // Dividing by at least 1 makes an empty span give 0 rather than NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Forty_full_scale_sounds_at_once_stay_under_the_ceiling_while_one_alone_passes_untouched()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.Of(engine);
        var one = Tone(220f, 0.2f, 0.8f);
        mixer.PlayOneShot(one, AudioBus.Effects);
        // 0.25 s outlasts the 0.2 s tone, so this sound is over before the pile starts.
        var alone = Render(mixer, 0.25f);
        Assert.Equal(0.8f * AudioMixer.Headroom, Peak(alone), 2);
        Assert.Equal(0, mixer.LimitedSamples);

        // Each tone is a clip of its own, from 100 to 1543 Hz, so a limit on starts per clip does
        // not thin out the pile.
        for (int i = 0; i < 40; i++) mixer.PlayOneShot(Tone(100f + 37f * i, 0.3f, name: "t" + i), AudioBus.Effects);
        var pile = Render(mixer, 0.4f);
        Assert.True(Peak(pile) <= AudioMixer.Ceiling + 1e-6f, $"peak {Peak(pile)}");
        Assert.True(Peak(pile) > 0.6f, "the limiter should not squash the pile to nothing");
        Assert.True(mixer.LimitedSamples > 0);
    }

    [Fact]
    public void The_limiter_holds_the_ceiling_on_a_falling_ramp_of_peaks_and_lets_a_quiet_tail_through_again()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.Of(engine);
        // Strictly falling sample sizes fill the limiter's queue of peaks to the brim.
        var ramp = new float[Rate / 10];
        // The sign flips at each sample while the size falls from 2.5 towards 0, about 1.25
        // halfway, so no later sample is as large as an earlier one and none of the peaks can be
        // dropped early.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = (i % 2 == 0 ? 1f : -1f) * 2.5f * (1f - (float)i / ramp.Length);
        mixer.PlayOneShot(new AudioClip("ramp", ramp), AudioBus.Effects);
        // Lasts 0.6 s against the ramp's 0.1 s. The last check looks at 0.5 to 0.55 s, where only
        // this tone sounds and the limiter has had 0.4 s to let go.
        mixer.PlayOneShot(Tone(300f, 0.6f, 0.3f), AudioBus.Effects);
        var mix = Render(mixer, 0.8f);
        Assert.True(Peak(mix) <= AudioMixer.Ceiling + 1e-6f);
        // Well after the loud part the quiet tone is back at its own level.
        Assert.InRange(Peak(mix.AsSpan((int)(0.5f * Rate), Rate / 20)), 0.3f * AudioMixer.Headroom * 0.95f, 0.3f * AudioMixer.Headroom * 1.01f);
    }

    [Fact]
    public void A_clip_starts_no_more_voices_in_a_frame_than_it_allows_and_more_the_next_frame()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.Of(engine);
        var hit = Tone(200f, 1f);
        hit.MaxStartsPerFrame = 2;
        var started = Enumerable.Range(0, 5).Select(_ => mixer.PlayOneShot(hit, AudioBus.Effects)).ToArray();
        Assert.Equal(new[] { true, true, false, false, false }, started);
        // The limit counts starts within a frame, so a new frame allows the clip again. The tones
        // last 1 s, so the two from before still play and the new one makes three; refused starts
        // take no voice.
        engine.RunFrame(1f / 60f);
        Assert.True(mixer.PlayOneShot(hit, AudioBus.Effects));
        Assert.Equal(3, mixer.PlayingVoices);
    }

    [Fact]
    public void A_source_plays_loops_and_stops_with_a_fade_and_a_one_shot_source_ends_by_itself()
    {
        using var engine = new Engine();
        var go = new GameObject(engine, "Car");
        var loop = go.AddComponent<AudioSource>(a => { a.Clip = Tone(110f, 0.1f); a.Loop = true; });
        var once = go.AddComponent<AudioSource>(a => a.Clip = Tone(440f, 0.1f));
        var mixer = AudioMixer.Of(engine);
        loop.Play();
        once.Play();
        Assert.True(loop.IsPlaying && once.IsPlaying);

        // Lets time pass without a buffer: the 0.1 s one-shot is over, while the loop has gone
        // round several times.
        mixer.Advance(0.5);
        Assert.True(loop.IsPlaying);
        Assert.False(once.IsPlaying);

        // The source reports that it stopped at once, but its voice goes on through a short fade.
        // That is why the voice count is checked only after the tail has been rendered.
        loop.Stop();
        Assert.False(loop.IsPlaying);
        var tail = Render(mixer, 0.05f);
        // It fades rather than cuts: the first samples still sound, the last are silent.
        Assert.True(Peak(tail.AsSpan(0, 40)) > 0.05f);
        Assert.Equal(0f, Peak(tail.AsSpan(tail.Length - 100)));
        Assert.Equal(0, mixer.PlayingVoices);
    }

    [Fact]
    public void Deactivating_a_source_stops_it_and_a_source_without_a_clip_or_inactive_does_nothing()
    {
        using var engine = new Engine();
        var go = new GameObject(engine, "Thing");
        var source = go.AddComponent<AudioSource>(a => { a.Clip = Tone(110f, 0.1f); a.Loop = true; a.PlayOnEnable = true; });
        var empty = go.AddComponent<AudioSource>();
        empty.Play();
        Assert.True(source.IsPlaying);
        Assert.False(empty.IsPlaying);
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        // An inactive source ignores Play without throwing. It sounds again after activation
        // because PlayOnEnable is set.
        source.Play();
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Volumes_scale_their_bus_and_a_faded_bus_goes_quiet_without_a_step()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.Of(engine);
        var go = new GameObject(engine, "Sources");
        var music = go.AddComponent<AudioSource>(a => { a.Clip = Tone(220f, 0.5f, 0.5f); a.Loop = true; a.Bus = AudioBus.Music; });
        music.Play();
        // Thrown away, so that the start of the sound does not weigh on the reference level. The
        // 0.2 s windows hold 44 whole cycles of 220 Hz, which keeps their RMS independent of where
        // in the wave they begin.
        Render(mixer, 0.1f);
        float full = Rms(Render(mixer, 0.2f));
        engine.Audio.Volumes.Music = 0.5f;
        Assert.InRange(Rms(Render(mixer, 0.2f)) / full, 0.48f, 0.52f);
        engine.Audio.Volumes.Master = 0f;
        Assert.Equal(0f, Peak(Render(mixer, 0.1f).AsSpan(64))); // past the limiter's millisecond of look-ahead

        engine.Audio.Volumes.Master = 1f;
        // Fades the bus to 0 over 0.1 s. A level that changed all at once would show up as a jump
        // between two neighbouring samples, which the loop below looks for.
        mixer.SetBusLevel(AudioBus.Music, 0f, 0.1f);
        var fade = Render(mixer, 1f);
        float largestStep = 0f;
        for (int i = 1; i < fade.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(fade[i] - fade[i - 1]));
        Assert.True(largestStep < 0.05f, $"step {largestStep}");
        Assert.True(Peak(fade.AsSpan(fade.Length - 4410)) < 0.001f);
    }

    [Fact]
    public void Ducking_turns_a_bus_down_for_a_while_and_lets_it_back_up()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.Of(engine);
        var go = new GameObject(engine, "Engine");
        var drone = go.AddComponent<AudioSource>(a => { a.Clip = Tone(100f, 1f, 0.5f); a.Loop = true; a.Bus = AudioBus.Engine; });
        drone.Play();
        Render(mixer, 0.2f);
        float before = Rms(Render(mixer, 0.1f));
        // Turns the bus down to 0.3 for 0.2 s. The level is measured from 0.05 to 0.15 s, after
        // the drop has settled and before the hold ends, and again once 1.5 s have let it recover.
        mixer.Duck(AudioBus.Engine, 0.3f, 0.2f);
        Render(mixer, 0.05f);
        float ducked = Rms(Render(mixer, 0.1f));
        Render(mixer, 1.5f);
        float after = Rms(Render(mixer, 0.1f));
        Assert.InRange(ducked / before, 0.25f, 0.45f);
        Assert.InRange(after / before, 0.95f, 1.05f);
    }

    [Fact]
    public void A_pitch_step_becomes_a_glide()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.Of(engine);
        var go = new GameObject(engine, "Engine");
        // A ramp clip: the playback position shows the rate directly.
        var ramp = new float[Rate];
        // Neighbouring samples differ by 1 / Rate, so at pitch 1 the output rises by Headroom /
        // Rate per sample and at pitch 2 by twice that. The loop below turns this around to get
        // the rate.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)Rate;
        var source = go.AddComponent<AudioSource>(a => { a.Clip = new AudioClip("ramp", ramp); a.Loop = true; });
        source.Play();
        Render(mixer, 0.01f);
        source.Pitch = 2f;
        var out1 = Render(mixer, 0.2f);
        var rates = new List<float>();
        // Takes one pair of neighbours every 441 samples; the test inside skips pairs that do not
        // rise, as where the clip wraps to its start. The first rate must still be near 1 and the
        // last near 2.
        for (int i = 1; i < out1.Length; i += 441)
            if (out1[i] > out1[i - 1]) rates.Add((out1[i] - out1[i - 1]) * Rate / AudioMixer.Headroom);
        for (int i = 1; i < rates.Count; i++) Assert.True(rates[i] >= rates[i - 1] - 0.01f, "the rate should rise steadily");
        Assert.InRange(rates[0], 0.99f, 1.3f);
        Assert.InRange(rates[^1], 1.9f, 2.01f);
    }

    [Fact]
    public void Rendering_allocates_nothing()
    {
        using var engine = new Engine();
        var mixer = AudioMixer.Of(engine);
        var go = new GameObject(engine, "Sources");
        var drone = go.AddComponent<AudioSource>(a => { a.Clip = Tone(100f, 1f); a.Loop = true; a.Bus = AudioBus.Engine; a.Brightness = 0.5f; });
        drone.Play();
        var clip = Tone(300f, 0.1f);
        // Buffer and clips are made outside Frames, so that the measurement covers the mixer's
        // work and not the test's own arrays.
        var buffer = new float[2048];
        void Frames()
        {
            for (int i = 0; i < 50; i++)
            {
                mixer.PlayOneShot(clip, AudioBus.Effects, 0.5f, 1.1f);
                mixer.Duck(AudioBus.Engine, 0.5f, 0.1f);
                drone.Pitch = 1f + i * 0.01f;
                mixer.Render(buffer);
                mixer.Advance(1.0 / 60.0);
            }
        }
        Frames(); // every call below has run once, with every voice taken
        Allocations.AssertNone(Frames, "mixing frames with one-shots, ducking and a pitch change");
    }
}
