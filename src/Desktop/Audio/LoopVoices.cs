namespace Wreckway.Desktop.Audio;

/// <summary>
/// The engine's drone: a few harmonics of a pulse at the firing frequency, rougher under load.
/// Phase carries over between buffers and the pitch glides, so a stream of buffers plays without clicks.
/// </summary>
public sealed class EngineVoice
{
    private double _phase;
    private float _frequency = 40f;
    private float _volume;
    private uint _noise = 12345;

    /// <summary>Idle to top speed: about 40 Hz to 240 Hz.</summary>
    public static float FrequencyForSpeed(float metresPerSecond)
        => 40f + Math.Clamp(metresPerSecond, 0f, 60f) * 3.4f;

    public void Fill(Span<short> buffer, float targetFrequency, float load, float volume)
    {
        float glide = 1f - MathF.Exp(-1f / (SoundSynth.SampleRate * 0.06f));
        for (int i = 0; i < buffer.Length; i++)
        {
            _frequency += (targetFrequency - _frequency) * glide;
            _volume += (volume - _volume) * glide;
            _phase += _frequency / SoundSynth.SampleRate;
            if (_phase >= 1.0) _phase -= 1.0;
            float p = (float)_phase;
            float v = MathF.Sin(MathF.Tau * p) * 0.6f + MathF.Sin(MathF.Tau * 2f * p) * 0.3f
                      + MathF.Sin(MathF.Tau * 3f * p) * (0.12f + 0.2f * load) + MathF.Sin(MathF.Tau * 0.5f * p) * 0.25f;
            _noise = _noise * 1664525u + 1013904223u;
            float rough = ((_noise >> 9) / (float)(1 << 23) - 0.5f) * (0.05f + 0.2f * load);
            buffer[i] = SoundSynth.ToSample((v * 0.5f + rough) * _volume);
        }
    }
}

/// <summary>Tyres sliding: a wavering squeal over hiss, as loud as the slide is hard.</summary>
public sealed class ScreechVoice
{
    private double _phase;
    private float _volume;
    private float _time;
    private uint _noise = 777;

    public void Fill(Span<short> buffer, float slide)
    {
        float target = Math.Clamp(slide, 0f, 1f) * 0.5f;
        float glide = 1f - MathF.Exp(-1f / (SoundSynth.SampleRate * 0.04f));
        for (int i = 0; i < buffer.Length; i++)
        {
            _volume += (target - _volume) * glide;
            _time += 1f / SoundSynth.SampleRate;
            if (_time > 1000f) _time -= 1000f;
            float f = 1150f + 90f * MathF.Sin(MathF.Tau * 7f * _time);
            _phase += f / SoundSynth.SampleRate;
            if (_phase >= 1.0) _phase -= 1.0;
            _noise = _noise * 1664525u + 1013904223u;
            float hiss = ((_noise >> 9) / (float)(1 << 23) - 0.5f) * 0.6f;
            float v = MathF.Sin(MathF.Tau * (float)_phase) * 0.7f + hiss;
            buffer[i] = SoundSynth.ToSample(v * _volume);
        }
    }
}
