using Wreckway.Game.Cameras;
using Wreckway.Game.Car;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Routines;
using Wreckway.Tests.Shared;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Scenarios;

[Collection(AllocationMeasurements.Name)]
public sealed class AutoPlayScenarios
{
    [Fact]
    public void The_built_in_player_wins_the_first_levels_buying_upgrades_on_the_way()
    {
        using var game = new GameSession(seed: 3);
        int won = 0, failed = 0;
        Action onWon = () => won++, onFailed = () => failed++;
        EventManager.Get<LevelCompleted>().AddListener(onWon);
        EventManager.Get<LevelFailed>().AddListener(onFailed);
        try
        {
            game.PlayWith(new AutoPlayer());
            game.WaitUntil("four levels won", () => won >= 4, 240f);
            // It moved on through the Next buttons: level 5 is open or opening.
            game.WaitUntil("level 5 opens", () => game.SceneIndex == 5, 10f);
        }
        finally
        {
            EventManager.Get<LevelCompleted>().RemoveListener(onWon);
            EventManager.Get<LevelFailed>().RemoveListener(onFailed);
        }
        Assert.Equal(0, failed);
        Assert.Equal(5, game.Save.levelCounter);
        // After the first win it spent money on the shop (Nitro first, the only card offered then).
        int bought = 0;
        foreach (var type in new[] { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel })
            bought += SaveManager.Instance!.GetLevelOfUpgrade(type) - 1;
        Assert.True(bought >= 2, $"bought {bought} upgrade levels");
    }

    // A slow machine runs fewer, longer frames, and each drag then pushes the car several physics steps
    // over; a player that ignored that would weave across the road with the nose towards the rails.
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(15)]
    public void The_built_in_player_keeps_the_nose_along_the_road_at_any_frame_rate(int framesPerSecond)
    {
        using var game = new GameSession(seed: 0, startLevel: 2, frameSeconds: 1f / framesPerSecond);
        game.PlayWith(new AutoPlayer());
        game.WaitUntil("the car drives", () => game.State == GameState.Play && Player.Instance is { IsAlive: true }, 5f);
        float halfRoad = game.Content.Levels.Find(2)!.RoadWidth * 0.5f;
        float worstYaw = 0f, worstX = 0f;
        game.Host.RunUntil(() =>
        {
            if (game.State != GameState.Play) return true;
            var body = game.Car.GetComponent<Rigidbody>()!;
            if (body.Velocity.Z > NewPlayerMovement.TurnWithTravelSpeed)
            {
                float yaw = Rotations.ToEuler(game.Car.Transform.Rotation).Y;
                if (yaw > 180f) yaw -= 360f;
                worstYaw = MathF.Max(worstYaw, MathF.Abs(yaw));
            }
            worstX = MathF.Max(worstX, MathF.Abs(game.Car.Transform.Position.X));
            return false;
        }, 60f);
        Assert.True(worstYaw < 20f, $"the nose turned {worstYaw:F0} degrees off the road");
        Assert.True(worstX < halfRoad - 1.5f, $"the car went {worstX:F1} m off the centre line of a road {halfRoad:F0} m wide each way");
        // It got to the finish rather than stalling on the way.
        Assert.Equal(GameState.EndingStarted, game.State);
    }

    [Fact]
    public void The_built_in_player_allocates_nothing_while_it_drives()
    {
        using var game = new GameSession();
        var player = new AutoPlayer();
        game.PlayWith(player);
        game.WaitUntil("the car drives", () => game.State == GameState.Play, 5f);
        game.Run(1f);
        game.PlayWith(null);
        long allocated = 0;
        for (int i = 0; i < 240; i++)
        {
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.BeforeFrame(game.Engine);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            game.Engine.RunFrame(GameSession.Frame);
        }
        Assert.Equal(0, allocated);
        Assert.True(game.Car.Transform.Position.Z > 30f);
    }
}

public sealed class AutoPlayPolicyScenarios
{
    private static readonly UpgradeType[] Types = { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel };

    private static int Level(UpgradeType t) => SaveManager.Instance!.GetLevelOfUpgrade(t);

    private static int CheapestNext()
    {
        var data = GameDataManager.Instance!;
        int cheapest = int.MaxValue;
        foreach (var t in Types)
            if (Level(t) < data.GetMaxLevelOfUpgrade(t)) cheapest = Math.Min(cheapest, data.GetPriceOfUpgrade(t, Level(t)));
        return cheapest;
    }

