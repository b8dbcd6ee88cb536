/*
 * Checks picking items up, stacking them and pricing a pay area by running the real components
 * inside an engine. xUnit makes a new instance of the class for each test case, so each has its
 * own engine, and Dispose takes it down afterwards. Component exceptions are rethrown, so a
 * failure inside a component fails the test instead of only being logged. The tests call the
 * components directly and run frames only where time matters.
 */
using System.Numerics;
using Wreckway.Game.Auxiliary;
using Wreckway.Game.Behaviours;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Auxiliary;

public sealed class CollectableTests : IDisposable
{
    private readonly Engine _engine = new(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };

    public void Dispose() => _engine.Dispose();

    private Collectable Item(CollectableType type, Vector3 at) => _engine.Spawn("Item", g =>
    {
        g.Transform.Position = at;
        g.AddComponent<ObjectSpawnerMessageHandler>();
        g.AddComponent<Collectable>(c => c.collectableType = type);
    }).GetComponent<Collectable>()!;

    [Theory]
    [InlineData(CollectableType.ThrashChunk, Collectable.CollectableState.Active)]
    [InlineData(CollectableType.StackableCable, Collectable.CollectableState.DeActive)]
    [InlineData(CollectableType.None, Collectable.CollectableState.DeActive)]
    public void Switching_an_item_off_makes_only_a_thrash_chunk_collectable_again(CollectableType type, Collectable.CollectableState after)
    {
        var item = Item(type, Vector3.Zero);
        Assert.NotNull(item.SpawnerMessageHandler);
        // Forcing the state to DeActive first means that an Active result can come only from
        // switching the object off, and a DeActive one shows that switching off left the state
        // alone.
        item.collectableState = Collectable.CollectableState.DeActive;
        item.GameObject.SetActive(false);
        Assert.Equal(after, item.collectableState);
    }

    [Fact]
    public void Collecting_takes_an_active_item_into_the_collector_where_it_lies_and_a_second_collector_gets_nothing()
    {
        var item = Item(CollectableType.StackableCable, new Vector3(3f, 0.5f, 1f));
        var back = _engine.Spawn("Back", g => g.Transform.Position = new Vector3(1f, 1f, 1f));
        var other = _engine.Spawn("Other", _ => { });
        item.GetCollected(back.Transform, new Vector3(0f, 5f, 0f), collectingFromSpawner: true);
        Assert.Equal(Collectable.CollectableState.DeActive, item.collectableState);
        Assert.Same(back.Transform, item.Transform.Parent);
        // The parent sits at (1, 1, 1), so an unchanged world position shows that the local one
        // was adapted when the item was attached. No frame has run yet, so the target offset of
        // (0, 5, 0) does not show.
        Assert.Equal(new Vector3(3f, 0.5f, 1f), item.Transform.Position);
        // The item is already DeActive here, so this call must change nothing. EnableCollectable
        // below is what makes it Active again.
        item.GetCollected(other.Transform, Vector3.Zero, false);
        Assert.Same(back.Transform, item.Transform.Parent);
        item.EnableCollectable();
        Assert.Equal(Collectable.CollectableState.Active, item.collectableState);
    }

    [Fact]
    public void The_stack_counts_what_it_took_and_a_full_one_shows_its_text_for_a_second_and_a_half_at_most_every_three()
    {
        var maxText = _engine.Spawn("MaxText", g => g.SetActive(false));
        var stacker = _engine.Spawn("Stacker", g => g.AddComponent<CollectableStacker>(s => { s.stackCapacity = 2; s.maxText = maxText; })).GetComponent<CollectableStacker>()!;
        var a = Item(CollectableType.ThrashChunk, Vector3.Zero);
        var b = Item(CollectableType.StackableCable, Vector3.Zero);
        _engine.RunFrame(1f / 60f);
        stacker.CollectCollectable(a);
        Assert.False(stacker.IsStackFull());
        stacker.CollectCollectable(b);
        Assert.Equal(new Vector3(0f, 0.4f, 0f), stacker.GetNextStackElementLocation());
        Assert.True(stacker.IsCollectibleTypeExists(CollectableType.StackableCable));
        Assert.Same(b, stacker.DetachLastCollectableOfType(CollectableType.StackableCable));
        Assert.False(stacker.IsCollectibleTypeExists(CollectableType.StackableCable));
        Assert.Null(stacker.DetachLastCollectableOfType(CollectableType.StackableCable));
        // Detaching leaves the count as it was: still full.
        Assert.Equal(2, stacker.TotalStackCount);

        // IsStackFull is more than a query: on a full stack it may also show the text. It does so
        // here at about 3.1 s. At 4.7 s the text has gone, and asking again only 1.6 s after the
        // showing leaves it hidden. At 6.2 s the three seconds have passed and it shows again.
        _engine.RunSeconds(3.1f);
        Assert.True(stacker.IsStackFull());
        Assert.True(maxText.ActiveSelf);
        _engine.RunSeconds(1.6f);
        Assert.False(maxText.ActiveSelf);
        stacker.IsStackFull();
        Assert.False(maxText.ActiveSelf);
        _engine.RunSeconds(1.5f);
        stacker.IsStackFull();
        Assert.True(maxText.ActiveSelf);
    }

    [Fact]
    public void A_new_value_on_a_pay_area_sets_the_amount_what_is_left_and_its_label()
    {
        TextLabel label = null!;
        var area = _engine.Spawn("Area", g =>
        {
            label = g.AddComponent<TextLabel>();
            // The area starts at 100, so each 350 below can come only from SetNewValue.
            g.AddComponent<UpgradeArea>(p => { p.payUpAmount = 100; p._payUpAmountText = label; });
        }).GetComponent<UpgradeArea>()!;
        area.SetNewValue(350);
        Assert.Equal(350, area.payUpAmount);
        Assert.Equal(350, area.PayUpAmountLeft);
        Assert.Equal(350, area.PayUpAmountTextValue);
        Assert.Equal("350", label.Text);
        Assert.False(area.InPayUpProcess);
    }
}
