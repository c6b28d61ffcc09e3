/*
 * Compares the engine's dispatch of behaviour callbacks with direct interface calls on the same
 * 10,000 objects. Run builds them in a scene, warms both ways, then in each of ten blocks runs 100
 * engine frames followed by 100 calls of Plain. Keeping the two next to each other lets a slow
 * spell of the machine fall on both. The medians of the blocks become nanoseconds per object, and
 * their quotient is the result.
 */
using System.Diagnostics;
using Knockabout.Engine.Core;

namespace Knockabout.Bench;

/// <summary>
/// What the frame costs per behaviour: 10 000 behaviours with trivial Update and FixedUpdate, against a
/// plain loop calling the same work through an interface on the same objects.
/// </summary>
public static class CallbacksBench
{
    private const int Count = 10_000;
    private const int Frames = 1_000;
    private const int Blocks = 10;

    public interface ITicker
    {
        void Tick();
    }

    /// <summary>
    /// Every method is a single increment, so the time measured is nearly all the cost of reaching
    /// it.
    /// </summary>
    public sealed class Ticker : Behaviour, ITicker
    {
        public int Ticks;

        protected override void FixedUpdate() => Ticks++;

        protected override void Update() => Ticks++;

        public void Tick() => Ticks++;
    }

    public static int Run(string[] args)
    {
        _ = args;
        using var runtime = new Runtime(new RuntimeOptions
        {
            SettingsPath = Path.Combine(Path.GetTempPath(), "knockabout-bench-settings.json"),
            AnalyticsPath = Path.Combine(Path.GetTempPath(), "knockabout-bench-analytics.jsonl"),
        });
        var tickers = new ITicker[Count];
        runtime.SceneManager.Register(0, "Bench", s =>
        {
            for (var i = 0; i < Count; i++)
                tickers[i] = s.CreateObject("t" + i).AddComponent<Ticker>();
        });
        runtime.SceneManager.LoadNow(0);
        // A frame exactly one fixed step long keeps the engine at one FixedUpdate and one Update
        // per object, the two ticks that Plain makes. Another length would upset the ratio.
        var dt = runtime.Time.fixedDeltaTime;

        // warm up both paths
        for (var i = 0; i < 300; i++)
        {
            runtime.Frame(dt);
            Plain(tickers);
        }

        var engineBlocks = new List<double>();
        var plainBlocks = new List<double>();
        long allocated = 0;
        for (var b = 0; b < Blocks; b++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var f = 0; f < Frames / Blocks; f++)
                runtime.Frame(dt);
            // One timestamp ends the engine's span and starts the plain one. It is taken before
            // the allocation counter is read, so that read does not lengthen the engine's time.
            var t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (var f = 0; f < Frames / Blocks; f++)
                Plain(tickers);
            var t2 = Stopwatch.GetTimestamp();
            engineBlocks.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            plainBlocks.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        }

        var perFrame = Frames / Blocks;
        // Here perFrame is the number of frames in a block, 100. A median block of 20 ms gives 20
        // * 1e6 / 100 / 10,000 = 20 ns.
        var engineNs = Stats.Median(engineBlocks) * 1e6 / perFrame / Count;
        var plainNs = Stats.Median(plainBlocks) * 1e6 / perFrame / Count;
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        Console.WriteLine($"{Count} behaviours, {Frames} frames, one fixed step per frame");
        Console.WriteLine($"engine frame: {engineNs:F2} ns per behaviour per frame (Update + FixedUpdate)");
        Console.WriteLine($"plain loop:   {plainNs:F2} ns per object per frame (two interface calls)");
        Result.Print("callbacks_ratio", engineNs / plainNs, "F2");
        // The bytes are a sum over all blocks, unlike the times, so they are divided by the full
        // 1,000 frames.
        Result.Print("callbacks_bytes_per_frame", allocated / (double)Frames, "F1");
        return 0;
    }

    private static void Plain(ITicker[] tickers)
    {
        // one fixed step and one update, as the engine frame does
        for (var i = 0; i < tickers.Length; i++)
            tickers[i].Tick();
        for (var i = 0; i < tickers.Length; i++)
            tickers[i].Tick();
    }

}
