using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Tweening;

/// <summary>
/// Tweens of a transform's pose. They need no delegates (nothing is allocated per tween once the pool
/// is warm), take the transform as their target and end with its object. Rotations turn the shortest way.
/// </summary>
public static class TransformTweens
{
    private static TweenEngine Tweens(Transform t) => t.GameObject.Engine.Tweens;

    public static Tween TweenPosition(this Transform t, Vector3 to, float duration)
        => new(Tweens(t).ForTransform(t, TransformProperty.Position, TweenCore.AsVector4(to), duration));
    public static Tween TweenPositionX(this Transform t, float x, float duration) => Axis(t, TransformProperty.Position, 0, x, duration);
    public static Tween TweenPositionY(this Transform t, float y, float duration) => Axis(t, TransformProperty.Position, 1, y, duration);
    public static Tween TweenPositionZ(this Transform t, float z, float duration) => Axis(t, TransformProperty.Position, 2, z, duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration)
        => new(Tweens(t).ForTransform(t, TransformProperty.LocalPosition, TweenCore.AsVector4(to), duration));
    public static Tween TweenLocalPositionX(this Transform t, float x, float duration) => Axis(t, TransformProperty.LocalPosition, 0, x, duration);
    public static Tween TweenLocalPositionY(this Transform t, float y, float duration) => Axis(t, TransformProperty.LocalPosition, 1, y, duration);
    public static Tween TweenLocalPositionZ(this Transform t, float z, float duration) => Axis(t, TransformProperty.LocalPosition, 2, z, duration);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration)
        => new(Tweens(t).ForTransform(t, TransformProperty.LocalScale, TweenCore.AsVector4(to), duration));
    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tween TweenScale(this Transform t, float uniform, float duration) => t.TweenScale(new Vector3(uniform), duration);

    public static Tween TweenRotation(this Transform t, Quaternion to, float duration)
        => new(Tweens(t).ForTransform(t, TransformProperty.Rotation, TweenCore.FromQuaternion(Quaternion.Normalize(to)), duration));
    public static Tween TweenRotation(this Transform t, Vector3 eulerDegrees, float duration) => t.TweenRotation(Rotations.FromEuler(eulerDegrees), duration);

    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration)
        => new(Tweens(t).ForTransform(t, TransformProperty.LocalRotation, TweenCore.FromQuaternion(Quaternion.Normalize(to)), duration));
    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerDegrees, float duration) => t.TweenLocalRotation(Rotations.FromEuler(eulerDegrees), duration);

    /// <summary>Turns the transform to face <paramref name="worldPoint"/>; the facing is worked out when the
    /// tween starts (after its delay), from where the transform is then.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3? up = null)
    {
        var c = Tweens(t).ForTransform(t, TransformProperty.Rotation, TweenCore.AsVector4(worldPoint), duration);
        c.Mode = ValueMode.LookAt;
        c.LookUp = up ?? Vector3.UnitY;
        return new Tween(c);
    }

    /// <summary>Swings the local scale out by up to <paramref name="punch"/> and back to where it was.</summary>
    /// <param name="vibrato">How many times it swings back and forth after the first push.</param>
    /// <param name="elasticity">0..1: how far each back-swing goes past the start, relative to the push.</param>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TransformProperty.LocalScale, punch, duration, vibrato, elasticity);

    public static Tween PunchLocalPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TransformProperty.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by up to <paramref name="eulerDegrees"/> and back.</summary>
    public static Tween PunchLocalRotation(this Transform t, Vector3 eulerDegrees, float duration, int vibrato = 10, float elasticity = 1f)
        => Punch(t, TransformProperty.LocalRotation, eulerDegrees, duration, vibrato, elasticity);

    /// <summary>Stops every tween of this transform or bound to its object; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false)
        => Tweens(t).Kill(t, complete) + Tweens(t).Kill(t.GameObject, complete);

    /// <summary>Stops every tween bound to this object, its transform or its components.</summary>
    public static int KillTweens(this GameObject go, bool complete = false) => go.Engine.Tweens.Kill(go, complete);

    private static Tween Axis(Transform t, TransformProperty property, int axis, float value, float duration)
    {
        var to = Vector4.Zero;
        if (axis == 0) to.X = value; else if (axis == 1) to.Y = value; else to.Z = value;
        var c = Tweens(t).ForTransform(t, property, to, duration);
        c.Mask = (byte)(1 << axis);
        return new Tween(c);
    }

    private static Tween Punch(Transform t, TransformProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var c = Tweens(t).ForTransform(t, property, TweenCore.AsVector4(punch), duration);
        TweenEngine.MakePunch(c, vibrato, elasticity);
        return new Tween(c);
    }
}
