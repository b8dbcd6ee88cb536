/*
 * Drives a LevelManager through starts and wins and checks which level it picks, what it books in
 * the save and which levels are active. LevelWorld's Start and Finish return the chosen level ID,
 * and Saved gives the record behind it. Choices follow the designed order first and then turn
 * random, unless the order is set to be walked again; exclusions, inserted levels and a forced
 * start level change the outcome. Further tests cover the order's text form, levels loaded as
 * scenes, a second manager and the export to files.
 */
using System.Globalization;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Game.Tests.Progress;

public class LevelManagerTests
{
    // Scripts: "start 5,3,8" is a start of the game with that order ("startR" with the order walked
    // again once finished), "finish" wins the current level. Expected: the current level after each
    // step; "3|8" accepts either.
    public static TheoryData<string, string, string> Scenarios => new()
    {
        { "first start", "start 5,3,8", "5" },
        { "designed order, then random avoiding the last two", "start 5,3,8 | finish | finish | finish | finish", "5 3 8 5 3|8" },
        { "designed order walked again", "startR 5,3,8 | finish | finish | finish | finish", "5 3 8 5 3" },
        { "a completed level is skipped", "start 3,5,8 | finish | start 5,3,8 | finish", "3 5 5 8" },
        { "restart with the same order", "start 5,3,8 | finish | start 5,3,8", "5 3 3" },
        { "restart in the random phase reopens the last designed level", "start 5,3,8 | finish | finish | finish | start 5,3,8", "5 3 8 5 8" },
        { "level inserted before the player's place", "start 5,3,8 | finish | finish | start 5,7,3,8 | finish", "5 3 8 8 7" },
        { "level inserted behind the player's place", "start 5,3,8 | finish | finish | start 5,3,8,7 | finish", "5 3 8 8 7" },
        { "designed phase, the player's level removed", "start 5,3,8 | finish | start 5,8", "5 3 8" },
        { "designed phase, nothing left to play", "start 5,3 | finish | start 5", "5 3 5" },
        { "designed phase walked again, order changed", "startR 5,3,8 | finish | startR 3,5,8", "5 3 5" },
        { "random phase, last level kept its place", "start 5,3,8 | finish | finish | finish | start 5,3,8,9", "5 3 8 5 8" },
        { "random phase, a new level comes first", "start 5,3,8 | finish | finish | finish | start 9,5,3,8", "5 3 8 5 9" },
        { "random phase, the last random level again", "start 5,3,8 | finish | finish | finish | start 8,5,3", "5 3 8 5 5" },
        { "random phase, a random level when that one is gone", "start 5,3,8 | finish | finish | finish | start 8,3", "5 3 8 5 8|3" },
        { "random phase walked again, order changed", "startR 5,3,8 | finish | finish | finish | startR 8,5,3,9", "5 3 8 5 8" },
        { "new levels are served one after the other in the random phase", "start 5,3,8 | finish | finish | finish | start 9,10,5,3,8 | finish | finish", "5 3 8 5 9 10 9|5|3|8" },
    };

    /// <summary>
    /// Take "level inserted before the player's place": the start gives 5, two wins give 3 and 8,
    /// the start with 5,7,3,8 stays on 8, and the next win serves the inserted 7, hence "5 3 8 8
    /// 7".
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Level_choices_follow_the_order_and_its_changes(string name, string script, string expected)
    {
        using var world = new LevelWorld();
        var seen = new List<int>();
        var steps = script.Split('|', StringSplitOptions.TrimEntries);
        foreach (var step in steps)
        {
            // The slices cut off "startR " (7 characters) and "start " (6). The trailing space in
            // each prefix keeps a "startR" step from matching "start ".
            if (step == "finish") seen.Add(world.Finish());
            else if (step.StartsWith("startR ")) seen.Add(world.Start(step[7..], returnToStart: true));
            else if (step.StartsWith("start ")) seen.Add(world.Start(step[6..]));
            else throw new ArgumentException(step);
        }

        // Spaces separate the steps and a bar separates alternatives within one step, so "5 3 8 5
        // 3|8" is five steps, the last of which may be 3 or 8.
        var want = expected.Split(' ');
        // The counts must agree before the loop below, which indexes seen by the positions of
        // want.
        Assert.True(want.Length == seen.Count, $"{name}: steps {string.Join(" ", seen)}");
        for (int i = 0; i < want.Length; i++)
        {
            var allowed = want[i].Split('|').Select(s => int.Parse(s, CultureInfo.InvariantCulture));
            Assert.True(allowed.Contains(seen[i]), $"{name}: expected {expected}, got {string.Join(" ", seen)}");
        }
        // A start shows the level it chose; a win only chooses (the end panel opens it later).
        if (steps[^1] != "finish") Assert.Equal(new[] { world.Manager.CurrentLevelID }, world.ActiveLevels());
    }

