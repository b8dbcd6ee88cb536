
using Wreckway.Game.Content.Yard;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;

namespace Wreckway.Game.Content;

/// <summary>The designer's data the scenes are assembled from, read once at start.</summary>
public sealed class GameContent
{
    public GameContent(GameData data, LevelCatalogue levels, PanelWithCurrencyAmountsSettings? currencyCounters = null)
    {
        Data = data;
        Levels = levels;
        CurrencyCounters = currencyCounters ?? new PanelWithCurrencyAmountsSettings();
    }

    public GameData Data { get; }
    public LevelCatalogue Levels { get; }
    /// <summary>The currency counters' animation settings (assets/currency-counters.json), for every counter panel.</summary>
    public PanelWithCurrencyAmountsSettings CurrencyCounters { get; }

    /// <summary>
    /// Reads assets/*.json and assets/levels/, every file the game needs, whatever the mode (a headless run
    /// reads the same files as a window); a bad or missing file throws a <see cref="GameDataException"/>
    /// naming file and field.
    /// </summary>
    public static GameContent Load(string assetsDirectory)
        => new(GameDataFiles.Load(assetsDirectory), LevelFiles.Load(assetsDirectory), PanelWithCurrencyAmountsSettings.Load(assetsDirectory));
}

/// <summary>
/// Puts the whole game on an engine whose host registered its <see cref="GameServices"/> and composed
/// the game's modules on them (<see cref="GameModules.Compose"/>): the
/// designer's data, and the build list — the start-up scene at index 0 and one scene per level file at
/// the index of its level ID. The host then opens scene 0.
/// </summary>
public static class WreckwayGame
{
    public static GameContent Install(Engine engine, GameContent? content = null)
    {
        // The host opens the services (its data folder, its assets, the pass phrase) and composes the
        // game's modules on them before the game goes on.
        var services = GameServices.Of(engine);
        _ = GameModules.Of(engine);
        var host = engine.GetService<HostSettings>();
        content ??= GameContent.Load(services.AssetsFolder);
        engine.SetService(content);
        engine.SetService(SaveStateLimits.From(content.Data.Upgrades, content.Levels.Order));

        if (host?.StartLevel is int start && content.Levels.Find(start) is null)
            throw new GameDataException($"assets/{LevelFiles.Folder}", null,
                $"has no level {start} to start at (the levels are {FirstAndLast(content.Levels)})");

        engine.Scenes.Set(0, new SceneDefinition(StartupScene.Name, e => StartupScene.Build(e, content)));
        foreach (var level in content.Levels.Levels)
        {
            var design = level;
            engine.Scenes.Set(design.Id, new SceneDefinition(design.Name, e => LevelScene.Build(e, content, design)));
        }
        // On foot, after the levels: reached from the start screen's "Yard" button.
        YardScene.Register(engine, content);
        return content;
    }

    private static string FirstAndLast(LevelCatalogue levels)
        => levels.Levels.Count == 0 ? "none" : $"{levels.Levels[0].Id} to {levels.HighestId}";
}
