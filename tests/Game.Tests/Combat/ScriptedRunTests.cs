/*
 * Plays the whole combat level in a headless engine and checks that kills, payment events and
 * saved money agree. The nested Run builds the game, loads the level and starts counting payments;
 * DriveThrough then feeds a held press until the car is past the last zombie. The tests read the
 * dead count, the event count and the save only after that, so the three totals can be compared.
 * Disposing Run detaches the counter before the game goes away.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Combat;

/// <summary>The car driven flat out down the combat test level, headless, as a player holding the screen would.</summary>
public sealed class ScriptedRunTests
{
    private sealed class Run : IDisposable
    {
        private readonly TestGame _game = new(CombatWorld.PassPhrase);
        public readonly MemoryLogSink Log;
        public readonly Engine Engine;
        public CombatTestLevel.Scene Level = null!;
        public int Payments;
        private readonly Action _count;

        public Run(int weaponLevel, int seed = 21)
        {
            // With rethrow off, a failure inside a frame need not stop the test, so both tests
            // look for Error entries in the log.
            Engine = _game.NewRun(seed, rethrow: false);
            Log = _game.Log;
            // This empty scene takes index 0, which makes the combat level the scene that
            // LoadNow(1) loads.
            Engine.Scenes.Add("Start", _ => { });
            Engine.Scenes.Add(CombatTestLevel.Definition(new CombatTestLevel.Options { WeaponLevel = weaponLevel, ArmorLevel = 5 }, s => Level = s));
            Engine.Scenes.LoadNow(1);
            // Kept in a field because Dispose must remove the same delegate that was added here.
            _count = () => Payments++;
            EventManager.Get<UpdateMoneyAmountText>().AddListener(_count);
            Engine.RunFrames(3);
        }

        public int Money => SaveManager.Instance!.state.currentCurrencyAmount;

        /// <summary>Taps to start, holds the screen and drives until the car is past the last zombie.</summary>
        public void DriveThrough(float maxSeconds = 40f)
        {
            GameManager.Instance!.State = GameState.Play;
            Engine.Input.FeedPointer(new Vector2(540f, 900f));
            Engine.Input.FeedPrimaryButton(true);
            var car = Level.Road.Car.Transform;
            // The limit is in game time: 40 s is about 2400 frames of 1/60 s. Running out of time
            // ends the loop silently, and only the test's own position check reports it.
            float end = Engine.Time.Time + maxSeconds;
            while (car.Position.Z < Level.LastZombieZ + 8f && Engine.Time.Time < end) Engine.RunFrame(1f / 60f);
            // Let the last bullets land and the last texts finish before counting.
            Engine.Input.FeedPrimaryButton(false);
            Engine.RunSeconds(1f);
        }

        public void Dispose()
        {
            EventManager.Get<UpdateMoneyAmountText>().RemoveListener(_count);
            _game.Dispose();
        }
    }

    [Fact]
    public void Driving_through_pays_one_reward_for_every_zombie_the_car_kills()
    {
        using var run = new Run(weaponLevel: 1);
        int gain = GameDataManager.Instance!.MoneyGainFromOneZombie;
        run.DriveThrough();
        int dead = run.Level.Zombies.Count(z => z.IsDead);
        Console.Error.WriteLine($"DEBUG dead={dead} payments={run.Payments} money={run.Money} z={run.Level.Road.Car.Transform.Position.Z} t={run.Engine.Time.Time} speed={run.Level.Road.Car.GetComponent<MoveForward>()!.currentCarSpeed}");
        Assert.True(run.Level.Road.Car.Transform.Position.Z > run.Level.LastZombieZ, "the car never got past the zombies");
        // Integer division: with 20 zombies, at least 6 must be dead.
        Assert.InRange(dead, run.Level.Zombies.Count / 3, run.Level.Zombies.Count);
        Assert.Equal(dead, run.Payments);
        Assert.Equal(dead * gain, run.Money);
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.All(run.Level.Boxes, b => Assert.False(b.parentMeshRenderers[0].Enabled));
        Assert.Equal("EndGameMidCam", MyCamSwitcher.Instance!.Animator!.CurrentStateName);
    }

    [Fact]
    public void With_the_gun_every_payment_still_reaches_the_save()
    {
        using var run = new Run(weaponLevel: 5);
        int gain = GameDataManager.Instance!.MoneyGainFromOneZombie;
        run.DriveThrough();
        int dead = run.Level.Zombies.Count(z => z.IsDead);
        Assert.True(run.Level.Weapon.BulletSpawnCount > 0);
        // A rammed zombie pays once and a bullet pays twice, so 5 rammed and 10 shot give 25
        // payments, which is 15 dead plus 10 shots. A bullet that reaches an already dead zombie
        // pays without adding a death, hence a lower bound and not an equality.
        Assert.True(run.Payments >= dead + run.Level.Weapon.BulletSpawnCount, $"{run.Payments} payments for {dead} dead and {run.Level.Weapon.BulletSpawnCount} shots");
        Assert.Equal(run.Payments * gain, run.Money);
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
