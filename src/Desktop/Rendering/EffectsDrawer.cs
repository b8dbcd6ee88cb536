/*
 * Turns the lists gathered by DrawList into quads, with Draw as the entry point for each view.
 * Draw works out the camera's right and up once, sets the render state, goes through shadows,
 * particles, trails and sprites in that order, so that later kinds blend over earlier ones, and
 * then puts the state back. Fogged gives particles, trails and sprites their final colour, while
 * shadows stay black and fade with height instead. The gradient texture made in the constructor
 * serves shadows, particles and the sprites named "soft", and lives until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Particles, trails and sprites: camera-facing quads and ribbons, blended over the world, written
/// straight into raylib's vertex batch (no buffers of ours, nothing allocated). Fog is applied per
/// vertex here so effects fade into the haze like the meshes do.
/// </summary>
internal sealed class EffectsDrawer : IDisposable
{
    private readonly Texture2D _soft;
    private readonly TextureLibrary _textures;

    /// <summary>
    /// Uploads a texture, so the raylib window and its GL context must already exist.
    /// </summary>
    public EffectsDrawer(TextureLibrary textures)
    {
        _textures = textures;
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    /// <summary>Quads of the last draw: blob shadows, particles, trail segments and sprites.</summary>
    public (int Shadows, int Particles, int Trails, int Sprites) Quads => (_shadowQuads, _particleQuads, _trailQuads, _spriteQuads);
    public int QuadCount => _shadowQuads + _particleQuads + _trailQuads + _spriteQuads;
    /// <summary>
    /// Zeroed at the start of Draw and counted up as quads are written, so skipped shadows and
    /// particles are not in them.
    /// </summary>
    private int _shadowQuads, _particleQuads, _trailQuads, _spriteQuads;

    /// <summary>Call inside BeginMode3D, after the opaque meshes.</summary>
    public void Draw(Engine engine, DrawList list, in CameraView view, in WorldLighting light)
    {
        _shadowQuads = _particleQuads = _trailQuads = _spriteQuads = 0;
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        // Taken from right and forward rather than view.Up, so that quads face the camera squarely
        // even when it is pitched. view.Up must not be parallel to the view direction, or right
        // has no length to normalise.
        var up = Vector3.Cross(right, forward);

        // Effects are still tested against the depth of the meshes but write none, so overlapping
        // see-through quads do not cut holes in each other. Culling is off because ribbons and
        // unbillboarded sprites may show either side.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawShadows(list.Shadows, light);
        var systems = list.ParticleSystems;
        if (systems.Count > 0)
        {
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < systems.Count; i++) DrawParticles(systems[i], view.Position, right, up, light);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        var trails = list.Trails;
        if (trails.Count > 0)
        {
            // rlgl keeps the last texture when given 0, so name the plain white one.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < trails.Count; i++) DrawTrail(trails[i], view.Position, light);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        var sprites = list.Sprites;
        for (int i = 0; i < sprites.Count; i++) DrawSprite(engine, sprites[i], view.Position, right, up, light);
        // rlgl only queues vertices, and depth and culling state count when the queue is drawn.
        // Flushing here makes the quads draw before that state is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Height above the road where a shadow has faded away.</summary>
    private const float ShadowFadeHeight = 4f;
    private const float ShadowY = 0.02f;

    private void DrawShadows(IReadOnlyList<BlobShadow> shadows, in WorldLighting light)
    {
        if (shadows.Count == 0) return;
        // Pushed a little away from the sun, as a low sun would throw it.
        var sun = light.SunDirection;
        var away = new Vector2(-sun.X, -sun.Z);
        // With the sun almost overhead the horizontal part is too short to normalise and is left
        // as it is, a shift of a millimetre at most.
        if (away.LengthSquared() > 1e-6f) away = Vector2.Normalize(away) * 0.35f;
        Rlgl.SetTexture(_soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            // Anchors up to 0.8 high count as resting on the ground. An anchor at 2.8 gives height
            // 2, fade 0.5, grow 1.25 and alpha 85: higher up, the shadow is wider and fainter.
            float height = MathF.Max(0f, s.Anchor.Y - 0.8f);
            float fade = 1f - Math.Clamp(height / ShadowFadeHeight, 0f, 1f);
            if (fade <= 0.01f) continue;
            // An anchor facing straight up or down has no heading on the ground, so world Z stands
            // in. These Vector2 values hold X and Z.
            var f = s.Forward.LengthSquared() > 1e-6f ? Vector2.Normalize(s.Forward) : Vector2.UnitY;
            var r = new Vector2(f.Y, -f.X);
            float grow = 1f + (1f - fade) * 0.5f;
            var along = f * (s.Size.Y * 0.85f * grow);
            var across = r * (s.Size.X * 0.9f * grow);
            var c = new Vector2(s.Anchor.X, s.Anchor.Z) + away;
            byte a = (byte)(170 * fade);
            // Draws the queue first if four more vertices would not fit; asked before the first
            // corner so that no quad is split.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.TexCoord2f(0, 0); Ground(c - across + along);
            Rlgl.TexCoord2f(0, 1); Ground(c - across - along);
            Rlgl.TexCoord2f(1, 1); Ground(c + across - along);
            Rlgl.TexCoord2f(1, 0); Ground(c + across + along);
            _shadowQuads++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Ground(Vector2 p) => Rlgl.Vertex3f(p.X, ShadowY, p.Y);

    private void DrawParticles(ParticleSystem system, Vector3 eye, Vector3 right, Vector3 up, in WorldLighting light)
    {
        var particles = system.Particles;
        bool local = !system.SimulateInWorldSpace;
        // Only the centre goes through the system's transform; a particle's size is used as it
        // stands, whatever the transform's scale.
        var toWorld = local ? system.Transform.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f;
            if (half <= 0f || p.Color.A <= 0.003f) continue;
            var c = Fogged(p.Color, position, eye, light);
            var r = right * half;
            var u = up * half;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 0); Vertex(position - r + u);
            Rlgl.TexCoord2f(0, 1); Vertex(position - r - u);
            Rlgl.TexCoord2f(1, 1); Vertex(position + r - u);
            Rlgl.TexCoord2f(1, 0); Vertex(position + r + u);
            _particleQuads++;
        }
    }

    /// <summary>
    /// Joins neighbouring points with quads that share an edge, so n points give n - 1 quads
    /// without gaps. It reads point 0 at once; DrawList passes only trails with two points or more.
    /// </summary>
    private void DrawTrail(TrailRenderer trail, Vector3 eye, in WorldLighting light)
    {
        int n = trail.PointCount;
        var previous = trail.GetPoint(0);
        Vector3 prevLeft = default, prevRight = default;
        Raylib_cs.Color prevColor = default;
        for (int i = 0; i < n; i++)
        {
            var p = trail.GetPoint(i);
            var next = i + 1 < n ? trail.GetPoint(i + 1) : p;
            // The last point has no next one, so it keeps the direction of the segment that led to
            // it.
            var along = i + 1 < n ? next - p : p - previous;
            if (along.LengthSquared() < 1e-8f) along = Vector3.UnitZ;
            var side = Vector3.Cross(along, eye - p);
            // The cross product vanishes when the eye looks straight along the segment, and
            // normalising it would give NaN.
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
            // Age 0 is the newest point, at the head of the trail.
            float age = trail.GetPointAge(i);
            float width = trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age;
            var color = Fogged(Platform.Rendering.Color.Lerp(trail.StartColor, trail.EndColor, age), p, eye, light);
            var left = p - side * (width * 0.5f);
            var rightEdge = p + side * (width * 0.5f);
            if (i > 0)
            {
                Rlgl.CheckRenderBatchLimit(4);
                // Each end of the quad has its own colour, so fade and fog blend smoothly along
                // the ribbon.
                Rlgl.Color4ub(prevColor.R, prevColor.G, prevColor.B, prevColor.A);
                Vertex(prevLeft);
                Vertex(prevRight);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(rightEdge);
                Vertex(left);
                _trailQuads++;
            }
            prevLeft = left;
            prevRight = rightEdge;
            prevColor = color;
            previous = p;
        }
    }

    private void DrawSprite(Engine engine, SpriteRenderer sprite, Vector3 eye, Vector3 right, Vector3 up, in WorldLighting light)
    {
        var t = sprite.Transform;
        var scale = t.LossyScale;
        var position = t.Position;
        Vector3 r, u;
        if (sprite.Billboard)
        {
            r = right * (sprite.Size.X * scale.X * 0.5f);
            u = up * (sprite.Size.Y * scale.Y * 0.5f);
        }
        else
        {
            r = t.Right * (sprite.Size.X * scale.X * 0.5f);
            u = t.Up * (sprite.Size.Y * scale.Y * 0.5f);
        }
        uint texture = Rlgl.GetTextureIdDefault();
        if (sprite.Sprite is { } name)
            texture = name == "soft" ? _soft.Id : _textures.TryGet(name, engine.Log, out var tex) ? tex.Id : texture;
        var c = Fogged(sprite.Color, position, eye, light);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0); Vertex(position - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(position - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(position + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(position + r + u);
        Rlgl.End();
        Rlgl.SetTexture(0);
        _spriteQuads++;
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    internal static Raylib_cs.Color Fogged(Platform.Rendering.Color color, Vector3 position, Vector3 eye, in WorldLighting light)
    {
        float d = Vector3.Distance(position, eye);
        float f = Math.Clamp((d - light.FogStart) / (light.FogEnd - light.FogStart), 0f, 1f);
        // Smoothstep eases both ends of the ramp. With fog from 50 to 150, a distance of 75 gives
        // 0.25, eased to about 0.16.
        f = f * f * (3f - 2f * f);
        // Fog takes the colour's own alpha, so haze changes the tint but not how see-through the
        // effect is.
        var fog = new Platform.Rendering.Color(light.FogColor.X, light.FogColor.Y, light.FogColor.Z, color.A);
        return SceneRenderer.ToColor(Platform.Rendering.Color.Lerp(color, fog, f));
    }

    /// <summary>
    /// Frees only the gradient; textures from the library are not released here.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(_soft);
}