    [Fact]
    public void First_start_books_the_first_level_and_shows_only_it()
    {
        using var world = new LevelWorld();
        Assert.Equal(5, world.Start("5,3,8"));

        // With no level played before it, the first level is booked as both the last and the
        // previous one, and the first-play flag is cleared.
        Assert.Equal((5, 5, false), (world.Saved.lastLevelID, world.Saved.previousLevelID, world.Saved.isFirstPlay));
        Assert.Equal(new[] { 5 }, world.ActiveLevels());
        // The manager and the save hold the same list object, so a change to the order through one
        // is seen by the other. Replacing the list on one side only would break that.
        Assert.Same(world.Manager.LevelOrder, world.Saved.levelOrder);
        // Saved to disk too: a new start sees the same order and reopens 5.
        var reloaded = Helper.Deserialize<SaveState>(world.Progress.StoredXml()!);
        Assert.Equal(new[] { 5, 3, 8 }, reloaded.levelOrder.Select(e => e.LevelID));
        Assert.False(reloaded.isFirstPlay);
        Assert.Equal(1, world.Progress.Log.Count("Analytics initialised"));
    }

    [Fact]
    public void Once_the_designed_order_is_finished_the_random_phase_is_never_left()
    {
        using var world = new LevelWorld();
        world.Start("5,3,8");
        world.Finish();
        world.Finish();
        // The wins give 3, then 8, then this one. Of the three levels only 5 is not among the last
        // two played, so the first random choice can be checked exactly.
        Assert.Equal(5, world.Finish());
        Assert.Equal(5, world.Saved.lastRandomLevelID);
        Assert.Equal(8, world.Saved.previousLevelID);

        for (int i = 0; i < 10; i++)
        {
            int before = world.Manager.CurrentLevelID;
            int next = world.Finish();
            Assert.NotEqual(before, next);
            Assert.Equal(next, world.Saved.lastRandomLevelID);
        }
        // Random choices are booked in lastRandomLevelID; lastLevelID stays on 8, the end of the
        // designed order. A restart in the random phase with an unchanged order reopens that
        // level.
        Assert.Equal(8, world.Saved.lastLevelID);
        // Three wins before the loop and ten inside it make 13, so the counter stands one above
        // the number of wins.
        Assert.Equal(14, world.Saved.levelCounter);
        // Levels won again in the random phase are not added a second time.
        Assert.Equal(new[] { 5, 3, 8 }, world.Saved.completedLevels);
    }

    [Fact]
    public void An_inserted_level_becomes_new_and_is_served_after_the_current_one()
    {
        using var world = new LevelWorld();
        world.Start("5,3,8");
        world.Finish();
        world.Finish();
        world.Start("5,7,3,8");

        // Only 7 is listed. Levels 3 and 8 each moved back one position because of the insertion,
        // but kept their order among themselves, and that does not count as a change.
        Assert.Equal(new[] { 7 }, world.Saved.newOrOrderChangedLevels);
        Assert.Equal(7, world.Finish());
        // Unlike a random choice, a newly inserted level is booked in lastLevelID.
        Assert.Equal(7, world.Saved.lastLevelID);
        // Playing it takes it off the list; the designed order is then finished.
        world.Finish();
        Assert.Empty(world.Saved.newOrOrderChangedLevels);
        Assert.True(world.Saved.lastRandomLevelID >= 0);
    }

    [Fact]
    public void Excluded_levels_are_not_chosen_once_the_order_is_finished()
    {
        using var world = new LevelWorld();
        // Exclusions do not touch the designed phase: from 5, the wins still serve 3, 8 and 9.
        // After that, taking 9 and 3 out of the order leaves 5 and 8 to choose from.
        world.Start("5,3,8,9", excluded: new[] { 9, 3 });
        Assert.Equal(new[] { 3, 8, 9 }, new[] { world.Finish(), world.Finish(), world.Finish() });   // not in the designed phase
        for (int i = 0; i < 8; i++)
            Assert.Contains(world.Finish(), new[] { 5, 8 });
    }

    [Fact]
    public void A_random_level_other_than_two_levels_falls_back_as_designed()
    {
        using var world = new LevelWorld();
        world.Start("1,2");
        var seen = new HashSet<int>();
        // Both levels have to turn up, hence the many draws: if each is equally likely, 64 draws
        // miss one of them with a chance of 1 in 2^63.
        for (int i = 0; i < 64; i++) seen.Add(world.Manager.GetRandomLevelID(2));
        Assert.Equal(new HashSet<int> { 1, 2 }, seen);   // no candidate left: any level of the order

        // Level 99 is not in the order, so it removes no candidate. Merely having an exclusion
        // list switches the fallback from any level of the order to the ID passed in.
        world.Manager.SetExcludedLevelIDs(new List<int> { 99 });
        for (int i = 0; i < 16; i++) Assert.Equal(2, world.Manager.GetRandomLevelID(2));   // with exclusions: the previous one
    }

