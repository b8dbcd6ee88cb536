
/*
 * Builds a UIManager with a panel in each slot it maps, without loading a game scene. The
 * constructor creates the engine, canvas, manager and panels, and records each opened type in
 * Opened. Tests then act on Manager and compare the short strings that Visible, Backdrops and
 * History produce.
 */
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.UI;

/// <summary>A panel manager with every mapped panel, each an inactive object under the canvas, and a backdrop on each.</summary>
internal sealed class PanelStackFixture : IDisposable
{
    public PanelStackFixture()
    {
        // Exceptions thrown inside components reach the test instead of being swallowed by the
        // engine.
        Engine = new Engine { RethrowComponentExceptions = true };
        // The callback runs before Spawn returns, so Manager and its panels are set by the time
        // the subscription below needs them.
        var root = Engine.Spawn("UI", go =>
        {
            go.AddComponent<Canvas>();
            Manager = go.AddComponent<UIManager>();
            Manager.gamePanel = Make(go, Panel.Type.Game, "game");
            Manager.lockUIPanel = Make(go, Panel.Type.LockUI, "lock");
            Manager.emptyPanel = Make(go, Panel.Type.Empty, "empty");
            Manager.levelCompleted = Make(go, Panel.Type.LevelCompleted, "completed");
            Manager.levelSuccess = Make(go, Panel.Type.LevelSuccess, "success");
            Manager.levelFailed = Make(go, Panel.Type.FailedLevel, "failed");
            Manager.tapToStart = Make(go, Panel.Type.TapToStart, "tap");
            Manager.yardPanel = Make(go, Panel.Type.YardPanel, "yard");
        });
        Root = root;
        // Subscribed after the spawn, so Opened holds nothing the manager may have opened while
        // being created.
        Manager.OpenedPanel += t => Opened.Add(t);
    }

    public Engine Engine { get; }
    public GameObject Root { get; }
    public UIManager Manager { get; private set; } = null!;
    public Dictionary<string, Panel> ByName { get; } = new();
    public List<Panel.Type> Opened { get; } = new();

    private Panel Make(GameObject parent, Panel.Type type, string name)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform);
        go.AddComponent<RectTransform>().Stretch();
        // The backdrop is a sibling of the panel and not its child, so hiding the panel does not
        // hide it. The manager has to switch both.
        var backdrop = new GameObject(parent.Engine, name + "-backdrop", parent.Transform);
        backdrop.SetActive(false);
        // Switched off before Panel is added, so the component starts out on an inactive object.
        go.SetActive(false);
        var panel = go.AddComponent<Panel>(p => { p.panelType = type; p.filterImage = backdrop; });
        ByName[name] = panel;
        return panel;
    }

    public Panel this[string name] => ByName[name];

    /// <summary>Names of the panels whose objects are active, in a fixed order.</summary>
    public string Visible()
        => string.Join(", ", ByName.Where(p => p.Value.GameObject.ActiveSelf).Select(p => p.Key).OrderBy(n => n));

    /// <summary>
    /// Read separately from Visible, so a backdrop left on behind a closed panel shows up.
    /// </summary>
    public string Backdrops()
        => string.Join(", ", ByName.Where(p => p.Value.filterImage!.ActiveSelf).Select(p => p.Key).OrderBy(n => n));

    /// <summary>The history from bottom to top.</summary>
    public string History() => string.Join(", ", Manager.previousPanels.Reverse().Select(p => p.GameObject.Name));

    /// <summary>
    /// Gives a dash for no panel, so tests can compare names without a null check.
    /// </summary>
    public static string Name(Panel? p) => p?.GameObject.Name ?? "-";

    public void Dispose() => Engine.Dispose();
}
