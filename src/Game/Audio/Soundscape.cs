using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Randomness;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Audio;

/// <summary>
/// Turns the game's feedback events into sound: picks a variant, varies its pitch and level so repeats
/// never machine-gun, keeps crowds in check (at most two hits a frame, a shower of pay as one rising run
/// of coins), ducks the engine under impacts, takes the engine away under the panels, holds the nitro
/// roar for the whole boost and thumps stuck zombies on the body. Silent when the game has no sound
/// bank (sound off, or tests that do not ask for it). It lives for the whole run on the start-up scene.
/// </summary>
public sealed class Soundscape : Component
{
    public const int MaxHitsPerFrame = 2;
    /// <summary>Pay within this many seconds of the last continues the coin run one step higher.</summary>
    public const float CoinRunGap = 0.4f;
    public const int CoinRunTop = 12;

    // The sound's own dice: varying a sound must not change the game's random draws.
    private readonly RandomSource _random = new(0x5017D);
    private SoundBank? _bank;
    private AudioMixer? _mixer;
    private MusicDirector? _music;
    private AudioSource _roar = null!, _wind = null!;
    private readonly Collider[] _nearZombies = new Collider[8];
    private float _nextListenIn, _nextGroanIn;

    private readonly Action<float> _onHit, _onShatter, _onBump;
    private readonly Action<int> _onMoney;
    private readonly Action<UpgradeType> _onUpgrade;
    private readonly Action<Button> _onButton;
    private readonly Action<float> _onAirBonus;
    private readonly Action _onStuck, _onShot, _onBox, _onWall, _onFinish, _onCompleted, _onFailed, _onOutOfFuel, _onLowFuel, _onNitro, _onStart;

    private int _impactFrame = -1, _impactsThisFrame;
    private int _coinFrame = -1;
    private double _lastCoinAt = double.NegativeInfinity;
    private int _coinStep;
    private double _lastBumpAt = double.NegativeInfinity;
    private double _lastFinishAt = double.NegativeInfinity;
    private int _stuck;
    private float _nextThumpIn;
    private Player? _player;
    private NitroController? _nitro;
    private Rigidbody? _carBody;

    public Soundscape()
    {
        _onHit = OnHit;
        _onShatter = OnShatter;
        _onBump = OnBump;
        _onMoney = OnMoney;
        _onUpgrade = _ => Play(_bank?.Purchase, AudioBus.Interface, 0.8f);
        _onButton = _ => Play(_bank?.Click, AudioBus.Interface, 0.5f, Vary(0.04f));
        _onAirBonus = _ => Play(_bank?.AirBonus, AudioBus.Effects, 0.6f);
        _onStuck = OnStuck;
        _onShot = OnShot;
        _onBox = () => Impact(_bank?.BoxSmash, 0.8f, Vary(0.08f), 0.6f);
        _onWall = () => Impact(_bank?.WallCrash, 1f, Vary(0.05f), 0.35f);
        _onFinish = OnFinish;
        _onCompleted = () => Play(_bank?.Fanfare, AudioBus.Effects, 1f);
        _onFailed = () => Play(_bank?.Failure, AudioBus.Effects, 0.8f);
        _onOutOfFuel = () => Play(_bank?.OutOfFuel, AudioBus.Effects, 0.9f);
        _onLowFuel = () => Play(_bank?.LowFuel, AudioBus.Interface, 0.6f);
        _onNitro = () => Play(_bank?.NitroWhoosh, AudioBus.Effects, 0.8f);
        _onStart = () => _stuck = 0;
    }

    /// <summary>How far up the scale the current run of coins has climbed (0 for a lone coin).</summary>
    public int CoinStep => _coinStep;

    /// <summary>Zombies riding on the car this level, thumping on its body.</summary>
    public int StuckZombies => _stuck;

    protected override void OnCreate()
    {
        _bank = Engine.GetService<SoundBank>();
        if (_bank is null) return;
        _mixer = AudioMixer.Of(Engine);
        _roar = GameObject.AddComponent<AudioSource>(a => { a.Clip = _bank.NitroRoar; a.Loop = true; a.Bus = AudioBus.Effects; a.Volume = 0.75f; });
        _wind = GameObject.AddComponent<AudioSource>(a => { a.Clip = _bank.Wind; a.Loop = true; a.Bus = AudioBus.Engine; a.Volume = 0f; a.PlayOnEnable = true; });
        _music = GameObject.AddComponent<MusicDirector>();
        _nextThumpIn = 0.5f;
    }

