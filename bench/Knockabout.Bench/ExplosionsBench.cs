using System.Diagnostics;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Content;
using Knockabout.Game.Core;
using Knockabout.Game.Props;

namespace Knockabout.Bench;

/// <summary>
/// The headless sandbox with 20 characters standing in a pile among 100 props; 10 grenades go off inside it
/// within one second. The worst frame from the first blast to a second after the last, over the median frame
/// of the same scene before them; the bodies that fell out of the world or went non-finite; and the worst
/// joint drift of the ragdolls still alive a second after the last blast.
/// </summary>
public static class ExplosionsBench
{
    private const int Characters = 20;
    private const int Props = 100;
    private const int Grenades = 10;
    private const int Settle = 420;
    private const int Quiet = 300;

    public static int Run(string[] args)
    {
        Console.WriteLine($"explosions bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, headless");
        using var host = new GameHost(seed: 3);
        SandboxScene.Parts parts = null!;
        host.BuildScene(s => parts = SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        host.RunFrame();
        var runtime = host.Runtime;
        var physics = runtime.GetSystem<PhysicsWorld>();
        if (Array.IndexOf(args, "--threads") is var ti and >= 0 && ti + 1 < args.Length)
        {
            var threads = int.Parse(args[ti + 1], System.Globalization.CultureInfo.InvariantCulture);
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
            physics.MultiThreaded = threads > 1;
            if (threads == 1)
                physics.threadedAwakeBodies = 0;
        }
        // the worker pool for the awake-count switch, without stepping on it always
        if (Array.IndexOf(args, "--workers") is var wi and >= 0 && wi + 1 < args.Length)
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(int.Parse(args[wi + 1], System.Globalization.CultureInfo.InvariantCulture));
        if (Array.IndexOf(args, "--threaded-above") is var ta and >= 0 && ta + 1 < args.Length)
            physics.threadedAwakeBodies = int.Parse(args[ta + 1], System.Globalization.CultureInfo.InvariantCulture);
        var hash = args.Contains("--hash");
        if (Array.IndexOf(args, "--lead") is var li and >= 0 && li + 1 < args.Length)
            physics.BroadPhaseLead = float.Parse(args[li + 1], System.Globalization.CultureInfo.InvariantCulture);
        var container = runtime.FindObjectOfType<ObjectContainer>()!;
        var kit = ExplosiveTemplates.Build(runtime.GetSystem<GameSounds>());
        var templates = runtime.FindObjectOfType<CharacterHotkeys>()!._templates;
        Console.WriteLine($"physics: sub-steps {physics.SubstepCount}, iterations ({physics.SolverIterations},{physics.RelaxationIterations}), multi-threaded {(physics.MultiThreaded ? "always" : physics.threadedAwakeBodies > 0 ? $"from {physics.threadedAwakeBodies} awake bodies on {PhysicsWorld.WorkerThreads} threads" : "never")}, sleeping {physics.allowSleep}");

        var clock = new PropsBench.StepClock();
        runtime.AddSystem(new PropsBench.StepBegin(clock));
        runtime.AddSystem(new PropsBench.StepEnd(clock));
        var phases = new PhaseMarks();
        runtime.AddSystem(phases);
        var lost = 0;
        host.Log.Written += e =>
        {
            if (e.Message.Contains("fell out of the world", StringComparison.Ordinal) || e.Message.Contains("non-finite", StringComparison.Ordinal))
                Interlocked.Increment(ref lost);
        };

        // a blast far from the pile first, among a character and a few props, so that everything a blast sets
        // going has run before anything is timed
        var warmAt = new Vector3(30f, 0.3f, 30f);
        Spawn(host, container, templates[0].gameObject, warmAt + new Vector3(1.5f, -0.28f, 0f));
        foreach (var (kind, k) in PropKit.Kinds.Select((kind, k) => (kind, k)))
            Spawn(host, container, parts.Props!.Props[kind], warmAt + new Vector3(MathF.Cos(k) * 2.5f, 0.5f, MathF.Sin(k) * 2.5f));
        var warm = Spawn(host, container, kit.Grenade, warmAt).GetComponent<Granata>()!;
        warm.StartExplode(1.5f);

        var characters = new List<Character>();
        for (var i = 0; i < Characters; i++)
        {
            var at = new Vector3((i % 5) * 1.1f - 2.2f, 0.02f, (i / 5) * 1.1f - 1.6f);
            var go = Spawn(host, container, templates[i % templates.Count].gameObject, at, Euler.ToQuaternion(0f, i * 47 % 360, 0f));
            characters.Add(go.GetComponent<Character>()!);
        }
        var placed = 0;
        for (var ring = 0; placed < Props; ring++)
            for (var x = -6; x <= 6 && placed < Props; x++)
                for (var z = -6; z <= 6 && placed < Props; z++)
                {
                    // around the characters, stacked two high once the ground ring is full
                    if (Math.Abs(x) <= 2 && Math.Abs(z) <= 2 && ring == 0)
                        continue;
                    var kind = PropKit.Kinds[placed % PropKit.Kinds.Count];
                    var at = new Vector3(x * 1.35f, 0.7f + ring * 1.2f, z * 1.35f);
                    Spawn(host, container, parts.Props!.Props[kind], at, Euler.ToQuaternion(0f, placed * 31 % 360, 0f));
                    placed++;
                }
        Console.WriteLine($"scene: {characters.Count} characters, {placed} props, {physics.BodyCount} bodies");

        // with --hash, every body's pose folded into one number now and then: two runs of one seed part ways
        for (var i = 0; i < Settle; i++)
        {
            host.RunFrame();
            if (hash && i % 20 == 19)
                Console.WriteLine($"state at settle frame {i + 1}: {StateHash(physics)}");
        }
        // the settle runs far faster than the game's 60 frames a second, and the runtime holds back recompiling hot
        // code while new code keeps arriving: give its background compiler the pause a player's first seconds would,
        // or the blasts run the physics' inner loops half-compiled (and pay for their recompiling too)
        for (var i = 0; i < 3; i++)
        {
            Thread.Sleep(250);
            host.RunFrames(60);
        }
        Thread.Sleep(250);
        // nothing has been collected since the scene was built (a steady frame makes no garbage), so the first
        // collection would promote the whole freshly built scene, 10-30 ms, in whichever frame it fell: in play it
        // falls in the first seconds after the spawning; the blasts are to pay for their own garbage only
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var anchors = characters.Select(RagdollBench.ParentAnchors).ToArray();
        if (hash)
            Console.WriteLine($"state after settle: {StateHash(physics)}");
        var quiet = new List<double>(Quiet);
        for (var i = 0; i < Quiet; i++)
            quiet.Add(TimeFrame(host));
        var quietMedian = Stats.Median(quiet);
        var lostBefore = lost;

        // ten grenades among the characters, going off one after another within a second
        var grenades = new List<Granata>();
        for (var i = 0; i < Grenades; i++)
        {
            var a = i * MathF.Tau / Grenades;
            var at = new Vector3(MathF.Cos(a) * 2.6f, 0.4f, MathF.Sin(a) * 2.2f);
            var g = Spawn(host, container, kit.Grenade, at, Quaternion.Identity).GetComponent<Granata>()!;
            g.StartExplode(0.05f + i * 0.1f);
            grenades.Add(g);
        }
        var blasts = new List<double>();
        var cpus = new List<double>();
        GcWatch.SampleAllocations = args.Contains("--allocations");
        using var gcWatch = new GcWatch();
        Thread.Sleep(100);
        gcWatch.Take();
        var notes = new List<string>();
        // the blast window on the monotonic clock (perf record -k CLOCK_MONOTONIC; perf report --time a,b)
        var windowStart = Stopwatch.GetTimestamp();
        var blastFrames = 0;
        var trace = args.Contains("--trace");
        var stages = new double[(int)Jitter2.World.Timings.Last];
        var steps = 0;
        var threadedSteps = 0;
        var allSteps = 0;
        physics.World.PostStep += _ =>
            {
                steps++;
                allSteps++;
                if (physics.SteppedThreaded)
                    threadedSteps++;
                var t = physics.World.DebugTimings;
                for (var i = 0; i < stages.Length && i < t.Length; i++)
                    stages[i] += t[i];
            };
        while (grenades.Any(g => g.gameObject.IsAlive) && blastFrames < 600)
        {
            clock.Sum = 0;
            Array.Clear(stages);
            steps = 0;
            var gc0 = GC.CollectionCount(0);
            var gc1 = GC.CollectionCount(1);
            var gc2 = GC.CollectionCount(2);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var frameAt = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
            phases.Begin = Stopwatch.GetTimestamp();
            blasts.Add(TimeFrame(host));
            cpus.Add(LastCpu);
            var frameEnd = Stopwatch.GetTimestamp();
            var gcs = $"gc {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2}, {(GC.GetAllocatedBytesForCurrentThread() - bytes) / 1024} KB";
            blastFrames++;
            if (hash)
                Console.WriteLine($"  state {blastFrames}: {StateHash(physics)} bodies {physics.BodyCount}");
            notes.Add($"blast frame {blastFrames}: {blasts[^1]:F2} ms (physics step {clock.Sum:F2}; {phases.Describe(frameEnd)}), bodies {physics.BodyCount}, {gcs} {gcWatch.Take()}; {StepSplit(physics, stages)}");
            if (trace)
                Console.WriteLine($"  frame {blastFrames} at {frameAt:F6}: {blasts[^1]:F2} ms (physics step {clock.Sum:F2}; {phases.Describe(frameEnd)}), grenades left {grenades.Count(g => g.gameObject.IsAlive)}, bodies {physics.BodyCount}, awake {runtime.FindObjectsOfType<Rigidbody>().Count(rb => !rb.IsSleeping())}, {steps} steps, {gcs}, jitter: {string.Join(" ", Enumerable.Range(0, stages.Length).Where(i => stages[i] >= 0.2).Select(i => $"{(Jitter2.World.Timings)i} {stages[i]:F1}"))}; {ContactKinds(physics)}");
        }
        // a second after the last blast
        for (var i = 0; i < 60; i++)
        {
            clock.Sum = 0;
            Array.Clear(stages);
            var gc0 = GC.CollectionCount(0);
            var gc1 = GC.CollectionCount(1);
            phases.Begin = Stopwatch.GetTimestamp();
            blasts.Add(TimeFrame(host));
            cpus.Add(LastCpu);
            notes.Add($"after frame {i + 1}: {blasts[^1]:F2} ms (physics step {clock.Sum:F2}; {phases.Describe(Stopwatch.GetTimestamp())}), gc {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1} {gcWatch.Take()}; {StepSplit(physics, stages)}");
            if (trace && i % 10 == 9)
                Console.WriteLine($"  after {i + 1}: {blasts[^1]:F2} ms (physics step {clock.Sum:F2}), awake {string.Join(" ", runtime.FindObjectsOfType<Rigidbody>().Where(rb => rb.JBody is { IsActive: true }).GroupBy(rb => Kind(rb.JBody!)).Select(g => $"{g.Key} {g.Count()} (slow {g.Count(rb => rb.velocity.Length() < 0.1f && rb.angularVelocity.Length() < 0.1f)})"))}; {ContactKinds(physics)}");
        }
        Console.WriteLine(FormattableString.Invariant($"blast window: {windowStart / (double)Stopwatch.Frequency:F6},{Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency:F6}"));

        // every ragdoll still in the scene, alive or dead, and the limbs torn off it that still hang together
        var drift = 0f;
        var alive = 0;
        var joints = 0;
        for (var k = 0; k < characters.Count; k++)
        {
            var c = characters[k];
            if (c.IsDestroyed || c._ragdoll is not { IsDestroyed: false } ragdoll)
                continue;
            if (!c.IsDead)
                alive++;
            joints += ragdoll.muscles.Count(m => m.joint is { IsConnected: true });
            drift = MathF.Max(drift, RagdollBench.Drift(ragdoll, anchors[k], torn: true));
        }
        var bodies = runtime.FindObjectsOfType<Rigidbody>();
        var outside = bodies.Count(rb => rb.isActiveAndEnabled && !InWorld(rb.position));
        var lostBodies = lost - lostBefore + outside;
        foreach (var rb in bodies.Where(rb => rb.isActiveAndEnabled && !InWorld(rb.position)))
            Console.WriteLine($"  outside: '{rb.name}' at {rb.position}, {rb.velocity.Length():F1} m/s, kinematic {rb.isKinematic}");
        var worst = blasts.Max();
        foreach (var k in Enumerable.Range(0, blasts.Count).OrderByDescending(k => blasts[k]).Take(3))
            Console.WriteLine($"  worst: {notes[k]}");
        var fastest = bodies.Where(rb => rb.isActiveAndEnabled).Select(rb => rb.velocity.Length()).DefaultIfEmpty().Max();

        lock (gcWatch.Allocations)
            foreach (var (type, n) in gcWatch.Allocations.OrderByDescending(a => a.Value).Take(40))
                Console.WriteLine($"  allocated: {n * 100} KB {type}");
        var gcInfo = GC.GetGCMemoryInfo(GCKind.Ephemeral);
        Console.WriteLine($"  last ephemeral gc: gen{gcInfo.Generation}, pause {gcInfo.PauseDurations[0].TotalMilliseconds:F1} ms, promoted {gcInfo.PromotedBytes / 1024} KB, heap {gcInfo.HeapSizeBytes / 1024 / 1024} MB");
        Console.WriteLine($"steps from the first blast on: {allSteps}, on worker threads {threadedSteps}");
        var sorted = blasts.OrderByDescending(b => b).ToArray();
        Console.WriteLine($"blast frames by cost: worst three {string.Join(" ", sorted.Take(3).Select(b => b.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} ms, tenth {sorted[Math.Min(9, sorted.Length - 1)]:F2} ms, all {blasts.Sum():F0} ms");
        var cpuSorted = cpus.OrderByDescending(b => b).ToArray();
        Console.WriteLine($"blast frames by main-thread processor time: worst three {string.Join(" ", cpuSorted.Take(3).Select(b => b.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} ms, tenth {cpuSorted[Math.Min(9, cpuSorted.Length - 1)]:F2} ms, all {cpus.Sum():F0} ms");
        Console.WriteLine($"quiet: median frame {quietMedian:F3} ms (p99 {Stats.P99(quiet):F3}); blasts: {blastFrames} frames, worst {worst:F3} ms, median {Stats.Median(blasts):F3} ms");
        Console.WriteLine($"after: {alive} of {characters.Count} characters alive, {joints} joints holding, {bodies.Length} bodies, fastest {fastest:F1} m/s, {outside} outside the world, {lost - lostBefore} removed or reset");
        Console.WriteLine(FormattableString.Invariant($"RESULT explosions_peak_ratio {worst / quietMedian:F3}"));
        Console.WriteLine(FormattableString.Invariant($"RESULT explosions_lost_bodies {lostBodies}"));
        Console.WriteLine(FormattableString.Invariant($"RESULT explosions_drift_cm {drift * 100f:F2}"));
        return 0;
    }

    // where a frame's time went: fixed steps, starts and updates with the routines, animation and late updates,
    // cameras and drawing, and the end of the frame (removals)
    private sealed class PhaseMarks : RuntimeSystem
    {
        public long Begin;
        private long _pointer, _animation, _camera, _render;

        public override int Order => int.MinValue;

        protected internal override void PointerPhase() => _pointer = Stopwatch.GetTimestamp();

        protected internal override void AnimationPhase(float dt) => _animation = Stopwatch.GetTimestamp();

        protected internal override void CameraPhase(float dt) => _camera = Stopwatch.GetTimestamp();

        protected internal override void RenderPhase() => _render = Stopwatch.GetTimestamp();

        private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

        public string Describe(long end) => FormattableString.Invariant(
            $"fixed {Ms(Begin, _pointer):F2}, update {Ms(_pointer, _animation):F2}, late {Ms(_animation, _camera):F2}, draw {Ms(_camera, _render):F2}, end {Ms(_render, end):F2}");
    }

    // the touching pairs by what touches what, and the broad phase's candidate pairs (for --trace)
    private static string ContactKinds(PhysicsWorld physics)
    {
        var kinds = new Dictionary<string, int>();
        foreach (var body in physics.World.RigidBodies)
            foreach (var a in body.Contacts)
            {
                if (a.Body1 != body)
                    continue;
                var k1 = Kind(a.Body1);
                var k2 = Kind(a.Body2);
                var key = string.CompareOrdinal(k1, k2) < 0 ? $"{k1}-{k2}" : $"{k2}-{k1}";
                kinds[key] = kinds.GetValueOrDefault(key) + 1;
            }
        var (slots, entries) = physics.World.DynamicTree.HashSetInfo;
        var tree = physics.World.DynamicTree;
        // the broad phase's candidate pairs by kind, read from Jitter's own set (left out if its insides change)
        var set = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(tree);
        var arr = set?.GetType().GetField("Slots")?.GetValue(set) as Array ?? Array.Empty<object>();
        var et = arr.GetType().GetElementType()!;
        var f1 = et.GetField("ID1");
        var f2 = et.GetField("ID2");
        var pk = new Dictionary<string, int>();
        var fates = new Dictionary<string, int>();
        foreach (var o in f1 is null || f2 is null ? Array.Empty<object>() : arr)
        {
            var i1 = (int)f1!.GetValue(o)!;
            var i2 = (int)f2!.GetValue(o)!;
            if (i1 == 0 && i2 == 0)
                continue;
            var pa = tree.Nodes[i1].Proxy as Jitter2.Collision.Shapes.RigidBodyShape;
            var pb = tree.Nodes[i2].Proxy as Jitter2.Collision.Shapes.RigidBodyShape;
            if (pa is null || pb is null)
                continue;
            var k1 = Kind(pa.RigidBody);
            var k2 = Kind(pb.RigidBody);
            var key = string.CompareOrdinal(k1, k2) < 0 ? $"{k1}-{k2}" : $"{k2}-{k1}";
            pk[key] = pk.GetValueOrDefault(key) + 1;
            var oa = (pa as IOwnedShape)?.Owner;
            var ob = (pb as IOwnedShape)?.Owner;
            var fate = pa.RigidBody == pb.RigidBody ? "same body"
                : oa is null || ob is null ? "unowned"
                : !pa.RigidBody.IsActive && !pb.RigidBody.IsActive ? "both asleep"
                : oa.Group != 0 && oa.Group == ob.Group ? "same group"
                : !physics.Filter.Allows(oa, ob) ? "filtered"
                : Jitter2.LinearMath.JBoundingBox.Disjoint(pa.WorldBoundingBox, pb.WorldBoundingBox) ? "apart" : "near";
            fates[fate] = fates.GetValueOrDefault(fate) + 1;
        }
        return $"pairs {entries} of {slots} slots (" + string.Join(" ", pk.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}")) + "; " + string.Join(" ", fates.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}")) + "), contacts " + string.Join(" ", kinds.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}"));
    }

    // the last fixed step by our phases, and Jitter's own step by its stages (summed over the frame's steps)
    private static string StepSplit(PhysicsWorld physics, double[] stages)
    {
        var ours = string.Join(" ", Enumerable.Range(0, (int)PhysicsWorld.StepPhase.Count)
            .Select(i => FormattableString.Invariant($"{((PhysicsWorld.StepPhase)i).ToString().ToLowerInvariant()} {physics.StepTicks[i] * 1000.0 / Stopwatch.Frequency:F2}")));
        var jitter = string.Join(" ", Enumerable.Range(0, stages.Length).Where(i => stages[i] >= 0.05)
            .Select(i => FormattableString.Invariant($"{(Jitter2.World.Timings)i} {stages[i]:F2}")));
        return $"step: {ours}; solver: {jitter}";
    }

    // every body's pose to the last bit, folded: two runs of one seed should print the same
    private static string StateHash(PhysicsWorld physics)
    {
        // HashCode is seeded anew in every process, so a fold of our own
        var h = 17UL;
        foreach (var b in physics.World.RigidBodies)
            foreach (var f in (ReadOnlySpan<float>)[b.Position.X, b.Position.Y, b.Position.Z, b.Velocity.X])
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string Kind(Jitter2.Dynamics.RigidBody b) => b.Tag switch
    {
        Rigidbody rb when rb.GetComponent<CubePart>() is not null => "piece",
        Rigidbody rb when rb.GetComponent<CharacterPart>() is not null || rb.GetComponentInParent<Character>() is not null => "limb",
        Rigidbody => "prop",
        _ => "static",
    };

    private static GameObject Spawn(GameHost host, ObjectContainer container, GameObject template, Vector3 at, Quaternion? rotation = null)
    {
        var go = host.Runtime.Instantiate(template, at, rotation ?? Quaternion.Identity);
        container.Add(go.GetComponent<CreatbleObject>()!);
        return go;
    }

    // on the lawn's ground and above it, not flying off past its edge or sunk through it
    private static bool InWorld(Vector3 p) => p.IsFinite() && MathF.Abs(p.X) < 300f && MathF.Abs(p.Z) < 300f && p.Y > -2f;

    private static double TimeFrame(GameHost host)
    {
        var c0 = ThreadCpu.Milliseconds();
        var t0 = Stopwatch.GetTimestamp();
        host.RunFrame();
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastCpu = ThreadCpu.Milliseconds() - c0;
        return ms;
    }

    // the main thread's own processor time in the last timed frame: on a shared machine the wall clock also counts
    // the time other programs held the core
    private static double LastCpu;
}
