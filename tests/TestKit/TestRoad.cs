using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.TestKit;

/// <summary>
/// A plain straight road for trying the car: ground on its own layer, walls along both edges, a few
/// crates to bump into, the finish trigger ("End") and room behind it to brake. Brings the singletons
/// the car needs when the start-up scene has not made them, and a HUD canvas with the fuel gauge.
/// </summary>
public static class TestRoad
{
    public const string FinishTag = GameTags.Finish;
    public const int LevelId = 1;
    public const string LevelName = "TestRoad";

    public sealed class Options
    {
        /// <summary>Where the finish trigger starts, measured from the car's start.</summary>
        public float FinishDistance = 180f;
        /// <summary>Road after the finish, for the car to brake on.</summary>
        public float RunOut = 120f;
        public float RoadWidth = 14f;
        public bool Crates = true;
        /// <summary>A save that writes nothing (tests and previews).</summary>
        public bool PreventSaving;
        /// <summary>Designer data to use when the game data manager has to be made here; null reads assets/.</summary>
        public GameData? Data;
        public CarTemplate.Settings Car = new();
    }

    /// <summary>What the road built, for whoever drives or watches it.</summary>
    public sealed class Scene
    {
        public GameObject Car = null!;
        public GameObject Ground = null!;
        public GameObject Finish = null!;
        public FuelIndicatorUI Fuel = null!;
        public int GroundLayer;
        public int WallsLayer;
    }

    private static readonly Material Asphalt = new("Asphalt", Color.FromHex(0x3A3D42));
    private static readonly Material Kerb = new("Kerb", Color.FromHex(0xE9E4D8));
    private static readonly Material Wall = new("Wall", Color.FromHex(0x7A6A58));
    private static readonly Material Crate = new("Crate", Color.FromHex(0xB07D48));
    private static readonly Material FinishPaint = new("FinishLine", Color.FromHex(0xF4F4F4));
    private static readonly Material FinishPost = new("FinishPost", Color.FromHex(0xD7263D));
    private static readonly Material Gauge = new("FuelGauge", Color.FromHex(0xF9C80E));

    /// <summary>A build-list entry for the road.</summary>
    public static SceneDefinition Definition(Options? options = null)
        => new("Test road", engine => Build(engine, options));

