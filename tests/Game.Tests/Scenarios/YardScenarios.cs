/*
 * Plays the yard scene the way a player would, through clicks, held touches and keys fed to a
 * seeded GameSession whose frames the test runs itself. The number of runners is set on the
 * scene's Entry state before YardButton is clicked, then the scenario waits for the scene to
 * change and acts on the active player through YardControls. A drag takes two steps: HoldAt at a
 * press point with one frame run, then HoldAt at an offset from that point. Results are read from
 * world positions, component state and on-screen rectangles.
 */
using System.Numerics;
using Wreckway.Game.Auxiliary;
using Wreckway.Game.Content.Yard;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Platform.Input;
using Wreckway.Platform.Navigation;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Scenarios;

public sealed class YardScenarios
{
    /// <summary>
    /// Sets RunnerCount before the click that opens the scene, then waits twice, first for the
    /// scene index and then for play to begin. The caller owns the returned session and has to
    /// dispose it.
    /// </summary>
    private static (GameSession game, YardControls controls) OpenYard(int runners)
    {
        var game = new GameSession(seed: 5);
        game.Engine.StateOf<YardScene.Entry>().RunnerCount = runners;
        game.WaitForLevel(1);
        game.Click("YardButton");
        game.WaitUntil("the yard opens", () => game.SceneIndex == YardScene.IndexIn(game.Engine), 2f);
        game.WaitUntil("the game runs in the yard", () => game.State == GameState.Play, 1f);
        var controls = game.Engine.Find("YardControls")!.GetComponent<YardControls>()!;
        return (game, controls);
    }

    [Fact]
    public void Walking_on_the_joystick_to_a_pay_area_and_standing_still_starts_paying()
    {
        var (game, controls) = OpenYard(runners: 2);
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the session at the end of the test.
        using var _ = game;
        var walker = controls.ActivePlayer!;
        var omni = walker.GetComponent<PlayerMovementControllerOmniDirectional>()!;
        var pad = game.Engine.Find("UnlockArea")!;
        var area = pad.GetComponent<UnlockArea>()!;
        var screen = Screen.Of(game.Engine);
        var press = new Vector2(screen.Width * 0.5f, screen.Height * 0.4f);

        // Hold the stick towards the pad (screen right is world +x, screen up is world +z) until there.
        game.HoldAt(press);
        // One frame has to see the finger at the press point before it moves, otherwise the later
        // offset would have no starting point to be measured from.
        game.Host.RunFrame();
        game.WaitUntil("the walker reaches the pad", () =>
        {
            var to = pad.Transform.Position - walker.Transform.Position;
            to.Y = 0f;
            // Returning here also keeps Normalize away from a near-zero vector. Height was dropped
            // from the distance above, so only the ground distance counts.
            if (to.Length() < 0.4f) return true;
            var d = Vector2.Normalize(new Vector2(to.X, to.Z));
            // The direction has length one, so the stick is pushed a constant 200 from the press
            // point however far the pad is, and it is aimed afresh at each check.
            game.HoldAt(press + d * 200f);
            return false;
        }, 10f);
        // The wait ended without releasing the stick, so the walker is on the pad and still
        // moving. Arriving must not start the payment; only standing still does, as the checks
        // after Release show.
        Assert.True(omni.IsMoving());
        Assert.False(area.InPayUpProcess);

        var canvas = game.Engine.Find("YardCanvas")!.Transform;
        var ring = canvas.FindDeep("JoystickRing")!.GameObject.GetComponent<RectTransform>()!;
        var knob = canvas.FindDeep("JoystickKnob")!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(Vector2.Distance(ring.ScreenRect.Center, knob.ScreenRect.Center) > 20f, "the knob is not pushed while walking");
        game.Release();
        game.Run(0.2f);
        Assert.False(omni.IsMoving());
        Assert.True(area.InPayUpProcess);
        // Let go, the knob is back on the ring's centre.
        Assert.True(Vector2.Distance(ring.ScreenRect.Center, knob.ScreenRect.Center) < 1f, $"knob {knob.ScreenRect.Center}, ring {ring.ScreenRect.Center}");
        Assert.True(walker.Transform.Position.Y < 0.2f, "the walker left the ground");

        // Walking off the pad ends it.
        game.HoldAt(press);
        game.Host.RunFrame();
        game.HoldAt(press + new Vector2(0f, -200f));
        // Pulling straight down moves the walker along z only, so the z distance is enough to tell
        // that the pad has been left.
        game.WaitUntil("the walker leaves the pad", () => MathF.Abs(walker.Transform.Position.Z - pad.Transform.Position.Z) > 2.5f, 5f);
        game.Release();
        game.Run(0.2f);
        Assert.False(area.InPayUpProcess);
    }

