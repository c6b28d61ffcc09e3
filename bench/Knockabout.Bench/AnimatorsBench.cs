/*
 * Measures what a runtime frame costs with 80 humanoid animators sharing one rig and one
 * controller. Run registers a scene that builds the crowd, loads it, then alternates Drive, which
 * sets parameters on the first 20 animators, with one runtime frame. After 600 untimed frames it
 * times 3,000 more as a single stretch. The figures cover the whole frame and the parameter
 * setting, and the per-animator cost is spread over all 80, the 60 undriven ones included.
 */
using System.Diagnostics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;

namespace Knockabout.Bench;

/// <summary>
/// The animation phase with a crowd: 20 humanoids walking, running, punching and dancing and 60 more standing
/// about (animal controllers come later; humanoids stand in for them). Reports the cost per animator per frame
/// and the bytes allocated per frame once warm.
/// </summary>
public static class AnimatorsBench
{
    private const int Humans = 20;
    private const int Extras = 60;
    private const int Frames = 3_000;

    public static int Run(string[] args)
    {
        _ = args;
        using var runtime = new Runtime(new RuntimeOptions
        {
            SettingsPath = Path.Combine(Path.GetTempPath(), "knockabout-bench-settings.json"),
            AnalyticsPath = Path.Combine(Path.GetTempPath(), "knockabout-bench-analytics.jsonl"),
        });
        var rig = new HumanoidRig();
        var controller = HumanoidClips.CreateController(rig);
        var animators = new List<Animator>();
        runtime.SceneManager.Register(0, "Bench", s =>
        {
            for (var i = 0; i < Humans + Extras; i++)
            {
                var go = s.CreateObject("h" + i);
                // Ten to a row, 2 apart both ways: index 23 stands at x 6, z 4.
                go.transform.position = new System.Numerics.Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
                rig.BuildBones(go.transform);
                animators.Add(go.AddComponent<Animator>(a =>
                {
                    a.runtimeAnimatorController = controller;
                    a.applyRootMotion = true;
                }));
            }
        });
        // The builder registered above fills the animators list, and Drive indexes its first 20
        // entries, so the load has to come before the first Drive call.
        runtime.SceneManager.LoadNow(0);
        var dt = 1f / 60f;

        void Drive(int frame)
        {
            for (var i = 0; i < Humans; i++)
            {
                var a = animators[i];
                // Integer division holds a phase for 120 frames, and adding the index staggers the
                // crowd so that four of the 20 are in each phase at any time. Animator 7 at frame
                // 250 gives (2 + 7) % 5 = 4, which is dancing.
                var phase = (frame / 120 + i) % 5;
                a.SetFloat(HumanoidClips.Forward, phase switch { 0 => 0.5f, 1 => 1f, 2 => 0.75f, _ => 0.2f }, 0.1f, dt);
                a.SetFloat(HumanoidClips.Turn, MathF.Sin(frame * 0.01f + i), 0.1f, dt);
                a.SetBool(HumanoidClips.IsDance, phase == 4);
                a.SetBool(HumanoidClips.IsFight, phase == 3);
                // 40 divides 120, so a fighter gets exactly three triggers per phase, on its
                // frames 0, 40 and 80.
                if (phase == 3 && frame % 40 == 0)
                    a.SetTrigger(HumanoidClips.IsAttack);
            }
        }

        // 600 frames are five phases of 120, so each driven animator passes through every phase
        // before anything is timed.
        for (var f = 0; f < 600; f++)
        {
            Drive(f);
            runtime.Frame(dt);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            Drive(f);
            runtime.Frame(dt);
        }
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Milliseconds become microseconds before the division: a 0.8 ms frame over 80 animators
        // reads as 10 µs each.
        var perAnimatorUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Frames / animators.Count;
        var perFrameMs = sw.Elapsed.TotalMilliseconds / Frames;
        Console.WriteLine($"{animators.Count} humanoid animators, {Frames} frames");
        Console.WriteLine($"frame (animation and everything else): {perFrameMs:0.000} ms");
        Console.WriteLine($"per animator per frame: {perAnimatorUs:0.0} µs");
        Console.WriteLine($"allocated per frame: {(double)allocated / Frames:0.0} bytes");
        Result.Print("animator_us_per_frame", perAnimatorUs, "0.00");
        Result.Print("animation_frame_ms", perFrameMs, "0.000");
        Result.Print("animation_bytes_per_frame", (double)allocated / Frames, "0.0");
        return 0;
    }
}
