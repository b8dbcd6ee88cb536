using System.Numerics;
using Jitter2.Dynamics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Platform.Physics;

/// <summary>Which sides of a character touched something during its last move.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// Walks an upright capsule through the world by displacements, the way a figure on foot moves: it
/// slides along walls, steps up ledges up to <see cref="StepOffset"/>, climbs and walks down slopes up
/// to <see cref="SlopeLimit"/> degrees and stays on them, and stops below ceilings. It moves its object's
/// transform (the object stands at the capsule's bottom, <see cref="Center"/> lifts the capsule); the
/// physics never push it. Solid colliders of <see cref="CollisionMask"/> block it, triggers never do,
/// nor do the colliders of its own body (a kinematic body with a capsule here lets triggers see it).
/// </summary>
public sealed class CharacterMover : Component
{
    // The sweeps use a capsule thinner by the skin, and stop short of a contact by a hair: a mover
    // left touching a surface then never starts its next sweep inside it.
    private const float Gap = 0.01f;
    // A sweep that starts touching something learns nothing of it; one started this far back does.
    private const float Backoff = 0.05f;
    private const int MaxSlides = 4;

    private float _slopeLimit = 45f;
    private float _cosSlopeLimit = MathF.Cos(45f * Rotations.Deg2Rad);

    public float Radius { get; set; } = 0.35f;

    /// <summary>Full height including both caps.</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Centre of the capsule above the object's position.</summary>
    public Vector3 Center { get; set; } = new(0f, 0.9f, 0f);

