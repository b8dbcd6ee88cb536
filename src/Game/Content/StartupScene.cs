using System.Numerics;
using Wreckway.Game.Audio;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>
/// Build index 0, the scene the program opens. It holds what lives for the whole run — the game state
/// machine, the saved progress, the designer's numbers, the level manager (levels are scenes, so it
/// outlives every load) and the keeper that persists progress when the program ends — and
/// <see cref="FirstScene"/>, which opens the current level on its first frame (the physics warm up at
/// that frame's end, with the splash on the screen). Everything a level needs
/// for itself (panels, pools, cameras, the car) comes with the level's own scene.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Engine engine, GameContent content)
    {
        GameLayers.DefineNames(engine);
        var host = engine.GetService<HostSettings>();

        // Creation runs in this order: the record must be loaded before the level manager reads it.
        engine.Spawn("GameManager", go => go.AddComponent<GameManager>());
        engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>());
        engine.Spawn("GameDataManager", go => go.AddComponent<GameDataManager>(g => g.SetDesignerValues(content.Data)));
        engine.Spawn("LevelManager", go => go.AddComponent<LevelManager>(m =>
        {
            m.SetUseWithScenes(true);
            foreach (int id in content.Levels.Order) m.levelOrder.Add(new LevelOrderIndex(id, content.Levels.Find(id)!.Name.Replace(" ", "")));
            if (host?.StartLevel is int start) m.SetStartWithStartLevel(true, start);
        }));
        engine.Spawn("ProgressKeeper", go => go.AddComponent<ProgressKeeper>());
        engine.Spawn("GameSettings", go => go.AddComponent<PlayerSettings>());
        engine.Spawn("Soundscape", go => { go.SurviveSceneLoads(); go.AddComponent<Soundscape>(); });
        BuildSplash(engine);
        engine.Spawn("StartupWarmup", go => go.AddComponent<StartupWarmup>());
        engine.Spawn("FirstScene", go => go.AddComponent<FirstScene>());
        if (host?.StartScene is { } scene) engine.Spawn("OpenStartScene", go => go.AddComponent<OpenStartScene>(o => o.sceneName = scene));
    }

    /// <summary>What shows for the frame before the first level opens: the title on the game's colours.</summary>
    private static void BuildSplash(Engine engine)
    {
        engine.Spawn("Splash", root =>
        {
            root.AddComponent<Canvas>(c => c.ReferenceResolution = UiKit.Reference);
            var back = UiKit.Element(root.Transform, "Backdrop", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            back.GetComponent<RectTransform>()!.Stretch();
            back.AddComponent<Image>(i => i.Color = UiKit.Palette.Sky);
            UiKit.Label(root.Transform, "Title", new Vector2(0.5f, 0.55f), new Vector2(900, 200), Vector2.Zero, "WRECKWAY", 150, UiKit.Palette.Gold, UiKit.TitleFont);
            UiKit.Label(root.Transform, "Loading", new Vector2(0.5f, 0.45f), new Vector2(900, 80), Vector2.Zero, "Warming up the engine...", 48, Color.White, UiKit.OutlinedFont);
        });
    }
}
