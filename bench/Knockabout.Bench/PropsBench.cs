/*
 * Compares the cost of a whole headless frame with the physics inside it, for a sandbox full of
 * props. Two small systems at either end of the fixed step write into one StepClock, and Measure
 * zeroes that clock before each frame and reads it after. Run fills the scene, lets it settle and
 * measures, then turns sleeping off, wakes the bodies and measures the same pile again. The second
 * pass changes the world for good, so the settled one has to come first.
 */
using System.Diagnostics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Core;

namespace Knockabout.Bench;

/// <summary>
/// Every prop kind at its limit dropped into the sandbox and left to settle, then 600 headless frames:
/// the whole frame (every behaviour, the UI, the physics) against the physics step inside the same frames.
/// </summary>
public static class PropsBench
{
    private const int Settle = 300;
    private const int Frames = 600;
    /// <summary>
    /// Frames should be a multiple of this, as Measure runs whole blocks: here six.
    /// </summary>
    private const int Block = 100;

    public static int Run(string[] args)
    {
        Console.WriteLine($"props bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, headless");
        using var host = new GameHost();
        // Set by the lambda while BuildScene runs, so it must not be read before that call
        // returns.
        SandboxScene.Parts parts = null!;
        host.BuildScene(s => parts = SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        host.RunFrame();
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        var clock = new StepClock();
        host.Runtime.AddSystem(new StepBegin(clock));
        host.Runtime.AddSystem(new StepEnd(clock));

        var container = host.Runtime.FindObjectOfType<ObjectContainer>()!;
        var kit = parts.Props!.Props;
        var spawned = 0;
        // Props fill rows of 19, 2.4 apart and centred on the origin. Number 40 is column 2 of row
        // 2, so x and z are both (2 - 9) * 2.4 = -16.8, and its height is 1.8 + 0.6 = 2.4.
        const int side = 19;
        foreach (var kind in PropKit.Kinds)
            for (var i = 0; i < container.Limit(kind); i++, spawned++)
            {
                var x = (spawned % side - side / 2) * 2.4f;
                var z = (spawned / side - side / 2) * 2.4f;
                var go = host.Runtime.Instantiate(kit[kind], new System.Numerics.Vector3(x, 1.8f + spawned % 3 * 0.6f, z),
                    Euler.ToQuaternion(0, spawned * 37 % 360, 0));
                container.Add(go.GetComponent<CreatbleObject>()!);
            }
        Console.WriteLine($"props: {spawned} ({string.Join(", ", PropKit.Kinds.Select(k => $"{k} {container.CurrentCount(k)}"))})");

        host.RunFrames(Settle);
        var settled = Measure(host, clock, "settled");
        // the same pile with sleeping off: every body awake, every tracker testing its sphere
        physics.allowSleep = false;
        foreach (var rb in host.Runtime.FindObjectsOfType<Rigidbody>())
            rb.WakeUp();
        // Lets the newly woken pile calm down before it is timed.
        host.RunFrames(60);
        var awake = Measure(host, clock, "awake");
        Result.Print("props_frame_to_physics_ratio", settled.Ratio, "F3");
        Result.Print("props_frame_ms", settled.Frame, "F3");
        Result.Print("props_physics_step_ms", settled.Step, "F3");
        Result.Print("props_awake_frame_to_physics_ratio", awake.Ratio, "F3");
        Result.Print("props_awake_frame_ms", awake.Frame, "F3");
        Result.Print("props_count", spawned);
        return 0;
    }

    /// <summary>
    /// Each figure is a median over blocks, and the ratio is taken inside each block first, so
    /// Ratio need not equal Frame divided by Step.
    /// </summary>
    private static (double Ratio, double Frame, double Step) Measure(GameHost host, StepClock clock, string label)
    {
        var ratios = new List<double>();
        var frameMs = new List<double>();
        var stepMs = new List<double>();
        var perFrame = new List<double>();
        for (var done = 0; done < Frames; done += Block)
        {
            double frames = 0, steps = 0;
            for (var i = 0; i < Block; i++)
            {
                // StepEnd only adds, so without this each frame would carry the steps of those
                // before it. A frame with several fixed steps gets their sum.
                clock.Sum = 0;
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                frames += ms;
                steps += clock.Sum;
                perFrame.Add(ms);
            }
            frameMs.Add(frames / Block);
            stepMs.Add(steps / Block);
            // 1.25 means that everything outside the physics adds a quarter to its cost. It needs
            // at least one fixed step in the block.
            ratios.Add(frames / steps);
        }
        var awake = host.Runtime.FindObjectsOfType<Rigidbody>().Count(rb => rb.isActiveAndEnabled && !rb.IsSleeping());
        Console.WriteLine($"{label}: frame {Stats.Median(frameMs):F3} ms (p99 {Stats.P99(perFrame):F3}), physics step {Stats.Median(stepMs):F3} ms, awake bodies {awake}");
        return (Stats.Median(ratios), Stats.Median(frameMs), Stats.Median(stepMs));
    }



    internal sealed class StepClock
    {
        /// <summary>
        /// A raw timestamp, overwritten at each fixed step, while Sum is in milliseconds.
        /// </summary>
        public long Start;
        public double Sum;
    }

    // one system first and one last in every fixed step: the time between them is the physics step
    internal sealed class StepBegin(StepClock clock) : RuntimeSystem
    {
        /// <summary>
        /// The lowest possible order, against the highest in StepEnd, so the work of any system
        /// ordered between the two is counted as well.
        /// </summary>
        public override int Order => int.MinValue;

        protected internal override void FixedStep(float dt) => clock.Start = Stopwatch.GetTimestamp();
    }

    internal sealed class StepEnd(StepClock clock) : RuntimeSystem
    {
        public override int Order => int.MaxValue;

        protected internal override void FixedStep(float dt) => clock.Sum += Stopwatch.GetElapsedTime(clock.Start).TotalMilliseconds;
    }
}
