
/*
 * Drives a UIManager through calls that show, queue, remove and return to panels, and checks the
 * top panel, the current full panel, the last shown panel, the history and what is visible. Each
 * test builds its own PanelStackFixture, so no panel state passes between tests. Within a test the
 * calls build on each other: a show pushes the old top onto the history unless it clears it, and a
 * return pops from there, so reordering steps changes the later expectations.
 */
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using zeqEventSystem;

namespace Wreckway.Game.Tests.UI;

public sealed class PanelStackTests
{
    /// <summary>
    /// The rows hold delegates, so a call runs only when the loop reaches it and expects the state
    /// the earlier rows left. Example: with game and lock in the history and empty on top, a return
    /// pops lock, leaves game in the history and makes empty the last shown panel.
    /// </summary>
    [Fact]
    public void The_worked_sequence_moves_top_current_last_history_and_visibility_step_by_step()
    {
        using var f = new PanelStackFixture();
        var m = f.Manager;
        // Wraps the show so that it fits the same delegate type as a return. Its null stays
        // distinct from Panel.Type.None, which a return gives when the history is empty.
        Panel.Type? Show(Panel.Type t, bool popup, bool clear) { m.ShowPanel(t, popup, clear); return null; }

        // call, its result (null: none), top, current, last shown, history bottom to top, visible
        (Func<Panel.Type?> call, Panel.Type? result, string top, string current, string last, string history, string visible)[] steps =
        {
            (() => Show(Panel.Type.Game, false, false), null, "game", "game", "-", "", "game"),
            (() => Show(Panel.Type.LockUI, true, false), null, "lock", "game", "game", "game", "game, lock"),
            (() => Show(Panel.Type.Empty, true, false), null, "empty", "game", "lock", "game, lock", "empty, game"),
            (() => m.ReturnToPreviousPanel(), Panel.Type.LockUI, "lock", "game", "empty", "game", "game, lock"),
            (() => m.ReturnToPreviousPanel(), Panel.Type.Game, "game", "game", "lock", "", "game"),
            (() => m.ReturnToPreviousPanel(), Panel.Type.None, "game", "game", "lock", "", "game"),
            (() => Show(Panel.Type.LevelCompleted, false, true), null, "completed", "completed", "game", "", "completed"),
        };

        Assert.Equal(Panel.Type.None, m.GetTopPanelOrPopupType());
        Assert.Equal(Panel.Type.None, m.GetFirstPreviousPanelType());
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            var result = s.call();
            // The step number stands on both sides of each comparison, so it cannot cause a
            // mismatch but names the row when one fails.
            string at = $"step {i + 1}";
            Assert.Equal((at, s.result), (at, result));
            Assert.Equal((at, s.top), (at, PanelStackFixture.Name(m.topPanelOrPopup)));
            Assert.Equal((at, s.current), (at, PanelStackFixture.Name(m.currentPanel)));
            Assert.Equal((at, s.last), (at, PanelStackFixture.Name(m.lastShownPanel)));
            Assert.Equal((at, s.history), (at, f.History()));
            // A popup over a popup hides the lower one but not the full panel: in step 3 lock
            // disappears while game stays visible beside empty.
            Assert.Equal((at, s.visible), (at, f.Visible()));
            // The backdrop belongs to the top panel only.
            Assert.Equal((at, s.top), (at, f.Backdrops()));
        }
        Assert.Equal(Panel.Type.LevelCompleted, m.GetCurrentPanelType());
        Assert.Equal(Panel.Type.Game, m.GetLastPanelType());
        // Shown four times, returned twice with a panel: the empty-history return told nobody.
        Assert.Equal(new[] { Panel.Type.Game, Panel.Type.LockUI, Panel.Type.Empty, Panel.Type.LockUI, Panel.Type.Game, Panel.Type.LevelCompleted }, f.Opened);
        Assert.False(f["game"].isCurrentlyOpen);
        Assert.False(f["lock"].isCurrentlyOpen);  // shown again by a return, which leaves the open flags alone
    }

    /// <summary>
    /// Follows tap in both roles. Its first history entry comes from its show as a full panel, the
    /// second from its show as a popup, so the final history reads tap, game, yard, tap.
    /// </summary>
    [Fact]
    public void The_first_panel_is_full_and_popups_stack_by_the_popup_rules()
    {
        using var f = new PanelStackFixture();
        var m = f.Manager;
        f["tap"].isAlwaysPopup = true;

        m.ShowPanel(Panel.Type.TapToStart, true, false);   // first of the run: full, even though it asks (twice) to be a popup
        Assert.False(f["tap"].isCurrentlyPopup);
        Assert.Same(f["tap"], m.currentPanel);

        m.ShowPanel(Panel.Type.Game, false, false);        // full over full: the old one hides
        m.ShowPanel(Panel.Type.YardPanel, false, false);
        m.ShowPanel(Panel.Type.TapToStart, false, false);  // always a popup from now on, whatever the caller says
        Assert.True(f["tap"].isCurrentlyPopup);
        Assert.Equal("tap, yard", f.Visible());
        Assert.Same(f["yard"], m.currentPanel);

        m.ShowPanel(Panel.Type.Game, false, false);        // a full panel over a popup hides the popup, not what lies below it
        Assert.Equal("game, yard", f.Visible());
        Assert.Equal("tap, game, yard, tap", f.History());
    }

    /// <summary>
    /// Old top and new top are the same object here. If the manager hid the old one after showing
    /// the new one, the panel would end up invisible.
    /// </summary>
    [Fact]
    public void Showing_the_top_panel_again_pushes_it_and_a_return_shows_it_once_more()
    {
        using var f = new PanelStackFixture();
        var m = f.Manager;
        m.ShowPanel(Panel.Type.Game, false, false);
        m.ShowPanel(Panel.Type.Game, false, false);
        Assert.Equal("game", f.History());
        Assert.Equal("game", f.Visible());
        Assert.Same(f["game"], m.lastShownPanel);

        Assert.Equal(Panel.Type.Game, m.ReturnToPreviousPanel());
        Assert.Equal("game", f.Visible());
        Assert.Equal("", f.History());
    }

    /// <summary>
    /// Clearing drops game, which was already in the history, and also skips the push of yard. Yard
    /// stays visible because the new panel is a popup, yet no return leads back to it.
    /// </summary>
    [Fact]
    public void A_popup_cleared_history_keeps_the_old_full_panel_visible_but_unpushed()
    {
        using var f = new PanelStackFixture();
        var m = f.Manager;
        m.ShowPanel(Panel.Type.Game, false, false);
        m.ShowPanel(Panel.Type.YardPanel, false, false);
        m.ShowPanel(Panel.Type.LockUI, true, true);
        Assert.Equal("", f.History());
        Assert.Equal("lock, yard", f.Visible());
        Assert.Equal("lock", f.Backdrops());
        Assert.Equal(Panel.Type.None, m.ReturnToPreviousPanel());
    }

    /// <summary>
    /// Queueing changes the history and leaves the top panel alone; a queued panel appears once a
    /// return pops it. Whether lock is stored as a popup depends on the history: full when it is
    /// empty, a popup when asked for later.
    /// </summary>
    [Fact]
    public void Queued_panels_follow_the_history_rules_and_removal_keeps_the_order_of_the_rest()
    {
        using var f = new PanelStackFixture();
        var m = f.Manager;
        m.ShowPanel(Panel.Type.TapToStart, false, false);
        m.AddToPreviousPanels(Panel.Type.LockUI, true, true);     // into an empty history: stored as a full panel
        Assert.False(f["lock"].isCurrentlyPopup);
        m.AddToPreviousPanels(Panel.Type.Game, false, false);
        m.AddToPreviousPanels(Panel.Type.LockUI, true, false);
        // The flag sits on the panel, not on the history entry: this is the object that read false
        // above.
        Assert.True(f["lock"].isCurrentlyPopup);
        m.AddToPreviousPanels(Panel.Type.Empty, false, false);
        m.AddToPreviousPanels(Panel.Type.LockUI, false, false);
        Assert.Equal("tap", f.Visible());                          // queueing shows nothing
        Assert.Equal("lock, game, lock, empty, lock", f.History());

        // One call takes out the three lock entries, at the bottom, in the middle and on top.
        m.RemoveFromPreviousPanels(Panel.Type.LockUI);
        Assert.Equal("game, empty", f.History());
        m.RemoveFromPreviousPanels(Panel.Type.YardPanel);
        Assert.Equal("game, empty", f.History());

        // The queued full panel becomes the current one when the return reaches it.
        m.AddToPreviousPanels(Panel.Type.LockUI, false, true);
        Assert.Equal(Panel.Type.LockUI, m.ReturnToPreviousPanel());
        Assert.Same(f["lock"], m.currentPanel);
    }

    /// <summary>
    /// Shop, Settings, Main and Rate have no panel of their own in this setup, so they fall back on
    /// the panel selected last. Before a first selection there is none, and the calls must end
    /// without a change or an Opened entry.
    /// </summary>
    [Fact]
    public void Unmapped_types_act_on_the_panel_selected_last_and_do_nothing_before_any_selection()
    {
        using var f = new PanelStackFixture();
        var m = f.Manager;
        m.ShowPanel(Panel.Type.Shop, false, false);              // nothing selected yet
        m.AddToPreviousPanels(Panel.Type.Settings, true, false);
        m.RemoveFromPreviousPanels(Panel.Type.Main);
        Assert.Null(m.topPanelOrPopup);
        Assert.Equal("", f.History());
        Assert.Empty(f.Opened);

        m.ShowPanel(Panel.Type.Game, false, false);
        m.ShowPanel(Panel.Type.Shop, false, false);              // the game panel again
        Assert.Same(f["game"], m.SelectPanel(Panel.Type.Rate));
        Assert.Equal("game", f.History());
        // The second entry came from the request for Shop: what is reported is the type of the
        // panel shown, not the type asked for.
        Assert.Equal(new[] { Panel.Type.Game, Panel.Type.Game }, f.Opened);
    }

    /// <summary>
    /// The result is a look at the history top at the time of the call; the pop comes when the
    /// delay ends and uses the history as it is then. So both pending calls report LockUI, though
    /// neither shows it.
    /// </summary>
    [Fact]
    public void A_delayed_return_reports_the_history_top_at_the_call_and_each_pending_one_returns_once()
    {
        using var f = new PanelStackFixture();
        var m = f.Manager;
        Assert.Equal(Panel.Type.None, m.ReturnToPreviousPanelWithDelay(0.5f));   // empty: the scheduled return does nothing
        f.Engine.RunSeconds(0.6f);
        Assert.Null(m.topPanelOrPopup);

        m.ShowPanel(Panel.Type.Game, false, false);
        m.ShowPanel(Panel.Type.LockUI, true, false);
        m.ShowPanel(Panel.Type.Empty, true, false);
        Assert.Equal(Panel.Type.LockUI, m.ReturnToPreviousPanelWithDelay(1f));
        Assert.Equal(Panel.Type.LockUI, m.ReturnToPreviousPanelWithDelay(1f));
        m.RemoveFromPreviousPanels(Panel.Type.LockUI);                           // the history changes before the delay ends

        f.Engine.Time.TimeScale = 0.5f;                                          // game time: 1 s of it takes 2 s
        f.Engine.RunFrames(90);                                                  // 1.5 s real, 0.75 s of game time
        Assert.Same(f["empty"], m.topPanelOrPopup);
        // After 130 frames about 2.17 s real and 1.08 s of game time have passed, so both 1 s
        // returns are due, with game as the one entry left for them.
        f.Engine.RunFrames(40);
        Assert.Same(f["game"], m.topPanelOrPopup);                               // the first return went back to game
        Assert.Equal("", f.History());                                           // the second found nothing left
        Assert.Equal("game", f.Visible());
    }

    /// <summary>
    /// The first manager stays the Instance, and the extra one loses its component while its object
    /// lives on. The frame gives the removal time to happen before the check.
    /// </summary>
    [Fact]
    public void A_second_manager_removes_only_its_component()
    {
        using var f = new PanelStackFixture();
        var other = f.Engine.Spawn("OtherUI", go => go.AddComponent<UIManager>());
        f.Engine.RunFrame(1f / 60f);
        Assert.Same(f.Manager, UIManager.Instance);
        Assert.True(other.IsAlive);
        Assert.Null(other.GetComponent<UIManager>());
    }
}
