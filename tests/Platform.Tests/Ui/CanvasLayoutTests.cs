/*
 * Checks the geometry and drawing data of the UI: canvas scale, screen rectangles, draw order,
 * positions, image fill, label text and the safe area. Canvas tests place elements in a
 * CanvasFixture and read RectTransform values directly, or call Refresh on the CanvasSystem before
 * reading its draw items and draw orders. Image, TextLabel and Screen are also tested alone,
 * without an engine. Two tests measure allocations, and both classes therefore share one xUnit
 * collection, which keeps them from running at the same time.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Ui;

[Collection(AllocationMeasurements.Name)]
public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Compares to two decimals, as the rectangles come out of float multiplications by scale.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 3840 x 1080 these are 3.56
    /// and 0.5625, so height decides.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 2400, 1f)]      // taller phone: width decides
    [InlineData(1920, 1080, 0.5625f)] // landscape: height decides
    [InlineData(3840, 1080, 0.5625f)]
    public void The_scale_keeps_the_whole_reference_rectangle_on_screen(int width, int height, float scale)
    {
        using var f = new CanvasFixture(width, height);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        // The canvas size is the window size divided by the scale, so one side matches the
        // reference and the other is equal or larger. 1920 x 1080 at 0.5625 gives 3413.3 x 1920.
        Assert.True(f.Canvas.Size.X >= 1080 - 0.01f && f.Canvas.Size.Y >= 1920 - 0.01f);
    }

    [Fact]
    public void Anchors_pivot_offsets_and_parent_scale_give_the_screen_rectangle()
    {
        using var f = new CanvasFixture(540, 960); // scale 0.5
        // A top bar: full width, 200 high, hanging from the top edge.
        var bar = f.Element("Bar", null, r =>
        {
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1); r.SizeDelta = new Vector2(0, 200);
        });
        // Its left half, inset by 10 on each side.
        var half = f.Element("Half", bar.Transform, r =>
        {
            r.AnchorMin = Vector2.Zero; r.AnchorMax = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-20, -20);
        });

        // In canvas units the bar spans y 1720..1920, which at scale 0.5 becomes 860..960 on
        // screen.
        AssertRect(new Rect(0, 860, 540, 100), bar.GetComponent<RectTransform>()!.ScreenRect);
        // SizeDelta is added to the span between the anchors: 540 - 20 = 520 wide and 200 - 20 =
        // 180 high, centred in that span. Halved for the screen, this gives 260 x 90 at (5, 865).
        AssertRect(new Rect(5, 865, 260, 90), half.GetComponent<RectTransform>()!.ScreenRect);

        // Doubling the bar about its pivot (top centre) doubles the child around that point too.
        bar.Transform.LocalScale = new Vector3(2, 2, 1);
        // The pivot lies at (270, 960) on screen and stays put. The bar's left edge moves to 270 -
        // 2 * 270 = -270, its bottom to 960 - 2 * 100 = 760.
        AssertRect(new Rect(-270, 760, 1080, 200), bar.GetComponent<RectTransform>()!.ScreenRect);
        // Distances from the same point double for the child: 270 + 2 * (5 - 270) = -260 and 960 +
        // 2 * (865 - 960) = 770.
        AssertRect(new Rect(-260, 770, 520, 180), half.GetComponent<RectTransform>()!.ScreenRect);

        // Draw items are read only after a Refresh, and an image's DrawOrder is its index in that
        // list.
        f.System.Refresh();
        var item = f.System.DrawItems[half.GetComponent<Image>()!.DrawOrder];
        AssertRect(new Rect(-260, 770, 520, 180), item.ScreenRect);
        Assert.Equal(1f, item.FontScale, 4); // canvas 0.5 × element 2
    }

    [Fact]
    public void Draw_order_follows_sort_order_then_hierarchy_and_skips_inactive_elements()
    {
        using var f = new CanvasFixture(1080, 1920);
        var a = f.Element("A", null, r => r.Stretch());
        var a1 = f.Element("A1", a.Transform, r => r.Stretch());
        var b = f.Element("B", null, r => r.Stretch());
        var hidden = f.Element("Hidden", b.Transform, r => r.Stretch());
        hidden.SetActive(false);
        // Built last but with sort order -1, so it draws before the fixture's canvas.
        var back = f.Engine.Spawn("Back", go => go.AddComponent<Canvas>(c => c.SortOrder = -1));
        var backImage = f.Element("BackImage", back.Transform, r => r.Stretch());

        f.System.Refresh();
        var names = f.System.DrawItems.Select(i => i.Graphic.Name).ToArray();
        // Within a canvas a parent comes before its children and a whole branch before the next
        // sibling, so later entries lie on top.
        Assert.Equal(new[] { "BackImage", "A", "A1", "B" }, names);
        // A DrawOrder of -1 marks a graphic that is not drawn; it must not be used as an index
        // into DrawItems.
        Assert.Equal(-1, hidden.GetComponent<Image>()!.DrawOrder);
        Assert.True(a1.GetComponent<Image>()!.DrawOrder > a.GetComponent<Image>()!.DrawOrder);

        // Only the parent is switched off, yet the child loses its place too after the next
        // Refresh.
        a.SetActive(false);
        f.System.Refresh();
        Assert.Equal(-1, a1.GetComponent<Image>()!.DrawOrder);
        Assert.Equal(0, backImage.GetComponent<Image>()!.DrawOrder);
    }

    [Fact]
    public void Moving_by_canvas_position_and_reparenting_keep_the_element_where_it_is_asked_to_be()
    {
        using var f = new CanvasFixture(1080, 1920);
        var corner = f.Element("Corner", null, r => r.Place(new Vector2(1, 1), new Vector2(100, 100), new Vector2(-100, -100)));
        var flyer = f.Element("Flyer", null, r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 50), Vector2.Zero));
        var flyerRect = flyer.GetComponent<RectTransform>()!;

        Assert.Equal(new Vector2(540, 960), flyerRect.Position);
        Assert.Equal(Vector2.Zero, flyerRect.LocalPosition);
        flyerRect.Position = new Vector2(100, 200);
        // Position counts from the canvas corner, AnchoredPosition from the anchor at (540, 960):
        // 100 - 540 = -440 and 200 - 960 = -760.
        Assert.Equal(new Vector2(-440, -760), flyerRect.AnchoredPosition);

        // With keepPosition the canvas position survives the change of parent, although the new
        // parent has another origin. The result is compared to three decimals because it is
        // computed back through that parent.
        flyerRect.SetParent(corner.Transform, keepPosition: true);
        Assert.Equal(100f, flyerRect.Position.X, 3);
        Assert.Equal(200f, flyerRect.Position.Y, 3);

        flyerRect.LocalPosition = Vector2.Zero;   // onto the corner element's pivot
        Assert.Equal(corner.GetComponent<RectTransform>()!.Position, flyerRect.Position);
    }

    /// <summary>
    /// NaN is the special case: ordered comparisons with it are false, so a clamp built only on
    /// them would let it through. Here it must read back as 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float read)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(read, image.FillAmount);
    }

    /// <summary>
    /// A quarter of 200 x 100 is 50 wide or 25 high. The direction names the edge the fill starts
    /// from, so RightToLeft begins at 200 - 50 = 150, and TopToBottom at 100 - 25 = 75 because y
    /// grows upward.
    /// </summary>
    [Fact]
    public void A_filled_image_shows_the_part_its_direction_and_amount_leave()
    {
        var full = new Rect(0, 0, 200, 100);
        var image = new Image { Filled = true, FillAmount = 0.25f };
        (FillDirection dir, Rect visible)[] cases =
        {
            (FillDirection.LeftToRight, new Rect(0, 0, 50, 100)),
            (FillDirection.RightToLeft, new Rect(150, 0, 50, 100)),
            (FillDirection.BottomToTop, new Rect(0, 0, 200, 25)),
            (FillDirection.TopToBottom, new Rect(0, 75, 200, 25)),
        };
        foreach (var (dir, visible) in cases)
        {
            image.FillDirection = dir;
            Assert.Equal(visible, image.VisibleRect(full));
        }
    }

    [Fact]
    public void A_label_keeps_its_string_until_the_value_changes()
    {
        var label = new TextLabel();
        label.SetNumber(1250);
        var shown = label.Text;
        int version = label.Version;
        label.SetNumber(1250);
        label.Text = "1250";
        // Same compares references: assigning an equal string keeps the one already held, and
        // Version stays put. Code that watches Version therefore sees only real changes of the
        // text.
        Assert.Same(shown, label.Text);
        Assert.Equal(version, label.Version);
        Assert.Equal("1250", shown);

        label.SetNumber(-3);
        Assert.Equal("-3", label.Text);
        Assert.Equal(version + 1, label.Version);

        // The label already shows -3, so a thousand repeats must neither format a number nor
        // create a string.
        Allocations.AssertNone(() => { for (int i = 0; i < 1000; i++) label.SetNumber(-3); }, "setting the number shown again");
    }

    [Fact]
    public void The_safe_area_follows_the_screen_and_stays_inside_it()
    {
        var screen = new Screen();
        screen.SetSize(1080, 2400);
        Assert.Equal(new Rect(0, 0, 1080, 2400), screen.SafeArea);
        // The area is cut to the screen: the left edge moves from -10 to 0, and the right edge
        // from 1990 to 1080. Vertically 96..2304 lies within 2400 and is kept.
        screen.SetSafeArea(new Rect(-10, 96, 2000, 2208));
        Assert.Equal(new Rect(0, 96, 1080, 2208), screen.SafeArea);
        // A new size discards the old safe area and sets it to the full screen, so SetSafeArea
        // must be called after SetSize, not before it.
        screen.SetSize(2400, 1080);
        Assert.Equal(new Rect(0, 0, 2400, 1080), screen.SafeArea);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 100));
    }
}

[Collection(AllocationMeasurements.Name)]
public sealed class CanvasAllocationTests
{
    [Fact]
    public void Laying_out_and_hit_testing_a_warm_canvas_allocates_nothing()
    {
        using var f = new CanvasFixture(1920, 1080);
        // Thirty full-screen panels lie on top of one another with their buttons at the same
        // centre, so the tested point lies inside every one of them.
        for (int i = 0; i < 30; i++)
        {
            var panel = f.Element("Panel" + i, null, r => r.Stretch());
            var button = f.Element("Button", panel.Transform, r => r.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(200, 80), System.Numerics.Vector2.Zero));
            button.AddComponent<Button>();
            var label = f.Element("Label", button.Transform, r => r.Stretch(), image: false);
            label.AddComponent<TextLabel>(t => t.Text = "Next");
        }
        var point = new System.Numerics.Vector2(960, 540);
        // One pass before measuring lets the system build what it keeps between calls. Nothing on
        // the canvas changes afterwards, so the measured loop covers repeated passes over an
        // unchanged canvas.
        f.System.Refresh();
        f.System.HitTest(point);

        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                f.System.Refresh();
                f.System.HitTest(point);
            }
        }, "laying out and hit testing");
    }
}
