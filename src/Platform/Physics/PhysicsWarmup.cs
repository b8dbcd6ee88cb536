using System.Diagnostics;
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;

namespace Wreckway.Platform.Physics;

/// <summary>
/// The first physics steps of a new process are several times slower than later ones: the JIT compiles
/// Jitter's solver and our sync, and Jitter starts its worker threads. Running a small throwaway scene
/// with every kind of thing the game uses (falling ragdolls on joints, a car on wheels, triggers,
/// contacts, queries) while the game loads moves that cost out of the first seconds of play.
/// </summary>
public static class PhysicsWarmup
{
    // What the warm-up warms (compiled code, Jitter's worker threads) is the process's, so it runs once per
    // process whichever engine asks; its time is recorded on the engine that asked.
    private static int _done;

    /// <summary>Milliseconds the warm-up held up the engine running on this thread (0 unless it ran for it).</summary>
    public static double Milliseconds => Engine.Current is { } engine ? MillisecondsOf(engine) : 0;

    /// <summary>Milliseconds the warm-up held up <paramref name="engine"/>: its whole time, or the wait for one started earlier.</summary>
    public static double MillisecondsOf(Engine engine) => engine.StateOf<Record>().Milliseconds;

    /// <summary>Milliseconds the warm-up itself took, wherever it ran, as far as <paramref name="engine"/> knows (0 unless it ran for it).</summary>
    public static double WorkMillisecondsOf(Engine engine) => engine.StateOf<Record>().WorkMilliseconds;

    /// <summary>
    /// Runs the warm-up once per process on this thread; later calls return at once. The scene is stepped
    /// in <paramref name="rounds"/> rounds with short pauses between them: .NET first runs new code
    /// unoptimised and recompiles what is called often in the background once things quieten down,
    /// so the pauses let the optimised solver arrive (the game itself does one round: it measured the same
    /// first step of play). The time is recorded on the engine running on this thread, if any.
    /// </summary>
    public static void Run(int rounds = 3, int stepsPerRound = 40, int pauseMilliseconds = 150)
    {
        if (Interlocked.Exchange(ref _done, 1) == 1) return;
        double ms = Warm(rounds, stepsPerRound, pauseMilliseconds);
        if (Engine.Current is { } asking) Record.On(asking, ms, ms);
    }

    /// <summary>
    /// Starts the warm-up on a worker thread, so that it runs while the host opens its window and builds
    /// the start-up scene; the host registers the returned task as a service of its engine, and
    /// <see cref="Finish"/> waits for it (for no more than its first <see cref="StepsBeforeStopping"/> steps,
    /// or the step it is in past them). Null when the warm-up has run (or started) in this process already.
    /// Nothing may step a physics world on another thread until it has finished: Jitter's worker threads
    /// serve one step at a time.
    /// </summary>
    public static PhysicsWarmupTask? Start(int rounds = 1, int stepsPerRound = 40)
    {
        if (Interlocked.Exchange(ref _done, 1) == 1) return null;
        return new PhysicsWarmupTask(task => Warm(rounds, stepsPerRound, 0, task));
    }

    /// <summary>
    /// The steps a warm-up takes before it heeds a request to end (<see cref="PhysicsWarmupTask.Wait"/>): the
    /// first steps are where the first calls, the type loads and the workers' first wake-ups are paid, and they
    /// keep the first step of play within a few milliseconds; the rest only helps the runtime's recompiling
    /// along. On a busy machine, where the warm-up's 40 steps can take most of a second, the game does not
    /// wait for them all.
    /// </summary>
    public const int StepsBeforeStopping = 12;

