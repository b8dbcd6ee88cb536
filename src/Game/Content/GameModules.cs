using Wreckway.Game.Feedback;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Game.Settings;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Content;

/// <summary>
/// The game's own modules on an engine, made once, in this one place, right after the host registered
/// its <see cref="GameServices"/> (the settings read the preferences store) and before anything reads
/// them: the player's settings, the keyboard and pad driving, the run's tally and the physics set-up
/// (layers, solver passes). Each module is also a service, and its own <c>X.Of(engine)</c> reads it:
/// nothing appears later on first touch, and an engine the game was never composed on says so.
/// </summary>
public sealed class GameModules
{
    private GameModules(GameSettings settings, KeyboardDriving keyboard, RunTally tally)
    {
        Settings = settings;
        Keyboard = keyboard;
        Tally = tally;
    }

    /// <summary>The player's settings, read from the preferences store when the modules are composed.</summary>
    public GameSettings Settings { get; }

    /// <summary>Driving and steering from the keys and the gamepad.</summary>
    public KeyboardDriving Keyboard { get; }

    /// <summary>What happened in the level being played.</summary>
    public RunTally Tally { get; }

    /// <summary>
    /// Composes the game's modules on <paramref name="engine"/>. Without <see cref="GameServices"/> (a
    /// test's bare engine) the settings start from the defaults and are not kept.
    /// </summary>
    public static GameModules Compose(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<GameModules>() is not null)
            throw new InvalidOperationException("The game's modules are already composed on this engine.");
        var settings = GameSettings.Create(engine, engine.GetService<GameServices>()?.Preferences);
        engine.SetService(settings);
        var keyboard = new KeyboardDriving(engine, settings);
        engine.SetService(keyboard);
        var tally = new RunTally();
        engine.SetService(tally);
        GamePhysics.Setup(engine);
        var modules = new GameModules(settings, keyboard, tally);
        engine.SetService(modules);
        return modules;
    }

    public static GameModules Of(Engine engine) => Require<GameModules>(engine);

    /// <summary>The module <typeparamref name="T"/> of an engine the game was composed on.</summary>
    internal static T Require<T>(Engine engine) where T : class
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService<T>() ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} on the engine: the game's modules are composed once (GameModules.Compose) after the host registers its GameServices.");
    }
}
