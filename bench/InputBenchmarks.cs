using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;
using Wreckway.TestKit;

namespace Wreckway.Benchmarks;

/// <summary>
/// One frame of input, on a canvas with the pad's focus ring, a floating stick and ten buttons, and the
/// pointer input manager with a listener on each notification: a mouse drag (press, held moves, release
/// over a 60-frame cycle, with a click shorter than a frame in it) and a gamepad (trigger and stick
/// turned into the finger, the d-pad moving the ring, A pressing, a bumper).
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private Engine _engine = null!;
    private int _frame;
    private float _heard;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(1, new Logger());
        _engine.Input.Gamepad.FeedConnected(true);
        InputScene.Build(_engine);
        var n = InputManager.NotificationsOf(_engine);
        n.ClickStart += p => _heard += p.X;
        n.PointerMove += (d, p) => _heard += d.X;
        n.ClickEnd += p => _heard -= p.X;
        n.Swipe += s => _heard += s.Y;
        n.JoystickMove += d => _heard += d.X;
        // Every path taken once before measuring.
        for (int i = 0; i < 240; i++) { InputScene.FeedMouse(_engine, i); _engine.RunFrame(1f / 60f); }
        for (int i = 0; i < 240; i++) { InputScene.FeedPad(_engine, i); _engine.RunFrame(1f / 60f); }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void MouseFrame()
    {
        InputScene.FeedMouse(_engine, _frame++);
        _engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void GamepadFrame()
    {
        InputScene.FeedPad(_engine, _frame++);
        _engine.RunFrame(1f / 60f);
    }
}
