/*
 * Feeds pointer positions and button states to an engine frame by frame and checks what
 * InputManager announces. The constructor spawns the manager, hooks handlers to the engine's
 * notifications that write a line each to _heard, and runs a first frame. Frame then clears the
 * list, feeds one pointer state and runs one frame, so the list holds that frame's announcements
 * in the order they came, which the tests compare as text.
 */
using System.Numerics;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Input;

/// <summary>The pointer input manager on a bare engine: what it announces for what the pointer does.</summary>
public sealed class InputManagerTests : IDisposable
{
    private readonly Engine _engine = new() { RethrowComponentExceptions = true };
    private readonly List<string> _heard = new();
    private readonly InputManager _manager;

    public InputManagerTests()
    {
        Screen.Of(_engine).SetSize(1080, 1920);
        _manager = _engine.Spawn("InputManager", go => go.AddComponent<InputManager>()).GetComponent<InputManager>()!;
        var n = InputManager.NotificationsOf(_engine);
        n.ClickStart += p => _heard.Add($"start {p.X},{p.Y}");
        n.PointerMove += (d, p) => _heard.Add($"move {d.X},{d.Y} at {p.X},{p.Y}");
        n.ClickEnd += p => _heard.Add($"end {p.X},{p.Y}");
        n.Swipe += s => _heard.Add($"swipe {s.X},{s.Y}");
        n.JoystickMove += d => _heard.Add($"stick {d.X},{d.Y}");
        _engine.RunFrame(1f / 60f);
    }

    public void Dispose() => _engine.Dispose();

    private void Frame(float x, float y, bool held)
    {
        _heard.Clear();
        _engine.Input.FeedPointer(new Vector2(x, y));
        _engine.Input.FeedPrimaryButton(held);
        _engine.RunFrame(1f / 60f);
    }

    [Fact]
    public void A_press_is_announced_with_a_still_move_then_moves_then_its_end_in_the_order_of_the_checks()
    {
        Frame(100, 200, held: true);
        Assert.Equal(new[] { "start 100,200", "move 0,0 at 100,200" }, _heard);
        Frame(130, 190, held: true);
        Assert.Equal(new[] { "move 30,-10 at 130,190" }, _heard);
        Frame(130, 190, held: false);
        // The swipe runs from press to release: 130 − 100 = 30 and 190 − 200 = −10. It comes after
        // the end, and the stored pointer position is zero afterwards.
        Assert.Equal(new[] { "end 130,190", "swipe 30,-10" }, _heard);
        Assert.Equal(Vector3.Zero, _manager.pointerPosition);
        Frame(130, 190, held: false);
        Assert.Empty(_heard);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.01f, true)]
    public void A_release_farther_than_the_threshold_is_a_swipe(float distance, bool swipe)
    {
        Frame(500, 500, held: true);
        // The threshold itself is not enough: a distance of exactly 1 gives no swipe, 1.01 does.
        Frame(500 + distance, 500, held: true);
        Frame(500 + distance, 500, held: false);
        Assert.Equal(swipe, _heard.Exists(h => h.StartsWith("swipe", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_click_inside_one_frame_still_starts_and_ends()
    {
        // Press and release are both fed before a frame runs. Frame would clear the list between
        // the two frames, so the steps are written out here. No swipe follows, as the pointer did
        // not move.
        _engine.Input.FeedPointer(new Vector2(40, 60));
        _engine.Input.FeedPrimaryButton(true);
        _engine.Input.FeedPrimaryButton(false);
        _heard.Clear();
        _engine.RunFrame(1f / 60f);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { "start 40,60", "move 0,0 at 40,60", "end 40,60" }, _heard);
    }

    [Fact]
    public void The_stick_direction_is_sent_while_held_only_when_there_is_a_stick()
    {
        Frame(300, 300, held: true);
        Assert.DoesNotContain(_heard, h => h.StartsWith("stick", StringComparison.Ordinal));
        Frame(300, 300, held: false);

        var canvas = _engine.Spawn("Canvas", go => go.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1080, 1920)));
        var stick = OnScreenJoystick.Create(canvas.Transform, "Stick");
        _manager.joystick = stick;
        _engine.RunFrame(1f / 60f);
        Frame(300, 300, held: true);
        // Two radii to the right is past the rim, so the direction is held to length 1 and reads
        // 1,0.
        Frame(300 + stick.Radius * 2f, 300, held: true);
        // The stick follows the finger in its own update: the manager sends what it showed last.
        Frame(300 + stick.Radius * 2f, 300, held: true);
        Assert.Contains("stick 1,0", _heard);
    }

    [Fact]
    public void The_static_notifications_reach_the_handlers_of_the_engine_that_runs()
    {
        using var other = new Engine();
        int heardHere = 0, heardThere = 0;
        Action<Vector3> here = _ => heardHere++, there = _ => heardThere++;
        // The static event adds its handler to the engine that is current at that moment, so a
        // handler must also be removed while the same engine is current.
        using (_engine.MakeCurrent()) InputManager.OnClickStart += here;
        using (other.MakeCurrent()) InputManager.OnClickStart += there;
        Frame(5, 5, held: true);
        Assert.Equal(1, heardHere);
        Assert.Equal(0, heardThere);
        using (_engine.MakeCurrent()) InputManager.OnClickStart -= here;
        // A release and a new press give a second start; the count stays at 1 because the handler
        // is gone.
        Frame(5, 5, held: false);
        Frame(5, 5, held: true);
        Assert.Equal(1, heardHere);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_one_keeps_announcing()
    {
        var second = _engine.Spawn("InputManager 2", go => go.AddComponent<InputManager>());
        _engine.RunFrame(1f / 60f);
        Assert.False(second.IsAlive);
        Frame(10, 10, held: true);
        // One press gives a start and a still move. Two managers announcing would make it four.
        Assert.Equal(2, _heard.Count);
    }
}
