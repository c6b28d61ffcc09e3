/*
 * Steps two copies of the same crowd in turn, the game's characters and a bare Jitter2 world, so
 * that a busy machine slows both and their ratio still means something. Run reads the switches,
 * sets Jitter's shared thread pool and lets several Measure calls gather into one Figures, whose
 * medians become the printed report and the result lines. Measure builds both sides anew, warms
 * them up, notes where the joints sit, alternates timed blocks and then turns the characters
 * kinematic. That order matters, because the joint anchors and the stage sums belong to the active
 * phase. Physics time arrives through step events that add to captured locals, which a block
 * zeroes before it starts.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Bench;

/// <summary>
/// 20 characters standing, then pushed into each other (600 steps), then the same 20 kinematic: cost per
/// character per step of the whole game character (locomotion, animation, parts, ragdoll, physics) against a
/// bare Jitter2 ragdoll of the same bodies, joints, servos and pins, stepped in the same process.
/// </summary>
public static class RagdollBench
{
    private const int Count = 20;
    /// <summary>
    /// The 600 measured steps make 600 / 100 = 6 blocks. The loop in Measure and the slices taken
    /// for its printed line both divide by this, so it has to go into 600 without remainder.
    /// </summary>
    private const int Block = 100;
    private const float Dt = 1f / 60f;

    // block means and extremes gathered over the repeated runs of one thread count
    private sealed class Figures
    {
        /// <summary>
        /// All in milliseconds for the whole crowd: the first four hold one mean per block, while
        /// Steps holds the time of single whole frames and feeds the p99.
        /// </summary>
        public readonly List<double> OursFrame = new(), OursStep = new(), BareStep = new(), BareFrame = new(), Steps = new();
        public readonly List<double> Kinematic = new(), KinematicStep = new();
        // ours over bare block by block: neighbours that slow the machine for a while slow both sides of a pair
        public readonly List<double> FrameRatios = new(), StepRatios = new();
        /// <summary>
        /// Maxima over the runs, in metres and metres per second, sampled at the end of a block; a
        /// peak in the middle of a block is not seen.
        /// </summary>
        public float Drift, Top;
        public int Broken;
        /// <summary>
        /// Sum of one per-frame average per run, which is why the report divides it by Runs.
        /// </summary>
        public double Bytes;
        public int Runs;
    }

    /// <summary>
    /// Accepts --threads, --repeat, --solver and --pieces. A switch that comes last without its
    /// value is ignored for the first three, and a thread count of zero or less falls back to
    /// measuring 1 and 8.
    /// </summary>
    public static int Run(string[] args)
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        // Held back until the loop is over, so that the result lines come out together after the
        // readable report.
        var results = new List<string>();
        // "--threads 1" runs one thread count only (for profiling)
        var only = Array.IndexOf(args, "--threads") is var ti and >= 0 && ti + 1 < args.Length ? int.Parse(args[ti + 1], System.Globalization.CultureInfo.InvariantCulture) : 0;
        // the push makes each run fall differently (and cost differently): medians over several fresh runs
        var repeat = Array.IndexOf(args, "--repeat") is var ri and >= 0 && ri + 1 < args.Length ? int.Parse(args[ri + 1], System.Globalization.CultureInfo.InvariantCulture) : 3;
        // Lives outside the loop, so the second thread count starts without a thrown-away run of
        // its own.
        var warmed = false;
        foreach (var threads in only > 0 ? new[] { only } : new[] { 1, 8 })
        {
            // The pool is one instance for the process, so this one call sets the workers for both
            // worlds. It comes before Measure builds them.
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
            // one whole run thrown away first: a shorter warm-up left the first run's blocks up to half again slower
            if (!warmed)
            {
                // The warm-up writes into a Figures that is dropped at once, so none of its blocks
                // reach the medians.
                Measure(threads, args, new Figures(), false, quiet: true);
                warmed = true;
            }
            // One set per thread count: with the default 3 runs it ends up with 3 x 6 = 18 active
            // blocks.
            var f = new Figures();
            for (var rep = 0; rep < repeat; rep++)
                Measure(threads, args, f, rep == 0);
            // From milliseconds per frame for the crowd to microseconds per character: a median of
            // 3 ms gives 3 x 1000 / 20 = 150.
            var activeUs = Stats.Median(f.OursFrame) * 1000.0 / Count;
            var activeStepUs = Stats.Median(f.OursStep) * 1000.0 / Count;
            var bareUs = Stats.Median(f.BareStep) * 1000.0 / Count;
            var bareFrameUs = Stats.Median(f.BareFrame) * 1000.0 / Count;
            var kinUs = Stats.Median(f.Kinematic) * 1000.0 / Count;
            var kinStepUs = Stats.Median(f.KinematicStep) * 1000.0 / Count;
            // The median of the block-by-block ratios, which need not equal activeUs /
            // bareFrameUs, a ratio of two medians.
            var frameRatio = Stats.Median(f.FrameRatios);
            var stepRatio = Stats.Median(f.StepRatios);
            Console.WriteLine($"  over {repeat} runs of 600 steps:");
            Console.WriteLine($"  active, whole character frame: ours {activeUs:F1} µs per character per step (p99 step {Stats.P99(f.Steps):F3} ms); bare Jitter2 with its servo targets {bareFrameUs:F1} µs (ratio {frameRatio:F2})");
            Console.WriteLine($"  active, physics step only:     ours {activeStepUs:F1} µs, bare Jitter2 {bareUs:F1} µs (ratio {stepRatio:F2}); game side {activeUs - activeStepUs:F1} µs");
            Console.WriteLine($"  kinematic: whole frame {kinUs:F1} µs ({kinUs / bareFrameUs:F2} of the bare active ragdoll), physics step {kinStepUs:F1} µs; worst joint drift {f.Drift * 100f:F1} cm, top body speed {f.Top:F1} m/s, non-finite {f.Broken}; {f.Bytes / f.Runs:F0} bytes allocated per frame (both sides)");
            var t = threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
            results.Add(Result.Line($"ragdoll_active_us_t{t}", activeUs, "F1"));
            results.Add(Result.Line($"ragdoll_active_step_us_t{t}", activeStepUs, "F1"));
            results.Add(Result.Line($"ragdoll_kinematic_us_t{t}", kinUs, "F1"));
            results.Add(Result.Line($"ragdoll_kinematic_step_us_t{t}", kinStepUs, "F1"));
            results.Add(Result.Line($"ragdoll_kinematic_ratio_t{t}", kinUs / bareFrameUs, "F3"));
            results.Add(Result.Line($"ragdoll_bare_us_t{t}", bareUs, "F1"));
            results.Add(Result.Line($"ragdoll_bare_frame_us_t{t}", bareFrameUs, "F1"));
            results.Add(Result.Line($"physics_step_ratio_t{t}", stepRatio, "F3"));
            results.Add(Result.Line($"ragdoll_ratio_t{t}", frameRatio, "F3"));
            results.Add(Result.Line($"ragdoll_drift_cm_t{t}", f.Drift * 100f, "F2"));
        }
        foreach (var r in results)
            Console.WriteLine(r);
        return 0;
    }

    /// <summary>
    /// One full run, added to f. The flag first allows the settings line and the --pieces split,
    /// and quiet holds back the run's own line and the stage timings.
    /// </summary>
    private static void Measure(int threads, string[] args, Figures f, bool first, bool quiet = false)
    {
        using var host = BuildOurs(threads > 1, out var characters);
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        using var raw = BuildRaw(out var rawServos);
        // "--solver 4,2,2": iterations, relaxation iterations and sub-steps for both sides (to try settings)
        if (Array.IndexOf(args, "--solver") is var si and >= 0 && si + 1 < args.Length)
        {
            // Needs three whole numbers, as the third is read for the sub-steps of both worlds; a
            // shorter list ends in an index error.
            var v = args[si + 1].Split(',').Select(x => int.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            physics.SolverIterations = v[0];
            physics.RelaxationIterations = v[1];
            physics.SubstepCount = v[2];
            raw.SolverIterations = (v[0], v[1]);
            raw.SubstepCount = v[2];
        }
        // the physics step alone, timed the same way on both sides: from Jitter's own pre- to post-step
        var stepTicks = 0L;
        var stepStart = 0L;
        // The handlers share these locals with the blocks below. If a frame takes more than one
        // physics step, the ticks add up, so the block mean is physics time per frame.
        physics.World.PreStep += _ => stepStart = Stopwatch.GetTimestamp();
        physics.World.PostStep += _ => stepTicks += Stopwatch.GetTimestamp() - stepStart;
        var oursStages = new StageTimes(physics.World);
        var rawStages = new StageTimes(raw);
        var rawTicks = 0L;
        var rawStart = 0L;
        raw.PreStep += _ => rawStart = Stopwatch.GetTimestamp();
        raw.PostStep += _ => rawTicks += Stopwatch.GetTimestamp() - rawStart;
        if (first)
            Console.WriteLine($"threads {threads}: sub-steps {physics.SubstepCount}, iterations ({physics.SolverIterations},{physics.RelaxationIterations}), sleeping {physics.allowSleep}; bare: sub-steps {raw.SubstepCount}, iterations {raw.SolverIterations}");
        // warm up and let everyone stand
        host.RunFrames(420);
        // 300 steps of 1/60 s are 5 simulated seconds, during which the servos already follow
        // their moving targets.
        for (var i = 0; i < 300; i++)
            StepRaw(raw, rawServos, i, threads > 1);
        // Taken after the warm-up and before the push, so that drift is measured against joints at
        // rest.
        var anchors = characters.Select(ParentAnchors).ToArray();

        // Runs on across the blocks, so the bare servo targets go on smoothly from one bare block
        // to the next.
        var frame = 0;
        // Counts allocations of the calling thread; what the worker threads allocate is not in the
        // figure.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        // The stage sums have been growing since the worlds were built, so the warm-up must be
        // cleared out here.
        oursStages.Reset();
        rawStages.Reset();
        for (var b = 0; b < 600 / Block; b++)
        {
            // Block 0 measures the crowd standing. The shove comes before block 1 on both sides,
            // so the other five blocks hold the falling and the contacts.
            if (b == 1)
            {
                Push(characters);
                PushRaw(raw);
            }
            stepTicks = 0;
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                var s = Stopwatch.GetTimestamp();
                // Set again before each frame, so a frame starts active whatever the previous one
                // did to the mode. The loop is inside the timed span.
                foreach (var c in characters)
                    c._ragdoll!.mode = RagdollMode.Active;
                host.RunFrame();
                f.Steps.Add(Ms(s));
            }
            f.OursFrame.Add(Ms(t0) / Block);
            // Stopwatch ticks x 1000 / Frequency gives milliseconds, then the mean over the
            // block's 100 frames.
            f.OursStep.Add(stepTicks * 1000.0 / Stopwatch.Frequency / Block);
            // Done after the block's time has been stored, so these checks cost the measurement
            // nothing.
            for (var k = 0; k < characters.Count; k++)
            {
                f.Drift = MathF.Max(f.Drift, Drift(characters[k]._ragdoll!, anchors[k]));
                foreach (var m in characters[k]._ragdoll!.muscles)
                    f.Top = MathF.Max(f.Top, m.rigidbody.velocity.Length());
            }
            // The bare block follows straight after ours, because the two are divided by each
            // other as a pair.
            rawTicks = 0;
            t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
                StepRaw(raw, rawServos, frame++, threads > 1);
            f.BareFrame.Add(Ms(t0) / Block);
            f.BareStep.Add(rawTicks * 1000.0 / Stopwatch.Frequency / Block);
            // The last entries of both lists are the two blocks just measured, so both must have
            // been added by now.
            f.FrameRatios.Add(f.OursFrame[^1] / f.BareFrame[^1]);
            f.StepRatios.Add(f.OursStep[^1] / f.BareStep[^1]);
        }
        // 1200 is the 600 frames of ours plus the 600 bare steps between the two readings.
        f.Bytes += (GC.GetAllocatedBytesForCurrentThread() - bytes0) / 1200.0;
        // f still holds the blocks of earlier runs. After the third run there are 18 entries, so
        // 12 are skipped and this run's 6 remain.
        var mine = f.OursFrame.Skip(f.OursFrame.Count - 600 / Block).ToList();
        var bare = f.BareFrame.Skip(f.BareFrame.Count - 600 / Block).ToList();
        if (!quiet)
            Console.WriteLine($"    run {f.Runs + 1}: ours {Stats.Median(mine) * 1000.0 / Count:F1} µs, bare {Stats.Median(bare) * 1000.0 / Count:F1} µs per character per step (blocks: {string.Join(" ", mine.Select(x => (x * 1000.0 / Count).ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))})");
        f.Runs++;
        // Printed before the kinematic phase, since the handlers keep adding for as long as the
        // worlds step and 600 would no longer be the right divisor.
        if (!quiet && args.Contains("--pieces"))
        {
            oursStages.Print("ours", 600);
            rawStages.Print("bare", 600);
        }

        foreach (var c in characters)
            c._ragdoll!.mode = RagdollMode.Kinematic;
        // 60 frames outside the timing let the change of mode settle.
        host.RunFrames(60);
        // These three blocks have no bare partner; the report sets their median against the bare
        // active frame instead.
        for (var b = 0; b < 3; b++)
        {
            stepTicks = 0;
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                foreach (var c in characters)
                    c._ragdoll!.mode = RagdollMode.Kinematic;
                host.RunFrame();
            }
            f.Kinematic.Add(Ms(t0) / Block);
            f.KinematicStep.Add(stepTicks * 1000.0 / Stopwatch.Frequency / Block);
        }
        // Counts characters, not bodies: one non-finite velocity is enough, and it is looked for
        // once, at the end of the run.
        f.Broken += characters.Count(c => c._ragdoll!.muscles.Any(m => !m.rigidbody.velocity.IsFinite()));
        // Comes last because it changes the mode and switches components off and on, which would
        // disturb the figures above.
        if (first && args.Contains("--pieces"))
            Pieces(host, characters);
    }

    // What each piece of the character costs: the frame with that piece switched off against the frame with it on,
    // in alternating blocks (the body keeps standing meanwhile; it is a cost split, not a scene).
    private static void Pieces(GameHost host, List<Character> characters)
    {
        void Active()
        {
            foreach (var c in characters)
                c._ragdoll!.mode = RagdollMode.Active;
        }
        // Microseconds per character per frame over the given number of frames, with the mode set
        // as in the measured blocks.
        double Run(int frames)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                Active();
                host.RunFrame();
            }
            return Ms(t0) * 1000.0 / frames / Count;
        }
        // The characters arrive here kinematic, so they get 120 untimed frames to take up the
        // active state again.
        Active();
        host.RunFrames(120);
        // Each selector names the behaviours of one character that make up the piece. They are
        // gathered over the whole crowd below and switched together.
        var pieces = new (string Name, Func<Character, IEnumerable<Behaviour>> Of)[]
        {
            ("locomotion (ground and headroom sweeps, animator feed)", c => c.GetComponentsInChildren<ThirdPersonUserControl>()),
            ("animator", c => c.GetComponentsInChildren<Animator>()),
            ("character (probe, part sampling)", c => [c]),
            ("parts", c => c.GetComponentsInChildren<CharacterPart>()),
            ("health", c => c.GetComponentsInChildren<CharacterHealth>()),
            ("balance", c => c.GetComponentsInChildren<RagdollBalance>()),
        };
        foreach (var (name, of) in pieces)
        {
            var on = new List<double>();
            var off = new List<double>();
            var list = characters.SelectMany(of).ToList();
            for (var r = 0; r < 3; r++)
            {
                // On and off alternate three times, so slow drift of the machine falls on both
                // medians.
                on.Add(Run(60));
                foreach (var b in list)
                    b.enabled = false;
                off.Add(Run(60));
                foreach (var b in list)
                    b.enabled = true;
            }
            // The cost is the difference: 150 with the piece and 130 without it give 20. For a
            // cheap piece, noise can push it below zero.
            Console.WriteLine($"    piece {name}: {Stats.Median(on) - Stats.Median(off):F1} µs per character per frame");
        }
    }

    // Jitter's own stage timings (milliseconds) summed over the measured steps, and the broadphase's pairs
    private sealed class StageTimes
    {
        private readonly World _world;
        /// <summary>
        /// Last serves as the number of stages, so a stage's enum value is its index here and in
        /// DebugTimings.
        /// </summary>
        private readonly double[] _sum = new double[(int)World.Timings.Last];

        public StageTimes(World world)
        {
            _world = world;
            // The handler stays on the world for good, so the sums cover all steps since the last
            // Reset.
            world.PostStep += _ =>
            {
                var t = world.DebugTimings;
                for (var i = 0; i < _sum.Length && i < t.Length; i++)
                    _sum[i] += t[i];
            };
        }

        public void Reset() => Array.Clear(_sum);

        public void Print(string name, int steps)
        {
            // Hides stages below 0.05 µs. Over 600 steps and 20 characters that is a total of 0.6
            // ms. The pair count beside them is a snapshot taken at the time of printing, not a
            // mean.
            var parts = string.Join(", ", Enumerable.Range(0, _sum.Length)
                .Where(i => _sum[i] * 1000.0 / steps / Count >= 0.05)
                .Select(i => $"{(World.Timings)i} {_sum[i] * 1000.0 / steps / Count:F1}"));
            Console.WriteLine($"    {name} stages, µs per character per step: {parts}; potential pairs {_world.DynamicTree.HashSetInfo.Count}");
        }
    }

    // where each joint sits on its parent body, taken while the body stands
    internal static Vector3[] ParentAnchors(Character c)
    {
        var r = c._ragdoll!;
        // The joint's anchor goes from the child's space to world space and then into the
        // parent's. A muscle without a joint gets a zero entry, which keeps the array in step with
        // the muscle order that Drift indexes.
        return r.muscles.Select(m => m.joint is null
            ? Vector3.Zero
            : r.muscles[m.parentIndex].transform.InverseTransformPoint(m.transform.TransformPoint(m.joint.anchor))).ToArray();
    }

    // with torn-off limbs, also the joints that still hold a loose limb together
    internal static float Drift(RagdollController r, Vector3[] parentLocal, bool torn = false)
    {
        // Largest gap in metres; stays 0 when no joint qualifies.
        var worst = 0f;
        foreach (var m in r.muscles)
        {
            if (m.joint is not { IsConnected: true } j || !(m.isConnected || torn))
                continue;
            // Both points are in world space and coincide while the joint holds, so their distance
            // is the joint's error.
            var child = m.transform.TransformPoint(j.anchor);
            var parent = r.muscles[m.parentIndex].transform.TransformPoint(parentLocal[m.index]);
            worst = MathF.Max(worst, Vector3.Distance(child, parent));
        }
        return worst;
    }

    // the same shove as ours: the chest toward the middle at 4 m/s
    private static void PushRaw(World world)
    {
        // The chest is found by its mass, the 22 in Masses, so a change there must be made here
        // too. The tag test leaves out the floor, which carries none.
        foreach (var b in world.RigidBodies)
            if (b.Tag is int && MathF.Abs(b.Mass - 22f) < 1e-3f)
            {
                var towards = new Vector3(-b.Position.X, 0f, -b.Position.Z);
                // Within 1 cm of the centre there is no usable direction, and normalising a
                // near-zero vector would give a wild or non-finite one.
                if (towards.LengthSquared() > 1e-4f)
                    b.Velocity += (Vector3.Normalize(towards) * 4f).J();
            }
    }

    /// <summary>
    /// Five columns and four rows, 1.1 m apart: place 0 is at x -2.2, z -1.6 and place 19 at x 2.2,
    /// z 1.7. Both crowds use it, so they start equally dense.
    /// </summary>
    private static Vector3 Spot(int i) => new((i % 5) * 1.1f - 2.2f, 0.02f, (i / 5) * 1.1f - 1.6f);

    /// <summary>
    /// The caller owns the host and disposes it. The characters are spawned after the scene stands,
    /// and the templates are used in turn when there are fewer than 20.
    /// </summary>
    private static GameHost BuildOurs(bool multiThreaded, out List<Character> characters)
    {
        var host = new GameHost();
        var templates = CharacterTemplates.Build();
        var list = new List<Character>();
        host.BuildScene(s =>
        {
            s.CreateObject("GameMode").AddComponent<GameMode>();
            var floor = s.CreateObject("Ground");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.transform.localScale = new Vector3(80f, 1f, 80f);
            floor.AddComponent<BoxCollider>();
        });
        host.Runtime.GetSystem<PhysicsWorld>().MultiThreaded = multiThreaded;
        for (var i = 0; i < Count; i++)
        {
            var go = host.Runtime.Instantiate(templates[i % templates.Count].gameObject, Spot(i), Quaternion.Identity);
            list.Add(go.GetComponent<Character>()!);
        }
        characters = list;
        return host;
    }

    /// <summary>
    /// Adds to the chest's velocity alone; the joints have to drag the other bodies along, as in
    /// PushRaw.
    /// </summary>
    private static void Push(List<Character> characters)
    {
        foreach (var c in characters)
        {
            var chest = c._ragdoll!.muscles[1].rigidbody;
            var towards = -chest.position with { Y = 0f };
            if (towards.LengthSquared() > 1e-4f)
                chest.velocity += Vector3.Normalize(towards) * 4f;
        }
    }

    // ---------------------------------------------------------------- the bare ragdoll

    private sealed record RawServo(AngularServo Servo, float Amplitude, float Phase);

    /// <summary>
    /// Kilograms by bone number, 71.8 in all. There must be an entry for each bone of the rig, and
    /// entry 1 is the value PushRaw searches for.
    /// </summary>
    private static readonly float[] Masses = [11f, 22f, 5f, 2.2f, 1.4f, 0.6f, 2.2f, 1.4f, 0.6f, 8f, 3.5f, 1.2f, 8f, 3.5f, 1.2f];

    /// <summary>
    /// Returns the joint servos alone; the three that tie the hips and chest to the world keep
    /// fixed targets and are not handed out.
    /// </summary>
    private static World BuildRaw(out List<RawServo> servos)
    {
        // the same solver as the engine's world
        var world = new World { SubstepCount = 2, SolverIterations = (6, 4), SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(80f, 1f, 80f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        servos = new List<RawServo>();
        var rig = new HumanoidRig();
        var pose = new AnimatedPose(HumanoidRig.BoneCount);
        var pos = new Vector3[HumanoidRig.BoneCount];
        var rot = new Quaternion[HumanoidRig.BoneCount];
        // A newly made pose supplies the joint positions for all the ragdolls; the bodies
        // themselves start unrotated, so rot is not read.
        rig.ComputeRootSpace(pose, pos, rot);
        var ignore = new RawFilter();
        world.BroadPhaseFilter = ignore;
        for (var c = 0; c < Count; c++)
        {
            var bodies = new RigidBody[HumanoidRig.BoneCount];
            for (var i = 0; i < HumanoidRig.BoneCount; i++)
            {
                var (shape, centre) = RawShape((HumanoidBone)i, rig);
                var b = world.CreateRigidBody();
                b.AddShape(shape);
                b.Position = (Spot(c) + pos[i] + centre).J();
                // Must follow AddShape, because adding a shape makes Jitter work out the mass from
                // it again.
                b.SetMassInertia(Masses[i]);
                // The ragdoll's number, read by RawFilter to tell the crowd apart and by PushRaw
                // to skip untagged bodies.
                b.Tag = c;
                bodies[i] = b;
                if (i == 0)
                    continue;
                // Relies on a parent having a lower bone number than its child, as its body must
                // already be in the array.
                var parent = bodies[HumanoidRig.ParentOf((HumanoidBone)i)];
                // The joint sits at the bone's origin, not at the body's centre, which lies off it
                // by the offset from RawShape.
                var anchor = (Spot(c) + pos[i]).J();
                world.CreateConstraint<BallSocket>(parent, b).Initialize(anchor);
                // Elbows, knees and ankles bend about X by up to 90 degrees either way. The other
                // joints get a 60 degree cone and 40 degrees of twist each way.
                if ((HumanoidBone)i is HumanoidBone.ForeArmL or HumanoidBone.ForeArmR or HumanoidBone.LowerLegL or HumanoidBone.LowerLegR or HumanoidBone.FootL or HumanoidBone.FootR)
                    world.CreateConstraint<HingeAngle>(parent, b).Initialize(JVector.UnitX, AngularLimit.FromDegree(-90f, 90f));
                else
                {
                    world.CreateConstraint<ConeLimit>(parent, b).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 60f));
                    world.CreateConstraint<TwistAngle>(parent, b).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-40f, 40f));
                }
                var servo = world.CreateConstraint<AngularServo>(parent, b);
                servo.Initialize(JQuaternion.Identity);
                servo.MaximumTorque = 200f;
                servo.Bias = 0.6f;
                servo.Softness = 0.3f;
                // Bones from 9 up swing by 0.3 rad and the rest by 0.1, and the phase grows by 0.7
                // per bone so that they do not move in unison.
                servos.Add(new RawServo(servo, i >= 9 ? 0.3f : 0.1f, i * 0.7f));
            }
            // Ties the hips to their starting place with limited force, so a push can still move
            // them; the two servos after it hold hips and chest upright in the same way.
            var lin = world.CreateConstraint<LinearServo>(world.NullBody, bodies[0]);
            lin.Initialize(JVector.Zero, bodies[0].Position);
            lin.TargetPosition = bodies[0].Position;
            lin.MaximumForce = 2200f;
            var ang = world.CreateConstraint<AngularServo>(world.NullBody, bodies[0]);
            ang.Initialize(JQuaternion.Identity);
            ang.MaximumTorque = 500f;
            var chest = world.CreateConstraint<AngularServo>(world.NullBody, bodies[1]);
            chest.Initialize(JQuaternion.Identity);
            chest.MaximumTorque = 300f;
        }
        return world;
    }

    /// <summary>
    /// Turns a pair down when both tags are equal numbers: 3 and 3 is refused, 3 and 7 passes, and
    /// anything against the untagged floor passes.
    /// </summary>
    private sealed class RawFilter : Jitter2.Collision.IBroadPhaseFilter
    {
        // bodies of one ragdoll do not touch each other, as in ours
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb || sa.RigidBody.Tag is not int ta || sb.RigidBody.Tag is not int tb || ta != tb;
    }

    private static void StepRaw(World world, List<RawServo> servos, int frame, bool multiThreaded)
    {
        // the same work per step as following an animation: every servo gets a new target
        var t = frame * Dt;
        foreach (var s in servos)
        {
            // For bone 9 at frame 15, t is 0.25 and the phase 6.3, so the angle is 0.3 x sin(7.8),
            // about 0.30 rad. One swing takes about 1.05 s.
            var a = s.Amplitude * MathF.Sin(t * 6f + s.Phase);
            s.Servo.TargetRelativeOrientation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a).J();
        }
        world.Step(Dt, multiThreaded);
    }

    /// <summary>
    /// The vector leads from the bone's origin to the centre of its body. Limbs hang down from
    /// their joint, so it is half the length along -Y; the default case is the feet, whose box also
    /// reaches forward.
    /// </summary>
    private static (RigidBodyShape, Vector3) RawShape(HumanoidBone bone, HumanoidRig rig) => bone switch
    {
        HumanoidBone.Hips => (new BoxShape(0.3f, 0.2f, 0.2f), new Vector3(0f, 0.02f, 0f)),
        HumanoidBone.Spine => (new BoxShape(0.36f, 0.3f, 0.21f), new Vector3(0f, 0.14f, 0f)),
        HumanoidBone.Head => (new SphereShape(0.12f), new Vector3(0f, 0.15f, 0.01f)),
        HumanoidBone.UpperArmL or HumanoidBone.UpperArmR => (Capsule(0.055f, rig.UpperArmLength), new Vector3(0f, -rig.UpperArmLength / 2f, 0f)),
        HumanoidBone.ForeArmL or HumanoidBone.ForeArmR => (Capsule(0.048f, rig.ForeArmLength), new Vector3(0f, -rig.ForeArmLength / 2f, 0f)),
        HumanoidBone.HandL or HumanoidBone.HandR => (new BoxShape(0.07f, rig.HandLength, 0.05f), new Vector3(0f, -rig.HandLength / 2f, 0f)),
        HumanoidBone.UpperLegL or HumanoidBone.UpperLegR => (Capsule(0.08f, rig.ThighLength), new Vector3(0f, -rig.ThighLength / 2f, 0f)),
        HumanoidBone.LowerLegL or HumanoidBone.LowerLegR => (Capsule(0.06f, rig.ShinLength), new Vector3(0f, -rig.ShinLength / 2f, 0f)),
        _ => (new BoxShape(0.1f, rig.AnkleHeight, rig.FootLength), new Vector3(0f, -rig.AnkleHeight / 2f, rig.FootLength * 0.3f)),
    };

    /// <summary>
    /// Jitter wants the length of the straight part, without the round ends: radius 0.06 and 0.42
    /// from tip to tip leave 0.30. The floor of 0.01 keeps a short, thick limb from going negative.
    /// </summary>
    private static CapsuleShape Capsule(float r, float tipToTip) => new(r, MathF.Max(0.01f, tipToTip - 2f * r));

    /// <summary>
    /// Milliseconds since a Stopwatch timestamp.
    /// </summary>
    private static double Ms(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;


}
