namespace Wreckway.Game.Framework;

/// <summary>Names the game shares with its hosts.</summary>
public static class GameInfo
{
    public const string Title = "Wreckway";
}
