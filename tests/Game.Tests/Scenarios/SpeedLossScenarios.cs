using Wreckway.Game.Car;
using Wreckway.Game.Feedback;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>A hit's speed loss shows beside the readout; coasting does not.</summary>
public sealed class SpeedLossScenarios
{
    [Fact]
    public void A_hit_shows_what_it_took_and_coasting_shows_nothing()
    {
        using var game = new GameSession(content: GameSession.Lengthen(1, 900f));
        game.WaitForLevel(1);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        // Before the first crowd: speeding up shows nothing.
        var readout = game.Ui("SpeedLossText").GetComponent<SpeedLossReadout>()!;
        var label = readout.GetComponent<TextLabel>()!;
        game.Run(1f);
        Assert.Equal(0, readout.Shown);

        // One hit at the first armour takes 3 units off, 12 on the readout (a little less while the
        // car is still gathering speed).
        game.Car.GetComponent<MoveForward>()!.ApplyNegativeVelocity();
        game.Run(0.1f);
        Assert.InRange(readout.Shown, 10, 12);
        Assert.Equal($"-{readout.Shown} MPH", label.Text);
        game.Run(1f);
        Assert.Equal("", label.Text);

        game.Release();
        for (int i = 0; i < 30; i++)
        {
            game.Run(GameSession.Frame);
            Assert.Equal(0, readout.Shown);
        }
    }
}
