/*
 * Checks how level files are read and how faults in them are reported. Apart from the test of the
 * shipped levels, each test spoils a private copy of the level folder through Edit, loads from
 * that copy and looks at the file, field and message of the GameDataException. xUnit makes a new
 * instance of the class for each test and each theory row, so the constructor gives each a fresh
 * copy and Dispose removes it.
 */
using System.Text.Json.Nodes;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Platform.Assets;

namespace Wreckway.Game.Tests.Content;

public sealed class LevelFilesTests : IDisposable
{
    /// <summary>
    /// The new GUID keeps the copies of different instances apart, so one test's faults cannot
    /// reach another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wreckway-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Copies only the files directly inside the level folder, keeping the folder's place under the
    /// root, because Load is given the root and not the folder itself.
    /// </summary>
    public LevelFilesTests()
    {
        var from = Path.Combine(AssetDirectory.Locate(), LevelFiles.Folder);
        var to = Path.Combine(_dir, LevelFiles.Folder);
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Rewrites one file of the copy: the callback changes the parsed object in place and the whole
    /// object is written back. Edits to the same file add up within a test, so a later step must
    /// undo an earlier fault itself.
    /// </summary>
    private void Edit(string file, Action<JsonObject> change)
    {
        var path = Path.Combine(_dir, LevelFiles.Folder, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    [Fact]
    public void The_shipped_levels_load_in_order_and_grow_harder()
    {
        var catalogue = LevelFiles.Load();
        Assert.True(catalogue.Levels.Count >= 12);
        Assert.Equal(catalogue.Levels.Select(l => l.Id), catalogue.Order);
        // With the check above, this makes the playing order 1, 2, 3 and so on with no gap.
        Assert.Equal(Enumerable.Range(1, catalogue.Levels.Count), catalogue.Levels.Select(l => l.Id));
        for (int i = 1; i < catalogue.Levels.Count; i++)
        {
            var before = catalogue.Levels[i - 1];
            var level = catalogue.Levels[i];
            // Equal lengths and equal zombie counts pass; only a drop from one level to the next
            // fails.
            Assert.True(level.Length >= before.Length, $"{level.File} is shorter than the level before it");
            Assert.True(level.ZombieCount >= before.ZombieCount, $"{level.File} has fewer zombies than the level before it");
        }
        Assert.All(catalogue.Levels, l =>
        {
            Assert.NotEmpty(l.ZombieGroups);
            // At least one camera cut must lie beyond the finish line.
            Assert.Contains(l.CameraSwitches, c => c.At > l.Length);
            Assert.True(l.Scenery.Trees + l.Scenery.Buildings > 0, $"{l.File} has a bare roadside");
        });
        Assert.Equal(catalogue.Levels.Count, catalogue.Levels.Select(l => l.Name).Distinct().Count());
    }

    /// <summary>
    /// The first string picks the case in the switch below, the second must equal the reported
    /// field path exactly and the third need only occur in the message. A new row needs a case of
    /// the same name.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // fault, field named, words in the message
        { "zero length", "length", "must be at least 60" },
        { "road too wide", "roadWidth", "must be at most 40" },
        { "no clock", "timeBudget", "must be greater than 0" },
        { "name with a comma", "name", "without ',' or '_'" },
        { "bad colour", "theme.sky", "must be a colour written #RRGGBB, found \"blue\"" },
        { "crowd off the road", "zombieGroups[1].spread", "puts zombies too far off the road" },
        { "more brutes than zombies", "zombieGroups[0].brutes", "runners and brutes in a crowd of" },
        { "negative runners", "zombieGroups[0].runners", "must be at least 0" },
        { "crowd past the finish", "zombieGroups[2].at", "past the finish" },
        { "empty crowd", "zombieGroups[0].count", "must be at least 1, found 0" },
        { "unknown look", "zombieGroups[0].looks[1]", "must be one of Green, Pale, Grey, Rot, found \"Purple\"" },
        { "no looks", "zombieGroups[0].looks", "at least one look" },
        { "missing density", "zombieGroups[0].density", "is missing" },
        { "box beside the road", "boxes[0].x", "must lie within" },
        { "unknown obstacle", "obstacles[0].kind", "must be one of Concrete, Barricade, Wreck, CrateStack, Ramp, found \"Lava\"" },
        { "numbered obstacle", "obstacles[0].kind", "must be one of Concrete" },
        { "ramp over the rail", "obstacles[0].x", "must lie within" },
        { "gap too narrow", "narrowings[0].gap", "must be at least 4" },
        { "gap past the rail", "narrowings[0].gap", "leaves a gap past the rails" },
        { "narrowing past the finish", "narrowings[0].length", "past the finish" },
        { "unknown camera", "cameraSwitches[0].camera", "must be one of DefaultCam" },
        { "numbered camera", "cameraSwitches[0].camera", "must be one of DefaultCam" },
        { "misspelt field", "zombiegroups", "is not a known field" },
        { "lamps too close", "scenery.lamps", "at least 2 m" },
        { "missing seed", "scenery.seed", "is missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_field_stops_the_load_naming_file_and_field(string fault, string field, string words)
    {
        // The cases index into this level, so it must keep at least three zombie groups, a box, an
        // obstacle and a camera switch. The narrowing cases replace the whole array and need none
        // to be there.
        Edit("level-03.json", level =>
        {
            var groups = level["zombieGroups"]!.AsArray();
            switch (fault)
            {
                case "zero length": level["length"] = 0; break;
                case "road too wide": level["roadWidth"] = 41; break;
                case "no clock": level["timeBudget"] = 0; break;
                case "name with a comma": level["name"] = "Dusty, Mile"; break;
                case "bad colour": level["theme"]!["sky"] = "blue"; break;
                case "crowd off the road": groups[1]!["x"] = 6; groups[1]!["spread"] = 3 + LevelFiles.VergeReach; break;
                // The runners already fill the crowd, so a single brute is one too many: in a
                // crowd of 10, 10 + 1 = 11.
                case "more brutes than zombies": groups[0]!["runners"] = groups[0]!["count"]!.GetValue<int>(); groups[0]!["brutes"] = 1; break;
                case "negative runners": groups[0]!["runners"] = -1; break;
                // The crowd starts 1 m before the finish, so it is its reach beyond that point
                // that goes too far, yet the field named is still "at".
                case "crowd past the finish": groups[2]!["at"] = level["length"]!.GetValue<float>() - 1; break;
                case "empty crowd": groups[0]!["count"] = 0; break;
                case "unknown look": groups[0]!["looks"] = new JsonArray("Green", "Purple"); break;
                case "no looks": groups[0]!["looks"] = new JsonArray(); break;
                case "missing density": groups[0]!.AsObject().Remove("density"); break;
                case "box beside the road": level["boxes"]![0]!["x"] = 9; break;
                case "unknown obstacle": level["obstacles"]![0]!["kind"] = "Lava"; break;
                // .NET's enum parsing accepts a number in a string, so "1" would pass as an
                // obstacle kind unless the loader turns it away. The numbered camera below tests
                // the same rule.
                case "numbered obstacle": level["obstacles"]![0]!["kind"] = "1"; break;
                case "ramp over the rail":
                    level["obstacles"]![0]!["kind"] = "Ramp";
                    // The ramp's centre is still 1 m inside the road's edge, so it is refused only
                    // if the ramp's own width is counted.
                    level["obstacles"]![0]!["x"] = level["roadWidth"]!.GetValue<float>() * 0.5f - 1f;
                    break;
                case "gap too narrow": level["narrowings"] = Narrowing(at: 100, length: 30, gap: 3.5f); break;
                // A gap of 6 reaches 3 m from its centre, which stands 2 m inside the edge, so it
                // ends 1 m outside. On a road 12 m wide the centre is at 4 and the gap runs from 1
                // to 7, past the edge at 6.
                case "gap past the rail": level["narrowings"] = Narrowing(at: 100, length: 30, gap: 6f, x: level["roadWidth"]!.GetValue<float>() * 0.5f - 2f); break;
                // It starts 10 m before the finish and runs for 30, ending 20 m past it. The start
                // is good, so the length is the field named.
                case "narrowing past the finish": level["narrowings"] = Narrowing(at: level["length"]!.GetValue<float>() - 10f, length: 30, gap: 6f); break;
                case "unknown camera": level["cameraSwitches"]![0]!["camera"] = "DroneCam"; break;
                case "numbered camera": level["cameraSwitches"]![0]!["camera"] = "3"; break;
                // Only the capital G differs, and the proper zombieGroups field stays in place, so
                // this fails just because field names are matched by case.
                case "misspelt field": level["zombiegroups"] = new JsonArray(); break;
                case "lamps too close": level["scenery"]!["lamps"] = 1; break;
                case "missing seed": level["scenery"]!.AsObject().Remove("seed"); break;
                // Stops a row whose name has no case from loading an unspoilt level and failing
                // for a misleading reason.
                default: throw new ArgumentException(fault);
            }
        });
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Load(_dir));
        Assert.Equal("assets/levels/level-03.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(words, e.Message);
        Assert.StartsWith($"assets/levels/level-03.json: field '{field}' ", e.Message);
    }

    /// <summary>
    /// Gives a whole array with one narrowing, to put in place of the level's own. Its gap is
    /// centred on the road unless x is given.
    /// </summary>
    private static JsonArray Narrowing(float at, float length, float gap, float x = 0f)
        => new(new JsonObject { ["at"] = at, ["length"] = length, ["gap"] = gap, ["x"] = x });

    [Fact]
    public void The_order_and_the_ids_must_agree()
    {
        Edit("level-05.json", level => level["id"] = 4);
        var duplicate = Assert.Throws<GameDataException>(() => LevelFiles.Load(_dir));
        Assert.Equal("id", duplicate.Field);
        Assert.Contains("level-04.json already uses", duplicate.Message);

        // Puts the right ID back first, so that the order file is the only fault left for the next
        // load.
        Edit("level-05.json", level => level["id"] = 5);
        Edit(LevelFiles.OrderFile, order => order["order"] = new JsonArray(1, 2, 99));
        // No level-99.json: the missing file is named, with the place in the order that wants it.
        var unknown = Assert.Throws<GameDataException>(() => LevelFiles.Load(_dir));
        Assert.Equal("assets/levels/level-99.json", unknown.File);
        Assert.Null(unknown.Field);
        Assert.Contains("file not found: assets/levels/order.json names level 99 at order[2]", unknown.Message);

        // The file is there but holds another level: then the order's ID is the fault.
        File.Copy(Path.Combine(_dir, LevelFiles.Folder, "level-05.json"), Path.Combine(_dir, LevelFiles.Folder, "level-99.json"));
        // The file name now answers to 99 but the ID inside does not, so the blame moves from the
        // missing file to the entry in the order.
        Edit("level-99.json", level => level["id"] = 98);
        var mistyped = Assert.Throws<GameDataException>(() => LevelFiles.Load(_dir));
        Assert.Equal("assets/levels/order.json", mistyped.File);
        Assert.Equal("order[2]", mistyped.Field);
        Assert.Contains("no file in assets/levels has that ID", mistyped.Message);
        // Taken away so that the stray level cannot be the fault found by the last check, which is
        // about an ID listed twice.
        File.Delete(Path.Combine(_dir, LevelFiles.Folder, "level-99.json"));

        Edit(LevelFiles.OrderFile, order => order["order"] = new JsonArray(1, 2, 1));
        Assert.Contains("a second time", Assert.Throws<GameDataException>(() => LevelFiles.Load(_dir)).Message);
    }

    [Fact]
    public void A_broken_file_is_named_with_its_line()
    {
        // The value after "name" is missing on the second line of the text, so the message must
        // count lines from 1.
        File.WriteAllText(Path.Combine(_dir, LevelFiles.Folder, "level-07.json"), "{ \"id\": 7,\n  \"name\": }");
        var e = Assert.Throws<GameDataException>(() => LevelFiles.Load(_dir));
        Assert.Equal("assets/levels/level-07.json", e.File);
        Assert.Contains("not valid JSON at line 2", e.Message);
    }
}
