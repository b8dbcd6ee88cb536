/*
 * Plays trigger and collision callbacks to a component through ContactReplay, without running a
 * physics step, and checks that they arrive with the right colliders, impulse and contacts.
 * Listener writes what it hears into one list, so the order of delivery is checked along with the
 * content. The single test goes through a working, a disabled and a throwing listener in turn, and
 * the later counts build on the four lines heard first.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

/// <summary>Contacts played to a component in a test arrive as the physics world would deliver them.</summary>
public sealed class ContactReplayTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public Vector3 Impulse;
        public ContactPoint First;
        public bool Throws;
        /// <summary>
        /// The line is recorded before the throw, so a failing call still leaves its trace in
        /// Heard.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { Heard.Add("enter " + other.Name); if (Throws) throw new InvalidOperationException("boom"); }
        protected internal override void OnTriggerStay(Collider other) => Heard.Add("stay " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Heard.Add($"collision {collision.Collider.Name} on {collision.ThisCollider.Name} x{collision.ContactCount}");
            Impulse = collision.Impulse;
            First = collision.GetContact(0);
        }
    }

    [Fact]
    public void Triggers_and_collisions_reach_an_active_component_with_what_the_world_would_tell_it()
    {
        var sink = new MemoryLogSink();
        using var engine = new Engine(0, new Logger(sink));
        // The listener shares its object with a BoxCollider, which is the one reported as
        // ThisCollider in "on listener".
        var listener = engine.Spawn("listener", g => { g.AddComponent<BoxCollider>(); g.AddComponent<Listener>(); }).GetComponent<Listener>()!;
        var other = engine.Spawn("other", g => g.AddComponent<SphereCollider>()).GetComponent<Collider>()!;

        ContactReplay.TriggerEnter(listener, other);
        ContactReplay.TriggerStay(listener, other);
        ContactReplay.TriggerExit(listener, other);
        var point = new ContactPoint(new Vector3(1, 2, 3), Vector3.UnitY, -0.01f);
        // The same point is passed twice so that the count, x2, can be told from a single contact.
        ContactReplay.CollisionEnter(listener, other, new Vector3(0, 5, 0), new[] { point, point });
        Assert.Equal(new[] { "enter other", "stay other", "exit other", "collision other on listener x2" }, listener.Heard);
        Assert.Equal(new Vector3(0, 5, 0), listener.Impulse);
        Assert.Equal(point, listener.First);

        // A disabled component hears nothing; a failing one is logged with its name, as in a real step.
        listener.Enabled = false;
        ContactReplay.TriggerEnter(listener, other);
        // Still the four lines from before: three trigger moments and one collision.
        Assert.Equal(4, listener.Heard.Count);
        listener.Enabled = true;
        listener.Throws = true;
        // Nothing here catches the listener's exception, so TriggerEnter itself has to turn it
        // into a log entry.
        ContactReplay.TriggerEnter(listener, other);
        Assert.Contains(sink.Entries, e => e.Text.Contains("Listener.OnTriggerEnter") && e.Text.Contains("'listener'"));

        // A collision needs at least one contact, as a receiver may read GetContact(0) straight
        // away, like Listener does. This error goes to the caller and not to the log.
        Assert.Throws<ArgumentOutOfRangeException>(() => ContactReplay.CollisionEnter(listener, other, Vector3.Zero, ReadOnlySpan<ContactPoint>.Empty));
    }
}
