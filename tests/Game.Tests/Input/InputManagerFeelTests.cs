/*
 * Checks how the input managers turn finger positions into a direction, a speed and re-announced
 * finger events. Most tests press a ScriptedProvider by hand; the manager on the same object
 * answers within the call, and its own events are added to _heard. Rig builds that pair, hooks up
 * the list and runs a first frame before input is sent. The last test sends pointer frames through
 * ClassicInputProvider instead, to include the check for a finger over the UI. Engine, log and
 * list are new for each test.
 */
using System.Numerics;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Input;

/// <summary>A provider the test presses by hand.</summary>
internal sealed class ScriptedProvider : AInputProvider
{
    public void Down(float x, float y) => InvokeOnFingerDown(new Vector3(x, y, 0f));
    public void Update(float x, float y) => InvokeOnFingerUpdate(new Vector3(x, y, 0f));
    public void Up(float x, float y) => InvokeOnFingerUp(new Vector3(x, y, 0f));
}

/// <summary>The three input managers on a scripted provider: directions, speeds and what they re-announce.</summary>
public sealed class InputManagerFeelTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;
    private readonly List<string> _heard = new();

    public InputManagerFeelTests()
    {
        _engine = new Engine(0, new Logger(_log)) { RethrowComponentExceptions = true };
        // At this size a joystick radius of 100 becomes 200, and the pixel distances in the
        // joystick tests rest on that.
        Screen.Of(_engine).SetSize(1080, 2160);
    }

    public void Dispose() => _engine.Dispose();

    private (ScriptedProvider provider, T manager) Rig<T>(Action<T> configure) where T : AInputManager, new()
    {
        var go = _engine.Spawn("Input", g =>
        {
            g.AddComponent<ScriptedProvider>();
            g.AddComponent(configure);
        });
        var manager = go.GetComponent<T>()!;
        manager.OnFingerDown += () => _heard.Add("down");
        manager.OnFingerUpdate += () => _heard.Add("update");
        manager.OnFingerUp += () => _heard.Add("up");
        _engine.RunFrame(1f / 60f);
        return (go.GetComponent<ScriptedProvider>()!, manager);
    }

    [Fact]
    public void The_floating_joystick_scales_its_radius_with_the_screen_and_drags_its_centre_to_keep_the_finger_on_the_rim()
    {
        var (p, stick) = Rig<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = true; m.joystickMaxDistance = 100f; });
        Assert.Equal(200f, stick.joystickMaxDistance);
        p.Down(500, 500);
        // The finger lands 300 from the centre with a radius of 200, so the centre follows by 100,
        // from 500 to 600. The speed counts the capped 200 over a 60th of a second: 12000.
        p.Update(800, 500);
        Assert.Equal(new Vector3(600, 500, 0), stick.JoystickCenter);
        Assert.Equal(new Vector3(1f, 0f, 0f), stick.InputDirection);
        Assert.Equal(200f * 60f, stick.InputSpeed, 1);
        // Inside the rim the centre stays and the direction is the offset over the radius.
        p.Update(600, 400);
        Assert.Equal(new Vector3(600, 500, 0), stick.JoystickCenter);
        // The finger is 100 below the centre: −100 / 200 = −0.5, and the screen's y becomes z in
        // the direction.
        Assert.Equal(new Vector3(0f, 0f, -0.5f), stick.InputDirection);
        p.Up(600, 400);
        Assert.Equal(Vector3.Zero, stick.InputDirection);
        Assert.Equal(0f, stick.DistanceFromCenter);
        Assert.Equal(new[] { "down", "update", "update", "up" }, _heard);
    }

    [Fact]
    public void Direct_follow_without_movement_gives_no_speed_and_no_direction_and_keeps_its_speed_after_release()
    {
        var (p, follow) = Rig<DirectFollowInputManager>(m => m.canGetInput = true);
        p.Down(100, 100);
        p.Update(100, 100);
        Assert.Equal(0f, follow.InputSpeed);
        Assert.Equal(Vector3.Zero, follow.InputDirection);
        // 108 pixels right on a 1080-wide screen in a 60th of a second: 0.1 of the width, speed 6.
        p.Update(208, 100);
        Assert.Equal(6f, follow.InputSpeed, 3);
        Assert.Equal(60f, follow.InputDirection.X, 2);
        p.Up(208, 100);
        // A release clears the direction and leaves the speed, so the speed alone does not tell
        // whether a finger is down.
        Assert.Equal(Vector3.Zero, follow.InputDirection);
        Assert.Equal(6f, follow.InputSpeed, 3);
    }

    [Fact]
    public void Smooth_follow_at_sensitivity_20_and_60_frames_a_second_closes_a_third_of_the_gap_each_update()
    {
        var (p, smooth) = Rig<SmoothFollowInputManager>(m => { m.canGetInput = true; m.considerScreenResolution = false; });
        p.Down(0, 0);
        p.Update(300, 0);
        // 20 × 1/60 = 1/3, so the position goes 300 / 3 = 100 and leaves a gap of 200, which is
        // the direction. The next update closes a third of that: 100 + 66.667.
        Assert.Equal(100f, smooth.CurrentInputPosition.X, 3);
        Assert.Equal(200f, smooth.InputDirection.X, 3);
        p.Update(300, 0);
        Assert.Equal(166.667f, smooth.CurrentInputPosition.X, 2);
        p.Up(50, 0);
        // A release skips the smoothing and puts the position right on the finger.
        Assert.Equal(new Vector3(50, 0, 0), smooth.CurrentInputPosition);
        Assert.Equal(Vector3.Zero, smooth.InputDirection);
    }

    [Fact]
    public void Without_can_get_input_a_press_never_starts_but_a_finger_up_still_clears_and_is_announced()
    {
        var (p, stick) = Rig<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = false; m.joystickMaxDistance = 100f; });
        p.Down(500, 500);
        p.Update(900, 500);
        Assert.False(stick.IsGettingInput);
        Assert.Equal(Vector3.Zero, stick.InputDirection);
        p.Up(900, 500);
        // Down and update leave no trace in the list, but up passes even though no press began, so
        // a listener must cope with an up that had no down.
        Assert.Equal(new[] { "up" }, _heard);
    }

    [Fact]
    public void A_manager_without_a_provider_says_so_and_a_reset_clears_it()
    {
        var lone = _engine.Spawn("Lone", g => g.AddComponent<DirectFollowInputManager>());
        _engine.RunFrame(1f / 60f);
        Assert.Contains(_log.Entries, e => e.Text == "Input Provider Is Missing!");
        var (p, stick) = Rig<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = true; m.joystickMaxDistance = 100f; });
        // The press must be under way before the reset, or the zeros below would hold without it.
        p.Down(0, 0);
        p.Update(50, 0);
        stick.ResetInputManager();
        Assert.False(stick.IsGettingInput);
        Assert.Equal(Vector3.Zero, stick.InputDirection);
        Assert.Equal(0f, stick.InputSpeed);
        Assert.Equal(0f, stick.DistanceFromCenter);
        _ = lone;
    }

    [Fact]
    public void A_press_that_begins_over_the_ui_sends_no_down_and_the_held_frames_after_it_are_ignored()
    {
        _engine.Spawn("Canvas", c =>
        {
            c.AddComponent<Canvas>(k => k.ReferenceResolution = new Vector2(1080, 2160));
            var button = new GameObject(_engine, "Button", c.Transform);
            // The button is 400 square in the middle of the screen, x 340 to 740 and y 880 to
            // 1280, so 540 and 700 at height 1080 both lie on it and 100,100 does not.
            button.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero));
            button.AddComponent<Image>();
        });
        var go = _engine.Spawn("Input", g =>
        {
            g.AddComponent<ClassicInputProvider>(c => c.considerFingerOverUI = true);
            g.AddComponent<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = true; m.joystickMaxDistance = 100f; });
        });
        var stick = go.GetComponent<ContinuousDynamicJoystickInputManager>()!;
        stick.OnFingerDown += () => _heard.Add("down");
        stick.OnFingerUpdate += () => _heard.Add("update");
        _engine.RunFrame(1f / 60f);

        void Frame(float x, float y, bool held) { _engine.Input.FeedPointer(new Vector2(x, y)); _engine.Input.FeedPrimaryButton(held); _engine.RunFrame(1f / 60f); }
        Frame(540, 1080, true);
        Frame(700, 1080, true);
        // The release ends the ignored press, so the one at 100,100 starts afresh. This test hooks
        // no handler to up, so a release could not show in the list.
        Frame(700, 1080, false);
        Assert.Empty(_heard);
        // Off the UI the same press goes through.
        Frame(100, 100, true);
        Frame(300, 100, true);
        Assert.Equal(new[] { "down", "update" }, _heard);
        // From 100 to 300 is 200 pixels, the whole radius, hence a full 1.
        Assert.Equal(1f, stick.InputDirection.X);
    }
}
