/*
 * Walks a CharacterMover through a yard of simple obstacles and checks where it ends and whether
 * it counts as grounded. Yard builds the scene, Walker spawns a mover and runs one frame, and Walk
 * then calls Move in small steps; the mover acts only when Move is called. Its position is that of
 * its feet, so standing on the ground means y 0 and on the low ledge y 0.3. Expected stops lie
 * 0.35, the mover's radius, before a face.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Tests.Shared;
using Xunit;

namespace Wreckway.Platform.Tests.Physics;

[Collection(AllocationMeasurements.Name)]
public sealed class CharacterMoverTests
{
    /// <summary>Ground at y 0 with a wall, two ledges, two ramps and a low ceiling laid out apart from each other.</summary>
    private static PhysicsScene Yard()
    {
        var scene = new PhysicsScene();
        void Solid(string name, Vector3 at, Vector3 size, float tiltX = 0f) => scene.Engine.Spawn(name, g =>
        {
            g.Transform.Position = at;
            g.Transform.Rotation = Rotations.FromEuler(tiltX, 0f, 0f);
            g.AddComponent<BoxCollider>(b => b.Size = size);
        });
        Solid("Wall", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 20f));            // x 2.5 .. 3.5
        Solid("LowLedge", new Vector3(20f, 0.15f, 3f), new Vector3(4f, 0.3f, 2f));      // top 0.3, z 2 .. 4
        Solid("HighLedge", new Vector3(30f, 0.3f, 3f), new Vector3(4f, 0.6f, 2f));      // top 0.6, z 2 .. 4
        // Ramps rising along +z from z = 0: 12 m boards tilted about x, their lower ends under the ground.
        Solid("GentleRamp", new Vector3(40f, 2.22f, 5f), new Vector3(4f, 0.2f, 12f), -25f);
        // The top face meets the ground at z 0: the middle of the board is there at 5 - 3 * tan
        // 60° = -0.2, and half its thickness, measured upright, adds 0.1 / cos 60° = 0.2.
        Solid("SteepRamp", new Vector3(50f, 5f, 3f), new Vector3(4f, 0.2f, 12f), -60f);
        Solid("Ceiling", new Vector3(60f, 2.5f, 0f), new Vector3(4f, 0.4f, 4f));        // underside 2.3
        scene.Steps(1);
        return scene;
    }

    private static CharacterMover Walker(PhysicsScene scene, Vector3 at)
    {
        var go = scene.Engine.Spawn("Walker", g => { g.Transform.Position = at; g.AddComponent<CharacterMover>(); });
        scene.Engine.RunFrame(1f / 60f);
        return go.GetComponent<CharacterMover>()!;
    }

    /// <summary>Walks in steps of 0.05 along the direction for the distance.</summary>
    private static void Walk(CharacterMover mover, Vector3 direction, float distance, float gravity = 0f)
    {
        var step = Vector3.Normalize(direction) * 0.05f;
        // Adding up 0.05 in floats can end in one move more or less, so a tolerance has to be
        // wider than one step: 0.06 on open ground.
        for (float d = 0; d < distance; d += 0.05f) mover.Move(step + new Vector3(0, -gravity, 0));
    }

    /// <summary>
    /// At 45° the 4 m split into 2.83 on each axis: x stops at 2.15, z keeps its full share. The
    /// two ledges show that the highest step it climbs lies between 0.3 and 0.6.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, float> Walks => new()
    {
        // name, start, direction, distance, where it should end, tolerance
        { "open ground: the whole way", new Vector3(-5, 0, 0), new Vector3(0, 0, 1), 3f, new Vector3(-5, 0, 3), 0.06f },
        { "straight into a wall: stops at its face", new Vector3(0, 0, 0), new Vector3(1, 0, 0), 4f, new Vector3(2.5f - 0.35f, 0, 0), 0.05f },
        { "a wall met at 45°: slides along it", new Vector3(1, 0, 0), new Vector3(1, 0, 1), 4f, new Vector3(2.15f, 0, 2.83f), 0.1f },
        { "a ledge of 0.3: steps up onto it", new Vector3(20, 0, 0.5f), new Vector3(0, 0, 1), 2.5f, new Vector3(20, 0.3f, 3f), 0.1f },
        { "a ledge of 0.6: blocked at its edge", new Vector3(30, 0, 0.5f), new Vector3(0, 0, 1), 2.5f, new Vector3(30, 0, 2f - 0.35f), 0.06f },
        { "a ceiling at 2.3: walks under it", new Vector3(56, 0, 0), new Vector3(1, 0, 0), 6f, new Vector3(62, 0, 0), 0.06f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Walking_meets_the_yard(string name, Vector3 start, Vector3 direction, float distance, Vector3 expected, float tolerance)
    {
        using var scene = Yard();
        var mover = Walker(scene, start);
        Walk(mover, direction, distance);
        var at = mover.Transform.Position;
        Assert.True(Vector3.Distance(at, expected) <= tolerance, $"{name}: ended at {at}, expected {expected}");
        Assert.True(mover.IsGrounded, $"{name}: not grounded at {at}");
    }

    [Fact]
    public void A_gentle_slope_is_climbed_and_walked_down_grounded_and_a_steep_one_is_a_wall()
    {
        using var scene = Yard();
        var mover = Walker(scene, new Vector3(40, 0, -2));
        Walk(mover, Vector3.UnitZ, 6f);
        float high = mover.Transform.Position.Y;
        // Starting at z -2, the walk covers about 4 m of a 25° slope, which gives a height of
        // roughly 1.7 to 1.9.
        Assert.InRange(high, 1.5f, 3.5f);
        Assert.True(mover.IsGrounded);
        for (int i = 0; i < 40; i++)
        {
            // The move has no downward part, so the mover must follow the slope down by itself or
            // it would hang in the air. Two metres back lower it by about 0.9.
            mover.Move(new Vector3(0, 0, -0.05f));
            Assert.True(mover.IsGrounded, $"left the slope going down at {mover.Transform.Position}");
        }
        Assert.True(mover.Transform.Position.Y < high - 0.7f);

        var steep = Walker(scene, new Vector3(50, 0, -2));
        Walk(steep, Vector3.UnitZ, 6f);
        // Its feet may rise a little against the board, but its centre must stay before z 0, where
        // the slope begins.
        Assert.True(steep.Transform.Position.Y < 0.6f, $"climbed the steep ramp to {steep.Transform.Position}");
        Assert.True(steep.Transform.Position.Z < 0f);
    }

    [Fact]
    public void Off_an_edge_it_falls_only_as_far_as_asked_and_lands_on_the_ground()
    {
        using var scene = Yard();
        var mover = Walker(scene, new Vector3(30, 0.6f, 3f));
        mover.Move(new Vector3(0, -0.01f, 0));
        Assert.True(mover.IsGrounded);
        // The ledge ends at x 32 and the walk leads to x 33. Unlike on the slope, the mover must
        // not be pulled down the 0.6 to the ground.
        Walk(mover, Vector3.UnitX, 3f);
        // Rolling over the edge lowers it a little; past it, nothing more without a fall.
        Assert.False(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0.4f, 0.61f);
        // The moves ask for 2 m in all, more than the drop, so the ground has to stop the fall.
        for (int i = 0; i < 20; i++) mover.Move(new Vector3(0, -0.1f, 0));
        Assert.True(mover.IsGrounded);
        Assert.Equal(0f, mover.Transform.Position.Y, 1);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
    }

    [Fact]
    public void Triggers_and_its_own_body_never_block_it_and_a_bad_move_is_ignored()
    {
        using var scene = Yard();
        scene.StaticTrigger("Pad", new Vector3(-10, 1, 2), new Vector3(2, 2, 2));
        var go = scene.Engine.Spawn("Player", g =>
        {
            g.Transform.Position = new Vector3(-10, 0, 0);
            g.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            // The capsule fills the space in which the mover itself stands; if it counted as an
            // obstacle, the walk could not even start.
            g.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Radius = 0.35f; c.Height = 1.8f; });
            g.AddComponent<CharacterMover>();
        });
        scene.Steps(2);
        var mover = go.GetComponent<CharacterMover>()!;
        // The pad covers z 1 to 3, so the way to z 4 leads right through it.
        Walk(mover, Vector3.UnitZ, 4f);
        Assert.Equal(4f, mover.Transform.Position.Z, 1);
        // One NaN component would spread through the sums and ruin the position for good, so the
        // whole move has to be dropped.
        mover.Move(new Vector3(float.NaN, 0, 0));
        Assert.Equal(4f, mover.Transform.Position.Z, 1);
        Assert.True(float.IsFinite(mover.Transform.Position.X));
    }

    [Fact]
    public void A_move_allocates_nothing()
    {
        using var scene = Yard();
        var mover = Walker(scene, new Vector3(1, 0, 0));
        // This metre brings the mover to about x 1.7, still short of the wall; the warm-up moves
        // carry it to the stop at 2.15.
        Walk(mover, new Vector3(1, 0, 1), 1f);
        // Warm up the very move the rounds make, into the wall; every round then slides along it.
        for (int i = 0; i < 20; i++) mover.Move(new Vector3(0.05f, -0.01f, 0.05f));
        // Forty moves add 2 m along z, well within the wall, which reaches to z 10, so the mover
        // stays in contact while it is measured.
        Allocations.AssertNone(() => { for (int i = 0; i < 40; i++) mover.Move(new Vector3(0.05f, -0.01f, 0.05f)); }, "a move");
    }
}
