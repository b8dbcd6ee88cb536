using System.Numerics;
using Wreckway.Game.Combat;
using Wreckway.Game.Framework;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// Builds the zombie: a root with its contact trigger and kinematic body (tag "Zombie", layer "Zombie"),
/// a six-limb body whose limbs are a ragdoll held by the walk animation while it lives, what it needs
/// to shatter (the pieces themselves are the level's, see <see cref="ZombiePiecePool"/>), and its money
/// pop-up spawner.
/// </summary>
public static class ZombieTemplate
{
    public const string Tag = GameTags.Zombie;
    public const int PieceCount = 8;
    public const float HipHeight = 1.05f;
    public static readonly Vector2 FigureShadow = new(1.0f, 1.0f);

    /// <summary>The walk cycle every zombie of <paramref name="engine"/> shares: a shuffle with its arms held out.</summary>
    public static AnimatorController WalkController(Engine engine) => engine.StateOf<WalkCycle>().Controller;

    public static Template Create(ZombieLook look) => Create(look, ZombieKindDesign.Walker);

    /// <summary>A zombie of <paramref name="kind"/>; kinds with a look of their own wear it instead of <paramref name="look"/>.</summary>
    public static Template Create(ZombieLook look, ZombieKindDesign kind)
    {
        var worn = kind.OwnLook ?? look;
        return new("Zombie " + kind.Kind + " " + worn.Name, root => Build(root, worn, kind));
    }

    public static void Build(GameObject root, ZombieLook look) => Build(root, look, ZombieKindDesign.Walker);

    // A level builds hundreds of these, so the recipe makes its components itself and sets them up in
    // place, rather than through configuring callbacks and the generic constructor: nothing of the new
    // tree is active before the recipe ends anyway.
    public static void Build(GameObject root, ZombieLook look, ZombieKindDesign kind)
    {
        var engine = root.Engine;
        root.Tag = Tag;
        root.Layer = engine.Layers[GameLayers.Zombie];
        // Proportions: h scales heights, w widths and depths, m the limbs' masses.
        float h = kind.Height, w = kind.Width, m = kind.Mass;
        float hipHeight = HipHeight * h;

        // The root's own collider and body come first: the ragdoll leaves them alone.
        var trigger = root.AddComponent(new BoxCollider());
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.9f * w, 2f * h, 0.9f * w);
        trigger.Center = new Vector3(0f, 1f * h, 0f);
        // The root's trigger only answers the car, which is simulated and so met by the physics itself:
        // walking zombies need not be swept against the road's other resting and moving triggers.
        var rootBody = root.AddComponent(new Rigidbody());
        rootBody.IsKinematic = true;
        rootBody.UseGravity = false;
        rootBody.KinematicOverlaps = false;

        // The limbs hang side by side under "Body" rather than below the hips: a stuck zombie's hips ride
        // on the car, and its other limbs follow on their joints instead of being carried along.
        var body = new GameObject(engine, "Body", root.Transform);
        var torso = new Vector3(0.46f * w, 0.72f * h, 0.28f * w);
        var torsoCentre = new Vector3(0f, 0.22f * h, 0f);
        var hips = Limb(body, "Hips", new Vector3(0f, hipHeight, 0f), 10f * m, look.Shirt, MeshShape.Box, torso, torsoCentre, out var hipBody);
        var hipBox = hips.AddComponent(new BoxCollider());
        hipBox.Size = torso;
        hipBox.Center = torsoCentre;
        // A thrown brute is heavy enough to smash concrete: its hips carry the tag the blocks answer.
        if (kind.Boss) hips.Tag = ZombieKindDesign.BossTag;
        // Stuck on the car the hips are kinematic again; nothing on the road reacts to them touching it.
        hipBody.KinematicOverlaps = false;
        // A body thrown hard into the roadside wall kicks up a puff.
        hips.AddComponent(new CollisionParticleEmitter());

        var head = Limb(body, "Head", new Vector3(0f, hipHeight + 0.78f * h, 0.04f * w), 3f * m, look.Skin, MeshShape.Sphere, new Vector3(0.34f * w), Vector3.Zero, out _);
        // A box, not a ball: a round head would roll on its neck joint and keep the ragdoll awake.
        head.AddComponent(new BoxCollider()).Size = new Vector3(0.3f * w, 0.32f * h, 0.3f * w);
        Joint(head, hipBody, new Vector3(0f, -0.16f * h, 0f));

