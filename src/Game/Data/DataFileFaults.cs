/*
 * Turns a refusal by the serializer into a GameDataException that names the first fault found.
 * Explain parses the bytes into a document, and Find walks it recursively beside the type
 * information, handing objects to FindInObject for their fields and then to FindInRules for their
 * ranges and rules. A null result means no fault was found there, and the first fault ends the
 * walk. If the walk finds none, the serializer's own message is used.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Wreckway.Game.Economy;

namespace Wreckway.Game.Data;

/// <summary>
/// Says what is wrong with a data file the serializer refused. The file is parsed again and walked
/// beside the record's own description (the serializer's type information), so each fault is named
/// with the path of its field and a value the designer recognises. Runs only on a bad file.
/// </summary>
internal static class DataFileFaults
{
    public static GameDataException Explain(string display, ReadOnlySpan<byte> bytes, JsonTypeInfo type, Exception refusal)
    {
        JsonDocument document;
        try
        {
            // The document options allow comments and trailing commas just as the serializer's do,
            // so neither is reported as a fault here. The copy is needed because a document keeps
            // its memory, which a span cannot give it.
            document = JsonDocument.Parse(bytes.ToArray(), DataFiles.Document);
        }
        catch (JsonException e)
        {
            // Both positions count from 0, and the column counts bytes, so a non-ASCII character
            // earlier in the line moves it by more than one.
            long line = (e.LineNumber ?? 0) + 1, column = (e.BytePositionInLine ?? 0) + 1;
            return new GameDataException(display, null, $"is not valid JSON at line {line}, column {column}", e);
        }
        using (document)
        {
            var found = Find(display, document.RootElement, type, null, "");
            if (found is not null) return found;
        }
        // The walk found nothing the serializer would refuse: pass on its own words, on one line.
        string? field = refusal is JsonException { Path: { Length: > 1 } p } ? p.TrimStart('$', '.') : null;
        string words = refusal.Message.ReplaceLineEndings(" ");
        // A serializer path "$.waves[2].speed" is shown as "waves[2].speed"; a bare "$" names no
        // field.
        return new GameDataException(display, string.IsNullOrEmpty(field) ? null : field, $"cannot be read: {words}", refusal);
    }

    /// <summary>
    /// A converter set on the property itself comes in as custom and wins over the type's own. The
    /// path is "" at the top of the file.
    /// </summary>
    private static GameDataException? Find(string display, JsonElement value, JsonTypeInfo type, JsonConverter? custom, string path)
    {
        GameDataException Fault(string problem) => new(display, path.Length == 0 ? null : path, problem);

        // This asks the same FromElement that reads the value, so both agree on what is allowed.
        // It must come before the switch, whose default case has no rule for a colour or an enum.
        if ((custom ?? type.Converter) is IDataValueReader reader)
        {
            try { reader.Check(value); }
            catch (DataValueException e) { return new GameDataException(display, e.Field is null ? NullIfTop(path) : DataText.Join(path, e.Field), e.Problem); }
            return null;
        }

        switch (type.Kind)
        {
            case JsonTypeInfoKind.Object:
                if (value.ValueKind != JsonValueKind.Object)
                    return path.Length == 0 ? Fault($"must hold one JSON object, found {DataText.Describe(value)}") : Fault($"must be an object, found {DataText.Describe(value)}");
                // Fields come first because the rules can only run on an object that reads whole.
                // Inner objects go through both steps before the outer one's rules, so a broken
                // rule is reported with the path of the object it belongs to.
                return FindInObject(display, value, type, path) ?? FindInRules(display, value, type, path);
            case JsonTypeInfoKind.Enumerable:
                if (value.ValueKind != JsonValueKind.Array) return Fault($"must be a list, found {DataText.Describe(value)}");
                var items = type.Options.GetTypeInfo(type.ElementType!);
                int i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    var fault = Find(display, item, items, null, $"{path}[{i++}]");
                    if (fault is not null) return fault;
                }
                return null;
            default:
                string? problem = PlainValueProblem(value, Nullable.GetUnderlyingType(type.Type) ?? type.Type);
                return problem is null ? null : Fault(problem);
        }
    }

    private static GameDataException? FindInObject(string display, JsonElement value, JsonTypeInfo type, string path)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Names in the file are checked before missing fields, so a misspelt "sped" is reported as
        // unknown rather than "speed" as missing.
        foreach (var member in value.EnumerateObject())
        {
            string field = DataText.Join(path, member.Name);
            if (!seen.Add(member.Name)) return new GameDataException(display, field, "is given twice: say each field once");
            if (PropertyNamed(type, member.Name) is null)
                return new GameDataException(display, field, $"is not a known field (expected one of: {KnownNames(type)})");
        }
        foreach (var property in type.Properties)
        {
            string field = DataText.Join(path, property.Name);
            if (!value.TryGetProperty(property.Name, out var member))
            {
                // DataFiles sets IsRequired on each settable field not marked optional, so an
                // absent optional field is passed over.
                if (property.IsRequired) return new GameDataException(display, field, "is missing");
                continue;
            }
            // The type information of Color alone leads to the converter registered in the
            // options; a field with a converter of its own has to be checked by that one.
            var fault = Find(display, member, type.Options.GetTypeInfo(property.PropertyType), property.CustomConverter, field);
            if (fault is not null) return fault;
        }
        return null;
    }

    // Every field of the object reads on its own: a fault left is one of its ranges or rules, which run
    // when the object is read whole.
    private static GameDataException? FindInRules(string display, JsonElement value, JsonTypeInfo type, string path)
    {
        try
        {
            // The result is thrown away: the call is made for the checks DataRules hooks to the
            // end of each object's read, which throw the DataValueException caught below.
            value.Deserialize(type);
            return null;
        }
        catch (DataValueException e)
        {
            return new GameDataException(display, e.Field is null ? NullIfTop(path) : DataText.Join(path, e.Field), e.Problem);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // These refusals carry no problem worded for the designer, so the walk goes on, and
            // Explain falls back to the first refusal if nothing else turns up.
            return null;
        }
    }

    /// <summary>
    /// Null means the value fits or the type has no rule here.
    /// </summary>
    private static string? PlainValueProblem(JsonElement value, Type type)
    {
        string found = DataText.Describe(value);
        if (type == typeof(float) || type == typeof(double))
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d)) return $"must be a number, found {found}";
            // The test is made at the field's own precision: 1e39 is finite as a double but
            // becomes infinity as a float.
            if (!double.IsFinite(type == typeof(float) ? (float)d : d)) return $"must be a finite number, found {found}";
            return null;
        }
        // Both 2.5 and 3000000000 fail here, the second because it is beyond an int's range.
        if (type == typeof(int))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _) ? null : $"must be a whole number, found {found}";
        if (type == typeof(long))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out _) ? null : $"must be a whole number, found {found}";
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : $"must be true or false, found {found}";
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? null : $"must be a text, found {found}";
        return null;
    }

    /// <summary>
    /// Compares with the name as the file writes it, after the camel case policy, and case counts:
    /// "Speed" does not match "speed".
    /// </summary>
    private static JsonPropertyInfo? PropertyNamed(JsonTypeInfo type, string name)
    {
        foreach (var property in type.Properties)
            if (string.Equals(property.Name, name, StringComparison.Ordinal)) return property;
        return null;
    }

    private static string KnownNames(JsonTypeInfo type)
    {
        var names = new string[type.Properties.Count];
        for (int i = 0; i < names.Length; i++) names[i] = type.Properties[i].Name;
        return string.Join(", ", names);
    }

    private static string? NullIfTop(string path) => path.Length == 0 ? null : path;
}
