/*
 * Reads a JSON file from the assets folder and hands out its values one at a time, throwing a
 * GameDataException at the first fault. Open does the reading and parsing, RootObject gives the
 * element to start from, and the typed readers take an element plus the field name or path to
 * quote in the message. Float and Int look a field up by name and pass it to FloatValue and
 * IntValue, which also accept a bare element such as a list item. The elements point into the
 * parsed document, so they must be read before Dispose.
 */
using System.Globalization;
using System.Text.Json;

namespace Wreckway.Game.Economy;

/// <summary>One parsed data file and the checks that turn its faults into messages naming the field.</summary>
internal sealed class JsonDataFile : IDisposable
{
    private readonly JsonDocument _document;

    private JsonDataFile(string displayName, JsonDocument document)
    {
        DisplayName = displayName;
        _document = document;
    }

    /// <summary>How the file is named in messages: assets/name.</summary>
    public string DisplayName { get; }

    public static JsonDataFile Open(string assetsDirectory, string fileName, JsonDocumentOptions options)
    {
        string display = $"assets/{fileName}";
        string path = Path.Combine(assetsDirectory, fileName);
        string text;
        // Missing files are caught first because both of those exception types derive from
        // IOException and would otherwise be reported as unreadable.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new GameDataException(display, null, $"file not found (looked for {Path.GetFullPath(path)})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException(display, null, $"cannot be read: {e.Message}", e);
        }
        try { return new JsonDataFile(display, JsonDocument.Parse(text, options)); }
        catch (JsonException e)
        {
            // The parser counts lines and columns from zero, so 1 is added to each. The column
            // counts UTF-8 bytes, so an accented letter earlier on the line moves it by more than
            // one.
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            throw new GameDataException(display, null, $"is not valid JSON at line {line}, column {column}", e);
        }
    }

    public GameDataException Fault(string field, string problem) => new(DisplayName, field, problem);

    public JsonElement RootObject()
    {
        var root = _document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new GameDataException(DisplayName, null, $"must hold one JSON object, found {Describe(root)}");
        return root;
    }

    /// <summary>
    /// Names are compared with exact case. The prefix goes straight before the name, so it must
    /// bring its own dot: "rows[1]." and "cost" give "rows[1].cost".
    /// </summary>
    public void RejectUnknownFields(JsonElement obj, string prefix, string[] known)
    {
        foreach (var property in obj.EnumerateObject())
            if (System.Array.IndexOf(known, property.Name) < 0)
                throw Fault(prefix + property.Name, $"is not a known field (expected one of: {string.Join(", ", known)})");
    }

    /// <summary>
    /// A field written as null counts as present here; the type check that follows refuses it.
    /// </summary>
    private JsonElement Required(JsonElement obj, string name, string path)
    {
        if (!obj.TryGetProperty(name, out var value)) throw Fault(path, "is missing");
        return value;
    }

    public float Float(JsonElement obj, string name, float min, bool minExclusive = false)
        => FloatValue(Required(obj, name, name), name, min, minExclusive);

    public int Int(JsonElement obj, string name, int min) => IntValue(Required(obj, name, name), name, min);

    public JsonElement Array(JsonElement obj, string name, string path)
    {
        var value = Required(obj, name, path);
        if (value.ValueKind != JsonValueKind.Array) throw Fault(path, $"must be a list, found {Describe(value)}");
        return value;
    }

    public float FloatValue(JsonElement value, string path, float min, bool minExclusive = false)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d))
            throw Fault(path, $"must be a number, found {Describe(value)}");
        // The range is tested after narrowing, on the value the caller receives: 1e39 fits a
        // double but becomes infinity as a float, and 1e-50 becomes 0, which an exclusive minimum
        // of 0 refuses.
        float f = (float)d;
        if (!float.IsFinite(f)) throw Fault(path, $"must be a finite number, found {Describe(value)}");
        if (minExclusive ? f <= min : f < min)
            throw Fault(path, $"must be {(minExclusive ? "greater than" : "at least")} {min.ToString(CultureInfo.InvariantCulture)}, found {Describe(value)}");
        return f;
    }

    public int IntValue(JsonElement value, string path, int min)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for 3000000000, which is beyond the int range.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
            throw Fault(path, $"must be a whole number, found {Describe(value)}");
        if (i < min) throw Fault(path, $"must be at least {min}, found {i}");
        return i;
    }

    /// <summary>
    /// Names must match exactly, so "weapon" and "None" are both refused.
    /// </summary>
    public UpgradeType UpgradeTypeName(JsonElement row, string path)
    {
        if (!row.TryGetProperty("upgradeType", out var value)) throw Fault(path, "is missing");
        string expected = "one of Weapon, Nitro, Armor, Fuel";
        if (value.ValueKind != JsonValueKind.String) throw Fault(path, $"must be {expected}, found {Describe(value)}");
        return value.GetString() switch
        {
            "Weapon" => UpgradeType.Weapon,
            "Nitro" => UpgradeType.Nitro,
            "Armor" => UpgradeType.Armor,
            "Fuel" => UpgradeType.Fuel,
            _ => throw Fault(path, $"must be {expected}, found {Describe(value)}"),
        };
    }

    /// <summary>A short quote of the offending value for the message.</summary>
    public static string Describe(JsonElement value)
    {
        string raw = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.Null => "null",
            _ => value.GetRawText(),
        };
        // Long values are cut to 40 characters plus the dots; a string's opening quote counts as
        // one of them.
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    public void Dispose() => _document.Dispose();
}