        // Limbs start clear of the torso: once a ragdoll's limbs go to "Default" they collide with it.
        float armLength = 0.62f * h, armRadius = 0.07f * w;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -0.32f : 0.32f;
            var arm = Limb(body, side == 0 ? "ArmL" : "ArmR", new Vector3(x * w, hipHeight + 0.52f * h, 0f), 2f * m, look.Skin, MeshShape.Capsule, new Vector3(armRadius * 2f, armLength, armRadius * 2f), new Vector3(0f, -armLength * 0.5f, 0f), out _);
            Capsule(arm, armRadius, armLength);
            Joint(arm, hipBody, Vector3.Zero);
        }
        float legLength = 0.86f * h, legRadius = 0.09f * w;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -0.13f : 0.13f;
            var leg = Limb(body, side == 0 ? "LegL" : "LegR", new Vector3(x * w, hipHeight - 0.16f * h, 0f), 4f * m, look.Trousers, MeshShape.Capsule, new Vector3(legRadius * 2f, legLength, legRadius * 2f), new Vector3(0f, -legLength * 0.5f, 0f), out _);
            Capsule(leg, legRadius, legLength);
            Joint(leg, hipBody, Vector3.Zero);
        }

        root.AddComponent(new FigureState());
        var shadow = root.AddComponent(new ShadowCaster());
        shadow.Size = FigureShadow;
        shadow.Follow = hips.Transform;
        root.AddComponent(new Animator()).Controller = WalkController(engine);
        root.AddComponent(new RagdollController());
        var pieces = root.AddComponent(new ObjectToMultiplePieces());
        // The pieces come from the level's pool when it shatters; the lists hold them without growing.
        pieces.toEnable.Capacity = PieceCount;
        pieces.particleSpawnPointHolders.Capacity = PieceCount;
        pieces.look = look;
        pieces.pieceHeight = h;
        pieces.pieceWidth = w;
        pieces.toDisable.Add(body);
        pieces.randomForceMagnitude = 150f;
        pieces.particleType = Pools.Types.ConstantBloodParticle;
        root.AddComponent(new PopUpTextSpawner());
        var decision = root.AddComponent(new ZombieCollisionDecision());
        decision.zombieKind = kind.Kind;
        decision.kind = kind.Kind.ToString();
        decision.shakeWeight = kind.ShakeWeight;
        decision.payMultiplier = kind.Pay;
        decision.carSlowMultiplier = kind.CarSlow;
        decision.minArmorLevelToStick = kind.MinArmorToStick;
        decision.forceApplied = kind.PushForce;
        decision._hipRigidbody = hipBody;
        decision.hipTransform = hips.Transform;
        decision.deathParticleType = Pools.Types.BloodExplosionParticle;
        decision.cameraShakeEnabled = true;
        var shamble = root.AddComponent(new ZombieShamble());
        shamble.walkSpeed = kind.WalkSpeed;
        shamble.chaseSpeed = kind.ChaseSpeed;
        shamble.noticeDistance = kind.NoticeDistance;
    }

    private static GameObject Limb(GameObject parent, string name, Vector3 localPosition, float mass, Material material, MeshShape shape, Vector3 size, Vector3 offset, out Rigidbody limbBody)
    {
        var limb = new GameObject(parent.Engine, name, parent.Transform);
        limb.Layer = parent.Engine.Layers[GameLayers.ZombieLimb];
        limb.Transform.LocalPosition = localPosition;
        var renderer = limb.AddComponent(new MeshRenderer());
        renderer.Shape = shape;
        renderer.Material = material;
        renderer.Size = size;
        renderer.Offset = offset;
        // Some drag lets a fallen ragdoll come to rest and fall asleep instead of rolling on its joints for ever.
        limbBody = limb.AddComponent(new Rigidbody());
        limbBody.Mass = mass;
        limbBody.IsKinematic = true;
        limbBody.UseGravity = false;
        limbBody.Drag = 0.1f;
        limbBody.AngularDrag = 3f;
        return limb;
    }

    private static void Capsule(GameObject limb, float radius, float height)
    {
        var capsule = limb.AddComponent(new CapsuleCollider());
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, -height * 0.5f, 0f);
    }

    private static void Joint(GameObject limb, Rigidbody to, Vector3 anchor)
    {
        var joint = limb.AddComponent(new CharacterJoint());
        joint.ConnectedBody = to;
        joint.Anchor = anchor;
        joint.SwingLimit = 70f;
        joint.LowTwistLimit = -35f;
        joint.HighTwistLimit = 35f;
    }

    /// <summary>
    /// The engine's walk cycle, built once per engine: a state machine can still be changed after it is
    /// built (states, the default state), so no two engines share one.
    /// </summary>
    public sealed class WalkCycle
    {
        public AnimatorController Controller { get; } = BuildWalkController();
    }

    private static AnimatorController BuildWalkController()
    {
        var arm = new Vector3(-80f, 0f, 0f);
        var walk = new AnimationClip("Walk", 1.2f)
            .Track("Body",
                new PoseKey(0f, Vector3.Zero, Vector3.Zero),
                new PoseKey(0.3f, new Vector3(0f, 0.04f, 0f), Vector3.Zero),
                new PoseKey(0.6f, Vector3.Zero, Vector3.Zero),
                new PoseKey(0.9f, new Vector3(0f, 0.04f, 0f), Vector3.Zero),
                new PoseKey(1.2f, Vector3.Zero, Vector3.Zero))
            .RotationTrack("Body/Hips", (0f, new Vector3(4f, 0f, -3f)), (0.3f, new Vector3(6f, 0f, 0f)), (0.6f, new Vector3(4f, 0f, 3f)), (0.9f, new Vector3(6f, 0f, 0f)), (1.2f, new Vector3(4f, 0f, -3f)))
            .RotationTrack("Body/LegL", (0f, new Vector3(-25f, 0f, 0f)), (0.6f, new Vector3(25f, 0f, 0f)), (1.2f, new Vector3(-25f, 0f, 0f)))
            .RotationTrack("Body/LegR", (0f, new Vector3(25f, 0f, 0f)), (0.6f, new Vector3(-25f, 0f, 0f)), (1.2f, new Vector3(25f, 0f, 0f)))
            .RotationTrack("Body/ArmL", (0f, arm + new Vector3(-8f, 0f, 0f)), (0.6f, arm + new Vector3(8f, 0f, 0f)), (1.2f, arm + new Vector3(-8f, 0f, 0f)))
            .RotationTrack("Body/ArmR", (0f, arm + new Vector3(8f, 0f, 0f)), (0.6f, arm + new Vector3(-8f, 0f, 0f)), (1.2f, arm + new Vector3(8f, 0f, 0f)))
            .RotationTrack("Body/Head", (0f, new Vector3(10f, -12f, 0f)), (0.6f, new Vector3(14f, 12f, 0f)), (1.2f, new Vector3(10f, -12f, 0f)));
        var controller = new AnimatorController("Zombie");
        controller.AddState("Walk", walk);
        return controller;
    }
}
