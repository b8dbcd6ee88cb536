using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// The level's UI, built on one canvas: the tap-to-start screen with the upgrade shop, the in-game HUD,
/// the end panels and the pause menu, with the panel stack that shows them. Every panel starts hidden
/// except the start screen, which is on when the level opens.
/// </summary>
public static class LevelHud
{
    /// <summary>What was built, for the wiring and for tests.</summary>
    public sealed class Parts
    {
        public GameObject Canvas = null!;
        public UIManager Panels = null!;
        public StartScreen Start = null!;
        public GameHud Hud = null!;
        public SuccessScreen Success = null!;
        public FailScreen Fail = null!;
        public CompletedScreen Completed = null!;
        public PauseScreen Pause = null!;
        public SettingsPanel Settings = null!;
        /// <summary>The start screen's way into the settings.</summary>
        public Button StartSettings = null!;
    }

    public sealed class StartScreen
    {
        public GameObject Root = null!;
        public Panel Panel = null!;
        public Button Tap = null!;
        public readonly List<Upgrader> Upgrades = new();
    }

    public sealed class GameHud
    {
        public GameObject Root = null!;
        public Panel Panel = null!;
        public TextLabel Money = null!;
        public TextLabel Level = null!;
        public TextLabel Clock = null!;
        /// <summary>The tank's fuel as a share of the biggest tank (not drawn; <see cref="FuelBar"/> shows it).</summary>
        public Image Fuel = null!;
        public Image FuelBar = null!;
        public GameObject FuelCard = null!;
        public TextLabel FuelText = null!;
        public TextLabel SpeedLoss = null!;
        public TextLabel OutOfFuel = null!;
        public TextLabel Speed = null!;
        public GameObject NitroUI = null!;
        public GameObject NitroButtonObject = null!;
        public Button NitroButton = null!;
        public Image NitroFill = null!;
        public GameObject NitroTip = null!;
        public TextLabel TimesUp = null!;
    }

    public sealed class SuccessScreen
    {
        public GameObject Root = null!;
        /// <summary>The part of the panel inside the safe area, where its cards and counters go.</summary>
        public GameObject Content = null!;
        public Panel Panel = null!;
        public TextLabel Reward = null!;
        public Button Next = null!;
    }

    public sealed class FailScreen
    {
        public GameObject Root = null!;
        public Panel Panel = null!;
        public GameObject RestartObject = null!;
        public Button Restart = null!;
    }

    public sealed class CompletedScreen
    {
        public GameObject Root = null!;
        public Panel Panel = null!;
        public Button Next = null!;
    }

    public sealed class PauseScreen
    {
        public GameObject Root = null!;
        public Button Resume = null!;
        public Button Restart = null!;
        public Button Settings = null!;
        public Button Quit = null!;
        public Button PauseButton = null!;
    }

    public static Parts Build(Engine engine, LevelDesign level)
    {
        var parts = new Parts();
        parts.Canvas = engine.Spawn("Canvas", root =>
        {
            root.AddComponent<Canvas>(c => c.ReferenceResolution = UiKit.Reference);
            parts.Hud = HudLayout.Build(root.Transform, level);
            parts.Start = StartLayout.Build(root.Transform, level);
            parts.Success = EndLayouts.Success(root.Transform);
            parts.Fail = EndLayouts.Fail(root.Transform);
            parts.Completed = EndLayouts.Completed(root.Transform);
            parts.Pause = PauseLayout.Build(root.Transform);
            parts.StartSettings = SettingsLayout.StartScreenButton(parts.Start.Root.Transform);
            parts.Settings = SettingsLayout.Build(root.Transform);
            parts.Panels = root.AddComponent<UIManager>(ui =>
            {
                ui.tapToStart = parts.Start.Panel;
                ui.gamePanel = parts.Hud.Panel;
                ui.levelSuccess = parts.Success.Panel;
                ui.levelFailed = parts.Fail.Panel;
                ui.levelCompleted = parts.Completed.Panel;
            });
            LevelHudWiring.Wire(root, parts, level);
            FeedbackWiring.Wire(root, parts, level);
        });
        return parts;
    }
}