    protected override void OnActivate()
    {
        if (_bank is null) return;
        EventManager.Get<ZombieHit>().AddListener(_onHit);
        EventManager.Get<ZombieShattered>().AddListener(_onShatter);
        EventManager.Get<ZombieStuck>().AddListener(_onStuck);
        EventManager.Get<MoneyEarned>().AddListener(_onMoney);
        EventManager.Get<GunFired>().AddListener(_onShot);
        EventManager.Get<BoxSmashed>().AddListener(_onBox);
        EventManager.Get<CarBumped>().AddListener(_onBump);
        EventManager.Get<WallBroken>().AddListener(_onWall);
        EventManager.Get<LowFuel>().AddListener(_onLowFuel);
        EventManager.Get<AirTimeBonus>().AddListener(_onAirBonus);
        EventManager.Get<FinishReached>().AddListener(_onFinish);
        EventManager.Get<LevelCompleted>().AddListener(_onCompleted);
        // Every lost level, however it was lost: a stop without fuel never passes through the Failed state.
        EventManager.Get<LevelLost>().AddListener(_onFailed);
        EventManager.Get<OutOfFuel>().AddListener(_onOutOfFuel);
        EventManager.Get<NitroUsed>().AddListener(_onNitro);
        EventManager.Get<UpgradeDone>().AddListener(_onUpgrade);
        EventManager.Get<StartGame>().AddListener(_onStart);
        CanvasSystem.Of(Engine).ButtonPressed += _onButton;
    }

    protected override void OnDeactivate()
    {
        if (_bank is null) return;
        EventManager.Get<ZombieHit>().RemoveListener(_onHit);
        EventManager.Get<ZombieShattered>().RemoveListener(_onShatter);
        EventManager.Get<ZombieStuck>().RemoveListener(_onStuck);
        EventManager.Get<MoneyEarned>().RemoveListener(_onMoney);
        EventManager.Get<GunFired>().RemoveListener(_onShot);
        EventManager.Get<BoxSmashed>().RemoveListener(_onBox);
        EventManager.Get<CarBumped>().RemoveListener(_onBump);
        EventManager.Get<WallBroken>().RemoveListener(_onWall);
        EventManager.Get<LowFuel>().RemoveListener(_onLowFuel);
        EventManager.Get<AirTimeBonus>().RemoveListener(_onAirBonus);
        EventManager.Get<FinishReached>().RemoveListener(_onFinish);
        EventManager.Get<LevelCompleted>().RemoveListener(_onCompleted);
        EventManager.Get<LevelLost>().RemoveListener(_onFailed);
        EventManager.Get<OutOfFuel>().RemoveListener(_onOutOfFuel);
        EventManager.Get<NitroUsed>().RemoveListener(_onNitro);
        EventManager.Get<UpgradeDone>().RemoveListener(_onUpgrade);
        EventManager.Get<StartGame>().RemoveListener(_onStart);
        CanvasSystem.Of(Engine).ButtonPressed -= _onButton;
    }

    protected override void OnUpdate()
    {
        if (_mixer is null) return;
        var state = GameManager.Instance?.State;
        bool onTheRoad = state is GameState.Play or GameState.EndingStarted or GameState.OutOfFuel;
        // The engine is heard on the road only: never a drone under the start, end or pause panels.
        _mixer.SetBusLevel(AudioBus.Engine, onTheRoad && Time.TimeScale > 0f ? 1f : 0f, onTheRoad ? 0.15f : 0.4f);
        FollowNitro();
        ThumpStuckZombies(state == GameState.Play);
        FollowTheRoad(onTheRoad);
        GroanNearby(state == GameState.Play);
    }

    /// <summary>The air and the tarmac: a bed under the engine that rises with the car's speed.</summary>
    private void FollowTheRoad(bool onTheRoad)
    {
        float speed = onTheRoad && _carBody is { IsAlive: true } body ? body.Velocity.Length() : 0f;
        float target = 0.08f + 0.5f * Math.Clamp(speed / 30f, 0f, 1f);
        if (!onTheRoad) target = 0f;
        _wind.Volume += (target - _wind.Volume) * MathF.Min(1f, Time.UnscaledDeltaTime * 3f);
        _wind.Brightness = 0.4f + 0.6f * Math.Clamp(speed / 30f, 0f, 1f);
    }

    /// <summary>Zombies ahead groan now and then; a crowd groans more often.</summary>
    private void GroanNearby(bool driving)
    {
        if (!driving || _player is not { IsAlive: true } player) return;
        float dt = Time.DeltaTime;
        _nextListenIn -= dt;
        _nextGroanIn -= dt;
        if (_nextListenIn > 0f || _nextGroanIn > 0f) return;
        _nextListenIn = 0.3f;
        int near = PhysicsWorld.Of(Engine).OverlapSphere(player.Transform.Position + player.Transform.Forward * 20f, 30f, _nearZombies, GameLayers.ZombieMask(Engine), includeTriggers: true);
        if (near == 0) return;
        _nextGroanIn = _random.Range(0.4f, 1.5f) / MathF.Min(3f, 1f + 0.3f * near);
        Play(_bank!.Groan, AudioBus.Effects, 0.22f + 0.04f * MathF.Min(near, 6), _random.Range(0.75f, 1.25f));
    }

