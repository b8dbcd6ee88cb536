using Raylib_cs;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Cameras that draw into a texture instead of the window (the game's snapshots): each is drawn into a
/// render texture of its size every frame it is enabled, and the pixels are copied back for the game.
/// Render textures no camera used for a while are let go.
/// </summary>
internal sealed unsafe class CameraTargets : IDisposable
{
    /// <summary>Draws the world seen from a view onto the current target of the given size.</summary>
    public delegate void WorldDrawer(Engine engine, CameraView view, int width, int height);

    private readonly WorldDrawer _drawWorld;
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, int> _targetLastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> _staleTargets = new();

    public CameraTargets(WorldDrawer drawWorld) => _drawWorld = drawWorld;

    /// <summary>
    /// Cameras that draw into a texture instead of the window (a snapshot): the world is drawn into a
    /// render texture of the same size, and its pixels are copied back, rows from the top.
    /// </summary>
    public void Draw(Engine engine)
    {
        var registry = engine.GetService<CameraRegistry>();
        if (registry is null) return;
        var cameras = registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.TargetTexture is not { } target || !cam.IsActiveAndEnabled) continue;
            DrawInto(engine, cam, target);
            target.Version++;
        }
        if (_targets.Count > 0 && engine.Time.FrameCount % 120 == 0) ReleaseStaleTargets(engine.Time.FrameCount);
    }

    /// <summary>
    /// Draws one camera into its target now, wherever in the frame that is (a snapshot taken at the
    /// frame's end, after the window's picture was presented), and copies the pixels back.
    /// </summary>
    public void RenderOnce(Engine engine, Camera camera, RenderTexture target) => DrawInto(engine, camera, target);

    private void DrawInto(Engine engine, Camera cam, RenderTexture target)
    {
        if (!_targets.TryGetValue(target, out var rt) || rt.Texture.Width != target.Width || rt.Texture.Height != target.Height)
        {
            if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
            rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            _targets[target] = rt;
        }
        Raylib.BeginTextureMode(rt);
        _drawWorld(engine, ViewCamera.FromCamera(cam), target.Width, target.Height);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        CopyFlipped(image, target);
        Raylib.UnloadImage(image);
        _targetLastUsed[target] = engine.Time.FrameCount;
    }

    private void ReleaseStaleTargets(int frame)
    {
        foreach (var (target, last) in _targetLastUsed)
            if (frame - last > 120) _staleTargets.Add(target);
        foreach (var target in _staleTargets)
        {
            Raylib.UnloadRenderTexture(_targets[target]);
            _targets.Remove(target);
            _targetLastUsed.Remove(target);
        }
        _staleTargets.Clear();
    }

    private static void CopyFlipped(Raylib_cs.Image image, RenderTexture target)
    {
        // GL keeps textures bottom row first; the render texture's pixels go top row first.
        int row = target.Width * 4;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != target.Width || image.Height != target.Height) return;
        var source = new ReadOnlySpan<byte>(image.Data, row * target.Height);
        for (int y = 0; y < target.Height; y++)
            source.Slice((target.Height - 1 - y) * row, row).CopyTo(target.Pixels.AsSpan(y * row, row));
    }

    /// <summary>The GPU texture a camera of this object name draws into, for UI images that show it.</summary>
    public bool TryGetTexture(Engine engine, string objectName, out Texture2D texture)
    {
        texture = default;
        var registry = engine.GetService<CameraRegistry>();
        if (registry is null) return false;
        var cameras = registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is { } t && cameras[i].GameObject.Name == objectName && _targets.TryGetValue(t, out var rt))
            {
                texture = rt.Texture;
                return true;
            }
        return false;
    }

    public void Dispose()
    {
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
    }
}
