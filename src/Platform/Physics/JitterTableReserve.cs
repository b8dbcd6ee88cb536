using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Wreckway.Platform.Physics;

/// <summary>
/// Gives Jitter's own tables their room before play, through reflection, because Jitter offers no way
/// to: each body's set of contacts and list of connections (made empty with the body, grown at its first
/// contacts), each island's set of bodies (grown as piles merge), and the lists its deterministic solver
/// sorts every step (grown with the contacts and joints awake at once). All of them keep their room once
/// grown, and none shrinks in play, so room kept at a level's build is never given back during it.
/// <para>
/// Written against Jitter 2.13.0 and pinned to it by <c>JitterTableReserveTests</c>. If Jitter's inside
/// differs (a field renamed or retyped), <see cref="Available"/> is false and every call does nothing:
/// the tables then grow in play as they always did.
/// </para>
/// </summary>
internal sealed class JitterTableReserve
{
    /// <summary>The Jitter release whose inside this was written against.</summary>
    public static readonly Version WrittenFor = new(2, 13, 0);

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;

    private readonly FieldInfo? _bodyContacts, _bodyConnections, _islandBodies;
    private readonly Dictionary<int, int>? _islandOfBody;
    private readonly Stack<(Island, bool)>? _islandsGoingToSleep;
    private readonly Stack<Island>? _islandPool;
    private readonly List<Arbiter>? _newArbiters;
    private readonly object? _brokenArbiters, _movedShapes;
    private readonly MethodInfo? _brokenArbitersRoom, _movedShapesRoom;
    private readonly object? _sortedContacts, _sortedSmallConstraints, _sortedConstraints, _islandRanges;
    private readonly PropertyInfo? _sortedContactsRoom, _sortedSmallConstraintsRoom, _sortedConstraintsRoom, _islandRangesRoom;

    private int _stepBodies, _stepShapes, _stepContacts, _stepSmall, _stepLarge;

