namespace Wreckway.Platform.Assets;

/// <summary>
/// Finds the game's data folder, <c>assets/</c>. It is looked for next to the program and then in
/// each folder above it, so a build run from the source tree (dotnet run, tests, benchmarks) reads the
/// files in the repository's <c>assets/</c> directly: a designer edits a file and starts the game again
/// without building. A shipped game keeps <c>assets/</c> beside the executable.
/// </summary>
public static class AssetDirectory
{
    public const string FolderName = "assets";

    /// <summary>The assets folder found from <paramref name="startDirectory"/> (default: the program's folder) upward.</summary>
    public static string Locate(string? startDirectory = null)
    {
        var start = Path.GetFullPath(startDirectory ?? AppContext.BaseDirectory);
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            // A build can leave an emptied assets folder behind in its output; only one with files counts.
            if (Directory.Exists(candidate) && Directory.EnumerateFiles(candidate).Any()) return candidate;
        }
        throw new DirectoryNotFoundException($"No '{FolderName}' folder found in {start} or any folder above it.");
    }
}
