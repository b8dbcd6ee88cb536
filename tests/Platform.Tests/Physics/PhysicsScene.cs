/*
 * Sets up an engine with its physics world, an optional ground slab and a log kept in memory, and
 * gives tests short ways to spawn boxes and trigger zones. A test creates the scene, adds objects,
 * advances it with Steps and disposes it, which disposes the engine. ContactLog is the matching
 * recorder: attached to an object through the extra callback or AddComponent, it keeps what the
 * physics callbacks deliver for the test to read afterwards.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Tests.Physics;

/// <summary>A small scene for physics tests: an engine with a ground slab and helpers to add bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly Engine Engine;
    public readonly PhysicsWorld World;
    /// <summary>
    /// Field initialisers run before the constructor body, so the sink exists when the logger is
    /// made from it.
    /// </summary>
    public readonly MemoryLogSink Log = new();

    public PhysicsScene(bool ground = true, int groundLayer = 0)
    {
        // Rethrowing lets an exception in a component fail the test; a test that wants it logged
        // turns this off.
        Engine = new Engine(1, new Logger(Log)) { RethrowComponentExceptions = true };
        World = PhysicsWorld.Of(Engine);
        World.Multithreaded = false;
        if (ground)
            Ground = Engine.Spawn("Ground", g =>
            {
                g.Layer = groundLayer;
                // With a height of 1 and its centre at -0.5, the slab's top lies at y = 0.
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 400));
            });
    }

    /// <summary>
    /// Null when the scene was made with ground: false.
    /// </summary>
    public GameObject? Ground { get; }

    public GameObject Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool kinematic = false, bool trigger = false, int layer = 0, Action<GameObject>? extra = null)
        => Engine.Spawn(name, g =>
        {
            g.Layer = layer;
            g.Transform.Position = position;
            g.AddComponent<Rigidbody>(r => { r.Mass = mass; r.IsKinematic = kinematic; });
            g.AddComponent<BoxCollider>(b => { b.Size = size ?? Vector3.One; b.IsTrigger = trigger; });
            // Runs last, so the callback finds the body and collider already in place.
            extra?.Invoke(g);
        });

    /// <summary>
    /// No Rigidbody is added, so the zone stays where it is put.
    /// </summary>
    public GameObject StaticTrigger(string name, Vector3 position, Vector3 size, int layer = 0, string tag = GameObject.Untagged, Action<GameObject>? extra = null)
        => Engine.Spawn(name, g =>
        {
            g.Layer = layer;
            g.Tag = tag;
            g.Transform.Position = position;
            g.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
            extra?.Invoke(g);
        });

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(Engine.Time.FixedDeltaTime);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every contact moment it receives as a line.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines = new();
    public List<Collision> Collisions = new();
    /// <summary>
    /// Filled together with ContactCounts, one entry per collision, so an index means the same
    /// collision in both. Lines also holds trigger moments, so its indexes can differ.
    /// </summary>
    public List<Vector3> Impulses = new();
    public List<int> ContactCounts = new();
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("collision " + collision.Collider.Name);
        Impulses.Add(collision.Impulse);
        ContactCounts.Add(collision.ContactCount);
    }

    /// <summary>
    /// Matches the whole line: "enter car" does not count "enter car2".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);
}
