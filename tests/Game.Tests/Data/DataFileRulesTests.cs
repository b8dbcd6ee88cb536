/*
 * Loads the game's content from a private copy of the shipped data files, usually with one thing
 * spoiled, and checks the resulting exception. The constructor makes the copy, Edit, Prepend or a
 * raw write changes a file in it, and GameContent.Load or ProgressSettings.Load then reads the
 * folder. The Faults table gives each case a name with the field and words to expect, and the
 * switch in the theory turns that name into the damage, so the two must be kept in step. The later
 * tests cover absent files, wrong encoding, harmless editor habits and the pass phrase file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;
using Wreckway.Game.UI;
using Wreckway.Platform.Assets;

namespace Wreckway.Game.Tests.Data;

/// <summary>
/// Every data file the game reads, through the one reader: what each file may not hold, and that the
/// message names the file and the field on one line.
/// </summary>
public sealed class DataFileRulesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fresh GUID gives each
    /// case its own folder and one case's damage cannot reach another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wreckway-rules-" + Guid.NewGuid().ToString("N"));

    public DataFileRulesTests()
    {
        var shipped = AssetDirectory.Locate();
        // Creating the levels folder also creates _dir above it, so this one call must come before
        // both copy loops.
        Directory.CreateDirectory(Path.Combine(_dir, LevelFiles.Folder));
        foreach (var file in Directory.GetFiles(shipped, "*.json")) File.Copy(file, Path.Combine(_dir, Path.GetFileName(file)));
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, LevelFiles.Folder)))
            File.Copy(file, Path.Combine(_dir, LevelFiles.Folder, Path.GetFileName(file)));
    }

    /// <summary>
    /// Runs after each test whether it passed or failed, so the copied folders do not pile up in
    /// the temp directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Names such as levels/order.json keep their forward slash, which Windows and Unix both accept
    /// in a path. The same string can therefore be put after "assets/" to form the name expected in
    /// a message.
    /// </summary>
    private string PathOf(string file) => Path.Combine(_dir, file);

    /// <summary>
    /// Parses the file, lets the caller change the tree and writes it back as compact JSON.
    /// Comments are skipped while parsing and so are gone from the rewritten file. The root must
    /// still be a JSON object, because AsObject throws on anything else.
    /// </summary>
    private void Edit(string file, Action<JsonObject> change)
    {
        var node = JsonNode.Parse(File.ReadAllText(PathOf(file)), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        change(node);
        File.WriteAllText(PathOf(file), node.ToJsonString());
    }

    /// <summary>Puts raw text right after the file's opening brace (for what a JSON tree cannot hold).</summary>
    private void Prepend(string file, string text)
    {
        // With the text "b":2, the content {"a":1} becomes {"b":2,"a":1}, so an inserted member
        // must bring its own trailing comma. The first brace in the text is taken as the root's,
        // so nothing ahead of it may contain one.
        string all = File.ReadAllText(PathOf(file));
        int brace = all.IndexOf('{');
        File.WriteAllText(PathOf(file), all[..(brace + 1)] + text + all[(brace + 1)..]);
    }

    private const string Tuning = GameDataFiles.TuningFile;
    private const string Upgrades = GameDataFiles.UpgradesFile;
    private const string Counters = PanelWithCurrencyAmountsSettings.FileName;
    /// <summary>
    /// The cases below assign zombieGroups[1] and scenery.seed in this file, so it must keep at
    /// least two crowds and a scenery object.
    /// </summary>
    private const string Level = "levels/level-02.json";
    private const string Order = "levels/order.json";

    /// <summary>
    /// One row makes one test case. The fault text is only a key and has to match a case label in
    /// the test letter for letter, while the last column is searched for inside the message and may
    /// be just a part of it.
    /// </summary>
    public static TheoryData<string, string, string?, string> Faults => new()
    {
        // file, fault, field named (null: the whole file), words in the message
        { Tuning, "no speed", "maxSpeed", "must be at least 1, found 0" },
        { Tuning, "stick chance over 100", "zombieStickProbability", "must be at most 100, found 150" },
        { Tuning, "car that never stops coasting", "carSlowDownMultiplier", "must be greater than 0, found 0" },
        { Tuning, "a key twice", "maxSpeed", "is given twice" },
        { Tuning, "null for a number", "totalFuelTime", "must be a number, found null" },
        { Tuning, "number past a float", "totalFuelTime", "must be a finite number" },
        { Tuning, "a list for the file", null, "must hold one JSON object, found a list" },
        { Tuning, "null for the file", null, "must hold one JSON object, found null" },
        { Upgrades, "weapon firing without pause", "upgradeInfos[0].levelValues[1]", "must be greater than 0 (seconds between two shots)" },
        { Upgrades, "a row twice in one object", "upgradeInfos[1].levelCosts", "is given twice" },
        { Upgrades, "a number for the type", "upgradeInfos[0].upgradeType", "must be one of Weapon, Nitro, Armor, Fuel, found 1" },
        { Upgrades, "the none type", "upgradeInfos[0].upgradeType", "must be one of Weapon, Nitro, Armor, Fuel, found \"None\"" },
        { Upgrades, "a hundred and one levels", "upgradeInfos[2].levelCosts", "must list at most 100 levels" },
        { Counters, "channel over 1", "textIncreaseColor.g", "must be at most 1, found 2" },
        { Counters, "channel missing", "textDecreaseColor.a", "is missing" },
        { Counters, "channel unknown", "textDecreaseColor.alpha", "is not a known field" },
        { Counters, "delay range backwards", "randomPositionMoveDelayRange.y", "must be at least x (0.5), found 0.1" },
        { Counters, "ease by number", "movingEase", "must name an ease" },
        { Counters, "negative duration", "countDuration", "must be at least 0, found -1" },
        { Counters, "too many coins", "flyingCurrencyAmountToBeCreated", "must be at most 200" },
        { Counters, "a key twice", "countDuration", "is given twice" },
        { Counters, "missing field", "movingEase", "is missing" },
        { Level, "level id 0", "id", "must be at least 1, found 0" },
        { Level, "level id past the scene list", "id", "must be at most 9999" },
        { Level, "crowd of no density", "zombieGroups[0].density", "must be greater than 0, found 0" },
        { Level, "theme colour twice", "theme.sky", "is given twice" },
        { Level, "a text for a count", "zombieGroups[0].count", "must be a whole number, found \"5\"" },
        { Level, "a list for the theme", "theme", "must be an object, found a list" },
        { Level, "a crowd that is not an object", "zombieGroups[1]", "must be an object, found 3" },
        { Level, "negative seed", "scenery.seed", "must be at least 0" },
        { Order, "a text for an id", "order[1]", "must be a whole number, found \"2\"" },
        { Order, "id 0", "order[0]", "must be at least 1, found 0" },
        { Order, "an order twice", "order", "is given twice" },
        { Order, "empty order", "order", "must list at least one level" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_any_data_file_stops_the_start_naming_the_file_and_the_field(string file, string fault, string? field, string words)
    {
        // Edit serves the faults that still form a valid tree. Repeated keys, the oversized number
        // and roots that are not objects are written as text instead.
        switch (fault)
        {
            case "no speed": Edit(file, o => o["maxSpeed"] = 0); break;
            case "stick chance over 100": Edit(file, o => o["zombieStickProbability"] = 150); break;
            case "car that never stops coasting": Edit(file, o => o["carSlowDownMultiplier"] = 0); break;
            // Two files share this fault name, so the guard picks the key that belongs to the
            // tuning file. The unguarded case has to stay second, since it would match for both
            // files.
            case "a key twice" when file == Tuning: Prepend(file, "\"maxSpeed\": 30,"); break;
            case "a key twice": Prepend(file, "\"countDuration\": 2,"); break;
            // Assigning null keeps the key with a JSON null as its value. That is a different
            // fault from a removed key, and the message must ask for a number instead of calling
            // the field missing.
            case "null for a number": Edit(file, o => o["totalFuelTime"] = null); break;
            // 1e39 is beyond the largest float, about 3.4e38. The replacement needs the shipped
            // text to hold exactly "totalFuelTime": 70; after a retune it would change nothing,
            // and the expected exception would not come.
            case "number past a float": File.WriteAllText(PathOf(file), File.ReadAllText(PathOf(file)).Replace("\"totalFuelTime\": 70", "\"totalFuelTime\": 1e39")); break;
            case "a list for the file": File.WriteAllText(PathOf(file), "[1, 2]"); break;
            case "null for the file": File.WriteAllText(PathOf(file), "null"); break;
            case "weapon firing without pause": Edit(file, o => o["upgradeInfos"]![0]!["levelValues"]![1] = 0); break;
            case "a row twice in one object":
                // The extra levelCosts lands in the Nitro row ahead of the shipped one, giving
                // that row two. The expected field is upgradeInfos[1], so Nitro must stay the
                // second row, and the spacing of the shipped text must match.
                File.WriteAllText(PathOf(file), File.ReadAllText(PathOf(file)).Replace("\"upgradeType\": \"Nitro\",", "\"upgradeType\": \"Nitro\", \"levelCosts\": [0],"));
                break;
            case "a number for the type": Edit(file, o => o["upgradeInfos"]![0]!["upgradeType"] = 1); break;
            case "the none type": Edit(file, o => o["upgradeInfos"]![0]!["upgradeType"] = "None"); break;
            case "a hundred and one levels":
                Edit(file, o =>
                {
                    // Both lists get 101 entries, with prices 0 to 100 and each value 1. Their
                    // lengths agree, so the limit of 100 levels is what gets reported and not a
                    // shortage of values.
                    var row = o["upgradeInfos"]![2]!;
                    row["levelCosts"] = new JsonArray(Enumerable.Range(0, 101).Select(i => (JsonNode)JsonValue.Create(i)!).ToArray());
                    row["levelValues"] = new JsonArray(Enumerable.Range(0, 101).Select(i => (JsonNode)JsonValue.Create(1f)!).ToArray());
                });
                break;
            case "channel over 1": Edit(file, o => o["textIncreaseColor"]!["g"] = 2); break;
            case "channel missing": Edit(file, o => o["textDecreaseColor"]!.AsObject().Remove("a")); break;
            case "channel unknown": Edit(file, o => o["textDecreaseColor"]!["alpha"] = 1); break;
            // The pair is refused for its order: y is 0.1 and x is 0.5, and the message quotes x
            // as the lower limit.
            case "delay range backwards": Edit(file, o => o["randomPositionMoveDelayRange"] = new JsonObject { ["x"] = 0.5, ["y"] = 0.1 }); break;
            case "ease by number": Edit(file, o => o["movingEase"] = 3); break;
            case "negative duration": Edit(file, o => o["countDuration"] = -1); break;
            case "too many coins": Edit(file, o => o["flyingCurrencyAmountToBeCreated"] = 100_000); break;
            case "missing field": Edit(file, o => o.Remove("movingEase")); break;
            case "level id 0": Edit(file, o => o["id"] = 0); break;
            // int.MaxValue still fits an int, so it is the upper limit of 9999 that stops it and
            // not a failure to read the number.
            case "level id past the scene list": Edit(file, o => o["id"] = int.MaxValue); break;
            case "crowd of no density": Edit(file, o => o["zombieGroups"]![0]!["density"] = 0); break;
            // The black is put in front of the shipped colour, so the key occurs twice while both
            // values are well-formed colours.
            case "theme colour twice": File.WriteAllText(PathOf(file), File.ReadAllText(PathOf(file)).Replace("\"sky\":", "\"sky\": \"#000000\", \"sky\":")); break;
            case "a text for a count": Edit(file, o => o["zombieGroups"]![0]!["count"] = "5"); break;
            case "a list for the theme": Edit(file, o => o["theme"] = new JsonArray()); break;
            case "a crowd that is not an object": Edit(file, o => o["zombieGroups"]![1] = 3); break;
            case "negative seed": Edit(file, o => o["scenery"]!["seed"] = -4); break;
            case "a text for an id": Edit(file, o => o["order"]![1] = "2"); break;
            case "id 0": Edit(file, o => o["order"]![0] = 0); break;
            case "an order twice": Prepend(file, "\"order\": [1],"); break;
            case "empty order": Edit(file, o => o["order"] = new JsonArray()); break;
            // Reached when a table row has no case here. Without it the file would stay unspoiled,
            // and the test would fail with a puzzling report that nothing was thrown.
            default: throw new ArgumentException(fault);
        }

        // Assert.Throws accepts this exact type only, so another exception escaping from the
        // reader fails the case as well.
        var e = Assert.Throws<GameDataException>(() => GameContent.Load(_dir));
        Assert.Equal("assets/" + file, e.File);
        Assert.Equal(field, e.Field);
        // For level id 0 the full message starts "assets/levels/level-02.json: field 'id' " and
        // goes on with "must be at least 1, found 0". A whole-file fault goes straight from the
        // file name to the words.
        Assert.StartsWith(field is null ? $"assets/{file}: " : $"assets/{file}: field '{field}' ", e.Message);
        Assert.Contains(words, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData(GameDataFiles.TuningFile)]
    [InlineData(GameDataFiles.UpgradesFile)]
    [InlineData(GameDataFiles.ItemUnlocksFile)]
    [InlineData(PanelWithCurrencyAmountsSettings.FileName)]
    [InlineData("levels/order.json")]
    public void Every_file_the_game_needs_is_required(string file)
    {
        // One file is removed per run and the others stay intact, so the error has to name exactly
        // the one that is gone.
        File.Delete(PathOf(file));
        var e = Assert.Throws<GameDataException>(() => GameContent.Load(_dir));
        Assert.Equal("assets/" + file, e.File);
        Assert.Contains("file not found", e.Message);
    }

    /// <summary>
    /// The text is well-formed JSON apart from the byte 0xFF, which never occurs in UTF-8 and here
    /// splits the key "name" in two. The whole message is compared, so the encoding has to be
    /// reported and not a JSON syntax error.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_utf8_is_named_as_such()
    {
        // Found by the fuzz harness: a byte that is not UTF-8 inside a name used to escape as an InvalidOperationException.
        File.WriteAllBytes(PathOf(Level), [.. Encoding.UTF8.GetBytes("{\"id\": 2, \"na"), 0xFF, .. Encoding.UTF8.GetBytes("me\": 1}")]);
        var e = Assert.Throws<GameDataException>(() => GameContent.Load(_dir));
        Assert.Equal("assets/levels/level-02.json: is not UTF-8 text: save it as UTF-8 in the editor", e.Message);
    }

    /// <summary>
    /// The order still lists level 5 at index 4, so loading meets an ID that no file provides. The
    /// message must start with the absent level file and mention the order only as the place where
    /// the ID was asked for.
    /// </summary>
    [Fact]
    public void A_deleted_level_file_is_named_and_not_blamed_on_the_order()
    {
        File.Delete(PathOf("levels/level-05.json"));
        var e = Assert.Throws<GameDataException>(() => GameContent.Load(_dir));
        Assert.Equal("assets/levels/level-05.json: file not found: assets/levels/order.json names level 5 at order[4], and no file in assets/levels has that ID", e.Message);
    }

    /// <summary>
    /// Each of the four files gets one harmless oddity, and a single load must accept them
    /// together.
    /// </summary>
    [Fact]
    public void What_editors_add_is_read_as_the_designer_meant()
    {
        // A byte order mark, comments and trailing commas; a crowd without "x" stands on the centre line.
        File.WriteAllBytes(PathOf(Tuning), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(PathOf(Tuning))]);
        // The newline at the end is needed: a line comment runs to the end of its line and would
        // otherwise swallow whatever follows the brace there.
        Prepend(Counters, " // the designer's note\n");
        Edit(Level, o => o["zombieGroups"]![0]!.AsObject().Remove("x"));
        // The comma after 12 must not count as a thirteenth entry, which the check on Order.Count
        // below confirms.
        File.WriteAllText(PathOf(Order), "{ \"order\": [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12,], }");

        var content = GameContent.Load(_dir);
        // The 70 here and the 15 below are shipped values, so changing either in the data files
        // means changing it here too.
        Assert.Equal(70f, content.Data.Tuning.totalFuelTime);
        Assert.Equal(0f, content.Levels.Find(2)!.ZombieGroups[0].X);
        Assert.Equal(12, content.Levels.Order.Count);
        Assert.Equal(15, content.CurrencyCounters.flyingCurrencyAmountToBeCreated);
    }

    /// <summary>
    /// The lookup given as the second argument answers null to each request, so it supplies nothing
    /// in place of the file. Refusals arrive here as SettingsException, not as the
    /// GameDataException of the content files.
    /// </summary>
    [Fact]
    public void The_pass_phrase_file_refuses_unknown_and_repeated_fields()
    {
        // The second key differs from the first only in the case of one letter, so it counts as
        // unknown only while names are matched case-sensitively.
        File.WriteAllText(PathOf(ProgressSettings.FileName), "{ \"savePassPhrase\": \"Wr3ckw4y-R04d-K3y\", \"savePassphrase\": \"x\" }");
        var unknown = Assert.Throws<Wreckway.Game.Framework.SettingsException>(() => ProgressSettings.Load(_dir, _ => null));
        Assert.Contains("assets/progress.json: field 'savePassphrase' is not a known field", unknown.Message);

        // Now both keys are spelt alike but hold different values; the loader must refuse the file
        // instead of choosing one of them.
        File.WriteAllText(PathOf(ProgressSettings.FileName), "{ \"savePassPhrase\": \"Wr3ckw4y-R04d-K3y\", \"savePassPhrase\": \"Other-Phrase-17ch\" }");
        var twice = Assert.Throws<Wreckway.Game.Framework.SettingsException>(() => ProgressSettings.Load(_dir, _ => null));
        Assert.Contains("field 'savePassPhrase' is given twice", twice.Message);
    }
}
