using Jitter2.LinearMath;

namespace Wreckway.Platform.Physics;

// Room in Jitter's own tables for what a level holds, kept at its build so that play allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts a body's set holds at least: a limb deep in a pile touches up to about ten others and the ground.</summary>
    internal const int LeastContactRoom = 11;

    /// <summary>Surface, in square metres, that one contact is counted for on a larger body (a car, the road, a wall).</summary>
    internal const float SurfacePerContact = 0.5f;

    /// <summary>
    /// Bodies an island of a solid body holds without growing: a pile of a dozen or so figures. Islands merge
    /// as bodies touch and the larger keeps its set, so the piles grow inside the figures' own islands.
    /// </summary>
    internal const int IslandRoom = 89;

    /// <summary>Bodies every other island, and each one waiting in Jitter's pool, holds: a few figures splitting off a pile.</summary>
    internal const int SmallIslandRoom = 7;

    /// <summary>Contacts kept for each solid shape on a body: a pile keeps about one for each limb in it, and Jitter spreads them over 17 tables unevenly.</summary>
    internal const int ContactsPerShape = 1;

    private readonly ArbiterReserve _arbiterReserve = new();
    private readonly IslandSearchReserve _searchReserve = new();
    private JitterTableReserve? _tableReserve;
    private int _reservedMovable;
    /// <summary>The contacts the level's build kept room for (the spares kept later for it add theirs).</summary>
    private int _levelContacts;

    private JitterTableReserve Tables => _tableReserve ??= new JitterTableReserve(_world);

    /// <summary>Whether Jitter's inside tables are given their room (false if this Jitter is not the one it was written for).</summary>
    internal bool ReservesJitterTables => Tables.Available;

    /// <summary>
    /// Gives Jitter's contact pool and dictionary, its step's tables and every new body's contact set the
    /// room the level's shapes can use: every solid shape on a body may be touching something at once in
    /// a pile, and a large body (the road, the car) as many as its surface holds.
    /// </summary>
    private void ReserveJitterTables()
    {
        int movable = 0, fixedShapes = 0;
        for (int i = 0; i < _bodies.Count; i++) movable += SolidColliders(_bodies[i], out _);
        for (int i = 0; i < _staticColliders.Count; i++) if (!_staticColliders[i].IsTrigger) fixedShapes++;
        if (movable == 0) return;
        // Limbs piled up touch two or three others each, shared between the two; and each large body one more.
        int contacts = Math.Max(64, ContactsPerShape * movable + fixedShapes);
        _levelContacts = contacts;
        _arbiterReserve.Reserve(_world, contacts);
        _searchReserve.Reserve(_world, Math.Min(movable, 2 * IslandRoom));

        var tables = Tables;
        if (!tables.Available) return;
        _reservedMovable = Math.Max(_reservedMovable, movable);
        int shapes = _world.DynamicTree.Proxies.Count + Math.Max(0, _colliderCount - _shapeOwners.Count);
        tables.ReserveStep(_world, _world.RigidBodies.Count, shapes, contacts);
        for (int i = 0; i < _bodies.Count; i++) ReserveContactsOf(_bodies[i]);
        tables.ReservePooledIslands(SmallIslandRoom);
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (c.IsTrigger || c.StaticBody is not { } body || c.ReservedBody == body) continue;
            c.ReservedBody = body;
            tables.ReserveBody(body, ContactRoom(Surface(c)));
        }
    }

    /// <summary>
    /// The part of <see cref="ReserveJitterTables"/> that needs no level, for a world whose tree has room
    /// for <paramref name="shapes"/> shapes (a power of two: about half of them solid shapes on bodies, the
    /// rest triggers and the road's): the contacts and the step's tables. It runs with the tree's room on a
    /// worker as the game starts, so that the first level's build does not pay for it.
    /// </summary>
    private void ReserveContactTablesFor(int shapes)
    {
        int contacts = Math.Max(64, ContactsPerShape * shapes / 2);
        _arbiterReserve.Reserve(_world, contacts);
        Tables.ReserveStep(_world, shapes, shapes, contacts);
    }

    /// <summary>
    /// Room in the body's contact set for what its solid shapes can touch, and in its island. At a level's
    /// build for every body, and again when a body's shapes change (a car's colliders switched on at its
    /// start); a body that already has the room costs nothing.
    /// </summary>
    private void ReserveContactsOf(Rigidbody rb)
    {
        if (_reservedMovable == 0 || rb.Body is not { } body) return;
        bool solid = SolidColliders(rb, out float surface) > 0;
        int room = solid ? ContactRoom(surface) : 0;
        if (rb.ReservedBody == body && rb.ReservedContacts >= room) return;
        var tables = Tables;
        if (!tables.Available) return;
        bool fresh = rb.ReservedBody != body;
        rb.ReservedBody = body;
        rb.ReservedContacts = room;
        if (solid) tables.ReserveBody(body, room);
        if (solid || fresh) tables.ReserveIsland(body.Island, solid ? IslandRoom : SmallIslandRoom);
    }

    /// <summary>
    /// The solid (not trigger) colliders a body holds or will hold: those attached to it, and those on its
    /// own object still waiting, switched off, to be attached (a standing zombie's limbs); and the surface
    /// of their primitives' own bounds, which is the same before and after they attach.
    /// </summary>
    private static int SolidColliders(Rigidbody rb, out float surface)
    {
        int solid = 0;
        surface = 0f;
        var colliders = rb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            if (colliders[k].IsTrigger) continue;
            solid++;
            surface += Surface(colliders[k]);
        }
        var components = rb.GameObject.ComponentList;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is not Collider { IsTrigger: false, AttachedRigidbody: null, IsAlive: true } waiting) continue;
            solid++;
            surface += Surface(waiting);
        }
        return solid;
    }

    private static float Surface(Collider c)
    {
        if (c.BuiltPrimitive is not { } primitive) return 0f;
        primitive.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        return Surface(box);
    }

    private int ContactRoom(float surface)
        => Math.Min(Math.Max(LeastContactRoom, _reservedMovable), Math.Max(LeastContactRoom, (int)MathF.Min(surface / SurfacePerContact, int.MaxValue / 2)));

    private static float Surface(in JBoundingBox box)
    {
        var d = box.Max - box.Min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }
}
