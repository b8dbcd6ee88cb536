using System.Text.Json.Nodes;
using Wreckway.Game.Content;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Storage;

namespace Wreckway.Benchmarks;

/// <summary>
/// A designed level with its zombie groups scaled to a crowd size: a copy of the shipped assets in a
/// temporary folder whose level file has every group's count multiplied by the same factor (rounded to
/// the exact total), loaded the way the game loads it. Nothing shipped is changed.
/// </summary>
public sealed class CrowdLevel : IDisposable
{
    public const int DesignedLevel = 12;
    private const string Phrase = "Benchmark-Phrase!";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wreckway-bench-crowd", Guid.NewGuid().ToString("N"));

    public CrowdLevel(int zombies, int levelId = DesignedLevel)
    {
        LevelId = levelId;
        Zombies = zombies;
        string assets = Path.Combine(_folder, "assets");
        CopyFolder(GameServices.DefaultAssetsFolder, assets);
        string file = Path.Combine(assets, LevelFiles.Folder, $"level-{levelId:D2}.json");
        File.WriteAllText(file, Scale(File.ReadAllText(file), zombies));
        Content = GameContent.Load(assets);
        AssetsFolder = assets;
    }

    public int LevelId { get; }
    public int Zombies { get; }
    public string AssetsFolder { get; }
    public GameContent Content { get; }

    /// <summary>A game on a fresh engine at its start-up scene, with an empty scene to tear the level down into.</summary>
    public Engine NewGame(out int emptyScene)
    {
        var data = Path.Combine(_folder, "data-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(5, new Logger(new MemoryLogSink()));
        // What the executable does on a worker while its window opens.
        GamePhysics.ReserveAtStart(engine);
        engine.SetService(new HostSettings { DataDirectory = data, AssetsDirectory = AssetsFolder, StartLevel = LevelId, AutoPlay = true, Headless = true });
        // Saves are flushed on the store's own thread, as the game's executable does.
        new GameServices(new PreferencesStore(data, engine.Log, writeInBackground: true), ProgressSettings.FromPassPhrase(Phrase, "the benchmark"), AssetsFolder).Register(engine);
        GameModules.Compose(engine);
        WreckwayGame.Install(engine, Content);
        emptyScene = engine.Scenes.Add("Empty", static _ => { });
        engine.Scenes.LoadNow(0);
        return engine;
    }

    /// <summary>Runs the start-up scene until the level is open and the built-in player has started the drive.</summary>
    public static void PlayUntilDriving(HostLoop loop, int levelId)
    {
        if (!loop.RunUntil(() => loop.Engine.Scenes.ActiveIndex == levelId, 30f))
            throw new InvalidOperationException($"Level {levelId} never opened.");
        loop.Run(1f);
    }

    /// <summary>The level file's text with its groups scaled so that they hold <paramref name="zombies"/> in all.</summary>
    public static string Scale(string levelJson, int zombies)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(zombies);
        var level = JsonNode.Parse(levelJson)!.AsObject();
        var groups = level["zombieGroups"]!.AsArray();
        int have = 0;
        foreach (var g in groups) have += (int)g!["count"]!;
        var counts = new int[groups.Count];
        for (int i = 0; i < counts.Length; i++) counts[i] = Math.Max(1, (int)Math.Round((int)groups[i]!["count"]! * (double)zombies / have));
        int sum = 0;
        foreach (var c in counts) sum += c;
        for (int i = 0; sum != zombies && i < 100_000; i++)
        {
            int k = i % counts.Length;
            if (sum < zombies) { counts[k]++; sum++; }
            else if (counts[k] > 1) { counts[k]--; sum--; }
        }
        for (int i = 0; i < counts.Length; i++) groups[i]!["count"] = counts[i];
        return level.ToJsonString();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
