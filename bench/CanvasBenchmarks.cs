using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Benchmarks;

/// <summary>
/// Laying out a canvas of about 200 elements (a HUD and panels: 20 groups of a backdrop, a button and
/// eight labels and icons) and hit-testing a press on it; both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private Engine _engine = null!;
    private CanvasSystem _canvas = null!;
    private RectTransform _deepest = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        Screen.Of(_engine).SetSize(1920, 1080);
        var root = _engine.Spawn("Canvas", go => go.AddComponent<Canvas>());
        for (int g = 0; g < 20; g++)
        {
            var group = new GameObject(_engine, "Group" + g, root.Transform);
            group.AddComponent<RectTransform>().Place(new Vector2((g % 5) / 5f, (g / 5) / 4f), new Vector2(300, 200), Vector2.Zero, Vector2.Zero);
            group.AddComponent<Image>();
            var button = new GameObject(_engine, "Button", group.Transform);
            button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.2f), new Vector2(200, 60), Vector2.Zero);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            for (int i = 0; i < 8; i++)
            {
                var label = new GameObject(_engine, "Label" + i, button.Transform);
                _deepest = label.AddComponent<RectTransform>().Stretch();
                label.AddComponent<TextLabel>(t => t.Text = "1250");
            }
        }
        _canvas = CanvasSystem.Of(_engine);
        _canvas.Refresh();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public int Refresh()
    {
        _canvas.Refresh();
        return _canvas.DrawItems.Count;
    }

    [Benchmark]
    public Graphic? HitTestAfterRefresh() => _canvas.HitTest(new Vector2(900, 500));

    [Benchmark]
    public float ScreenRectOfADeepElement() => _deepest.ScreenRect.X;

    /// <summary>A quick check that the benchmark still runs, without BenchmarkDotNet.</summary>
    public static int RunOnce()
    {
        var b = new CanvasBenchmarks();
        b.Setup();
        int n = b.Refresh();
        b.HitTestAfterRefresh();
        b.ScreenRectOfADeepElement();
        b.Cleanup();
        return n;
    }
}
