using Wreckway.Platform.Storage;

namespace Wreckway.Platform.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));

    public string[] SetAsideFiles() => Directory.GetFiles(Path, "*" + PreferencesStore.SetAsideMarker + "*");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
