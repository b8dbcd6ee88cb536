namespace Wreckway.Game.Settings;

/// <summary>Where the window was and how big, in screen pixels, and whether it filled the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the game opens.</summary>
    public const int MinimumSize = 240;

    /// <summary>A placement worth restoring: a sane size (a huge or tiny one is a damaged record).</summary>
    public bool IsPlausible => Width >= MinimumSize && Height >= MinimumSize && Width <= 16384 && Height <= 16384
        && Math.Abs((long)X) <= 100_000 && Math.Abs((long)Y) <= 100_000;
}
