using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wreckway.Platform;
using RColor = Raylib_cs.Color;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Draws one frame: sky, the world's meshes in instanced batches with the lit shader, then the overlays
/// (canvas, texts). It reads the scene and never changes it. Call <see cref="Draw"/> between
/// BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly ShapeMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly TextureLibrary _textures;
    private readonly EffectsDrawer _effects;
    private readonly DrawList _drawList = new();
    private readonly ViewCamera _camera = new();
    private readonly List<IOverlayDrawer> _overlays = new();
    private Raylib_cs.Material _material;
    private Texture2D _white;

    public SceneRenderer(string? assetsDirectory, Logger log, PreparedAssets prepared)
    {
        _textures = new TextureLibrary(prepared.Pictures);
        Ui = new UiResources(assetsDirectory, _textures, log, prepared.DefaultFont, prepared.FontError);
        Canvas = new CanvasDrawer(Ui);
        _effects = new EffectsDrawer(_textures);
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        if (_shader.IsValid) _material.Shader = _shader.Shader;
    }

    public UiResources Ui { get; }
    public CanvasDrawer Canvas { get; }
    public WorldLighting Lighting { get; set; } = WorldLighting.Default;
    public DrawList DrawList => _drawList;
    public CameraView LastView { get; private set; } = ViewCamera.FixedView;
    /// <summary>Milliseconds spent issuing the last frame's draw calls.</summary>
    public double LastDrawMs { get; private set; }
    public int LastDrawCalls { get; private set; }

    /// <summary>Things drawn over the world in order (canvas, texts), each told the frame's camera.</summary>
    public void AddOverlay(IOverlayDrawer overlay) => _overlays.Add(overlay);

    public void Draw(Engine engine)
    {
        long start = Stopwatch.GetTimestamp();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float aspect = height > 0 ? (float)width / height : 1f;
        var view = _camera.Update(engine, engine.Time.UnscaledDeltaTime);
        LastView = view;
        var frustum = new Frustum(view.ViewProjection(aspect) );
        _drawList.Collect(engine, frustum, view.Position);

        var light = Lighting;
        var fog = ToColor(light.FogColor, 1f);
        Raylib.ClearBackground(fog);
        // Sky: deep blue overhead fading into the fog colour at the horizon.
        Raylib.DrawRectangleGradientV(0, 0, width, height / 2 + 1, new RColor(92, 150, 222, 255), fog);

        var camera = new Camera3D(view.Position, view.Target, view.Up, view.FieldOfViewY, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        _shader.SetScene(light, view.Position);
        int calls = 0;
        var opaque = _drawList.Opaque;
        for (int i = 0; i < opaque.Count; i++) calls += DrawBatch(engine, opaque[i]);
        _effects.Draw(engine, _drawList, view, light);
        var transparent = _drawList.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) calls += DrawBatch(engine, transparent[i]);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();

        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(engine, camera, width, height);
        Canvas.Draw(engine, camera, width, height);
        LastDrawCalls = calls;
        LastDrawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private int DrawBatch(Engine engine, DrawBatch batch)
    {
        var m = batch.Material;
        var texture = _white;
        if (m.Texture is { } name && _textures.TryGet(name, engine.Log, out var named)) texture = named;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(m.Color);
        _shader.SetMaterial(m.TextureScale, m.TextureOffset, m.Unlit);
        int calls = 0;
        if (batch.Count > 0)
        {
            fixed (Matrix4x4* transforms = batch.Transforms)
                Raylib.DrawMeshInstanced(_meshes[batch.Shape], _material, transforms, batch.Count);
            calls++;
        }
        if (batch.FarCount > 0)
        {
            fixed (Matrix4x4* transforms = batch.FarTransforms)
                Raylib.DrawMeshInstanced(_meshes.Coarse(batch.Shape), _material, transforms, batch.FarCount);
            calls++;
        }
        return calls;
    }

    internal static RColor ToColor(Platform.Color c)
        => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static RColor ToColor(Vector3 rgb, float a)
        => new(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Ui.Dispose();
        _effects.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
    }
}

/// <summary>Something drawn over the world after the meshes: the canvas, world-space texts.</summary>
internal interface IOverlayDrawer
{
    void Draw(Engine engine, Camera3D camera, int screenWidth, int screenHeight);
}
