using Wreckway.Game.Economy;

namespace Wreckway.Game.Data;

/// <summary>
/// A part of a data file with rules that span several fields (a crowd must fit on the road). The reader
/// calls it after every field has been read and its range checked, the parts inside it first.
/// </summary>
public interface IDataChecked
{
    void Check(DataCheck check);
}

/// <summary>Where in which file a check runs: its faults name the file and the full path of the field.</summary>
public readonly struct DataCheck
{
    public DataCheck(string file, string path)
    {
        File = file;
        Path = path;
    }

    /// <summary>The file as the designer knows it (assets/tuning.json).</summary>
    public string File { get; }
    /// <summary>The path of the checked object in the file ("" for the whole file).</summary>
    public string Path { get; }

    /// <summary>A fault of <paramref name="field"/> (a path below this object, or null for the object itself).</summary>
    public GameDataException Fault(string? field, string problem)
    {
        string? full = field is null ? (Path.Length == 0 ? null : Path) : DataText.Join(Path, field);
        return new GameDataException(File, full, problem);
    }
}