    // With 5000 to spend on level 1's start screen (the shop already open), each policy spends its way.
    [Theory]
    [InlineData(AutoPlayPolicy.Frugal)]
    [InlineData(AutoPlayPolicy.AsItGoes)]
    [InlineData(AutoPlayPolicy.Greedy)]
    public void Each_policy_spends_its_own_way(AutoPlayPolicy policy)
    {
        using var game = new GameSession(seed: 2);
        game.WaitForLevel(1);
        game.Save.currentCurrencyAmount = 5000;
        game.Save.isTutorialShown = true;
        // The level opened again, so its cards read the money and the open shop.
        game.Engine.Scenes.LoadNow(1);
        game.WaitForLevel(1);
        game.PlayWith(new AutoPlayer(policy));
        game.WaitUntil("the level starts", () => game.State == GameState.Play, 20f);

        int spent = 5000 - game.Save.currentCurrencyAmount;
        switch (policy)
        {
            case AutoPlayPolicy.Frugal:
                Assert.Equal(0, spent);
                Assert.All(Types, t => Assert.Equal(1, Level(t)));
                break;
            case AutoPlayPolicy.AsItGoes:
                // Fuel first, for as long as it can pay for the next step.
                Assert.True(Level(UpgradeType.Fuel) >= 4, $"Fuel {Level(UpgradeType.Fuel)}");
                Assert.True(game.Save.currentCurrencyAmount < CheapestNext());
                break;
            case AutoPlayPolicy.Greedy:
                // The cheapest step each time: both 300-steps and then the next cheapest, until nothing is affordable.
                Assert.All(Types, t => Assert.True(Level(t) >= 2, $"{t} {Level(t)}"));
                Assert.True(game.Save.currentCurrencyAmount < CheapestNext());
                break;
        }
    }
}

public sealed class AutoPlayRoadScenarios
{
    // Level 1 rebuilt as a bare road: a concrete block across the centre line, then a narrowing whose gap
    // lies off to the right, then the finish. A new car has no ram, so the block is a wall.
    private static Func<GameContent, GameContent> Obstacles => shipped =>
    {
        var levels = new List<LevelDesign>();
        foreach (var l in shipped.Levels.Levels)
            levels.Add(l.Id != 1 ? l : new LevelDesign
            {
                Id = l.Id,
                Name = l.Name,
                File = l.File,
                Length = 420f,
                RoadWidth = 16f,
                TimeBudget = l.TimeBudget,
                Theme = l.Theme,
                ZombieGroups = Array.Empty<ZombieGroupDesign>(),
                Boxes = Array.Empty<BoxDesign>(),
                Obstacles = new[] { new ObstacleDesign(120f, 0f, ObstacleKind.Concrete) },
                Narrowings = new[] { new NarrowingDesign(220f, 60f, 5f, 4f) },
                CameraSwitches = new[] { new CameraSwitchDesign(4f, MyCamSwitcher.CamStates.DefaultCam) },
                Scenery = l.Scenery,
            });
        return new GameContent(shipped.Data, new LevelCatalogue(levels, shipped.Levels.Order));
    };

    [Fact]
    public void The_built_in_player_steers_round_a_block_it_cannot_smash_and_through_a_narrowing_gap()
    {
        using var game = new GameSession(seed: 4, content: Obstacles);
        game.PlayWith(new AutoPlayer());
        game.WaitUntil("the car drives", () => game.State == GameState.Play, 10f);
        float widestInGap = 0f;
        game.WaitUntil("the car passes the narrowing", () =>
        {
            if (Player.Instance is not { IsAlive: true } car) return false;
            var p = car.Transform.Position;
            if (p.Z > 222f && p.Z < 278f) widestInGap = MathF.Max(widestInGap, MathF.Abs(p.X - 4f));
            return p.Z > 300f;
        }, 40f);
        var block = game.Engine.FindComponent<BreakObjectOnCollision>()!;
        Assert.False(block.IsBroken);
        // Inside the gap the car's middle stayed within the gap, less its own half width.
        Assert.True(widestInGap < 2.5f - 1f, $"the car's middle strayed {widestInGap} m from the gap's centre");
    }
}
