using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Physics;

/// <summary>
/// The write-back keeps the world poses the physics computed and derives local ones when asked; the same
/// scene stepped with the local poses derived at once must end with the same transforms, children
/// without bodies included, also when the game moves, turns and reparents things between the steps.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class PoseWriteBackTests
{
    private const float Tol = 1e-4f;

    /// <summary>Ragdolls falling under a moved, turned and scaled holder, each limb with a mark drawn on it.</summary>
    private static PhysicsScene Fall(bool eagerly)
    {
        var scene = new PhysicsScene();
        scene.World.EagerPoseWriteBack = eagerly;
        var holder = scene.Engine.Spawn("holder", g =>
        {
            g.Transform.SetPositionAndRotation(new Vector3(1, 0.5f, -2), Quaternion.CreateFromYawPitchRoll(0.4f, 0f, 0.1f));
            g.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        });
        for (int i = 0; i < 3; i++)
        {
            var ragdoll = Ragdoll.Build(scene.Engine, new Vector3(i * 1.3f - 1.3f, 0.8f + i, 0.2f * i), kinematic: false);
            ragdoll.Transform.SetParent(holder.Transform, keepWorldPose: false);
            ragdoll.Transform.Rotate(new Vector3(25f * i + 10f, 0, 15f));
            foreach (var limb in ragdoll.GetComponentsInChildren<Rigidbody>())
            {
                var mark = new GameObject(scene.Engine, limb.Name + "-mark", limb.Transform);
                mark.Transform.LocalPosition = new Vector3(0, 0.1f, 0.05f);
            }
        }
        return scene;
    }

    private static List<Transform> Everything(PhysicsScene scene)
    {
        var all = new List<Transform>();
        foreach (var root in scene.Engine.Roots) Add(root.Transform, all);
        return all;

        static void Add(Transform t, List<Transform> into)
        {
            into.Add(t);
            for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), into);
        }
    }

    private static void AssertSame(PhysicsScene expected, PhysicsScene actual, string when)
    {
        var e = Everything(expected);
        var a = Everything(actual);
        Assert.Equal(e.Count, a.Count);
        for (int i = 0; i < e.Count; i++)
        {
            string what = $"{e[i].GameObject.Name} {when}";
            Assert.True(Vector3.Distance(e[i].Position, a[i].Position) < Tol, $"{what}: position {e[i].Position} against {a[i].Position}");
            Assert.True(Vector3.Distance(e[i].LocalPosition, a[i].LocalPosition) < Tol, $"{what}: local position {e[i].LocalPosition} against {a[i].LocalPosition}");
            Assert.True(MathF.Abs(Quaternion.Dot(e[i].Rotation, a[i].Rotation)) > 1f - 1e-6f, $"{what}: rotation {e[i].Rotation} against {a[i].Rotation}");
            Assert.True(MathF.Abs(Quaternion.Dot(e[i].LocalRotation, a[i].LocalRotation)) > 1f - 1e-6f, $"{what}: local rotation");
        }
    }

    /// <summary>What the game does between two steps, to both scenes alike.</summary>
    public static TheoryData<string> Interventions => new()
    {
        "nothing", "the holder is moved", "a ragdoll's root is turned", "a chest is put under the holder", "a head is set by local pose",
    };

    private static void Intervene(string what, PhysicsScene scene, int round)
    {
        var holder = scene.Engine.Roots.First(r => r.Name == "holder").Transform;
        // A different ragdoll each round (reparented limbs go to the end of the holder's children).
        var ragdoll = holder.GetChild(round);
        switch (what)
        {
            case "nothing": break;
            case "the holder is moved": holder.Position += new Vector3(0.5f, 0.2f, 0); break;
            case "a ragdoll's root is turned": ragdoll.Rotate(new Vector3(0, 20, 0)); break;
            case "a chest is put under the holder": ragdoll.FindDeep("chest")!.SetParent(holder, keepWorldPose: true); break;
            case "a head is set by local pose": var head = ragdoll.FindDeep("head")!; head.LocalPosition += new Vector3(0, 0.05f, 0); break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(Interventions))]
    public void Writing_world_poses_and_deriving_local_ones_when_asked_gives_the_poses_of_the_eager_write(string intervention)
    {
        using var eager = Fall(eagerly: true);
        using var lazy = Fall(eagerly: false);
        // Falling, landing and tumbling: nothing but the physics moves them.
        for (int i = 0; i < 40; i++) { eager.Steps(1); lazy.Steps(1); }
        AssertSame(eager, lazy, "after the fall");
        // The game acts between steps, before anything reads the poses, and the next step picks up the moved
        // transforms (their bodies jump there). Only one step is compared after each: the eager write reads
        // back poses rebuilt from local ones, a rounding away from the physics' own (about 1e-6 m), and a
        // tumbling pile turns such a difference into a different contact within a few steps.
        for (int round = 0; round < 2; round++)
        {
            Intervene(intervention, eager, round);
            Intervene(intervention, lazy, round);
            AssertSame(eager, lazy, $"after {intervention}, round {round}");
            eager.Steps(1);
            lazy.Steps(1);
            AssertSame(eager, lazy, $"in the step after {intervention}, round {round}");
        }
    }

    [Fact]
    public void Writing_back_and_reading_the_poses_allocates_nothing()
    {
        using var scene = Fall(eagerly: false);
        var all = Everything(scene);
        var sum = Vector3.Zero;
        void Round()
        {
            for (int i = 0; i < 10; i++)
            {
                scene.World.Step(0.02f);
                for (int j = 0; j < all.Count; j++) sum += all[j].Position + all[j].LocalPosition;
            }
        }
        Round();
        Allocations.AssertNone(Round, "steps with the poses read", leftOut: () => scene.World.JitterAllocatedBytes);
        Assert.True(float.IsFinite(sum.X));
    }
}
