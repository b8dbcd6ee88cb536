using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;

namespace Wreckway.Game.Tests.Car;

/// <summary>
/// The test road with the car on it, in a fresh engine, with designer data chosen by the test and a save
/// that writes nothing. Frames last one physics step (0.02 s) so that each frame is exactly one step.
/// With <see cref="Floating"/> the car hovers just above the road without gravity: it is grounded for the
/// ground ray, its wheels do not touch, and nothing but the car's own code changes its velocity.
/// </summary>
internal sealed class CarRoad : IDisposable
{
    public const float Step = 0.02f;
    public const string PassPhrase = "Test-Phrase-17chr";

    private readonly TestGame _game = new(PassPhrase);
    public readonly MemoryLogSink Log;
    public readonly Engine Engine;
    public readonly TestRoad.Scene Scene;

    public sealed class Setup
    {
        public int Seed = 5;
        public float TotalFuelTime = 30f;
        public float CarSlowDownMultiplier = 5f;
        public float[] Nitro = { 0f, 10f, 14f };
        public float[] Armor = { 3f, 2f, 1f, 0.5f, 0.25f };
        public float[] Fuel = { 15f, 20f, 30f };
        public int ArmorLevel = 1;
        public int NitroLevel = 1;
        public int FuelLevel = 1;
        public bool Floating { get; set; }
        public bool Crates { get; set; }
        public float FinishDistance = 180f;
        public Action<TestRoad.Options>? Road { get; set; }
    }

    public CarRoad(Setup? setup = null)
    {
        var s = setup ?? new Setup();
        Engine = _game.NewRun(s.Seed);
        Log = _game.Log;

        var options = new TestRoad.Options
        {
            PreventSaving = true,
            Crates = s.Crates,
            FinishDistance = s.FinishDistance,
            Data = Data(s),
        };
        s.Road?.Invoke(options);
        Scene = TestRoad.Build(Engine, options);

        var levels = SaveManager.Instance!.state.upgradeLevels!;
        levels[(int)UpgradeType.Armor - 1] = s.ArmorLevel;
        levels[(int)UpgradeType.Nitro - 1] = s.NitroLevel;
        levels[(int)UpgradeType.Fuel - 1] = s.FuelLevel;

        if (s.Floating)
        {
            Body.UseGravity = false;
            Car.Transform.Position = new Vector3(0f, 0.6f, 0f);
        }
        // The first frame runs every first-frame moment: the game pauses, the car reads its levels.
        Frame();
    }

    public static GameData Data(Setup s)
    {
        var tuning = new TuningValues
        {
            zombieStickProbability = 25,
            totalFuelTime = s.TotalFuelTime,
            maxSpeed = 25,
            carSlowDownMultiplier = s.CarSlowDownMultiplier,
            maxSpeedMultiplierForUI = 4,
            zombieSlowEffectOnCar = 3,
            boxesSlowEffectOnCar = 3,
            moneyGainFromOneZombie = 5,
            defaultMoneyGainAfterLevelFinish = 100,
        };
        var tables = new UpgradeDataHolder();
        tables.upgradeInfos.Add(Row(UpgradeType.Weapon, new[] { 0f, 1f }));
        tables.upgradeInfos.Add(Row(UpgradeType.Nitro, s.Nitro));
        tables.upgradeInfos.Add(Row(UpgradeType.Armor, s.Armor));
        tables.upgradeInfos.Add(Row(UpgradeType.Fuel, s.Fuel));
        return new GameData(tuning, tables, new ItemUnlockSettings());
    }

    private static UpgradeInfo Row(UpgradeType type, float[] values)
    {
        var row = new UpgradeInfo { upgradeType = type };
        for (int i = 0; i < values.Length; i++)
        {
            row.levelCosts.Add(i * 100);
            row.levelValues.Add(values[i]);
        }
        return row;
    }

    public GameObject Car => Scene.Car;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;
    public MoveForward Move => Car.GetComponent<MoveForward>()!;
    public NewPlayerMovement Steering => Car.GetComponent<NewPlayerMovement>()!;
    public NitroController Nitro => Car.GetComponent<NitroController>()!;
    public CarUpgradeController Upgrades => Car.GetComponent<CarUpgradeController>()!;
    public KorvanCarController Controller => Car.GetComponent<KorvanCarController>()!;
    public FuelIndicatorUI Fuel => Scene.Fuel;
    public float FuelFill => Fuel.fuelIndicator.FillAmount;
    public GameManager Game => GameManager.Instance!;
    public GameState State => Game.State;

    public float ForwardSpeed
    {
        get => Body.Velocity.Z;
        set { var v = Body.Velocity; Body.Velocity = new Vector3(v.X, v.Y, value); }
    }

    /// <summary>The tap that starts the level: Play through the state setter.</summary>
    public void StartPlay() => Game.State = GameState.Play;

    public void Hold(bool held = true) => Engine.Input.FeedPrimaryButton(held);

    public void Pointer(float x, float y = 500f) => Engine.Input.FeedPointer(new Vector2(x, y));

    public void Frame() => Engine.RunFrame(Step);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose()
    {
        _game.Dispose();
    }
}
