using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Platform.Navigation;

namespace Wreckway.Benchmarks;

/// <summary>
/// Path queries over 100 x 100 grids of 1 m cells, with the pathfinder and the path warm: across a
/// yard strewn with crates and pillars (the target case), a runner's short hop, and a worst case, a
/// maze of eight walls with gaps at alternating ends that makes the search visit most of the grid.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private NavPathfinder _scattered = null!;
    private NavPathfinder _maze = null!;
    private readonly NavPath _path = new();

    [GlobalSetup]
    public void Setup()
    {
        _scattered = new NavPathfinder(Scattered(100, seed: 7));
        _maze = new NavPathfinder(Maze(100));
        AcrossScatteredObstacles();
        RunnerHop();
        AcrossMaze();
    }

    /// <summary>From one corner of the strewn grid to the opposite one.</summary>
    [Benchmark]
    public int AcrossScatteredObstacles()
    {
        _scattered.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(99.5f, 0, 99.5f), _path);
        return _path.Count;
    }

    /// <summary>A runner's wander step: some eight metres on the strewn grid.</summary>
    [Benchmark]
    public int RunnerHop()
    {
        _scattered.FindPath(new Vector3(40.5f, 0, 40.5f), new Vector3(46.5f, 0, 45.5f), _path);
        return _path.Count;
    }

    /// <summary>Corner to corner through the maze: most cells are visited.</summary>
    [Benchmark]
    public int AcrossMaze()
    {
        _maze.FindPath(new Vector3(0.5f, 0, 0.5f), new Vector3(99.5f, 0, 99.5f), _path);
        return _path.Count;
    }

    /// <summary>About 15 % of the cells blocked by crates of 1 to 4 cells a side, the corners kept clear.</summary>
    public static NavGrid Scattered(int size, int seed)
    {
        var grid = new NavGrid(Vector3.Zero, size, size, 1f);
        var random = new Random(seed);
        int blocked = 0;
        while (blocked < size * size * 15 / 100)
        {
            int w = random.Next(1, 5), d = random.Next(1, 5);
            int x0 = random.Next(0, size - w), z0 = random.Next(0, size - d);
            for (int z = z0; z < z0 + d; z++)
                for (int x = x0; x < x0 + w; x++)
                    if (grid.IsWalkable(x, z)) { grid.SetWalkable(x, z, false); blocked++; }
        }
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++) { grid.SetWalkable(x, z, true); grid.SetWalkable(size - 1 - x, size - 1 - z, true); }
        return grid;
    }

    public static NavGrid Maze(int size)
    {
        var grid = new NavGrid(Vector3.Zero, size, size, 1f);
        for (int wall = 1; wall * 12 < size; wall++)
        {
            bool gapLeft = wall % 2 == 0;
            for (int x = 0; x < size; x++)
                if (gapLeft ? x > 6 : x < size - 7) grid.SetWalkable(x, wall * 12, false);
        }
        for (int i = 0; i < size; i += 9)
            for (int j = 5; j < size; j += 12) grid.SetWalkable(i, j, false);
        return grid;
    }
}
