using System.Numerics;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Walks the scene once and sorts every visible, active mesh into batches by shape and material.
/// It only reads the scene. Buffers are kept between frames, so a steady scene allocates nothing;
/// a batch whose material has not been seen for a while is let go.
/// </summary>
public sealed class DrawList
{
    private const int IdleFramesBeforeRelease = 180;

    private readonly Dictionary<(MeshShape, Material), DrawBatch> _byKey = new();
    private readonly List<DrawBatch> _all = new();
    private readonly List<DrawBatch> _opaque = new();
    private readonly List<DrawBatch> _transparent = new();
    private readonly List<(MeshShape, Material)> _released = new();
    private Frustum _frustum;
    private Vector3 _eye;

    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<TextLabel> _worldTexts = new();
    private readonly List<BlobShadow> _shadows = new();

    public IReadOnlyList<DrawBatch> Opaque => _opaque;
    /// <summary>Particle systems with live particles, trails with points and sprites, in hierarchy order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    /// <summary>Soft shadows under everything that casts one (the car, standing or flying figures).</summary>
    public IReadOnlyList<BlobShadow> Shadows => _shadows;
    /// <summary>Text labels that live in the world (on no canvas), such as the money pop-ups.</summary>
    public IReadOnlyList<TextLabel> WorldTexts => _worldTexts;
    /// <summary>See-through batches, farthest first.</summary>
    public IReadOnlyList<DrawBatch> Transparent => _transparent;
    public int InstanceCount { get; private set; }
    /// <summary>Beyond this distance round shapes are drawn with fewer vertices (software GL is vertex-bound).</summary>
    public float LodDistance { get; set; } = 28f;
    public int CulledCount { get; private set; }

    /// <summary>Centre-to-corner radius of each unit shape, for culling.</summary>
    internal static float BoundingRadius(MeshShape shape) => shape switch
    {
        MeshShape.Box => 0.8661f,
        MeshShape.Sphere => 0.5f,
        MeshShape.Plane => 0.7072f,
        MeshShape.Cone => 0.7072f,
        _ => 1.1181f, // cylinder and capsule: 1 wide, 2 tall
    };

    /// <summary>Boxes and planes are already as simple as they get.</summary>
    public static bool HasCoarseMesh(MeshShape shape) => shape is not (MeshShape.Box or MeshShape.Plane);

    public void Collect(Engine engine, Frustum frustum, Vector3 eye)
    {
        _frustum = frustum;
        _eye = eye;
        for (int i = 0; i < _all.Count; i++) _all[i].Begin();
        InstanceCount = 0;
        CulledCount = 0;
        _particles.Clear();
        _trails.Clear();
        _sprites.Clear();
        _worldTexts.Clear();
        _shadows.Clear();

        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], underCanvas: false);

        _opaque.Clear();
        _transparent.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.TotalCount == 0)
            {
                if (++b.IdleFrames > IdleFramesBeforeRelease) _released.Add((b.Shape, b.Material));
                continue;
            }
            b.IdleFrames = 0;
            if (b.Transparent) _transparent.Add(b); else _opaque.Add(b);
        }
        if (_released.Count > 0) Release();
        if (_transparent.Count > 1) SortTransparent();
        PutGroundLast();
    }

    private void Visit(GameObject go, bool underCanvas)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        if (!underCanvas)
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas) { underCanvas = true; break; }
        ShadowCaster? caster = null;
        FigureState? figure = null;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case ShadowCaster sc: caster = sc; break;
                case FigureState fs: figure = fs; break;
                case MeshRenderer mr: Add(mr); break;
                case ParticleSystem ps when ps.ParticleCount > 0: _particles.Add(ps); break;
                case TrailRenderer tr when tr.PointCount > 1: _trails.Add(tr); break;
                case SpriteRenderer sr when sr.Color.A > 0.001f: _sprites.Add(sr); break;
                case TextLabel label when !underCanvas && label.Text.Length > 0 && label.Color.A > 0.003f: _worldTexts.Add(label); break;
            }
        }
        if (caster is not null && (figure is null || figure.HasBody) && caster.Anchor is { } anchor)
            AddShadow(anchor, caster.Size, caster.Oriented);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, underCanvas);
    }

    private void AddShadow(Transform anchor, Vector2 size, bool oriented)
    {
        var p = anchor.Position;
        if (Vector3.DistanceSquared(p, _eye) > BlobShadow.MaxDistance * BlobShadow.MaxDistance) return;
        if (!_frustum.Intersects(new Vector3(p.X, 0f, p.Z), MathF.Max(size.X, size.Y))) return;
        var forward = oriented ? anchor.Forward : Vector3.UnitZ;
        _shadows.Add(new BlobShadow(p, new Vector2(forward.X, forward.Z), size));
    }

    private void Add(MeshRenderer mr)
    {
        var material = mr.Material;
        if (material is null || material.Color.A <= 0.001f) return;
        var world = Matrix4x4.CreateScale(mr.Size) * Matrix4x4.CreateTranslation(mr.Offset) * mr.Transform.LocalToWorld;
        var centre = world.Translation;
        float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33)));
        if (!_frustum.Intersects(centre, scale * BoundingRadius(mr.Shape))) { CulledCount++; return; }

        var key = (mr.Shape, material);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(mr.Shape, material);
            batch.Begin();
            _byKey.Add(key, batch);
            _all.Add(batch);
        }
        float distanceSquared = Vector3.DistanceSquared(centre, _eye);
        if (batch.TotalCount == 0) batch.SortDistance = distanceSquared;
        batch.Add(Matrix4x4.Transpose(world), distanceSquared > LodDistance * LodDistance && HasCoarseMesh(mr.Shape));
        InstanceCount++;
    }

    private void Release()
    {
        for (int i = 0; i < _released.Count; i++)
        {
            if (_byKey.Remove(_released[i], out var b)) _all.Remove(b);
        }
        _released.Clear();
    }

    /// <summary>
    /// Ground planes go last, the highest first (a road over the grass), so that the depth test throws
    /// away the ground hidden under everything else before it is shaded: a software rasteriser pays
    /// for every shaded pixel.
    /// </summary>
    private void PutGroundLast()
    {
        int n = _opaque.Count;
        int write = 0;
        for (int i = 0; i < n; i++)
            if (_opaque[i].Shape != MeshShape.Plane) _opaque[write++] = _opaque[i];
        int planesFrom = write;
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.Shape == MeshShape.Plane && b.TotalCount > 0 && !b.Transparent)
            {
                int at = write++;
                float h = b.Transforms[0].M24;
                while (at > planesFrom && _opaque[at - 1].Transforms[0].M24 < h)
                {
                    _opaque[at] = _opaque[at - 1];
                    at--;
                }
                _opaque[at] = b;
            }
        }
    }

    private void SortTransparent()
    {
        // Insertion sort: few see-through batches, and no comparer delegate to allocate.
        for (int i = 1; i < _transparent.Count; i++)
        {
            var b = _transparent[i];
            int j = i - 1;
            while (j >= 0 && _transparent[j].SortDistance < b.SortDistance)
            {
                _transparent[j + 1] = _transparent[j];
                j--;
            }
            _transparent[j + 1] = b;
        }
    }
}
