using System.Globalization;
using System.Text.Json;

namespace Wreckway.Game.Data;

/// <summary>How values are quoted in a data file's messages.</summary>
public static class DataText
{
    public static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A short quote of a value as the file holds it.</summary>
    public static string Describe(JsonElement value)
    {
        string raw = value.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.Null => "null",
            _ => value.GetRawText(),
        };
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    /// <summary>The path of a field inside an object's path ("" at the top).</summary>
    public static string Join(string path, string field)
        => path.Length == 0 ? field : field.StartsWith('[') ? path + field : path + "." + field;
}
