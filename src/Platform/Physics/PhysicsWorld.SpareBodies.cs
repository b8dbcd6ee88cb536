using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Wreckway.Platform.Physics;

// Jitter bodies that nothing holds any more, kept in the world, asleep and bare, for the next object that
// needs one: a level's teardown lets go of a body for every limb, prop and collider, and the next level's
// build takes them back with the room their contact sets, connections and islands were given, instead
// of making them and that room anew. Pieces that come into play only later (a crate's boards) are given
// spares at the level's start, so that a burst makes no body in play.
public sealed partial class PhysicsWorld
{
    private readonly Stack<RigidBody> _spareBodies = new();
    private readonly List<Constraint> _constraintsLeaving = new();
    private JitterBodyWaker? _waker;
    private int _promisedSpares;
    private int _promisedInLoad = -1;

    private JitterBodyWaker Waker => _waker ??= new JitterBodyWaker(_world);

    /// <summary>Bodies kept asleep for the next that needs one.</summary>
    public int SpareBodyCount => _spareBodies.Count;

    /// <summary>
    /// Whether bodies let go of are kept as spares and taken again (the default). Off, every body is made
    /// anew and leaves the world with its owner, as Jitter does it: for comparing the two.
    /// </summary>
    public bool KeepsSpareBodies { get; set; } = true;

    private bool SparesUsable => KeepsSpareBodies && Waker.Available;

    /// <summary>
    /// Keeps <paramref name="bodies"/> more spare bodies in this scene, with room in their contact sets and
    /// islands, for objects that are switched on in play (a breakable's pieces). What one scene asks for is
    /// forgotten when the next loads; the spares themselves stay.
    /// </summary>
    public void KeepSpareBodies(int bodies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        if (!SparesUsable) return;
        int load = _engine.Scenes.LoadCount;
        if (load != _promisedInLoad) { _promisedInLoad = load; _promisedSpares = 0; }
        _promisedSpares += bodies;
        var tables = Tables;
        while (_spareBodies.Count < _promisedSpares)
        {
            var body = _world.CreateRigidBody();
            body.BeginCollide += _contacts.BeginCollideHandler;
            tables.ReserveBody(body, LeastContactRoom);
            tables.ReserveIsland(body.Island, IslandRoom);
            body.MotionType = MotionType.Static;
            _spareBodies.Push(body);
        }
        // And their contacts, once they are in play, beside the level's own.
        int contacts = _levelContacts + ContactsPerShape * _promisedSpares;
        _arbiterReserve.Reserve(_world, contacts);
        int shapes = _world.DynamicTree.Proxies.Count + Math.Max(0, _colliderCount - _shapeOwners.Count) + _promisedSpares;
        _treeReserve.Reserve(_world.DynamicTree, shapes);
        tables.ReserveStep(_world, _world.RigidBodies.Count, shapes, contacts);
    }

    /// <summary>A body for a new owner: a spare, awake and as Jitter makes a new one, or a new one.</summary>
    private RigidBody TakeBody()
    {
        if (_spareBodies.Count == 0 || !SparesUsable)
        {
            var made = _world.CreateRigidBody();
            made.BeginCollide += _contacts.BeginCollideHandler;
            return made;
        }
        var body = _spareBodies.Pop();
        if (_promisedSpares > 0) _promisedSpares--;
        // A new body is dynamic, awake, with the default mass: turning it dynamic puts its island among the
        // awake ones, and the waker puts the body there too, before the next step's broad phase.
        body.MotionType = MotionType.Dynamic;
        Waker.WakeNow(body);
        body.SetMassInertia();
        return body;
    }

    /// <summary>
    /// Takes a body out of play for good: it keeps nothing of its owner (no shapes, joints, contacts or tag,
    /// the default settings) and sleeps among the spares, or leaves the world when Jitter cannot wake it again.
    /// </summary>
    private void LetGoOf(RigidBody body)
    {
        if (!SparesUsable)
        {
            _world.Remove(body);
            return;
        }
        var shapes = body.Shapes;
        while (shapes.Count > 0)
        {
            var shape = shapes[shapes.Count - 1];
            _shapeOwners.Remove(shape.ShapeId);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        foreach (var constraint in body.Constraints) _constraintsLeaving.Add(constraint);
        for (int i = 0; i < _constraintsLeaving.Count; i++) _world.Remove(_constraintsLeaving[i]);
        _constraintsLeaving.Clear();
        if (body.Contacts.Count > 0)
        {
            _world.Remove(body);
            return;
        }
        body.Tag = null;
        // Static: no velocity, forces or connections, asleep from the next step.
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        body.Restitution = 0f;
        body.AffectedByGravity = true;
        body.AllowedMotion = MotionAxes.All;
        body.Damping = (DefaultLinearDamping, DefaultAngularDamping);
        _spareBodies.Push(body);
    }

    // What Jitter gives a new body.
    private const float DefaultFriction = 0.2f;
    private const float DefaultLinearDamping = 0.002f;
    private const float DefaultAngularDamping = 0.005f;
}
