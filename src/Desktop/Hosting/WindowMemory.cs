using System.Numerics;
using Raylib_cs;
using Wreckway.Game.Settings;

namespace Wreckway.Desktop.Hosting;

/// <summary>
/// Opens the window where the player left it (size, position, fullscreen) and remembers it when the run
/// ends. A saved place that no monitor shows any longer (a screen unplugged since) falls back to the
/// usual portrait window in the middle of the screen. A size given on the command line wins and is not
/// remembered, so a tester's window never replaces the player's.
/// </summary>
internal sealed class WindowMemory
{
    /// <summary>How much of the window must lie on some monitor for its saved place to count.</summary>
    public const int MinimumVisible = 100;

    private readonly GameSettings _settings;
    private readonly bool _remember;
    private WindowPlacement? _windowed;

    public WindowMemory(GameSettings settings, bool commandLineChoseTheWindow)
    {
        _settings = settings;
        _remember = !commandLineChoseTheWindow;
    }

    /// <summary>The saved placement if it should be used, else null.</summary>
    public WindowPlacement? SavedPlacement => _remember && _settings.Window is { IsPlausible: true } w ? w : null;

    /// <summary>Puts the freshly opened window in its saved place; false if there was none to use.</summary>
    public bool Restore()
    {
        if (SavedPlacement is not { } saved) return false;
        if (!IsOnAMonitor(saved)) return false;
        Raylib.SetWindowSize(saved.Width, saved.Height);
        Raylib.SetWindowPosition(saved.X, saved.Y);
        _windowed = saved with { Fullscreen = false };
        if (saved.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return true;
    }

    /// <summary>Notes the window's place while it is a window (cheap; call once a frame).</summary>
    public void Track()
    {
        if (!_remember || IsFullscreen) return;
        var p = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        _windowed = new WindowPlacement((int)p.X, (int)p.Y, w, h, false);
    }

    /// <summary>Keeps the last windowed place, and whether the game was fullscreen, in the settings.</summary>
    public void Remember()
    {
        if (!_remember || _windowed is not { } windowed) return;
        _settings.SetWindow(windowed with { Fullscreen = IsFullscreen });
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static bool IsOnAMonitor(WindowPlacement placement)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            Vector2 origin = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (Overlap(placement.X, placement.Width, (int)origin.X, mw) >= MinimumVisible
                && Overlap(placement.Y, placement.Height, (int)origin.Y, mh) >= MinimumVisible) return true;
        }
        return false;
    }

    /// <summary>How many pixels two spans share.</summary>
    public static int Overlap(int start, int length, int otherStart, int otherLength)
        => Math.Max(0, Math.Min(start + length, otherStart + otherLength) - Math.Max(start, otherStart));
}
