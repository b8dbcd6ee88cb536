using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wreckway.Game.Data;

/// <summary>A value reader that can say, for one value of a file, why it cannot be read.</summary>
public interface IDataValueReader
{
    /// <summary>Throws a <see cref="DataValueException"/> when <paramref name="value"/> cannot be read.</summary>
    void Check(JsonElement value);
}

/// <summary>
/// Reads a value of a data file that is not a plain number, text or object of fields (a colour, an
/// ease's name) from its JSON element. A value it cannot use throws a <see cref="DataValueException"/>.
/// Data files are read once at start, so the element it parses first costs nothing that matters.
/// </summary>
public abstract class ValueConverter<T> : JsonConverter<T>, IDataValueReader
{
    protected abstract T FromElement(JsonElement value);

    public void Check(JsonElement value) => FromElement(value);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        return FromElement(document.RootElement);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        => throw new NotSupportedException("Data files are written by designers, not by the game.");

    protected static float Number(JsonElement value, string? field = null)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d))
            throw new DataValueException($"must be a number, found {DataText.Describe(value)}", field);
        float f = (float)d;
        if (!float.IsFinite(f)) throw new DataValueException($"must be a finite number, found {DataText.Describe(value)}", field);
        return f;
    }

    /// <summary>The named number fields of an object, all required, no others.</summary>
    protected static void Fields(JsonElement value, string[] names, Span<float> into)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw new DataValueException($"must be an object with {string.Join(", ", names)}, found {DataText.Describe(value)}");
        foreach (var property in value.EnumerateObject())
            if (Array.IndexOf(names, property.Name) < 0)
                throw new DataValueException($"is not a known field (expected one of: {string.Join(", ", names)})", property.Name);
        for (int i = 0; i < names.Length; i++)
        {
            if (!value.TryGetProperty(names[i], out var field)) throw new DataValueException("is missing", names[i]);
            into[i] = Number(field, names[i]);
        }
    }
}

/// <summary>
/// Enumerations by their exact names only: no numbers (a designer writes names, and "3" would silently
/// pick a member), no other case, and no member marked <see cref="NotInDataAttribute"/>.
/// </summary>
public sealed class NamedEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => (JsonConverter)Activator.CreateInstance(typeof(Named<>).MakeGenericType(typeToConvert))!;

    private sealed class Named<T> : ValueConverter<T> where T : struct, Enum
    {
        private readonly string[] _names;
        private readonly T[] _values;

        public Named()
        {
            var names = new List<string>();
            var values = new List<T>();
            foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            {
                if (field.IsDefined(typeof(NotInDataAttribute), false)) continue;
                names.Add(field.Name);
                values.Add((T)field.GetValue(null)!);
            }
            _names = names.ToArray();
            _values = values.ToArray();
        }

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                for (int i = 0; i < _names.Length; i++)
                    if (reader.ValueTextEquals(_names[i])) return _values[i];
            }
            return base.Read(ref reader, typeToConvert, options);
        }

        protected override T FromElement(JsonElement value)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                int i = Array.IndexOf(_names, value.GetString());
                if (i >= 0) return _values[i];
            }
            throw new DataValueException($"must be one of {string.Join(", ", _names)}, found {DataText.Describe(value)}");
        }
    }
}
