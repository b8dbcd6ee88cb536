/*
 * Exercises the end of a level: what is paid, what is saved, which level comes next and which
 * panel opens. Each test of that flow builds its own LevelEndFixture, ends the level through the
 * game manager or a state change, and reads back the saved state and the fixture's records. Pay
 * and level choice are settled inside the call itself, while panels wait for a delay, so the
 * asserts come in two stages with RunRealSeconds between them. The reward formula is checked on
 * its own as a static function, and the left alt shortcut is driven through real key input.
 */
using Wreckway.Game.Framework;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Economy;

public sealed class LevelEndFlowTests
{
    /// <summary>
    /// The reward is gain times the square root of the counter with the fraction dropped: 100 × √2
    /// = 141.42 gives 141, and 50 × √10 = 158.11 gives 158. A zero on either side gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 100)]
    [InlineData(2, 100, 141)]
    [InlineData(3, 100, 173)]
    [InlineData(4, 100, 200)]
    [InlineData(10, 50, 158)]
    [InlineData(25, 100, 500)]
    [InlineData(0, 100, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, int.MaxValue, int.MaxValue)]   // saturates instead of wrapping negative
    public void The_reward_is_the_truncated_root_of_the_counter_times_the_base(int counter, int gain, int reward)
        => Assert.Equal(reward, GameManager.LevelReward(counter, gain));

    [Fact]
    public void A_won_level_pays_saves_moves_on_and_shows_the_success_panel_after_the_delay_in_real_time()
    {
        using var f = new LevelEndFixture(rewardBase: 100);
        Assert.Equal((1, 1, 0), (f.CurrentLevel, f.Saved.levelCounter, f.Saved.currentCurrencyAmount));
        f.Engine.Time.TimeScale = 0f;                        // a frozen game still gets its panel

        f.Game.LevelSuccess();

        Assert.Equal(GameState.GameFinished, f.Game.State);
        // The state reads GameFinished while the fixture's count of state changes stays at 0, so a
        // win must not show up there as an ordinary change.
        Assert.Equal(0, f.StateChanges);
        Assert.True(f.Log.Contains("Money gained this level 100", LogLevel.Message));
        Assert.Equal(100, f.Saved.currentCurrencyAmount);
        // A win raises the money without asking for a refresh of the money text, unlike the left
        // alt shortcut below, which expects one per press.
        Assert.Equal(0, f.MoneyTexts);
        Assert.Equal((2, 2), (f.CurrentLevel, f.Saved.levelCounter));   // chosen before any panel
        var stored = f.Stored();
        Assert.Equal((100, true, 2), (stored.currentCurrencyAmount, stored.isTutorialShown, stored.levelCounter));
        Assert.Empty(f.Opened);

        // The two runs bracket the delay: 0.1 s short of it nothing is open, and 0.2 s more ends
        // 0.1 s past it.
        f.RunRealSeconds(f.Game.successUIDelay - 0.1f);
        Assert.Empty(f.Opened);
        f.RunRealSeconds(0.2f);
        Assert.Equal(new[] { Panel.Type.LevelSuccess }, f.Opened);
        Assert.Equal(new[] { Panel.Type.Game }, f.TopAtLevelCompleted);  // LevelCompleted goes out before the panel
    }

    [Fact]
    public void Two_wins_within_the_delay_pay_twice_and_show_the_panel_twice()
    {
        using var f = new LevelEndFixture(rewardBase: 100);
        f.Game.LevelSuccess();
        // Half a second keeps the first panel still pending when the second win arrives.
        f.RunRealSeconds(0.5f);
        f.Game.LevelSuccess();
        Assert.Equal(100 + 141, f.Saved.currentCurrencyAmount);   // the second used counter 2
        Assert.Equal(3, f.CurrentLevel);
        // Long enough for both pending panels, and neither win may cancel or merge with the
        // other's.
        f.RunRealSeconds(2f);
        Assert.Equal(new[] { Panel.Type.LevelSuccess, Panel.Type.LevelSuccess }, f.Opened);
        Assert.Equal(2, f.TopAtLevelCompleted.Count);
    }

