/*
 * Shows what the engine's layer costs on top of bare Jitter2 by keeping two copies of one scene,
 * placed by the same position helpers. Run advances both alike, one host frame for each raw step,
 * through warm-up, timed steps, ray casts and a final churn. Each stage starts from the state the
 * last one left, so their order is part of the measurement. Jitter's thread pool is shared by both
 * worlds: its size changes once for the 8-thread pass, stays so for the churn and is set to the
 * suggested count at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JitterThreads = Jitter2.Parallelization.ThreadPool;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;

namespace Knockabout.Bench;

/// <summary>
/// 1 000 boxes dropped on a ground plus 20 chains of 12 jointed capsules, stepped through our layer and
/// through Jitter2 directly in alternating blocks; then ray casts against the settled scene.
/// </summary>
public static class PhysicsBench
{
    private const int Boxes = 1000;
    private const int Chains = 20;
    private const int Links = 12;
    private const int Steps = 600;
    /// <summary>
    /// The measuring loop runs whole blocks only, so Steps has to be a multiple of this for the
    /// per-frame figures to hold. 600 / 100 gives six blocks for each world.
    /// </summary>
    private const int Block = 100;
    private const int Warmup = 300;
    /// <summary>
    /// Goes into both worlds' settings and into the raw boxes' damping, which is worked out per
    /// substep.
    /// </summary>
    private const int Substeps = 2;
    private const int Iterations = 6;
    private const int Relaxation = 4;
    private const float Dt = 1f / 60f;
    private const int RaysPerFrame = 10_000;

    public static int Run(string[] args)
    {
        Console.WriteLine($"physics bench: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}, " +
                          $".NET {Environment.Version}, Jitter2 2.13.0, 1 and 8 threads");
        Console.WriteLine($"scene: {Boxes} boxes + {Chains} chains x {Links} capsules, substeps {Substeps}, iterations ({Iterations},{Relaxation}), dt 1/60, sleeping off");

        using var host = new GameHost();
        host.BuildScene(_ => { });
        var ours = host.Runtime.GetSystem<PhysicsWorld>();
        ours.SubstepCount = Substeps;
        ours.SolverIterations = Iterations;
        ours.RelaxationIterations = Relaxation;
        // nothing sleeps, so the whole pile is stepped every time
        ours.allowSleep = false;
        // Both lists hold the boxes in BoxPosition order, so the same index means the same box in
        // either world; MeasureChurn relies on it.
        var ourBoxes = BuildOurs(host.Runtime);
        var rawBoxes = new List<RigidBody>(Boxes);
        using var raw = BuildRaw(rawBoxes);

        // warm both up: the JIT and the first settling
        for (var i = 0; i < Warmup; i++)
        {
            host.RunFrame();
            raw.Step(Dt, false);
        }

        // The same rays serve both worlds and every round. They start at height 30, above the pile
        // and the chains, and fall within 20 units of the centre, well inside the 100-unit ground.
        var origins = new Vector3[RaysPerFrame];
        var rng = new Random(7);
        for (var i = 0; i < origins.Length; i++)
            origins[i] = new Vector3(rng.NextSingle() * 40f - 20f, 30f, rng.NextSingle() * 40f - 20f);

        foreach (var threads in new[] { 1, 8 })
        {
            var multi = threads > 1;
            if (multi)
            {
                // One call serves both worlds, as the pool is shared. Whether a world uses it is
                // chosen apart: by MultiThreaded for ours, by the second argument of Step for the
                // raw one.
                JitterThreads.Instance.ChangeThreadCount(threads);
                ours.MultiThreaded = true;
                // let the new workers and the multithreaded paths warm up
                for (var i = 0; i < Block; i++)
                {
                    host.RunFrame();
                    raw.Step(Dt, true);
                }
            }
            // The flag reaches only the raw world's Step; ours was switched above.
            var step = MeasureSteps(host, raw, multi);
            var rays = MeasureRays(ours, raw, origins);
            Console.WriteLine($"{threads} thread(s): step ours {step.Ours:F3} ms (p99 {step.OursP99:F3}), Jitter2 {step.Raw:F3} ms (p99 {step.RawP99:F3}); " +
                              $"awake bodies ours {ActiveOf(ours)}, raw {raw.RigidBodies.ActiveCount}");
            Console.WriteLine($"  allocated over {Steps} frames: ours {step.OursBytes} bytes, Jitter2 alone {step.RawBytes} bytes (all threads)");
            Console.WriteLine($"  rays (main thread): {RaysPerFrame} per frame, {rays.Hits} hit; ours {rays.Ours:F3} ms, Jitter2 {rays.Raw:F3} ms; allocated {rays.Bytes} bytes");
            // Ours is the whole host frame, not just its physics step, so 1.10 means the frame
            // takes a tenth longer than a bare step.
            Result.Print($"physics_step_ratio_{threads}t", step.Ours / step.Raw, "F3");
            Result.Print($"physics_step_ms_{threads}t", step.Ours, "F3");
            Result.Print($"physics_step_alloc_bytes_{threads}t", (double)step.OursBytes / Steps, "F1");
            Result.Print($"physics_query_ratio_{threads}t", rays.Ours / rays.Raw, "F3");
            Result.Print($"physics_rays_ms_{threads}t", rays.Ours, "F3");
        }

        // contacts appearing and vanishing: throw every box up and let the pile fall back, both worlds alike
        var churn = MeasureChurn(host, raw, ourBoxes, rawBoxes);
        Console.WriteLine($"churn (boxes thrown up, 120 frames, 8 threads): ours {churn.Ours} bytes, Jitter2 alone {churn.Raw} bytes");
        Result.Print("physics_churn_alloc_bytes_per_frame", churn.Ours / 120.0, "F1");
        Result.Print("physics_churn_raw_alloc_bytes_per_frame", churn.Raw / 120.0, "F1");
        JitterThreads.Instance.ChangeThreadCount(JitterThreads.ThreadCountSuggestion);
        return 0;
    }

    /// <summary>
    /// Ours and Raw are medians of the block means and the P99s come from single steps, all in
    /// milliseconds. The bytes are totals over the whole measurement.
    /// </summary>
    private record struct StepFigures(double Ours, double OursP99, double Raw, double RawP99, long OursBytes, long RawBytes);

    /// <summary>
    /// Times are for one full batch of origins. Hits and Bytes describe our world only, with Bytes
    /// summed over all the timed rounds.
    /// </summary>
    private record struct RayFigures(double Ours, double Raw, int Hits, long Bytes);

    /// <summary>Alternating blocks of our frame and Jitter2's step; the lists are sized up front so measuring allocates nothing.</summary>
    private static StepFigures MeasureSteps(GameHost host, World raw, bool multi)
    {
        var ourBlocks = new List<double>(Steps / Block);
        var rawBlocks = new List<double>(Steps / Block);
        var ourSteps = new List<double>(Steps);
        var rawSteps = new List<double>(Steps);
        long ourBytes = 0, rawBytes = 0;
        for (var done = 0; done < Steps; done += Block)
        {
            // all threads: Jitter's workers run part of a multithreaded step
            var before = GC.GetTotalAllocatedBytes(true);
            // Taken after the allocation count and read before the next one, so the cost of the
            // precise count stays out of the time.
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                var s = Stopwatch.GetTimestamp();
                host.RunFrame();
                ourSteps.Add(Ms(s));
            }
            // The mean over a block, stamps included: 250 ms for 100 frames gives 2.5.
            ourBlocks.Add(Ms(t0) / Block);
            ourBytes += GC.GetTotalAllocatedBytes(true) - before;

            before = GC.GetTotalAllocatedBytes(true);
            t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                var s = Stopwatch.GetTimestamp();
                raw.Step(Dt, multi);
                rawSteps.Add(Ms(s));
            }
            rawBlocks.Add(Ms(t0) / Block);
            rawBytes += GC.GetTotalAllocatedBytes(true) - before;
        }
        return new StepFigures(Stats.Median(ourBlocks), Stats.P99(ourSteps), Stats.Median(rawBlocks), Stats.P99(rawSteps), ourBytes, rawBytes);
    }

    private static RayFigures MeasureRays(PhysicsWorld ours, World raw, Vector3[] origins)
    {
        // Three untimed rounds warm both paths. Nothing is stepped between rounds, so the count
        // from the last of them holds for the timed ones too.
        var hits = 0;
        for (var w = 0; w < 3; w++)
        {
            hits = OurRays(ours, origins);
            RawRays(raw, origins);
        }
        var ourRay = new List<double>(10);
        var rawRay = new List<double>(10);
        var bytes = 0L;
        for (var round = 0; round < 10; round++)
        {
            // The calling thread's count is enough here, since the rays are cast on it. The span
            // also covers adding to ourRay, which has room for all ten rounds and does not grow.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            OurRays(ours, origins);
            ourRay.Add(Ms(t0));
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            t0 = Stopwatch.GetTimestamp();
            RawRays(raw, origins);
            rawRay.Add(Ms(t0));
        }
        return new RayFigures(Stats.Median(ourRay), Stats.Median(rawRay), hits, bytes);
    }

    private static (long Ours, long Raw) MeasureChurn(GameHost host, World raw, List<Rigidbody> ourBoxes, List<RigidBody> rawBoxes)
    {
        for (var i = 0; i < ourBoxes.Count; i++)
        {
            // Spreads the throws: -3 to 3 along x, 6 to 10 up, -1 to 1 along z. Box 9 gets (-1,
            // 10, -1). A throw of 6 returns to its height after about 1.2 s, within the 2 s that
            // 120 frames cover.
            var kick = new Vector3((i % 7) - 3, 6f + i % 5, (i % 3) - 1);
            ourBoxes[i].velocity = kick;
            rawBoxes[i].Velocity = new JVector(kick.X, kick.Y, kick.Z);
        }
        long ours = 0, rawBytes = 0;
        for (var i = 0; i < 120; i++)
        {
            var before = GC.GetTotalAllocatedBytes(true);
            host.RunFrame();
            ours += GC.GetTotalAllocatedBytes(true) - before;
            before = GC.GetTotalAllocatedBytes(true);
            raw.Step(Dt, true);
            rawBytes += GC.GetTotalAllocatedBytes(true) - before;
        }
        return (ours, rawBytes);
    }

    private static int ActiveOf(PhysicsWorld w) => w.World.RigidBodies.ActiveCount;

    private static double Ms(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;



    /// <summary>
    /// Ten layers of 10 by 10, where the integer divisions pick layer and row. Box 234 is column 4,
    /// row 3, layer 2, so it stands at (-1, 3.4, -2.5). Unit boxes start with gaps of 0.5 sideways
    /// and 0.2 between layers, so none overlap.
    /// </summary>
    private static Vector3 BoxPosition(int i) => new((i % 10) * 1.5f - 7f, 1f + (i / 100) * 1.2f, (i / 10 % 10) * 1.5f - 7f);

    /// <summary>
    /// Links hang 0.6 apart, the full height of a capsule, so their ends just meet. Chain 19 is at
    /// x = 18.1 and link 11 at y = 7.4; z = 16 keeps them clear of the boxes, which start no
    /// further out than 7.
    /// </summary>
    private static Vector3 LinkPosition(int chain, int link) => new(-18f + chain * 1.9f, 14f - link * 0.6f, 16f);

    private static List<Rigidbody> BuildOurs(Runtime rt)
    {
        var boxes = new List<Rigidbody>(Boxes);
        var ground = rt.CreateObject("Ground");
        // One unit thick and centred at -0.5, so the top is at height 0. The raw ground is placed
        // the same way.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(100, 1, 100));
        for (var i = 0; i < Boxes; i++)
        {
            var go = rt.CreateObject("Box");
            go.transform.position = BoxPosition(i);
            go.AddComponent<BoxCollider>();
            boxes.Add(go.AddComponent<Rigidbody>());
        }
        for (var c = 0; c < Chains; c++)
        {
            Rigidbody? previous = null;
            for (var l = 0; l < Links; l++)
            {
                var go = rt.CreateObject("Link");
                go.transform.position = LinkPosition(c, l);
                go.AddComponent<CapsuleCollider>(k =>
                {
                    k.radius = 0.15f;
                    k.height = 0.6f;
                });
                var rb = go.AddComponent<Rigidbody>();
                // The top link is not moved by forces, so the chain hangs from it.
                rb.isKinematic = l == 0;
                if (previous is not null)
                {
                    // The lambda captures this copy, because previous itself moves on to the next
                    // link below.
                    var prev = previous;
                    go.AddComponent<RagdollJoint>(j =>
                    {
                        j.connectedBody = prev;
                        // Half the spacing above this link's centre, which is where it meets the
                        // link above.
                        j.anchor = new Vector3(0, 0.3f, 0);
                        j.swingLimit = 45f;
                        j.spring = 50f;
                        j.damper = 5f;
                    });
                }
                previous = rb;
            }
        }
        return boxes;
    }

    /// <summary>
    /// Mirrors BuildOurs shape by shape, so a change to sizes, masses or joints there has to be
    /// repeated here or the ratio compares different scenes. It fills the given list, and the
    /// caller disposes of the world.
    /// </summary>
    private static World BuildRaw(List<RigidBody> boxes)
    {
        // the same solver as the engine's world, so the ratio is what the engine adds
        var world = new World { SubstepCount = Substeps, SolverIterations = (Iterations, Relaxation), Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false, SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(100, 1, 100));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (var i = 0; i < Boxes; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            var p = BoxPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            // Comes after AddShape, since the inertia is worked out from the shapes the body has.
            b.SetMassInertia(1f);
            // No linear damping. The angular rate of 0.05 a second becomes the share lost in one
            // substep: 0.05 / 60 / 2 is about 0.000417, and 1 - 1 / 1.000417 is about 0.000416.
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt / Substeps));
            boxes.Add(b);
        }
        for (var c = 0; c < Chains; c++)
        {
            RigidBody? previous = null;
            for (var l = 0; l < Links; l++)
            {
                var b = world.CreateRigidBody();
                // Jitter's length leaves out the round ends: 0.3 + 2 * 0.15 gives the 0.6 that our
                // collider takes as its height.
                b.AddShape(new CapsuleShape(0.15f, 0.3f));
                var p = LinkPosition(c, l);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.SetMassInertia(1f);
                if (l == 0)
                    b.MotionType = MotionType.Kinematic;
                if (previous is not null)
                {
                    // In world space, unlike the anchor in BuildOurs, which is relative to the
                    // link; both name the same point.
                    var anchor = new JVector(p.X, p.Y + 0.3f, p.Z);
                    // Four constraints together match one RagdollJoint: the socket holds the
                    // point, the cone limits the swing to 45 degrees, the twist stays within 30
                    // either way, and the servo pulls back to the starting pose.
                    var socket = world.CreateConstraint<BallSocket>(previous, b);
                    socket.Initialize(anchor);
                    var cone = world.CreateConstraint<ConeLimit>(previous, b);
                    cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 45));
                    var twist = world.CreateConstraint<TwistAngle>(previous, b);
                    twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30, 30));
                    var servo = world.CreateConstraint<AngularServo>(previous, b);
                    servo.Initialize(JQuaternion.Identity);
                    // Turns spring 50 and damper 5 into the solver's terms for a step of 1/60: d =
                    // 0.833 + 5 = 5.833, so the bias is 0.833 / 5.833, about 0.143, and the
                    // softness 60 / 5.833, about 10.29.
                    var d = Dt * 50f + 5f;
                    servo.Bias = Dt * 50f / d;
                    servo.Softness = 1f / (d * Dt);
                    servo.MaximumTorque = 1e9f;
                    world.BroadPhaseFilter ??= new SkipJointed();
                    // The lower id goes first, as Filter looks pairs up in that order.
                    SkipJointed.Pairs.Add(previous.RigidBodyId < b.RigidBodyId ? (previous.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, previous.RigidBodyId));
                }
                previous = b;
            }
        }
        return world;
    }

    private static int OurRays(PhysicsWorld w, Vector3[] origins)
    {
        var hits = 0;
        var down = -Vector3.UnitY;
        for (var i = 0; i < origins.Length; i++)
            if (w.Raycast(origins[i], down, out _, 100f))
                hits++;
        return hits;
    }

    /// <summary>
    /// Held in a field so that one delegate serves every ray and the raw loop creates none of its
    /// own.
    /// </summary>
    private static readonly DynamicTree.RayCastFilterPre AcceptAll = static _ => true;

    private static int RawRays(World w, Vector3[] origins)
    {
        var hits = 0;
        var down = new JVector(0, -1, 0);
        for (var i = 0; i < origins.Length; i++)
        {
            var o = origins[i];
            if (w.DynamicTree.RayCast(new JVector(o.X, o.Y, o.Z), down, 100f, AcceptAll, null, out _, out _, out _))
                hits++;
        }
        return hits;
    }

    /// <summary>The raw world's stand-in for our filter: jointed neighbours do not collide.</summary>
    private sealed class SkipJointed : IBroadPhaseFilter
    {
        /// <summary>
        /// Ids from the raw world only. BuildRaw fills the set before the first step and nothing
        /// changes it afterwards.
        /// </summary>
        public static readonly HashSet<(ulong, ulong)> Pairs = new();

        /// <summary>
        /// True lets the pair go on to collision. A pair in which either side is not a body's shape
        /// is turned down.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
                return false;
            var x = a.RigidBody.RigidBodyId;
            var y = b.RigidBody.RigidBodyId;
            return !Pairs.Contains(x < y ? (x, y) : (y, x));
        }
    }
}
