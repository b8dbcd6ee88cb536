using System.Numerics;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Rendering;

/// <summary>
/// Sorts every visible, active mesh into batches by shape and material, reading the engine's renderer
/// lists (no walk over the scene). It only reads the scene. Buffers are kept between frames, so a steady scene allocates nothing;
/// a batch whose material has not been seen for a while is let go.
/// </summary>
public sealed class DrawList
{
    private const int IdleFramesBeforeRelease = 180;

    // One table per shape, keyed by the material object itself: looked up once per mesh per frame, so it
    // hashes a reference rather than a pair.
    private readonly Dictionary<Material, DrawBatch>[] _byShape = NewTables();
    private readonly List<DrawBatch> _all = new();
    private readonly List<DrawBatch> _opaque = new();
    private readonly List<DrawBatch> _transparent = new();
    private readonly List<DrawBatch> _released = new();
    private readonly Stack<DrawBatch> _spare = new();
    private int _meshesVersion = -1;
    private Frustum _frustum;
    private Vector3 _eye;

    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<TextLabel> _worldTexts = new();
    private readonly List<BlobShadow> _shadows = new();

    public IReadOnlyList<DrawBatch> Opaque => _opaque;
    /// <summary>Particle systems with live particles, trails with points and sprites, in the order they became active.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    /// <summary>Soft shadows under everything that casts one (the car, standing or flying figures).</summary>
    public IReadOnlyList<BlobShadow> Shadows => _shadows;
    /// <summary>Text labels that live in the world (on no canvas), such as the money pop-ups.</summary>
    public IReadOnlyList<TextLabel> WorldTexts => _worldTexts;
    /// <summary>See-through batches, farthest first.</summary>
    public IReadOnlyList<DrawBatch> Transparent => _transparent;

    /// <summary>Every batch with room kept, drawn this frame or not, with how many of its meshes are active.</summary>
    internal IReadOnlyList<DrawBatch> Batches => _all;

    /// <summary>Changes each time the batches' room is kept anew (meshes came or went).</summary>
    internal int ReservedVersion => _meshesVersion;
    public int InstanceCount { get; private set; }
    /// <summary>
    /// Pixels a metre covers a metre from the eye (<see cref="MeshDetails.PixelScale"/>): how big a round
    /// shape is on the screen, and so which <see cref="MeshDetail"/> it is drawn with. The default is a
    /// 720-pixel-high view with a 60° field of view; the renderer sets it for each view.
    /// </summary>
    public float PixelScale { get; set; } = MeshDetails.PixelScale(720f, 60f);
    public int CulledCount { get; private set; }

    /// <summary>
    /// Whether the still scenery is looked up by the cells in view (the default) or every mesh is looked
    /// at one by one: the two draw the same.
    /// </summary>
    public bool UseSceneryGrid { get; set; } = true;

    /// <summary>Centre-to-corner radius of each unit shape, for culling.</summary>
    internal static float BoundingRadius(MeshShape shape) => MeshRenderer.BoundingRadius(shape);

    private static Dictionary<Material, DrawBatch>[] NewTables()
    {
        var tables = new Dictionary<Material, DrawBatch>[Enum.GetValues<MeshShape>().Length];
        for (int i = 0; i < tables.Length; i++) tables[i] = new Dictionary<Material, DrawBatch>(ReferenceEqualityComparer.Instance);
        return tables;
    }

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

