namespace Wreckway.Game.Economy;

/// <summary>
/// A data file under assets/ is missing, is not valid JSON, or holds a value of the wrong type or
/// range. The message names the file and the field; the host prints it and does not start.
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string file, string? field, string problem, Exception? inner = null)
        : base(field is null ? $"{file}: {problem}" : $"{file}: field '{field}' {problem}", inner)
    {
        File = file;
        Field = field;
    }

    /// <summary>The file as the designer knows it, e.g. assets/tuning.json.</summary>
    public string File { get; }

    /// <summary>The field's path in the file (e.g. upgradeInfos[1].levelCosts[2]), or null for a fault of the whole file.</summary>
    public string? Field { get; }
}
