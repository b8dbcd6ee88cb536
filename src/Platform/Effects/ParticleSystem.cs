using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Effects;

/// <summary>
/// A burst or stream of simple particles. Particles live in a fixed array sized by
/// <see cref="MaxParticles"/>; when it is full new ones are skipped, so nothing is allocated while it
/// plays. A cycle lasts <see cref="Duration"/> seconds; a looping system starts the next one at once.
/// The renderer reads <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;

    // ---- main ----
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Starts playing whenever its object is activated.</summary>
    public bool PlayOnActivate { get; set; } = true;
    public int MaxParticles { get; set; } = 64;
    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiple of the world's gravity (9.81 down) the particles fall with.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Velocity lost per second, as a fraction (air drag).</summary>
    public float Drag { get; set; }
    /// <summary>Particles keep their world position when the object moves (the usual choice for bursts).</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    // ---- emission ----
    public float EmissionRate { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; }
    public float ConeAngle { get; set; } = 25f;

    // ---- over life ----
    /// <summary>Colour at the end of a particle's life; each particle fades from its start colour to this.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Size at the end of life, as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    // ---- collision ----
    public ParticleCollisionMode Collision { get; set; }
    public float GroundHeight { get; set; }
    public LayerMask CollisionLayers { get; set; } = LayerMask.Everything;
    /// <summary>Share of the speed kept along the normal after a bounce.</summary>
    public float Bounce { get; set; } = 0.3f;
    /// <summary>Share of its lifetime a particle loses on each hit (1 kills it).</summary>
    public float LifetimeLossOnCollision { get; set; }

    /// <summary>Raised for each particle that hits the ground or the world.</summary>
    public event Action<ParticleSystem, ParticleCollisionEvent>? ParticleCollided;

    public bool IsPlaying => _playing;
    /// <summary>Playing, or particles still in the air.</summary>
    public bool HasParticlesOrPlays => _playing || _count > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    protected internal override void OnCreate() => EnsureCapacity();

    protected internal override void OnDestroyed()
    {
        Engine.StateOf<ParticleBuffers>().Give(_particles);
        _particles = Array.Empty<Particle>();
        _count = 0;
    }

    protected internal override void OnActivate()
    {
        if (PlayOnActivate) Play();
    }

    protected internal override void OnDeactivate()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    /// <summary>Starts a new cycle (bursts fire again); particles in the air stay.</summary>
    public void Play()
    {
        EnsureCapacity();
        SortBurstsIfNeeded();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (clear || _count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Lets out <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn();
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_emitting) EmitFor(dt);
        StepParticles(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitFor(float dt)
    {
        _cycleTime += dt;
        var bursts = Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _cycleTime)
        {
            Emit(bursts[_nextBurst++].Count);
        }
        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            int whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
        }
        if (_cycleTime >= Duration)
        {
            if (Looping) { _cycleTime -= Duration; _nextBurst = 0; if (_cycleTime > 0f) FireBurstsUpTo(_cycleTime); }
            else _emitting = false;
        }
    }

    private void FireBurstsUpTo(float time)
    {
        var bursts = Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= time) Emit(bursts[_nextBurst++].Count);
    }

    private void StepParticles(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        float dragFactor = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        bool lerpColor = EndColor.HasValue;
        var endColor = EndColor.GetValueOrDefault();
        IParticleCollisionWorld? world = Collision == ParticleCollisionMode.World ? PhysicsParticleCollisions.For(Engine) : null;

        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * dragFactor;
            var move = p.Velocity * dt;
            if (Collision != ParticleCollisionMode.None) Collide(ref p, move, world);
            else p.Position += move;

            float life = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * life);
            p.Color = lerpColor ? Color.Lerp(p.StartColor, endColor, life) : p.StartColor;
            i++;
        }
    }

    private void Collide(ref Particle p, Vector3 move, IParticleCollisionWorld? world)
    {
        var worldPos = SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);
        var worldMove = SimulateInWorldSpace ? move : Transform.TransformDirection(move);
        bool hit = false;
        Vector3 point = default, normal = default;
        GameObject? other = null;

        if (Collision == ParticleCollisionMode.GroundPlane)
        {
            float target = worldPos.Y + worldMove.Y;
            if (target < GroundHeight && worldMove.Y < 0f)
            {
                float t = worldMove.Y != 0f ? (GroundHeight - worldPos.Y) / worldMove.Y : 0f;
                point = worldPos + worldMove * Math.Clamp(t, 0f, 1f);
                point.Y = GroundHeight;
                normal = Vector3.UnitY;
                hit = true;
            }
        }
        else if (world is not null)
        {
            float distance = worldMove.Length();
            if (distance > 1e-6f && world.Raycast(worldPos, worldMove / distance, distance, CollisionLayers, out point, out normal, out other))
                hit = true;
        }

        if (!hit)
        {
            p.Position += move;
            return;
        }

        var velocity = SimulateInWorldSpace ? p.Velocity : Transform.TransformDirection(p.Velocity);
        ParticleCollided?.Invoke(this, new ParticleCollisionEvent(point, normal, velocity, other));
        var along = Vector3.Dot(velocity, normal);
        velocity -= (1f + Bounce) * along * normal;
        p.Velocity = SimulateInWorldSpace ? velocity : Transform.InverseTransformDirection(velocity);
        var rest = point + normal * 1e-3f;
        p.Position = SimulateInWorldSpace ? rest : Transform.InverseTransformPoint(rest);
        if (LifetimeLossOnCollision > 0f) p.Age += p.Lifetime * LifetimeLossOnCollision;
    }

    private void Spawn()
    {
        var random = Engine.Random;
        Vector3 direction, offset;
        if (Shape == ParticleShape.Cone)
        {
            float half = ConeAngle * Rotations.Deg2Rad;
            float cosMax = MathF.Cos(half);
            float cos = 1f - random.Value * (1f - cosMax);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float angle = random.Range(0f, MathF.Tau);
            direction = new Vector3(sin * MathF.Cos(angle), cos, sin * MathF.Sin(angle));
            var disc = random.InsideUnitCircle * ShapeRadius;
            offset = new Vector3(disc.X, 0f, disc.Y);
        }
        else
        {
            direction = random.OnUnitSphere;
            offset = direction * (ShapeRadius * random.Value);
        }

        Vector3 position, velocity;
        float speed = StartSpeed.Draw(random);
        if (SimulateInWorldSpace)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(direction) * speed;
        }
        else
        {
            position = offset;
            velocity = direction * speed;
        }
        float size = StartSize.Draw(random);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = MathF.Max(1e-4f, StartLifetime.Draw(random)),
            StartSize = size,
            Size = size,
            StartColor = StartColor,
            Color = StartColor,
        };
    }

    private void SortBurstsIfNeeded()
    {
        for (int i = 1; i < Bursts.Count; i++)
        {
            if (Bursts[i].Time >= Bursts[i - 1].Time) continue;
            Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
            return;
        }
    }

    private void EnsureCapacity()
    {
        int wanted = Math.Max(0, MaxParticles);
        if (_particles.Length == wanted) return;
        // Arrays come from and go back to the engine's shelf, so a level's effects reuse the last level's.
        var buffers = Engine.StateOf<ParticleBuffers>();
        var resized = buffers.Take(wanted);
        int keep = Math.Min(_count, wanted);
        Array.Copy(_particles, resized, keep);
        buffers.Give(_particles);
        _particles = resized;
        _count = keep;
    }
}
