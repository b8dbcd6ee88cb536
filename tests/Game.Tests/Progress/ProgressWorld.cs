
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;
using Wreckway.TestKit;

namespace Wreckway.Game.Tests.Progress;

/// <summary>
/// A data folder that outlives several runs of the game, and one engine at a time with the game's services
/// on a store in that folder. Starting again disposes the previous engine, as quitting the game would.
/// </summary>
internal sealed class ProgressWorld : IDisposable
{
    public const string PassPhrase = TestGame.DefaultPassPhrase;

    private readonly TestGame _game = new(PassPhrase);

    public string DataFolder => _game.DataFolder;
    public Engine? Engine => _game.IsRunning ? _game.Engine : null;
    public MemoryLogSink Log => _game.Log;
    public GameServices Services => _game.Services;

    public PreferencesStore Store => Services.Preferences;

    /// <summary>A new engine with services on the data folder; nothing is spawned yet.</summary>
    public Engine NewRun(int seed = 7, string passPhrase = PassPhrase, string? assetsFolder = null)
        => _game.NewRun(seed, passPhrase, assetsFolder);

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

    public void Dispose() => _game.Dispose();
}
