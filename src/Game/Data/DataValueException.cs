namespace Wreckway.Game.Data;

/// <summary>
/// Thrown by a data file's value reader when a value cannot be what the game needs; the reader of the
/// file adds the file and the path of the field.
/// </summary>
public sealed class DataValueException : Exception
{
    /// <param name="problem">How the message goes on after the field's name ("must be ..., found ...").</param>
    /// <param name="field">A field inside the value (a colour's "r"), or null for the value itself.</param>
    public DataValueException(string problem, string? field = null) : base(problem)
    {
        Problem = problem;
        Field = field;
    }

    public string Problem { get; }
    public string? Field { get; }
}
