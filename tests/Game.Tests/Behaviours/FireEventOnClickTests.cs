/*
 * Checks a relay that turns a pointer press on a UI element into a call, by method name, on the
 * components of another object. Scene builds the canvas, the target with its different receivers
 * and the element carrying the relay; PressDown then sends a press through the engine's input. The
 * engine is not told to rethrow component exceptions, so failures end up in the log, where the
 * tests look for them.
 */
using System.Numerics;
using Wreckway.Game.Behaviours;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Behaviours;

public sealed class FireEventOnClickTests
{
    private sealed class Door : Component
    {
        public int Opened;
        private void Open() => Opened++;
    }

    private sealed class Bell : Component
    {
        public int Rung;
        public void Open() => Rung++;
        public void Open(int times) => Rung += times;
    }

    private sealed class Wall : Component { }

    private sealed class Alarm : Component
    {
        public void Open() => throw new InvalidOperationException("wired wrong");
    }

    private static (Engine engine, MemoryLogSink log, GameObject target, FireEventOnClick relay) Scene(string message)
    {
        var log = new MemoryLogSink();
        var engine = new Engine(0, new Logger(log));
        GameObject target = null!;
        FireEventOnClick relay = null!;
        engine.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            target = new GameObject(engine, "Gate", ui.Transform);
            target.AddComponent<Door>();
            // The order matters: Alarm throws between Door and Bell, so a rung Bell shows that one
            // failing receiver does not stop the rest. Wall has no Open and must be passed over
            // without a log entry.
            if (message == "Open") target.AddComponent<Alarm>();
            target.AddComponent<Wall>();
            target.AddComponent<Bell>();
            var element = new GameObject(engine, "Knob", ui.Transform);
            // Stretching the element over the canvas puts it under the pointer position that
            // PressDown uses.
            element.AddComponent<RectTransform>().Stretch();
            element.AddComponent<Image>();
            relay = element.AddComponent<FireEventOnClick>(f => { f.gO = target; f.messageToSend = message; });
        });
        return (engine, log, target, relay);
    }

    private static void PressDown(Engine engine)
    {
        // The position is fed before the button, so the press lands on the element. The press and
        // the release each get a frame of their own, and counts of 1 afterwards show that the
        // release does not call again.
        engine.Input.FeedPointer(new Vector2(540, 960));
        engine.Input.FeedPrimaryButton(true);
        engine.RunFrame(1f / 60f);
        engine.Input.FeedPrimaryButton(false);
        engine.RunFrame(1f / 60f);
    }

    [Fact]
    public void A_pointer_down_calls_the_named_method_on_every_component_that_has_it()
    {
        var (engine, log, target, _) = Scene("Open");
        // Scene hands over a running engine without disposing of it, so the test takes ownership
        // here.
        using var _e = engine;
        PressDown(engine);
        Assert.Equal(1, target.GetComponent<Door>()!.Opened);   // private methods receive it too
        Assert.Equal(1, target.GetComponent<Bell>()!.Rung);     // only the form without arguments, and after a failing receiver
        var failure = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.Contains("InvalidOperationException in Alarm.Open on 'Gate': wired wrong", failure.Text);
    }

    [Fact]
    public void A_message_nobody_has_is_reported_as_an_error()
    {
        var (engine, log, _, _) = Scene("Close");
        using var _e = engine;
        PressDown(engine);
        Assert.True(log.Contains("SendMessage Close has no receiver on 'Gate'.", LogLevel.Error));
    }
}