    /// <summary>
    /// The order has five levels and the rows fit the index (counter - 1) modulo 5: 7 gives index
    /// 1, level 20, and 5 gives index 4, level 50. An excluded level moves the choice forward: 8
    /// lands on 30, passes 40 and ends on 50.
    /// </summary>
    public static TheoryData<int, int[], int> Counters => new()
    {
        { 6, Array.Empty<int>(), 10 },
        { 7, Array.Empty<int>(), 20 },
        { 10, Array.Empty<int>(), 50 },
        { 11, Array.Empty<int>(), 10 },
        { 5, Array.Empty<int>(), 50 },
        { 15, new[] { 50 }, 10 },       // excluded at the last position: wraps to the first free
        { 8, new[] { 30, 40 }, 50 },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void The_counter_walks_the_order_round_by_modulo(int counter, int[] excluded, int expected)
    {
        using var world = new LevelWorld();
        world.Start("10,20,30,40,50", excluded: excluded);
        // Set after the start, so that the row's number replaces whatever the start has counted.
        world.Saved.levelCounter = counter;

        Assert.Equal(expected, world.Manager.CalculateLevelIDByModeOperation());
    }

    [Fact]
    public void First_non_excluded_level_searches_forward_then_from_the_start()
    {
        using var world = new LevelWorld();
        world.Start("1,2,3,4", excluded: new[] { 3, 4 });
        // With 3 and 4 excluded, the search from 2 finds nothing ahead and wraps round to 1, while
        // the search from 1 already meets 2 on its way forward.
        Assert.Equal(1, world.Manager.GetFirstNonExcludedLevelID(2));
        Assert.Equal(2, world.Manager.GetFirstNonExcludedLevelID(1));
        world.Manager.SetExcludedLevelIDs(new List<int> { 1, 2, 3, 4 });
        // With every level excluded, the search ends and returns the first level of the order,
        // although that one is excluded too.
        Assert.Equal(1, world.Manager.GetFirstNonExcludedLevelID(3));
    }

    [Fact]
    public void The_start_level_option_forces_its_level_at_every_start()
    {
        using var world = new LevelWorld();
        Assert.Equal(8, world.Start("5,3,8", configure: m => m.SetStartWithStartLevel(true, 8)));
        world.Finish();
        // The win in between moves the player on from 8, so this start shows that the option
        // overrides the saved place.
        Assert.Equal(8, world.Start("5,3,8", configure: m => m.SetStartWithStartLevel(true, 8)));
        Assert.Equal(new[] { 8 }, world.ActiveLevels());
    }

    [Fact]
    public void The_level_order_text_round_trips_and_skips_what_it_cannot_read()
    {
        using var world = new LevelWorld();
        world.Start("1,2");
        var m = world.Manager;
        var a = new LevelOrderIndex(1, "A");
        m.levelOrder = new List<LevelOrderIndex> { a, new(2, null), a, new(1, "again") };
        Assert.Equal("1_A,2,1_again", m.CreateLevelOrderText());
        // Creating the text also removes the repeated entry from levelOrder itself, so four
        // entries become three. The other entry with ID 1 stays: sharing an ID does not make it a
        // repeat.
        Assert.Equal(3, m.levelOrder.Count);

        // No levels collected: every readable piece is taken.
        m.SetLevels(new List<Level>());
        // Empty pieces are passed over. "4_X_Y" is cut at the underscores and only the first part
        // after the ID becomes the name; "6" has no underscore, so its name is null.
        m.UpdateLevelOrderText(",,4_X_Y,,6");
        m.UpdateLevelOrderFromLevelOrderText();
        Assert.Equal(new (int, string?)[] { (4, "X"), (6, null) }, m.levelOrder.Select(e => (e.LevelID, e.LevelName)));

        // Pieces that are no level ID are named in a warning and skipped.
        m.UpdateLevelOrderText("7_Canyon,abc,___,99999999999,-2,8_");
        m.UpdateLevelOrderFromLevelOrderText();
        // A negative number still reads as an ID, and "8_" counts as 8. "99999999999" is refused
        // because it exceeds the largest int, 2147483647.
        Assert.Equal(new[] { 7, -2, 8 }, m.levelOrder.Select(e => e.LevelID));
        // The quotes belong to the text searched for, so each warning must show the piece itself
        // in quotes.
        foreach (var bad in new[] { "\"abc\"", "\"___\"", "\"99999999999\"" })
            Assert.True(world.Progress.Log.Contains(bad, LogLevel.Warning), bad);

        // With levels collected, IDs that name no level are dropped.
        m.SetLevels(m.GameObject.GetComponentsInChildren<Level>(includeInactive: true).ToList());
        m.UpdateLevelOrderText("2,9,1_First");
        m.UpdateLevelOrderFromLevelOrderText();
        // The result keeps the order of the text, 2 before 1, and not the order the levels were
        // created in.
        Assert.Equal(new[] { 2, 1 }, m.levelOrder.Select(e => e.LevelID));

        // An empty text changes nothing.
        m.UpdateLevelOrderText("");
        m.UpdateLevelOrderFromLevelOrderText();
        Assert.Equal(2, m.levelOrder.Count);
    }

    [Fact]
    public void Levels_as_scenes_load_by_build_index_or_say_the_level_is_not_in_the_build()
    {
        using var world = new LevelWorld();
        var engine = world.Progress.NewRun();
        var loaded = new List<int>();
        // Scenes are numbered as they are added: "start" is 0 and "level 1" is 1, which is what
        // level ID 1 opens. No scene has index 7.
        engine.Scenes.Add("start", _ => { });
        engine.Scenes.Add("level 1", e => loaded.Add(1));
        engine.Spawn("SaveManager", go => go.AddComponent<SaveManager>());
        var manager = engine.Spawn("Levels", go => go.AddComponent<LevelManager>(m =>
        {
            m.levelOrder = LevelWorld.Order("1,7");
            m.SetUseWithScenes(true);
        })).GetComponent<LevelManager>()!;
        // The manager has to outlive the scene it replaces; the check on Instance after the load
        // relies on this.
        Assert.True(manager.GameObject.SurvivesSceneLoads);

        manager.CheckLevelChangesAndChangeLevel(true);
        engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { 1 }, loaded);
        Assert.Same(manager, LevelManager.Instance);

        manager.ChangeToNextLevel(true);
        engine.RunFrame(1f / 60f);
        // The choice moves on to 7 although no scene can be opened for it; the log names the
        // missing level and the list of loaded scenes stays as it was.
        Assert.Equal(7, manager.CurrentLevelID);
        Assert.True(world.Progress.Log.Contains("Current Level Is Not In The Build Settings! LevelID => 7"));
        Assert.Equal(new[] { 1 }, loaded);
    }

