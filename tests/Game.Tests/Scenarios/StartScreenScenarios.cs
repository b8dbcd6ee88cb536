using System.Numerics;
using Wreckway.Platform;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>The start screen says "hold to drive": the first press starts the level and, held, drives it.</summary>
public sealed class StartScreenScenarios
{
    [Fact]
    public void One_press_held_on_the_start_screen_starts_the_level_and_drives_on()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        float fuel = game.Ui("FuelFill").GetComponent<Image>()!.FillAmount;

        game.HoldToDrive();
        game.Host.RunFrame();
        // Started as the finger went down, not when it comes up.
        Assert.Equal(GameState.Play, game.State);
        Assert.False(game.Shown("TapToStartPanel"));

        game.Run(1.5f);
        var body = game.Car.GetComponent<Rigidbody>()!;
        // The same finger, never lifted, drives: past the start kick, burning fuel.
        Assert.True(body.Velocity.Z > MoveForward.StartKick + 5f, $"forward speed {body.Velocity.Z}");
        Assert.True(game.Ui("FuelFill").GetComponent<Image>()!.FillAmount < fuel);

        // Lifting it lets the car coast, as after any press.
        game.Release();
        game.Run(0.5f);
        Assert.True(body.Velocity.Z < MoveForward.StartKick + 5f + 12f * 0.5f);
        Assert.Equal(GameState.Play, game.State);
    }

    [Theory]
    [InlineData("NITROUpgrade")]   // an upgrade card, whether the player can afford it or not
    [InlineData("PauseButton")]
    public void A_press_on_a_button_over_the_start_screen_does_not_start_the_level(string button)
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Click(button);
        if (game.Shown("PausePanel")) game.Press(Key.Escape);
        game.Run(0.2f);
        Assert.Equal(GameState.Pause, game.State);
        Assert.True(game.Shown("TapToStartPanel"));
    }
}
