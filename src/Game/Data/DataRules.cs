using System.Collections;
using System.Text.Json.Serialization.Metadata;

namespace Wreckway.Game.Data;

/// <summary>
/// The checks after a data file was read: each number against its <see cref="WithinAttribute"/> (on a
/// list, each item), then each <see cref="IDataChecked"/> part, inner parts before the ones holding them.
/// </summary>
internal static class DataRules
{
    public static void Check(object value, JsonTypeInfo type, DataCheck at)
    {
        if (type.Kind == JsonTypeInfoKind.Object)
        {
            foreach (var property in type.Properties)
            {
                if (property.Get is null) continue;
                object? member = property.Get(value);
                if (member is null) continue;
                string field = DataText.Join(at.Path, property.Name);
                var within = property.AttributeProvider?.GetCustomAttributes(typeof(WithinAttribute), false) is [WithinAttribute w, ..] ? w : null;
                if (within is not null) CheckNumbers(member, within, new DataCheck(at.File, field));
                var inner = type.Options.GetTypeInfo(property.PropertyType);
                if (inner.Kind is JsonTypeInfoKind.Object or JsonTypeInfoKind.Enumerable) Check(member, inner, new DataCheck(at.File, field));
            }
        }
        else if (type.Kind == JsonTypeInfoKind.Enumerable && value is IEnumerable items)
        {
            var itemType = type.Options.GetTypeInfo(type.ElementType!);
            if (itemType.Kind is JsonTypeInfoKind.Object or JsonTypeInfoKind.Enumerable)
            {
                int i = 0;
                foreach (var item in items)
                {
                    if (item is not null) Check(item, itemType, new DataCheck(at.File, $"{at.Path}[{i}]"));
                    i++;
                }
            }
        }
        if (value is IDataChecked checkedPart) checkedPart.Check(at);
    }

    private static void CheckNumbers(object member, WithinAttribute within, DataCheck at)
    {
        if (AsNumber(member) is double single)
        {
            if (within.Problem(single) is { } problem) throw at.Fault(null, problem);
            return;
        }
        if (member is not IEnumerable items) return;
        int i = 0;
        foreach (var item in items)
        {
            if (AsNumber(item) is double d && within.Problem(d) is { } problem) throw at.Fault($"[{i}]", problem);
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
