using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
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
    private const int Block = 100;
    private const int Warmup = 300;
    private const int Substeps = 2;
    private const int Iterations = 6;
    private const int Relaxation = 4;
    private const float Dt = 1f / 60f;
    private const int RaysPerFrame = 10_000;

    public static int Run(string[] args)
    {
        Console.WriteLine($"physics bench: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}, " +
                          $".NET {Environment.Version}, Jitter2 2.13.0, 1 thread");
        Console.WriteLine($"scene: {Boxes} boxes + {Chains} chains x {Links} capsules, substeps {Substeps}, iterations ({Iterations},{Relaxation}), dt 1/60, sleeping off");

        using var host = new GameHost();
        host.BuildScene(_ => { });
        var ours = host.Runtime.GetSystem<PhysicsWorld>();
        ours.SubstepCount = Substeps;
        ours.SolverIterations = Iterations;
        ours.RelaxationIterations = Relaxation;
        // nothing sleeps, so the whole pile is stepped every time
        ours.allowSleep = false;
        BuildOurs(host.Runtime);
        using var raw = BuildRaw();

        // warm both up: the JIT and the first settling
        for (var i = 0; i < Warmup; i++)
        {
            host.RunFrame();
            raw.Step(Dt, false);
        }

        var ourBlocks = new List<double>();
        var rawBlocks = new List<double>();
        var ourSteps = new List<double>();
        var rawSteps = new List<double>();
        long allocated = 0;
        for (var done = 0; done < Steps; done += Block)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                var s = Stopwatch.GetTimestamp();
                host.RunFrame();
                ourSteps.Add(Ms(s));
            }
            ourBlocks.Add(Ms(t0) / Block);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;

            t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                var s = Stopwatch.GetTimestamp();
                raw.Step(Dt, false);
                rawSteps.Add(Ms(s));
            }
            rawBlocks.Add(Ms(t0) / Block);
        }
        var ourMedian = Median(ourBlocks);
        var rawMedian = Median(rawBlocks);
        Console.WriteLine($"step: ours {ourMedian:F3} ms (p99 {P99(ourSteps):F3}), Jitter2 {rawMedian:F3} ms (p99 {P99(rawSteps):F3}); awake bodies ours {ActiveOf(ours)}, raw {raw.RigidBodies.ActiveCount}");
        Console.WriteLine($"allocated over {Steps} measured frames: {allocated} bytes");

        // rays: straight down onto the pile, from a fixed grid of points
        var origins = new Vector3[RaysPerFrame];
        var rng = new Random(7);
        for (var i = 0; i < origins.Length; i++)
            origins[i] = new Vector3(rng.NextSingle() * 40f - 20f, 30f, rng.NextSingle() * 40f - 20f);
        var hits = 0;
        for (var w = 0; w < 3; w++)
        {
            hits = OurRays(ours, origins);
            RawRays(raw, origins);
        }
        var ourRay = new List<double>();
        var rawRay = new List<double>();
        var rayAlloc = 0L;
        for (var round = 0; round < 10; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            OurRays(ours, origins);
            ourRay.Add(Ms(t0));
            rayAlloc += GC.GetAllocatedBytesForCurrentThread() - before;
            t0 = Stopwatch.GetTimestamp();
            RawRays(raw, origins);
            rawRay.Add(Ms(t0));
        }
        Console.WriteLine($"rays: {RaysPerFrame} per frame, {hits} hit; ours {Median(ourRay):F3} ms, Jitter2 {Median(rawRay):F3} ms; allocated {rayAlloc} bytes");

        Console.WriteLine(FormattableString.Invariant($"RESULT physics_step_ratio {ourMedian / rawMedian:F3}"));
        Console.WriteLine(FormattableString.Invariant($"RESULT physics_step_ms {ourMedian:F3}"));
        Console.WriteLine(FormattableString.Invariant($"RESULT physics_step_alloc_bytes {allocated / Steps}"));
        Console.WriteLine(FormattableString.Invariant($"RESULT physics_query_ratio {Median(ourRay) / Median(rawRay):F3}"));
        Console.WriteLine(FormattableString.Invariant($"RESULT physics_rays_ms {Median(ourRay):F3}"));
        return 0;
    }

    private static int ActiveOf(PhysicsWorld w) => w.World.RigidBodies.ActiveCount;

    private static double Ms(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s[s.Length / 2];
    }

    private static double P99(List<double> v)
    {
        var s = v.Order().ToArray();
        return s[(int)(s.Length * 0.99)];
    }

    private static Vector3 BoxPosition(int i) => new((i % 10) * 1.5f - 7f, 1f + (i / 100) * 1.2f, (i / 10 % 10) * 1.5f - 7f);

    private static Vector3 LinkPosition(int chain, int link) => new(-18f + chain * 1.9f, 14f - link * 0.6f, 16f);

    private static void BuildOurs(Runtime rt)
    {
        var ground = rt.CreateObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.size = new Vector3(100, 1, 100));
        for (var i = 0; i < Boxes; i++)
        {
            var go = rt.CreateObject("Box");
            go.transform.position = BoxPosition(i);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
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
                rb.isKinematic = l == 0;
                if (previous is not null)
                {
                    var prev = previous;
                    go.AddComponent<RagdollJoint>(j =>
                    {
                        j.connectedBody = prev;
                        j.anchor = new Vector3(0, 0.3f, 0);
                        j.swingLimit = 45f;
                        j.spring = 50f;
                        j.damper = 5f;
                    });
                }
                previous = rb;
            }
        }
    }

    private static World BuildRaw()
    {
        var world = new World { SubstepCount = Substeps, SolverIterations = (Iterations, Relaxation), Gravity = new JVector(0, -9.81f, 0), AllowDeactivation = false };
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
            b.SetMassInertia(1f);
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt / Substeps));
        }
        for (var c = 0; c < Chains; c++)
        {
            RigidBody? previous = null;
            for (var l = 0; l < Links; l++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new CapsuleShape(0.15f, 0.3f));
                var p = LinkPosition(c, l);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.SetMassInertia(1f);
                if (l == 0)
                    b.MotionType = MotionType.Kinematic;
                if (previous is not null)
                {
                    var anchor = new JVector(p.X, p.Y + 0.3f, p.Z);
                    var socket = world.CreateConstraint<BallSocket>(previous, b);
                    socket.Initialize(anchor);
                    var cone = world.CreateConstraint<ConeLimit>(previous, b);
                    cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 45));
                    var twist = world.CreateConstraint<TwistAngle>(previous, b);
                    twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30, 30));
                    var servo = world.CreateConstraint<AngularServo>(previous, b);
                    servo.Initialize(JQuaternion.Identity);
                    var d = Dt * 50f + 5f;
                    servo.Bias = Dt * 50f / d;
                    servo.Softness = 1f / (d * Dt);
                    servo.MaximumTorque = 1e9f;
                    world.BroadPhaseFilter ??= new SkipJointed();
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
        public static readonly HashSet<(ulong, ulong)> Pairs = new();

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
