using System.Numerics;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Core;

namespace Wreckway.Platform.Animation;

/// <summary>
/// Which animated figures are worth posing in this frame. A figure farther than <see cref="Distance"/>
/// from the main camera (a few pixels tall, deep in the fog) or more than <see cref="BehindMargin"/>
/// behind it keeps its last pose: its <see cref="Animator"/> only moves its clock on, so it picks the walk
/// up in step when it comes into view, and its limbs stay still, so their bodies can sleep. Without a main
/// camera (headless tests that place none) every figure is posed.
/// </summary>
public sealed class AnimationCulling
{
    /// <summary>A 1.8 m figure this far away is about 13 pixels tall in a 720-pixel-high view.</summary>
    public const float DefaultDistance = 90f;
    public const float BehindMargin = 4f;

    private readonly Engine _engine;
    private int _frame = -1;
    private bool _hasEye;
    private Vector3 _eye, _forward;
    private float _distanceSquared = DefaultDistance * DefaultDistance;

    internal AnimationCulling(Engine engine) => _engine = engine;

    public static AnimationCulling Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.AnimationCulling;
    }

    /// <summary>Off: every figure is posed every frame, wherever it is.</summary>
    public bool Enabled { get; set; } = true;

    public float Distance
    {
        get => MathF.Sqrt(_distanceSquared);
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The culling distance must be positive.");
            _distanceSquared = value * value;
        }
    }

    /// <summary>Poses skipped and applied since the engine started, for reports.</summary>
    public long Skipped { get; internal set; }
    public long Posed { get; internal set; }

    /// <summary>Whether a figure standing at <paramref name="position"/> is posed in this frame.</summary>
    public bool Shows(Vector3 position)
    {
        if (!Enabled) return true;
        int frame = _engine.Time.FrameCount;
        if (frame != _frame) LookThroughTheCamera(frame);
        if (!_hasEye) return true;
        var toFigure = position - _eye;
        return toFigure.LengthSquared() <= _distanceSquared && Vector3.Dot(toFigure, _forward) >= -BehindMargin;
    }

    private void LookThroughTheCamera(int frame)
    {
        _frame = frame;
        var camera = Camera.Main(_engine);
        _hasEye = camera is not null && camera.IsActiveAndEnabled;
        if (!_hasEye) return;
        var t = camera!.Transform;
        _eye = t.Position;
        _forward = t.Forward;
    }
}
