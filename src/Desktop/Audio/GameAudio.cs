using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wreckway.Desktop.Rendering;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using zeqEventSystem;

namespace Wreckway.Desktop.Audio;

/// <summary>
/// The game's sound, through raylib. The engine drone follows the car's speed and the tyres squeal
/// when it slides; both are worked out from how the car moves between frames, so sound only watches
/// the game. Hits, coins, nitro and the end of a level play on the game's events. Without an audio
/// device there is simply no sound.
/// </summary>
internal sealed unsafe class GameAudio : IDisposable
{
    private const int StreamFrames = 1024;
    private const int Voices = 3;

    private readonly Engine _engine;
    // The two looping voices are filled on the audio thread through raylib's stream callbacks, which
    // cannot carry an object: the voices and the values the main thread sets for them live here.
    private static readonly EngineVoice EngineDrone = new();
    private static readonly ScreechVoice TyreScreech = new();
    private static volatile float _engineFrequency = 40f, _engineLoad, _engineVolume, _slide;
    private readonly AudioStream _engineStream, _screechStream;
    private readonly Sound[] _hit, _coin, _shatter;
    private readonly Sound _whoosh, _fanfare, _failure;
    private readonly Action _onMoney, _onShake, _onNitro, _onCompleted, _onFailed;
    private readonly Action<float> _onHit, _onShatter;
    private int _hitFrame = -1, _shatterFrame = -1;
    private int _nextHit, _nextCoin, _nextShatter;
    private double _lastCoinAt = -1;
    private GameObject? _car;
    private Vector3 _lastCarPosition;
    private Vector3 _velocity;
    private bool _hasLastPosition;

    private GameAudio(Engine engine)
    {
        _engine = engine;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _engineVolume = 0f;
        _slide = 0f;
        _engineStream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        _screechStream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        Raylib.SetAudioStreamCallback(_engineStream, &FillEngine);
        Raylib.SetAudioStreamCallback(_screechStream, &FillScreech);
        Raylib.PlayAudioStream(_engineStream);
        Raylib.PlayAudioStream(_screechStream);

        _hit = Voiced(SoundSynth.Hit());
        _coin = Voiced(SoundSynth.Coin());
        _shatter = Voiced(SoundSynth.Shatter());
        _whoosh = Load(SoundSynth.Whoosh());
        _fanfare = Load(SoundSynth.Fanfare());
        _failure = Load(SoundSynth.Failure());
        foreach (var s in _coin) Raylib.SetSoundVolume(s, 0.5f);

        _onMoney = OnMoney;
        _onShake = () => PlayNext(_hit, ref _nextHit);
        _onNitro = () => Raylib.PlaySound(_whoosh);
        _onCompleted = () => Raylib.PlaySound(_fanfare);
        _onFailed = () => Raylib.PlaySound(_failure);
        _onHit = _ => OncePerFrame(ref _hitFrame, _hit, ref _nextHit);
        _onShatter = _ => OncePerFrame(ref _shatterFrame, _shatter, ref _nextShatter);
        EventManager.Get<ZombieHit>().AddListener(_onHit);
        EventManager.Get<ZombieShattered>().AddListener(_onShatter);
        EventManager.Get<MoneyEarned>().AddListener(_ => _onMoney());
        EventManager.Get<CameraShake>().AddListener(_onShake);
        EventManager.Get<NitroUsed>().AddListener(_onNitro);
        EventManager.Get<LevelCompleted>().AddListener(_onCompleted);
        EventManager.Get<LevelFailed>().AddListener(_onFailed);
    }

