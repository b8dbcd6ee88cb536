using Wreckway.Game.Framework;
using Wreckway.Game.Tests.Audio;
using Wreckway.Game.UI;
using Wreckway.Platform.Audio;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>What the end of a level sounds like, played to the end through the player's input.</summary>
public sealed class LevelEndSoundScenarios(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    [Fact]
    public void A_car_that_runs_dry_and_stops_plays_the_failure_sound_once_the_level_is_lost()
    {
        var bank = fixture.Bank;
        using var game = new GameSession(content: GameSession.Lengthen(1, 2000f), sounds: bank);
        var mixer = AudioMixer.Of(game.Engine);
        game.WaitForLevel(1);
        game.Click("TapToStartPanel");
        game.HoldToDrive();
        game.WaitUntil("the fuel runs out", () => game.State == GameState.OutOfFuel, 60f);
        Assert.False(mixer.IsPlaying(bank.Failure), "the failure sounded before the car stopped");

        // The car rolls to a stop without fuel: that is the loss, and it never passes through the Failed state.
        game.WaitUntil("the failure sound", () => mixer.IsPlaying(bank.Failure), 20f);
        Assert.Equal(GameState.GameFinished, game.State);
        game.WaitUntil("the fail panel", () => game.TopPanel == Panel.Type.FailedLevel, 20f);
    }
}
