/*
 * Checks the panels that open and close a level: tap to start, fail, success and level completed.
 * The tests build a small engine or a LevelWorld, run a frame so that new components get going,
 * then call the panel's method or just let time pass, and read the game state, the active objects
 * and the announced events. GameManager is reached through its static Instance, so a test spawns
 * one and runs a frame before using it. A StateEventLog hears what happens after its creation, and
 * so is opened shortly before the call under test.
 */
using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Framework;
using Wreckway.Game.Tests.Framework;
using Wreckway.Game.Tests.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Hud;

public sealed class StartAndEndPanelTests
{
    private static Engine NewEngine(MemoryLogSink log) => new(0, new Logger(log)) { RethrowComponentExceptions = true };

    [Fact]
    public void A_tap_before_the_camera_rig_is_ready_only_warns_and_still_starts_the_level_and_hides_the_panel()
    {
        var log = new MemoryLogSink();
        using var engine = NewEngine(log);
        engine.Spawn("GameManager", go => go.AddComponent<GameManager>());
        TapToStartPanel tap = null!;
        UIManager manager = null!;
        engine.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var panel = new GameObject(engine, "TapToStart", ui.Transform);
            panel.AddComponent<RectTransform>().Stretch();
            tap = panel.AddComponent<TapToStartPanel>(p => p.panelType = Panel.Type.TapToStart);
            manager = ui.AddComponent<UIManager>(m => m.tapToStart = tap);
        });
        engine.RunFrame(1f / 60f);   // the game pauses
        // The rig is spawned after the frame and no other follows, so its switcher is still
        // unstarted when the panel is tapped; running a frame here would take away the case being
        // tested.
        engine.Spawn("CameraRig", rig =>
        {
            rig.AddComponent<Animator>(a => a.Controller = new AnimatorController("Cams"));
            rig.AddComponent<MyCamSwitcher>();
        });
        // Opened after the pausing frame, so the list below holds just the three events of the
        // tap.
        using var events = new StateEventLog();

        tap.StartGameAndDisableThisPanel();   // the switcher has not had its first frame yet

        Assert.True(log.Contains("Animator null -- But how ??!!", LogLevel.Warning));
        Assert.Equal(GameState.Play, GameManager.Instance!.State);
        Assert.Equal(new[] { "GameStateChanged(Play)", "StartGame", "StartUserInput" }, events.Events);
        Assert.False(tap.GameObject.ActiveSelf);
        Assert.Equal(Panel.Type.None, manager.GetTopPanelOrPopupType());
    }

    /// <summary>
    /// Returns a fail panel that has had its first frame, with its restart button inactive. The
    /// caller owns the engine and must dispose it.
    /// </summary>
    private static (Engine engine, EndGameFailPanel panel, GameObject button) FailPanel(float delay)
    {
        var engine = NewEngine(new MemoryLogSink());
        EndGameFailPanel panel = null!;
        GameObject button = null!;
        engine.Spawn("Fail", go =>
        {
            button = new GameObject(engine, "Restart", go.Transform);
            button.SetActive(false);
            panel = go.AddComponent<EndGameFailPanel>(p => { p.delayAfterMultiplier = delay; p.restartButton = button; });
        });
        engine.RunFrame(1f / 60f);
        return (engine, panel, button);
    }

    [Fact]
    public void The_restart_button_appears_half_a_second_after_the_opening_and_a_second_opening_changes_nothing()
    {
        var (engine, panel, button) = FailPanel(0.5f);
        using var _ = engine;
        Assert.False(button.ActiveSelf);   // showing the panel alone does nothing
        // The first routine is due at 0.5 s and the second, started at 0.2 s, at 0.7 s. The checks
        // fall at 0.45 s (hidden), 0.55 s (shown by the first) and 0.85 s, when both have ended.
        panel.StartFailPanelAnimations();
        engine.RunSeconds(0.2f);
        panel.StartFailPanelAnimations();
        engine.RunSeconds(0.25f);
        Assert.False(button.ActiveSelf);
        engine.RunSeconds(0.1f);
        Assert.True(button.ActiveSelf);    // by the first routine
        engine.RunSeconds(0.3f);
        Assert.True(button.ActiveSelf);    // the second only shows it again
        Assert.Equal(0, engine.Routines.RunningCount);
    }

    [Fact]
    public void With_no_delay_the_button_appears_at_the_routines_first_resumption_not_within_the_call()
    {
        var (engine, panel, button) = FailPanel(0f);
        using var _ = engine;
        // Even with a delay of zero the routine waits once before it shows the button, so a caller
        // has to let a frame run.
        panel.StartFailPanelAnimations();
        Assert.False(button.ActiveSelf);
        engine.RunFrame(1f / 60f);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void Restart_reopens_the_level_that_failed_and_Next_silently_pauses_and_opens_the_chosen_one()
    {
        using var world = new LevelWorld();
        Assert.Equal(1, world.Start("1,2,3"));
        world.Engine.Spawn("GameManager", go => go.AddComponent<GameManager>());
        EndGameFailPanel fail = null!;
        EndGameSuccessPanel success = null!;
        world.Engine.Spawn("Panels", go =>
        {
            fail = new GameObject(world.Engine, "Fail", go.Transform).AddComponent<EndGameFailPanel>();
            success = new GameObject(world.Engine, "Success", go.Transform).AddComponent<EndGameSuccessPanel>();
        });
        world.Engine.RunFrame(1f / 60f);
        var game = GameManager.Instance!;

        // Hiding level 1 first makes the restart visible: it is listed as active again only if the
        // panel reopened it.
        world.Manager.Levels.First(l => l.LevelID == 1).GameObject.SetActive(false);
        fail.RestartButtonPressed();
        Assert.Equal(new[] { 1 }, world.ActiveLevels());

        game.State = GameState.Play;
        // The level is finished under Play and the state moved to GameFinished before the log
        // opens, so an empty list speaks for the Next button alone.
        int next = world.Finish();                     // a won level has chosen the next one
        game.State = GameState.GameFinished;
        using var events = new StateEventLog();
        success.NextButtonPressed();
        Assert.Empty(events.Events);                   // no GameStateChanged, no PauseGame
        Assert.Equal(GameState.Pause, game.State);
        Assert.Equal(2, next);
        Assert.Equal(new[] { 2 }, world.ActiveLevels());
    }

    [Fact]
    public void The_level_completed_panel_slides_to_the_middle_height_in_a_second_easing_in()
    {
        var log = new MemoryLogSink();
        using var engine = NewEngine(log);
        RectTransform rect = null!;
        engine.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var panel = new GameObject(engine, "Completed", ui.Transform);
            rect = panel.AddComponent<RectTransform>().Stretch();
            rect.AnchoredPosition = new Vector2(40, -2000);
            panel.AddComponent<LevelCompletedPanel>();
        });
        engine.RunSeconds(0.5f);
        // Sine ease-in: about 29 % of the way at half time.
        Assert.InRange(rect.LocalPosition.Y, -1480f, -1360f);
        engine.RunSeconds(0.55f);
        // 1.05 s have passed, a little over the slide's second, so it has landed exactly; x keeps
        // its 40, as the slide changes the height alone.
        Assert.Equal(new Vector2(40, 0), rect.LocalPosition);
    }
}
