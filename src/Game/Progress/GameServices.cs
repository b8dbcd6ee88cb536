
using Wreckway.Platform.Assets;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Storage;

namespace Wreckway.Game.Progress;

/// <summary>
/// What the game needs from its host before the first scene is built: the preferences store, the progress
/// settings and the folder of the designer's data. The start-up code opens it and puts it on the engine.
/// </summary>
public sealed class GameServices : IDisposable
{
    public GameServices(PreferencesStore preferences, ProgressSettings progress, string assetsFolder)
    {
        Preferences = preferences;
        Progress = progress;
        AssetsFolder = assetsFolder;
    }

    public PreferencesStore Preferences { get; }
    public ProgressSettings Progress { get; }
    public string AssetsFolder { get; }

    /// <summary>The game's <c>assets</c> folder, beside the program or in a folder above it.</summary>
    public static string DefaultAssetsFolder => AssetDirectory.Locate();

    /// <summary>
    /// Reads the settings (throws <see cref="SettingsException"/> on a bad pass phrase) and opens the store
    /// in <paramref name="dataFolder"/>, or in the per-user data folder when it is null.
    /// </summary>
    /// <param name="writeInBackground">Flush saves on the store's own thread (the game's executable does).</param>
    public static GameServices Open(string? dataFolder, Logger log, string? assetsFolder = null, Func<string, string?>? environment = null, bool writeInBackground = false)
    {
        assetsFolder ??= DefaultAssetsFolder;
        var progress = ProgressSettings.Load(assetsFolder, environment);
        var store = new PreferencesStore(dataFolder ?? PreferencesStore.DefaultFolder(), log, writeInBackground: writeInBackground);
        return new GameServices(store, progress, assetsFolder);
    }

    /// <summary>Puts the services on the engine, which disposes them with itself, and arms the save cipher.</summary>
    public GameServices Register(Engine engine)
    {
        engine.SetService(this);
        using (engine.MakeCurrent()) Helper.SetPassPhrase(Progress.SavePassPhrase);
        return this;
    }

    /// <summary>Writes preference changes that nobody persisted (a deleted save, for one) when the game ends.</summary>
    public void Dispose()
    {
        try { Preferences.PersistUnsavedChanges(); }
        finally { Preferences.Dispose(); }
    }

    public static GameServices Of(Engine engine)
        => engine.GetService<GameServices>()
           ?? throw new InvalidOperationException("No GameServices on the engine: the start-up code must open them (GameServices.Open) and register them before the first scene.");
}
