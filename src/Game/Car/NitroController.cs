using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Car;

/// <summary>
/// The single nitro boost of a run: a burst of forward speed with the speed cap lifted for a few
/// seconds, then a brake back down to the cap. The Nitro upgrade sets its strength and pipe model.
/// </summary>
public sealed class NitroController : Component
{
    /// <summary>Braking of the after-brake, in speed units per second.</summary>
    public const float AfterBrakeRate = 20f;

    public List<GameObject> nitroPipes = new();
    public ParticleSystem? nitroParticle;
    public float doubleTapAllowedTime = 0.5f;
    private float _lastPressedTime = float.NegativeInfinity;
    private int _upgradeLevel;
    private Rigidbody _rigidbody = null!;
    public float nitroActiveTime = 2f;
    public bool isNitroActive { get; private set; }
    private float _nitroActivatedTime;
    private MoveForward _moveForward = null!;
    private bool _nitroUsed;
    public NewPlayerMovement newPlayerMovement = null!;
    public bool applySlowingForce { get; private set; }

    public int UpgradeLevel => _upgradeLevel;
    public bool NitroUsed => _nitroUsed;

    protected override void OnCreate()
    {
        _rigidbody = GetComponent<Rigidbody>()!;
        newPlayerMovement = GetComponent<NewPlayerMovement>()!;
    }

    protected override void OnActivate() => EventManager.Get<UpgradeDone>().AddListener(UpdateUpgradeLevel);

    protected override void OnDeactivate() => EventManager.Get<UpgradeDone>().RemoveListener(UpdateUpgradeLevel);

    protected override void OnFirstFrame()
    {
        _moveForward = Player.Instance!.GetComponent<MoveForward>()!;
        UpdateUpgradeLevel(UpgradeType.Nitro);
    }

    private float NitroValue => GameDataManager.Instance!.GetValueOfUpgrade(UpgradeType.Nitro, _upgradeLevel);

    private void UpdateUpgradeLevel(UpgradeType upgradeType)
    {
        if (upgradeType != UpgradeType.Nitro) return;
        _upgradeLevel = SaveManager.Instance!.GetLevelOfUpgrade(UpgradeType.Nitro);
        EnableNitroPipe();
    }

    private void EnableNitroPipe()
    {
        for (int i = 0; i < nitroPipes.Count; i++) nitroPipes[i].SetActive(false);
        int index = _upgradeLevel - 2;
        if (index >= 0) nitroPipes[index].SetActive(true);
    }

    /// <summary>Fires the boost, once per run and only where the upgrade gives one.</summary>
    public void StartNitro()
    {
        if (isNitroActive || _nitroUsed || NitroValue <= 1f) return;
        isNitroActive = true;
        _nitroActivatedTime = Time.Time;
        ApplyNitro();
    }

    private void ApplyNitro()
    {
        EventManager.Get<NitroUsed>().Execute();
        _nitroUsed = true;
        nitroParticle?.Play();
        Log.Message("force direction " + FormatVector(Transform.Forward));
        // Always along the road, whatever the car's facing.
        _rigidbody.Velocity += Vector3.UnitZ * NitroValue;
    }

    private void StopNitro()
    {
        if (NitroValue <= 1f || !isNitroActive) return;
        isNitroActive = false;
        nitroParticle?.Stop();
        applySlowingForce = true;
    }

    protected override void OnUpdate()
    {
        float now = Time.Time;
        if (now > _nitroActivatedTime + nitroActiveTime && isNitroActive) StopNitro();
        if (GameManager.Instance!.State == GameState.Play && isNitroActive) SetNitroUIPercentage();
    }

    private void SetNitroUIPercentage()
    {
        float f = 1f - (Time.Time - _nitroActivatedTime) / nitroActiveTime;
        UIManager.Instance?.gamePanel?.GetComponent<GamePanel>()?.SetNitroImageFill(f);
        // Every frame of the boost: only build the line when someone reads it.
        if (Log.IsEnabled(LogLevel.Message))
            Log.Message("UI percentage " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnPhysicsStep()
    {
        float forward = _rigidbody.Velocity.Z;
        if (forward > _moveForward.maxSpeed && applySlowingForce && newPlayerMovement.isGrounded)
        {
            _rigidbody.Velocity += -Vector3.UnitZ * (Time.DeltaTime * AfterBrakeRate);
            Log.Message("slowing down");
        }
        else if (forward < _moveForward.maxSpeed && applySlowingForce)
        {
            applySlowingForce = false;
        }
    }

    /// <summary>A double tap of the first finger within the allowed window. Nothing calls it in play.</summary>
    internal bool CheckForDoubleTap()
    {
        var input = Engine.Input;
        if (input.TouchCount <= 0 || input.GetTouch(0).Phase != TouchPhase.Began) return false;
        float now = Time.Time;
        if (now < _lastPressedTime + doubleTapAllowedTime)
        {
            Log.Message("double tap !");
            return true;
        }
        _lastPressedTime = now;
        return false;
    }

    private static string FormatVector(Vector3 v)
        => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
