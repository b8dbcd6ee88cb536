/*
 * Checks which view the game is drawn from and how it follows the car. ViewCamera.Update is called
 * by hand with one frame's time, and the engine gains a player and then a main camera between
 * calls, so each new source has to win over the one before. The second test keeps one ViewCamera
 * across two updates, because the easing starts from the view it gave last.
 */
using System.Numerics;
using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Tests.Rendering;

public sealed class ViewCameraTests
{
    [Fact]
    public void The_main_camera_wins_then_the_player_chase_view_then_the_fixed_view()
    {
        using var engine = new Engine();
        var view = new ViewCamera();
        Assert.Equal(ViewCamera.FixedView, view.Update(engine, 0.016f));

        // The tag is what marks this object as the car to chase; it needs no component.
        var car = new GameObject(engine, "car") { Tag = "Player" };
        car.Transform.Position = new Vector3(0, 0, 50);
        var chase = view.Update(engine, 0.016f);
        Assert.True(chase.Position.Z < 50 && chase.Position.Y > 0, "The chase view sits behind and above the car.");
        Assert.True(chase.Target.Z > 50, "It looks ahead of the car.");

        var camObject = new GameObject(engine, "cam");
        camObject.Transform.Position = new Vector3(1, 2, 3);
        camObject.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.ClearColor = Color.Red; }).MakeMain();
        // The player is still in the scene, so this shows the main camera taking precedence over
        // it.
        var main = view.Update(engine, 0.016f);
        Assert.Equal(new Vector3(1, 2, 3), main.Position);
        Assert.Equal(40f, main.FieldOfViewY);
        // The camera is not rotated, so its forward is +Z and the target lies one unit ahead: z =
        // 3 becomes 4.
        Assert.Equal(new Vector3(1, 2, 4), main.Target); // along the camera's forward
        Assert.Equal(Color.Red, main.Background);        // the horizon and fog take its clear colour
    }

    [Fact]
    public void The_chase_view_eases_after_the_car_and_never_moves_the_car()
    {
        using var engine = new Engine();
        var car = new GameObject(engine, "car") { Tag = "Player" };
        var view = new ViewCamera();
        var first = view.Update(engine, 0.016f);
        car.Transform.Position = new Vector3(0, 0, 10);
        var next = view.Update(engine, 0.016f);
        // The car jumped 10 m, so the view must end up strictly between its old place and that
        // place plus 10.
        Assert.True(next.Position.Z > first.Position.Z && next.Position.Z < first.Position.Z + 10, "It follows part of the way in one frame.");
        Assert.Equal(new Vector3(0, 0, 10), car.Transform.Position);
    }
}