    /// <summary>Opens the audio device; null (and a note in the log) when there is none.</summary>
    public static GameAudio? TryOpen(Engine engine)
    {
        if (!MayHaveAudio())
        {
            engine.Log.Message("No audio device; playing without sound.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Message("No audio device; playing without sound.");
            return null;
        }
        return new GameAudio(engine);
    }

    /// <summary>
    /// False on a Linux machine with neither a sound card nor a sound server (a CI box under Xvfb), where
    /// trying would only fill the terminal with the sound library's complaints.
    /// </summary>
    private static bool MayHaveAudio()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>A piece breaking apart; for the shattering zombies.</summary>
    public void PlayShatter() => PlayNext(_shatter, ref _nextShatter);

    /// <summary>Called once per frame, after it ran.</summary>
    public void Update()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        ObserveCar(dt);
        var input = _engine.Input;
        bool throttle = input.PrimaryButtonHeld || input.GetKey(Key.W) || input.GetKey(Key.Up);
        float speed = new Vector2(_velocity.X, _velocity.Z).Length();
        float slide = 0f;
        if (_car is not null)
        {
            var right = _car.Transform.Right;
            float lateral = MathF.Abs(Vector3.Dot(_velocity, right));
            slide = Math.Clamp((lateral - 2.5f) / 6f, 0f, 1f);
        }
        bool paused = _engine.Time.TimeScale <= 0f;
        float engineVolume = _car is null || paused ? 0f : 0.22f + 0.3f * MathF.Min(speed / 30f, 1f) + (throttle ? 0.12f : 0f);

        _engineFrequency = EngineVoice.FrequencyForSpeed(speed);
        _engineLoad = throttle ? 1f : 0.2f;
        _engineVolume = engineVolume;
        _slide = paused ? 0f : slide;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillEngine(void* buffer, uint frames)
        => EngineDrone.Fill(new Span<short>(buffer, (int)frames), _engineFrequency, _engineLoad, _engineVolume);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillScreech(void* buffer, uint frames)
        => TyreScreech.Fill(new Span<short>(buffer, (int)frames), _slide);

    // A crowd hit in one frame is one thud, not a pile of them.
    private void OncePerFrame(ref int lastFrame, Sound[] voices, ref int next)
    {
        int frame = _engine.Time.FrameCount;
        if (frame == lastFrame) return;
        lastFrame = frame;
        PlayNext(voices, ref next);
    }

    private void ObserveCar(float dt)
    {
        var car = Player.Instance is { IsAlive: true } player && player.GameObject.ActiveInHierarchy ? player.GameObject : null;
        if (car is null)
        {
            if (_car is null || !_car.ActiveInHierarchy) _car = _engine.FindWithTag(Rendering.ViewCamera.PlayerTag);
            car = _car;
        }
        if (!ReferenceEquals(car, _car)) _hasLastPosition = false;
        _car = car;
        if (car is null || dt <= 0f) { _velocity = Vector3.Zero; return; }
        var position = car.Transform.Position;
        if (_hasLastPosition)
        {
            var v = (position - _lastCarPosition) / dt;
            // A teleport (level restart) is not a speed.
            if (v.LengthSquared() > 200f * 200f) v = _velocity;
            _velocity = Vector3.Lerp(_velocity, v, 0.25f);
        }
        _lastCarPosition = position;
        _hasLastPosition = true;
    }

    private void OnMoney()
    {
        double now = _engine.Time.UnscaledTime;
        if (now - _lastCoinAt < 0.05) return; // a shower of payouts is one jingle, not a buzz
        _lastCoinAt = now;
        PlayNext(_coin, ref _nextCoin);
    }

    private static void PlayNext(Sound[] voices, ref int next)
    {
        Raylib.PlaySound(voices[next]);
        next = (next + 1) % voices.Length;
    }

    private static Sound Load(short[] samples)
    {
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static Sound[] Voiced(short[] samples)
    {
        var first = Load(samples);
        var voices = new Sound[Voices];
        voices[0] = first;
        for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(first);
        return voices;
    }

    public void Dispose()
    {
        EventManager.Get<ZombieHit>().RemoveListener(_onHit);
        EventManager.Get<ZombieShattered>().RemoveListener(_onShatter);
        EventManager.Get<CameraShake>().RemoveListener(_onShake);
        EventManager.Get<NitroUsed>().RemoveListener(_onNitro);
        EventManager.Get<LevelCompleted>().RemoveListener(_onCompleted);
        EventManager.Get<LevelFailed>().RemoveListener(_onFailed);
        Raylib.UnloadAudioStream(_engineStream);
        Raylib.UnloadAudioStream(_screechStream);
        foreach (var set in new[] { _hit, _coin, _shatter })
        {
            for (int i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        Raylib.UnloadSound(_whoosh);
        Raylib.UnloadSound(_fanfare);
        Raylib.UnloadSound(_failure);
        Raylib.CloseAudioDevice();
    }
}
