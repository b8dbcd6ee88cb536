/*
 * Checks the short slow-down of game time after many kills at once. Kills are written straight
 * into the RunTally and the next frame lets HitStop react, so the result is read from the engine's
 * TimeScale. A scene has to be composed, begun and put into Play before any kill counts towards a
 * beat.
 */
using Wreckway.Game.Content;
using Wreckway.Game.Feedback;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Tests.Feedback;

public sealed class HitStopTests
{
    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Exceptions thrown inside components are passed on, so a broken component fails the test
        /// instead of going unnoticed.
        /// </summary>
        public readonly Engine Engine = new(1) { RethrowComponentExceptions = true };
        public readonly HitStop Stop;
        public readonly RunTally Run;

        public Scene()
        {
            Run = GameModules.Compose(Engine).Tally;
            Engine.Spawn("GameManager", g => g.AddComponent<GameManager>());
            Stop = Engine.Spawn("Feedback", g => g.AddComponent<HitStop>()).GetComponent<HitStop>()!;
            Run.Begin(1, 30f, 50, 0f, 300f);
            Engine.RunFrame(1f / 60f);
            GameManager.Instance!.State = GameState.Play;
        }

        public void Kill(int n)
        {
            // All n kills carry the same time, so they count as one bunch.
            for (int i = 0; i < n; i++) Run.ZombieDown("Walker", ZombieDeath.Ragdoll, Engine.Time.Time);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Four kills are the threshold. Nine give the same slow scale as four, not a stronger one.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    public void A_bunch_of_kills_at_once_slows_the_game_for_a_moment(int kills, bool slows)
    {
        using var scene = new Scene();
        scene.Kill(kills);
        scene.Engine.RunFrame(1f / 60f);
        Assert.Equal(slows ? scene.Stop.slowScale : 1f, scene.Engine.Time.TimeScale);
        scene.Engine.RunSeconds(0.5f);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_same_kills_do_not_slow_the_game_twice_and_a_pause_during_the_beat_is_kept()
    {
        using var scene = new Scene();
        scene.Kill(4);
        scene.Engine.RunFrame(1f / 60f);
        Assert.True(scene.Stop.IsSlowing);
        // The player pauses in the middle of the beat: the pause holds after the beat's time is up.
        scene.Engine.Time.TimeScale = 0f;
        scene.Engine.RunSeconds(1f);
        Assert.Equal(0f, scene.Engine.Time.TimeScale);
        // Resumed to the slow scale it had: the beat ends and gives back normal speed.
        scene.Engine.Time.TimeScale = scene.Stop.slowScale;
        // A tenth of a second is enough here because the beat's time already ran out during the
        // pause.
        scene.Engine.RunSeconds(0.1f);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
        // Two more seconds show that the same four kills do not start another beat.
        scene.Engine.RunSeconds(2f);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
    }

    [Fact]
    public void No_beat_outside_play()
    {
        using var scene = new Scene();
        GameManager.Instance!.State = GameState.Pause;
        // Six is above the threshold of four, so only the paused state can hold the beat back.
        scene.Kill(6);
        scene.Engine.RunFrame(1f / 60f);
        Assert.Equal(1f, scene.Engine.Time.TimeScale);
    }
}