    /// <summary>Ledges up to this height are stepped onto.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>Thickness of the margin the sweeps keep to surfaces.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Steepest slope, in degrees, walked up and stood on; steeper ones act as walls.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = Math.Clamp(value, 0f, 90f);
            _cosSlopeLimit = MathF.Cos(_slopeLimit * Rotations.Deg2Rad);
        }
    }

    /// <summary>Layers that block the mover.</summary>
    public int CollisionMask { get; set; } = -1;

    /// <summary>Whether the last move ended standing on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance the last move covered per second of the frame it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Normal of the last surface touched; zero if none.</summary>
    public Vector3 LastHitNormal { get; private set; }

    /// <summary>The capsule's centre in the world.</summary>
    public Vector3 WorldCenter => Transform.Position + Center;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), stopped and deflected by what is in the way;
    /// returns what it touched. The vertical part lifts or lowers it; gravity is the caller's to add.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        CollisionFlags = CollisionFlags.None;
        LastHitNormal = Vector3.Zero;
        if (!IsFinite(motion)) return CollisionFlags;
        var world = PhysicsWorld.Of(Engine);
        var ignore = OwnBody();
        var start = WorldCenter;
        bool wasGrounded = IsGrounded;
        // Over a ledge first; if that leaves the capsule perched on an edge or a slope too steep to
        // stand on, the same move again without the step.
        var pos = TryMove(world, start, motion, ignore, wasGrounded, StepOffset, out bool perched);
        if (perched) pos = TryMove(world, start, motion, ignore, wasGrounded, 0f, out _);

        var moved = pos - start;
        Transform.Position += moved;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? moved / dt : Vector3.Zero;
        return CollisionFlags;
    }

    private Vector3 TryMove(PhysicsWorld world, Vector3 pos, Vector3 motion, RigidBody? ignore, bool wasGrounded, float stepOffset, out bool perched)
    {
        perched = false;
        float feet = pos.Y - Center.Y;
        CollisionFlags = CollisionFlags.None;
        LastHitNormal = Vector3.Zero;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        bool moving = horizontal.LengthSquared() > 1e-12f;

        // Up by a step's height first, so that a low ledge passes under the capsule.
        float lift = 0f;
        if (moving && stepOffset > 0f)
        {
            lift = stepOffset;
            if (Sweep(world, pos, Vector3.UnitY, lift, ignore, out var above)) lift = Math.Clamp(above.Distance - Gap, 0f, lift);
            pos.Y += lift;
        }

        if (moving) pos = Slide(world, pos, horizontal, ignore);
        if (motion.Y > 0f) pos = Slide(world, pos, new Vector3(0f, motion.Y, 0f), ignore);

        // Then down again: the step's height, any fall, and a step more to stay on a slope going down.
        float fall = MathF.Max(0f, -motion.Y);
        float snap = wasGrounded && motion.Y <= 0f ? StepOffset : 0f;
        float reach = lift + fall + SkinWidth;
        IsGrounded = false;
        if (Sweep(world, pos, -Vector3.UnitY, reach + snap, ignore, out var ground) && !IsZero(ground.Normal))
        {
            bool walkable = ground.Normal.Y >= _cosSlopeLimit - 1e-4f;
            if (walkable)
            {
                pos.Y -= MathF.Max(-Backoff, ground.Distance - Gap);
                CollisionFlags |= CollisionFlags.Below;
                LastHitNormal = ground.Normal;
                IsGrounded = true;
                return pos;
            }
            // Ending higher than it began, on something it cannot stand on: a ledge too high or a steep
            // slope. The edge of a ledge low enough to step onto is the one thing it may rest on.
            if (lift > 0f && ground.Distance < lift && !IsLowLedgeEdge(world, ground.Point, pos, feet, ignore))
            {
                perched = true;
                return pos;
            }
            if (ground.Distance <= reach)
            {
                // Resting against something too steep to stand on: down as far as it lets.
                pos.Y -= MathF.Max(0f, ground.Distance - Gap);
                CollisionFlags |= CollisionFlags.Sides;
                LastHitNormal = ground.Normal;
                return pos;
            }
        }
        pos.Y -= lift + fall;
        return pos;
    }

    /// <summary>Whether a contact is the edge of a flat top at most a step above the feet.</summary>
    private bool IsLowLedgeEdge(PhysicsWorld world, Vector3 contact, Vector3 center, float feet, RigidBody? ignore)
    {
        if (contact.Y - feet > StepOffset + 1e-3f) return false;
        var inward = new Vector3(contact.X - center.X, 0f, contact.Z - center.Z);
        if (inward.LengthSquared() < 1e-8f) return false;
        inward = Vector3.Normalize(inward);
        var origin = contact + inward * 0.03f + new Vector3(0f, 0.2f, 0f);
        return world.RaycastIgnoring(origin, -Vector3.UnitY, 0.4f, CollisionMask, ignore, out var top)
            && top.Normal.Y >= _cosSlopeLimit - 1e-4f;
    }

    /// <summary>Moves along <paramref name="delta"/>, sliding along each surface met; returns the new centre.</summary>
    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 delta, RigidBody? ignore)
    {
        var remaining = delta;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f) break;
            var dir = remaining / length;
            if (!Sweep(world, pos, dir, length + Gap, ignore, out var hit) || IsZero(hit.Normal))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(-Backoff, hit.Distance - Gap);
            pos += dir * travel;
            var n = hit.Normal;
            LastHitNormal = n;
            if (n.Y >= _cosSlopeLimit - 1e-4f) CollisionFlags |= CollisionFlags.Below;
            else if (n.Y < -0.7f) CollisionFlags |= CollisionFlags.Above;
            else
            {
                CollisionFlags |= CollisionFlags.Sides;
                // A wall or a slope too steep to climb: slide along it level, never up it.
                if (delta.Y == 0f)
                {
                    var flat = new Vector3(n.X, 0f, n.Z);
                    if (flat.LengthSquared() > 1e-8f) n = Vector3.Normalize(flat);
                }
            }
            remaining = dir * (length - travel);
            remaining -= n * Vector3.Dot(remaining, n);
            // A move straight up or down never turns sideways.
            if (delta.Y != 0f && delta.X == 0f && delta.Z == 0f) break;
        }
        return pos;
    }

    private bool Sweep(PhysicsWorld world, Vector3 center, Vector3 dir, float distance, RigidBody? ignore, out RaycastHit hit)
    {
        float radius = MathF.Max(0.01f, Radius - SkinWidth);
        float height = MathF.Max(2f * radius, Height - 2f * SkinWidth);
        if (!world.SweepCapsule(center, radius, height, dir, distance, CollisionMask, includeTriggers: false, ignore, out hit)) return false;
        if (hit.Distance > 0f) return true;
        // Touching at the start: sweep again from a little way back, for the surface's normal and how
        // far in it already is (a negative distance, which the caller turns into a step back out).
        if (world.SweepCapsule(center - dir * Backoff, radius, height, dir, distance + Backoff, CollisionMask, includeTriggers: false, ignore, out var back) && back.Distance > 0f)
        {
            back.Distance -= Backoff;
            hit = back;
        }
        return true;
    }

    private RigidBody? OwnBody()
    {
        var rb = GetComponentInParent<Rigidbody>();
        if (rb?.Body is { } body) return body;
        return GetComponent<Collider>()?.HostBody;
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
