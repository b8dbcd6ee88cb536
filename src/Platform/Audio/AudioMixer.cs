using Wreckway.Platform.Core;

namespace Wreckway.Platform.Audio;

/// <summary>
/// The engine's mixer: a fixed set of voices summed into four buses (engine, effects, music, interface),
/// each with the player's volume, a fader and ducking, then headroom and a look-ahead limiter on the
/// master so the output never passes <see cref="Ceiling"/>. It renders on demand: the window's sound
/// stream pulls it, a headless run advances it offline, a test renders it into a buffer. Rendering
/// allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 48;
    /// <summary>The master's peak ceiling: -1 dBFS.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);
    /// <summary>Gain between the sum of the buses and the limiter: -3 dB, so single sounds pass untouched and only crowds meet the limiter.</summary>
    public const float Headroom = 0.708f;

    private const int Block = 256;
    private const int LookAhead = 48;
    private static readonly int BusCount = Enum.GetValues<AudioBus>().Length;

    private readonly Engine _engine;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[][] _busBlocks;
    private readonly float[] _busFader, _busFaderTarget, _busDuck, _busDuckDepth, _busDuckHold;
    private readonly float[] _scratch = new float[1024];
    private readonly float[] _delay = new float[LookAhead];
    private readonly float[] _peakValues = new float[LookAhead];
    private readonly long[] _peakClock = new long[LookAhead];
    private int _peakHead, _peakCount;
    private long _limiterClock;
    private float _limiterGain = 1f;
    private long _startOrder;
    // Clips started in the current frame and how often, for their per-frame limits.
    private readonly AudioClip?[] _startedClips = new AudioClip?[64];
    private readonly int[] _startedTimes = new int[64];
    private int _startedCount, _startsFrame = -1;

    internal AudioMixer(Engine engine)
    {
        _engine = engine;
        _busBlocks = new float[BusCount][];
        for (int i = 0; i < BusCount; i++) _busBlocks[i] = new float[Block];
        _busFader = Filled(1f);
        _busFaderTarget = Filled(1f);
        _busDuck = Filled(1f);
        _busDuckDepth = Filled(1f);
        _busDuckHold = Filled(0f);
        for (int i = 0; i < MaxVoices; i++) _voices[i].Free = true;
    }

    public static AudioMixer Of(Engine engine) => engine.Audio;

    /// <summary>The player's volumes, which the mixer reads every time it mixes.</summary>
    public MixerVolumes Volumes { get; } = new();

    /// <summary>The largest output sample since <see cref="ResetMeters"/>.</summary>
    public float PeakOut { get; private set; }
    /// <summary>Samples the limiter had to turn down since <see cref="ResetMeters"/>.</summary>
    public long LimitedSamples { get; private set; }
    /// <summary>Samples rendered since <see cref="ResetMeters"/>.</summary>
    public long RenderedSamples { get; private set; }
    /// <summary>Mixing blocks (256 samples) in which the engine bus sounded, since <see cref="ResetMeters"/>.</summary>
    public long EngineBlocks { get; private set; }
    /// <summary>Blocks in which the engine sounded with no effect or interface sound over it (music aside).</summary>
    public long EngineAloneBlocks { get; private set; }
    /// <summary>Blocks in which anything sounded.</summary>
    public long AudibleBlocks { get; private set; }

    /// <summary>Level above which a bus counts as sounding in a block: -50 dBFS.</summary>
    public const float AudibleLevel = 0.00316f;

    public int PlayingVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < MaxVoices; i++) if (!_voices[i].Free) n++;
            return n;
        }
    }

    /// <summary>Whether a voice of <paramref name="clip"/> is sounding.</summary>
    public bool IsPlaying(AudioClip clip)
    {
        for (int i = 0; i < MaxVoices; i++) if (!_voices[i].Free && ReferenceEquals(_voices[i].Clip, clip)) return true;
        return false;
    }

    public void ResetMeters()
    {
        PeakOut = 0f;
        LimitedSamples = 0;
        RenderedSamples = 0;
        EngineBlocks = 0;
        EngineAloneBlocks = 0;
        AudibleBlocks = 0;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on <paramref name="bus"/>. Returns false when the clip already
    /// started its allowed number of voices this frame.
    /// </summary>
    public bool PlayOneShot(AudioClip clip, AudioBus bus, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!TakeStart(clip)) return false;
        int v = FreeVoice();
        ref var voice = ref _voices[v];
        voice = default;
        voice.Clip = clip;
        voice.Bus = bus;
        voice.Gain = voice.TargetGain = Math.Clamp(volume, 0f, 4f);
        voice.Rate = voice.TargetRate = Math.Clamp(pitch, 0.05f, 8f);
        voice.Brightness = 1f;
        voice.Order = ++_startOrder;
        return true;
    }

    /// <summary>
    /// Sets a bus's fader (0..1); it ramps there in a straight line, a full swing taking
    /// <paramref name="seconds"/>. The game uses it to take the engine away under the panels.
    /// </summary>
    public void SetBusLevel(AudioBus bus, float level, float seconds = 0.3f)
    {
        _busFaderTarget[(int)bus] = Math.Clamp(level, 0f, 1f);
        _busFaderStep[(int)bus] = seconds <= 0f ? 1f : 1f / (seconds * SampleRate);
    }

    public float BusLevel(AudioBus bus) => _busFaderTarget[(int)bus];

    /// <summary>Turns a bus down to <paramref name="gain"/> at once, holds it <paramref name="seconds"/>, then lets it back up.</summary>
    public void Duck(AudioBus bus, float gain, float seconds)
    {
        int b = (int)bus;
        _busDuckDepth[b] = MathF.Min(_busDuckDepth[b], Math.Clamp(gain, 0f, 1f));
        _busDuckHold[b] = MathF.Max(_busDuckHold[b], seconds * SampleRate);
    }

    internal void Start(AudioSource source)
    {
        var clip = source.Clip!;
        if (source.Voice >= 0) Release(source.Voice);
        if (!TakeStart(clip)) return;
        int v = FreeVoice();
        ref var voice = ref _voices[v];
        voice = default;
        voice.Clip = clip;
        voice.Source = source;
        voice.Bus = source.Bus;
        voice.Loop = source.Loop;
        voice.Gain = voice.TargetGain = source.Volume;
        voice.Rate = voice.TargetRate = source.Pitch;
        voice.Brightness = source.Brightness;
        voice.Order = ++_startOrder;
        voice.FadeIn = true;
        source.Voice = v;
    }

    internal void Stop(AudioSource source)
    {
        int v = source.Voice;
        source.Voice = -1;
        if (v < 0 || !ReferenceEquals(_voices[v].Source, source)) return;
        // A short fade instead of a cut: cutting a wave mid-cycle clicks.
        _voices[v].Source = null;
        _voices[v].Loop = false;
        _voices[v].Stopping = true;
    }

    /// <summary>Renders the next <paramref name="output"/>.Length samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        int done = 0;
        while (done < output.Length)
        {
            int n = Math.Min(Block, output.Length - done);
            RenderBlock(output.Slice(done, n));
            done += n;
        }
    }

    /// <summary>Renders <paramref name="seconds"/> of sound and throws it away: a headless run's clock for the voices.</summary>
    public void Advance(double seconds)
    {
        int samples = (int)Math.Round(seconds * SampleRate);
        while (samples > 0)
        {
            int n = Math.Min(samples, _scratch.Length);
            Render(_scratch.AsSpan(0, n));
            samples -= n;
        }
    }

    private readonly float[] _busFaderStep = Filled(1f / (0.3f * SampleRate));

    private static float[] Filled(float value)
    {
        var a = new float[BusCount];
        Array.Fill(a, value);
        return a;
    }

    private bool TakeStart(AudioClip clip)
    {
        if (clip.MaxStartsPerFrame == int.MaxValue) return true;
        int frame = _engine.Time.FrameCount;
        if (frame != _startsFrame) { _startsFrame = frame; _startedCount = 0; }
        for (int i = 0; i < _startedCount; i++)
        {
            if (!ReferenceEquals(_startedClips[i], clip)) continue;
            if (_startedTimes[i] >= clip.MaxStartsPerFrame) return false;
            _startedTimes[i]++;
            return true;
        }
        if (clip.MaxStartsPerFrame <= 0) return false;
        if (_startedCount < _startedClips.Length)
        {
            _startedClips[_startedCount] = clip;
            _startedTimes[_startedCount++] = 1;
        }
        return true;
    }

    private int FreeVoice()
    {
        for (int i = 0; i < MaxVoices; i++) if (_voices[i].Free) return i;
        // All busy: the oldest one-shot gives way (sources keep theirs; a source's loop is the car).
        int oldest = -1;
        for (int i = 0; i < MaxVoices; i++)
            if (_voices[i].Source is null && (oldest < 0 || _voices[i].Order < _voices[oldest].Order)) oldest = i;
        if (oldest < 0) oldest = 0;
        Release(oldest);
        return oldest;
    }

    private void Release(int v)
    {
        ref var voice = ref _voices[v];
        if (voice.Source is not null && voice.Source.Voice == v) voice.Source.Voice = -1;
        voice = default;
        voice.Free = true;
    }

    private void RenderBlock(Span<float> output)
    {
        int n = output.Length;
        for (int b = 0; b < BusCount; b++) Array.Clear(_busBlocks[b], 0, n);
        const float gainGlide = 0.004f;    // ~5 ms at 44.1 kHz
        const float rateGlide = 0.0005f;   // ~45 ms: pitch steps every tenth of a second become a smooth sweep
        const float fadeStep = 1f / (0.004f * SampleRate);

        for (int v = 0; v < MaxVoices; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Free) continue;
            var source = voice.Source;
            if (source is not null)
            {
                if (!source.IsAlive || source.Voice != v) { voice.Source = null; voice.Stopping = true; }
                else
                {
                    voice.TargetGain = source.Volume;
                    voice.TargetRate = source.Pitch;
                    voice.Brightness = source.Brightness;
                    voice.Loop = source.Loop;
                }
            }
            var samples = voice.Clip!.Samples;
            int length = samples.Length;
            if (length == 0) { Release(v); continue; }
            var bus = _busBlocks[(int)voice.Bus];
            double position = voice.Position;
            float rate = voice.Rate, gain = voice.Gain, low = voice.Low, fade = voice.FadeIn ? voice.Fade : 1f;
            float targetRate = voice.TargetRate, targetGain = voice.TargetGain;
            // Brightness 1 lets everything through; lower values close a one-pole low-pass down to ~150 Hz.
            float b = voice.Brightness;
            float cutoff = 150f * MathF.Pow(120f, b);
            float k = b >= 0.999f ? 1f : 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            bool ended = false;
            for (int i = 0; i < n; i++)
            {
                int at = (int)position;
                if (at >= length)
                {
                    if (!voice.Loop) { ended = true; break; }
                    position -= length * Math.Floor(position / length);
                    at = (int)position;
                }
                float frac = (float)(position - at);
                float s0 = samples[at];
                float s1 = at + 1 < length ? samples[at + 1] : (voice.Loop ? samples[0] : 0f);
                float s = s0 + (s1 - s0) * frac;
                low += (s - low) * k;
                if (voice.Stopping)
                {
                    fade -= fadeStep;
                    if (fade <= 0f) { ended = true; break; }
                }
                else if (fade < 1f) fade = MathF.Min(1f, fade + fadeStep);
                bus[i] += low * gain * fade;
                gain += (targetGain - gain) * gainGlide;
                rate += (targetRate - rate) * rateGlide;
                position += rate;
            }
            if (ended) { Release(v); continue; }
            voice.Position = position;
            voice.Rate = rate;
            voice.Gain = gain;
            voice.Low = low;
            voice.Fade = fade;
            voice.FadeIn = voice.Stopping || fade < 1f;
        }

        MixBuses(output);
    }

    private void MixBuses(Span<float> output)
    {
        int n = output.Length;
        var volumes = Volumes;
        float master = volumes.Master * Headroom;
        Span<float> busGain = stackalloc float[BusCount];
        busGain[(int)AudioBus.Engine] = volumes.Effects;
        busGain[(int)AudioBus.Effects] = volumes.Effects;
        busGain[(int)AudioBus.Music] = volumes.Music;
        busGain[(int)AudioBus.Interface] = volumes.Interface;
        output.Clear();
        bool engineSounds = false, othersSound = false, anything = false;
        for (int b = 0; b < BusCount; b++)
        {
            float busPeak = 0f;
            var block = _busBlocks[b];
            float fader = _busFader[b], faderTarget = _busFaderTarget[b], faderStep = _busFaderStep[b];
            float duck = _busDuck[b], depth = _busDuckDepth[b], hold = _busDuckHold[b];
            float level = busGain[b] * master;
            for (int i = 0; i < n; i++)
            {
                if (fader < faderTarget) fader = MathF.Min(faderTarget, fader + faderStep);
                else if (fader > faderTarget) fader = MathF.Max(faderTarget, fader - faderStep);
                // Ducking: down in ~10 ms, held, then back up over ~0.25 s.
                if (hold > 0f) { hold -= 1f; duck += (depth - duck) * 0.002f; }
                else { depth = 1f; duck += (1f - duck) * 0.00009f; }
                float y = block[i] * level * fader * duck;
                output[i] += y;
                busPeak = MathF.Max(busPeak, MathF.Abs(y));
            }
            if (busPeak > AudibleLevel)
            {
                anything = true;
                if (b == (int)AudioBus.Engine) engineSounds = true;
                else if (b != (int)AudioBus.Music) othersSound = true;
            }
            _busFader[b] = fader;
            _busDuck[b] = duck;
            _busDuckDepth[b] = depth;
            _busDuckHold[b] = hold;
        }
        if (anything) AudibleBlocks++;
        if (engineSounds) EngineBlocks++;
        if (engineSounds && !othersSound) EngineAloneBlocks++;
        Limit(output);
    }

    /// <summary>
    /// Look-ahead peak limiter: the gain starts coming down a millisecond before a peak arrives, so the
    /// delayed signal never passes the ceiling; a final clamp catches what the glide could not.
    /// </summary>
    private void Limit(Span<float> output)
    {
        float ceiling = Ceiling;
        float gain = _limiterGain;
        const float release = 0.00015f; // ~150 ms
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            long at = _limiterClock++;
            _delay[(int)(at % LookAhead)] = x;
            // The loudest sample of the last LookAhead, kept as a queue of falling peaks: each sample
            // enters once and leaves once, so finding it costs the same however loud the mix is.
            if (_peakCount > 0 && _peakClock[_peakHead] <= at - LookAhead) { _peakHead = (_peakHead + 1) % LookAhead; _peakCount--; }
            float size = MathF.Abs(x);
            while (_peakCount > 0 && _peakValues[(_peakHead + _peakCount - 1) % LookAhead] <= size) _peakCount--;
            int tail = (_peakHead + _peakCount) % LookAhead;
            _peakValues[tail] = size;
            _peakClock[tail] = at;
            _peakCount++;
            float peak = _peakValues[_peakHead];

            float target = peak > ceiling ? ceiling / peak : 1f;
            gain += target < gain ? (target - gain) * 0.35f : (target - gain) * release;
            // The sample leaving the delay line now is the oldest the window still holds.
            float y = _delay[(int)((at + 1) % LookAhead)] * gain;
            if (target < 1f) LimitedSamples++;
            if (y > ceiling) y = ceiling; else if (y < -ceiling) y = -ceiling;
            float outSize = MathF.Abs(y);
            if (outSize > PeakOut) PeakOut = outSize;
            output[i] = y;
        }
        _limiterGain = gain;
        RenderedSamples += output.Length;
    }

    private struct Voice
    {
        public bool Free;
        public AudioClip? Clip;
        public AudioSource? Source;
        public AudioBus Bus;
        public bool Loop, Stopping, FadeIn;
        public double Position;
        public float Rate, TargetRate, Gain, TargetGain, Brightness, Low, Fade;
        public long Order;
    }
}
