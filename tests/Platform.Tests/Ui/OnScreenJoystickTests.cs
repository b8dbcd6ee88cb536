/*
 * Drives an on-screen joystick with fed pointer input and checks its direction, hold state and the
 * placing of its ring and knob. Stick builds a canvas with a joystick on it, and Hold moves the
 * pointer, keeps the button down and runs a frame. Input is only fed, so nothing is asserted
 * before a frame has run. Calling Hold again without a release is therefore a drag, while a
 * release followed by a frame makes the next Hold a fresh press.
 */
using System.Numerics;
using Wreckway.Platform.UI;
using Xunit;

namespace Wreckway.Platform.Tests.Ui;

public class OnScreenJoystickTests
{
    private static (CanvasFixture fx, OnScreenJoystick stick) Stick(int width = 1080, int height = 1920, bool floating = true)
    {
        var fx = new CanvasFixture(width, height);
        var stick = OnScreenJoystick.Create(fx.Root.Transform, "Stick", ringDiameter: 300f, knobDiameter: 100f);
        stick.Radius = 100f;
        stick.Floating = floating;
        // One frame before the first press, so the canvas and the joystick have been through an
        // update by then.
        fx.Engine.RunFrame(1f / 60f);
        return (fx, stick);
    }

    private static void Hold(CanvasFixture fx, Vector2 at)
    {
        fx.Engine.Input.FeedPointer(at);
        fx.Engine.Input.FeedPrimaryButton(true);
        fx.Engine.RunFrame(1f / 60f);
    }

    [Theory]
    // A drag inside the ring, onto the rim, and past it (clamped to length 1); the canvas scale turns
    // the radius of 100 units into 50 pixels on a half-size window.
    [InlineData(1080, 1920, 50f, 0f, 0.5f, 0f)]
    [InlineData(1080, 1920, 0f, -100f, 0f, -1f)]
    [InlineData(1080, 1920, 300f, 400f, 0.6f, 0.8f)]
    [InlineData(540, 960, 25f, 0f, 0.5f, 0f)]
    public void Direction_is_the_knob_offset_over_the_radius(int width, int height, float dx, float dy, float x, float y)
    {
        var (fx, stick) = Stick(width, height);
        using var _ = fx;
        var press = new Vector2(width * 0.5f, height * 0.3f);
        Hold(fx, press);
        Assert.True(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Same button still down, so this drags. An offset of (300, 400) is 500 long, beyond the
        // radius of 100, and comes out as (0.6, 0.8).
        Hold(fx, press + new Vector2(dx, dy));
        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        // The centre stays at the press point even when the drag goes past the rim; it does not
        // follow the pointer.
        Assert.Equal(press, stick.CenterOnScreen);
    }

    [Fact]
    public void A_floating_stick_shows_where_pressed_and_hides_and_zeroes_on_release()
    {
        var (fx, stick) = Stick();
        using var _ = fx;
        Assert.False(stick.Ring!.GameObject.ActiveSelf);
        Hold(fx, new Vector2(300, 400));
        // 60 pixels at canvas scale 1 is within the radius of 100, so the knob sits exactly under
        // the pointer rather than on the rim.
        Hold(fx, new Vector2(360, 400));
        Assert.True(stick.Ring.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(300, 400), stick.Ring.RectTransform!.ScreenRect.Center);
        Assert.Equal(new Vector2(360, 400), stick.Knob!.RectTransform!.ScreenRect.Center);

        fx.Engine.Input.FeedPrimaryButton(false);
        fx.Engine.RunFrame(1f / 60f);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Ring.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fixed_stick_measures_from_its_own_centre_and_a_press_on_a_button_is_left_to_the_button()
    {
        var fx = new CanvasFixture(1080, 1920);
        using var _ = fx;
        // On this canvas the area spans x 340 to 740 and y 760 to 1160, which decides which
        // presses below can start a hold.
        var area = fx.Element("Area", null, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero), image: false);
        var stick = area.AddComponent<OnScreenJoystick>(j => { j.Floating = false; j.Radius = 100f; });
        var presses = new List<string>();
        fx.ButtonAt("Button", null, r => r.Place(new Vector2(0.1f, 0.1f), new Vector2(100, 100), Vector2.Zero), presses);
        fx.Engine.RunFrame(1f / 60f);

        // The button's centre: a tenth of 1080 and of 1920.
        Hold(fx, new Vector2(108, 192));
        Assert.False(stick.IsHeld);
        fx.Engine.Input.FeedPrimaryButton(false);
        fx.Engine.RunFrame(1f / 60f);

        // A fixed stick measures from the area's centre at (540, 960), so the press itself already
        // gives 50 / 100 = 0.5, where a floating one would start at zero.
        Hold(fx, new Vector2(540 + 50, 960));
        Assert.True(stick.IsHeld);
        Assert.Equal(0.5f, stick.Direction.X, 4);
        // Dragged off the area the stick stays held, its knob on the rim.
        Hold(fx, new Vector2(1000, 1900));
        Assert.True(stick.IsHeld);
        Assert.Equal(1f, stick.Direction.Length(), 4);
        // A press outside the area never takes hold.
        fx.Engine.Input.FeedPrimaryButton(false);
        fx.Engine.RunFrame(1f / 60f);
        // The same point that kept the hold a moment ago, now as a new press: what counts is where
        // the press begins.
        Hold(fx, new Vector2(1000, 1900));
        Assert.False(stick.IsHeld);
    }
}
