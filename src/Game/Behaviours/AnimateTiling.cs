using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Behaviours;

/// <summary>Scrolls the texture of its renderer along v, so a still road seems to rush by.</summary>
public sealed class AnimateTiling : Component
{
    /// <summary>This renderer's own copy of its material, taken on the first frame.</summary>
    private Material? mat;

    /// <summary>Texture units per second.</summary>
    public float speed;

    public Material? Material => mat;

    protected override void OnFirstFrame()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null) return;
        // A copy, so the objects that share the material do not scroll with this one.
        var shared = renderer.Material;
        mat = new Material(shared.Name + " (Instance)", shared.Color)
        {
            TextureOffset = shared.TextureOffset,
            Texture = shared.Texture,
            TextureScale = shared.TextureScale,
            Unlit = shared.Unlit,
        };
        renderer.Material = mat;
    }

    protected override void OnUpdate()
    {
        if (mat is null) return;
        var offset = mat.TextureOffset;
        mat.TextureOffset = new Vector2(offset.X, offset.Y - Time.DeltaTime * speed);
    }
}
