/*
 * Checks the level warm-up, which builds levels on a worker while the game may already be playing.
 * The tests look at what it leaves behind in a running game, what its small level contains, how it
 * obeys a request to stop and how it reports a failure. The warm-up is handed its content as a
 * task, so a test can decide whether that content is ready, late or unusable.
 */
using Wreckway.Game.Content;
using Wreckway.Game.Tests.Scenarios;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Tests.Content;

public sealed class LevelBuildWarmupTests
{
    [Fact]
    public void A_warm_up_beside_a_running_game_leaves_nothing_in_its_engine_nor_on_disk()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        var engine = game.Engine;
        var world = PhysicsWorld.Of(engine);
        // Counted once level 1 is up and before the warm-up starts, so a root or physics body that
        // strayed into the game's engine shows as a difference at the end.
        int roots = engine.Roots.Count, bodies = world.BodyCount;
        string folder = Path.Combine(Path.GetTempPath(), "wreckway-warm-up");

        // On a worker, as the executable starts it, while this thread goes on playing.
        var warmup = LevelBuildWarmup.Start(Task.FromResult(game.Content), builds: 3);
        while (!warmup.IsCompleted) game.Host.RunFrames(1);
        // The loop has already seen the warm-up complete, so this does not hold the thread up. It
        // matters because Wait throws when the warm-up failed, which would otherwise surface only
        // as a wrong build count.
        warmup.Wait();

        Assert.Equal(3, warmup.Builds);
        Assert.True(warmup.Milliseconds > 0);
        Assert.Same(engine, Engine.Current);
        // Two more frames give anything left waiting in the game's engine the chance to appear
        // before the scene, the roots and the bodies are compared.
        game.Host.RunFrames(2);
        Assert.Equal(1, engine.Scenes.ActiveIndex);
        Assert.Equal(roots, engine.Roots.Count);
        Assert.Equal(bodies, world.BodyCount);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.False(Directory.Exists(folder), "the warm-up's store wrote to the disk");
    }

    [Fact]
    public void The_small_level_holds_every_recipe_a_designed_level_uses()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        var small = LevelBuildWarmup.SmallLevel(game.Content);
        // The small level is built as an ordinary scene of the game's engine, so that its objects
        // and its log entries can be looked at here.
        int index = game.Engine.Scenes.Add("small", e => LevelScene.Build(e, game.Content, small));
        game.Engine.Scenes.LoadNow(index);
        game.Host.RunFrames(2);

        var obstacles = new HashSet<ObstacleKind>();
        foreach (var o in small.Obstacles) obstacles.Add(o.Kind);
        // The set counts a repeated kind once, so equal sizes mean that each obstacle kind
        // appears. A newly added kind fails here until the small level has it too.
        Assert.Equal(Enum.GetValues<ObstacleKind>().Length, obstacles.Count);
        Assert.NotEmpty(small.Boxes);
        Assert.NotEmpty(small.Narrowings);
        var group = Assert.Single(small.ZombieGroups);
        // The strict comparison leaves at least one plain zombie beside the runners and brutes:
        // with one of each, the crowd must count 3 or more.
        Assert.True(group.Runners > 0 && group.Brutes > 0 && group.Count > group.Runners + group.Brutes);
        // Everything within the road, as a designed level has it, and no complaint while it is built.
        Assert.All(small.Obstacles, o => Assert.InRange(o.At, 0f, small.Length));
        Assert.All(small.CameraSwitches, c => Assert.InRange(c.At, 0f, small.Length));
        // At is the near edge of the crowd, so its depth is added to check the far edge.
        Assert.InRange(group.At + group.Depth, 0f, small.Length);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.NotNull(game.Engine.FindWithTag("End"));
    }

    [Fact]
    public void A_warm_up_asked_to_stop_before_it_began_builds_nothing()
    {
        var content = new TaskCompletionSource<GameContent>();
        var warmup = LevelBuildWarmup.Start(content.Task, builds: 1000);
        // The content task is still open here, so no build can have begun. Setting the result
        // before asking to stop would let the worker race this thread and make the count of 0
        // uncertain.
        warmup.AskToStop();
        content.SetResult(GameContent.Load(Wreckway.Platform.Assets.AssetDirectory.Locate()));
        warmup.Wait();
        Assert.Equal(0, warmup.Builds);
    }

    [Fact]
    public void A_failed_warm_up_is_reported_once_and_lets_the_game_go_on()
    {
        var shipped = GameContent.Load(Wreckway.Platform.Assets.AssetDirectory.Locate());
        // No level to take the small level's look from.
        var broken = new GameContent(shipped.Data, new LevelCatalogue([], []));
        var warmup = LevelBuildWarmup.Start(Task.FromResult(broken));
        // Waiting first makes sure the failure has happened before Report is asked about it. Any
        // exception type will do, since only the fact of the failure matters here.
        Assert.ThrowsAny<Exception>(warmup.Wait);

        var sink = new MemoryLogSink();
        var log = new Logger(sink);
        Assert.False(warmup.Report(log));
        // The second call gives the same answer but must add no second line, which the Single
        // below checks.
        Assert.False(warmup.Report(log));
        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("The level warm-up failed", line.Text);
    }
}