        var renderers = engine.Renderers;
        if (renderers.Meshes.Version != _meshesVersion) Reserve(renderers.Meshes);
        // Room for all there is, so that what comes into view never grows a list mid-level.
        _opaque.EnsureCapacity(_all.Count);
        _transparent.EnsureCapacity(_all.Count);
        _particles.EnsureCapacity(renderers.Particles.Count);
        _trails.EnsureCapacity(renderers.Trails.Count);
        _sprites.EnsureCapacity(renderers.Sprites.Count);
        _worldTexts.EnsureCapacity(renderers.Labels.Count);
        _shadows.EnsureCapacity(renderers.ShadowCasters.Count);
        if (UseSceneryGrid) AddByCells(renderers.Scenery, renderers.Meshes);
        else foreach (var mesh in renderers.Meshes.Live()) Add(mesh);
        foreach (var ps in renderers.Particles.Live())
            if (ps.ParticleCount > 0) _particles.Add(ps);
        foreach (var trail in renderers.Trails.Live())
            if (trail.PointCount > 1) _trails.Add(trail);
        foreach (var sprite in renderers.Sprites.Live())
            if (sprite.Color.A > 0.001f) _sprites.Add(sprite);
        foreach (var label in renderers.Labels.Live())
            if (label.Length > 0 && label.Color.A > 0.003f && !IsOnCanvas(label.Transform)) _worldTexts.Add(label);
        foreach (var caster in renderers.ShadowCasters.Live())
            if (caster.Anchor is { } anchor) AddShadow(caster, anchor);

