/*
 * Checks the ground that LevelRoad lays for the narrowest, widest, shortest and longest shipped
 * levels. Each is built alone in its own engine, and its ground renderers become flat rectangles
 * in two lists: land, and the covers made up of the road and its verges. A grid of sample points
 * then shows whether some point has no ground, or has land beneath the road or a verge.
 */
using System.Numerics;
using Wreckway.Game.Content;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Tests.Content;

/// <summary>The ground of a level: no hole anywhere in the land, and no land drawn under the road or its verges.</summary>
public sealed class LevelRoadTests
{
    private static readonly GameContent Shipped = GameContent.Load(Wreckway.Platform.Assets.AssetDirectory.Locate());

    /// <summary>
    /// A rectangle on the ground seen from above. Its edges do not count as covered, so a point
    /// exactly on the seam between two pieces would look like a hole.
    /// </summary>
    private readonly record struct Footprint(string Name, float MinX, float MaxX, float MinZ, float MaxZ)
    {
        public bool Covers(float x, float z) => x > MinX && x < MaxX && z > MinZ && z < MaxZ;
    }

    /// <summary>
    /// Takes the renderer's size along the world axes without reading its rotation. A centre at x =
    /// 3 with a width of 10 runs from -2 to 8.
    /// </summary>
    private static Footprint Of(MeshRenderer r)
    {
        var centre = r.Transform.Position + r.Offset;
        return new Footprint(r.GameObject.Name, centre.X - r.Size.X * 0.5f, centre.X + r.Size.X * 0.5f, centre.Z - r.Size.Z * 0.5f, centre.Z + r.Size.Z * 0.5f);
    }

    [Fact]
    public void The_land_meets_the_road_and_the_verges_with_no_hole_and_lies_under_neither()
    {
        // The narrowest and the widest road, the shortest and the longest level.
        var levels = Shipped.Levels.Levels;
        // One level may be picked more than once, for example as both narrowest and shortest; it
        // is then simply checked again.
        var picked = new[]
        {
            levels.MinBy(l => l.RoadWidth)!, levels.MaxBy(l => l.RoadWidth)!, levels.MinBy(l => l.Length)!, levels.MaxBy(l => l.Length)!,
        };
        foreach (var level in picked)
        {
            using var engine = new Engine(1);
            GameLayers.DefineNames(engine);
            LevelRoad.Build(engine, level, new LevelLook(level));
            engine.RunFrame(1f / 60f);
            var land = new List<Footprint>();
            var covers = new List<Footprint>();
            foreach (var r in engine.Find("Land")!.GetComponentsInChildren<MeshRenderer>())
            {
                Assert.Equal(MeshShape.Plane, r.Shape);
                (r.GameObject.Name.StartsWith("Verge", StringComparison.Ordinal) ? covers : land).Add(Of(r));
            }
            covers.Add(Of(engine.Find("Road")!.GetComponent<MeshRenderer>()!));
            // Without the road, two verges must remain. A verge whose name no longer starts with
            // "Verge" would be sorted into the land and is caught here.
            Assert.Equal(2, covers.Count - 1);

            float minX = land.Min(f => f.MinX), maxX = land.Max(f => f.MaxX), minZ = land.Min(f => f.MinZ), maxZ = land.Max(f => f.MaxZ);
            Assert.True(maxX - minX >= LevelRoad.LandWidth - 0.01f, $"{level.File}: the land is {maxX - minX} m wide");
            // The land must reach past both ends of the drivable stretch by about LandMargin, with
            // 1 m of slack at the near end only.
            Assert.True(minZ < -LevelRoad.LeadIn - LevelRoad.LandMargin + 1f && maxZ > level.Length + LevelRoad.LandMargin, $"{level.File}: the land ends at {minZ} and {maxZ}");
            // Odd steps, so that no sample falls on an edge.
            for (float x = minX + 0.37f; x < maxX; x += 0.93f)
                for (float z = minZ + 0.41f; z < maxZ; z += 7.3f)
                {
                    bool covered = covers.Exists(f => f.Covers(x, z));
                    bool inLand = land.Exists(f => f.Covers(x, z));
                    Assert.True(covered || inLand, $"{level.File}: a hole in the ground at ({x}, {z})");
                    // An overlap is a fault only within the road and verges, between the start of
                    // the lead-in and the end of the run-out. Elsewhere land and cover may
                    // overlap. The 0.01 m keeps rounding at the verge's outer edge from failing
                    // the test.
                    Assert.False(covered && inLand && Math.Abs(x) < level.RoadWidth * 0.5f + LevelRoad.VergeWidth - 0.01f && z > -LevelRoad.LeadIn && z < level.Length + LevelDesign.RunOut,
                        $"{level.File}: land under the road or a verge at ({x}, {z})");
                }
        }
    }
}