    [Fact]
    public void Two_runners_wander_and_plan_again_each_time_they_near_their_destination()
    {
        var (game, _) = OpenYard(runners: 2);
        using var __ = game;
        var runners = new[] { game.Engine.Find("Runner0")!.GetComponent<AI>()!, game.Engine.Find("Runner1")!.GetComponent<AI>()! };
        var starts = new[] { runners[0].Transform.Position, runners[1].Transform.Position };
        game.Run(12f);
        foreach (var (runner, i) in runners.Select((r, i) => (r, i)))
        {
            var agent = runner.Agent!;
            // Three plans in twelve seconds means at least two came after the first, so a runner
            // that stops for good at its first destination fails.
            Assert.True(agent.PlanCount >= 3, $"{runner.Name} planned {agent.PlanCount} times");
            // This is the straight distance from start to end, not the path walked: a runner that
            // came back to within 0.5 of its start would fail too.
            Assert.True(Vector3.Distance(starts[i], runner.Transform.Position) > 0.5f, $"{runner.Name} stayed put");
            Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
            // It keeps to the fenced yard.
            Assert.InRange(runner.Transform.Position.X, -YardScene.HalfSize, YardScene.HalfSize);
            Assert.InRange(runner.Transform.Position.Z, -YardScene.HalfSize, YardScene.HalfSize);
        }

        // Pausing the game stops them where they stand.
        GameManager.Instance!.State = GameState.Pause;
        // Read after the state changes but before another frame runs, so the exact comparison
        // below allows no drift at all, not even from the first paused frame.
        var held = runners[0].Transform.Position;
        game.Run(1f);
        Assert.Equal(held, runners[0].Transform.Position);
        Assert.False(runners[0].Agent!.Enabled);
    }

    [Fact]
    public void Keys_put_the_player_on_each_controller_where_the_last_one_stood_and_the_road_button_leads_back()
    {
        var (game, controls) = OpenYard(runners: 0);
        using var _ = game;
        var title = game.Engine.Find("YardCanvas")!.Transform.FindDeep("ControllerTitle")!.GameObject.GetComponent<TextLabel>()!;
        Assert.Equal("WALK: floating joystick", title.Text);
        // Digit0 comes last because the yard opens on mode 0: the loop visits modes 1 to 6 and
        // then returns to the first.
        var keys = new[] { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit0 };
        for (int i = 0; i < keys.Length; i++)
        {
            // Has to be read before the key press, since ActivePlayer may be a different object
            // afterwards.
            var before = controls.ActivePlayer!.Transform.Position;
            game.Press(keys[i]);
            // Digit1 at i = 0 gives mode 1, and Digit0 at i = 6 gives 7 % 7 = 0.
            int expected = (i + 1) % keys.Length;
            Assert.Equal(expected, controls.ActiveIndex);
            Assert.True(controls.ActivePlayer!.ActiveInHierarchy);
            var now = controls.ActivePlayer.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(before.X, before.Z), new Vector2(now.X, now.Z)) < 0.5f, $"mode {expected} started at {now}, not {before}");
            Assert.Equal(controls.modes[expected].Title, title.Text);
            // Switching has to deactivate the player left behind as well as activate the new one,
            // so exactly one mode's player may be live.
            int live = controls.modes.Count(m => m.Player.ActiveInHierarchy);
            Assert.Equal(1, live);
        }

        game.Press(Key.Escape);
        game.WaitUntil("the road opens again", () => game.SceneIndex == 1, 2f);
        Assert.Equal(GameState.Pause, game.State);
    }
}

/// <summary>
/// Runs the same drag against each controller in a session of its own, so that no mode inherits the
/// position or input state of another.
/// </summary>
public sealed class YardControllerScenarios
{
    public static TheoryData<int> Modes => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_controller_moves_the_player_on_their_feet_inside_the_yard(int mode)
    {
        using var game = new GameSession(seed: 5);
        game.Engine.StateOf<YardScene.Entry>().RunnerCount = 0;
        game.WaitForLevel(1);
        game.Click("YardButton");
        game.WaitUntil("the yard opens", () => game.SceneIndex == YardScene.IndexIn(game.Engine), 2f);
        var controls = game.Engine.Find("YardControls")!.GetComponent<YardControls>()!;
        game.Run(0.1f);
        controls.Switch(mode);
        var player = controls.ActivePlayer!;
        // Taken after Switch, because the distance check has to measure the chosen mode's player
        // and not the one that was active before.
        var start = player.Transform.Position;
        var screen = Screen.Of(game.Engine);
        var press = new Vector2(screen.Width * 0.5f, screen.Height * 0.4f);
        // Mode 6 gets the Right key held as well as the drag; the other modes have to move on the
        // drag alone.
        if (mode == 6) game.HoldKey(Key.Right);
        game.HoldAt(press);
        game.Host.RunFrame();
        // A slow drag to the right and up, then held there.
        for (int i = 1; i <= 60; i++)
        {
            // Each frame adds 3 across and 2 up, ending at an offset of (180, 120) that is then
            // held for a second. The controllers thus see both a moving finger and a resting one.
            game.HoldAt(press + new Vector2(i * 3f, i * 2f));
            game.Host.RunFrame();
        }
        game.Run(1f);
        game.Release();
        game.ReleaseKey(Key.Right);
        game.Run(0.5f);

        var at = player.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(start.X, start.Z)) > 0.3f, $"mode {mode} did not move from {start}");
        Assert.InRange(at.Y, -0.3f, 1.5f);
        Assert.InRange(at.X, -YardScene.HalfSize, YardScene.HalfSize);
        Assert.InRange(at.Z, -YardScene.HalfSize, YardScene.HalfSize);
        // Upright: the figure's up stays within 30 degrees of the world's.
        Assert.True(Vector3.Dot(player.Transform.Up, Vector3.UnitY) > 0.86f, $"mode {mode} fell over: up {player.Transform.Up}");
    }
}