    public JitterTableReserve(World world)
    {
        try
        {
            _bodyContacts = Field(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
            _bodyConnections = Field(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
            _islandBodies = Field(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));
            _islandOfBody = Value<Dictionary<int, int>>(world, "handleToIsland");
            _islandsGoingToSleep = Value<Stack<(Island, bool)>>(world, "inactivateIslands");
            _islandPool = Value<Stack<Island>>(world, "islandPool");
            _newArbiters = Value<List<Arbiter>>(world, "dispatchArbiters");
            _brokenArbiters = Bag(world, "brokenArbiters", out _brokenArbitersRoom);
            _movedShapes = Bag(world.DynamicTree, "movedProxies", out _movedShapesRoom);
            _sortedContacts = List(world, "sortedContacts", out _sortedContactsRoom);
            _sortedSmallConstraints = List(world, "sortedSmallConstraints", out _sortedSmallConstraintsRoom);
            _sortedConstraints = List(world, "sortedConstraints", out _sortedConstraintsRoom);
            _islandRanges = List(world, "islandRanges", out _islandRangesRoom);
            Available = IsWrittenFor(typeof(World).Assembly)
                && _bodyContacts is not null && _bodyConnections is not null && _islandBodies is not null
                && _islandOfBody is not null && _islandsGoingToSleep is not null && _islandPool is not null && _newArbiters is not null
                && _brokenArbitersRoom is not null && _movedShapesRoom is not null
                && _sortedContactsRoom is not null && _sortedSmallConstraintsRoom is not null && _sortedConstraintsRoom is not null && _islandRangesRoom is not null;
        }
        catch (Exception e) when (e is TargetInvocationException or FieldAccessException or MemberAccessException or InvalidCastException or ArgumentException)
        {
            // A Jitter whose inside this cannot read: its tables grow in play as they always did.
            Available = false;
        }
    }

    /// <summary>Whether <paramref name="jitter"/> is the release this was written for, by its product version (its assembly version names only the major one).</summary>
    public static bool IsWrittenFor(Assembly jitter)
    {
        string? release = jitter.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (release is null) return false;
        int plus = release.IndexOf('+', StringComparison.Ordinal);
        return Version.TryParse(plus < 0 ? release : release[..plus], out var v) && v == WrittenFor;
    }

    /// <summary>Whether Jitter's inside is the one this was written for; when not, nothing is reserved.</summary>
    public bool Available { get; }

    /// <summary>Room for <paramref name="contacts"/> contacts on the body, and for that many connections beyond those it has.</summary>
    public void ReserveBody(RigidBody body, int contacts)
    {
        if (!Available) return;
        ((HashSet<Arbiter>)_bodyContacts!.GetValue(body)!).EnsureCapacity(contacts);
        if (body.MotionType == MotionType.Static) return;
        var connections = (List<RigidBody>)_bodyConnections!.GetValue(body)!;
        int wanted = connections.Count + contacts;
        if (connections.Capacity < wanted) connections.Capacity = wanted;
    }

    /// <summary>Room for <paramref name="bodies"/> bodies in the island's set.</summary>
    public void ReserveIsland(Island island, int bodies)
    {
        if (!Available) return;
        ((HashSet<RigidBody>)_islandBodies!.GetValue(island)!).EnsureCapacity(bodies);
    }

    /// <summary>Room for <paramref name="bodies"/> bodies in each island waiting in the world's pool.</summary>
    public void ReservePooledIslands(int bodies)
    {
        if (!Available) return;
        foreach (var island in _islandPool!) ReserveIsland(island, bodies);
    }

    /// <summary>
    /// Room in the step's own tables for a world of <paramref name="bodies"/> bodies (each its own island at
    /// most) and <paramref name="shapes"/> shapes, with all its joints and up to <paramref name="contacts"/>
    /// contacts awake at once.
    /// </summary>
    public void ReserveStep(World world, int bodies, int shapes, int contacts)
    {
        int small = world.RawData.SmallConstraints.Length, large = world.RawData.Constraints.Length;
        if (!Available || (bodies <= _stepBodies && shapes <= _stepShapes && contacts <= _stepContacts && small <= _stepSmall && large <= _stepLarge)) return;
        _stepBodies = Math.Max(_stepBodies, bodies);
        _stepShapes = Math.Max(_stepShapes, shapes);
        _stepContacts = Math.Max(_stepContacts, contacts);
        _stepSmall = Math.Max(_stepSmall, small);
        _stepLarge = Math.Max(_stepLarge, large);
        _brokenArbitersRoom!.Invoke(_brokenArbiters, [contacts]);
        _movedShapesRoom!.Invoke(_movedShapes, [shapes]);
        _islandOfBody!.EnsureCapacity(bodies);
        _islandsGoingToSleep!.EnsureCapacity(bodies);
        _islandPool!.EnsureCapacity(bodies);
        if (_newArbiters!.Capacity < contacts) _newArbiters.Capacity = contacts;
        Grow(_islandRanges!, _islandRangesRoom!, bodies);
        Grow(_sortedContacts!, _sortedContactsRoom!, contacts);
        Grow(_sortedSmallConstraints!, _sortedSmallConstraintsRoom!, small);
        Grow(_sortedConstraints!, _sortedConstraintsRoom!, large);
    }

    private static void Grow(object list, PropertyInfo room, int wanted)
    {
        if ((int)room.GetValue(list)! < wanted) room.SetValue(list, wanted);
    }

    private static FieldInfo? Field(Type owner, string name, Type type)
    {
        var field = owner.GetField(name, Inside);
        return field is not null && field.FieldType == type ? field : null;
    }

    private static T? Value<T>(World world, string name) where T : class
        => Field(typeof(World), name, typeof(T))?.GetValue(world) as T;

    /// <summary>One of Jitter's bags (an array it doubles when full), and its way of making room.</summary>
    private static object? Bag(object owner, string name, out MethodInfo? room)
    {
        room = null;
        var field = owner.GetType().GetField(name, Inside);
        if (field is null || !field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition().FullName != "Jitter2.DataStructures.SlimBag`1") return null;
        var ensure = field.FieldType.GetMethod("EnsureCapacity", Inside, [typeof(int)]);
        if (ensure is null || ensure.ReturnType != typeof(void)) return null;
        room = ensure;
        return field.GetValue(owner);
    }

    /// <summary>A list of one of Jitter's own entry types, and its <c>Capacity</c>.</summary>
    private static object? List(World world, string name, out PropertyInfo? room)
    {
        room = null;
        var field = typeof(World).GetField(name, Inside);
        if (field is null || !field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(List<>)) return null;
        room = field.FieldType.GetProperty(nameof(List<int>.Capacity));
        return field.GetValue(world);
    }
}
