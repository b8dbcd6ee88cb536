/*
 * Builds the scene the UI tests work in: an engine, a window size, one root canvas and helpers
 * that add elements and feed pointer input. A test places elements with Element or ButtonAt, then
 * clicks or refreshes the CanvasSystem and reads the result. Dispose ends the engine.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tests.Ui;

/// <summary>An engine with one canvas designed at 1080 x 1920, on a window of the given size.</summary>
internal sealed class CanvasFixture : IDisposable
{
    public CanvasFixture(int width, int height)
    {
        // Property initializers run before the constructor body, so Log is ready here although it
        // is declared further down.
        Engine = new Engine(0, new Logger(Log)) { RethrowComponentExceptions = true };
        Screen.Of(Engine).SetSize(width, height);
        Root = Engine.Spawn("Canvas", go => go.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1080, 1920)));
        Canvas = Root.GetComponent<Canvas>()!;
    }

    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public GameObject Root { get; }
    public Canvas Canvas { get; }
    public CanvasSystem System => CanvasSystem.Of(Engine);

    /// <summary>
    /// A null parent puts the element directly under the canvas root. Pass image as false when the
    /// object gets another graphic, such as a TextLabel.
    /// </summary>
    public GameObject Element(string name, Transform? parent, Action<RectTransform> place, bool image = true)
    {
        var go = new GameObject(Engine, name, parent ?? Root.Transform);
        place(go.AddComponent<RectTransform>());
        if (image) go.AddComponent<Image>();
        return go;
    }

    public (GameObject go, Button button) ButtonAt(string name, Transform? parent, Action<RectTransform> place, List<string> presses)
    {
        var go = Element(name, parent, place);
        var button = go.AddComponent<Button>();
        button.AddPressAction(() => presses.Add(name));
        return (go, button);
    }

    /// <summary>A press and release at one screen point, a frame each.</summary>
    public void Click(Vector2 at) => Click(at, at);

    /// <summary>
    /// Press and release are fed in separate frames, so the engine sees the button held for one
    /// frame before it goes up. The pointer is moved before the button state changes, which makes
    /// down and up count at their own points.
    /// </summary>
    public void Click(Vector2 down, Vector2 up)
    {
        Engine.Input.FeedPointer(down);
        Engine.Input.FeedPrimaryButton(true);
        Engine.RunFrame(1f / 60f);
        Engine.Input.FeedPointer(up);
        Engine.Input.FeedPrimaryButton(false);
        Engine.RunFrame(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}
