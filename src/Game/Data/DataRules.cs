using System.Collections;
using System.Text.Json.Serialization.Metadata;

namespace Wreckway.Game.Data;

/// <summary>
/// The checks of one record type, worked out once when the serializer first meets the type and run as
/// each object of it has been read: every field against its <see cref="WithinAttribute"/> (on a list,
/// each item), then the type's own <see cref="IDataChecked"/> rules. A fault throws a
/// <see cref="DataValueException"/> naming the field inside the object; the reader finds the object.
/// </summary>
internal static class DataRules
{
    /// <summary>Sets the type's checks up, if it has any.</summary>
    public static void Attach(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object) return;
        var ranged = new List<(Func<object, object?> Get, WithinAttribute Within, string Name)>();
        foreach (var property in type.Properties)
            if (property.Get is { } get && property.AttributeProvider?.GetCustomAttributes(typeof(WithinAttribute), false) is [WithinAttribute within, ..])
                ranged.Add((get, within, property.Name));
        bool hasRules = typeof(IDataChecked).IsAssignableFrom(type.Type);
        if (ranged.Count == 0 && !hasRules) return;
        var checks = ranged.ToArray();
        type.OnDeserialized = value =>
        {
            foreach (var (get, within, name) in checks) CheckNumbers(get(value), within, name);
            if (value is IDataChecked rules) rules.Check(default);
        };
    }

    private static void CheckNumbers(object? member, WithinAttribute within, string name)
    {
        if (member is null) return;
        if (AsNumber(member) is double single)
        {
            if (within.Problem(single) is { } problem) throw new DataValueException(problem, name);
            return;
        }
        if (member is not IEnumerable items) return;
        int i = 0;
        foreach (var item in items)
        {
            if (AsNumber(item) is double d && within.Problem(d) is { } problem) throw new DataValueException(problem, $"{name}[{i}]");
            i++;
        }
    }

    private static double? AsNumber(object? value) => value switch
    {
        float f => f,
        double d => d,
        int i => i,
        long l => l,
        _ => null,
    };
}
