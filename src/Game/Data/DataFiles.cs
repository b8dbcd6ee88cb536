using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Wreckway.Game.Economy;

namespace Wreckway.Game.Data;

/// <summary>
/// Reads the designer's JSON files under assets/ into the game's records with System.Text.Json. The
/// serializer itself refuses what a designer may not write: a field the record does not have, a field
/// given twice, a field left out (unless marked <see cref="OptionalFieldAttribute"/>), a value of the
/// wrong kind. As each object is read, its numbers are checked against their <see cref="WithinAttribute"/>
/// and a part with rules of its own (<see cref="IDataChecked"/>) is asked (<see cref="DataRules"/>). The first fault throws one
/// <see cref="GameDataException"/> naming the file and the field, so a bad edit stops the start with a
/// line the designer can act on instead of playing with a zero.
/// </summary>
public static class DataFiles
{
    /// <summary>The one set of options every data file is read with (comments and trailing commas allowed).</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads <paramref name="relativePath"/> (under the assets folder) as a <typeparamref name="T"/>.</summary>
    public static T Read<T>(string assetsDirectory, string relativePath) where T : class
    {
        string display = "assets/" + relativePath.Replace('\\', '/');
        string path = Path.Combine(assetsDirectory, relativePath);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new GameDataException(display, null, $"file not found (looked for {Path.GetFullPath(path)})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException(display, null, $"cannot be read: {e.Message}", e);
        }
        return Read<T>(bytes, display);
    }

    /// <summary>Reads a file's bytes as a <typeparamref name="T"/>; <paramref name="display"/> names the file in messages.</summary>
    public static T Read<T>(ReadOnlySpan<byte> bytes, string display) where T : class
    {
        // Editors on some systems start a UTF-8 file with a byte order mark, which the reader does not skip.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        // Text that is not UTF-8 would stop the reader somewhere inside a value, with no field to name.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new GameDataException(display, null, "is not UTF-8 text: save it as UTF-8 in the editor");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(bytes, Options);
        }
        catch (Exception e) when (e is JsonException or DataValueException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw DataFileFaults.Explain(display, bytes, Options.GetTypeInfo(typeof(T)), e);
        }
        if (value is null) throw new GameDataException(display, null, "must hold one JSON object, found null");
        return value;
    }

    internal static JsonDocumentOptions Document => DocumentOptions;

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            RespectNullableAnnotations = true,
            // Which fields are required is said by RequireEveryField below, for constructor parameters too.
            RespectRequiredConstructorParameters = false,
            NumberHandling = JsonNumberHandling.Strict,
            // Records the context does not list are still read, through reflection.
            TypeInfoResolver = JsonTypeInfoResolver.Combine(DataFileContext.Default, new DefaultJsonTypeInfoResolver())
                .WithAddedModifier(RequireEveryField).WithAddedModifier(DataRules.Attach),
        };
        options.Converters.Add(new EaseNameConverter());
        options.Converters.Add(new ColourChannelsConverter());
        options.Converters.Add(new NumberRangeConverter());
        options.Converters.Add(new NamedEnumConverter());
        options.MakeReadOnly();
        return options;
    }

    // A designer's file says every value: a field left out is a fault, not a silent default.
    private static void RequireEveryField(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in type.Properties)
        {
            bool optional = property.AttributeProvider?.IsDefined(typeof(OptionalFieldAttribute), false) == true;
            if (!optional && (property.Set is not null || property.AssociatedParameter is not null)) property.IsRequired = true;
        }
    }
}
