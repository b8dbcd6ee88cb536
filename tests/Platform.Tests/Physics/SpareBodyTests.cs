using System.Numerics;
using Jitter2;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

/// <summary>
/// Jitter bodies whose owners went are kept asleep and bare, and the next owners take them: a body taken
/// from the spares keeps nothing of its last owner and plays exactly as a body made anew, from its first
/// step on, and a scene built after another makes no new bodies.
/// </summary>
public sealed class SpareBodyTests
{
    [Fact]
    public void Jitter_is_the_release_whose_lists_the_waker_moves_bodies_between()
    {
        using var scene = new PhysicsScene();
        Assert.True(new JitterBodyWaker(scene.World.Jitter).Available,
            "JitterBodyWaker no longer finds Jitter's body lists: the world would make every body anew");
    }

    /// <summary>Owners with every setting away from its default, joined, touching, moving: then gone.</summary>
    private static void OwnersThatLeave(PhysicsScene scene)
    {
        var odd = scene.Box("odd", new Vector3(0f, 2f, 0f), extra: g =>
        {
            var rb = g.GetComponent<Rigidbody>()!;
            rb.Bounciness = 0.9f;
            rb.Friction = 3f;
            rb.Drag = 4f;
            rb.AngularDrag = 6f;
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            rb.Velocity = new Vector3(1f, 0f, 0f);
        });
        var held = scene.Box("held", new Vector3(0f, 3.2f, 0f), mass: 5f);
        held.AddComponent<CharacterJoint>(j => j.ConnectedBody = odd.GetComponent<Rigidbody>());
        scene.Box("kinematic", new Vector3(3f, 0.5f, 0f), kinematic: true);
        scene.Box("resting", new Vector3(-3f, 0.5f, 0f), mass: 2f);
        scene.Steps(30);
        foreach (var name in new[] { "odd", "held", "kinematic", "resting" }) scene.Engine.DestroyImmediate(scene.Engine.Find(name)!);
        // Long enough for the spares to fall asleep.
        scene.Steps(60);
    }

    /// <summary>
    /// Newcomers: one pressed into the ground (met in its first step), one falling onto it, one thrown, a
    /// static ledge (which takes the bouncy owner's body) and a box dropped on the ledge.
    /// </summary>
    private static List<string> Newcomers(PhysicsScene scene, int steps)
    {
        var pressed = scene.Box("pressed", new Vector3(0f, 0.45f, 0f));
        var log = pressed.AddComponent<ContactLog>();
        var falling = scene.Box("falling", new Vector3(0.2f, 2f, 0f), mass: 3f);
        var thrown = scene.Box("thrown", new Vector3(-2f, 1f, 0f), extra: g => g.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 3f, 2f));
        scene.Engine.Spawn("ledge", g =>
        {
            g.Transform.Position = new Vector3(6f, 1f, 0f);
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.2f, 2f));
        });
        var dropped = scene.Box("dropped", new Vector3(6f, 3f, 0f));
        var bodies = new[] { pressed, falling, thrown, dropped }.Select(g => g.GetComponent<Rigidbody>()!).ToArray();
        var seen = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            scene.Steps(1);
            foreach (var b in bodies) seen.Add($"{i} {b.Name} {b.Transform.Position} {b.Velocity} {b.AngularVelocity}");
        }
        seen.AddRange(log.Lines);
        return seen;
    }

    [Fact]
    public void A_body_taken_from_the_spares_plays_exactly_as_a_new_one()
    {
        List<string> Play(bool spares, out int made, out int spareLeft)
        {
            using var scene = new PhysicsScene();
            scene.World.KeepsSpareBodies = spares;
            OwnersThatLeave(scene);
            int before = scene.World.Jitter.RigidBodies.Count;
            var seen = Newcomers(scene, 60);
            made = scene.World.Jitter.RigidBodies.Count - before;
            spareLeft = scene.World.SpareBodyCount;
            return seen;
        }

        var fresh = Play(spares: false, out int madeFresh, out _);
        var taken = Play(spares: true, out int madeTaken, out int spareLeft);
        Assert.Equal(5, madeFresh);
        Assert.Equal(1, madeTaken);
        Assert.Equal(0, spareLeft);
        Assert.Contains("collision Ground", taken);
        Assert.Equal(fresh, taken);
    }

    [Fact]
    public void A_scene_built_after_another_takes_the_last_ones_bodies()
    {
        using var scene = new PhysicsScene(ground: false);
        scene.Engine.Scenes.Add("level", _ =>
        {
            scene.Engine.Spawn("Ground", g => g.AddComponent<BoxCollider>(b => b.Size = new Vector3(50f, 1f, 50f)));
            for (int i = 0; i < 10; i++) scene.Box("box" + i, new Vector3(i * 2f, 2f, 0f));
        });
        scene.Engine.Scenes.LoadNow(0);
        scene.Steps(10);
        int bodies = scene.World.Jitter.RigidBodies.Count;
        for (int round = 0; round < 3; round++)
        {
            scene.Engine.Scenes.LoadNow(0);
            scene.Steps(10);
            Assert.Equal(bodies, scene.World.Jitter.RigidBodies.Count);
            Assert.Equal(0, scene.World.SpareBodyCount);
            Assert.Equal(10, scene.World.BodyCount);
        }
    }
}
