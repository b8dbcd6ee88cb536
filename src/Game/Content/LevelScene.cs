using System.Numerics;
using Wreckway.Game.Cameras;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Game.Settings;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Content;

/// <summary>
/// Assembles one level's scene from its level file: the road and its scenery, the car at the start,
/// the camera switch volumes, and the level's own UI with its panel stack. The singletons that live
/// for the whole run come from the start-up scene; a level opened on its own (a test, a preview) makes
/// them itself.
/// </summary>
public static class LevelScene
{
    /// <summary>What the scene built, for tests and the built-in player.</summary>
    public sealed class Built
    {
        public LevelDesign Design = null!;
        public GameObject Root = null!;
        public GameObject Car = null!;
        public LevelCombat.Built Combat = null!;
    }

    public static Built Build(Engine engine, GameContent content, LevelDesign level)
    {
        GameLayers.DefineNames(engine);
        EnsureRunSingletons(engine, content);
        var look = new LevelLook(level);
        var built = new Built { Design = level };

        built.Root = engine.Spawn($"Level {level.Id} {level.Name}", root => root.AddComponent<Level>(l => l.SetLevelID(level.Id)));
        LevelRoad.Build(engine, level, look);
        RoadsideScenery.Build(engine, level, look);

        foreach (var camera in level.CameraSwitches)
        {
            var design = camera;
            if (IsEndViewBeforeTheFinish(level, design))
            {
                // A close-up cut mid-road, at full speed, reads as a glitch: the end views wait for the finish.
                engine.Log.Message($"{level.File}: the switch to {design.Camera} at {design.At} m is left out; end views start at the finish.");
                continue;
            }
            engine.Spawn($"CamSwitch {design.Camera}", g =>
            {
                g.Transform.Position = new Vector3(0f, 2f, design.At);
                g.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(level.RoadWidth, 4f, 1f); });
                g.AddComponent<CamSwitchTrigger>(t => t.camStates = design.Camera);
            });
        }

        var steering = GameSettings.Of(engine).Steering;
        var settings = new CarTemplate.Settings { GroundMask = LayerMask.Of(engine.Layers[GameLayers.Ground]), Steering = steering };
        built.Car = engine.Instantiate(CarTemplate.Create(settings), new Vector3(0f, 0.15f, 0f), Quaternion.Identity);
        built.Combat = LevelCombat.Build(engine, level, built.Car);
        if (built.Combat.CameraRig.GetComponent<CameraRig>()?.Output is { } view)
        {
            view.ClearColor = look.Sky;
            SpeedStreaks.Build(view.GameObject);
        }
        var hud = LevelHud.Build(engine, level);
        InputLayout.Build(engine, hud, steering);
        PhotoFinishLayout.Build(engine, level, hud.Success.Content);
        return built;
    }

    /// <summary>Metres before the finish line from which a switch to an end view is kept.</summary>
    public const float EndViewSlack = 5f;

    /// <summary>Whether a switch volume would cut to one of the end-of-level views while the road is still being driven.</summary>
    public static bool IsEndViewBeforeTheFinish(LevelDesign level, CameraSwitchDesign camera)
        => camera.Camera is not (MyCamSwitcher.CamStates.DefaultCam or MyCamSwitcher.CamStates.StartCam)
           && camera.At < level.Length - EndViewSlack;

    /// <summary>A level opened without the start-up scene before it still finds its singletons.</summary>
    internal static void EnsureRunSingletons(Engine engine, GameContent content)
    {
        if (GameManager.Instance is not { IsAlive: true })
            engine.Spawn("GameManager", go => go.AddComponent<GameManager>());
        if (SaveManager.Instance is not { IsAlive: true })
            engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>());
        if (GameDataManager.Instance is not { IsAlive: true })
            engine.Spawn("GameDataManager", go => go.AddComponent<GameDataManager>(g => g.SetDesignerValues(content.Data)));
        if (LevelManager.Instance is not { IsAlive: true })
            engine.Spawn("LevelManager", go => go.AddComponent<LevelManager>(m =>
            {
                m.SetUseWithScenes(true);
                foreach (int id in content.Levels.Order) m.levelOrder.Add(new LevelOrderIndex(id, null));
            }));
        if (PlayerSettings.Instance is not { IsAlive: true })
            engine.Spawn("GameSettings", go => go.AddComponent<PlayerSettings>());
    }
}
