using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Car;

/// <summary>
/// Owns the car's forward speed: drives it while a finger is down in play, lets it coast otherwise,
/// takes speed off on hits, notices the finish and, once the run is over and the car has all but
/// stopped, closes the level as won or lost.
/// </summary>
public sealed class MoveForward : Component
{
    private static readonly Vector3 Forward = Vector3.UnitZ;
    private static readonly Vector3 Back = -Vector3.UnitZ;

    /// <summary>Below this forward speed a finished run counts as stopped.</summary>
    public const float FullStopSpeed = 3f;

    /// <summary>Speed given to the car when play starts, in units per second.</summary>
    public const float StartKick = 10f;

    public int maxSpeed = 25;
    public float moveSpeed;
    public float gameSlowDownMultiplier = 0.8f;
    public bool canMove;
    public bool notAffectedByShift;
    public bool localMove;
    public bool moveToTransformForward;
    public float initialSpeed;
    public float gameSlowDownDurationLeft;
    public bool moveWithRb;
    private Rigidbody _rigidbody = null!;
    public float currentCarSpeed;
    private NitroController _nitroController = null!;
    private bool _checkForFullStop;
    public NewPlayerMovement newPlayerMovement = null!;
    private CarUpgradeController _carUpgradeController = null!;

    /// <summary>Whether the run has ended and the car is being brought to a stop.</summary>
    public bool IsCheckingForFullStop => _checkForFullStop;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>()!;
        initialSpeed = moveSpeed;
        newPlayerMovement = GetComponent<NewPlayerMovement>()!;
    }

    protected override void OnFirstFrame()
    {
        var car = Player.Instance!.GameObject;
        _carUpgradeController = car.GetComponent<CarUpgradeController>()!;
        _nitroController = car.GetComponent<NitroController>()!;
    }

    protected override void OnActivate()
    {
        if (notAffectedByShift) return;
        EventManager.Get<StartForwardMovement>().AddListener(GameStarted);
        EventManager.Get<StopForwardMovement>().AddListener(GameStopped);
        EventManager.Get<StartGame>().AddListener(GameStarted);
        EventManager.Get<PauseGame>().AddListener(GameStopped);
        EventManager.Get<SlowTheGameDown>().AddListener(SlowGameDown);
        EventManager.Get<OutOfFuel>().AddListener(StartCheckingForFullStop);
        EventManager.Get<FinishReached>().AddListener(StartCheckingForFullStop);
    }

    protected override void OnDeactivate()
    {
        if (notAffectedByShift) return;
        EventManager.Get<StartForwardMovement>().RemoveListener(GameStarted);
        EventManager.Get<StopForwardMovement>().RemoveListener(GameStopped);
        EventManager.Get<StartGame>().RemoveListener(GameStarted);
        EventManager.Get<PauseGame>().RemoveListener(GameStopped);
        EventManager.Get<SlowTheGameDown>().RemoveListener(SlowGameDown);
        EventManager.Get<OutOfFuel>().RemoveListener(StartCheckingForFullStop);
        EventManager.Get<FinishReached>().RemoveListener(StartCheckingForFullStop);
    }

    // ---- public operations ----

    /// <summary>Adds to the velocity; the forward part stays within 0..maxSpeed unless nitro lifts the cap.</summary>
    public void ApplyVelocity(Vector3 amount)
    {
        var v = _rigidbody.Velocity;
        float z = amount.Z + v.Z;
        if (!_nitroController.isNitroActive && !_nitroController.applySlowingForce)
        {
            if (z < 0f) z = 0f;
            else if (z > maxSpeed) z = maxSpeed;
        }
        _rigidbody.Velocity = new Vector3(amount.X + v.X, amount.Y + v.Y, z);
    }

    public void ApplyForwardVelocity() => ApplyVelocity(Forward * (Time.DeltaTime * moveSpeed));

    /// <summary>A zombie hit: the armor value comes straight off the forward speed.</summary>
    public void ApplyNegativeVelocity() => ApplyVelocity(Back * _carUpgradeController.GetCurrentArmorUpgradeValue());

    /// <summary>A hit by something heavier or lighter than a walker: the armor value times <paramref name="weight"/>.</summary>
    public void ApplyNegativeVelocity(float weight) => ApplyVelocity(Back * (_carUpgradeController.GetCurrentArmorUpgradeValue() * weight));

    /// <summary>A box hit: same loss as a zombie.</summary>
    public void ApplyNegativeVelocityBoxes() => ApplyVelocity(Back * _carUpgradeController.GetCurrentArmorUpgradeValue());

    public void SetSpeed(float speed)
    {
        moveSpeed = speed;
        initialSpeed = speed;
    }

    // ---- event handlers ----

    private void GameStarted()
    {
        canMove = true;
        ApplyVelocity(Forward * StartKick);
    }

    private void GameStopped() => canMove = false;

    private void ToggleCanMove() => canMove = !canMove;

    private void SlowGameDown(float slowDownDurationToAdd) => gameSlowDownDurationLeft += slowDownDurationToAdd;

    private void StartCheckingForFullStop() => _checkForFullStop = true;

    // ---- the physics step ----

    protected override void OnPhysicsStep()
    {
        if (_checkForFullStop) CheckForFullStop();
        SetCarSpeed();

        var input = Engine.Input;
        float dt = Time.DeltaTime;
        bool fingerDown = input.TouchCount > 0;
        var game = GameManager.Instance!;

        // Steering like a wheel switches the drag steering off, and with it its ground test.
        if (!newPlayerMovement.Enabled) newPlayerMovement.CheckGrounded();
        if (!fingerDown || (_checkForFullStop && newPlayerMovement.isGrounded))
        {
            var v = _rigidbody.Velocity;
            if (v.Z > 0f)
            {
                float d = dt * GameDataManager.Instance!.CarSlowDownMultiplier;
                if (game.State == GameState.EndingStarted) d *= 3f;
                _rigidbody.Velocity = v + Back * d;
                Log.Message("slowing down not pressed");
            }
            else if (v.Z < 0f)
            {
                SetForwardSpeedToZero();
            }
        }

        if (!canMove || !fingerDown || game.State != GameState.Play) return;

        // Steering like a wheel burns the fuel itself, once a frame while the pointer is held; burning it
        // here as well would empty the tank twice as fast as the drag steering does.
        if (newPlayerMovement.Enabled) FuelIndicatorUI.Instance!.FuelBeingSpentThisFrame();

        gameSlowDownDurationLeft -= dt;
        if (gameSlowDownDurationLeft > 0f) moveSpeed = initialSpeed * gameSlowDownMultiplier;
        else
        {
            gameSlowDownDurationLeft = 0f;
            moveSpeed = initialSpeed;
        }

        if (!notAffectedByShift && input.GetKey(Key.LeftShift)) moveSpeed = initialSpeed * 4f;

        if (localMove) Transform.LocalPosition += Forward * (dt * moveSpeed);
        else if (moveToTransformForward) Transform.Position += Transform.Forward * (dt * moveSpeed);
        else if (moveWithRb) ApplyForwardVelocity();
        else Transform.Position += Forward * (dt * moveSpeed);
    }

    private void CheckForFullStop()
    {
        var game = GameManager.Instance!;
        if (currentCarSpeed < FullStopSpeed && game.State == GameState.EndingStarted)
        {
            SetForwardSpeedToZero();
            game.LevelSuccess();
        }
        if (currentCarSpeed < FullStopSpeed && game.State == GameState.OutOfFuel)
        {
            SetForwardSpeedToZero();
            game.LevelFailed();
        }
    }

    private void SetCarSpeed() => currentCarSpeed = _rigidbody.Velocity.Z;

    private void SetForwardSpeedToZero()
    {
        var v = _rigidbody.Velocity;
        _rigidbody.Velocity = new Vector3(v.X, v.Y, 0f);
    }

    // ---- the finish ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("End")) EventManager.Get<FinishReached>().Execute();
    }
}
