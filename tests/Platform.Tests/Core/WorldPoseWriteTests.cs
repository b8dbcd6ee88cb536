using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Tests.Core;

/// <summary>
/// The physics writes world poses and leaves the local ones to be derived when asked. Two identical
/// chains under a moved, turned and scaled holder get the same world poses, one written that way and one
/// with the local pose derived at once; whatever the game does afterwards, both must read the same.
/// </summary>
public sealed class WorldPoseWriteTests
{
    private const float Tol = 1e-4f;

    private sealed class Chain
    {
        public required Transform Holder, A, B, Mark;
        public IEnumerable<Transform> All => [Holder, A, B, Mark];
    }

    private static Chain Build(Engine engine)
    {
        var holder = new GameObject(engine, "holder").Transform;
        holder.Position = new Vector3(10, 1, -4);
        holder.EulerAngles = new Vector3(0, 90, 20);
        holder.LocalScale = new Vector3(2, 2, 2);
        var a = new GameObject(engine, "a", holder).Transform;
        a.LocalPosition = new Vector3(0, 1, 0);
        var b = new GameObject(engine, "b", a).Transform;
        b.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        b.LocalScale = new Vector3(1, 3, 1);
        // Something drawn under a body, with no body of its own: it follows.
        var mark = new GameObject(engine, "mark", b).Transform;
        mark.LocalPosition = new Vector3(0, 0, 0.3f);
        return new Chain { Holder = holder, A = a, B = b, Mark = mark };
    }

    /// <summary>What the game may do to the transforms between two write-backs.</summary>
    public static TheoryData<string> Actions => new()
    {
        "nothing", "holder moves", "holder scales", "a sets its local position", "a turns about its own axes",
        "b moves under holder keeping its local pose", "b moves under holder keeping its world pose", "a becomes a root",
        "b is set by world pose",
    };

    private static void Apply(string action, Chain c)
    {
        switch (action)
        {
            case "nothing": break;
            case "holder moves": c.Holder.SetPositionAndRotation(new Vector3(-3, 2, 7), Quaternion.CreateFromYawPitchRoll(0.3f, -0.2f, 0.5f)); break;
            case "holder scales": c.Holder.LocalScale = new Vector3(1, 0.5f, 2); break;
            case "a sets its local position": c.A.LocalPosition += new Vector3(0.1f, 0, 0); break;
            case "a turns about its own axes": c.A.Rotate(new Vector3(0, 30, 0)); break;
            case "b moves under holder keeping its local pose": c.B.SetParent(c.Holder, keepWorldPose: false); break;
            case "b moves under holder keeping its world pose": c.B.SetParent(c.Holder, keepWorldPose: true); break;
            case "a becomes a root": c.A.SetParent(null, keepWorldPose: false); break;
            case "b is set by world pose": c.B.Position += new Vector3(0, 1, 0); break;
            default: throw new ArgumentException(action);
        }
    }

    /// <summary>Poses a body might be given by the physics, from one seeded source for both chains.</summary>
    private static (Vector3, Quaternion) PoseAt(int step, int body)
    {
        var random = new Random(step * 31 + body);
        float F() => (float)random.NextDouble() * 2f - 1f;
        var rotation = Quaternion.Normalize(new Quaternion(F(), F(), F(), F() + 1.5f));
        return (new Vector3(F() * 8f, 3f + F(), F() * 8f), rotation);
    }

    private static void Write(Chain c, int step, bool eagerly, bool skipA)
    {
        // Parents before their children, as the physics writes; a sleeping parent is not written.
        for (int body = 0; body < 2; body++)
        {
            if (body == 0 && skipA) continue;
            var t = body == 0 ? c.A : c.B;
            var (position, rotation) = PoseAt(step, body);
            if (eagerly) t.SetWorldPoseFromPhysicsEagerly(position, rotation);
            else t.SetWorldPoseFromPhysics(position, rotation);
        }
    }

    private static void AssertSame(Chain expected, Chain actual, string when)
    {
        foreach (var (e, a) in expected.All.Zip(actual.All))
        {
            string name = $"{e.GameObject.Name} {when}";
            Near(e.Position, a.Position, name + ": position");
            Near(e.LocalPosition, a.LocalPosition, name + ": local position");
            Near(e.LossyScale, a.LossyScale, name + ": scale");
            SameRotation(e.Rotation, a.Rotation, name + ": rotation");
            SameRotation(e.LocalRotation, a.LocalRotation, name + ": local rotation");
            Assert.Equal(e.Parent?.GameObject.Name, a.Parent?.GameObject.Name);
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, string what)
        => Assert.True(Vector3.Distance(expected, actual) < Tol, $"{what}: expected {expected}, got {actual}");

    private static void SameRotation(Quaternion expected, Quaternion actual, string what)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"{what}: expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(Actions))]
    public void Poses_written_as_world_poses_read_as_the_eagerly_derived_ones_whatever_follows(string action)
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        var eager = Build(engine);
        var lazy = Build(engine);
        for (int step = 0; step < 4; step++)
        {
            // In the third round the parent sleeps: only the child is written, under a parent the game moved.
            bool skipA = step == 2;
            Write(eager, step, eagerly: true, skipA);
            Write(lazy, step, eagerly: false, skipA);
            // The game acts before anything is read: the pending local poses must be derived under the
            // parent poses of the write, not under the moved ones.
            Apply(action, eager);
            Apply(action, lazy);
            AssertSame(eager, lazy, $"after {action} in round {step}");
        }
    }

    [Fact]
    public void A_written_world_pose_is_kept_exactly_and_moves_the_children_with_it()
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        var c = Build(engine);
        var markLocal = c.Mark.LocalPosition;
        _ = c.Mark.Position; // drawn once: everything is clean
        int version = c.Mark.PoseVersion;
        var (position, rotation) = PoseAt(7, 1);
        c.B.SetWorldPoseFromPhysics(position, rotation);

        Assert.Equal(position, c.B.Position);
        Assert.Equal(rotation, c.B.Rotation);
        Assert.NotEqual(version, c.Mark.PoseVersion);
        Assert.Equal(markLocal, c.Mark.LocalPosition);
        Near(c.B.TransformPoint(markLocal), c.Mark.Position, "the mark");
        // b's local pose, derived now, puts it back where it was written.
        Near(position, c.A.TransformPoint(c.B.LocalPosition), "b from its local pose");
        SameRotation(rotation, c.A.Rotation * c.B.LocalRotation, "b's rotation from its local pose");
        Assert.Equal(new Vector3(2, 6, 2), c.B.LossyScale);
    }
}
