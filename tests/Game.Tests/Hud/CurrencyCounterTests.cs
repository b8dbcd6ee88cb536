/*
 * Drives one Money counter through its animations frame by frame and checks label, colour, scale,
 * flying images and handler calls against the expected timetable. There are two ways in:
 * AnimateCurrencyAmountText changes the label directly, while CreateFlyingCurrencies sends out
 * images whose arrivals start the change. Both are refused while the holder's IsAnimating flag is
 * set, so many checks here are about when that flag is raised and cleared. The handler's second
 * argument tells the two apart, true for a burst. Waits are written as readings of the fixture's
 * clock, counted from the start of the test.
 */
using System.Numerics;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Tests.Hud;

public sealed class CurrencyCounterTests
{
    // One frame either way: a tween made between two frames starts with the next one.
    private const float Slack = 1.5f * CounterFixture.Frame;

    [Fact]
    public void Normal_grows_green_jumps_at_three_tenths_holds_and_settles_with_the_handler_at_seven_tenths()
    {
        using var f = new CounterFixture(100);
        // The new amount is above the one shown, so the label turns green; the next test goes down
        // and expects red.
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Normal, 150, f.OnCompleted);
        Assert.True(f.Holder.IsAnimating);

        f.StepUntil(() => f.Clock >= 0.2f);
        Assert.Equal("100", f.Label.Text);
        // The label starts white, so turning green means that red falls while green stays at 1.
        Assert.True(f.Label.Color.R < 0.5f && f.Label.Color.G > 0.99f, $"not turning green: {f.Label.Color}");
        Assert.True(f.Label.Transform.LocalScale.X > 1.05f);

        float jumped = f.StepUntil(() => f.Label.Text != "100");
        // Slack is 1.5 / 60 = 0.025 s, so a jump between 0.275 s and 0.325 s passes.
        Assert.Equal(0.3f, jumped, Slack);
        Assert.Equal("150", f.Label.Text);

        f.StepUntil(() => f.Clock >= 0.5f);
        // The 3 is a number of decimal places, not a tolerance.
        Assert.Equal(1.1f, f.Label.Transform.LocalScale.X, 3);   // held at the peak
        Assert.Empty(f.Completions);

