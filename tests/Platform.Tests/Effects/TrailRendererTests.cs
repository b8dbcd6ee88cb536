/*
 * Checks which points a TrailRenderer keeps as its object moves. The test passes the time to
 * Sample itself, so distance, age and capacity can each be tried without running frames. Index 0
 * is the oldest point.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;

namespace Wreckway.Platform.Tests.Effects;

public sealed class TrailRendererTests
{
    [Fact]
    public void Points_follow_the_object_age_out_and_stop_while_not_emitting()
    {
        using var engine = new Engine();
        TrailRenderer trail = null!;
        var go = engine.Spawn("Nitro", g => trail = g.AddComponent<TrailRenderer>(t => { t.Lifetime = 0.5f; t.MinVertexDistance = 0.5f; t.Capacity = 8; }));
        // Points one unit apart, born at 0 to 0.4 s, all beyond the minimum distance of 0.5.
        for (int i = 0; i < 5; i++) { go.Transform.Position = new Vector3(0, 0, i); trail.Sample(i * 0.1f); }
        Assert.Equal(5, trail.PointCount);
        go.Transform.Position = new Vector3(0, 0, 4.2f);
        trail.Sample(0.45f);
        Assert.Equal(5, trail.PointCount);          // closer than the minimum distance
        Assert.Equal(new Vector3(0, 0, 0), trail.GetPoint(0));

        trail.Emitting = false;
        go.Transform.Position = new Vector3(0, 0, 20);
        // Ageing goes on while emission is off, yet the jump to 20 adds no point.
        trail.Sample(0.65f);                         // points born at 0 and 0.1 are past 0.5 s
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 2), trail.GetPoint(0));

        trail.Emitting = true;
        // The time stands still here, so only the capacity can push points out.
        for (int i = 0; i < 20; i++) { go.Transform.Position = new Vector3(i, 0, 0); trail.Sample(0.7f); }
        Assert.Equal(8, trail.PointCount);           // the ring keeps the newest eight
        Assert.Equal(new Vector3(19, 0, 0), trail.GetPoint(7));
    }
}