    [Fact]
    public void The_tutorial_flag_is_saved_on_the_first_win_only()
    {
        // Returns how many save writes one win costs. Comparing two wins isolates the single extra
        // write for the flag, so the test does not depend on the total.
        int WritesOfAWin(bool tutorialShown)
        {
            using var f = new LevelEndFixture(tutorialShown: tutorialShown);
            f.Game.LevelSuccess();
            Assert.True(f.Saved.isTutorialShown);
            return f.SaveWrites;
        }
        Assert.Equal(WritesOfAWin(tutorialShown: true) + 1, WritesOfAWin(tutorialShown: false));
    }

    [Fact]
    public void A_failed_level_keeps_the_level_choice_and_shows_the_fail_panel_after_its_delay()
    {
        using var f = new LevelEndFixture();
        f.Game.failUIDelay = 0.5f;
        f.Game.State = GameState.Failed;                     // dispatches LevelFailed, which the game manager hears
        // The manager's handler runs inside the assignment above, so the state has already moved
        // on from Failed when the setter returns.
        Assert.Equal(GameState.GameFinished, f.Game.State);
        Assert.Equal((1, 1, 0), (f.CurrentLevel, f.Saved.levelCounter, f.Saved.currentCurrencyAmount));

        f.RunRealSeconds(0.6f);
        Assert.Equal(new[] { Panel.Type.FailedLevel }, f.Opened);
        Assert.Empty(f.TopAtLevelCompleted);
        Assert.False(f.Saved.isTutorialShown);
    }

    [Theory]
    [InlineData("the car stopped without fuel")]
    [InlineData("the state became Failed")]
    public void A_lost_level_is_announced_once_however_it_was_lost(string how)
    {
        using var f = new LevelEndFixture();
        int lost = 0;
        // Held in a variable so that the finally block removes the same handler that was added,
        // even when the assert fails.
        Action count = () => lost++;
        zeqEventSystem.EventManager.Get<zeqEventSystem.LevelLost>().AddListener(count);
        try
        {
            if (how == "the state became Failed") f.Game.State = GameState.Failed;
            else f.Game.LevelFailed();                       // what the forward motion calls on a stop without fuel
            // Both routes must meet in one announcement: setting the state may not raise LevelLost
            // a second time through LevelFailed.
            Assert.Equal(1, lost);
        }
        finally
        {
            zeqEventSystem.EventManager.Get<zeqEventSystem.LevelLost>().RemoveListener(count);
        }
    }

    [Fact]
    public void A_completed_level_moves_on_without_a_reward_and_shows_the_completed_panel()
    {
        using var f = new LevelEndFixture();
        f.Game.LevelCompletedTest();
        Assert.Equal(GameState.GameFinished, f.Game.State);
        Assert.Equal((2, 0), (f.CurrentLevel, f.Saved.currentCurrencyAmount));
        Assert.False(f.Log.Contains("Money gained this level"));
        f.RunRealSeconds(1.1f);
        Assert.Equal(new[] { Panel.Type.LevelCompleted }, f.Opened);
        Assert.Equal(new[] { Panel.Type.Game }, f.TopAtLevelCompleted);
    }

    [Fact]
    public void Left_alt_adds_a_thousand_and_refreshes_the_money_once_per_press()
    {
        using var f = new LevelEndFixture();
        f.Engine.Input.FeedKey(Key.LeftAlt, true);
        f.Engine.RunFrames(3);                               // held: one press
        f.Engine.Input.FeedKey(Key.LeftAlt, false);
        // The release needs a frame of its own, otherwise the next press would look like the key
        // still being held.
        f.Engine.RunFrame(1f / 60f);
        f.Engine.Input.FeedKey(Key.LeftAlt, true);
        f.Engine.RunFrame(1f / 60f);

        Assert.Equal(2000, f.Saved.currentCurrencyAmount);
        Assert.Equal(2000, f.Stored().currentCurrencyAmount);
        Assert.Equal(2, f.MoneyTexts);
    }
}
