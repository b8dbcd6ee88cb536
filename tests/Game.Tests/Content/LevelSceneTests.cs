/*
 * Checks that a whole game session shows each level as its file describes it, and that a session
 * can be started at a chosen level. The main test loads the levels one after another in a single
 * session, so state left over from the level before would also show up. The other two tests pass a
 * start level to the session, one that does not exist and one that does.
 */
using Wreckway.Game.Cameras;
using Wreckway.Game.Combat;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Game.Tests.Scenarios;
using Wreckway.Game.UI;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Content;

public sealed class LevelSceneTests
{
    [Fact]
    public void Every_designed_level_builds_what_its_file_says()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        foreach (var level in game.Content.Levels.Levels)
        {
            // A level's ID doubles as its scene index, which the active index below confirms.
            game.Engine.Scenes.LoadNow(level.Id);
            game.Host.RunFrames(2);
            string at = level.File;
            Assert.Equal(level.Id, game.Engine.Scenes.ActiveIndex);
            Assert.Equal(level.Id, game.Engine.Find($"Level {level.Id} {level.Name}")!.GetComponent<Level>()!.LevelID);

            var finish = game.Engine.FindWithTag("End");
            Assert.NotNull(finish);
            Assert.Equal(level.Length, finish!.Transform.Position.Z, 2);

            int zombies = 0, switches = 0;
            // Only root objects are looked at, so a zombie or camera switch placed under another
            // object is not counted and fails the comparison with the file.
            foreach (var root in game.Engine.Roots)
            {
                if (root.GetComponent<ZombieCollisionDecision>() is not null) zombies++;
                if (root.GetComponent<CamSwitchTrigger>() is not null) switches++;
            }
            Assert.True(level.ZombieCount == zombies, $"{at}: {zombies} zombies in the scene, {level.ZombieCount} in the file");
            // Cuts to an end view before the finish are left out.
            int kept = level.CameraSwitches.Count(c => !LevelScene.IsEndViewBeforeTheFinish(level, c));
            Assert.True(kept == switches, $"{at}: {switches} camera switches, {kept} kept of the file's");

            // The car waits at the start with the level's clock and the start screen up.
            Assert.True(game.Car.Transform.Position.Z < 1f, at);
            // The label shows whole seconds with the fraction cut off, so a budget of 90.5 is
            // written as 90, while the timer itself must hold the full value.
            Assert.Equal(LevelTimer.TextOf((int)level.TimeBudget), game.Ui("Clock").GetComponent<TextLabel>()!.Text);
            Assert.Equal(level.TimeBudget, game.Ui("Clock").GetComponent<LevelTimer>()!.TimeLeft, 3);
            Assert.True(game.Shown("TapToStartPanel"), at);
            Assert.Equal(level.Name.ToUpperInvariant(), game.Ui("LevelName").GetComponent<TextLabel>()!.Text);
            Assert.Equal(level.Theme.Sky, Camera.Main(game.Engine)!.ClearColor);
            // The instance is static and outlives a scene change, so this makes sure it points to
            // this level's panel and not to the one before.
            Assert.Same(UIManager.Instance!.levelSuccess, game.Ui("LevelSuccessPanel").GetComponent<Panel>());
        }
        // Only errors fail here; a warning logged while the levels are built does not.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_start_level_that_names_no_level_stops_the_start_with_a_message()
    {
        var e = Assert.Throws<GameDataException>(() => new GameSession(startLevel: 99));
        // The exact text includes the range of levels, so adding or removing a shipped level means
        // changing it here as well.
        Assert.Equal("assets/levels: has no level 99 to start at (the levels are 1 to 24)", e.Message);
    }

    [Fact]
    public void The_tester_start_level_opens_that_level_first()
    {
        using var game = new GameSession(startLevel: 7);
        game.WaitForLevel(7);
        // Starting at a level also records it in the save as the last one played.
        Assert.Equal(7, game.Save.lastLevelID);
    }
}
