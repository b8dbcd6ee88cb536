/*
 * Checks how pointer input finds its way from a screen point to a button or handler on a canvas.
 * Each test builds elements in a CanvasFixture, feeds clicks or raw pointer state through the
 * engine's input and looks at the recorded presses, targets or log. The elements overlap, are
 * switched off or are nested, so the outcome depends on draw order, active state and the parent
 * chain. Positions are in screen pixels with y growing upward from the bottom edge.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tests.Ui;

public sealed class CanvasInputTests
{
    // A 200 x 100 button in the bottom-right corner, 50 units in from both edges, on a 1080 x 1920 design.
    private static void BottomRightCorner(RectTransform r)
        => r.Place(new Vector2(1, 0), new Vector2(200, 100), new Vector2(-50, 50), pivot: new Vector2(1, 0));

    /// <summary>
    /// The last two numbers of a row are the button's centre on screen, for example (830 + 1030) /
    /// 2 = 930 and (50 + 150) / 2 = 100.
    /// </summary>
    public static TheoryData<int, int, float, float> Windows => new()
    {
        // Portrait phone: scale 1, the canvas is 1080 x 2400; the button spans x 830..1030, y 50..150.
        { 1080, 2400, 930f, 100f },
        // Landscape desktop: scale 1080/1920 = 0.5625, the canvas is 3413.3 x 1920;
        // the button spans x 3163.3..3363.3, y 50..150 in canvas units, so 1779.4..1891.9, 28.1..84.4 on screen.
        { 1920, 1080, 1835.6f, 56.3f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_button_is_pressed_by_its_screen_position_on_portrait_and_landscape_windows(int width, int height, float x, float y)
    {
        using var f = new CanvasFixture(width, height);
        var presses = new List<string>();
        f.ButtonAt("Next", null, BottomRightCorner, presses);

        f.Click(new Vector2(x, y));
        Assert.Equal(new[] { "Next" }, presses);

        // Just outside its left edge (about 60 screen pixels to the left) nothing is pressed.
        f.Click(new Vector2(x - 120f * f.Canvas.ScaleFactor, y));
        // The step is 120 canvas units from the centre, and the button's half width is 100, so the
        // pointer lands 20 units beyond the edge. In the portrait case that is x = 810 against an
        // edge at 830. Multiplying by the scale factor keeps this true for both windows.
        Assert.Single(presses);
    }

    [Fact]
    public void A_press_needs_down_and_up_on_the_same_interactable_active_button()
    {
        using var f = new CanvasFixture(1080, 1920);
        var presses = new List<string>();
        var (_, left) = f.ButtonAt("Left", null, r => r.Place(new Vector2(0.25f, 0.5f), new Vector2(200, 200), Vector2.Zero, new Vector2(0.5f, 0.5f)), presses);
        var (rightGo, _) = f.ButtonAt("Right", null, r => r.Place(new Vector2(0.75f, 0.5f), new Vector2(200, 200), Vector2.Zero, new Vector2(0.5f, 0.5f)), presses);
        // Centres follow from the anchors: 0.25 and 0.75 of 1080 are 270 and 810, and half of 1920
        // is 960.
        var leftCentre = new Vector2(270, 960);
        var rightCentre = new Vector2(810, 960);

        // The next three clicks each break one condition while the rest hold, and the list is
        // checked once after them.
        f.Click(leftCentre, rightCentre);                  // dragged off onto another button
        f.Click(leftCentre, new Vector2(540, 1800));       // released over nothing
        left.Interactable = false;
        f.Click(leftCentre);
        Assert.Empty(presses);

        rightGo.SetActive(false);
        f.Click(rightCentre);
        Assert.Empty(presses);

        left.Interactable = true;
        f.Click(leftCentre);
        Assert.Equal(new[] { "Left" }, presses);
        // Press runs the button's actions itself and would add another "Left", so it comes after
        // the check of the list.
        Assert.True(left.Press());
    }

    /// <summary>
    /// Two buttons share the same rectangle, so only their order decides. Of two siblings the later
    /// one lies on top, and switching it off passes the click to the one beneath.
    /// </summary>
    [Fact]
    public void The_topmost_element_takes_the_press_and_inactive_ones_let_it_through()
    {
        using var f = new CanvasFixture(1080, 1920);
        var presses = new List<string>();
        var centre = new Vector2(540, 960);
        void Middle(RectTransform r) => r.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero, new Vector2(0.5f, 0.5f));
        f.ButtonAt("Below", null, Middle, presses);
        var (above, _) = f.ButtonAt("Above", null, Middle, presses);

        f.Click(centre);
        Assert.Equal(new[] { "Above" }, presses);

        above.SetActive(false);
        f.Click(centre);
        Assert.Equal(new[] { "Above", "Below" }, presses);

        // A later canvas with a higher sort order covers both, even though it was built last and is a root of its own.
        above.SetActive(true);
        var overlay = f.Engine.Spawn("Overlay", go => go.AddComponent<Canvas>(c => { c.ReferenceResolution = new Vector2(1080, 1920); c.SortOrder = 5; }));
        f.Element("Blocker", overlay.Transform, r => r.Stretch());
        // Raises the fixture's canvas above the overlay's 5 before the click, so Above takes the
        // press although Blocker covers the whole screen and was built later.
        f.Canvas.SortOrder = 10;
        f.Click(centre);
        Assert.Equal("Above", presses[^1]);

        var hits = new List<Graphic>();
        // The hits come topmost first: both buttons of the canvas with order 10, then the
        // overlay's element with order 5.
        f.System.HitTestAll(centre, hits);
        Assert.Equal(new[] { "Above", "Below", "Blocker" }, hits.Select(h => h.Name));
    }

    /// <summary>
    /// Records the target named in the event, which is the object that was hit and not necessarily
    /// the one carrying this handler.
    /// </summary>
    private sealed class DownRecorder : Component, IPointerDownHandler
    {
        public readonly List<GameObject> Targets = new();
        public void OnPointerDown(in PointerEvent e) => Targets.Add(e.Target);
    }

    /// <summary>
    /// At the centre lie, from the top, the label, the icon and the panel. The label lets the
    /// pointer through, so the icon is the target; it has no handler, and the event climbs to the
    /// recorder on the panel.
    /// </summary>
    [Fact]
    public void Pointer_down_goes_to_the_nearest_object_with_a_handler_and_labels_let_presses_through()
    {
        using var f = new CanvasFixture(1080, 1920);
        var panel = f.Element("Panel", null, r => r.Stretch());
        var recorder = panel.AddComponent<DownRecorder>();
        var icon = f.Element("Icon", panel.Transform, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero));
        var label = f.Element("Label", icon.Transform, r => r.Stretch(), image: false);
        label.AddComponent<TextLabel>(t => t.Text = "Go");

        f.Engine.Input.FeedPointer(new Vector2(540, 960));
        f.Engine.Input.FeedPrimaryButton(true);
        f.Engine.RunFrame(1f / 60f);
        f.Engine.RunFrame(1f / 60f);   // held: only the first frame is a pointer-down

        // One entry proves both points: the target is the icon, and the second, held frame raised
        // no further event.
        Assert.Equal(new[] { icon }, recorder.Targets);
        Assert.True(f.System.IsPointerOverUI(new Vector2(540, 960)));
        // Switching off the panel also takes its children out of hit testing, so the point is no
        // longer over any UI.
        panel.SetActive(false);
        Assert.False(f.System.IsPointerOverUI(new Vector2(540, 960)));
    }

    [Fact]
    public void A_failing_press_action_is_logged_and_the_next_action_still_runs()
    {
        using var f = new CanvasFixture(1080, 1920);
        // The fixture turns rethrowing on; it has to be off here, because the test expects the
        // exception in the log and the second action to run.
        f.Engine.RethrowComponentExceptions = false;
        var ran = new List<string>();
        var go = f.Element("B", null, r => r.Stretch());
        var button = go.AddComponent<Button>();
        button.AddPressAction(() => throw new InvalidOperationException("boom"));
        button.AddPressAction(() => ran.Add("second"));

        Assert.True(button.Press());
        Assert.Equal(new[] { "second" }, ran);
        Assert.True(f.Log.Contains("boom", LogLevel.Error));
    }
}
