using Wreckway.Desktop.CommandLine;
using Wreckway.Game.Content;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using zeqEventSystem;

namespace Wreckway.Desktop.Startup;

/// <summary>
/// The one place that says what the executable runs: the build list of scenes (index 0 is the scene
/// that opens first), the built-in player for --autoplay, and the figures the --stats line reports.
/// </summary>
internal static class GameSetup
{
    /// <summary>Fills the build list; the host then opens scene 0.</summary>
    public static void RegisterScenes(Engine engine, CommandLine.LaunchOptions options)
    {
        if (options.Preview)
        {
            engine.Scenes.Add(PreviewScene.Name, PreviewScene.Build);
            return;
        }
        WreckwayGame.Install(engine);
    }

    /// <summary>The built-in player of --autoplay.</summary>
    public static IAutoPlayer CreateAutoPlayer() => new AutoPlayer();

    /// <summary>Levels won and lost and the money held, read from the game for the --stats line.</summary>
    public static GameProgressProbe CreateProbe(Engine engine) => new(engine);
}

/// <summary>Counts finished levels and reads the money, for run limits and the --stats line.</summary>
internal sealed class GameProgressProbe : IDisposable
{
    private readonly Action _onWon, _onLost;

    public GameProgressProbe(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _onWon = () => Won++;
        _onLost = () => Lost++;
        EventManager.Get<LevelCompleted>().AddListener(_onWon);
        EventManager.Get<LevelLost>().AddListener(_onLost);
    }

    public int Won { get; private set; }
    public int Lost { get; private set; }
    /// <summary>The money in the saved progress, as it stands now.</summary>
    public long Money => SaveManager.Instance is { IsAlive: true } save && save.state is not null ? save.state.currentCurrencyAmount : 0;
    public int Finished => Won + Lost;

    /// <summary>Adds the game's figures to the --stats line.</summary>
    public StatsLine AppendTo(StatsLine line, long money) => line.Add("won", Won).Add("lost", Lost).Add("money", money);

    public void Dispose()
    {
        EventManager.Get<LevelCompleted>().RemoveListener(_onWon);
        EventManager.Get<LevelLost>().RemoveListener(_onLost);
    }
}
