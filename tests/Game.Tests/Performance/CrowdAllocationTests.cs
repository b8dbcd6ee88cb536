using System.Text.Json.Nodes;
using Wreckway.Game.Content;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Storage;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Performance;

[Collection(AllocationMeasurements.Name)]
public class CrowdAllocationTests
{
    private const string Phrase = "perf-test-phrase1";
    private const float Frame = 1f / 60f;
    private const int CrowdLevel = 12, Crowd = 300;
    private const int Windows = 4, FramesPerWindow = 300;

    // Still open on the main thread: a few hundred bytes in three frames of the physics step outside Jitter
    // (about 1.6 KB in this drive). The first kills' texts and the money counter's strings cost about 4 KB
    // more before labels wrote their numbers into characters of their own; a ragdoll's first limp used to
    // cost 2-3 KB a death (about 300 KB here), a pooled pop-up or particle 4 KB now and then.
    private const long MainThreadBytesAllowed = 3 * 1024;
    private const long OtherThreadBytesPerWindowAllowed = 1024;

    [Fact]
    public void Driving_through_a_300_zombie_crowd_allocates_nothing_in_jitter_and_next_to_nothing_on_any_thread_outside_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string assets = CopyAssetsWithCrowd(folder);
            var content = GameContent.Load(assets);
            // The executable's set-up: saves are written on the store's own threads.
            using var store = new PreferencesStore(Path.Combine(folder, "data"), null, writeInBackground: true);
            using var engine = new Engine(3, new Logger(new MemoryLogSink()));
            engine.SetService(new HostSettings { DataDirectory = Path.Combine(folder, "data"), AssetsDirectory = assets, StartLevel = CrowdLevel, Headless = true, AutoPlay = true });
            new GameServices(store, ProgressSettings.FromPassPhrase(Phrase, "the test"), assets).Register(engine);
            GameModules.Compose(engine);
            WreckwayGame.Install(engine, content);
            var physics = PhysicsWorld.Of(engine);
            // Jitter's bytes are counted on this thread only while it steps here.
            physics.Multithreaded = false;
            engine.Scenes.LoadNow(0);
            var player = new AutoPlayer();
            var loop = new HostLoop(engine) { BeforeFrame = player.BeforeFrame };
            Assert.True(loop.RunUntil(() => engine.Scenes.ActiveIndex == CrowdLevel && GameManager.Instance is { State: GameState.Play }, 60f), "the crowd level never started");
            loop.Run(1f);

            long[] otherThreads = new long[Windows];
            var saves = SaveManager.Instance!;
            long writersBefore = saves.WriterAllocatedBytes + store.WriterAllocatedBytes;
            var mainFrames = new List<(int Frame, long Bytes)>();
            long mainTotal = 0, jitterTotal = 0;
            var jitterFrames = new List<(int Frame, long Bytes)>();
            int pairTableResizes = 0;
            int frame = 0;
            for (int w = 0; w < Windows && GameManager.Instance!.State == GameState.Play; w++)
            {
                for (int f = 0; f < FramesPerWindow && GameManager.Instance!.State == GameState.Play; f++, frame++)
                {
                    player.BeforeFrame(engine);
                    long jitter = physics.JitterAllocatedBytes;
                    int pairSlots = physics.CandidatePairs.Slots;
                    long all = GC.GetTotalAllocatedBytes(precise: true);
                    long main = GC.GetAllocatedBytesForCurrentThread();
                    engine.RunFrame(Frame);
                    // The frame that ends the level (its panel, the reward) is not play.
                    if (GameManager.Instance!.State != GameState.Play) break;
                    long mainBytes = GC.GetAllocatedBytesForCurrentThread() - main;
                    long allBytes = GC.GetTotalAllocatedBytes(precise: true) - all;
                    long ours = mainBytes - (physics.JitterAllocatedBytes - jitter);
                    // Jitter's pair table resizing as a pile forms is Jitter's, wherever it happens.
                    if (physics.CandidatePairs.Slots != pairSlots) { pairTableResizes++; continue; }
                    long jitterBytes = physics.JitterAllocatedBytes - jitter;
                    jitterTotal += jitterBytes;
                    if (jitterBytes != 0) jitterFrames.Add((frame, jitterBytes));
                    mainTotal += ours;
                    if (ours != 0) mainFrames.Add((frame, ours));
                    otherThreads[w] += allBytes - mainBytes;
                }
            }

            Assert.True(frame >= FramesPerWindow * 2, $"only {frame} frames of play");
            Assert.True(RunTally.Of(engine).Hits >= 20, $"only {RunTally.Of(engine).Hits} zombies went down");
            Assert.True(pairTableResizes <= 2, $"Jitter's pair table resized {pairTableResizes} times");
            // The level's build gave Jitter's contact pool, its step's tables and every body's contact set their room.
            Assert.True(jitterTotal == 0, $"{jitterTotal} B inside Jitter's steps; the frames (frame: bytes): " + string.Join(", ", jitterFrames.Take(12)));
            Assert.True(mainTotal <= MainThreadBytesAllowed, $"{mainTotal} B outside Jitter on the main thread; the frames that allocated most (frame: bytes): " + string.Join(", ", mainFrames.OrderByDescending(x => x.Bytes).Take(12)));
            // Another thread's allocation repeats in every window; a stray one of the test host's does not. Still
            // open: the save writers allocate a few hundred bytes for each save they write.
            long writers = saves.WriterAllocatedBytes + store.WriterAllocatedBytes - writersBefore;
            Assert.True(otherThreads.Min() <= OtherThreadBytesPerWindowAllowed, "other threads allocated in every window: " + string.Join(", ", otherThreads) + $" B (the save writers {writers} B in all)");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A copy of the shipped assets whose crowd level has its groups scaled to <see cref="Crowd"/> zombies.</summary>
    private static string CopyAssetsWithCrowd(string folder)
    {
        string assets = Path.Combine(folder, "assets");
        CopyFolder(GameServices.DefaultAssetsFolder, assets);
        string file = Path.Combine(assets, LevelFiles.Folder, $"level-{CrowdLevel:D2}.json");
        var level = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var groups = level["zombieGroups"]!.AsArray();
        int have = 0;
        foreach (var g in groups) have += (int)g!["count"]!;
        int given = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            int count = i == groups.Count - 1
                ? Math.Max(1, Crowd - given)
                : Math.Max(1, (int)Math.Round((int)groups[i]!["count"]! * (double)Crowd / have));
            groups[i]!["count"] = count;
            given += count;
        }
        File.WriteAllText(file, level.ToJsonString());
        return assets;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
