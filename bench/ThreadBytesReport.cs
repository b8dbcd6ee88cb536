using System.Globalization;
using Wreckway.Game.Combat;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// Where a crowd level's bytes go, thread by thread:
/// <c>dotnet run -c Release --project bench -- bytes-report [--single] [--seconds S] [sizes...]</c>. Each size is
/// driven twice by the built-in player as in <c>crowd-report</c> (a first pass and a warm one); every frame of
/// the drive is split into the main thread's bytes (inside Jitter's step, in our physics layer, in the
/// contact moments, and the rest of the frame, with frames in which a zombie died apart) and the other
/// threads' (Jitter's workers, writers: the heap's exact total less the main thread's). With
/// <c>--single</c> the physics stays on the main thread.
/// </summary>
public static class ThreadBytesReport
{
    private const float FrameSeconds = 1f / 60f;

    public static void Run(string[] args)
    {
        var sizes = new List<int>();
        bool single = false;
        float seconds = CrowdReport.DriveSeconds;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--single") single = true;
            else if (args[i] == "--seconds") seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (sizes.Count == 0) sizes.AddRange([44, 300]);
        PhysicsWarmup.Run();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{seconds} s of the drive after the start; physics {(single ? "on the main thread" : "on the workers from their threshold")}; bytes per frame"));
        Console.WriteLine("| zombies | pass | all threads | other threads | main: Jitter (in its step / its pair table outside) | main: layer | main: contacts | main: frames with a death | main: other frames | deaths | worst quiet frame | Jitter's pair table: resizes, most pairs |");
        Console.WriteLine("| ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (int zombies in sizes)
        {
            using var level = new CrowdLevel(zombies);
            for (int pass = 1; pass <= 2; pass++)
            {
                using var engine = level.NewGame(out _);
                var physics = PhysicsWorld.Of(engine);
                if (single) physics.Multithreaded = false;
                var player = new AutoPlayer();
                var start = new Wreckway.Platform.Hosting.HostLoop(engine) { BeforeFrame = player.BeforeFrame };
                CrowdLevel.PlayUntilDriving(start, level.LevelId);
                var zombiesSeen = new List<ZombieCollisionDecision>();
                foreach (var root in engine.Roots) zombiesSeen.AddRange(root.GetComponentsInChildren<ZombieCollisionDecision>(includeInactive: true));
                var split = Drive(engine, player, physics, zombiesSeen, Engine.FramesIn(seconds, FrameSeconds));
                double n = split.Frames;
                Console.WriteLine(string.Create(c,
                    $"| {zombies} | {(pass == 1 ? "first" : "warm")} | {split.All / n:F1} | {(split.All - split.Main) / n:F1} | {split.Jitter / n:F1} / {split.PairTableOutsideStep / n:F1} | {split.Layer / n:F1} | {split.Callbacks / n:F1} | {split.DeathFrames / n:F1} | {split.Quiet / n:F1} | {split.Deaths} | {split.WorstQuiet} | {split.PairTableResizes}, {split.MostPairs} |"));
            }
        }
    }

    private struct Split
    {
        public long All, Main, Jitter, Layer, Callbacks, DeathFrames, Quiet, WorstQuiet, PairTableOutsideStep;
        public int Frames, Deaths, PairTableResizes, MostPairs;
    }

    private static Split Drive(Engine engine, AutoPlayer player, PhysicsWorld physics, List<ZombieCollisionDecision> zombies, int frames)
    {
        var split = new Split { Frames = frames };
        int dead = Dead(zombies);
        int tableSize = physics.Jitter.DynamicTree.HashSetInfo.TotalSize;
        for (int f = 0; f < frames; f++)
        {
            player.BeforeFrame(engine);
            long jitter = physics.JitterAllocatedBytes, layer = physics.LayerAllocatedBytes, callbacks = physics.CallbackAllocatedBytes;
            long all = GC.GetTotalAllocatedBytes(precise: true);
            long main = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(FrameSeconds);
            var pairs = physics.Jitter.DynamicTree.HashSetInfo;
            bool resized = pairs.TotalSize != tableSize;
            if (resized) { split.PairTableResizes++; tableSize = pairs.TotalSize; }
            split.MostPairs = Math.Max(split.MostPairs, pairs.Count);

            long mainBytes = GC.GetAllocatedBytesForCurrentThread() - main;
            long allBytes = GC.GetTotalAllocatedBytes(precise: true) - all;
            long inStep = physics.JitterAllocatedBytes - jitter + physics.LayerAllocatedBytes - layer + physics.CallbackAllocatedBytes - callbacks;
            // Jitter's pair table also grows when a shape joins it (a limb attached by a query): its new array is Jitter's.
            long table = (long)tableSize * 8 + 24;
            if (resized && mainBytes - inStep >= table) { split.PairTableOutsideStep += table; inStep += table; }
            split.All += allBytes;
            split.Main += mainBytes;
            split.Jitter += physics.JitterAllocatedBytes - jitter;
            split.Layer += physics.LayerAllocatedBytes - layer;
            split.Callbacks += physics.CallbackAllocatedBytes - callbacks;
            int nowDead = Dead(zombies);
            if (nowDead != dead) { split.DeathFrames += mainBytes - inStep; split.Deaths += nowDead - dead; dead = nowDead; }
            else
            {
                split.Quiet += mainBytes - inStep;
                split.WorstQuiet = Math.Max(split.WorstQuiet, mainBytes - inStep);
            }
        }
        return split;
    }

    private static int Dead(List<ZombieCollisionDecision> zombies)
    {
        int n = 0;
        for (int i = 0; i < zombies.Count; i++) if (zombies[i].IsDead) n++;
        return n;
    }
}
