using BenchmarkDotNet.Attributes;
using Wreckway.Game.Audio;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;

namespace Wreckway.Benchmarks;

/// <summary>
/// The mixer rendering one 60 Hz frame of sound (735 samples) with what plays on the road: the engine,
/// the road bed, both music loops, and a crowd's worth of one-shots; and making every sound at start-up.
/// Mixing must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private Engine _engine = null!;
    private AudioMixer _mixer = null!;
    private SoundBank _bank = null!;
    private readonly float[] _frame = new float[AudioMixer.SampleRate / 60];
    private int _tick;

    [Params(4, 24)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _bank = SoundBank.Create();
        _mixer = AudioMixer.Of(_engine);
        var go = _engine.Spawn("Sources", _ => { });
        foreach (var clip in new[] { _bank.EngineLoop, _bank.Wind, _bank.CalmMusic, _bank.DriveMusic })
        {
            var source = go.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.Brightness = 0.6f; });
            source.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void MixOneFrame()
    {
        // Keep about Voices - 4 one-shots sounding: a hit or coin every few frames, each a few tenths long.
        if (_mixer.PlayingVoices < Voices)
        {
            var clip = (_tick++ & 1) == 0 ? _bank.Hits[_tick % 3] : _bank.Coin;
            _mixer.PlayOneShot(clip, AudioBus.Effects, 0.8f, 1f + (_tick % 5) * 0.05f);
            _engine.RunFrame(1f / 60f); // a new frame, so the per-frame start limits allow the next
        }
        _mixer.Render(_frame);
    }

    [Benchmark]
    public SoundBank MakeEverySound() => SoundBank.Create();
}
