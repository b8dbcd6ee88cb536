/*
 * Checks that the joints of a ragdoll hold while it falls, is released from a kinematic pose,
 * loses a limb or has its neighbours destroyed. Each test builds figures with Ragdoll.Build, finds
 * limbs by name with FindDeep, runs steps and then looks at the limbs' positions and at
 * CharacterJoint.IsConnected. Activation and destruction happen between steps, and a joint that
 * has to come back is given at least one step before it is checked.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

public sealed class JointTests
{
    [Fact]
    public void A_ragdoll_falls_in_one_piece_and_comes_to_rest_on_the_ground()
    {
        using var scene = new PhysicsScene();
        var doll = Ragdoll.Build(scene.Engine, new Vector3(0, 2, 0), kinematic: false);
        var chest = doll.Transform.FindDeep("chest")!;
        var head = doll.Transform.FindDeep("head")!;
        // Measured before the first step, while the figure still has the pose it was built in; the
        // joints must keep it to within 0.1 m.
        float restDistance = Vector3.Distance(chest.Position, head.Position);
        // A sideways push makes the figure tumble, which loads the joints more than a straight
        // drop.
        chest.GameObject.GetComponent<Rigidbody>()!.AddForce(new Vector3(400, 0, 0));
        scene.Steps(300);

        foreach (var joint in doll.GetComponentsInChildren<CharacterJoint>()) Assert.True(joint.IsConnected);
        Assert.Equal(restDistance, Vector3.Distance(chest.Position, head.Position), 0.1f);
        foreach (var rb in doll.GetComponentsInChildren<Rigidbody>())
        {
            Assert.InRange(rb.Transform.Position.Y, 0f, 1.5f);
            Assert.True(rb.Velocity.Length() < 0.5f, $"{rb.Name} still moves at {rb.Velocity}");
        }
    }

    [Fact]
    public void A_kinematic_ragdoll_holds_its_pose_until_its_limbs_are_released()
    {
        using var scene = new PhysicsScene();
        var doll = Ragdoll.Build(scene.Engine, new Vector3(0, 0, 0), kinematic: true);
        var head = doll.Transform.FindDeep("head")!;
        var start = head.Position;
        scene.Steps(50);
        // Exact equality: a kinematic limb must not drift at all under gravity or its joints.
        Assert.Equal(start, head.Position);

        foreach (var rb in doll.GetComponentsInChildren<Rigidbody>()) { rb.UseGravity = true; rb.IsKinematic = false; }
        // A second loop, so that all limbs are free before the first one is pushed; otherwise a
        // pushed limb could still be joined to a kinematic one.
        foreach (var rb in doll.GetComponentsInChildren<Rigidbody>()) rb.AddForce(new Vector3(0, 0, 2000));
        scene.Steps(100);
        Assert.True(head.Position.Y < start.Y - 0.5f, $"the head should have fallen, it is at {head.Position}");
        Assert.True(head.Position.Z > 0.3f);
    }

    [Fact]
    public void A_joint_comes_back_when_its_limb_is_reactivated()
    {
        using var scene = new PhysicsScene();
        var doll = Ragdoll.Build(scene.Engine, new Vector3(0, 0, 0), kinematic: false);
        var head = doll.Transform.FindDeep("head")!.GameObject;
        var joint = head.GetComponent<CharacterJoint>()!;
        scene.Steps(2);
        Assert.True(joint.IsConnected);
        head.SetActive(false);
        // Disconnecting is expected at once, without a step, while the way back is checked only
        // after the next step.
        Assert.False(joint.IsConnected);
        head.SetActive(true);
        scene.Steps(1);
        Assert.True(joint.IsConnected);
    }

    [Fact]
    public void Ragdolls_taken_out_in_any_order_leave_the_others_joined_and_falling()
    {
        using var scene = new PhysicsScene();
        var dolls = new List<GameObject>();
        // At 3 m apart the figures are separate, so one that stops falling points to the removals
        // and not to a collision.
        for (int i = 0; i < 8; i++) dolls.Add(Ragdoll.Build(scene.Engine, new Vector3(i * 3f, 3f, 0), kinematic: false));
        scene.Steps(2);

        // Out of the middle, the first and the last, whole and limb by limb: every removal moves another body into its place.
        foreach (int i in new[] { 3, 0, 7 }) scene.Engine.DestroyImmediate(dolls[i]);
        dolls[5].Transform.FindDeep("chest")!.GameObject.SetActive(false);
        // No step runs between switching off and on, so the chest's joints have to be dropped and
        // made again within one gap.
        dolls[5].Transform.FindDeep("chest")!.GameObject.SetActive(true);
        scene.Steps(120);

        // The five figures left after 3, 0 and 7 are destroyed, among them 5, whose chest was
        // taken out and put back.
        foreach (int i in new[] { 1, 2, 4, 5, 6 })
        {
            foreach (var joint in dolls[i].GetComponentsInChildren<CharacterJoint>()) Assert.True(joint.IsConnected, $"doll {i}: {joint.Name}");
            var head = dolls[i].Transform.FindDeep("head")!;
            Assert.True(head.Position.Y < 2.5f, $"doll {i} should have fallen, its head is at {head.Position}");
        }
    }
}
