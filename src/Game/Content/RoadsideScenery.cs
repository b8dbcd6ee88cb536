using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// Everything that lines the road and streams past the car: trees, houses, marker posts and street lamps,
/// placed from the level's seed so a level looks the same every time. Scenery is only drawn, never
/// touched, so it costs the physics nothing.
/// </summary>
public static class RoadsideScenery
{
    /// <summary>Scenery runs on this far past both ends of the road, into the fog.</summary>
    public const float Overhang = 80f;

    /// <summary>
    /// Around the finish and the run-out, where the end-of-level cameras swing out beside the stopped car,
    /// houses and trees stand at least this far from the road's edge, so no end view looks out of a wall.
    /// </summary>
    public const float EndViewClearance = 16f;

    /// <summary>Metres before the finish line from which the end views' clearance holds.</summary>
    public const float EndViewLeadIn = 30f;

    public static void Build(Engine engine, LevelDesign level, LevelLook look)
    {
        var s = level.Scenery;
        var random = new Random(s.Seed);
        float half = level.RoadWidth * 0.5f;
        float from = -LevelRoad.LeadIn - Overhang * 0.5f;
        float to = level.Length + LevelDesign.RunOut + Overhang;

        engine.Spawn("Scenery", root =>
        {
            if (s.Posts > 0f)
                for (float z = from; z < to; z += s.Posts)
                    for (int side = -1; side <= 1; side += 2) Post(root, look, new Vector3(side * (half + 1.3f), 0f, z));

            if (s.Lamps > 0f)
            {
                int side = 1;
                for (float z = from + s.Lamps * 0.5f; z < to; z += s.Lamps * 0.5f, side = -side)
                    Lamp(root, look, new Vector3(side * (half + 1.9f), 0f, z), side);
            }

            // Houses stand back from the road, trees fill the land between them and the verge.
            float buildingStep = s.Buildings > 0f ? 10f / s.Buildings : float.PositiveInfinity;
            for (int side = -1; side <= 1; side += 2)
                for (float z = from + (float)random.NextDouble() * buildingStep; z < to; z += buildingStep * (0.7f + 0.6f * (float)random.NextDouble()))
                {
                    float x = side * (half + 10f + (float)random.NextDouble() * 18f);
                    House(root, look, random, new Vector3(ClearOfEndView(x, z, half + EndViewClearance + 4.5f, level), 0f, z), side);
                }

            float treeStep = s.Trees > 0f ? 10f / s.Trees : float.PositiveInfinity;
            for (int side = -1; side <= 1; side += 2)
                for (float z = from + (float)random.NextDouble() * treeStep; z < to; z += treeStep * (0.6f + 0.8f * (float)random.NextDouble()))
                {
                    float x = side * (half + 4.5f + (float)Math.Pow(random.NextDouble(), 1.6) * 34f);
                    x = ClearOfEndView(x, z, half + EndViewClearance, level);
                    Tree(root, look, random, new Vector3(x, 0f, z));
                    if (random.Next(5) == 0) Rock(root, look, random, new Vector3(x + side * 2.2f, 0f, z + 2.5f));
                }
        });
    }

    /// <summary>Moves a roadside x out to <paramref name="clear"/> (keeping its side) where the end views look.</summary>
    private static float ClearOfEndView(float x, float z, float clear, LevelDesign level)
    {
        bool inEndZone = z > level.Length - EndViewLeadIn && z < level.Length + LevelDesign.RunOut + EndViewLeadIn;
        return inEndZone && MathF.Abs(x) < clear ? MathF.CopySign(clear, x) : x;
    }

    private static void Post(GameObject root, LevelLook look, Vector3 at)
    {
        var post = new GameObject(root.Engine, "Post", root.Transform);
        post.Transform.Position = at;
        LevelRoad.Shape(post, "Pole", MeshShape.Box, look.Post, new Vector3(0f, 0.5f, 0f), new Vector3(0.16f, 1f, 0.16f), shadows: false);
        LevelRoad.Shape(post, "Reflector", MeshShape.Box, look.Reflector, new Vector3(0f, 0.86f, 0f), new Vector3(0.18f, 0.14f, 0.18f), shadows: false);
    }

