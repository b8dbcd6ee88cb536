/*
 * Checks how the counter settings are loaded from JSON: the shipped file must agree with the
 * defaults in code, and a faulty file must be refused with an error that names the file, the field
 * and the problem. The test framework makes a new instance of the class for each test, so each one
 * gets its own temporary folder holding a copy of the shipped file. Edit breaks that copy, Load
 * reads it from the folder, and Dispose deletes it. The shipped file itself is only read.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wreckway.Game.Economy;
using Wreckway.Game.UI;
using Wreckway.Platform.Assets;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Tests.Hud;

public sealed class CounterSettingsFileTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so tests running side by side don't edit
    /// each other's copy.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wreckway-counters-" + Guid.NewGuid().ToString("N"));

    public CounterSettingsFileTests()
    {
        Directory.CreateDirectory(_dir);
        // Starting from the shipped file means that a test's edit is the one fault in it.
        File.Copy(Path.Combine(AssetDirectory.Locate(), PanelWithCurrencyAmountsSettings.FileName), Path.Combine(_dir, PanelWithCurrencyAmountsSettings.FileName));
    }

    /// <summary>
    /// The folder still holds files, so a non-recursive delete would throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Edit(Action<JsonObject> change)
    {
        var path = Path.Combine(_dir, PanelWithCurrencyAmountsSettings.FileName);
        // The parser rejects comments by default, so they are skipped here; the rewritten copy no
        // longer has them.
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    [Fact]
    public void The_shipped_file_holds_the_designed_values()
    {
        // Loaded from the default place, not from the temporary copy. A value changed in the file
        // has to be changed in the class defaults too, or this test fails.
        var s = PanelWithCurrencyAmountsSettings.Load();
        var d = new PanelWithCurrencyAmountsSettings();
        Assert.Equal(
            (d.textScaleIncreaseAmount, d.textAnimDurationScaleUp, d.textAnimDurationScaleDown, d.textIncreaseColor, d.textDecreaseColor, d.countDuration),
            (s.textScaleIncreaseAmount, s.textAnimDurationScaleUp, s.textAnimDurationScaleDown, s.textIncreaseColor, s.textDecreaseColor, s.countDuration));
        Assert.Equal(
            (d.imageScaleIncreaseAmount, d.imageAnimationDuration, d.waitingDurationBeforeAmountChangeOnNormalAnim, d.flyingCurrencyAmountToBeCreated, d.randomPositionRadius, d.randomPositionMoveDuration),
            (s.imageScaleIncreaseAmount, s.imageAnimationDuration, s.waitingDurationBeforeAmountChangeOnNormalAnim, s.flyingCurrencyAmountToBeCreated, s.randomPositionRadius, s.randomPositionMoveDuration));
        Assert.Equal(
            (d.randomPositionMoveDelayRange, d.currencyImagePositionMoveDuration, d.currencyImagePositionMoveDelayRange, d.flyingCurrencyImageReachScale, d.movingEase),
            (s.randomPositionMoveDelayRange, s.currencyImagePositionMoveDuration, s.currencyImagePositionMoveDelayRange, s.flyingCurrencyImageReachScale, s.movingEase));
        // Pins two values outright, since the comparisons above would still pass if file and
        // defaults drifted together.
        Assert.Equal(new Vector2(0.01f, 0.15f), s.randomPositionMoveDelayRange);
        Assert.Equal(Ease.InOutSine, s.movingEase);
    }

    /// <summary>
    /// Each row gives the field expected in the error, the edit, and part of the message. Nested
    /// fields are named with a dot, as in "textIncreaseColor.g". The delay range is (0.01, 0.15) in
    /// the shipped file, so a y of 0.001 falls below x and is refused. An unknown name such as
    /// "countdown" is an error as well, so a misspelt field can't slip by.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "countDuration", o => o.Remove("countDuration"), "is missing" },
        { "countDuration", o => o["countDuration"] = "long", "must be a number" },
        { "flyingCurrencyAmountToBeCreated", o => o["flyingCurrencyAmountToBeCreated"] = 2.5, "must be a whole number" },
        { "flyingCurrencyAmountToBeCreated", o => o["flyingCurrencyAmountToBeCreated"] = -1, "must be at least 0" },
        { "textIncreaseColor.g", o => o["textIncreaseColor"]!["g"] = 2, "must be at most 1" },
        { "textDecreaseColor.a", o => o["textDecreaseColor"]!.AsObject().Remove("a"), "is missing" },
        { "randomPositionMoveDelayRange.y", o => o["randomPositionMoveDelayRange"]!["y"] = 0.001, "must be at least x" },
        { "movingEase", o => o["movingEase"] = "Wobbly", "must name an ease" },
        { "countdown", o => o["countdown"] = 1, "is not a known field" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_field_stops_the_load_with_a_message_naming_the_file_and_the_field(string field, Action<JsonObject> change, string problem)
    {
        Edit(change);
        var e = Assert.Throws<GameDataException>(() => PanelWithCurrencyAmountsSettings.Load(_dir));
        // The file was read from the temporary folder, so the name reported is the asset's usual
        // one and not the path actually opened.
        Assert.Equal("assets/currency-counters.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named_too()
    {
        // Only the file goes; the folder has to stay for Dispose to delete.
        File.Delete(Path.Combine(_dir, PanelWithCurrencyAmountsSettings.FileName));
        var e = Assert.Throws<GameDataException>(() => PanelWithCurrencyAmountsSettings.Load(_dir));
        Assert.Contains("assets/currency-counters.json: file not found", e.Message);
    }
}