        _opaque.Clear();
        _transparent.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.TotalCount == 0)
            {
                if (b.Active > 0) continue; // out of view, but its meshes are still there
                if (++b.IdleFrames > IdleFramesBeforeRelease) _released.Add(b);
                continue;
            }
            b.IdleFrames = 0;
            if (b.Transparent) _transparent.Add(b); else _opaque.Add(b);
        }
        if (_released.Count > 0) Release();
        if (_transparent.Count > 1) SortTransparent();
        SortNearestFirst();
        PutGroundLast();
    }

    /// <summary>Whether the object or one of its parents holds a canvas (its labels are drawn with the canvas).</summary>
    private static bool IsOnCanvas(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas) return true;
        }
        return false;
    }

    /// <summary>A figure that has come apart (shattered pieces fly on their own) casts no shadow of its own.</summary>
    private static bool IsBodilessFigure(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is FigureState { IsActiveAndEnabled: true } figure) return !figure.HasBody;
        return false;
    }

    private void AddShadow(ShadowCaster caster, Transform anchor)
    {
        var p = anchor.Position;
        var size = caster.Size;
        if (Vector3.DistanceSquared(p, _eye) > BlobShadow.MaxDistance * BlobShadow.MaxDistance) return;
        if (!_frustum.Intersects(new Vector3(p.X, 0f, p.Z), MathF.Max(size.X, size.Y))) return;
        // Looked up only for the few near enough to be drawn: it walks the object's components.
        if (IsBodilessFigure(caster.GameObject)) return;
        var forward = caster.Oriented ? anchor.Forward : Vector3.UnitZ;
        _shadows.Add(new BlobShadow(p, new Vector2(forward.X, forward.Z), size));
    }

    /// <summary>The moving meshes one by one, and of the still ones only those in the cells in view.</summary>
    private void AddByCells(SceneryGrid grid, SlotList<MeshRenderer> meshes)
    {
        grid.Refresh(meshes);
        foreach (var mesh in grid.Moving) Add(mesh);
        for (int c = 0; c < grid.CellCount; c++)
        {
            var members = grid.CellMembers(c);
            if (members.Length == 0) continue;
            grid.GetCellBounds(c, out var centre, out float radius);
            if (!_frustum.Intersects(centre, radius)) { CulledCount += members.Length; continue; }
            foreach (var mesh in members) Add(mesh);
        }
    }

    private void Add(MeshRenderer mr)
    {
        // Most meshes of a level are out of view: cull first, from the world pose alone, and read the
        // material and build the matrix only for what is seen.
        mr.Transform.GetWorldPose(out var position, out var rotation, out var objectScale);
        mr.GetWorldBounds(position, rotation, objectScale, out var centre, out float radius);
        var scale = mr.Size * objectScale;
        if (!_frustum.Intersects(centre, radius)) { CulledCount++; return; }
        var material = mr.Material;
        if (material is null || material.Color.A <= 0.001f) return;

        var table = _byShape[(int)mr.Shape];
        if (!table.TryGetValue(material, out var batch))
        {
            batch = NewBatch(mr.Shape, material);
            table.Add(material, batch);
            _all.Add(batch);
        }
        float distanceSquared = Vector3.DistanceSquared(centre, _eye);
        var detail = MeshDetails.Pick(mr.Shape, MeshDetails.RoundRadius(mr.Shape, scale), distanceSquared, PixelScale);
        batch.Add(WorldMatrix(Matrix4x4.CreateFromQuaternion(rotation), scale, centre), distanceSquared, detail);
        InstanceCount++;
    }

    /// <summary>
    /// When meshes have come or gone: a batch, with room for all of them, for every shape and material the
    /// active meshes have, seen or not. The garbage of a level's new materials and of crowds coming into
    /// view is made here, when the level is built or pieces are taken out of a pool, rather than frame by
    /// frame as they appear.
    /// </summary>
    private void Reserve(SlotList<MeshRenderer> meshes)
    {
        _meshesVersion = meshes.Version;
        for (int i = 0; i < _all.Count; i++) _all[i].Active = 0;
        foreach (var mr in meshes.Live())
        {
            if (mr.Material is not { } material) continue;
            var table = _byShape[(int)mr.Shape];
            if (!table.TryGetValue(material, out var batch))
            {
                batch = NewBatch(mr.Shape, material);
                table.Add(material, batch);
                _all.Add(batch);
            }
            batch.Active++;
        }
        for (int i = 0; i < _all.Count; i++) _all[i].Reserve(_all[i].Active);
    }

    /// <summary>A batch for a shape and material not drawn lately: a let-go one when there is one, so that new materials cost no garbage.</summary>
    private DrawBatch NewBatch(MeshShape shape, Material material)
    {
        DrawBatch batch;
        if (_spare.Count > 0)
        {
            batch = _spare.Pop();
            batch.Reuse(shape, material);
        }
        else batch = new DrawBatch(shape, material);
        batch.Begin();
        return batch;
    }

    /// <summary>Scale, then the rotation <paramref name="r"/>, then translation, written straight from the rotation's rows.</summary>
    internal static Matrix4x4 WorldMatrix(in Matrix4x4 r, Vector3 scale, Vector3 translation)
    {
        return new Matrix4x4(
            r.M11 * scale.X, r.M12 * scale.X, r.M13 * scale.X, 0f,
            r.M21 * scale.Y, r.M22 * scale.Y, r.M23 * scale.Y, 0f,
            r.M31 * scale.Z, r.M32 * scale.Z, r.M33 * scale.Z, 0f,
            translation.X, translation.Y, translation.Z, 1f);
    }

    private void Release()
    {
        for (int i = 0; i < _released.Count; i++)
        {
            var b = _released[i];
            _byShape[(int)b.Shape].Remove(b.Material);
            _all.Remove(b);
            _spare.Push(b);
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
                float h = b.Transforms[0].M42;
                while (at > planesFrom && _opaque[at - 1].Transforms[0].M42 < h)
                {
                    _opaque[at] = _opaque[at - 1];
                    at--;
                }
                _opaque[at] = b;
            }
        }
    }

    /// <summary>
    /// Opaque batches nearest first: what is drawn first fills the depth buffer, and the depth test then
    /// drops the hidden pixels of what lies behind it before they are shaded.
    /// </summary>
    private void SortNearestFirst()
    {
        for (int i = 1; i < _opaque.Count; i++)
        {
            var b = _opaque[i];
            int j = i - 1;
            while (j >= 0 && _opaque[j].NearestDistance > b.NearestDistance)
            {
                _opaque[j + 1] = _opaque[j];
                j--;
            }
            _opaque[j + 1] = b;
        }
    }

    private void SortTransparent()
    {
        // Insertion sort: few see-through batches, and no comparer delegate to allocate.
        for (int i = 1; i < _transparent.Count; i++)
        {
            var b = _transparent[i];
            int j = i - 1;
            while (j >= 0 && _transparent[j].NearestDistance < b.NearestDistance)
            {
                _transparent[j + 1] = _transparent[j];
                j--;
            }
            _transparent[j + 1] = b;
        }
    }
}
