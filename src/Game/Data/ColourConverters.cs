/*
 * Turns colour, number range and ease values of the data files into engine values. Each
 * converter's FromElement holds the rules and throws a DataValueException worded for the designer,
 * and it serves both the normal read and the Check made when a refused file is explained. The
 * converters of text values also override Read, to take a good string straight from the reader and
 * leave the rest to the base class.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Data;

/// <summary>A colour written "#RRGGBB", as the level themes are.</summary>
public sealed class HexColourConverter : ValueConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // GetString does not move the reader, so after a failed parse the base Read can still take
        // the same value as an element and let FromElement word the fault.
        if (reader.TokenType == JsonTokenType.String && TryParse(reader.GetString(), out var colour)) return colour;
        return base.Read(ref reader, typeToConvert, options);
    }

    protected override Color FromElement(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String && TryParse(value.GetString(), out var colour)) return colour;
        throw new DataValueException($"must be a colour written #RRGGBB, found {DataText.Describe(value)}");
    }

    private static bool TryParse(string? text, out Color colour)
    {
        colour = default;
        // The length test leaves six digits after the '#', too few to overflow a uint, and
        // AllowHexSpecifier admits no sign or space: "#FF8000" gives 0xFF8000, while "#FFF" fails.
        if (text is null || text.Length != 7 || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            return false;
        colour = Color.FromHex(rgb);
        return true;
    }
}

/// <summary>A colour written as its four channels, each 0 to 1: <c>{ "r": 0, "g": 1, "b": 0, "a": 1 }</c>.</summary>
public sealed class ColourChannelsConverter : ValueConverter<Color>
{
    /// <summary>
    /// The order matters: a name's position here is its position in the span Fields fills and in
    /// the Color constructor's arguments.
    /// </summary>
    private static readonly string[] Channels = ["r", "g", "b", "a"];

    protected override Color FromElement(JsonElement value)
    {
        Span<float> c = stackalloc float[4];
        Fields(value, Channels, c);
        for (int i = 0; i < 4; i++)
        {
            if (c[i] < 0f) throw new DataValueException($"must be at least 0, found {DataText.Number(c[i])}", Channels[i]);
            if (c[i] > 1f) throw new DataValueException($"must be at most 1, found {DataText.Number(c[i])}", Channels[i]);
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }
}

/// <summary>A range of two numbers, <c>{ "x": shortest, "y": longest }</c>, neither negative, y at least x.</summary>
public sealed class NumberRangeConverter : ValueConverter<Vector2>
{
    private static readonly string[] Ends = ["x", "y"];

    protected override Vector2 FromElement(JsonElement value)
    {
        Span<float> r = stackalloc float[2];
        Fields(value, Ends, r);
        if (r[0] < 0f) throw new DataValueException($"must be at least 0, found {DataText.Number(r[0])}", "x");
        // This also keeps y from being negative, since x has passed its own test. Equal ends pass:
        // 2 and 2 is a range, 2 and 1 is a fault of y.
        if (r[1] < r[0]) throw new DataValueException($"must be at least x ({DataText.Number(r[0])}), found {DataText.Number(r[1])}", "y");
        return new Vector2(r[0], r[1]);
    }
}

/// <summary>An ease by its name ("InOutSine"); a number is refused.</summary>
public sealed class EaseNameConverter : ValueConverter<Ease>
{
    public override Ease Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && Eases.TryParse(reader.GetString(), out var ease)) return ease;
        return base.Read(ref reader, typeToConvert, options);
    }

    protected override Ease FromElement(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String && Eases.TryParse(value.GetString(), out var ease)) return ease;
        throw new DataValueException($"must name an ease (one of {string.Join(", ", Enum.GetNames<Ease>())}), found {DataText.Describe(value)}");
    }
}
