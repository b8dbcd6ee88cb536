/*
 * Drops a box from height 3 and checks that 150 steps later its centre rests within 0.05 of 0.5.
 */
using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Tests.Physics;

public sealed class SmokeTests
{
    [Fact]
    public void A_box_falls_and_rests_on_the_ground()
    {
        using var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector3(0, 3, 0));
        scene.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }
}
