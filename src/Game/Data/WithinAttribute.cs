namespace Wreckway.Game.Data;

/// <summary>
/// The values a number of a data file may take. On a list of numbers it applies to every item. A bound
/// left out is open; <see cref="MinExclusive"/> makes the lower bound itself a fault.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class WithinAttribute : Attribute
{
    public WithinAttribute(double min, double max = double.MaxValue)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }
    public bool MinExclusive { get; init; }

    /// <summary>What the designer is told on a fault instead of the bounds, e.g. "a percentage from 0 to 100".</summary>
    public string? Says { get; init; }

    /// <summary>Why <paramref name="value"/> is not allowed, or null when it is.</summary>
    public string? Problem(double value)
    {
        string found = DataText.Number(value);
        if (!double.IsFinite(value)) return $"must be a finite number, found {found}";
        if (Says is not null && (value < Min || (MinExclusive && value <= Min) || value > Max))
            return $"must be {Says}, found {found}";
        if (MinExclusive && value <= Min) return $"must be greater than {DataText.Number(Min)}, found {found}";
        if (value < Min) return $"must be at least {DataText.Number(Min)}, found {found}";
        if (value > Max) return $"must be at most {DataText.Number(Max)}, found {found}";
        return null;
    }
}

/// <summary>A field the designer may leave out; every other field of a data file is required.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OptionalFieldAttribute : Attribute;

/// <summary>An enumeration member that is never written in a data file (a "none" value, say).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotInDataAttribute : Attribute;
