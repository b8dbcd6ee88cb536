/*
 * Drives one engine through 240 mouse frames and 240 gamepad frames unmeasured, then repeats the
 * same feeds under the allocation check, so that first-use set-up is paid before anything is
 * measured.
 */
using Wreckway.Platform.Core;
using Wreckway.TestKit;
using Wreckway.Tests.Shared;

namespace Wreckway.Game.Tests.Performance;

[Collection(AllocationMeasurements.Name)]
public sealed class InputAllocationTests
{
    [Fact]
    public void A_frame_of_mouse_or_gamepad_input_through_the_pointer_manager_allocates_nothing()
    {
        using var engine = new Engine(1);
        InputScene.Build(engine);
        int heard = 0;
        var n = Wreckway.Game.Input.InputManager.NotificationsOf(engine);
        n.PointerMove += (_, _) => heard++;
        n.JoystickMove += _ => heard++;
        for (int i = 0; i < 240; i++) { InputScene.FeedMouse(engine, i); engine.RunFrame(1f / 60f); }
        for (int i = 0; i < 240; i++) { InputScene.FeedPad(engine, i); engine.RunFrame(1f / 60f); }

        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 240; i++) { InputScene.FeedMouse(engine, i); engine.RunFrame(1f / 60f); }
            for (int i = 0; i < 240; i++) { InputScene.FeedPad(engine, i); engine.RunFrame(1f / 60f); }
        }, "a mouse drag cycle and a gamepad cycle");
        // The handlers count moves over the whole test; without this floor, a scene that delivered
        // no input would pass the allocation check for nothing.
        Assert.True(heard > 100);
    }
}
