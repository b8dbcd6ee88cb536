/*
 * Checks NavPathfinder on grids built by the tests themselves: the status a query returns, where
 * its corners lie and what it allocates. Small maps are drawn as text, and Map turns them into a
 * NavGrid with a start and a goal; the larger grids are blocked out by coordinates. A test then
 * calls FindPath, which fills a NavPath the caller owns, and HasLineOfSight judges whether a leg
 * crosses a blocked cell. The last test keeps one finder for several queries, so it also shows
 * that a query leaves nothing behind that alters the next.
 */
using System.Numerics;
using Wreckway.Platform.Navigation;
using Wreckway.Tests.Shared;
using Xunit;

namespace Wreckway.Platform.Tests.Navigation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so classes sharing this name do not
/// allocate while another of them is measuring.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class NavPathfinderTests
{
    /// <summary>
    /// A grid of 1 m cells drawn as text, the first line at the largest z: '#' blocked, 'S' the start,
    /// 'G' the goal, anything else walkable. Blocked cells read as walls already widened by an agent.
    /// </summary>
    private static (NavGrid grid, Vector3 start, Vector3 goal) Map(params string[] rows)
    {
        // The first row sets the width, so rows must be equally long: a shorter one throws on its
        // index, and the tail of a longer one is ignored.
        int depth = rows.Length, width = rows[0].Length;
        var grid = new NavGrid(Vector3.Zero, width, depth, 1f);
        // A map without 'S' or 'G' leaves that point at (0, 0, 0), a corner of the grid and not a
        // cell centre.
        Vector3 s = default, g = default;
        for (int row = 0; row < depth; row++)
            for (int x = 0; x < width; x++)
            {
                int z = depth - 1 - row;
                char c = rows[row][x];
                if (c == '#') grid.SetWalkable(x, z, false);
                if (c == 'S') s = grid.CellCenter(x, z);
                if (c == 'G') g = grid.CellCenter(x, z);
            }
        return (grid, s, g);
    }

    /// <summary>
    /// The corner count is an upper limit, since a path may need fewer. On the open ground S is
    /// cell (0, 2) and G is cell (5, 0), so the straight length is the root of 25 + 4.
    /// </summary>
    public static TheoryData<string, string[], NavPathStatus, int, float> Maps => new()
    {
        // name, map, status, most corners, length (0: not checked)
        { "open ground: one straight leg", new[] { "S.....", "......", ".....G" }, NavPathStatus.Complete, 2, MathF.Sqrt(29f) },
        { "a wall: round its end", new[] { "S.#...", "..#...", "..#..G", "......" }, NavPathStatus.Complete, 4, 0f },
        { "a wall with a gap: through the gap", new[] { "S.#...", "......", "..#..G", "..#..." }, NavPathStatus.Complete, 4, 0f },
        { "a goal fenced in: partial, to the fence", new[] { "S.....", "...###", "...#G#", "...###" }, NavPathStatus.Partial, 2, 0f },
        { "start and goal on one cell", new[] { "...", ".S.", "..." }, NavPathStatus.Complete, 2, 0f },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Paths_over_small_maps(string name, string[] rows, NavPathStatus status, int corners, float length)
    {
        var (grid, start, goal) = Map(rows);
        // This map draws no 'G', so its goal has to be set here. The row is picked by the start of
        // its name; renaming it would send the query to (0, 0, 0).
        if (name.StartsWith("start and goal")) goal = start;
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        Assert.Equal(status, finder.FindPath(start, goal, path));
        Assert.InRange(path.Count, 2, corners);
        Assert.Equal(start, path[0]);
        // A partial path stops short of the goal, so its last corner is compared only when the
        // path is complete.
        if (status == NavPathStatus.Complete) Assert.Equal(goal, path[path.Count - 1]);
        if (length > 0f) Assert.Equal(length, path.Length, 3);
        // Every leg keeps to walkable cells.
        for (int i = 1; i < path.Count; i++) Assert.True(finder.HasLineOfSight(path[i - 1], path[i]), $"{name}: leg {i} crosses a blocked cell");
    }

    [Fact]
    public void A_fenced_goal_gives_the_reachable_cell_nearest_to_it()
    {
        var (grid, start, goal) = Map("S.....", "...###", "...#G#", "...###");
        var path = new NavPath();
        new NavPathfinder(grid).FindPath(start, goal, path);
        var end = path[path.Count - 1];
        // (4, 0.5 .. 4.5) lies just outside the fence, below the goal.
        Assert.Equal(4.5f, end.X, 3);
        // The goal's centre is (4.5, 1.5). The open cells at (4.5, 3.5) and (2.5, 1.5) are both 2
        // m away, and the check on X expects the first; the extra 0.01 is for rounding.
        Assert.True(Vector3.Distance(end, goal) <= 2.01f, $"ended at {end}");
    }

    [Fact]
    public void A_diagonal_between_two_blocked_cells_is_never_cut()
    {
        var (grid, start, goal) = Map("..G", ".#.", "S#.", "...");
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, finder.FindPath(start, goal, path));
        // Round the top of the two blocked cells (x 1, z 1..2) or the bottom, never between corners.
        Assert.False(finder.HasLineOfSight(new Vector3(0.5f, 0, 2.5f), new Vector3(2.5f, 0, 0.5f)));
        for (int i = 1; i < path.Count; i++) Assert.True(finder.HasLineOfSight(path[i - 1], path[i]));
        // The blocked cells (1, 2) and (2, 1) touch only at the point (2, 2). The line below joins
        // two open cells exactly through that point and must still count as blocked.
        var touch = Map("....", ".#..", "..#.", "....").grid;
        Assert.False(new NavPathfinder(touch).HasLineOfSight(new Vector3(1.5f, 0, 1.5f), new Vector3(2.5f, 0, 2.5f)));
    }

    /// <summary>
    /// The rows bracket how far a point may be moved: 2 m past the edge at x 10 is brought back, 30
    /// m is not. A goal out of reach still gives a partial path, a start out of reach gives none.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, NavPathStatus> Snaps => new()
    {
        // On a 10 x 10 grid with cells x 4..5 blocked across all z but z 0 (a wall with a gap at the bottom).
        { "a start inside the wall is moved beside it", new Vector3(4.5f, 0, 5.5f), new Vector3(8.5f, 0, 8.5f), NavPathStatus.Complete },
        { "a goal inside the wall is moved beside it", new Vector3(1.5f, 0, 8.5f), new Vector3(5.2f, 0, 5.5f), NavPathStatus.Complete },
        { "a goal a little off the grid is moved onto it", new Vector3(1.5f, 0, 1.5f), new Vector3(12f, 0, 5f), NavPathStatus.Complete },
        { "a goal far off the grid: partial", new Vector3(1.5f, 0, 1.5f), new Vector3(40f, 0, 5f), NavPathStatus.Partial },
        { "a start far off the grid: invalid", new Vector3(-40f, 0, 5f), new Vector3(1.5f, 0, 1.5f), NavPathStatus.Invalid },
        { "a start that is not a number: invalid", new Vector3(float.NaN, 0, 5f), new Vector3(1.5f, 0, 1.5f), NavPathStatus.Invalid },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void Starts_and_goals_off_the_walkable_ground(string name, Vector3 from, Vector3 to, NavPathStatus status)
    {
        var grid = new NavGrid(Vector3.Zero, 10, 10, 1f);
        // This overload takes world positions in x and z, not cell indices: 4 to 6 by 1 to 10
        // blocks cells x 4 and 5 for z 1 to 9.
        grid.SetWalkable(new Vector2(4f, 1f), new Vector2(6f, 10f), false);
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        Assert.Equal(status, finder.FindPath(from, to, path));
        if (status == NavPathStatus.Invalid) { Assert.Equal(0, path.Count); return; }
        for (int i = 0; i < path.Count; i++)
        {
            grid.TryGetCell(path[i], out int x, out int z);
            Assert.True(grid.IsWalkable(x, z), $"{name}: corner {path[i]} is on a blocked cell");
        }
    }

    [Fact]
    public void The_same_query_gives_the_same_path_and_a_warm_query_allocates_nothing()
    {
        var grid = ObstacleGrid(100);
        var finder = new NavPathfinder(grid);
        var a = new NavPath();
        var b = new NavPath();
        var from = new Vector3(0.5f, 0, 0.5f);
        var to = new Vector3(99.5f, 0, 99.5f);
        Assert.Equal(NavPathStatus.Complete, finder.FindPath(from, to, a));
        // An unrelated query in between would show up in the comparison below if the finder or the
        // path kept anything from it.
        finder.FindPath(new Vector3(50, 0, 2), new Vector3(3, 0, 80), b);
        finder.FindPath(from, to, b);
        Assert.Equal(a.Corners.ToArray(), b.Corners.ToArray());

        Allocations.AssertNone(() => { for (int i = 0; i < 20; i++) finder.FindPath(from, to, a); }, "a warm query");
    }

    /// <summary>A square grid with walls across it, each with a gap at alternating ends, and a few pillars.</summary>
    internal static NavGrid ObstacleGrid(int size)
    {
        var grid = new NavGrid(Vector3.Zero, size, size, 1f);
        // For size 100 the walls stand at z 12, 24 and so on to 96. Odd ones leave x 93 to 99
        // open, even ones x 0 to 6, so a path has to swing from side to side.
        for (int wall = 1; wall * 12 < size; wall++)
        {
            int z = wall * 12;
            bool gapLeft = wall % 2 == 0;
            for (int x = 0; x < size; x++)
                if (gapLeft ? x > 6 : x < size - 7) grid.SetWalkable(x, z, false);
        }
        for (int i = 0; i < size; i += 9)
            for (int j = 5; j < size; j += 12) grid.SetWalkable(i, j, false);
        // A wall can cover a corner cell: at size 25 the one at z 24 has its gap on the left and
        // blocks (24, 24). Opening both corners keeps them usable as start and goal.
        grid.SetWalkable(0, 0, true);
        grid.SetWalkable(size - 1, size - 1, true);
        return grid;
    }
}
