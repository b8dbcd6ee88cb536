/*
 * Builds one crowd of ragdolls with a road and a car in two ways, so that a step can be timed
 * through the engine's physics layer and in plain Jitter. BuildOurs fills an Engine, which
 * StepOurs then advances; BuildRaw returns a RawScene, which owns its world and advances it
 * through StepOnce. Limbs, placement, joint limits and step length are shared, so a change to them
 * reaches both builds. The sizes and masses of road and car are written out in each and have to be
 * changed together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Physics;

namespace Wreckway.Benchmarks;

/// <summary>
/// The physics load of a busy level: a car on raycast wheels driving down a road through 300
/// zombie-like ragdolls (6 capsule bodies and 5 joints each), built once through our layer and once
/// straight in Jitter with the same bodies, shapes, masses, joints and solver settings.
/// </summary>
public static class RagdollRoadScene
{
    public const int Ragdolls = 300;
    public const float Step = 0.02f;

    /// <summary>
    /// Parent is an index into Limbs, -1 for the hip, and Local is the offset from that parent's
    /// centre. Height is that of the whole capsule, round ends included.
    /// </summary>
    private readonly record struct LimbSpec(string Name, int Parent, Vector3 Local, float Radius, float Height);

    // Hip first; each limb hangs on an earlier one.
    private static readonly LimbSpec[] Limbs =
    {
        new("hip", -1, new Vector3(0, 1.0f, 0), 0.15f, 0.4f),
        new("chest", 0, new Vector3(0, 0.45f, 0), 0.17f, 0.5f),
        new("head", 1, new Vector3(0, 0.45f, 0), 0.12f, 0.25f),
        new("armL", 1, new Vector3(-0.35f, 0.1f, 0), 0.06f, 0.6f),
        new("armR", 1, new Vector3(0.35f, 0.1f, 0), 0.06f, 0.6f),
        new("legs", 0, new Vector3(0, -0.55f, 0), 0.12f, 0.8f),
    };

    private const float LimbMass = 8f, SwingLimit = 40f, TwistLimit = 30f;

    /// <summary>Where ragdoll <paramref name="i"/> stands and how far it leans (so that falling ones topple).</summary>
    private static (Vector3 Position, Quaternion Lean) Placement(int i)
    {
        // Spread along the road as a level places them: ten abreast, a row every four metres.
        int column = i % 10, row = i / 10;
        // Ragdoll 37 is column 7, row 3: x = -11.25 + 17.5 = 6.25 and z = 12 + 12 = 24. The last
        // row stands at z = 128, well before the end of the road at 410.
        var position = new Vector3(-11.25f + column * 2.5f, 0f, 12f + row * 4f);
        // Seeded by the index, so both builds and repeated runs get the same pile. The angle has
        // to be drawn before the heading, as swapping the draws changes the scene. The lean lies
        // between 0.15 and 0.35 radians, about 9 to 20 degrees.
        var random = new Random(1000 + i);
        float angle = 0.15f + 0.2f * (float)random.NextDouble();
        float heading = (float)(random.NextDouble() * Math.PI * 2);
        var lean = Quaternion.CreateFromAxisAngle(new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading)), angle);
        return (position, lean);
    }

    // ---- through our layer ----

    public static Engine BuildOurs(bool kinematicRagdolls, bool deterministic, out PhysicsWorld world)
    {
        var engine = new Engine(7, new Wreckway.Platform.Diagnostics.Logger(new MemoryLogSink()));
        world = PhysicsWorld.Of(engine);
        world.Multithreaded = true;
        world.Deterministic = deterministic;
        engine.Spawn("Road", g =>
        {
            // Centre of a box 1 high and 420 long: its top lies at y = 0, the height at which the
            // ragdolls' roots are placed, and it runs from z = -10 to 410.
            g.Transform.Position = new Vector3(0, -0.5f, 200f);
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 420));
        });
        BuildCar(engine);
        for (int i = 0; i < Ragdolls; i++) BuildRagdoll(engine, i, kinematicRagdolls);
        return engine;
    }

    /// <summary>
    /// Kept in the engine as a service, so StepOurs finds the car without a search; StepOurs
    /// therefore needs an engine made by BuildOurs.
    /// </summary>
    private sealed record CarHandle(Rigidbody Body);

    private static void BuildCar(Engine engine)
    {
        var car = engine.Spawn("Car", g =>
        {
            g.Tag = "Player";
            g.Transform.Position = new Vector3(0, 0.6f, 0);
            g.AddComponent<Rigidbody>(r => { r.Mass = 1200f; r.CenterOfMass = new Vector3(0, -0.2f, 0); });
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.6f, 4f));
            var stick = new GameObject(engine, "CarStickTrigger", g.Transform) { Tag = "CarStickTrigger" };
            stick.Transform.LocalPosition = new Vector3(0, 0.3f, 2.3f);
            stick.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 1f, 0.6f); });
            foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            {
                var w = new GameObject(engine, "Wheel", g.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                w.AddComponent<WheelCollider>(c => { c.Radius = 0.35f; c.SuspensionDistance = 0.3f; });
            }
        });
        engine.SetService(new CarHandle(car.GetComponent<Rigidbody>()!));
    }

    private static void BuildRagdoll(Engine engine, int index, bool kinematic)
    {
        var (position, lean) = Placement(index);
        engine.Spawn("Zombie", root =>
        {
            root.Transform.SetPositionAndRotation(position, lean);
            var made = new GameObject[Limbs.Length];
            for (int i = 0; i < Limbs.Length; i++)
            {
                var shape = Limbs[i];
                var parent = shape.Parent < 0 ? root.Transform : made[shape.Parent].Transform;
                var limb = new GameObject(engine, shape.Name, parent);
                limb.Transform.LocalPosition = shape.Local;
                limb.AddComponent<Rigidbody>(r => { r.Mass = LimbMass; r.IsKinematic = kinematic; r.UseGravity = !kinematic; });
                limb.AddComponent<CapsuleCollider>(c => { c.Radius = shape.Radius; c.Height = shape.Height; });
                if (shape.Parent >= 0)
                {
                    var connected = made[shape.Parent].GetComponent<Rigidbody>()!;
                    limb.AddComponent<CharacterJoint>(j =>
                    {
                        j.ConnectedBody = connected;
                        // Halfway back to the parent's centre, in the limb's own space: the chest
                        // sits 0.45 above the hip, so its anchor is 0.225 below its own centre.
                        // BuildRaw finds the same point as a midpoint in world space.
                        j.Anchor = -shape.Local * 0.5f;
                        j.SwingLimit = SwingLimit;
                        j.LowTwistLimit = -TwistLimit;
                        j.HighTwistLimit = TwistLimit;
                    });
                }
                else limb.AddComponent<HitCounter>();
                made[i] = limb;
            }
        });
    }

    /// <summary>What a zombie's script costs the step: it listens to contacts of its hip.</summary>
    private sealed class HitCounter : Component
    {
        public int Hits;
        protected internal override void OnCollisionEnter(Collision collision) => Hits += collision.ContactCount;
        protected internal override void OnTriggerEnter(Collider other) => Hits++;
    }

    /// <summary>Drives the car the way the engine's fixed step would, then steps the world.</summary>
    public static void StepOurs(Engine engine, PhysicsWorld world)
    {
        var car = engine.GetService<CarHandle>()!.Body;
        var v = car.Velocity;
        // Only the speed along the road is set; X and Y are kept, so gravity and collisions still
        // move the car up, down and sideways.
        car.Velocity = new Vector3(v.X, v.Y, 10f);
        world.Step(Step);
    }

    // ---- straight in Jitter ----

    public sealed class RawScene : IDisposable
    {
        public readonly World World;
        public readonly RigidBody Car;
        public RawScene(World world, RigidBody car) { World = world; Car = car; }

        public void StepOnce(bool multithreaded = true)
        {
            var v = Car.Velocity;
            Car.Velocity = new JVector(v.X, v.Y, 10f);
            World.Step(Step, multithreaded);
        }

        public void Dispose() => World.Dispose();
    }

    private sealed record LimbTag(int Ragdoll, int Limb, int Parent);

    private sealed class JoinedLimbs : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (a.RigidBody.Tag is not LimbTag ta || b.RigidBody.Tag is not LimbTag tb || ta.Ragdoll != tb.Ragdoll) return true;
            // False when one limb is the other's parent. Head (2, parent 1) against chest (1,
            // parent 0) gives false, so that pair is dropped; the two arms share parent 1 but
            // neither is the other's parent, so they can collide. The hip's parent, -1, matches no
            // limb.
            return ta.Parent != tb.Limb && tb.Parent != ta.Limb;
        }
    }

    /// <param name="wrapShapes">Wraps the raw capsules the way our colliders are wrapped (an experiment knob).</param>
    public static RawScene BuildRaw(bool deterministic, bool wrapShapes = false)
    {
        var world = new World { Gravity = new JVector(0, -9.81f, 0) };
        // The same worker pool as ours (our first world caps it).
        if (PhysicsWorld.WorkerThreads > PhysicsWorld.DefaultWorkerThreads) PhysicsWorld.WorkerThreads = PhysicsWorld.DefaultWorkerThreads;
        // As any ragdoll needs: limbs joined to each other do not collide.
        world.BroadPhaseFilter = new JoinedLimbs();
        world.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        world.SolverIterations = (PhysicsWorld.DefaultSolverIterations, PhysicsWorld.DefaultRelaxationIterations);
        (float, float) damping = (0f, 1f - 1f / (1f + 0.05f * Step));

        var road = world.CreateRigidBody();
        road.AddShape(new BoxShape(40, 1, 420));
        road.Position = new JVector(0, -0.5f, 200f);
        road.MotionType = MotionType.Static;

        var car = world.CreateRigidBody();
        // Raised by 0.2 on a body placed at y = 0.4, so the box's centre is at 0.6 and the centre
        // of mass 0.2 below it, as BuildCar gets through CenterOfMass.
        car.AddShape(new TransformedShape(new BoxShape(1.8f, 0.6f, 4f), new JVector(0, 0.2f, 0)));
        car.SetMassInertia(1200f);
        car.Position = new JVector(0, 0.4f, 0);
        // No linear damping, and 1 - 1 / (1 + 0.05 * 0.02), about 0.001, for turning. It is
        // derived from Step and so follows a change of that constant.
        car.Damping = damping;

        var bodies = new RigidBody[Limbs.Length];
        var worldPos = new Vector3[Limbs.Length];
        for (int r = 0; r < Ragdolls; r++)
        {
            var (position, lean) = Placement(r);
            for (int i = 0; i < Limbs.Length; i++)
            {
                var shape = Limbs[i];
                var parentPos = shape.Parent < 0 ? position : worldPos[shape.Parent];
                // Limbs have no turn of their own, so each offset is turned by the same lean and
                // added to the parent's centre, which an earlier pass of this loop has stored.
                worldPos[i] = parentPos + Vector3.Transform(shape.Local, lean);
                var body = world.CreateRigidBody();
                body.Tag = new LimbTag(r, i, shape.Parent);
                // Jitter's capsule length leaves out the round ends: the hip, 0.4 high with radius
                // 0.15, gets 0.1. A height under two radii is held at 0, which leaves a sphere.
                RigidBodyShape capsule = new CapsuleShape(shape.Radius, MathF.Max(0f, shape.Height - 2f * shape.Radius));
                if (wrapShapes) capsule = new TransformedShape(capsule, JVector.Zero);
                body.AddShape(capsule);
                // Has to follow AddShape, since the inertia is worked out from the shapes the body
                // has.
                body.SetMassInertia(LimbMass);
                body.Position = new JVector(worldPos[i].X, worldPos[i].Y, worldPos[i].Z);
                body.Orientation = new JQuaternion(lean.X, lean.Y, lean.Z, lean.W);
                body.Damping = damping;
                bodies[i] = body;
                if (shape.Parent < 0) continue;
                var anchor = (worldPos[i] + worldPos[shape.Parent]) * 0.5f;
                var axisN = Vector3.Transform(Vector3.UnitY, lean);
                var axis = new JVector(axisN.X, axisN.Y, axisN.Z);
                // Initialize takes its anchor and axes in world space and relates them to the
                // bodies' present poses, so both bodies have to be placed before they are joined.
                // Socket, cone and twist together play the part of one CharacterJoint.
                var socket = world.CreateConstraint<BallSocket>(body, bodies[shape.Parent]);
                socket.Initialize(new JVector(anchor.X, anchor.Y, anchor.Z));
                var cone = world.CreateConstraint<ConeLimit>(body, bodies[shape.Parent]);
                cone.Initialize(axis, AngularLimit.FromDegree(0f, SwingLimit));
                var twist = world.CreateConstraint<TwistAngle>(body, bodies[shape.Parent]);
                twist.Initialize(axis, axis, AngularLimit.FromDegree(-TwistLimit, TwistLimit));
            }
        }
        return new RawScene(world, car);
    }
}
