using System.Globalization;
using Wreckway.Game.Combat;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;

namespace Wreckway.Benchmarks;

/// <summary>
/// Whether the level's pools of effects and texts hold out through a drive:
/// <c>dotnet run -c Release --project bench -- pool-report [sizes...]</c>. For each crowd size the densest
/// designed level is driven to its end by the built-in player, once on a fresh save and once with every
/// upgrade at its top level (the gun firing, the blades shattering), and each pool is listed with the copies it
/// started with, the fewest it held idle at the end of a frame and how often it ran dry and grew (each
/// growth builds a copy of the template in the middle of play).
/// </summary>
public static class PoolReport
{
    public const float MaxSeconds = 180f;

    public static void Run(string[] args)
    {
        var sizes = new List<int>();
        for (int i = 1; i < args.Length; i++) sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        if (sizes.Count == 0) sizes.AddRange([100, 200, 300]);
        Console.WriteLine("| zombies | upgrades | pool | copies at start | fewest idle | grew |");
        Console.WriteLine("| ---: | --- | --- | ---: | ---: | ---: |");
        foreach (int zombies in sizes)
        {
            using var level = new CrowdLevel(zombies);
            Drive(level, maxed: false);
            Drive(level, maxed: true);
        }
    }

    private static void Drive(CrowdLevel level, bool maxed)
    {
        var c = CultureInfo.InvariantCulture;
        int zombies = level.Zombies;
        {
            using var engine = level.NewGame(out _);
            if (maxed)
            {
                var save = SaveManager.Instance!;
                var data = GameDataManager.Instance!;
                foreach (var type in new[] { UpgradeType.Weapon, UpgradeType.Nitro, UpgradeType.Armor, UpgradeType.Fuel })
                    while (save.GetLevelOfUpgrade(type) < data.GetMaxLevelOfUpgrade(type)) save.IncreaseLevelOfUpgrade(type);
            }
            var player = new AutoPlayer();
            var loop = new HostLoop(engine) { BeforeFrame = player.BeforeFrame };
            CrowdLevel.PlayUntilDriving(loop, level.LevelId);
            var pools = PoolManager.Instance!.pools;
            var fewest = new int[pools.Count];
            var grew = new int[pools.Count];
            for (int i = 0; i < pools.Count; i++) fewest[i] = pools[i].passiveObjectsDictionary.Count;
            loop.FrameEnded += _ =>
            {
                for (int i = 0; i < pools.Count; i++)
                {
                    int idle = pools[i].passiveObjectsDictionary.Count;
                    fewest[i] = Math.Min(fewest[i], idle);
                }
            };
            var log = new MemoryLogSink();
            engine.Log.AddSink(log);
            loop.RunUntil(() => GameManager.Instance is { State: GameState.GameFinished }, MaxSeconds);
            foreach (var e in log.Entries)
                for (int i = 0; i < pools.Count; i++)
                    if (e.Text.StartsWith("PoolManager: " + Pools.GetTypeStr(pools[i].poolType) + " - ", StringComparison.Ordinal)) grew[i]++;
            for (int i = 0; i < pools.Count; i++)
                Console.WriteLine(string.Create(c, $"| {zombies} | {(maxed ? "all at the top" : "none")} | {Pools.GetTypeStr(pools[i].poolType)} | {pools[i].MaximumInstances} | {fewest[i]} | {grew[i]} |"));
            Console.Error.WriteLine(string.Create(c, $"  {zombies}: the level {(GameManager.Instance!.State == GameState.GameFinished ? "ended" : "was still running")} at {engine.Time.Time:F1} s of game time"));
        }
    }
}
