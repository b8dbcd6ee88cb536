namespace Wreckway.Platform.Cameras;

/// <summary>The enabled cameras, in the order they were enabled.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> _cameras = new();
    public IReadOnlyList<Camera> Cameras => _cameras;
    internal void Add(Camera camera) { if (!_cameras.Contains(camera)) _cameras.Add(camera); }
    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
