using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Input;

/// <summary>
/// The built-in player behind --autoplay. It looks at the screen and the road to decide, but acts only as
/// a person would: it moves the pointer, holds and lifts the button, and clicks buttons at their screen
/// positions through the canvas. On a start screen it buys what it can afford (fuel first, then armor,
/// weapon and nitro), then taps to start; on the road it holds to drive and drags towards the zombies
/// ahead, keeping off the rails; it fires the nitro once the car is rolling; and it presses Next, Restart
/// and Resume when those panels come up.
/// </summary>
public sealed class AutoPlayer : IAutoPlayer
{
    /// <summary>Seconds between two clicks, so each lands on a screen that has caught up with the last.</summary>
    public const float ClickPause = 0.25f;
    /// <summary>How far ahead of the car a zombie is worth steering for.</summary>
    public const float LookAhead = 45f;
    /// <summary>Zombies further to the side than this, per metre ahead, are let go.</summary>
    public const float ReachPerMetre = 0.6f;
    /// <summary>The fastest it lets the car slide sideways, in units per second.</summary>
    public const float MaxSideSpeed = 9f;

    private static readonly UpgradeType[] BuyOrder = { UpgradeType.Fuel, UpgradeType.Armor, UpgradeType.Weapon, UpgradeType.Nitro };

    private readonly AutoPlayPolicy _policy;
    private readonly List<ZombieCollisionDecision> _zombies = new();
    private readonly List<Upgrader> _cards = new();
    private GameObject? _canvas;
    private FingerInput? _fingers;
    private LevelDesign? _level;
    private GameObject? _startPanel, _nitroButton, _successNext, _completedNext, _restart, _pausePanel, _resume;
    private Vector2 _pointer;
    /// <summary>The drag fed last frame (scaled units); the car has not felt it yet.</summary>
    private float _lastDrag;
    private bool _button;
    private int _clickFrame = -1;
    private float _nextClickAt;
    private float _drivingSince = -1f;
    private float _successSeenAt = -1f;
    private float _failSeenAt = -1f;

    public AutoPlayer(AutoPlayPolicy policy = AutoPlayPolicy.AsItGoes) => _policy = policy;

    public AutoPlayPolicy Policy => _policy;

    public void BeforeFrame(Engine engine)
    {
        var input = engine.Input;
        float now = engine.Time.UnscaledTime;
        if (_clickFrame >= 0)
        {
            // The second half of a click: lift the button where it went down.
            _button = false;
            _clickFrame = -1;
            Feed(input);
            return;
        }

        Refresh(engine);
        if (_canvas is null) { Feed(input); return; }

        if (Shown(_pausePanel)) { Click(engine, _resume, now); Feed(input); return; }
        if (Shown(_restart))
        {
            // A moment to take the defeat in, as a player would.
            if (_failSeenAt < 0f) _failSeenAt = now;
            if (now - _failSeenAt > 1.2f) Click(engine, _restart, now);
            Feed(input);
            return;
        }
        if (Shown(_successNext))
        {
            // Let the reward count up before moving on.
            if (_successSeenAt < 0f) _successSeenAt = now;
            if (now - _successSeenAt > 1.6f) Click(engine, _successNext, now);
            Feed(input);
            return;
        }
        if (Shown(_completedNext)) { Click(engine, _completedNext, now); Feed(input); return; }
        if (Shown(_startPanel)) { StartScreen(engine, now); Feed(input); return; }

        var game = GameManager.Instance;
        if (game is { State: GameState.Play } && Player.Instance is { IsAlive: true } player) Drive(engine, player, now);
        else
        {
            _button = false;
            _drivingSince = -1f;
        }
        Feed(input);
    }

    private void Feed(InputState input)
    {
        input.FeedPointer(_pointer);
        input.FeedPrimaryButton(_button);
    }

    private static bool Shown(GameObject? go) => go is { IsAlive: true, ActiveInHierarchy: true };