    /// <summary>
    /// Makes sure the warm-up has happened before <paramref name="engine"/> plays: waits for the one the host
    /// started (<see cref="PhysicsWarmupTask"/> among its services), or runs one round now.
    /// </summary>
    public static void Finish(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<PhysicsWarmupTask>() is not { } started)
        {
            if (Interlocked.Exchange(ref _done, 1) == 1) return;
            double ms = Warm(1, 40, 0);
            Record.On(engine, ms, ms);
            return;
        }
        long start = Stopwatch.GetTimestamp();
        double work = started.Wait(engine.Log);
        Record.On(engine, Stopwatch.GetElapsedTime(start).TotalMilliseconds, work);
    }

    internal static double Warm(int rounds, int stepsPerRound, int pauseMilliseconds, PhysicsWarmupTask? task = null)
    {
        long start = Stopwatch.GetTimestamp();
        using (var engine = new Engine(0, new Logger(new MemoryLogSink())))
        {
            var world = PhysicsWorld.Of(engine);
            world.WorkersFromAwakeBodies = 0; // both ways of stepping get compiled
            Build(engine);
            var hits = new RaycastHit[8];
            var found = new Collider[16];
            for (int round = 0; round < rounds; round++)
            {
                if (round > 0 && pauseMilliseconds > 0) Thread.Sleep(pauseMilliseconds);
                for (int i = 0; i < stepsPerRound; i++)
                {
                    if (task is not null && task.StopAsked && task.Steps >= StepsBeforeStopping) break;
                    world.Multithreaded = i % 4 != 3;
                    engine.RunFrame(engine.Time.FixedDeltaTime);
                    world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
                    world.RaycastAll(new Vector3(-3, 0.5f, 0), Vector3.UnitX, hits, 6f, -1, true);
                    world.OverlapSphere(Vector3.Zero, 3f, found, -1, true);
                    if (task is not null) task.Steps++;
                }
            }
            task?.Stepped(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private sealed class Record
    {
        public double Milliseconds;
        public double WorkMilliseconds;

        public static void On(Engine engine, double held, double work)
        {
            var r = engine.StateOf<Record>();
            r.Milliseconds += held;
            r.WorkMilliseconds += work;
        }
    }

    private static void Build(Engine engine)
    {
        engine.Spawn("ground", g =>
        {
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        });
        engine.Spawn("zone", g =>
        {
            g.Transform.Position = new Vector3(0, 1, 3);
            g.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(6, 2, 2); });
            g.AddComponent<Listener>();
        });
        engine.Spawn("car", g =>
        {
            g.Transform.Position = new Vector3(0, 0.8f, -4);
            g.AddComponent<Rigidbody>(r => r.Mass = 1000f);
            g.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.5f, 4f));
            g.AddComponent<Listener>();
            foreach (var (x, z) in new[] { (-0.8f, 1.4f), (0.8f, 1.4f), (-0.8f, -1.4f), (0.8f, -1.4f) })
            {
                var w = new GameObject(engine, "wheel", g.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                w.AddComponent<WheelCollider>(c => { c.Radius = 0.35f; c.MotorTorque = 300f; });
            }
        });
        // Enough bodies for the parallel write-back to run.
        for (int i = 0; i < 100; i++)
        {
            var root = new GameObject(engine, "doll");
            root.Transform.Position = new Vector3((i % 10) * 1.5f - 7f, 0.5f + (i / 10) * 0.8f, 3 + (i / 10) * 0.5f);
            Rigidbody? previous = null;
            for (int k = 0; k < 3; k++)
            {
                var limb = new GameObject(engine, "limb", previous?.Transform ?? root.Transform);
                limb.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                var rb = limb.AddComponent<Rigidbody>(r => { r.Mass = 8f; r.IsKinematic = k == 2 && i == 0; });
                limb.AddComponent<CapsuleCollider>(c => { c.Radius = 0.12f; c.Height = 0.5f; });
                if (previous is not null) limb.AddComponent<CharacterJoint>(j => { j.ConnectedBody = previous; j.Anchor = new Vector3(0, -0.25f, 0); });
                rb.AddForce(new Vector3(30, 0, 0));
                previous = rb;
            }
        }
    }

    private sealed class Listener : Component
    {
        public int Count;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnTriggerStay(Collider other) => Count++;
        protected internal override void OnTriggerExit(Collider other) => Count++;
        protected internal override void OnCollisionEnter(Collision collision) => Count += collision.ContactCount;
    }
}
