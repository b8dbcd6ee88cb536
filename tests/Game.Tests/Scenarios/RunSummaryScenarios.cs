using Wreckway.Game.Content;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Game.UI;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>The end panels tell the run as it went.</summary>
public sealed class RunSummaryScenarios
{
    // "Panel/Name": the label of that name on that panel (both end panels use the same names).
    private static string Text(GameSession game, string path)
    {
        var parts = path.Split('/');
        return game.Ui(parts[0]).Transform.FindDeep(parts[^1])!.GameObject.GetComponent<TextLabel>()!.Text;
    }

    [Fact]
    public void A_won_level_lists_what_was_hit_and_adds_the_money_up_into_the_wallet()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        int moneyBefore = game.Save.currentCurrencyAmount;
        game.PlayWith(new AutoPlayer());
        game.WaitUntil("the success panel", () => game.TopPanel == Panel.Type.LevelSuccess, 60f);
        game.PlayWith(null);
        var run = RunTally.Of(game.Engine);
        Assert.True(run.Won && run.Hits > 0, $"won={run.Won} hits={run.Hits}");

        game.Run(6f);
        var panel = game.Ui("LevelSuccessPanel");
        Assert.Equal($"{run.Hits} / {run.ZombiesInLevel}", Text(game, "LevelSuccessPanel/Card/ZombiesText"));
        Assert.StartsWith("WALKER ", Text(game, "LevelSuccessPanel/Card/KindsText"));
        Assert.Equal($"x{run.BestChain}", Text(game, "LevelSuccessPanel/Card/BestChainText"));
        Assert.Equal(run.ZombieMoney.ToString(), Text(game, "LevelSuccessPanel/Card/ZombieMoneyText"));
        Assert.Equal(run.MoneyEarned.ToString(), Text(game, "LevelSuccessPanel/Card/TotalText"));
        // The whole run's money went into the player's wallet, and the wallet counted up to it.
        Assert.Equal(moneyBefore + run.MoneyEarned, game.Save.currentCurrencyAmount);
        Assert.Equal(game.Save.currentCurrencyAmount.ToString(), Text(game, "LevelSuccessPanel/Wallet/WalletText"));
        Assert.Equal(StarRating.Of(run), panel.GetComponent<RunSummaryView>()!.StarsShown);
        // The car crossed with time on the clock, and the end view glided back for the panel.
        Assert.True(run.TimeLeft > 0f);
        Assert.Equal(FinishBanner.InTime, game.Ui("TimesUpText").GetComponent<TextLabel>()!.Text);
        var endView = game.Engine.Find("CameraRig")!.Transform.Find("EndGameCam")!.GameObject.GetComponent<VirtualCamera>()!;
        Assert.Equal(CameraRigTemplate.LevelDoneOffsets[0].Offset, endView.Body!.FollowOffset);
    }

    [Fact]
    public void A_run_out_of_fuel_shows_how_far_the_car_got_of_the_road()
    {
        using var game = new GameSession(content: GameSession.Lengthen(1, 2000f));
        game.WaitForLevel(1);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        game.WaitUntil("the fail panel", () => game.TopPanel == Panel.Type.FailedLevel, 90f);
        game.Run(5f);
        var run = RunTally.Of(game.Engine);
        Assert.False(run.Won);
        Assert.Equal($"{(int)run.Distance} / 2000 m", Text(game, "LevelFailedPanel/Card/DistanceText"));
        Assert.Equal(run.ZombieMoney.ToString(), Text(game, "LevelFailedPanel/Card/TotalText"));
    }
}