    private void FollowNitro()
    {
        var player = Player.Instance;
        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _nitro = player?.GetComponent<NitroController>();
            _carBody = player?.GetComponent<Rigidbody>();
        }
        bool boosting = _nitro is { IsAlive: true, isNitroActive: true };
        if (boosting && !_roar.IsPlaying) _roar.Play();
        else if (!boosting && _roar.IsPlaying) _roar.Stop();
    }

    private void ThumpStuckZombies(bool driving)
    {
        if (_stuck == 0 || !driving) return;
        _nextThumpIn -= Time.DeltaTime;
        if (_nextThumpIn > 0f) return;
        // More riders, more often; never in step.
        _nextThumpIn = _random.Range(0.35f, 1.1f) / MathF.Min(3f, 1f + 0.3f * (_stuck - 1));
        Play(_bank!.StuckThump, AudioBus.Effects, 0.35f + 0.05f * MathF.Min(_stuck, 6), Vary(0.15f));
    }

    private void OnHit(float speed)
    {
        var clip = _bank!.Hits[_random.Range(0, _bank.Hits.Length)];
        Impact(clip, 0.55f + 0.45f * MathF.Min(speed / 25f, 1f), Vary(0.1f), 0.45f);
    }

    private void OnShatter(float speed)
    {
        var clip = _bank!.Shatters[_random.Range(0, _bank.Shatters.Length)];
        Impact(clip, 0.8f + 0.2f * MathF.Min(speed / 25f, 1f), Vary(0.08f), 0.35f);
    }

    private void OnStuck()
    {
        _stuck++;
        Impact(_bank!.StuckThump, 0.7f, Vary(0.1f), 0.6f);
    }

    private void OnShot()
    {
        // Shots have their own limit (one voice per variant a frame), so a burst of fire cannot crowd out the hits.
        var clip = _bank!.Shots[_random.Range(0, _bank.Shots.Length)];
        Play(clip, AudioBus.Effects, 0.4f * _random.Range(0.85f, 1f), Vary(0.06f));
    }

    private void OnBump(float speed)
    {
        double now = Time.UnscaledTime;
        if (now - _lastBumpAt < 0.12) return;
        _lastBumpAt = now;
        Impact(_bank!.Bump, Math.Clamp(speed / 15f, 0.35f, 1f), Vary(0.08f), 0.5f);
    }

    private void OnMoney(int amount)
    {
        int frame = Time.FrameCount;
        if (frame == _coinFrame) return; // a crowd paid in one frame is one coin of the run
        _coinFrame = frame;
        double now = Time.UnscaledTime;
        _coinStep = now - _lastCoinAt < CoinRunGap ? Math.Min(_coinStep + 1, CoinRunTop) : 0;
        _lastCoinAt = now;
        // Up the major scale, so a long run climbs a tune rather than a siren.
        int semitones = MajorScale[_coinStep % 7] + 12 * (_coinStep / 7);
        Play(_bank!.Coin, AudioBus.Effects, 0.32f, MathF.Pow(2f, semitones / 12f));
    }

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];

    private void OnFinish()
    {
        // The car's body and its zones may each cross the gate: one crossing, one sting.
        double now = Time.UnscaledTime;
        if (now - _lastFinishAt < 3.0) return;
        _lastFinishAt = now;
        Play(_bank!.FinishSting, AudioBus.Effects, 1f);
        _music?.Sting();
    }

    /// <summary>An impact: limited per frame, varied, ducking the engine under it.</summary>
    private void Impact(AudioClip? clip, float volume, float pitch, float duck)
    {
        if (clip is null || _mixer is null || !TakeImpactSlot()) return;
        _mixer.PlayOneShot(clip, AudioBus.Effects, volume * _random.Range(0.85f, 1f), pitch);
        _mixer.Duck(AudioBus.Engine, duck, 0.12f);
    }

    private bool TakeImpactSlot()
    {
        int frame = Time.FrameCount;
        if (frame != _impactFrame) { _impactFrame = frame; _impactsThisFrame = 0; }
        if (_impactsThisFrame >= MaxHitsPerFrame) return false;
        _impactsThisFrame++;
        return true;
    }

    private void Play(AudioClip? clip, AudioBus bus, float volume, float pitch = 1f)
    {
        if (clip is null || _mixer is null) return;
        _mixer.PlayOneShot(clip, bus, volume, pitch);
    }

    private float Vary(float spread) => 1f + _random.Range(-spread, spread);
}
