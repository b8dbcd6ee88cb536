using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Rendering;

/// <summary>
/// Every component that puts something on screen, kept by the engine as components become active and
/// inactive: a renderer joins its list just before its activation moment (enabled, on an object active in
/// the hierarchy) and leaves just before its deactivation moment (disabled, its object or a parent
/// deactivated, destroyed). A renderer reads these flat lists instead of walking the scene, so inactive
/// objects (pooled pieces, hidden parts) cost nothing to draw.
/// </summary>
/// <remarks>
/// Each list keeps the order in which its renderers became active. The lists say what is active, not
/// what shows: a mesh with a clear material or a particle system with no particles is in its list, and
/// the renderer decides.
/// </remarks>
public sealed class RendererRegistry
{
    private const int Slot = 3;

    public SlotList<MeshRenderer> Meshes { get; } = new(Slot, packWhenFull: true);
    public SlotList<ParticleSystem> Particles { get; } = new(Slot, packWhenFull: true);
    public SlotList<TrailRenderer> Trails { get; } = new(Slot, packWhenFull: true);
    public SlotList<SpriteRenderer> Sprites { get; } = new(Slot, packWhenFull: true);
    /// <summary>Every active text label, on a canvas or in the world.</summary>
    public SlotList<TextLabel> Labels { get; } = new(Slot, packWhenFull: true);
    public SlotList<ShadowCaster> ShadowCasters { get; } = new(Slot, packWhenFull: true);
    /// <summary>The meshes of <see cref="Meshes"/> that stand still, by where they stand.</summary>
    public SceneryGrid Scenery { get; } = new();

    /// <summary>Whether components of this type go in one of the lists (looked up once per type).</summary>
    internal static bool Draws(Type type)
        => type == typeof(MeshRenderer) || type == typeof(ParticleSystem) || type == typeof(TrailRenderer)
        || type == typeof(SpriteRenderer) || type == typeof(TextLabel) || type == typeof(ShadowCaster);

    internal void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: Meshes.Add(m); break;
            case ParticleSystem p: Particles.Add(p); break;
            case TrailRenderer t: Trails.Add(t); break;
            case SpriteRenderer s: Sprites.Add(s); break;
            case TextLabel l: Labels.Add(l); break;
            case ShadowCaster s: ShadowCasters.Add(s); break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case MeshRenderer m: Meshes.Remove(m); break;
            case ParticleSystem p: Particles.Remove(p); break;
            case TrailRenderer t: Trails.Remove(t); break;
            case SpriteRenderer s: Sprites.Remove(s); break;
            case TextLabel l: Labels.Remove(l); break;
            case ShadowCaster s: ShadowCasters.Remove(s); break;
        }
    }
}
