
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;

namespace Wreckway.Game.Tests.Progress;

/// <summary>
/// A data folder that outlives several runs of the game, and one engine at a time with the game's services
/// on a store in that folder. Starting again disposes the previous engine, as quitting the game would.
/// </summary>
internal sealed class ProgressWorld : IDisposable
{
    public const string PassPhrase = "Test-Phrase-17chr";

    public readonly string DataFolder = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
    public Engine? Engine { get; private set; }
    public MemoryLogSink Log { get; private set; } = new();
    public GameServices Services { get; private set; } = null!;

    public PreferencesStore Store => Services.Preferences;

    /// <summary>A new engine with services on the data folder; nothing is spawned yet.</summary>
    public Engine NewRun(int seed = 7, string passPhrase = PassPhrase, string? assetsFolder = null)
    {
        Engine?.Dispose();
        Log = new MemoryLogSink();
        Engine = new Engine(seed, new Logger(Log)) { RethrowComponentExceptions = true };
        Services = new GameServices(
            new PreferencesStore(DataFolder, Engine.Log),
            ProgressSettings.FromPassPhrase(passPhrase, "the test"),
            assetsFolder ?? GameServices.DefaultAssetsFolder).Register(Engine);
        return Engine;
    }

    /// <summary>A new run with a save manager already created (its record loaded).</summary>
    public SaveManager StartSaveManager(Action<SaveManager>? configure = null, string passPhrase = PassPhrase)
    {
        var engine = NewRun(passPhrase: passPhrase);
        return engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>(c => configure?.Invoke(c))).GetComponent<SaveManager>()!;
    }

    public string? StoredXml(string passPhrase = PassPhrase)
    {
        var text = Store.GetString(SaveManager.SaveKey);
        return text is null ? null : Helper.Decrypt(text, passPhrase);
    }

    public void Dispose()
    {
        Engine?.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
