/*
 * Checks what the in-game HUD panel displays and how it reacts to events, game state changes and
 * presses. Apart from the boost test, the tests start from a HudFixture, which has already run one
 * frame, then change the save or the game state, raise events through EventManager and read the
 * labels and active flags. The save is changed before the event that makes the panel read it. The
 * boost test builds a smaller HUD inside a CarRoad, because it needs a car whose nitro really
 * runs.
 */
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Tests.Car;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Hud;

public sealed class GamePanelTests
{
    [Fact]
    public void The_first_frame_shows_the_saved_money_and_the_level_number()
    {
        using var f = new HudFixture(money: 1250, levelCounter: 7);
        Assert.Equal("1250", f.Money.Text);
        Assert.Equal("Level 7", f.Level.Text);
        Assert.Equal(1250, f.Panel.CurrentMoneyAmount);

        // Writing the state directly raises no event here, so the next line asks for the refresh.
        f.Save.state.currentCurrencyAmount = 1000250;
        EventManager.Get<UpdateMoneyAmountText>().Execute();
        Assert.Equal("1000250", f.Money.Text);   // no digit grouping

        f.Panel.DisableLevelText();
        Assert.False(f.Level.GameObject.ActiveSelf);
    }

    [Fact]
    public void Nitro_at_level_one_stays_hidden_until_bought_and_the_tip_waits_for_the_next_start()
    {
        using var f = new HudFixture(nitroLevel: 1);
        Assert.Equal((false, false, false), f.Nitro);
        f.Game.State = GameState.Play;
        Assert.Equal((false, false, false), f.Nitro);
        f.Game.State = GameState.Pause;

        // Any bought upgrade re-checks nitro; the argument is not read.
        f.Save.IncreaseLevelOfUpgrade(UpgradeType.Nitro);
        // The save is raised before the event because the panel checks the saved level while
        // handling it. The tip stays hidden here, as it also needs a change into Play.
        EventManager.Get<UpgradeDone>().Execute(UpgradeType.Weapon);
        Assert.Equal((true, true, false), f.Nitro);

        f.Game.State = GameState.Play;
        Assert.Equal((true, true, true), f.Nitro);
        EventManager.Get<NitroUsed>().Execute();
        Assert.Equal((true, true, false), f.Nitro);

        // A later start in the same scene shows the tip again while the conditions hold.
        f.Game.State = GameState.Pause;
        // The tip was hidden by NitroUsed, so the step through Pause is needed to give the panel a
        // new start to react to.
        f.Game.State = GameState.Play;
        Assert.True(f.NitroTip.ActiveSelf);
    }

    /// <summary>
    /// The first two values are the setup and the last three the expected gauge, button and tip.
    /// Level 2 shows gauge and button either way, and the flag decides the tip alone.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, true, true)]
    [InlineData(2, true, true, true, false)]   // the tutorial is over: no tip
    [InlineData(1, false, false, false, false)]
    public void The_nitro_pieces_follow_the_upgrade_level_and_the_tutorial_flag(int nitroLevel, bool tutorialShown, bool gauge, bool button, bool tip)
    {
        using var f = new HudFixture(nitroLevel: nitroLevel, tutorialShown: tutorialShown);
        f.Game.State = GameState.Play;
        Assert.Equal((gauge, button, tip), f.Nitro);
    }

    [Fact]
    public void The_end_of_the_level_shows_times_up_and_a_completed_level_hides_the_HUD_which_stops_listening()
    {
        using var f = new HudFixture(money: 10);
        EventManager.Get<EndingStarted>().Execute();
        Assert.True(f.TimesUp.GameObject.ActiveSelf);

        EventManager.Get<LevelCompleted>().Execute();
        Assert.False(f.Panel.GameObject.ActiveSelf);
        // The saved 99 differs from the 10 on the label, so a panel that still listened would
        // change the text.
        f.Save.state.currentCurrencyAmount = 99;
        EventManager.Get<UpdateMoneyAmountText>().Execute();
        Assert.Equal("10", f.Money.Text);
    }

    [Fact]
    public void Showing_the_HUD_again_keeps_its_counters_as_they_were()
    {
        using var f = new HudFixture();
        // The flag is set by hand with no count running. If enabling the panel reset its holders,
        // it would come back false.
        f.Holder.SetIsAnimating(true);
        f.Panel.GameObject.SetActive(false);
        f.Panel.GameObject.SetActive(true);
        Assert.True(f.Holder.IsAnimating);
    }

    [Fact]
    public void The_money_counter_counts_up_to_the_saved_money()
    {
        using var f = new HudFixture(money: 480);
        f.Panel.SetLevelTextWithCounter();
        Assert.True(f.Holder.IsAnimating);
        // Sixty frames make one second. The range 1 to 479 leaves out both ends, so the count must
        // be under way here and finished by the end of the next second.
        f.Step(60);
        Assert.InRange(int.Parse(f.CounterLabel.Text), 1, 479);
        f.Step(60);
        Assert.Equal("480", f.CounterLabel.Text);
        Assert.False(f.Holder.IsAnimating);
    }

    [Fact]
    public void The_nitro_button_fires_the_cars_boost_locks_itself_and_the_gauge_drains()
    {
        using var road = new CarRoad(new CarRoad.Setup { Floating = true, NitroLevel = 2 });
        GamePanel hud = null!;
        Button button = null!;
        // The callback fills the outer locals, so they are usable once Spawn returns. The button
        // object exists before the panel that refers to it, and the panel exists before its
        // StartNitro is attached to the button.
        road.Engine.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var panel = new GameObject(road.Engine, "GamePanel", ui.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            var gauge = new GameObject(road.Engine, "NitroGauge", panel.Transform);
            gauge.AddComponent<RectTransform>();
            var image = gauge.AddComponent<Image>(i => i.Filled = true);
            var buttonObject = new GameObject(road.Engine, "NitroButton", panel.Transform);
            buttonObject.AddComponent<RectTransform>();
            buttonObject.AddComponent<Image>();
            button = buttonObject.AddComponent<Button>();
            hud = panel.AddComponent<GamePanel>(p => { p.nitroUI = gauge; p.nitroImage = image; p.nitroActivateButton = buttonObject; });
            button.AddPressAction(hud.StartNitro);
            ui.AddComponent<UIManager>(m => m.gamePanel = hud);
        });
        road.Frame();
        road.StartPlay();
        road.Frame();

        Assert.True(button.Press());
        Assert.True(road.Nitro.isNitroActive);
        Assert.False(button.Interactable);
        road.Frames(50);   // one second of the two
        // Half of the two seconds has passed, so the fill should be near 0.5; the margin of 0.05
        // allows for a few frames of offset.
        Assert.InRange(hud.nitroImage!.FillAmount, 0.45f, 0.55f);
        Assert.False(button.Press());
    }
}