        float done = f.StepUntil(() => f.Completions.Count > 0);
        Assert.Equal(0.7f, done, Slack);
        Assert.Equal((CurrencyAmountHolderID.Money, false), (f.Completions[0].id, f.Completions[0].burst));
        // Checked on the very step in which the handler was called: by then the counter is idle
        // again, with scale and colour exactly back to where they began.
        Assert.False(f.Holder.IsAnimating);
        Assert.Equal(Vector3.One, f.Label.Transform.LocalScale);
        Assert.Equal(new Color(1, 1, 1, 1), f.Label.Color);
    }

    [Fact]
    public void Counter_goes_red_counts_down_from_three_tenths_to_one_point_three_and_settles_at_one_point_four_five()
    {
        using var f = new CounterFixture(150);
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, 100, f.OnCompleted);

        f.StepUntil(() => f.Clock >= 0.25f);
        Assert.True(f.Label.Color.R > 0.99f && f.Label.Color.G < 0.5f, $"not turning red: {f.Label.Color}");
        float started = f.StepUntil(() => f.Label.Text != "150");
        // The window runs from 0.275 s to 0.375 s. It is wider at the late end because the label
        // shows whole numbers and changes only once the count has moved far enough.
        Assert.InRange(started, 0.3f - Slack, 0.3f + 3 * Slack);

        f.StepUntil(() => f.Clock >= 0.8f);
        int midway = int.Parse(f.Label.Text);
        // Both ends are left out, so a label that jumped straight to 100 or had not yet moved
        // would fail.
        Assert.InRange(midway, 101, 149);

        // The count eases out (the tween library's default), so it reads its last number a little early.
        f.StepUntil(() => f.Clock >= 1.0f);
        Assert.NotEqual("100", f.Label.Text);
        float reached = f.StepUntil(() => f.Label.Text == "100");
        Assert.InRange(reached, 1.05f, 1.3f + Slack);
        float done = f.StepUntil(() => f.Completions.Count > 0);
        // Twice the slack gives 1.40 s to 1.50 s, as the count and the settling after it follow
        // one another and each may begin a frame late.
        Assert.Equal(1.45f, done, 2 * Slack);
        Assert.False(f.Holder.IsAnimating);
        Assert.Equal(new Color(1, 1, 1, 1), f.Label.Color);
        Assert.Equal("100", f.Label.Text);
    }

    [Fact]
    public void A_request_while_the_counter_animates_is_dropped_and_one_for_the_shown_amount_does_nothing()
    {
        using var f = new CounterFixture(100);
        var late = new List<bool>();
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Normal, 150, f.OnCompleted);
        f.Step();
        // The refused requests report to their own list, so a call from them can't be mistaken for
        // the accepted one's.
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, 999, (_, b) => late.Add(b));
        // The fixture has a Money counter only; an ID without a counter is passed over without an
        // exception.
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Coin, CurrencyAnimationType.Normal, 5, (_, b) => late.Add(b));   // no such counter
        // Long enough for the dropped count to have shown itself, as a Counter change takes about
        // 1.45 s.
        f.StepUntil(() => f.Clock >= 2f);
        Assert.Equal("150", f.Label.Text);
        Assert.Single(f.Completions);
        Assert.Empty(late);

        // The label already reads 150, so nothing starts and the handler isn't called: a caller
        // can't count on it to continue after such a request.
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Normal, 150, (_, b) => late.Add(b));
        Assert.False(f.Holder.IsAnimating);
        f.StepUntil(() => f.Clock >= 3f);
        Assert.Empty(late);
    }

    [Fact]
    public void A_label_that_is_not_a_number_is_reported_and_the_counter_stays_idle()
    {
        using var f = new CounterFixture(100);
        f.Label.Text = "";
        // The amount to count from is read out of the label's text. When that fails, the request
        // ends before the flag is raised, and its handler isn't called.
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, 10, f.OnCompleted);
        Assert.False(f.Holder.IsAnimating);
        Assert.True(f.Log.Contains("not a whole number", LogLevel.Error));
        f.StepUntil(() => f.Clock >= 1.5f);
        Assert.Equal("", f.Label.Text);
        Assert.Empty(f.Completions);
    }

    [Fact]
    public void Resetting_stops_the_text_animation_but_not_a_count_under_way()
    {
        using var f = new CounterFixture(0);
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, 600, f.OnCompleted);
        // Inside the count, which runs from about 0.3 s to 1.3 s, so both the text animation and
        // the count are under way.
        f.StepUntil(() => f.Clock >= 0.6f);
        f.Panel.ResetPanel();
        // The flag, scale and colour are all restored within the reset call, before another frame
        // runs.
        Assert.False(f.Holder.IsAnimating);
        Assert.Equal(Vector3.One, f.Label.Transform.LocalScale);
        Assert.Equal(new Color(1, 1, 1, 1), f.Label.Color);
        f.StepUntil(() => f.Clock >= 2f);
        Assert.Equal("600", f.Label.Text);   // the count ran on
        Assert.Empty(f.Completions);         // the killed animation never completes
    }

    [Fact]
    public void A_burst_makes_fifteen_images_that_each_pulse_the_icon_and_completes_once_when_they_are_all_in()
    {
        using var f = new CounterFixture(100);
        f.Panel.CreateFlyingCurrencies(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, 400, f.Start, f.OnCompleted);
        // The images exist as soon as the call returns, with no frame needed. Fifteen comes from
        // the default settings.
        Assert.Equal(15, f.Holder.Made.Count);
        Assert.Equal(f.Holder.Made, f.Panel.CreatedFlyingCurrencies(CurrencyAmountHolderID.Money));
        Assert.All(f.Holder.Made, i => Assert.Same(f.Start.Transform, i.Transform.Parent));
        Assert.True(f.Holder.IsAnimating);

        // A second burst while this one flies is dropped.
        f.Panel.CreateFlyingCurrencies(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, 900, f.Start, f.OnCompleted);
        // The refused burst asked for 900; the label ending at 400 shows that it left no trace.
        Assert.Equal(15, f.Holder.Made.Count);

        // The icon first grows when an image arrives, so this waits for the first arrival, with
        // others still on their way.
        f.StepUntil(() => f.Icon.Transform.LocalScale.X > 1.01f);
        // Scattered around the start point, then re-parented under the counter on their way in.
        Assert.Contains(f.Holder.Made, i => i.Transform.Parent == f.Holder.Transform);
        f.StepUntil(() => f.Clock >= 3f);

        // Arrival order varies with the random delays, so the lists are compared as sets; the
        // count after it rules out an image disposed of twice.
        Assert.Equal(f.Holder.Made.ToHashSet(), f.Holder.Disposed.ToHashSet());   // every image arrived and was disposed of once
        Assert.Equal(15, f.Holder.Disposed.Count);
        Assert.Single(f.Completions);
        Assert.Equal((CurrencyAmountHolderID.Money, true), (f.Completions[0].id, f.Completions[0].burst));
        Assert.Equal(1, f.Log.Count("Fly Completed!"));
        Assert.Equal("400", f.Label.Text);
        Assert.Equal(1f, f.Icon.Transform.LocalScale.X, 3);
        Assert.False(f.Holder.IsAnimating);
        // The list still holds the destroyed images, so its count doesn't tell how many are in
        // flight.
        Assert.Equal(15, f.Panel.CreatedFlyingCurrencies(CurrencyAmountHolderID.Money).Count);   // kept until the next clear
    }

    [Theory]
    [InlineData(CurrencyAnimationType.Counter)]
    [InlineData(CurrencyAnimationType.Normal)]
    public void First_and_last_mean_creation_order_not_arrival_order(CurrencyAnimationType type)
    {
        using var f = new CounterFixture(100);
        // The burst is put together by hand, registered in the order 0, 1, 2, so that the test can
        // choose the order of arrival: 2, 0, 1.
        var images = new GameObject[3];
        for (int i = 0; i < images.Length; i++)
        {
            images[i] = f.Holder.GetFlyingCurrencyGameObject();
            f.Panel.AddCreatedFlyingCurrency(CurrencyAmountHolderID.Money, images[i]);
        }
        // Stands for the flag a real burst raises when it starts.
        f.Holder.SetIsAnimating(true);

        // The last-created arrives first: the burst is over for its caller.
        f.Panel.OnFlyingCurrencyReachThePosition(f.Holder, images[2], type, 250, f.OnCompleted);
        // The arrival of image 2 calls the handler and clears the flag, although images 0 and 1
        // are still out.
        Assert.Single(f.Completions);
        Assert.True(f.Completions[0].burst);
        Assert.Equal("100", f.Label.Text);   // a Normal change has only just started; a count has not
        Assert.False(f.Holder.IsAnimating);
        f.StepUntil(() => f.Clock >= 0.5f);
        // A Normal change started with that arrival and jumps about 0.3 s later, so it is done by
        // now. A Counter burst still waits for image 0.
        Assert.Equal(type == CurrencyAnimationType.Normal ? "250" : "100", f.Label.Text);

        // The first-created arrives later: only then does a Counter burst start its count.
        f.StepUntil(() => f.Clock >= 1.5f);
        f.Panel.OnFlyingCurrencyReachThePosition(f.Holder, images[0], type, 250, f.OnCompleted);
        // The first-created image raises the flag again for a Counter burst. For Normal the label
        // already reads 250, and the counter stays idle.
        Assert.Equal(type == CurrencyAnimationType.Counter, f.Holder.IsAnimating);
        f.Panel.OnFlyingCurrencyReachThePosition(f.Holder, images[1], type, 250, f.OnCompleted);
        // The count began at about 1.5 s and ends near 2.95 s. Its end isn't reported to the
        // handler, hence still a single completion below.
        f.StepUntil(() => f.Clock >= 3.5f);
        Assert.Equal("250", f.Label.Text);
        Assert.Single(f.Completions);
        // Sorted back into creation order, since images were disposed of as they arrived; a
        // missing or repeated one would still make the arrays differ.
        Assert.Equal(images, f.Holder.Disposed.ToArray().OrderBy(i => Array.IndexOf(images, i)).ToArray());
    }

    [Fact]
    public void A_new_burst_disposes_of_the_images_of_the_last_one_still_in_flight_and_they_never_arrive()
    {
        using var f = new CounterFixture(100);
        var first = new List<bool>();
        f.Panel.CreateFlyingCurrencies(CurrencyAmountHolderID.Money, CurrencyAnimationType.Normal, 200, f.Start, (_, b) => first.Add(b));
        // Copied, because Made goes on growing when the second burst creates its own images.
        var firstImages = f.Holder.Made.ToList();
        f.StepUntil(() => f.Clock >= 0.3f);
        f.Holder.SetIsAnimating(false);   // the only way past the animating guard mid-flight

        f.Panel.CreateFlyingCurrencies(CurrencyAmountHolderID.Money, CurrencyAnimationType.Normal, 300, f.Start, f.OnCompleted);
        // No frame has run since the new burst, so the old images are disposed of within that
        // call, in the order they were made.
        Assert.Equal(firstImages, f.Holder.Disposed);
        Assert.Equal(15, f.Panel.CreatedFlyingCurrencies(CurrencyAmountHolderID.Money).Count);
        f.StepUntil(() => f.Clock >= 3.5f);

        // A burst cut short never calls its handler, so a caller waiting for it is not told.
        Assert.Empty(first);
        Assert.Single(f.Completions);
        Assert.Equal(1, f.Log.Count("Fly Completed!"));
        // 15 from the burst that was cut short and 15 that arrived.
        Assert.Equal(30, f.Holder.Disposed.Count);
        Assert.All(f.Holder.Made, i => Assert.False(i.IsAlive));
        Assert.Equal("300", f.Label.Text);
    }

    [Fact]
    public void A_burst_of_no_images_leaves_the_counter_animating_until_it_is_reset()
    {
        // Zero is the lowest count that the settings file accepts.
        using var f = new CounterFixture(100, new PanelWithCurrencyAmountsSettings { flyingCurrencyAmountToBeCreated = 0 });
        // A burst ends through the arrival of its last image. With none made, the flag is raised
        // and nothing is left to clear it, so later requests are refused.
        f.Panel.CreateFlyingCurrencies(CurrencyAmountHolderID.Money, CurrencyAnimationType.Counter, 400, f.Start, f.OnCompleted);
        f.StepUntil(() => f.Clock >= 2f);
        Assert.Empty(f.Holder.Made);
        Assert.True(f.Holder.IsAnimating);
        f.Panel.AnimateCurrencyAmountText(CurrencyAmountHolderID.Money, CurrencyAnimationType.Normal, 400, f.OnCompleted);
        Assert.Equal("100", f.Label.Text);

        // Resetting clears the flag without calling the handler.
        f.Panel.ResetPanel();
        Assert.False(f.Holder.IsAnimating);
        Assert.Empty(f.Completions);
    }

    [Fact]
    public void The_debug_hooks_run_the_animations_with_the_scene_inputs_and_log_their_completion()
    {
        using var f = new CounterFixture(100);
        f.Panel.currencyAmountHolderIDTest = CurrencyAmountHolderID.Money;
        f.Panel.animationTypeTest = CurrencyAnimationType.Normal;
        f.Panel.finalAmountTest = 120;
        // Returning early here must leave the flag down, or the text animation started next would
        // be refused.
        f.Panel.CreateFlyingCurrencies();   // no start rectangle set: nothing
        Assert.Empty(f.Holder.Made);

        f.Panel.AnimateCurrencyAmountText_Test();
        f.StepUntil(() => f.Clock >= 1f);
        // The message joins the counter's ID and the burst flag, so "MoneyFalse" is a direct
        // change and "MoneyTrue" a burst.
        Assert.True(f.Log.Contains("Currency Holder Animation Completed => MoneyFalse"));

        // Has to differ from the 120 now shown, as a change to the amount already on the label
        // does nothing.
        f.Panel.finalAmountTest = 130;
        f.Panel.initialRectForFlyingCurrenciesTest = f.Start;
        f.Panel.CreateFlyingCurrencies();
        f.StepUntil(() => f.Clock >= 4f);
        Assert.True(f.Log.Contains("Currency Holder Animation Completed => MoneyTrue"));
        Assert.Equal("130", f.Label.Text);
    }
}
