using Wreckway.Game.Content;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;

namespace Wreckway.TestKit;

/// <summary>
/// The game as a test needs it: a data folder of its own, and one engine at a time with a log the test
/// can read and the game's services on it (a preferences store in the folder, the progress settings
/// with a pass phrase, the shipped assets). Starting a new run disposes the previous engine, as quitting
/// the game would, and keeps the folder; disposing ends the run and removes the folder.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const string DefaultPassPhrase = "Test-Phrase-17chr";

    private Engine? _engine;
    private GameServices? _services;

    /// <param name="dataFolder">An existing folder to use (and leave behind); a new one under the temp folder when null.</param>
    public TestGame(string passPhrase = DefaultPassPhrase, string? dataFolder = null)
    {
        PassPhrase = passPhrase;
        OwnsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
    }

    public string DataFolder { get; }
    public string PassPhrase { get; }
    public bool OwnsFolder { get; }

    /// <summary>The log of the current run.</summary>
    public MemoryLogSink Log { get; private set; } = new();

    public Engine Engine => _engine ?? throw new InvalidOperationException("The test game has not started a run (NewRun).");
    public GameServices Services => _services ?? throw new InvalidOperationException("The test game has not started a run (NewRun).");
    public PreferencesStore Store => Services.Preferences;
    public bool IsRunning => _engine is { IsDisposed: false };

    /// <summary>
    /// A new engine with the game's services on the data folder and the game's modules composed on them;
    /// nothing is spawned yet. Component exceptions reach the test unless <paramref name="rethrow"/> is
    /// off (a test of the logged line).
    /// </summary>
    /// <param name="files">The disk the store writes to (a test's refusing or counting disk).</param>
    /// <param name="writeInBackground">The store writes on a writer of its own, as the executable's does.</param>
    /// <param name="beforeStart">What the store held before the game read it (an old or damaged record).</param>
    /// <param name="logFrom">The log keeps and builds lines from this level up.</param>
    public Engine NewRun(int seed = 7, string? passPhrase = null, string? assetsFolder = null, bool rethrow = true, IStorageFileSystem? files = null,
        bool writeInBackground = false, Action<PreferencesStore>? beforeStart = null, LogLevel logFrom = LogLevel.Message,
        bool reserveShapesAtStart = false)
    {
        _engine?.Dispose();
        Log = new MemoryLogSink { MinimumLevel = logFrom };
        _engine = new Engine(seed, new Logger(Log)) { RethrowComponentExceptions = rethrow };
        // As the executable does while its window opens.
        if (reserveShapesAtStart) GamePhysics.ReserveAtStart(_engine);
        var store = new PreferencesStore(DataFolder, _engine.Log, files, writeInBackground);
        beforeStart?.Invoke(store);
        _services = new GameServices(
            store,
            ProgressSettings.FromPassPhrase(passPhrase ?? PassPhrase, "the test"),
            assetsFolder ?? GameServices.DefaultAssetsFolder).Register(_engine);
        GameModules.Compose(_engine);
        return _engine;
    }

    public void Dispose()
    {
        _engine?.Dispose();
        if (!OwnsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
