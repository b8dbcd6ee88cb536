using System.Numerics;
using System.Text.Json;
using Wreckway.Game.Economy;
using Wreckway.Platform.Assets;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.UI;

/// <summary>
/// Timings, sizes, colours and counts of the currency counters' animations. The designer's values live in
/// assets/currency-counters.json; a new settings object starts with the defaults below.
/// </summary>
public sealed class PanelWithCurrencyAmountsSettings
{
    public const string FileName = "currency-counters.json";

    /// <summary>Uniform scale of the label at the peak of a text animation.</summary>
    public float textScaleIncreaseAmount = 1.1f;
    public float textAnimDurationScaleUp = 0.3f;
    public float textAnimDurationScaleDown = 0.15f;
    public Color textIncreaseColor = new(0, 1, 0, 1);
    public Color textDecreaseColor = new(1, 0, 0, 1);

    /// <summary>Seconds of counting in the Counter animation.</summary>
    public float countDuration = 1f;

    /// <summary>Uniform scale of the icon at the peak of its pulse.</summary>
    public float imageScaleIncreaseAmount = 1.1f;

    /// <summary>Seconds of each half of the icon pulse.</summary>
    public float imageAnimationDuration = 0.3f;

    /// <summary>Hold of the Normal animation between growing and shrinking.</summary>
    public float waitingDurationBeforeAmountChangeOnNormalAnim = 0.25f;

    /// <summary>Flying images per burst.</summary>
    public int flyingCurrencyAmountToBeCreated = 15;

    /// <summary>Radius of the scatter around the start point, in UI units.</summary>
    public float randomPositionRadius = 250f;
    public float randomPositionMoveDuration = 0.7f;

    /// <summary>Random start delay of each scatter move: x the shortest, y the longest.</summary>
    public Vector2 randomPositionMoveDelayRange = new(0.01f, 0.15f);
    public float currencyImagePositionMoveDuration = 0.6f;

    /// <summary>Random start delay of each flight into the icon: x the shortest, y the longest.</summary>
    public Vector2 currencyImagePositionMoveDelayRange = new(0.01f, 0.15f);

    /// <summary>Uniform scale a flying image reaches on its way into the icon.</summary>
    public float flyingCurrencyImageReachScale = 1f;

    public Ease movingEase = Ease.InOutSine;

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly string[] FieldNames =
    {
        "textScaleIncreaseAmount", "textAnimDurationScaleUp", "textAnimDurationScaleDown", "textIncreaseColor",
        "textDecreaseColor", "countDuration", "imageScaleIncreaseAmount", "imageAnimationDuration",
        "waitingDurationBeforeAmountChangeOnNormalAnim", "flyingCurrencyAmountToBeCreated", "randomPositionRadius",
        "randomPositionMoveDuration", "randomPositionMoveDelayRange", "currencyImagePositionMoveDuration",
        "currencyImagePositionMoveDelayRange", "flyingCurrencyImageReachScale", "movingEase",
    };

    /// <summary>Loads from the assets folder found next to or above the program.</summary>
    public static PanelWithCurrencyAmountsSettings Load() => Load(AssetDirectory.Locate());

    /// <summary>
    /// Reads assets/currency-counters.json. Every field is required and checked for type and range; the first
    /// fault throws a <see cref="GameDataException"/> naming the file and the field.
    /// </summary>
    public static PanelWithCurrencyAmountsSettings Load(string assetsDirectory)
    {
        using var file = JsonDataFile.Open(assetsDirectory, FileName, Options);
        var root = file.RootObject();
        file.RejectUnknownFields(root, "", FieldNames);
        return new PanelWithCurrencyAmountsSettings
        {
            textScaleIncreaseAmount = file.Float(root, "textScaleIncreaseAmount", min: 0f),
            textAnimDurationScaleUp = file.Float(root, "textAnimDurationScaleUp", min: 0f),
            textAnimDurationScaleDown = file.Float(root, "textAnimDurationScaleDown", min: 0f),
            textIncreaseColor = ReadColor(file, root, "textIncreaseColor"),
            textDecreaseColor = ReadColor(file, root, "textDecreaseColor"),
            countDuration = file.Float(root, "countDuration", min: 0f),
            imageScaleIncreaseAmount = file.Float(root, "imageScaleIncreaseAmount", min: 0f),
            imageAnimationDuration = file.Float(root, "imageAnimationDuration", min: 0f),
            waitingDurationBeforeAmountChangeOnNormalAnim = file.Float(root, "waitingDurationBeforeAmountChangeOnNormalAnim", min: 0f),
            flyingCurrencyAmountToBeCreated = file.Int(root, "flyingCurrencyAmountToBeCreated", min: 0),
            randomPositionRadius = file.Float(root, "randomPositionRadius", min: 0f),
            randomPositionMoveDuration = file.Float(root, "randomPositionMoveDuration", min: 0f),
            randomPositionMoveDelayRange = ReadRange(file, root, "randomPositionMoveDelayRange"),
            currencyImagePositionMoveDuration = file.Float(root, "currencyImagePositionMoveDuration", min: 0f),
            currencyImagePositionMoveDelayRange = ReadRange(file, root, "currencyImagePositionMoveDelayRange"),
            flyingCurrencyImageReachScale = file.Float(root, "flyingCurrencyImageReachScale", min: 0f),
            movingEase = ReadEase(file, root, "movingEase"),
        };
    }

    private static JsonElement Object(JsonDataFile file, JsonElement root, string name, string[] fields)
    {
        if (!root.TryGetProperty(name, out var value)) throw file.Fault(name, "is missing");
        if (value.ValueKind != JsonValueKind.Object)
            throw file.Fault(name, $"must be an object with {string.Join(", ", fields)}, found {JsonDataFile.Describe(value)}");
        file.RejectUnknownFields(value, name + ".", fields);
        return value;
    }

    private static readonly string[] ColorFields = { "r", "g", "b", "a" };
    private static readonly string[] RangeFields = { "x", "y" };

    private static Color ReadColor(JsonDataFile file, JsonElement root, string name)
    {
        var obj = Object(file, root, name, ColorFields);
        float Channel(string c)
        {
            float v = file.Float(obj, c, min: 0f);
            if (v > 1f) throw file.Fault($"{name}.{c}", $"must be at most 1, found {v}");
            return v;
        }
        // A missing field is named with its colour, not on its own.
        foreach (var c in ColorFields)
            if (!obj.TryGetProperty(c, out _)) throw file.Fault($"{name}.{c}", "is missing");
        return new Color(Channel("r"), Channel("g"), Channel("b"), Channel("a"));
    }

    private static Vector2 ReadRange(JsonDataFile file, JsonElement root, string name)
    {
        var obj = Object(file, root, name, RangeFields);
        foreach (var c in RangeFields)
            if (!obj.TryGetProperty(c, out _)) throw file.Fault($"{name}.{c}", "is missing");
        float min = file.FloatValue(obj.GetProperty("x"), $"{name}.x", 0f);
        float max = file.FloatValue(obj.GetProperty("y"), $"{name}.y", 0f);
        if (max < min) throw file.Fault($"{name}.y", $"must be at least x ({min}), found {max}");
        return new Vector2(min, max);
    }

    private static Ease ReadEase(JsonDataFile file, JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value)) throw file.Fault(name, "is missing");
        if (value.ValueKind == JsonValueKind.String && Eases.TryParse(value.GetString(), out var ease)) return ease;
        throw file.Fault(name, $"must name an ease (one of {string.Join(", ", Enum.GetNames<Ease>())}), found {JsonDataFile.Describe(value)}");
    }
}
