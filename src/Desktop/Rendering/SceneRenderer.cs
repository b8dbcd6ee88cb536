using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using RColor = Raylib_cs.Color;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Draws one frame: sky, the world's meshes in instanced batches with the lit shader, then the overlays
/// (canvas, texts). It reads the scene and never changes it. Call <see cref="Draw"/> between
/// BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable, ICameraRenderer
{
    private readonly ShapeMeshes _meshes = new();
    private readonly LitShader _shader = new(textured: true);
    private readonly LitShader _plainShader = new(textured: false);
    private readonly LitShader _mergedShader = new(textured: false, merged: true);
    private readonly MergedMesh _merged = new();
    private readonly MergedMeshBuffer _mergedBuffer = new();
    private int _mergedReservedFor = -1;
    private readonly TextureLibrary _textures;
    private readonly EffectsDrawer _effects;
    private readonly DrawList _drawList = new();
    private readonly InstanceBuffer _instances = new();
    private readonly DrawCalls _opaqueCalls = new(), _transparentCalls = new();
    private readonly ViewCamera _camera = new();
    private readonly WorldTextDrawer _worldTexts;
    private Raylib_cs.Material _material;
    private readonly CameraTargets _cameraTargets;
    private Texture2D _white;
    private readonly Shader _defaultShader;
    private readonly bool _useShaders;
    private readonly bool _instanced;
    private readonly bool _merging;
    private int _instancesAt;
    // What each shader was last given for the material's tiling and lighting; null until a view sets it.
    private (Vector2, Vector2, bool)? _texturedLook, _plainLook;
    private RenderTexture2D _scaledTarget;
    private readonly FrameClear _clear = new();

    public SceneRenderer(string? assetsDirectory, Logger log, PreparedAssets prepared)
    {
        _textures = new TextureLibrary(prepared.Pictures);
        Ui = new UiResources(assetsDirectory, _textures, log, prepared.DefaultFont, prepared.FontError);
        _cameraTargets = new CameraTargets((engine, view, w, h) => DrawWorld(engine, view, w, h));
        Canvas = new CanvasDrawer(Ui, _cameraTargets);
        _worldTexts = new WorldTextDrawer(Ui);
        _effects = new EffectsDrawer(_textures);
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _defaultShader = _material.Shader;
        _useShaders = _shader.IsValid && _plainShader.IsValid;
        // Drawing many copies in one call needs GL 3.3; without it every copy is drawn on its own
        // with raylib's plain shader.
        _instanced = _useShaders && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        // The crowd's small parts as one mesh in the world, when the driver took its shader.
        _merging = _instanced && _mergedShader.IsValid;
    }

    public UiResources Ui { get; }
    public CanvasDrawer Canvas { get; }
    public WorldLighting Lighting { get; set; } = WorldLighting.Default;
    public DrawList DrawList => _drawList;
    public int LastDrawCalls { get; private set; }
    /// <summary>Triangles the meshes of the last frame's world sent (every view), what a software driver sets up one by one.</summary>
    public int LastTriangles { get; private set; }
    private int _triangles;

    /// <summary>
    /// Milliseconds of the last frame's canvas and world texts on this thread, their batch sent to the GL
    /// (which a software rasteriser sets up and bins here too).
    /// </summary>
    public double LastCanvasMs { get; private set; }

    /// <summary>Milliseconds of the last frame's shadows, particles, trails and sprites, sent to the GL.</summary>
    public double LastEffectsMs { get; private set; }

    /// <summary>The quads of the last frame's main view's effects, by kind, and its texts in the world.</summary>
    public (int Shadows, int Particles, int Trails, int Sprites) LastEffectQuads => _effects.Quads;
    public int LastWorldTexts => _worldTexts.LastCount;
    /// <summary>
    /// The share of the window's width and height the world is drawn at (1: every pixel). Below 1 the
    /// world goes into a smaller texture stretched over the window; the canvas and texts stay sharp.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>A snapshot camera asked to draw once (the photo at the finish).</summary>
    public void Render(Camera camera, RenderTexture target) => _cameraTargets.RenderOnce(camera.Engine, camera, target);

    public void Draw(Engine engine)
    {
        _instances.BeginFrame();
        _mergedBuffer.BeginFrame();
        _triangles = 0;
        LastEffectsMs = 0;
        _cameraTargets.Draw(engine);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var view = _camera.Update(engine, engine.Time.UnscaledDeltaTime);
        var camera = ScaledSize(width, RenderScale) is var w && w < width
            ? DrawWorldScaled(engine, view, width, height, w, ScaledSize(height, RenderScale))
            : DrawWorld(engine, view, width, height);
        long overlays = Stopwatch.GetTimestamp();
        _worldTexts.Draw(_drawList.WorldTexts, view, camera, width, height, Lighting.FogEnd);
        Canvas.Draw(engine, camera, width, height);
        LastTriangles = _triangles;
        Rlgl.DrawRenderBatchActive();
        LastCanvasMs = Stopwatch.GetElapsedTime(overlays).TotalMilliseconds;
    }

    /// <summary>A side of the window at a render scale: never below one pixel, and the whole side at 1 or more.</summary>
    internal static int ScaledSize(int side, float scale)
        => !(scale < 1f) || side <= 1 ? side : Math.Clamp((int)(side * scale + 0.5f), 1, side);

    /// <summary>The world drawn into a texture of the scaled size and stretched over the window.</summary>
    private Camera3D DrawWorldScaled(Engine engine, in CameraView view, int width, int height, int scaledWidth, int scaledHeight)
    {
        if (_scaledTarget.Id == 0 || _scaledTarget.Texture.Width != scaledWidth || _scaledTarget.Texture.Height != scaledHeight)
        {
            if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
            _scaledTarget = Raylib.LoadRenderTexture(scaledWidth, scaledHeight);
            Raylib.SetTextureFilter(_scaledTarget.Texture, TextureFilter.Bilinear);
            // Stretched once over the window, never tiled: clamped reads spare the rasteriser a wrap per texel.
            Raylib.SetTextureWrap(_scaledTarget.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_scaledTarget);
        var camera = DrawWorld(engine, view, scaledWidth, scaledHeight);
        Raylib.EndTextureMode();
        // GL keeps the texture bottom row first: a source of negative height turns it the right way up.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_scaledTarget.Texture, new Rectangle(0, 0, scaledWidth, -scaledHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return camera;
    }

    /// <summary>Sky, meshes and effects seen from <paramref name="view"/> on a target of the given size.</summary>
    private Camera3D DrawWorld(Engine engine, in CameraView view, int width, int height)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        var viewProjection = view.ViewProjection(aspect);
        var light = Lighting;
        if (view.Background is { } clear) light = light with { FogColor = new Vector3(clear.R, clear.G, clear.B) };
        // Past the end of the fog everything is the fog's colour: not worth a vertex.
        var cullView = view with { Far = MathF.Min(view.Far, light.FogEnd + 10f) };
        _drawList.PixelScale = MeshDetails.PixelScale(height, view.FieldOfViewY);
        _drawList.Collect(engine, new Frustum(cullView.ViewProjection(aspect)), view.Position);

        var fog = ToColor(light.FogColor, 1f);
        _clear.Clear(fog);

        var camera = new Camera3D(view.Position, view.Target, view.Up, view.FieldOfViewY, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(camera);
        MirrorToGameHandedness(true);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        _shader.SetScene(light, view.Position);
        _plainShader.SetScene(light, view.Position);
        if (_instanced)
        {
            SetView(_shader.Shader, mvp);
            SetView(_plainShader.Shader, mvp);
            _texturedLook = _plainLook = null;
        }
        if (_merging)
        {
            _mergedShader.SetScene(light, view.Position);
            SetView(_mergedShader.Shader, mvp);
            Rlgl.EnableShader(_mergedShader.Shader.Id);
            _mergedShader.SetMaterial(Vector2.One, Vector2.Zero, unlit: false);
            Rlgl.DisableShader();
        }
        if (_instanced) UploadInstances(view.Position);
        int calls = 0;
        var opaque = _drawList.Opaque;
        // Opaque pixels replace what is behind them: blending them would only read the target for nothing.
        Rlgl.DisableColorBlend();
        if (_instanced)
        {
            for (int i = 0; i < _opaqueCalls.Count; i++)
            {
                if (i == _opaqueCalls.MergedBefore) calls += DrawMerged();
                calls += Draw(engine, _opaqueCalls[i]);
            }
            if (_opaqueCalls.MergedBefore == _opaqueCalls.Count) calls += DrawMerged();
        }
        else for (int i = 0; i < opaque.Count; i++) calls += DrawOneByOne(engine, opaque[i]);
        // Sky last, where nothing opaque was drawn; below the horizon the ground covers the fog colour.
        SkyBackdrop.Draw(HorizonRow(view, viewProjection, height), height, ToColor(SkyTop(light.FogColor), 1f), fog);
        Rlgl.EnableColorBlend();
        long effects = Stopwatch.GetTimestamp();
        _effects.Draw(engine, _drawList, view, light);
        LastEffectsMs += Stopwatch.GetElapsedTime(effects).TotalMilliseconds;
        var transparent = _drawList.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            if (_instanced) for (int i = 0; i < _transparentCalls.Count; i++) calls += Draw(engine, _transparentCalls[i]);
            else for (int i = 0; i < transparent.Count; i++) calls += DrawOneByOne(engine, transparent[i]);
            Rlgl.EnableDepthMask();
        }
        MirrorToGameHandedness(false);
        Raylib.EndMode3D();
        LastDrawCalls = calls;
        return camera;
    }

    /// <summary>
    /// The game's world is left-handed: looking down +z, +x is to the right (its rotations and steering
    /// assume so), while raylib's camera is right-handed and would show +x on the left. Mirroring the
    /// projection's x puts it on the right; the mirror also turns every triangle's winding round, so the
    /// culled face turns round with it.
    /// </summary>
    private static void MirrorToGameHandedness(bool on)
    {
        if (on)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.Scalef(-1f, 1f, 1f);
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        Rlgl.SetCullFace(on ? CullFront : CullBack);
    }

    private const int CullFront = 0, CullBack = 1;

    /// <summary>Where a world point lands in the window, in the game's handedness (see <see cref="MirrorToGameHandedness"/>).</summary>
    internal static Vector2 WorldToScreen(Vector3 world, Camera3D camera, int width, int height)
    {
        var p = Raylib.GetWorldToScreenEx(world, camera, width, height);
        return new Vector2(width - p.X, p.Y);
    }

    /// <summary>The colour overhead: the horizon's colour, deeper and bluer.</summary>
    internal static Vector3 SkyTop(Vector3 horizon)
        => new(horizon.X * 0.62f, horizon.Y * 0.76f, MathF.Min(1f, horizon.Z * 0.97f + 0.04f));

    /// <summary>The window row (from the top) of the horizon, a little below it, clamped to the target.</summary>
    internal static int HorizonRow(in CameraView view, Matrix4x4 viewProjection, int height)
    {
        var forward = view.Target - view.Position;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) return height;
        var far = view.Position + Vector3.Normalize(forward) * (view.Far * 0.9f);
        var clip = Vector4.Transform(new Vector4(far, 1f), viewProjection);
        if (clip.W <= 0f) return height;
        float ndcY = clip.Y / clip.W;
        int row = (int)((1f - ndcY) * 0.5f * height) + 8;
        return Math.Clamp(row, 0, height);
    }

    private Texture2D TextureOf(Engine engine, Platform.Rendering.Material m, out bool textured)
    {
        var texture = _white;
        textured = m.Texture is { } name && _textures.TryGet(name, engine.Log, out texture);
        return textured ? texture : _white;
    }

    /// <summary>One call's instances, one instanced draw for each mesh detail that has some; each instance brings its own colour.</summary>
    private int Draw(Engine engine, in DrawCall call)
    {
        var batch = call.Batch;
        var m = batch.Material;
        var texture = TextureOf(engine, m, out bool textured);
        // A material without a picture skips the texture read on every pixel it covers.
        var shader = textured ? _shader : _plainShader;
        var s = shader.Shader;
        Rlgl.EnableShader(s.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        // Most materials share the plain tiling and lighting: send them only when they differ from the last call's.
        var look = (m.TextureScale, m.TextureOffset, m.Unlit);
        ref var last = ref textured ? ref _texturedLook : ref _plainLook;
        if (last != look)
        {
            shader.SetMaterial(m.TextureScale, m.TextureOffset, m.Unlit);
            last = look;
        }
        int location = s.Locs[(int)ShaderLocationIndex.MatrixModel];
        int calls = 0;
        for (int d = 0; d < MeshDetails.Count; d++)
        {
            var range = call.Ranges[d];
            if (range.Count == 0) continue;
            var mesh = _meshes.At(batch.Shape, (MeshDetail)d);
            _instances.Draw(mesh, location, _instancesAt + range.At, range.Count);
            _triangles += range.Count * mesh.TriangleCount;
            calls++;
        }
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return calls;
    }

    /// <summary>
    /// The view's merged mesh: the small opaque parts in the world, drawn once with their colours per
    /// vertex, before the ground.
    /// </summary>
    private int DrawMerged()
    {
        if (_merged.IsEmpty) return 0;
        var s = _mergedShader.Shader;
        Rlgl.EnableShader(s.Id);
        int calls = _mergedBuffer.Draw(_merged, s.Locs[(int)ShaderLocationIndex.VertexPosition],
            s.Locs[(int)ShaderLocationIndex.VertexNormal], s.Locs[(int)ShaderLocationIndex.VertexColor]);
        Rlgl.DisableShader();
        _triangles += _merged.TriangleCount;
        return calls;
    }

    /// <summary>Every instance matrix of the view goes up in one copy, before any of its draw calls.</summary>
    private void UploadInstances(Vector3 eye)
    {
        _merged.Clear();
        if (_merging && _drawList.ReservedVersion != _mergedReservedFor)
        {
            DrawCalls.ReserveMerged(_drawList.Batches, _merged, _meshes.Geometries);
            _mergedReservedFor = _drawList.ReservedVersion;
        }
        _opaqueCalls.Build(_drawList.Opaque, _instances, _merging ? _merged : null, _meshes.Geometries, eye);
        _transparentCalls.Build(_drawList.Transparent, _instances);
        _instancesAt = _instances.Upload();
    }

    /// <summary>What stays the same for every batch of a view: the view-projection and the texture unit.</summary>
    private static void SetView(Shader shader, in Matrix4x4 mvp)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int slot = 0;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    /// <summary>Without instancing: each copy its own draw call, with raylib's plain shader (no light, no fog).</summary>
    private int DrawOneByOne(Engine engine, DrawBatch batch)
    {
        var texture = TextureOf(engine, batch.Material, out _);
        var color = ToColor(batch.Material.Color);
        _material.Shader = _defaultShader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        for (int d = 0; d < MeshDetails.Count; d++)
        {
            var mesh = _meshes.At(batch.Shape, (MeshDetail)d);
            var matrices = batch.At((MeshDetail)d);
            for (int i = 0; i < matrices.Length; i++) Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(matrices[i]));
            _triangles += matrices.Length * mesh.TriangleCount;
        }
        return batch.TotalCount;
    }

    internal static RColor ToColor(Platform.Rendering.Color c)
        => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static RColor ToColor(Vector3 rgb, float a)
        => new(ToByte(rgb.X), ToByte(rgb.Y), ToByte(rgb.Z), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        if (_scaledTarget.Id != 0) Raylib.UnloadRenderTexture(_scaledTarget);
        _cameraTargets.Dispose();
        _instances.Dispose();
        _mergedBuffer.Dispose();
        _mergedShader.Dispose();
        Canvas.Dispose();
        Ui.Dispose();
        _effects.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        _plainShader.Dispose();
        _meshes.Dispose();
    }
}