    public static Scene Build(Engine engine, Options? options = null)
    {
        var o = options ?? new Options();
        var scene = new Scene
        {
            GroundLayer = EnsureLayer(engine, GameLayers.Ground),
            WallsLayer = EnsureLayer(engine, GameLayers.Walls),
        };
        EnsureSingletons(engine, o);

        float start = -20f;
        float end = o.FinishDistance + o.RunOut;
        float length = end - start;
        float midZ = (start + end) * 0.5f;

        scene.Ground = engine.Spawn("Road", road =>
        {
            road.Layer = scene.GroundLayer;
            road.Transform.Position = new Vector3(0f, -0.5f, midZ);
            road.AddComponent<BoxCollider>(c => { c.Size = new Vector3(o.RoadWidth, 1f, length); c.Friction = 0f; });
            road.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = Asphalt; m.Size = new Vector3(o.RoadWidth, 1f, length); });
            for (int side = -1; side <= 1; side += 2)
                CarTemplate.Shape(road, side < 0 ? "KerbLeft" : "KerbRight", MeshShape.Box, Kerb,
                    new Vector3(side * (o.RoadWidth * 0.5f - 0.3f), 0.51f, 0f), new Vector3(0.3f, 0.02f, length));
        });

        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (o.RoadWidth * 0.5f + 0.5f);
            engine.Spawn(side < 0 ? "WallLeft" : "WallRight", wall =>
            {
                wall.Layer = scene.WallsLayer;
                wall.Transform.Position = new Vector3(x, 1.5f, midZ);
                wall.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 3f, length); c.Friction = 0f; });
                wall.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = Wall; m.Size = new Vector3(1f, 3f, length); });
            });
        }

        if (o.Crates)
        {
            // Off the centre line, so a car that holds straight passes them and one that steers can hit them.
            ReadOnlySpan<Vector3> spots = stackalloc Vector3[] { new(-4.5f, 0.6f, 45f), new(4.2f, 0.6f, 85f), new(-3.8f, 0.6f, 125f) };
            for (int i = 0; i < spots.Length; i++)
            {
                var spot = spots[i];
                engine.Spawn($"Crate{i + 1}", crate =>
                {
                    crate.Transform.Position = spot;
                    crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.2f, 1.2f, 1.2f));
                    crate.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Box; m.Material = Crate; m.Size = new Vector3(1.2f, 1.2f, 1.2f); });
                });
            }
        }

        scene.Finish = engine.Spawn("Finish", finish =>
        {
            finish.Tag = FinishTag;
            finish.Transform.Position = new Vector3(0f, 2f, o.FinishDistance);
            finish.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(o.RoadWidth, 4f, 2f); });
            CarTemplate.Shape(finish, "Line", MeshShape.Box, FinishPaint, new Vector3(0f, -1.99f, 0f), new Vector3(o.RoadWidth, 0.02f, 1f));
            for (int side = -1; side <= 1; side += 2)
                CarTemplate.Shape(finish, side < 0 ? "PostLeft" : "PostRight", MeshShape.Box, FinishPost,
                    new Vector3(side * (o.RoadWidth * 0.5f + 0.2f), 0.5f, 0f), new Vector3(0.3f, 5f, 0.3f));
            CarTemplate.Shape(finish, "Banner", MeshShape.Box, FinishPost, new Vector3(0f, 3f, 0f), new Vector3(o.RoadWidth + 0.7f, 0.6f, 0.2f));
        });

        scene.Fuel = BuildHud(engine);

        var car = o.Car;
        car.GroundMask = LayerMask.Of(scene.GroundLayer);
        scene.Car = engine.Instantiate(CarTemplate.Create(car), new Vector3(0f, 0.15f, 0f), Quaternion.Identity);
        return scene;
    }

    private static int EnsureLayer(Engine engine, string name)
    {
        GameLayers.DefineNames(engine);
        return engine.Layers[name];
    }

    /// <summary>Makes the singletons the car reads, unless the start-up scene already has them.</summary>
    private static void EnsureSingletons(Engine engine, Options o)
    {
        if (GameManager.Instance is not { IsAlive: true })
            engine.Spawn("GameManager", go => go.AddComponent<GameManager>());
        if (GameDataManager.Instance is not { IsAlive: true })
        {
            var data = o.Data ?? GameDataFiles.Load();
            engine.Spawn("GameDataManager", go => go.AddComponent<GameDataManager>(g => g.SetDesignerValues(data)));
        }
        if (SaveManager.Instance is not { IsAlive: true })
            engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>(s => s.preventSaving = o.PreventSaving));
        if (LevelManager.Instance is not { IsAlive: true })
        {
            // The road is the only level: a won run chooses it again.
            engine.Spawn("LevelManager", go =>
            {
                var levels = new GameObject(engine, "Levels", go.Transform);
                var level = new GameObject(engine, LevelName, levels.Transform);
                level.AddComponent<Level>(l => l.SetLevelID(LevelId));
                go.AddComponent<LevelManager>(m =>
                {
                    m.levelsContainer = levels;
                    m.levelOrder.Add(new LevelOrderIndex(LevelId, LevelName));
                });
            });
        }
    }

    /// <summary>Just enough HUD for the road: the fuel gauge along the top of the screen.</summary>
    private static FuelIndicatorUI BuildHud(Engine engine)
    {
        FuelIndicatorUI fuel = null!;
        engine.Spawn("Hud", hud =>
        {
            hud.AddComponent<Canvas>();
            var gaugeObject = new GameObject(engine, "FuelGauge", hud.Transform);
            gaugeObject.AddComponent<RectTransform>(r =>
            {
                r.AnchorMin = new Vector2(0.5f, 1f);
                r.AnchorMax = new Vector2(0.5f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                r.AnchoredPosition = new Vector2(0f, -40f);
                r.SizeDelta = new Vector2(420f, 36f);
            });
            var image = gaugeObject.AddComponent<Image>(i =>
            {
                i.Filled = true;
                i.FillDirection = FillDirection.LeftToRight;
                i.Color = Gauge.Color;
            });
            fuel = gaugeObject.AddComponent<FuelIndicatorUI>(f => f.fuelIndicator = image);
        });
        return fuel;
    }
}
