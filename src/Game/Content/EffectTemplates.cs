using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content;

/// <summary>The pooled short-lived objects: bullets, money texts and particle bursts, and the pool list that holds them.</summary>
public static class EffectTemplates
{
    private static readonly Material BulletMaterial = new("Bullet", Color.FromHex(0xFFD23F)) { Unlit = true };

    public static readonly Template Bullet = new("Bullet", g =>
    {
        g.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Capsule; r.Material = BulletMaterial; r.Size = new Vector3(0.08f, 0.08f, 0.3f); r.CastShadows = false; });
        g.AddComponent<TrailRenderer>(t => { t.Lifetime = 0.08f; t.StartWidth = 0.06f; t.MinVertexDistance = 0.2f; t.Capacity = 16; t.StartColor = Color.FromHex(0xFFE9A0); });
        g.AddComponent<BulletMovement>(b => b.moveDuration = 0.1f);
    });

    /// <summary>
    /// "+amount" above a zombie. It lives in the world, not on a canvas: the label's anchored position is
    /// an offset in its object's units, so the rise is in metres.
    /// </summary>
    public static readonly Template PopUpMoneyText = new("PopUpMoneyText", g =>
    {
        g.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(3f, 1f));
        // Its room for "+amount" is made with the pool, not by the first payout it shows.
        g.AddComponent<TextLabel>(t => { t.Color = Color.FromHex(0x7CFF5A); t.FontSize = 0.7f; t.ReserveRoom(); });
        g.AddComponent<PopUp3DText>(p =>
        {
            p.poolType = Pools.Types.PopUpMoneyText;
            p.height = 2.5f;
            p.punchScale = true;
            p.power = 0.4f;
            p.vibrato = 4;
            p.updateRotationEveryFrame = true;
        });
    });

    public static readonly Template BloodExplosion = Burst("BloodExplosionParticle", Pools.Types.BloodExplosionParticle, 1.4f, p =>
    {
        // A thick splash that lands and lies on the road for a moment.
        p.Bursts.Add(new ParticleBurst(0f, 56));
        p.MaxParticles = 64;
        p.StartSpeed = new FloatRange(2.5f, 7.5f);
        p.StartLifetime = new FloatRange(0.7f, 1.3f);
        p.StartSize = new FloatRange(0.12f, 0.3f);
        p.StartColor = ZombieLook.Blood.Color;
        p.EndColor = ZombieLook.Blood.Color.WithAlpha(0f);
        p.GravityModifier = 1.6f;
        p.Collision = ParticleCollisionMode.GroundPlane;
        p.Bounce = 0.05f;
    });

    public static readonly Template ConstantBlood = Burst("ConstantBloodParticle", Pools.Types.ConstantBloodParticle, 2f, p =>
    {
        p.EmissionRate = 18f;
        p.Looping = true;
        p.MaxParticles = 40;
        p.StartSpeed = new FloatRange(0.2f, 1.2f);
        p.StartLifetime = new FloatRange(0.5f, 0.9f);
        p.StartSize = new FloatRange(0.08f, 0.18f);
        p.StartColor = ZombieLook.Blood.Color;
        p.GravityModifier = 1f;
        p.Collision = ParticleCollisionMode.GroundPlane;
        p.LifetimeLossOnCollision = 1f;
    });

    public static readonly Template CollisionSparks = Burst("CollisionParticle", Pools.Types.CollisionParticle, 0.8f, p =>
    {
        p.Bursts.Add(new ParticleBurst(0f, 16));
        p.MaxParticles = 16;
        p.StartSpeed = new FloatRange(3f, 7f);
        p.StartLifetime = new FloatRange(0.2f, 0.5f);
        p.StartSize = new FloatRange(0.04f, 0.08f);
        p.StartColor = Color.FromHex(0xFFC870);
        p.EndColor = Color.FromHex(0x8A8A8A, 0f);
        p.GravityModifier = 1f;
    });

    private static Template Burst(string name, Pools.Types type, float seconds, Action<ParticleSystem> configure) => new(name, g =>
    {
        g.AddComponent<ParticleSystem>(p => { p.PlayOnActivate = false; p.Duration = seconds * 0.5f; configure(p); });
        g.AddComponent<DisableAfterSeconds>(d => { d.seconds = seconds; d.poolType = type; });
    });

    /// <summary>
    /// The blood trails a level can have out at once. A shatter lays one on each of its pieces and a piece
    /// set's trails go back when a newer shatter takes the set, so there are never more than the level's
    /// piece sets hold pieces, however dense the crowd: with that many the pool never grows in play.
    /// </summary>
    public const int BloodTrails = ZombiePiecePool.DefaultSetCount * ZombieTemplate.PieceCount;

    /// <summary>
    /// The pools a level needs and how many copies each starts with. Sizes cover a level of a few hundred
    /// zombies ploughed through at full speed: bursts last about a second, texts well under one; the blood
    /// trails are bounded by the piece sets instead (<see cref="BloodTrails"/>).
    /// </summary>
    public static List<PoolManager.ObjectPool> PoolList(int scale = 1) => new()
    {
        new() { prefab = PopUpMoneyText, maximumInstances = 40 * scale, poolType = Pools.Types.PopUpMoneyText },
        new() { prefab = Bullet, maximumInstances = 8 * scale, poolType = Pools.Types.Bullet },
        new() { prefab = CollisionSparks, maximumInstances = 8 * scale, poolType = Pools.Types.CollisionParticle },
        new() { prefab = BloodExplosion, maximumInstances = 40 * scale, poolType = Pools.Types.BloodExplosionParticle },
        new() { prefab = ConstantBlood, maximumInstances = BloodTrails, poolType = Pools.Types.ConstantBloodParticle },
    };
}
