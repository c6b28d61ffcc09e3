using System.Diagnostics;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Game.Content;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Bench;

/// <summary>
/// Saved scenes over the headless sandbox with every catalogue kind filled to its limit: taking a snapshot on the
/// frame (its formatting and compressing go to a worker thread, timed apart) over one frame of that scene, the snapshot's bytes per object, and building the
/// scene again from the snapshot over spawning it from the catalogue.
/// </summary>
public static class SnapshotBench
{
    private const int Settle = 240;
    private const int Frames = 120;
    private const int Takes = 15;

    public static int Run(string[] args)
    {
        Console.WriteLine($"snapshot bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, headless");
        using var host = new GameHost(seed: 5);
        host.BuildScene(s => SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        host.RunFrame();
        MenuParts.Of(host.Runtime)!.SkipToPlay(acceptConsent: true);
        host.RunSeconds(0.5f);
        var runtime = host.Runtime;
        var container = runtime.FindObjectOfType<ObjectContainer>()!;
        var files = runtime.FindObjectOfType<SceneFiles>()!;
        var history = runtime.FindObjectOfType<SceneHistory>()!;

        var t0 = Stopwatch.GetTimestamp();
        var count = Fill(runtime, container, files._templates);
        var spawnMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.RunFrames(Settle);

        var frame = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var s = Stopwatch.GetTimestamp();
            host.RunFrame();
            frame[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        // the frame pays for copying the scene; formatting and compressing run on a worker thread
        var take = new double[Takes];
        var write = new double[Takes];
        byte[] bytes = [];
        for (var i = 0; i < Takes; i++)
        {
            var s = Stopwatch.GetTimestamp();
            var taken = SceneSnapshot.Take(runtime);
            take[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
            s = Stopwatch.GetTimestamp();
            bytes = taken.ToBytes();
            write[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        var snapshot = SceneSnapshot.FromBytes(bytes);
        history.ClearScene();
        host.RunFrames(2);
        var l0 = Stopwatch.GetTimestamp();
        var built = files.Build(SceneSnapshot.FromBytes(bytes), out var refused).Count;
        var loadMs = Stopwatch.GetElapsedTime(l0).TotalMilliseconds;

        Console.WriteLine($"scene: {count} objects spawned from the catalogue in {spawnMs:F1} ms; frame median {Stats.Median(frame):F2} ms; " +
            $"snapshot median {Stats.Median(take):F2} ms on the frame + {Stats.Median(write):F2} ms writing off it, {bytes.Length} bytes; {snapshot.Things.Count} saved, {built} built again in {loadMs:F1} ms ({refused} over limits)");
        Result.Print("snapshot_frame_ratio", Stats.Median(take) / Stats.Median(frame), "F3");
        Result.Print("snapshot_bytes_per_object", bytes.Length / (double)Math.Max(1, snapshot.Things.Count), "F0");
        Result.Print("snapshot_load_ratio", loadMs / spawnMs, "F3");
        return 0;
    }

    // every catalogue kind to its limit, on a grid, a few metres apart
    private static int Fill(Runtime runtime, ObjectContainer container, List<CreatbleObject> templates)
    {
        var n = 0;
        foreach (var template in templates)
            while (container.CheckCountObjects(template))
            {
                var at = new Vector3((n % 30 - 15) * 2.5f, 1f, (n / 30 - 10) * 2.5f);
                var go = runtime.Instantiate(template.gameObject, at, Quaternion.Identity);
                container.Add(go.GetComponent<CreatbleObject>()!);
                n++;
            }
        return n;
    }
}
