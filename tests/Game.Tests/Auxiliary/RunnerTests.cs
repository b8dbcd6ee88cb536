/*
 * Checks how a runner picks its destinations, changes speed, respawns and finds its finishing
 * place, in an engine with physics and a navigation grid. The constructor prepares that world,
 * Runner and Marker fill it, and Plans calls StartMovement over and over and tallies the log. The
 * log is how the tests learn which choice a plan made, so the exact message texts matter. Game
 * events go through EventManager, which is reached statically and not through the engine, so a
 * test that adds a listener also removes it.
 */
using System.Numerics;
using Wreckway.Game.Auxiliary;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Navigation;
using Wreckway.Platform.Physics;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Auxiliary;

/// <summary>Runners on an open 40 m grid, with a player and a power-up that the tests place.</summary>
public sealed class RunnerTests : IDisposable
{
    /// <summary>
    /// Marker objects are put on these layers and Runner builds its masks from the same two
    /// constants, which is how a runner tells a player from a power-up.
    /// </summary>
    private const int PlayerLayer = 14, PowerUpLayer = 16;
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;

    public RunnerTests()
    {
        _engine = new Engine(7, new Logger(_log)) { RethrowComponentExceptions = true };
        PhysicsWorld.Of(_engine).Multithreaded = false;
        // Eighty cells of 0.5 m from a corner at -20 reach +20 on both axes. The origin, where
        // runners stand by default, is the middle, and markers 6 m away are well inside.
        NavigationSurface.Use(_engine, new NavGrid(new Vector3(-20f, 0f, -20f), 80, 80, 0.5f));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The agent is spawned disabled, so a test that later finds it enabled knows the runner's own
    /// code did it. Leaving out the position places the runner at the origin.
    /// </summary>
    private AI Runner(int followPercentage = 50, int collectPercentage = 50, Vector3? at = null) => _engine.Spawn("Runner", g =>
    {
        g.Transform.Position = at ?? Vector3.Zero;
        g.AddComponent<NavigationAgent>(a => { a.Speed = 3f; a.Enabled = false; });
        g.AddComponent<AnimationsHandler>();
        g.AddComponent<AI>(a =>
        {
            a.playerLayerMask = LayerMask.Of(PlayerLayer);
            a.powerUpLayerMask = LayerMask.Of(PowerUpLayer);
            a.playerFollowPercentage = followPercentage;
            a.powerUpCollectPercentage = collectPercentage;
            a.speedMultiplier = 2f;
        });
    }).GetComponent<AI>()!;

    private GameObject Marker(string name, int layer, Vector3 at) => _engine.Spawn(name, g =>
    {
        g.Layer = layer;
        g.Transform.Position = at;
        g.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = 0.5f; });
    });

    /// <summary>Starts the runner planning <paramref name="plans"/> times and counts the log lines of each choice.</summary>
    private Dictionary<string, int> Plans(AI runner, int plans)
    {
        _engine.RunFrame(1f / 60f);
        // The first plan is made here and the loop starts at 1, so StartMovement is called exactly
        // as often as asked for any count of one or more.
        runner.StartMovement();
        for (int i = 1; i < plans; i++)
        {
            // Back to the start, so every plan is made from the same place.
            runner.Agent!.Warp(Vector3.Zero);
            runner.StartMovement();
        }
        // The whole log is tallied by exact text, including the trailing space some messages end
        // with. A choice that was never made has no key, so callers read it with GetValueOrDefault
        // and get 0.
        var counts = new Dictionary<string, int>();
        foreach (var entry in _log.Entries) counts[entry.Text] = counts.GetValueOrDefault(entry.Text) + 1;
        return counts;
    }

    /// <summary>
    /// A higher percentage means fewer trips to the player: at 0 all 200 plans head there, at 101
    /// none do. These ends leave nothing to chance, so exact counts can be asserted.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 200)]
    [InlineData(101, 200, 0)]
    public void With_the_player_near_the_follow_percentage_decides_how_often_a_runner_heads_for_them(int percentage, int plans, int expected)
    {
        Marker("Player", PlayerLayer, new Vector3(6f, 0f, 0f));
        var runner = Runner(followPercentage: percentage);
        Assert.Equal(expected, Plans(runner, plans).GetValueOrDefault("around player "));
    }

    [Fact]
    public void With_the_player_and_a_power_up_near_the_choice_is_a_coin_whatever_the_percentages()
    {
        Marker("Player", PlayerLayer, new Vector3(6f, 0f, 0f));
        Marker("PowerUp", PowerUpLayer, new Vector3(-6f, 0f, 0f));
        // With only a player near, 101 would rule out heading for them, so a share for both
        // targets shows that the percentages are not consulted when both are near.
        var runner = Runner(followPercentage: 101, collectPercentage: 101);
        var counts = Plans(runner, 400);
        int powerUp = counts.GetValueOrDefault("both around but powerup ");
        int player = counts.GetValueOrDefault("both around but player ");
        Assert.Equal(400, powerUp + player);
        // A fair coin gives 200 of 400 with a standard deviation of 10, so this range allows four
        // deviations either way.
        Assert.InRange(powerUp, 160, 240);
        // Heading for the power-up means its very spot, with no wander step.
        runner.Agent!.Warp(Vector3.Zero);
        // Plans until the coin falls on the power-up. Clearing the log first makes the last entry
        // belong to the latest plan; the loop relies on each plan logging at least one line, as
        // indexing an empty log would throw.
        do { _log.Clear(); runner.StartMovement(); } while (_log.Entries[^1].Text != "both around but powerup ");
        Assert.Equal(new Vector3(-6f, 0f, 0f), runner.CurrentDestination);
    }

    [Fact]
    public void Nothing_near_a_runner_wanders_within_its_step_and_plans_again_only_near_the_end_of_a_complete_path()
    {
        var runner = Runner(at: new Vector3(0f, 0f, 0f));
        _engine.RunFrame(1f / 60f);
        // The event alone sets the runner off: it enables the agent and makes the first plan,
        // which is why PlanCount is exactly 1 before more frames run.
        EventManager.Get<StartGame>().Execute();
        var agent = runner.Agent!;
        Assert.True(agent.Enabled);
        Assert.True(Vector3.Distance(runner.CurrentDestination, Vector3.Zero) <= runner.stepLenght + 1e-4f);
        Assert.Equal(1, agent.PlanCount);
        _engine.RunFrames(300);
        Assert.True(agent.PlanCount > 3, $"planned {agent.PlanCount} times");

        // Fence the runner's next destination off: the path is partial, and it stays put at its end.
        var grid = NavigationSurface.Of(_engine)!.Grid;
        var target = runner.CurrentDestination + new Vector3(8f, 0f, 0f);
        // Only offsets whose larger part is 3 are blocked, which is the border of a 7 by 7 block:
        // 24 cells in a square ring 1.5 m from the target. The target itself stays walkable but
        // cannot be reached. Points off the grid are skipped by TryGetCell.
        for (int dz = -3; dz <= 3; dz++)
            for (int dx = -3; dx <= 3; dx++)
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) == 3 && grid.TryGetCell(target + new Vector3(dx * 0.5f, 0f, dz * 0.5f), out int x, out int z)) grid.SetWalkable(x, z, false);
        agent.SetDestination(target);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Read after SetDestination, so any plan that call made is already counted and the 300
        // frames must add none.
        int plans = agent.PlanCount;
        _engine.RunFrames(300);
        Assert.Equal(plans, agent.PlanCount);

        EventManager.Get<PauseGame>().Execute();
        Assert.False(agent.Enabled);
    }

    [Fact]
    public void High_speed_multiplies_the_agents_speed_as_it_was_made_and_off_restores_it()
    {
        var runner = Runner();
        _engine.RunFrame(1f / 60f);
        runner.EnableHighSpeed();
        // Runner sets a speed of 3 and a multiplier of 2, hence 6.
        Assert.Equal(6f, runner.Agent!.Speed);
        runner.DisableHighSpeed();
        Assert.Equal(3f, runner.Agent.Speed);
    }

    [Fact]
    public void The_finishing_places_are_the_objects_below_the_standings_and_place_one_is_the_first_child()
    {
        var root = _engine.Spawn("Standings", g =>
        {
            g.Transform.Position = new Vector3(10f, 0f, 0f);
            var first = new GameObject(_engine, "First", g.Transform);
            first.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            // The inactive child must not take a place, and Step, a grandchild, must come right
            // after its parent. The expected list is therefore depth first, without the root and
            // without Off.
            var off = new GameObject(_engine, "Off", g.Transform);
            off.SetActive(false);
            var second = new GameObject(_engine, "Second", g.Transform);
            second.Transform.LocalPosition = new Vector3(-2f, 0.5f, 0f);
            var step = new GameObject(_engine, "Step", second.Transform);
            step.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            g.AddComponent<EndStandings>();
        });
        // A second standings object must neither replace the first as the one that In returns nor
        // be destroyed.
        var later = _engine.Spawn("Later", g => g.AddComponent<EndStandings>());
        var standings = root.GetComponent<EndStandings>()!;
        Assert.Same(standings, EndStandings.In(_engine));
        Assert.True(later.IsAlive);
        Assert.Equal(new[] { "First", "Second", "Step" }, standings.standingPositions.Select(p => p.Name));
        Assert.Equal(new Vector3(10f, 1f, 0f), standings.GetEndPos(1));
        // Places count from 1, so 3 is Step. Its world position adds up the chain: x is 10 - 2 + 0
        // = 8 and y is 0 + 0.5 + 0.5 = 1.
        Assert.Equal(new Vector3(8f, 1f, 0f), standings.GetEndPos(3));
    }

    [Fact]
    public void Respawning_restores_health_shows_the_runner_and_sets_it_off_again()
    {
        GameObject visual = null!;
        var runner = _engine.Spawn("Runner", g =>
        {
            visual = new GameObject(_engine, "Visual", g.Transform);
            g.AddComponent<SphereCollider>();
            g.AddComponent<NavigationAgent>(a => a.Enabled = false);
            g.AddComponent<AI>();
            g.AddComponent<SurvivabilityController>(s => { s.totalHp = 3; s.isAI = true; s.characterVisual = visual; });
            g.AddComponent<GetHitController>();
        });
        _engine.RunFrame(1f / 60f);
        var health = runner.GetComponent<SurvivabilityController>()!;
        int started = 0;
        Action onStart = () => started++;
        EventManager.Get<StartUserInput>().AddListener(onStart);
        // Health, visual and collider are put by hand into the state of a beaten runner, and the
        // agent has been disabled since the spawn, so each check below depends on Respawn. The
        // expected 3 is the health given at the spawn.
        health.totalHp = 0;
        visual.SetActive(false);
        runner.GetComponent<SphereCollider>()!.Enabled = false;
        health.Respawn();
        // Removed before the assertions, because a failing one would leave the listener registered
        // for later tests.
        EventManager.Get<StartUserInput>().RemoveListener(onStart);
        Assert.Equal(3, health.totalHp);
        Assert.True(visual.ActiveSelf);
        Assert.True(runner.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(runner.GetComponent<NavigationAgent>()!.Enabled);
        Assert.Equal(1, started);
        Assert.Same(health, runner.GetComponent<GetHitController>()!.Survivability);
        Assert.Equal(30f, runner.GetComponent<GetHitController>()!.hitAmountNeededFor1Hit);
    }
}
