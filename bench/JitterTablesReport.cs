/*
 * Finds which objects inside the physics world account for the bytes it allocates while a crowd
 * level is driven. Run plays the game until driving starts, walks the world once to record what
 * already exists, then steps frame by frame and walks again after each frame in which the
 * library's byte counter moved. Walk compares what it reaches with a set of known objects that
 * lives for the whole drive, and estimates the size of the newcomers. Capacities ends the report
 * with the room held by the library's collections. Much of this reads non-public fields by name,
 * so it depends on the library keeping those names.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// Which of the physics library's own tables grow during a crowd drive:
/// <c>dotnet run -c Release --project bench -- jitter-tables [--seconds S] [zombies]</c>. Every frame the
/// world's object graph is walked (its fields, collections and arrays) and each table's size is summed by
/// where it is held; a frame in which the library allocated on the main thread lists what grew. Slow (a
/// full walk a frame): a tool for finding the bytes, not for timing.
/// </summary>
public static class JitterTablesReport
{
    /// <summary>
    /// Used both to turn seconds into a number of frames and as the step of each, so the two agree.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Reading starts at index 1, as the first argument is the command word. A bare number sets the
    /// zombie count, and a later one replaces an earlier one.
    /// </summary>
    public static void Run(string[] args)
    {
        int zombies = 300;
        float seconds = CrowdReport.DriveSeconds;
        // With --warm the level is played twice in one process and only the second game is
        // reported, leaving out growth that happens just the first time.
        bool warm = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--warm") warm = true;
            else zombies = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        PhysicsWarmup.Run();
        using var level = new CrowdLevel(zombies);
        for (int pass = 1; pass <= (warm ? 2 : 1); pass++)
        {
            using var engine = level.NewGame(out _);
            var physics = PhysicsWorld.Of(engine);
            // Keeps the library's work on this thread, whose own tables Capacities reads at the
            // end.
            physics.Multithreaded = false;
            var player = new AutoPlayer();
            var start = new Wreckway.Platform.Hosting.HostLoop(engine) { BeforeFrame = player.BeforeFrame };
            // The host loop is used only to reach the driving state. From there frames are stepped
            // by hand, so that the byte counter can be read around each one.
            CrowdLevel.PlayUntilDriving(start, level.LevelId);
            // Leaving the pass early still disposes its engine, so the second pass begins with a
            // new game on the same level.
            if (pass == 1 && warm) { start.Run(seconds); continue; }
            // Compares by identity, so two equal collections count as two objects. It also keeps
            // what it holds alive: an object that leaves the world and returns from a pool is not
            // taken for a new one.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            // The result is dropped on purpose: this walk only fills the set, so that later walks
            // report growth and not the starting state.
            Walk(physics.Jitter, seen);
            var growth = new Dictionary<string, (long Bytes, int Times)>();
            long jitterBytes = 0, explained = 0;
            int frames = Engine.FramesIn(seconds, FrameSeconds), framesWithBytes = 0;
            for (int f = 0; f < frames; f++)
            {
                player.BeforeFrame(engine);
                // Read just before and after the step, so the walk's own allocations and the
                // player's input stay out of the difference.
                long jitter = physics.JitterAllocatedBytes;
                engine.RunFrame(FrameSeconds);
                long bytes = physics.JitterAllocatedBytes - jitter;
                // A frame without library bytes is not walked, which saves most of the time.
                // Anything attached to the world in such a frame shows up at the next walk.
                if (bytes == 0) continue;
                framesWithBytes++;
                jitterBytes += bytes;
                var fresh = Walk(physics.Jitter, seen);
                var line = new System.Text.StringBuilder();
                long seenNow = 0;
                foreach (var (_, size) in fresh) seenNow += size.Bytes;
                // Bytes counted but not found in new objects. With 1000 B allocated and 600 B
                // found it prints 400: objects already dropped, or held where the walk does not
                // go. Sizes are estimates and may include objects from skipped frames, so it can
                // be negative.
                line.Append(CultureInfo.InvariantCulture, $" [unseen {bytes - seenNow}]");
                foreach (var (key, size) in fresh)
                {
                    explained += size.Bytes;
                    growth.TryGetValue(key, out var g);
                    // A key occurs once in each walk's result, so Times counts frames and not
                    // objects.
                    growth[key] = (g.Bytes + size.Bytes, g.Times + 1);
                    line.Append(CultureInfo.InvariantCulture, $" {key} {size.Bytes} B ({size.Objects});");
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {f}: {bytes} B:{line}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{zombies} zombies, {frames} frames, {framesWithBytes} with bytes in the library's step: {jitterBytes} B, {explained} B seen in new objects"));
            foreach (var (key, g) in growth.OrderByDescending(x => x.Value.Bytes))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {key}: {g.Bytes} B in {g.Times} frames"));
            // Must run before the pass ends, while the engine and its world are still alive.
            Capacities(physics.Jitter);
        }
    }

    /// <summary>The objects reachable from <paramref name="root"/> that <paramref name="seen"/> did not hold yet, summed by where they are held (arrays) or by type.</summary>
    private static Dictionary<string, (long Bytes, long Objects)> Walk(object root, HashSet<object> seen)
    {
        var fresh = new Dictionary<string, (long Bytes, long Objects)>();
        // This set belongs to one walk and stops cycles, while the caller's set decides what is
        // new. Known objects are still opened, because a grown array often hangs beneath an old
        // one.
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // An explicit stack, so that a long chain of references cannot overflow the call stack. An
        // object reachable by several routes gets the key of the route popped first.
        var stack = new Stack<(object Value, string Key)>();
        stack.Push((root, "World"));
        while (stack.Count > 0)
        {
            var (value, key) = stack.Pop();
            if (!visited.Add(value)) continue;
            bool isNew = seen.Add(value);
            var type = value.GetType();
            if (value is Array array)
            {
                var element = type.GetElementType()!;
                long size = element.IsValueType ? SizeOf(element) : 8;
                // An estimate for a 64-bit process: 24 bytes of overhead plus the elements, so an
                // int[100] counts as 424 and an array of 100 references as 824.
                if (isNew) Add(fresh, key, 24 + array.Length * size);
                // Arrays of value types are counted but their elements are not opened.
                if (!element.IsValueType)
                    foreach (var item in array) if (item != null && Follows(item.GetType())) stack.Push((item, key + "[]"));
                continue;
            }
            if (isNew) Add(fresh, "new " + Short(type), InstanceSize(type));
            // Inside a collection the key keeps the path of its holder, giving something like
            // "World.x/_items". Named by type alone, the arrays of all lists would fall under one
            // key.
            bool collection = type.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) == true;
            // Reflection does not return a base class's private fields from the derived type, so
            // each level is asked for its own; DeclaredOnly keeps inherited fields from appearing
            // twice.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsValueType && !field.FieldType.IsGenericType) continue;
                    object? child;
                    try { child = field.GetValue(value); } catch (ArgumentException) { continue; }
                    // Judged by the type of the value and not of the field, so a collection held
                    // through an interface is followed too. Boxed structs stop here.
                    if (child == null || child.GetType().IsValueType || !Follows(child.GetType())) continue;
                    string childKey = collection ? key + "/" + field.Name : Short(type) + "." + field.Name;
                    stack.Push((child, childKey));
                }
            }
        }
        return fresh;
    }

    /// <summary>What the per-body and per-island sets hold room for at the end of the drive (they never shrink): their high-water marks.</summary>
    private static void Capacities(Jitter2.World world)
    {
        // Looked up by name: should the library rename one of these fields, the lookup gives null
        // and the first GetValue on it throws.
        var contactsField = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalContacts", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var connectionsField = typeof(Jitter2.Dynamics.RigidBody).GetField("InternalConnections", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var islandBodies = typeof(Jitter2.Collision.Island).GetField("InternalBodies", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Maps each kind of body to the capacity pairs found, and each pair to the number of
        // bodies that have it.
        var byKind = new SortedDictionary<string, SortedDictionary<string, int>>();
        void Count(string kind, string what)
        {
            if (!byKind.TryGetValue(kind, out var d)) byKind[kind] = d = new SortedDictionary<string, int>();
            d.TryGetValue(what, out int n);
            d[what] = n + 1;
        }
        foreach (var body in world.RigidBodies)
        {
            // Bodies tagged with a Rigidbody are grouped by their object's name. Others are
            // labelled static whatever their motion type, which follows in the label.
            string kind = body.Tag is Rigidbody rb ? "body " + rb.GameObject.Name : "static " + body.MotionType;
            var contacts = contactsField.GetValue(body)!;
            // EnsureCapacity(0) asks for no more room and returns the present capacity, so it
            // reads the size without changing it.
            int contactRoom = (int)contacts.GetType().GetMethod("EnsureCapacity")!.Invoke(contacts, [0])!;
            int connectionRoom = ((List<Jitter2.Dynamics.RigidBody>)connectionsField.GetValue(body)!).Capacity;
            // Zero padding makes the sorted text follow numeric order up to 9999: 0017 comes
            // before 0107.
            Count(kind, $"contacts {contactRoom:D4} connections {connectionRoom:D4}");
        }
        int islands = 0;
        var islandRooms = new SortedDictionary<int, int>();
        foreach (var island in world.Islands)
        {
            islands++;
            var set = (HashSet<Jitter2.Dynamics.RigidBody>)islandBodies.GetValue(island)!;
            int room = set.EnsureCapacity(0);
            islandRooms.TryGetValue(room, out int n);
            islandRooms[room] = n + 1;
        }
        foreach (var (kind, d) in byKind)
        {
            Console.WriteLine("  " + kind + ":");
            foreach (var (what, n) in d) Console.WriteLine($"    {what}: {n}");
        }
        Console.WriteLine($"  islands in use {islands}, their room: " + string.Join(", ", islandRooms.Select(x => $"{x.Key}: {x.Value}")));
        // The arbiters are spread over an array of dictionaries, so their room is the sum over the
        // shards.
        var shards = (Array)typeof(Jitter2.World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world)!.GetType()
            .GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(typeof(Jitter2.World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(world))!;
        int arbiterRoom = 0;
        foreach (var d in shards) arbiterRoom += (int)d.GetType().GetMethod("EnsureCapacity")!.Invoke(d, [0])!;
        Console.WriteLine($"  arbiters: {shards.Length} shards, room {arbiterRoom}; contacts now {world.RawData.Contacts.Length}; bodies {world.RigidBodies.Count}; constraints {world.RawData.Constraints.Length}, small {world.RawData.SmallConstraints.Length}");
        // The length of the backing array, which is the room and not the number of items in use.
        static int BagRoom(object bag) => ((Array)bag.GetType().GetField("array", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(bag)!).Length;
        // Searches the object's run-time type, so a private field declared in a base class would
        // not be found.
        object Inner(object o, string f) => o.GetType().GetField(f, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(o)!;
        Console.WriteLine($"  bags: deferredArbiters {BagRoom(Inner(world, "deferredArbiters"))}, brokenArbiters {BagRoom(Inner(world, "brokenArbiters"))}, movedProxies {BagRoom(Inner(world.DynamicTree, "movedProxies"))}");
        // The type is fetched by name from the library's assembly. Its static fields are read on
        // the calling thread, which matters for any that are kept per thread.
        foreach (var field in typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper")!.GetFields(BindingFlags.Static | BindingFlags.NonPublic))
        {
            var value = field.GetValue(null);
            // Stack and Queue keep their items in _array and List in _items. A null value, or one
            // with neither field, prints an empty room.
            var items = value?.GetType().GetField("_array", BindingFlags.Instance | BindingFlags.NonPublic) ?? value?.GetType().GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic);
            Console.WriteLine($"  IslandHelper.{field.Name} (this thread): room {((Array?)items?.GetValue(value))?.Length}");
        }
        foreach (var field in typeof(Jitter2.World).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            var value = field.GetValue(world);
            if (value == null) continue;
            var t = value.GetType();
            // Prefers a public Capacity property and falls back to EnsureCapacity(0); fields whose
            // type offers neither are passed over silently.
            var cap = t.GetProperty("Capacity");
            var count = t.GetProperty("Count");
            if (cap != null) Console.WriteLine($"  World.{field.Name}: count {count?.GetValue(value)}, room {cap.GetValue(value)}");
            else if (t.GetMethod("EnsureCapacity") is { } ensure) Console.WriteLine($"  World.{field.Name}: count {count?.GetValue(value)}, room {ensure.Invoke(value, [0])}");
        }
    }

    private static void Add(Dictionary<string, (long Bytes, long Objects)> sizes, string key, long bytes)
    {
        // A missing key leaves s at zero, so the first call for it stores the bytes with a count
        // of 1.
        sizes.TryGetValue(key, out var s);
        sizes[key] = (s.Bytes + bytes, s.Objects + 1);
    }

    private static long InstanceSize(Type type)
    {
        // Starts from 16 bytes of object overhead and adds 8 for a reference or the struct's own
        // size, ignoring padding between fields. One int and one reference give 28, rounded up to
        // 32; an object with no fields gets the minimum of 24.
        long size = 16;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                size += field.FieldType.IsValueType ? SizeOf(field.FieldType) : 8;
        return Math.Max(24, (size + 7) / 8 * 8);
    }

    /// <summary>
    /// Keeps the walk within the library and its collections. Delegates are refused first, since
    /// their targets could lead into the game, and a game object held as a body's Tag fails the
    /// namespace test. Arrays pass if their elements would, or if these are value types, so int[]
    /// is followed and string[] is not.
    /// </summary>
    private static bool Follows(Type type)
    {
        if (type.IsArray) return Follows(type.GetElementType()!) || type.GetElementType()!.IsValueType;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        string ns = type.Namespace ?? "";
        return ns.StartsWith("Jitter2", StringComparison.Ordinal) || ns.StartsWith("System.Collections", StringComparison.Ordinal);
    }

    /// <summary>
    /// Cuts the arity suffix, so "List`1" becomes "List"; lists of different element types
    /// therefore share a name.
    /// </summary>
    private static string Short(Type type) => type.IsGenericType ? type.Name.Split('`')[0] : type.Name;

    /// <summary>
    /// Unsafe.SizeOf takes its type as a generic argument, but the types here are known only at run
    /// time, so the method is closed over each by reflection.
    /// </summary>
    private static readonly MethodInfo SizeOfMethod = typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!;

    /// <summary>
    /// The boxed result has to be unboxed as int before it widens to long.
    /// </summary>
    private static long SizeOf(Type t) => (int)SizeOfMethod.MakeGenericMethod(t).Invoke(null, null)!;
}
