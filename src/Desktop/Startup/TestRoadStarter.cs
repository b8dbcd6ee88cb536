using System.Numerics;
using Wreckway.Platform;

namespace Wreckway.Desktop.Startup;

/// <summary>
/// Stands in for the start and end panels while the window opens the test road: a press (or W, Up,
/// Space, Enter) starts the drive, and once the run has ended, a press opens the road afresh.
/// </summary>
internal sealed class TestRoadStarter : Component
{
    private TextLabel _label = null!;
    private float _endedAt = -1f;

    public static void AddTo(Engine engine)
    {
        engine.Spawn("TestRoadStarter", go =>
        {
            go.AddComponent<Canvas>(c => c.SortOrder = 10);
            var text = new GameObject(engine, "Prompt", go.Transform);
            text.AddComponent<RectTransform>(r => r.Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 120), Vector2.Zero));
            var label = text.AddComponent<TextLabel>(t =>
            {
                t.FontSize = 64;
                t.FontMaterial = new FontMaterial("Prompt") { OutlineColor = new Color(0.08f, 0.08f, 0.12f), OutlineWidth = 0.07f };
            });
            go.AddComponent<TestRoadStarter>(s => s._label = label);
        });
    }

    protected override void OnUpdate()
    {
        var game = GameManager.Instance;
        if (game is not { IsAlive: true }) return;
        var input = Engine.Input;
        bool press = input.PrimaryButtonDown || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Up)
                     || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        switch (game.State)
        {
            case GameState.Pause:
                _label.Text = "HOLD TO DRIVE";
                if (press) game.State = GameState.Play;
                break;
            case GameState.Success:
            case GameState.GameFinished:
            case GameState.Failed:
                if (_endedAt < 0f) _endedAt = Time.UnscaledTime;
                _label.Text = game.State == GameState.Failed ? "OUT OF FUEL - TAP TO RETRY" : "FINISHED! TAP TO DRIVE AGAIN";
                // A moment's grace, so the press that was still driving does not restart at once.
                if (press && Time.UnscaledTime - _endedAt > 0.75f)
                {
                    game.State = GameState.Pause;
                    Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
                }
                break;
            default:
                _label.Text = "";
                break;
        }
    }
}
