using System.Collections;
using Wreckway.Platform.Core;
using Wreckway.Platform.Routines;

namespace Wreckway.Platform.Tests.Core;

/// <summary>The order of the points of a frame after the updates, and the per-moment lists' bookkeeping.</summary>
public sealed class FrameOrderTests
{
    private static IEnumerator EveryFrame(Journal journal)
    {
        while (true)
        {
            yield return null;
            journal.Add("routine");
        }
    }

    private static IEnumerator AtTheEndOfEveryFrame(Journal journal)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            journal.Add("end of frame");
        }
    }

    [Fact]
    public void After_the_updates_come_routines_then_tweens_then_late_updates_the_render_the_end_of_frame_and_the_destroys()
    {
        using var f = new CoreFixture();
        var probe = f.Object("a").GetComponent<Probe>()!;
        var doomed = f.Object("doomed");
        f.Frames();
        probe.StartRoutine(EveryFrame(f.Journal));
        probe.StartRoutine(AtTheEndOfEveryFrame(f.Journal));
        float value = 0f;
        f.Engine.Tweens.To(() => value, v => { value = v; f.Journal.Add("tween"); }, 1f, 10f);
        f.Engine.Render = _ => f.Journal.Add("render");
        f.Journal.Take();

        probe.OnUpdateDo = p => p.Engine.Destroy(doomed);
        f.Frames();

        // Late updates see this frame's tweened values: a camera that follows a tweened object must not lag a frame.
        Assert.Equal(new[]
        {
            "a.physics", "doomed.physics", "a.update", "doomed.update", "routine", "tween", "a.late", "doomed.late",
            "render", "end of frame", "doomed.deactivate", "doomed.destroyed",
        }, f.Journal.Take());
    }

    private sealed class Plain : Component;

    [Fact]
    public void Packing_holes_moves_each_component_to_its_new_slot_so_later_removals_take_the_right_one()
    {
        var list = new SlotList<Component>(0);
        var c = new Component[6];
        for (int i = 0; i < c.Length; i++) { c[i] = new Plain(); list.Add(c[i]); }

        list.Remove(c[1]);
        list.Remove(c[3]);
        Assert.Equal(4, list.Count);
        Assert.Equal(new[] { c[0], c[2], c[4], c[5] }, Entries(list));

        // c[4] and c[5] moved down; removing them must clear their new slots, not their old ones.
        list.Remove(c[5]);
        list.Remove(c[4]);
        list.Add(c[1]);                  // a component that left may come back, at the end
        list.Add(c[1]);                  // and is listed once
        Assert.Equal(new[] { c[0], c[2], c[1] }, Entries(list));
        Assert.Equal(3, list.Count);
    }

    private static Component[] Entries(SlotList<Component> list)
    {
        int n = list.BeginPass();
        var entries = new List<Component>();
        for (int i = 0; i < n; i++)
            if (list[i] is { } c) entries.Add(c);
        Assert.Equal(n, entries.Count);   // a pass sees no holes
        return entries.ToArray();
    }
}
