using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Platform.Navigation;

/// <summary>How a navigation grid is baked from a scene's colliders.</summary>
public sealed class NavBakeSettings
{
    /// <summary>The x-z rectangle to cover (x, z of the smallest corner; x, z of the largest).</summary>
    public Vector2 Min { get; set; } = new(-20f, -20f);
    public Vector2 Max { get; set; } = new(20f, 20f);
    public float CellSize { get; set; } = 0.5f;
    /// <summary>Obstacles are kept this far from the walkable cells' centres.</summary>
    public float AgentRadius { get; set; } = 0.35f;
    public float AgentHeight { get; set; } = 1.8f;
    /// <summary>Bumps lower than this are walked over.</summary>
    public float StepHeight { get; set; } = 0.35f;
    public float MaxSlope { get; set; } = 45f;
    /// <summary>Layers of the ground and of the obstacles; triggers and moving bodies never count.</summary>
    public int LayerMask { get; set; } = -1;
    /// <summary>Ground is looked for from this height down.</summary>
    public float Top { get; set; } = 20f;
    public float Bottom { get; set; } = -20f;
    /// <summary>Ground higher than this is not walked on (the tops of crates and roofs).</summary>
    public float MaxHeight { get; set; } = float.PositiveInfinity;
}

/// <summary>
/// The walkable ground of one engine: a <see cref="NavGrid"/> and the pathfinder the agents share.
/// <see cref="Bake"/> builds the grid from the scene's static colliders: a cell is walkable when a ray
/// from above meets ground no steeper than the slope limit and nothing solid stands within an agent's
/// radius above it.
/// </summary>
public sealed class NavigationSurface
{
    private NavigationSurface(NavGrid grid)
    {
        Grid = grid;
        Pathfinder = new NavPathfinder(grid);
    }

    public NavGrid Grid { get; }
    public NavPathfinder Pathfinder { get; }

    /// <summary>The engine's surface, or null if none was set.</summary>
    public static NavigationSurface? Of(Engine engine) => engine.GetService<NavigationSurface>();

    /// <summary>Makes <paramref name="grid"/> the engine's walkable ground.</summary>
    public static NavigationSurface Use(Engine engine, NavGrid grid)
    {
        var surface = new NavigationSurface(grid);
        engine.SetService(surface);
        return surface;
    }

    /// <summary>Bakes the grid from the engine's colliders as they stand now and makes it the engine's.</summary>
    public static NavigationSurface Bake(Engine engine, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        float cs = settings.CellSize;
        int width = Math.Max(1, (int)MathF.Ceiling((settings.Max.X - settings.Min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((settings.Max.Y - settings.Min.Y) / cs));
        var grid = new NavGrid(new Vector3(settings.Min.X, 0f, settings.Min.Y), width, depth, cs);
        var world = PhysicsWorld.Of(engine);
        float cosSlope = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * MathF.PI / 180f);
        float r = settings.AgentRadius;
        var found = new Collider[8];
        var hits = new RaycastHit[16];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                var c = grid.CellCenter(x, z);
                var top = new Vector3(c.X, settings.Top, c.Z);
                bool walkable = FirstStatic(world, top, settings.Top - settings.Bottom, settings.LayerMask, hits, out var ground)
                    && ground.Normal.Y >= cosSlope - 1e-4f
                    && ground.Point.Y <= settings.MaxHeight;
                float h = walkable ? ground.Point.Y : 0f;
                if (walkable)
                {
                    // Clear of obstacles from a step above the ground to the head.
                    float low = h + settings.StepHeight + r;
                    float high = MathF.Max(low, h + settings.AgentHeight - r);
                    for (float y = low; y <= high + 1e-3f && walkable; y += MathF.Max(r, 0.1f))
                        walkable = !Blocked(world, new Vector3(c.X, y, c.Z), r, settings.LayerMask, found);
                }
                grid.SetHeight(x, z, h);
                if (!walkable) grid.SetWalkable(x, z, false);
            }
        return Use(engine, grid);
    }

    /// <summary>The first static collider straight down: moving bodies are looked through.</summary>
    private static bool FirstStatic(PhysicsWorld world, Vector3 top, float length, int mask, RaycastHit[] hits, out RaycastHit ground)
    {
        int n = world.RaycastAll(top, -Vector3.UnitY, hits, length, mask);
        for (int i = 0; i < n; i++)
            if (hits[i].Collider.AttachedRigidbody is null) { ground = hits[i]; return true; }
        ground = default;
        return false;
    }

    private static bool Blocked(PhysicsWorld world, Vector3 at, float radius, int mask, Collider[] found)
    {
        int n = world.OverlapSphere(at, radius, found, mask);
        for (int i = 0; i < n; i++)
            if (found[i].AttachedRigidbody is null) return true;
        return false;
    }
}
