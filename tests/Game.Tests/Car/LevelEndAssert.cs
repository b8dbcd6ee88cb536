/*
 * Compares the game state, the log and the saved progress with fixed figures, so both checks need
 * a road that began with a fresh save and has closed exactly one level.
 */
using Wreckway.Game.Framework;
using Wreckway.Game.Progress;

namespace Wreckway.Game.Tests.Car;

/// <summary>How a closed level looks from the outside: the state, the reward and the level choice.</summary>
internal static class LevelEndAssert
{
    public static void Won(CarRoad road)
    {
        Assert.Equal(GameState.GameFinished, road.State);
        Assert.True(road.Log.Contains("Money gained this level 100"), "the level reward was not paid");
        // The save starts with no currency and level counter 1, so one win gives 100 and 2.
        Assert.Equal(100, SaveManager.Instance!.state.currentCurrencyAmount);
        Assert.Equal(2, SaveManager.Instance.state.levelCounter);
    }

    public static void Lost(CarRoad road)
    {
        Assert.Equal(GameState.GameFinished, road.State);
        Assert.False(road.Log.Contains("Money gained this level"), "a lost level paid a reward");
        Assert.Equal(0, SaveManager.Instance!.state.currentCurrencyAmount);
        Assert.Equal(1, SaveManager.Instance.state.levelCounter);
    }
}
