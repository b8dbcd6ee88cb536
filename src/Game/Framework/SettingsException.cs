namespace Wreckway.Game.Framework;

/// <summary>A settings file or variable the game cannot start with; the message names the file and field.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
