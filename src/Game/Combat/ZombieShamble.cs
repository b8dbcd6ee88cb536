using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;

namespace Wreckway.Game.Combat;

/// <summary>
/// Walks a living zombie: one that stands off the road shambles onto it once the car is on its way, and
/// every zombie turns on the car and comes at it once the car is near. The root is kinematic, so moving
/// its transform is all it takes; a zombie the car has passed, or one far down the road, stands still
/// and costs nothing.
/// </summary>
public sealed class ZombieShamble : Component
{
    /// <summary>Metres per second while heading for the road.</summary>
    public float walkSpeed = 0.8f;
    /// <summary>Metres per second once it has seen the car.</summary>
    public float chaseSpeed = 1.5f;
    /// <summary>How far ahead of the car a zombie notices it and comes at it.</summary>
    public float noticeDistance = 30f;
    /// <summary>How far ahead of the car a zombie on the verge starts for the road.</summary>
    public float wakeDistance = 90f;
    /// <summary>Half the road's width; a zombie further out than this, less a step, walks in.</summary>
    public float roadHalfWidth = 7f;
    /// <summary>The ground the road's barriers stand on, which a zombie walks round, not through (none by default).</summary>
    public BarrierFootprint[] barriers = Array.Empty<BarrierFootprint>();

    /// <summary>Once the car is this far past, the zombie gives up.</summary>
    public const float GiveUpBehind = 2f;
    /// <summary>A chasing zombie turns at most this fast, degrees per second, so a crowd swings round rather than snapping.</summary>
    public const float TurnRate = 240f;

    private ZombieCollisionDecision? _decision;
    private Transform? _car;
    private Animator? _animator;
    private float _baseAnimationSpeed = 1f;
    private bool _moving;
    private float _speed;

    public bool IsMoving => _moving;

    protected override void OnCreate()
    {
        _decision = GetComponent<ZombieCollisionDecision>();
        _animator = GetComponent<Animator>();
    }

    protected override void OnFirstFrame()
    {
        _car = Player.Instance?.Transform;
        if (_animator is not null) _baseAnimationSpeed = _animator.Speed;
    }

    protected override void OnUpdate()
    {
        if (_decision is not null && _decision.IsDead)
        {
            // Dead is final: nothing here runs again.
            Enabled = false;
            return;
        }
        if (_car is null || !_car.GameObject.IsAlive) { Stand(); return; }

        var position = Transform.Position;
        var car = _car.Position;
        float ahead = position.Z - car.Z;
        if (ahead < -GiveUpBehind || ahead > wakeDistance) { Stand(); return; }

        var game = GameManager.Instance;
        bool play = game is not null && game.State == GameState.Play;
        Vector3 direction;
        float speed;
        if (play && ahead < noticeDistance)
        {
            // Down the road at the car, pulled across towards its line the closer it gets, so a crowd
            // closes on the car's path instead of waiting to be missed.
            float dx = car.X - position.X;
            if (ahead > 1f) direction = Vector3.Normalize(new Vector3(dx / ahead, 0f, -1f));
            else if (MathF.Abs(dx) > 0.3f) direction = new Vector3(MathF.Sign(dx), 0f, 0f);
            else { Stand(); return; }
            speed = chaseSpeed;
        }
        else if (MathF.Abs(position.X) > roadHalfWidth - 0.6f)
        {
            direction = new Vector3(position.X > 0f ? -1f : 1f, 0f, 0f);
            speed = walkSpeed;
        }
        else { Stand(); return; }

        var step = direction * (speed * Time.DeltaTime);
        var next = position + step;
        if (Blocked(next))
        {
            // Along the barrier if that is free, else it waits where it is.
            next = position + new Vector3(0f, 0f, step.Z);
            if (step.Z == 0f || Blocked(next)) { Stand(); return; }
        }
        Transform.Position = next;
        var facing = Rotations.LookRotation(direction);
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, facing, TurnRate * Time.DeltaTime);
        if (speed != _speed && _animator is not null) _animator.Speed = _baseAnimationSpeed * MathF.Max(1f, speed / 1.2f);
        _speed = speed;
        _moving = true;
    }

    private bool Blocked(Vector3 at)
    {
        for (int i = 0; i < barriers.Length; i++)
            if (barriers[i].Holds(at)) return true;
        return false;
    }

    private void Stand()
    {
        if (!_moving) return;
        _moving = false;
        _speed = 0f;
        if (_animator is not null) _animator.Speed = _baseAnimationSpeed;
    }
}

/// <summary>The ground a barrier stands on, from above: x from <see cref="MinX"/> to <see cref="MaxX"/>, z from <see cref="MinZ"/> to <see cref="MaxZ"/>.</summary>
public readonly record struct BarrierFootprint(float MinX, float MaxX, float MinZ, float MaxZ)
{
    public bool Holds(Vector3 at) => at.X > MinX && at.X < MaxX && at.Z > MinZ && at.Z < MaxZ;
}
