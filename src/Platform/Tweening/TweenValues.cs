/*
 * Settles the two ends of a value tween and writes the blend between them, through delegates or
 * straight into a transform. TweenEngine fills in the accessor, goal and duration; StartUpValue
 * then turns these into an absolute From, To and Duration, which ApplyValue needs before it can
 * write a frame. SwapToFrom and SetStart can fix the start earlier, and HasFrom tells start-up not
 * to read it again. ValueType, Accessor and the real delegate signatures must agree, because the
 * casts are checked only when a value is read or written.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Tweening;

internal enum TweenValueType : byte { Float, Int, Vector2, Vector3, Color, Quaternion }
internal enum ValueAccessor : byte { Delegates, TargetDelegates, Transform }
internal enum TransformProperty : byte { Position, LocalPosition, LocalScale, Rotation, LocalRotation }
/// <summary>
/// LookAt lasts only until StartUpValue has worked out the rotation; from then on the tween runs as
/// To.
/// </summary>
internal enum ValueMode : byte { To, Punch, LookAt }

/// <summary>
/// The value side of a tween: where it reads and writes (a getter and setter pair, a getter and setter
/// on a target object, or a transform property without any delegate), and how it moves (to an end
/// value, a punch that returns to its start, or a turn to face a point). Every value type travels in a
/// Vector4 (x, y, z, w; colours as r, g, b, a; rotations as a quaternion); whole numbers use doubles so
/// that large counts stay exact.
/// </summary>
internal sealed partial class TweenCore
{
    internal TweenValueType ValueType;
    internal ValueAccessor Accessor;
    internal TransformProperty Property;
    internal ValueMode Mode;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal object? AccessTarget;
    internal Transform? TargetTransform;
    internal Vector4 From;
    /// <summary>
    /// The meaning depends on the mode: an end value, an offset while Relative is set, the size of
    /// a punch, or, for LookAt, the point to face until start-up replaces it with a quaternion.
    /// </summary>
    internal Vector4 To;
    /// <summary>
    /// Used in place of From and To by whole-number tweens. As doubles, a relative sum can also
    /// pass the int range without wrapping; WriteInt clamps it.
    /// </summary>
    internal double IntFrom;
    internal double IntTo;
    internal bool HasFrom;
    internal bool Relative;
    /// <summary>Components written (bit 0 = x ... bit 3 = w); 0 writes all. The others are read back live.</summary>
    internal byte Mask;
    internal int Vibrato;
    internal float Elasticity;
    internal Vector3 LookUp;

    /// <summary>
    /// ValueType, Accessor and Property keep their old values, since TweenEngine assigns the first
    /// two for each value tween and Property for each transform tween. Clearing the delegates and
    /// targets lets go of the objects they hold.
    /// </summary>
    private void ResetValue()
    {
        Mode = ValueMode.To;
        Getter = null;
        Setter = null;
        AccessTarget = null;
        TargetTransform = null;
        From = default;
        To = default;
        IntFrom = 0;
        IntTo = 0;
        HasFrom = false;
        Relative = false;
        Mask = 0;
        Vibrato = 0;
        Elasticity = 0f;
        LookUp = Vector3.UnitY;
    }

    /// <summary>
    /// The order matters: a relative end needs the start, and a speed-based duration needs both
    /// ends. It must run once per use, because a second run would add the start again and take the
    /// computed Duration for a speed.
    /// </summary>
    private void StartUpValue()
    {
        if (!HasFrom)
        {
            // Reading here rather than at creation picks up changes made to the value in between.
            if (ValueType == TweenValueType.Int) IntFrom = ReadInt();
            else From = ReadVector();
            HasFrom = true;
        }
        if (Mode == ValueMode.LookAt)
        {
            var point = new Vector3(To.X, To.Y, To.Z);
            // The direction is taken once, from the transform's position at start-up, so moving it
            // later does not change the goal.
            To = FromQuaternion(Rotations.LookRotation(point - TargetTransform!.Position, LookUp));
            Mode = ValueMode.To;
        }
        else if (Relative && Mode == ValueMode.To)
        {
            // A start of 10 with a relative 5 ends at 15. For rotations the offset is the
            // right-hand factor, so it turns about the start rotation's own axes.
            if (ValueType == TweenValueType.Int) IntTo += IntFrom;
            else if (ValueType == TweenValueType.Quaternion) To = FromQuaternion(AsQuaternion(From) * AsQuaternion(To));
            else To += From;
        }
        if (SpeedBased)
        {
            // Until this point Duration holds a speed in units per second: a distance of 10 at
            // speed 5 becomes 2 seconds. A zero or negative speed, or a distance that is not
            // finite, gives 0.
            float speed = Duration;
            float distance = Distance();
            Duration = speed > 0f && float.IsFinite(distance) ? distance / speed : 0f;
        }
    }

    private float Distance()
    {
        switch (ValueType)
        {
            case TweenValueType.Int: return (float)Math.Abs(IntTo - IntFrom);
            case TweenValueType.Quaternion: return Rotations.Angle(AsQuaternion(From), AsQuaternion(To));
            default:
                var change = To - From;
                // Unwritten components must not count. An alpha tween stores 0 for red, green and
                // blue in To, which would otherwise lengthen the distance.
                if (Mask != 0) change = new Vector4((Mask & 1) != 0 ? change.X : 0f, (Mask & 2) != 0 ? change.Y : 0f, (Mask & 4) != 0 ? change.Z : 0f, (Mask & 8) != 0 ? change.W : 0f);
                return change.Length();
        }
    }

    /// <summary>Swaps ends: the given end becomes the start (shown at once), the current value the end.</summary>
    internal void SwapToFrom()
    {
        // Does nothing once the tween has started, or for punches and look-at turns, whose To is
        // not an end value.
        if (Kind != TweenKind.Value || Mode != ValueMode.To || _startedUp) return;
        if (ValueType == TweenValueType.Int)
        {
            double now = ReadInt();
            // With a current value of 10 and a goal of 5, the tween runs from 5 to 10, or from 15
            // to 10 when relative.
            IntFrom = Relative ? now + IntTo : IntTo;
            IntTo = now;
            HasFrom = true;
            Relative = false;
            WriteInt(IntFrom);
            return;
        }
        var current = ReadVector();
        if (Relative)
            From = ValueType == TweenValueType.Quaternion ? FromQuaternion(AsQuaternion(current) * AsQuaternion(To)) : current + To;
        else
            From = To;
        To = current;
        HasFrom = true;
        // Both ends are absolute now; leaving the flag set would make StartUpValue add From to To.
        Relative = false;
        WriteVector(From);
    }

    /// <summary>Sets an explicit start value and shows it at once.</summary>
    internal void SetStart(Vector4 start)
    {
        // A relative goal set on this tween will count from this start, as StartUpValue adds
        // whatever From holds.
        if (Kind != TweenKind.Value || _startedUp) return;
        From = start;
        HasFrom = true;
        WriteVector(start);
    }

    internal void SetStartInt(int start)
    {
        if (Kind != TweenKind.Value || _startedUp) return;
        IntFrom = start;
        HasFrom = true;
        WriteInt(start);
    }

    private void ApplyValue(float eased)
    {
        if (Mode == ValueMode.Punch)
        {
            // The wave scales To as an offset from the start, so a wave of 0 writes From itself.
            float wave = PunchWave.At(eased, Vibrato, Elasticity);
            if (ValueType == TweenValueType.Quaternion)
            {
                // For a rotation punch, To holds Euler angles, not a quaternion; they are scaled
                // first and then applied about the start rotation's own axes.
                var euler = new Vector3(To.X, To.Y, To.Z) * wave;
                WriteVector(FromQuaternion(AsQuaternion(From) * Rotations.FromEuler(euler)));
            }
            else WriteVector(From + To * wave);
            return;
        }
        switch (ValueType)
        {
            case TweenValueType.Int:
                // From 0 to 10 at 0.37 gives 3.7, written as 3. Any eased value of 1 or more
                // writes IntTo, so counts do not overshoot at the end.
                WriteInt(eased >= 1f ? IntTo : IntFrom + (IntTo - IntFrom) * eased);
                break;
            case TweenValueType.Quaternion:
                WriteVector(FromQuaternion(Quaternion.Slerp(AsQuaternion(From), AsQuaternion(To), eased)));
                break;
            default:
                // Only exactly 1 snaps to To, which avoids a rounding error in the blend; an eased
                // value above 1 carries on past the end.
                WriteVector(eased == 1f ? To : From + (To - From) * eased);
                break;
        }
    }

    // ---- reading and writing ----

    internal static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    internal static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);
    internal static Color AsColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private double ReadInt() => Accessor == ValueAccessor.TargetDelegates
        ? ((Func<object, int>)Getter!)(AccessTarget!)
        : ((Func<int>)Getter!)();

    /// <summary>Whole numbers are truncated toward zero, so a count never shows a figure it has not reached.</summary>
    private void WriteInt(double value)
    {
        // Clamping before the cast pins results outside the int range to its limits; -3.7 becomes
        // -3.
        int v = (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
        if (Accessor == ValueAccessor.TargetDelegates) ((Action<object, int>)Setter!)(AccessTarget!, v);
        else ((Action<int>)Setter!)(v);
    }

    private Vector4 ReadVector()
    {
        if (Accessor == ValueAccessor.Transform)
        {
            var t = TargetTransform!;
            switch (Property)
            {
                case TransformProperty.Position: return AsVector4(t.Position);
                case TransformProperty.LocalPosition: return AsVector4(t.LocalPosition);
                case TransformProperty.LocalScale: return AsVector4(t.LocalScale);
                case TransformProperty.Rotation: return FromQuaternion(t.Rotation);
                default: return FromQuaternion(t.LocalRotation);
            }
        }
        bool onTarget = Accessor == ValueAccessor.TargetDelegates;
        // Null for plain delegates, and passed on only when onTarget is true.
        var target = AccessTarget!;
        switch (ValueType)
        {
            case TweenValueType.Float:
                return new Vector4(onTarget ? ((Func<object, float>)Getter!)(target) : ((Func<float>)Getter!)(), 0f, 0f, 0f);
            case TweenValueType.Vector2:
                {
                    var v = onTarget ? ((Func<object, Vector2>)Getter!)(target) : ((Func<Vector2>)Getter!)();
                    return new Vector4(v.X, v.Y, 0f, 0f);
                }
            case TweenValueType.Vector3:
                return AsVector4(onTarget ? ((Func<object, Vector3>)Getter!)(target) : ((Func<Vector3>)Getter!)());
            case TweenValueType.Color:
                return FromColor(onTarget ? ((Func<object, Color>)Getter!)(target) : ((Func<Color>)Getter!)());
            case TweenValueType.Quaternion:
                return FromQuaternion(onTarget ? ((Func<object, Quaternion>)Getter!)(target) : ((Func<Quaternion>)Getter!)());
            default:
                return new Vector4((float)ReadInt(), 0f, 0f, 0f);
        }
    }

    private void WriteVector(Vector4 v)
    {
        if (Mask != 0)
        {
            // Reading on each write leaves the other components to whoever else changes them. With
            // mask 8, a current (0.2, 0.4, 0.6, 1) and a new w of 0.5 write (0.2, 0.4, 0.6, 0.5).
            var now = ReadVector();
            v = new Vector4((Mask & 1) != 0 ? v.X : now.X, (Mask & 2) != 0 ? v.Y : now.Y, (Mask & 4) != 0 ? v.Z : now.Z, (Mask & 8) != 0 ? v.W : now.W);
        }
        if (Accessor == ValueAccessor.Transform)
        {
            var t = TargetTransform!;
            switch (Property)
            {
                case TransformProperty.Position: t.Position = AsVector3(v); break;
                case TransformProperty.LocalPosition: t.LocalPosition = AsVector3(v); break;
                case TransformProperty.LocalScale: t.LocalScale = AsVector3(v); break;
                case TransformProperty.Rotation: t.Rotation = AsQuaternion(v); break;
                default: t.LocalRotation = AsQuaternion(v); break;
            }
            return;
        }
        bool onTarget = Accessor == ValueAccessor.TargetDelegates;
        var target = AccessTarget!;
        switch (ValueType)
        {
            case TweenValueType.Float:
                if (onTarget) ((Action<object, float>)Setter!)(target, v.X); else ((Action<float>)Setter!)(v.X);
                break;
            case TweenValueType.Vector2:
                if (onTarget) ((Action<object, Vector2>)Setter!)(target, new Vector2(v.X, v.Y)); else ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y));
                break;
            case TweenValueType.Vector3:
                if (onTarget) ((Action<object, Vector3>)Setter!)(target, AsVector3(v)); else ((Action<Vector3>)Setter!)(AsVector3(v));
                break;
            case TweenValueType.Color:
                if (onTarget) ((Action<object, Color>)Setter!)(target, AsColor(v)); else ((Action<Color>)Setter!)(AsColor(v));
                break;
            case TweenValueType.Quaternion:
                if (onTarget) ((Action<object, Quaternion>)Setter!)(target, AsQuaternion(v)); else ((Action<Quaternion>)Setter!)(AsQuaternion(v));
                break;
            default:
                WriteInt(v.X);
                break;
        }
    }

    internal static Vector4 AsVector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
