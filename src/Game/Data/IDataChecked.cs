namespace Wreckway.Game.Data;

/// <summary>
/// A part of a data file with rules that span several fields (a crowd must fit on the road). The reader
/// calls it as soon as the part has been read and the ranges of its fields checked, the parts inside it
/// first.
/// </summary>
public interface IDataChecked
{
    void Check(DataCheck check);
}

/// <summary>Makes the faults of a check; the reader adds the file and the path of the checked part.</summary>
public readonly struct DataCheck
{
    /// <summary>A fault of <paramref name="field"/> (a path below the checked part, or null for the part itself).</summary>
    public DataValueException Fault(string? field, string problem) => new(problem, field);
}
