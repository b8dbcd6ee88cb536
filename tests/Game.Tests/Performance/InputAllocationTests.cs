using Wreckway.Platform.Core;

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

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) { InputScene.FeedMouse(engine, i); engine.RunFrame(1f / 60f); }
        for (int i = 0; i < 240; i++) { InputScene.FeedPad(engine, i); engine.RunFrame(1f / 60f); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(heard > 100);
    }
}
