/*
 * Checks how Input turns levels fed between frames into presses and releases that frames can see.
 * Changes wait in line and each frame plays out at most one per button or key, so a quick click is
 * not lost. Tests feed levels, run a frame, then read the state; the same rule is followed through
 * touches, a synthetic finger that yields to the real button, and a gamepad that clears when
 * unplugged.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;

namespace Wreckway.Platform.Tests.Input;

/// <summary>What the frames see of presses and releases that arrive between them.</summary>
public sealed class InputEdgeTests
{
    // Each step: the levels the device reports before one frame ("1" down, "0" up, "" nothing new),
    // then what that frame sees: D went down, U went up, H held, - nothing.
    public static TheoryData<string, string[], string> Sequences => new()
    {
        { "a click inside one frame", ["10", "", ""], "D U -" },
        { "a held press", ["1", "1", "0", ""], "D H U -" },
        { "two clicks inside one frame", ["1010", "", "", "", ""], "D U D U -" },
        { "a release and a new press inside one frame", ["1", "01", "", "0"], "D U D U" },
        { "a press reported again changes nothing", ["1", "1111", "0"], "D H U" },
        { "a click while the last one is still being played out", ["10", "10", "", "", ""], "D U D U -" },
    };

    /// <summary>
    /// With "1010" four changes wait, and the next four frames show D, U, D, U before the fifth
    /// shows nothing. With "1111" while already down nothing changed, so nothing is queued and the
    /// frame shows H.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Every_press_and_release_gets_its_own_frame(string name, string[] fedBeforeEachFrame, string expected)
    {
        // The name only labels the case in the test run.
        _ = name;
        using var engine = new Engine();
        var seenButton = new List<string>();
        var seenKey = new List<string>();
        foreach (var levels in fedBeforeEachFrame)
        {
            foreach (char c in levels)
            {
                // Button and key get the same levels, as both must follow the same rule.
                engine.Input.FeedPrimaryButton(c == '1');
                engine.Input.FeedKey(Key.Escape, c == '1');
            }
            engine.RunFrame(1f / 60f);
            var input = engine.Input;
            // Edges are asked before the held state, so a frame with a press reads D even if the
            // button also counts as held.
            seenButton.Add(input.PrimaryButtonDown ? "D" : input.PrimaryButtonUp ? "U" : input.PrimaryButtonHeld ? "H" : "-");
            seenKey.Add(input.GetKeyDown(Key.Escape) ? "D" : input.GetKeyUp(Key.Escape) ? "U" : input.GetKey(Key.Escape) ? "H" : "-");
        }
        Assert.Equal(expected, string.Join(' ', seenButton));
        Assert.Equal(expected, string.Join(' ', seenKey));
    }

    /// <summary>
    /// The feed holds 101 changes. Played out in full, 40 frames would show 20 presses; at most 5
    /// shows that the queue is bounded. Shortening it must still keep the last level, down, or the
    /// button would end up stuck in the wrong state.
    /// </summary>
    [Fact]
    public void A_flood_of_clicks_is_cut_short_but_ends_on_the_level_reported_last()
    {
        using var engine = new Engine();
        for (int i = 0; i < 50; i++) { engine.Input.FeedPrimaryButton(true); engine.Input.FeedPrimaryButton(false); }
        engine.Input.FeedPrimaryButton(true);
        int presses = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            engine.RunFrame(1f / 60f);
            if (engine.Input.PrimaryButtonDown) presses++;
        }
        Assert.InRange(presses, 2, 5);
        Assert.True(engine.Input.PrimaryButtonHeld);
    }

    /// <summary>
    /// The touch follows the same queue as the button: Began in one frame, Ended in the next, and
    /// gone in the third. The pointer is fed before the press, so the touch has its place from the
    /// start.
    /// </summary>
    [Fact]
    public void A_click_inside_one_frame_is_a_touch_that_begins_then_ends_where_it_was_made()
    {
        using var engine = new Engine();
        engine.Input.FeedPointer(new Vector2(40, 50));
        engine.Input.FeedPrimaryButton(true);
        engine.Input.FeedPrimaryButton(false);
        engine.RunFrame(1f / 60f);
        Assert.Equal(TouchPhase.Began, engine.Input.GetTouch(0).Phase);
        engine.RunFrame(1f / 60f);
        Assert.Equal(TouchPhase.Ended, engine.Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(40, 50), engine.Input.GetTouch(0).Position);
        engine.RunFrame(1f / 60f);
        Assert.Equal(0, engine.Input.TouchCount);
    }

    [Fact]
    public void A_synthetic_finger_drives_the_button_until_the_real_one_takes_over_with_a_press_of_its_own()
    {
        using var engine = new Engine();
        var input = engine.Input;
        // The handler stays subscribed for the whole test, so each frame feeds the finger as held;
        // the real button has to win over it while it is down.
        input.Feeding += i => i.FeedSyntheticFinger(new Vector2(10, 10), held: true);
        engine.RunFrame(1f / 60f);
        Assert.True(input.PrimaryButtonDown);
        Assert.Equal(new Vector2(10, 10), input.PointerPosition);
        engine.RunFrame(1f / 60f);
        Assert.False(input.PrimaryButtonDown);

        // A press where the mouse is (a button, say), not a jump of the held finger.
        input.FeedPointer(new Vector2(300, 200));
        input.FeedPrimaryButton(true);
        engine.RunFrame(1f / 60f);
        Assert.True(input.PrimaryButtonDown);
        Assert.Equal((TouchPhase.Began, new Vector2(300, 200)), (input.GetTouch(0).Phase, input.GetTouch(0).Position));
        // The pointer went from (10, 10) to (300, 200), yet the delta is zero because a new press
        // starts its own movement; a drag would otherwise jump by that distance.
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        engine.RunFrame(1f / 60f);
        Assert.True(input.PrimaryButtonHeld);
        Assert.False(input.PrimaryButtonDown);

        // Let go, the synthetic finger comes back as a new press at its own place.
        input.FeedPrimaryButton(false);
        engine.RunFrame(1f / 60f);
        // The release takes a frame of its own before the synthetic press returns, so a listener
        // sees the real touch end first.
        Assert.True(input.PrimaryButtonUp);
        engine.RunFrame(1f / 60f);
        Assert.True(input.PrimaryButtonDown);
        Assert.Equal(new Vector2(10, 10), input.PointerPosition);
    }

    [Fact]
    public void An_unplugged_gamepad_lets_go_of_everything_it_held()
    {
        using var engine = new Engine();
        var pad = engine.Input.Gamepad;
        pad.FeedConnected(true);
        pad.FeedButton(GamepadButton.A, true);
        // Each axis is limited by itself: 3 becomes 1 while -0.5 stays, which scaling the whole
        // vector to length 1 would not give. The trigger's 1.4 is cut to 1 in the same way.
        pad.FeedLeftStick(new Vector2(3f, -0.5f));
        pad.FeedTriggers(0.2f, 1.4f);
        engine.RunFrame(1f / 60f);
        Assert.True(pad.Arrived);
        Assert.True(pad.GetButtonDown(GamepadButton.A));
        Assert.Equal(new Vector2(1f, -0.5f), pad.LeftStick);
        Assert.Equal(1f, pad.RightTrigger);

        // No release or centred stick is fed, so the disconnection alone must clear the button,
        // stick and trigger. Without that, a pad pulled out in mid-press would go on steering.
        pad.FeedConnected(false);
        engine.RunFrame(1f / 60f);
        Assert.True(pad.WentAway);
        Assert.False(pad.GetButton(GamepadButton.A));
        Assert.Equal(Vector2.Zero, pad.LeftStick);
        Assert.Equal(0f, pad.RightTrigger);

        // Plugged in again with A still down: a new press, not a leftover.
        pad.FeedConnected(true);
        pad.FeedButton(GamepadButton.A, true);
        engine.RunFrame(1f / 60f);
        Assert.True(pad.GetButtonDown(GamepadButton.A));
    }
}
