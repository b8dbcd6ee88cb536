using System.Numerics;
using Raylib_cs;
using Wreckway.Platform;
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
    private readonly short[] _buffer = new short[StreamFrames];
    private readonly EngineVoice _engineVoice = new();
    private readonly ScreechVoice _screechVoice = new();
    private readonly AudioStream _engineStream, _screechStream;
    private readonly Sound[] _hit, _coin, _shatter;
    private readonly Sound _whoosh, _fanfare, _failure;
    private readonly Action _onMoney, _onShake, _onNitro, _onCompleted, _onFailed;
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
        _engineStream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        _screechStream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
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
        EventManager.Get<UpdateMoneyAmountText>().AddListener(_onMoney);
        EventManager.Get<CameraShake>().AddListener(_onShake);
        EventManager.Get<NitroUsed>().AddListener(_onNitro);
        EventManager.Get<LevelCompleted>().AddListener(_onCompleted);
        EventManager.Get<LevelFailed>().AddListener(_onFailed);
    }

    /// <summary>Opens the audio device; null (and a note in the log) when there is none.</summary>
    public static GameAudio? TryOpen(Engine engine)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Message("No audio device; playing without sound.");
            return null;
        }
        return new GameAudio(engine);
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

        while (Raylib.IsAudioStreamProcessed(_engineStream))
        {
            _engineVoice.Fill(_buffer, EngineVoice.FrequencyForSpeed(speed), throttle ? 1f : 0.2f, engineVolume);
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_engineStream, p, StreamFrames);
        }
        while (Raylib.IsAudioStreamProcessed(_screechStream))
        {
            _screechVoice.Fill(_buffer, paused ? 0f : slide);
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_screechStream, p, StreamFrames);
        }
    }

    private void ObserveCar(float dt)
    {
        var car = Player.Instance is { IsAlive: true } player && player.GameObject.ActiveInHierarchy ? player.GameObject : null;
        if (car is null)
        {
            if (_car is null || !_car.ActiveInHierarchy) _car = Rendering.ViewCamera.FindTagged(_engine.Roots, Rendering.ViewCamera.PlayerTag);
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
        EventManager.Get<UpdateMoneyAmountText>().RemoveListener(_onMoney);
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
