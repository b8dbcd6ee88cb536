using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Desktop.Rendering;

/// <summary>Where the eye is this frame, in world space.</summary>
/// <param name="Background">The camera's clear colour, which the horizon and the fog take; null keeps the world's own.</param>
public readonly record struct CameraView(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewY, float Near, float Far, Color? Background = null)
{
    public Matrix4x4 ViewProjection(float aspect)
        => Matrix4x4.CreateLookAt(Position, Target, Up)
           * Matrix4x4.CreatePerspectiveFieldOfView(FieldOfViewY * MathF.PI / 180f, MathF.Max(aspect, 0.01f), Near, Far);
}

/// <summary>
/// Chooses the view of a frame without touching the scene: the scene's main camera; without one, a
/// chase view behind the object tagged "Player" (smoothed here, on the drawing side), or a fixed view
/// over the start of the road.
/// </summary>
public sealed class ViewCamera
{
    public const string PlayerTag = GameTags.Player;
    public static readonly CameraView FixedView = new(new Vector3(0f, 7f, -12f), new Vector3(0f, 0f, 12f), Vector3.UnitY, 55f, 0.1f, 400f);

    private GameObject? _followed;
    private bool _hasSmoothed;
    private Vector3 _eye, _target;

    /// <summary>Chase offset behind and above the followed object, and how far ahead it looks.</summary>
    public Vector3 ChaseOffset { get; set; } = new(0f, 5.5f, -9f);
    public float LookAhead { get; set; } = 8f;
    /// <summary>How quickly the chase view catches up, per second.</summary>
    public float Sharpness { get; set; } = 6f;

    public CameraView Update(Engine engine, float unscaledDelta)
    {
        var main = Camera.Main(engine);
        if (main is not null && main.TargetTexture is null) return FromCamera(main);

        if (_followed is null || !_followed.ActiveInHierarchy || !_followed.CompareTag(PlayerTag))
        {
            _followed = engine.FindWithTag(PlayerTag);
            _hasSmoothed = false;
        }
        if (_followed is null) return FixedView;

        var t = _followed.Transform;
        var forward = t.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var eye = t.Position + forward * ChaseOffset.Z + Vector3.UnitY * ChaseOffset.Y + right * ChaseOffset.X;
        var target = t.Position + forward * LookAhead + Vector3.UnitY;
        if (!_hasSmoothed)
        {
            _eye = eye;
            _target = target;
            _hasSmoothed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-Sharpness * MathF.Max(unscaledDelta, 0f));
            _eye = Vector3.Lerp(_eye, eye, k);
            _target = Vector3.Lerp(_target, target, k);
        }
        return new CameraView(_eye, _target, Vector3.UnitY, 55f, 0.1f, 400f);
    }

    public static CameraView FromCamera(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new CameraView(position, position + t.Forward, t.Up, camera.FieldOfView, camera.NearClip, camera.FarClip, camera.ClearColor);
    }
}