    [Fact]
    public void A_second_level_manager_removes_its_object()
    {
        using var world = new LevelWorld();
        world.Start("5,3,8");
        var first = world.Manager;
        var copy = world.Engine.Spawn("More levels", go => go.AddComponent<LevelManager>(m => m.levelOrder = LevelWorld.Order("1")));
        world.Engine.RunFrame(1f / 60f);

        // The whole spawned object goes, not just its component, and Instance keeps pointing at
        // the first manager.
        Assert.False(copy.IsAlive);
        Assert.Same(first, LevelManager.Instance);
    }

    [Fact]
    public void Exporting_the_order_writes_numbered_files_in_the_assets_folder()
    {
        using var world = new LevelWorld();
        string assets = Path.Combine(world.Progress.DataFolder, "assets");
        var engine = world.Progress.NewRun(assetsFolder: assets);
        var manager = engine.Spawn("Levels", go => go.AddComponent<LevelManager>(m =>
            m.levelOrder = new List<LevelOrderIndex> { new(3, "Desert"), new(1, null) })).GetComponent<LevelManager>()!;

        manager.ExportLevelOrderAsTextFile();
        manager.ExportLevelOrderAsTextFile();

        Assert.Equal("3_Desert,1", File.ReadAllText(Path.Combine(assets, "LevelOrderText1.txt")));
        Assert.True(File.Exists(Path.Combine(assets, "LevelOrderText2.txt")));

        // With the first export deleted, one file is left and the next number (2) is taken: it is kept.
        File.Delete(Path.Combine(assets, "LevelOrderText1.txt"));
        // The marker text makes an overwrite visible, since a fresh export would replace it with
        // the level order.
        File.WriteAllText(Path.Combine(assets, "LevelOrderText2.txt"), "kept");
        manager.levelOrder.Add(new LevelOrderIndex(7, null));
        manager.ExportLevelOrderAsTextFile();

        Assert.Equal("kept", File.ReadAllText(Path.Combine(assets, "LevelOrderText2.txt")));
        // One remaining file makes 2 the first number tried; as that is taken, the export goes on
        // to 3. The gap at 1 is not filled.
        Assert.Equal("3_Desert,1,7", File.ReadAllText(Path.Combine(assets, "LevelOrderText3.txt")));
    }
}