    /// <summary>Finds the level's buttons and zombies once per scene.</summary>
    private void Refresh(Engine engine)
    {
        if (_canvas is { IsAlive: true }) return;
        _canvas = engine.Find("Canvas");
        _zombies.Clear();
        _cards.Clear();
        _level = engine.GetService<GameContent>()?.Levels.Find(engine.Scenes.ActiveIndex);
        if (_canvas is null) return;
        var t = _canvas.Transform;
        _startPanel = t.FindDeep("TapToStartPanel")?.GameObject;
        _nitroButton = t.FindDeep("NitroButton")?.GameObject;
        _successNext = t.FindDeep("LevelSuccessPanel")?.FindDeep("NextButton")?.GameObject;
        _completedNext = t.FindDeep("LevelCompletedPanel")?.FindDeep("NextButton")?.GameObject;
        _restart = t.FindDeep("LevelFailedPanel")?.FindDeep("RestartButton")?.GameObject;
        _pausePanel = t.FindDeep("PausePanel")?.GameObject;
        _resume = t.FindDeep("ResumeButton")?.GameObject;
        _canvas.GetComponentsInChildren(_cards, includeInactive: true);
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].CompareTag("Zombie") && roots[i].GetComponent<ZombieCollisionDecision>() is { } zombie) _zombies.Add(zombie);
        _drivingSince = -1f;
        _successSeenAt = -1f;
        _failSeenAt = -1f;
        // A moment to look at the new level before the first click.
        _nextClickAt = engine.Time.UnscaledTime + 0.6f;
    }

    private void StartScreen(Engine engine, float now)
    {
        if (now < _nextClickAt) return;
        var save = SaveManager.Instance;
        if (save is not null && _policy != AutoPlayPolicy.Frugal)
        {
            Upgrader? pick = null;
            for (int b = 0; b < BuyOrder.Length; b++)
            {
                var card = Card(BuyOrder[b]);
                if (card is null || !card.GameObject.ActiveInHierarchy || card.IsMaxed) continue;
                if (card.GetComponent<Button>() is not { CanBePressed: true }) continue;
                if (save.state.currentCurrencyAmount < card.PriceOfNextLevel) continue;
                // As it goes: the first affordable in the order; greedy: the cheapest affordable.
                if (pick is null || (_policy == AutoPlayPolicy.Greedy && card.PriceOfNextLevel < pick.PriceOfNextLevel)) pick = card;
                if (_policy == AutoPlayPolicy.AsItGoes) break;
            }
            if (pick is not null)
            {
                Click(engine, pick.GameObject, now);
                return;
            }
        }
        // Nothing left to buy: tap the open road in the middle of the screen to start.
        var screen = Screen.Of(engine);
        ClickAt(new Vector2(screen.Width * 0.5f, screen.Height * 0.45f), engine, now);
    }

    private Upgrader? Card(UpgradeType type)
    {
        for (int i = 0; i < _cards.Count; i++) if (_cards[i].upgradeType == type && _cards[i].IsAlive) return _cards[i];
        return null;
    }

    private void Drive(Engine engine, Player player, float now)
    {
        var screen = Screen.Of(engine);
        if (_drivingSince < 0f) _drivingSince = now;

        // Fire the nitro once the car has got going: a click at the button, then back to driving.
        if (now - _drivingSince > 2.5f && Shown(_nitroButton) && _nitroButton!.GetComponent<Button>() is { CanBePressed: true })
        {
            Click(engine, _nitroButton, now);
            return;
        }

        var home = new Vector2(screen.Width * 0.5f, screen.Height * 0.42f);
        if (!_button)
        {
            // Put the finger down on the open road.
            _pointer = home;
            _button = true;
            _lastDrag = 0f;
            return;
        }

        var car = player.Transform.Position;
        var body = player.GetComponent<Rigidbody>();
        float vx = body?.Velocity.X ?? 0f;
        float targetX = ChooseTarget(car);
        float half = (_level?.RoadWidth ?? 14f) * 0.5f - 1.6f;
        targetX = Math.Clamp(targetX, -half, half);
        targetX = SteerClear(car, targetX, half, body?.Velocity.Z ?? 0f);

        // Aim for a sideways speed that closes the gap, gentler while slow so the nose stays near the road's line.
        float vz = body?.Velocity.Z ?? 0f;
        float reach = Math.Clamp(2f + 0.3f * vz, 2f, MaxSideSpeed);
        float wanted = Math.Clamp((targetX - car.X) * 1.6f, -reach, reach);
        float sensitivity = player.GetComponent<NewPlayerMovement>()?.sensitivity ?? 1.5f;
        // A drag reaches the car in the next frame's physics steps, each adding drag × sensitivity × the
        // smoothed frame time: a slow frame rate makes the same drag push several times harder. The drag
        // of the last frame is still to come, so count it before adding more, or the car weaves.
        float frame = MathF.Max(engine.Time.SmoothDeltaTime, 1e-4f);
        float steps = Math.Clamp(frame / engine.Time.FixedDeltaTime, 0.5f, Engine.MaxPhysicsStepsPerFrame);
        float pushPerUnit = MathF.Max(sensitivity * frame * steps, 1e-5f);
        float coming = vx + _lastDrag * pushPerUnit;
        float scaled = (wanted - coming) / pushPerUnit * 0.5f;
        // Looked up once: the finger service's lookup builds a closure on every call.
        _fingers ??= FingerInput.Of(engine);
        float pixels = scaled / _fingers.ScalingFactor;
        pixels = Math.Clamp(pixels, -40f, 40f);
        _pointer.X += pixels;
        _lastDrag = pixels * _fingers.ScalingFactor;
        // Keep the finger on the screen, re-centring it (lift and put down) when it nears an edge; a
        // lifted finger reports no movement, so that drag never arrives.
        if (_pointer.X < screen.Width * 0.1f || _pointer.X > screen.Width * 0.9f)
        {
            _button = false;
            _lastDrag = 0f;
        }
        _pointer.Y = home.Y;
    }

    /// <summary>How far ahead it looks for what to steer round.</summary>
    public const float HazardLookAhead = 32f;
    /// <summary>Room it leaves between the car's side and something it steers round.</summary>
    public const float Clearance = 1.9f;

    /// <summary>
    /// Moves the target off what the car should not meet: a concrete block it cannot smash (no ram, or too
    /// slow), a wreck (it costs far too much speed), and the barriers of a narrowing (it keeps to the gap).
    /// </summary>
    private float SteerClear(Vector3 car, float targetX, float half, float speed)
    {
        if (_level is null) return targetX;
        var obstacles = _level.Obstacles;
        bool ram = SaveManager.Instance is { } save && save.GetLevelOfUpgrade(UpgradeType.Armor) >= 4 && speed > ObstacleTemplates.ConcreteBreakSpeed + 1f;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o.Kind == ObstacleKind.Concrete ? ram : o.Kind != ObstacleKind.Wreck) continue;
            float ahead = o.At - car.Z;
            if (ahead < -1f || ahead > HazardLookAhead) continue;
            float reach = ObstacleDesign.HalfWidthOf(o.Kind) + Clearance;
            if (MathF.Abs(targetX - o.X) >= reach && MathF.Abs(car.X - o.X) >= reach) continue;
            // Round the side the car is already on, unless that side has no room.
            float left = o.X - reach, right = o.X + reach;
            bool goRight = car.X >= o.X ? right <= half : left < -half;
            targetX = Math.Clamp(goRight ? right : left, -half, half);
        }
        var narrowings = _level.Narrowings;
        for (int i = 0; i < narrowings.Count; i++)
        {
            var n = narrowings[i];
            if (car.Z < n.At - RoadFeatures.FunnelLength - 20f || car.Z > n.At + n.Length) continue;
            float room = MathF.Max(0f, n.Gap * 0.5f - 1.5f);
            targetX = Math.Clamp(targetX, n.X - room, n.X + room);
        }
        return targetX;
    }

    /// <summary>The x of the best zombie ahead: near, and within reach to the side; the centre line if none.</summary>
    private float ChooseTarget(Vector3 car)
    {
        float bestScore = float.MaxValue;
        float bestX = 0f;
        for (int i = 0; i < _zombies.Count; i++)
        {
            var z = _zombies[i];
            if (!z.IsAlive || z.IsDead || !z.GameObject.ActiveInHierarchy) continue;
            var p = z.Transform.Position;
            float ahead = p.Z - car.Z;
            if (ahead < 2f || ahead > LookAhead) continue;
            float side = MathF.Abs(p.X - car.X);
            if (side > 2f + ahead * ReachPerMetre) continue;
            float score = ahead + side * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                bestX = p.X;
            }
        }
        // A ramp ahead is worth more than a zombie: the air pays.
        if (_level is not null)
        {
            var obstacles = _level.Obstacles;
            for (int i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                if (o.Kind != ObstacleKind.Ramp) continue;
                float ahead = o.At - car.Z;
                if (ahead < 3f || ahead > LookAhead) continue;
                float side = MathF.Abs(o.X - car.X);
                if (side > 2f + ahead * ReachPerMetre) continue;
                float score = ahead * 0.5f + side;
                if (score < bestScore)
                {
                    bestScore = score;
                    bestX = o.X;
                }
            }
        }
        return bestScore < float.MaxValue ? bestX : car.X * 0.98f;
    }

    private void Click(Engine engine, GameObject? target, float now)
    {
        if (target?.GetComponent<RectTransform>() is not { } rect) return;
        ClickAt(rect.ScreenRect.Center, engine, now);
    }

    private void ClickAt(Vector2 point, Engine engine, float now)
    {
        if (now < _nextClickAt) return;
        if (_button)
        {
            // The finger is down on the road: lift it first, so the click is a fresh press.
            _button = false;
            return;
        }
        _pointer = point;
        _button = true;
        _clickFrame = engine.Time.FrameCount;
        _nextClickAt = now + ClickPause;
    }
}
