using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// The road of a level: the land around it, the asphalt (the car's ground), guard rails that keep the
/// car on it, the start line and the finish gate whose trigger is tagged "End", and the run-out behind
/// it where the car brakes.
/// </summary>
public static class LevelRoad
{
    public const string FinishTag = GameTags.Finish;
    /// <summary>Road behind the start line, so the camera never looks past its end.</summary>
    public const float LeadIn = 30f;
    /// <summary>Land beyond the road's ends, so the horizon is never bare.</summary>
    public const float LandMargin = 260f;
    /// <summary>Width of the land across the road, so that its sides are never seen.</summary>
    public const float LandWidth = 700f;
    /// <summary>Width of the shoulder strip either side of the asphalt.</summary>
    public const float VergeWidth = 4.4f;

    public static void Build(Engine engine, LevelDesign level, LevelLook look)
    {
        float start = -LeadIn;
        float end = level.Length + LevelDesign.RunOut;
        float length = end - start;
        float midZ = (start + end) * 0.5f;
        float half = level.RoadWidth * 0.5f;
        int ground = engine.Layers[GameLayers.Ground];
        int walls = engine.Layers[GameLayers.Walls];

        engine.Spawn("Land", land =>
        {
            land.Transform.Position = new Vector3(0f, -0.03f, midZ);
            // The land lies around the road and its verges, not under them: whatever covers a pixel, the
            // depth test would throw the land's pixel away there, but a software rasteriser still walks
            // it. A field either side, out from the verges' outer edges, and a stretch beyond each end of
            // the road, as wide as the road with its verges and reaching a little under the fields.
            float inner = half + VergeWidth, fieldWidth = LandWidth * 0.5f - inner, landLength = length + LandMargin * 2f;
            for (int side = -1; side <= 1; side += 2)
                Shape(land, side < 0 ? "FieldLeft" : "FieldRight", MeshShape.Plane, look.Ground,
                    new Vector3(side * (inner + fieldWidth * 0.5f), 0f, 0f), new Vector3(fieldWidth, 1f, landLength), shadows: false);
            for (int end = -1; end <= 1; end += 2)
                Shape(land, end < 0 ? "LandBehind" : "LandAhead", MeshShape.Plane, look.Ground,
                    new Vector3(0f, 0f, end * (length + LandMargin) * 0.5f), new Vector3(inner * 2f + 1f, 1f, LandMargin), shadows: false);
            // The verges: a strip either side of the asphalt in the road's shoulder colour.
            for (int side = -1; side <= 1; side += 2)
                Shape(land, side < 0 ? "VergeLeft" : "VergeRight", MeshShape.Plane, look.Verge,
                    new Vector3(side * (half + VergeWidth * 0.5f), 0.015f, 0f), new Vector3(VergeWidth, 1f, length + LandMargin));
        });

        engine.Spawn("Road", road =>
        {
            road.Layer = ground;
            road.Transform.Position = new Vector3(0f, -0.5f, midZ);
            road.AddComponent<BoxCollider>(c => { c.Size = new Vector3(level.RoadWidth + 2f, 1f, length); c.Friction = 0f; });
            road.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = look.Road; m.Size = new Vector3(level.RoadWidth, 1f, length); m.CastShadows = false; });
        });

        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (half + 0.45f);
            engine.Spawn(side < 0 ? "RailLeft" : "RailRight", rail =>
            {
                rail.Layer = walls;
                rail.Transform.Position = new Vector3(x, 0f, midZ);
                // Taller than it looks, so a fast car cannot hop it.
                rail.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 4f, length); c.Center = new Vector3(0f, 2f, 0f); c.Friction = 0f; });
                Shape(rail, "Beam", MeshShape.Box, look.Rail, new Vector3(0f, 0.75f, 0f), new Vector3(0.18f, 0.32f, length));
                Shape(rail, "Kerb", MeshShape.Box, look.Kerb, new Vector3(-side * 0.25f, 0.06f, 0f), new Vector3(0.35f, 0.12f, length));
            });
        }

        engine.Spawn("StartLine", line =>
        {
            line.Transform.Position = new Vector3(0f, 0.012f, 3.5f);
            line.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Plane; m.Material = look.StartLine; m.Size = new Vector3(level.RoadWidth, 1f, 0.6f); m.CastShadows = false; });
        });

        BuildFinish(engine, level, look);
    }

    private static void BuildFinish(Engine engine, LevelDesign level, LevelLook look)
    {
        float half = level.RoadWidth * 0.5f;
        engine.Spawn("Finish", finish =>
        {
            finish.Tag = FinishTag;
            finish.Transform.Position = new Vector3(0f, 0f, level.Length);
            finish.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(level.RoadWidth, 5f, 2f); c.Center = new Vector3(0f, 2.5f, 0f); });
            Shape(finish, "Chequers", MeshShape.Plane, look.Chequers, new Vector3(0f, 0.014f, 0f), new Vector3(level.RoadWidth, 1f, 2.4f));
            for (int side = -1; side <= 1; side += 2)
            {
                Shape(finish, side < 0 ? "PostLeft" : "PostRight", MeshShape.Cylinder, look.Accent,
                    new Vector3(side * (half + 0.9f), 3f, 0f), new Vector3(0.5f, 3f, 0.5f));
                Shape(finish, side < 0 ? "BallLeft" : "BallRight", MeshShape.Sphere, look.Accent,
                    new Vector3(side * (half + 0.9f), 6.4f, 0f), new Vector3(0.9f));
            }
            Shape(finish, "Banner", MeshShape.Box, look.Banner, new Vector3(0f, 5.6f, 0f), new Vector3(level.RoadWidth + 1.8f, 1.3f, 0.3f));
            Shape(finish, "BannerStripe", MeshShape.Box, look.Chequers, new Vector3(0f, 5.6f, -0.17f), new Vector3(level.RoadWidth + 0.6f, 0.55f, 0.05f));
        });
    }

    /// <summary>A named part drawn as one shape, placed in its parent's space.</summary>
    internal static GameObject Shape(GameObject parent, string name, MeshShape shape, Material material, Vector3 position, Vector3 size, Quaternion? rotation = null, bool shadows = true)
    {
        var part = new GameObject(parent.Engine, name, parent.Transform);
        part.Transform.LocalPosition = position;
        if (rotation is { } r) part.Transform.LocalRotation = r;
        part.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shape;
            m.Material = material;
            m.Size = size;
            m.CastShadows = shadows;
        });
        return part;
    }
}
