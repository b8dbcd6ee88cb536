namespace Wreckway.Platform.Hosting;

/// <summary>
/// What the host was started with, for the game's own start-up to read
/// (<c>engine.GetService&lt;HostSettings&gt;()</c>; absent in plain tests).
/// </summary>
public sealed class HostSettings
{
    /// <summary>Folder of the preferences file; null means the per-user data folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The assets folder the host found (next to the executable or up from it), or null.</summary>
    public string? AssetsDirectory { get; init; }
    /// <summary>A tester's shortcut: every run starts at this level ID.</summary>
    public int? StartLevel { get; init; }
    /// <summary>A scene (by its name in the build list) to open first instead of the current level; null for the level.</summary>
    public string? StartScene { get; init; }
    public bool AutoPlay { get; init; }
    public bool Headless { get; init; }
}