    private static void Lamp(GameObject root, LevelLook look, Vector3 at, int side)
    {
        var lamp = new GameObject(root.Engine, "Lamp", root.Transform);
        lamp.Transform.Position = at;
        LevelRoad.Shape(lamp, "Pole", MeshShape.Cylinder, look.LampPole, new Vector3(0f, 2.6f, 0f), new Vector3(0.22f, 2.6f, 0.22f));
        LevelRoad.Shape(lamp, "Head", MeshShape.Box, look.LampGlow, new Vector3(-side * 0.7f, 5.1f, 0f), new Vector3(1.6f, 0.22f, 0.36f), shadows: false);
    }

    private static void Tree(GameObject root, LevelLook look, Random random, Vector3 at)
    {
        var tree = new GameObject(root.Engine, "Tree", root.Transform);
        tree.Transform.Position = at;
        float h = 3f + (float)random.NextDouble() * 3.5f;
        var leaves = look.Foliage[random.Next(look.Foliage.Length)];
        LevelRoad.Shape(tree, "Trunk", MeshShape.Cylinder, look.Trunk, new Vector3(0f, h * 0.22f, 0f), new Vector3(0.45f, h * 0.22f, 0.45f));
        if (random.Next(3) == 0)
        {
            // A round crown.
            LevelRoad.Shape(tree, "Crown", MeshShape.Sphere, leaves, new Vector3(0f, h * 0.62f, 0f), new Vector3(h * 0.6f, h * 0.55f, h * 0.6f));
        }
        else
        {
            // A pine.
            LevelRoad.Shape(tree, "Crown", MeshShape.Cone, leaves, new Vector3(0f, h * 0.7f, 0f), new Vector3(h * 0.55f, h * 0.85f, h * 0.55f));
        }
    }

    private static void Rock(GameObject root, LevelLook look, Random random, Vector3 at)
    {
        float size = 0.6f + (float)random.NextDouble() * 0.9f;
        var rock = new GameObject(root.Engine, "Rock", root.Transform);
        rock.Transform.Position = at + new Vector3(0f, size * 0.25f, 0f);
        rock.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Sphere; m.Material = look.Rock; m.Size = new Vector3(size * 1.4f, size * 0.7f, size); });
    }

    private static void House(GameObject root, LevelLook look, Random random, Vector3 at, int side)
    {
        var house = new GameObject(root.Engine, "House", root.Transform);
        house.Transform.Position = at;
        float w = 5f + (float)random.NextDouble() * 5f;
        float d = 5f + (float)random.NextDouble() * 4f;
        int floors = 1 + random.Next(look.Buildings.Length == 0 ? 1 : 4);
        float h = 2.8f * floors + 0.4f;
        var wall = look.Buildings[random.Next(look.Buildings.Length)];
        LevelRoad.Shape(house, "Walls", MeshShape.Box, wall, new Vector3(0f, h * 0.5f, 0f), new Vector3(d, h, w));
        LevelRoad.Shape(house, "Roof", MeshShape.Box, look.Roof, new Vector3(0f, h + 0.2f, 0f), new Vector3(d + 0.5f, 0.4f, w + 0.5f));
        // A band of lit windows per floor on the face that looks at the road: one shape a floor keeps the
        // roadside cheap to draw.
        float face = -side * (d * 0.5f + 0.02f);
        for (int f = 0; f < floors; f++)
            LevelRoad.Shape(house, "Windows", MeshShape.Box, look.Window, new Vector3(face, 1.5f + f * 2.8f, 0f), new Vector3(0.06f, 1.0f, w * 0.8f), shadows: false);
    }
}
