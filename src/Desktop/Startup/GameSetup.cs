using Wreckway.Desktop.CommandLine;
using Wreckway.Game.Combat;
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
    /// <summary>
    /// Starts reading the designer's files on a worker, so that it runs while the window opens; null for the
    /// preview, which reads none. <see cref="RegisterScenes"/> takes the result (or the fault) from it.
    /// </summary>
    public static Task<GameContent>? StartReadingContent(CommandLine.LaunchOptions options, string assetsDirectory)
        => options.Preview ? null : Task.Run(() => GameContent.Load(assetsDirectory));

    /// <summary>
    /// Starts building a small level over and over in an engine of its own on a worker, once the files are
    /// read, so that the first level finds its code compiled; only behind a window, whose opening it runs
    /// beside: a headless run (a test, a benchmark) would only wait for it or share its cores with it.
    /// </summary>
    public static LevelBuildWarmup? StartLevelWarmup(CommandLine.LaunchOptions options, Task<GameContent>? content)
        => options.Headless || options.Preview || content is null ? null : LevelBuildWarmup.Start(content);

    /// <summary>
    /// Fills the build list from the files read by <paramref name="content"/> (or reads them now); the host
    /// then opens scene 0. A file the game cannot use throws its <see cref="Game.Data.GameDataException"/> here.
    /// </summary>
    public static void RegisterScenes(Engine engine, CommandLine.LaunchOptions options, Task<GameContent>? content = null)
    {
        if (options.Preview)
        {
            engine.Scenes.Add(PreviewScene.Name, PreviewScene.Build);
            return;
        }
        WreckwayGame.Install(engine, content?.GetAwaiter().GetResult());
    }

    /// <summary>The built-in player of --autoplay, spending as the policy says.</summary>
    public static IAutoPlayer CreateAutoPlayer(AutoPlayPolicy policy = AutoPlayPolicy.AsItGoes) => new AutoPlayer(policy);

    /// <summary>Levels won and lost and the money held, read from the game for the --stats line.</summary>
    public static GameProgressProbe CreateProbe(Engine engine) => new(engine);
}

/// <summary>
/// Counts finished levels, the levels started and the zombies they held and that went down, and reads
/// the money, for run limits and the --stats line.
/// </summary>
internal sealed class GameProgressProbe : IDisposable
{
    private readonly Engine _engine;
    private readonly Action _onWon, _onLost, _onStart;
    private readonly Action<ZombieKind> _onDown;
    private readonly Action<int> _onLoaded;
    private bool _levelStarted;

    public GameProgressProbe(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _onWon = () => Won++;
        _onLost = () => Lost++;
        _onDown = _ => Hit++;
        _onStart = LevelStarted;
        // A level is started once, however often a pause hands the road back to the player.
        _onLoaded = _ => _levelStarted = false;
        EventManager.Get<LevelCompleted>().AddListener(_onWon);
        EventManager.Get<LevelLost>().AddListener(_onLost);
        EventManager.Get<ZombieDown>().AddListener(_onDown);
        EventManager.Get<StartGame>().AddListener(_onStart);
        engine.Scenes.Loaded += _onLoaded;
    }

    public int Won { get; private set; }
    public int Lost { get; private set; }
    /// <summary>Levels whose play began.</summary>
    public int Plays { get; private set; }
    /// <summary>Zombies in the levels whose play began.</summary>
    public int Zombies { get; private set; }
    /// <summary>Zombies that went down (car, blades, stick or gun).</summary>
    public int Hit { get; private set; }

    private void LevelStarted()
    {
        if (_levelStarted) return;
        _levelStarted = true;
        Plays++;
        if (_engine.GetService<GameContent>()?.Levels.Find(_engine.Scenes.ActiveIndex) is { } level) Zombies += level.ZombieCount;
    }
    /// <summary>The money in the saved progress, as it stands now.</summary>
    public long Money => SaveManager.Instance is { IsAlive: true } save && save.state is not null ? save.state.currentCurrencyAmount : 0;
    public int Finished => Won + Lost;

    /// <summary>Adds the game's figures to the --stats line.</summary>
    public StatsLine AppendTo(StatsLine line, long money)
        => line.Add("won", Won).Add("lost", Lost).Add("money", money).Add("zombies", Zombies).Add("hit", Hit).Add("plays", Plays);

    public void Dispose()
    {
        EventManager.Get<ZombieDown>().RemoveListener(_onDown);
        EventManager.Get<StartGame>().RemoveListener(_onStart);
        _engine.Scenes.Loaded -= _onLoaded;
        EventManager.Get<LevelCompleted>().RemoveListener(_onWon);
        EventManager.Get<LevelLost>().RemoveListener(_onLost);
    }
}
