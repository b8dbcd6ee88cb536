using Wreckway.Game.Content;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.TestKit;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Performance;

/// <summary>
/// The frames around a level's play, the tap that starts it and the success panel that ends it, allocate
/// nothing once the run has been through them once (the first level's first calls are the run's own).
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class LevelStartAndEndAllocationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_second_levels_tap_to_start_and_success_panel_allocate_nothing()
    {
        using var game = new TestGame();
        // Warnings and errors only, as the console keeps them: message lines are never built.
        var engine = game.NewRun(3, rethrow: false, logFrom: LogLevel.Warning);
        engine.SetService(new HostSettings { DataDirectory = game.DataFolder, StartLevel = 1, Headless = true, AutoPlay = true });
        WreckwayGame.Install(engine);
        engine.Scenes.LoadNow(0);
        var player = new AutoPlayer();

        long tap = -1, panel = -1;
        int levelsWon = 0;
        for (int frame = 0; frame < 60 * 200 && panel < 0; frame++)
        {
            var stateBefore = GameManager.Instance?.State;
            bool panelBefore = SuccessPanelShown();
            player.BeforeFrame(engine);
            Allocations.StartFromAnEmptyBuffer();
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!panelBefore && SuccessPanelShown())
            {
                if (levelsWon++ == 1) panel = bytes;
            }
            else if (levelsWon == 1 && stateBefore != GameState.Play && GameManager.Instance?.State == GameState.Play) tap = bytes;
        }

        Assert.True(tap >= 0, "the second level never started");
        Assert.True(panel >= 0, "the second level was never won");
        Assert.Empty(game.Log.Entries);
        Assert.Equal((0L, 0L), (tap, panel));
    }

    private static bool SuccessPanelShown() => UIManager.Instance is { } ui && ui.GetTopPanelOrPopupType() == Panel.Type.LevelSuccess;

    [Fact]
    public void The_run_summary_opens_again_and_again_without_allocating()
    {
        using var game = new Scenarios.GameSession();
        game.WaitForLevel(1);
        game.PlayWith(new AutoPlayer());
        game.WaitUntil("the success panel", () => game.TopPanel == Panel.Type.LevelSuccess, 90f);
        game.PlayWith(null);
        game.Run(4f);
        var panel = game.Ui("LevelSuccessPanel");
        string[] labels = ["ZombiesText", "KindsText", "DeathsText", "DistanceText", "BestChainText", "TotalText"];
        string Read() => string.Join(" | ", labels.Select(l => panel.Transform.FindDeep(l)!.GameObject.GetComponent<Platform.UI.TextLabel>()!.Text));
        string shown = Read();

        void Reopen()
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
        Reopen();
        Allocations.AssertNone(Reopen, "opening the run summary");
        // It tells the same run each time (the money lines count up again from nothing).
        game.Run(4f);
        Assert.Equal(shown, Read());
    }
}
