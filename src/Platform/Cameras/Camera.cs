using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Cameras;

/// <summary>
/// A perspective camera at its object's transform, looking along its forward axis. The camera tagged
/// "MainCamera" (the first one enabled) is the one the window shows.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Where it draws; null draws to the window.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Cameras draw in ascending depth order.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// Draws what the camera sees into its target texture now, enabled or not (a disabled camera with a
    /// target is the usual snapshot camera: it draws only when asked). False if it has no target.
    /// </summary>
    public bool Render() => OffscreenRendering.Of(Engine).Render(this);

    /// <summary>The enabled camera tagged "MainCamera", first in hierarchy order, or null.</summary>
    public static Camera? Main(Engine engine)
    {
        var registry = engine.GetService<CameraRegistry>();
        if (registry is null) return null;
        var list = registry.Cameras;
        for (int i = 0; i < list.Count; i++) if (list[i].CompareTag(MainCameraTag)) return list[i];
        return null;
    }

    /// <summary>Marks this camera as the main one.</summary>
    public Camera MakeMain()
    {
        GameObject.Tag = MainCameraTag;
        return this;
    }

    /// <summary>
    /// A world point on the view: x and y from 0 (left, bottom) to 1 (right, top), z the distance in
    /// front of the camera (negative behind it). Right is the camera's +x, up its +y.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tanHalf = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, local.Z);
        return new Vector3(0.5f + local.X / (local.Z * tanHalf * aspect) * 0.5f, 0.5f + local.Y / (local.Z * tanHalf) * 0.5f, local.Z);
    }

    /// <summary>The ray from the camera through a viewport point (0..1 each way).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        float tanHalf = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * aspect, (viewport.Y * 2f - 1f) * tanHalf, 1f);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    protected internal override void OnActivate() => Engine.Cameras.Add(this);
    protected internal override void OnDeactivate() => Engine.GetService<CameraRegistry>()?.Remove(this);
}