/// <summary>The HUD names the level on the road.</summary>
public sealed class LevelLabelScenarios
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(10, 10)]
    [InlineData(3, 3)]
    public void The_level_label_reads_the_level_being_played(int? startLevel, int shown)
    {
        using var game = new GameSession(startLevel: startLevel);
        game.WaitForLevel(startLevel ?? 1);
        game.Run(0.2f);
        Assert.Equal($"Level {shown}", game.Ui("LevelText").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void With_a_forced_start_level_the_label_follows_the_player_on_to_the_next_level()
    {
        using var game = new GameSession(startLevel: 3);
        game.WaitForLevel(3);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        game.WaitUntil("the car crosses the finish", () => game.State == GameState.EndingStarted, 60f);
        game.Release();
        game.WaitUntil("the success panel", () => game.TopPanel == Panel.Type.LevelSuccess, 15f);
        game.Click("NextButton");
        game.WaitForLevel(4);
        game.Run(0.2f);
        Assert.Equal("Level 4", game.Ui("LevelText").GetComponent<TextLabel>()!.Text);
    }
}

/// <summary>The HUD and the start screen keep inside the screen's safe area.</summary>
public sealed class SafeAreaScenarios
{
    [Fact]
    public void A_notched_screen_keeps_the_hud_and_the_start_screen_inside_its_safe_area()
    {
        using var game = new GameSession();
        Screen.Of(game.Engine).SetSafeArea(new Rect(0, 96, 1080, 1728));
        game.WaitForLevel(1);
        game.Run(0.2f);
        foreach (string panel in new[] { "GamePanel", "TapToStartPanel" })
        {
            var rect = game.Ui(panel).GetComponent<RectTransform>()!;
            Assert.Equal(new System.Numerics.Vector2(0f, 0.05f), rect.AnchorMin);
            Assert.Equal(new System.Numerics.Vector2(1f, 0.95f), rect.AnchorMax);
        }
        // The money in the top corner sits below the notch.
        var money = game.Ui("MoneyCard").GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(money.YMax <= 1920f * 0.95f + 0.5f, $"the money card reaches {money.YMax}");
        // The pause button moves down with the HUD and keeps its place under the level badge.
        var badge = game.Ui("LevelCard").GetComponent<RectTransform>()!.ScreenRect;
        var pause = game.Ui("PauseButton").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(pause.YMax <= badge.YMin, $"the pause button {pause} runs into the level badge {badge}");
    }

    // The shade still covers the whole screen, the cards and counters on it keep clear of the notches,
    // and the pause button is gone once the level has ended. Portrait with a notch at the top and a bar
    // at the bottom, won; landscape with a notch at one side and rounded corners at the other, lost.
    [Theory]
    [InlineData(1080, 1920, 0, 96, 1080, 1728, true)]
    [InlineData(1920, 1080, 132, 0, 1700, 1080, false)]
    public void A_notched_screen_keeps_the_end_panels_cards_and_counters_inside_its_safe_area(int width, int height, int x, int y, int w, int h, bool win)
    {
        using var game = new GameSession(content: win ? null : GameSession.Lengthen(1, 2000f));
        var screen = Screen.Of(game.Engine);
        screen.SetSize(width, height);
        screen.SetSafeArea(new Rect(x, y, w, h));
        game.WaitForLevel(1);
        if (win) game.PlayWith(new AutoPlayer());
        else
        {
            game.Click("TapToStartPanel");
            game.HoldToDrive();
        }
        var panel = win ? Panel.Type.LevelSuccess : Panel.Type.FailedLevel;
        game.WaitUntil("the end panel", () => game.TopPanel == panel, 90f);
        game.PlayWith(null);
        game.Run(6f);

        Assert.False(game.Shown("PauseButton"));
        var root = game.Ui(win ? "LevelSuccessPanel" : "LevelFailedPanel");
        Assert.Equal(new Rect(0, 0, width, height), root.GetComponent<RectTransform>()!.ScreenRect);
        var safe = screen.SafeArea;
        var placed = new List<RectTransform>();
        root.Transform.Find("SafeArea")!.GameObject.GetComponentsInChildren(placed);
        Assert.Contains(placed, r => r.GameObject.Name == "Wallet");
        if (win) Assert.Contains(placed, r => r.GameObject.Name == "PhotoFrame");
        foreach (var element in placed)
        {
            var r = element.ScreenRect;
            Assert.True(r.XMin >= safe.XMin - 0.5f && r.XMax <= safe.XMax + 0.5f && r.YMin >= safe.YMin - 0.5f && r.YMax <= safe.YMax + 0.5f,
                $"{element.GameObject.Name} at {r} leaves the safe area {safe}");
        }
    }
}

/// <summary>The clock running out on the road and the finish line each get their word across the screen.</summary>
public sealed class FinishBannerScenarios
{
    [Fact]
    public void The_clock_running_out_shows_times_up_for_a_moment_and_the_finish_then_shows_finish_in_orange()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        game.Run(1f);
        Assert.False(game.Shown("TimesUpText"));
        game.Ui("Clock").GetComponent<LevelTimer>()!.TimeLeft = 0.5f;
        game.Run(1f);
        var banner = game.Ui("TimesUpText").GetComponent<TextLabel>()!;
        Assert.True(game.Shown("TimesUpText"));
        Assert.Equal(FinishBanner.ClockOut, banner.Text);
        game.Run(2f);
        Assert.False(game.Shown("TimesUpText"));

        game.WaitUntil("the finish", () => game.State == GameState.EndingStarted, 40f);
        game.Run(0.1f);
        Assert.True(game.Shown("TimesUpText"));
        Assert.Equal(FinishBanner.Late, banner.Text);
        Assert.Equal(game.Ui("GamePanel").GetComponent<FinishBanner>()!.lateColor, banner.Color);
    }
}

/// <summary>The HUD keeps the horde goal in sight.</summary>
public sealed class HordeCounterScenarios
{
    [Fact]
    public void The_horde_tally_counts_the_wrecked_and_turns_gold_at_half()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Run(0.2f);
        var run = RunTally.Of(game.Engine);
        int total = run.ZombiesInLevel;
        Assert.True(total > 0);
        var text = game.Ui("HordeText").GetComponent<TextLabel>()!;
        Assert.Equal($"0/{total}", text.Text);
        var counter = game.Ui("GamePanel").GetComponent<HordeCounter>()!;
        var badge = counter.badge;
        int half = (int)MathF.Ceiling(total * StarRating.HordeShare);
        for (int i = 0; i < half - 1; i++) run.ZombieDown("Walker", ZombieDeath.Ragdoll, i);
        game.Run(0.1f);
        Assert.Equal($"{half - 1}/{total}", text.Text);
        Assert.NotEqual(counter.goalColor, badge.Color);
        run.ZombieDown("Walker", ZombieDeath.Ragdoll, 100f);
        game.Run(0.1f);
        Assert.Equal(counter.goalColor, badge.Color);
    }
}
