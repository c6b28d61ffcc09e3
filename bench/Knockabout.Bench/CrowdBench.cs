/*
 * Builds fighting crowds of set sizes and turns the time of their frames into printed figures. Run
 * reads the switches and asks Brawl for a host that is already past its opening; BlockMs then
 * steps that host and returns a mean frame time. A host keeps its state between calls, so each
 * block goes on from where the last one stopped. With --pieces, Pieces hooks the physics step for
 * one further block on the same hosts, which therefore must not be disposed before it.
 */
using System.Diagnostics;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Bench;

/// <summary>
/// Crowds that fight: 20 and 40 characters that cannot die, brawling in the headless sandbox on one thread, in
/// alternating blocks of frames (40 over 20 is the figure), then 100 of them (crowd mode) against real time.
/// <c>--pieces</c> splits a 40-character frame into Jitter's stages and the game's side.
/// </summary>
public static class CrowdBench
{
    /// <summary>
    /// Counts of frames at 1/60 s: 120 to settle is 2 simulated seconds, 300 to warm up is 5.
    /// </summary>
    private const int Settle = 120;
    private const int Warm = 300;
    private const int Block = 120;
    private const int Blocks = 4;
    private const int CrowdFrames = 600;

    public static int Run(string[] args)
    {
        Console.WriteLine($"crowd bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, headless, one thread");
        // "--only N": one brawl of N run for a long while, for a profiler
        if (Array.IndexOf(args, "--only") is var oi and >= 0 && oi + 1 < args.Length)
        {
            // Reached only when a value follows --only; a bare switch falls through to the full
            // bench, and text that is not an integer throws.
            using var one = Brawl(int.Parse(args[oi + 1], System.Globalization.CultureInfo.InvariantCulture));
            var frames = Array.IndexOf(args, "--frames") is var fi and >= 0 && fi + 1 < args.Length ? int.Parse(args[fi + 1], System.Globalization.CultureInfo.InvariantCulture) : 3600;
            Console.WriteLine($"{args[oi + 1]} characters: {BlockMs(one, frames):F3} ms a frame, {one.Runtime.FindObjectsOfType<Knockabout.Engine.Rendering.ParticleSystem>().Sum(p => p.particleCount)} particles in the air at the end");
            return 0;
        }
        using var twenty = Brawl(20);
        using var forty = Brawl(40);
        var t20 = new List<double>();
        var t40 = new List<double>();
        for (var b = 0; b < Blocks; b++)
        {
            // Taking turns spreads a slow spell of the machine over both sizes, so it disturbs
            // their ratio less.
            t20.Add(BlockMs(twenty, Block));
            t40.Add(BlockMs(forty, Block));
        }
        var m20 = Stats.Median(t20);
        var m40 = Stats.Median(t40);
        Console.WriteLine($"20 characters: {m20:F3} ms a frame; 40: {m40:F3} ms (blocks of {Block}: {string.Join(" ", t20.Select(x => x.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} / {string.Join(" ", t40.Select(x => x.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))})");
        if (args.Contains("--pieces"))
        {
            Pieces(twenty, "20");
            Pieces(forty, "40");
        }
        // Ends both smaller worlds before the large one is built. The using declarations dispose
        // them again on return, so Dispose has to stand a second call.
        forty.Dispose();
        twenty.Dispose();

        using var hundred = Brawl(100);
        var wall = Stopwatch.StartNew();
        hundred.RunFrames(CrowdFrames);
        // Read before the scene is searched and printed, so only the frames are counted.
        var seconds = wall.Elapsed.TotalSeconds;
        var fighting = hundred.Runtime.FindObjectsOfType<FightMover>().Count(m => m._isFight);
        Console.WriteLine($"100 characters: {seconds * 1000 / CrowdFrames:F3} ms a frame, {fighting} fighting, {hundred.Runtime.GetSystem<PhysicsWorld>().BodyCount} bodies");

        Result.Print("crowd_20_frame_ms", m20, "F3");
        Result.Print("crowd_40_frame_ms", m40, "F3");
        // 2.000 means the cost grew in step with the head count; 2 ms against 5 ms would give
        // 2.500.
        Result.Print("crowd_40_over_20_ratio", m40 / m20, "F3");
        // Simulated seconds over wall seconds: 600 / 60 = 10, so a run that took 4 s prints 2.50,
        // and below 1 is slower than real time.
        Result.Print("crowd_100_realtime_factor", CrowdFrames / 60.0 / seconds, "F2");
        return 0;
    }

    // a sandbox in play with n characters of the four factions in a square, fighting, past their first blows
    private static GameHost Brawl(int n)
    {
        var host = new GameHost(seed: 7);
        // Filled in by the callback that BuildScene is given, and needed further down to start the
        // fight.
        SandboxScene.Parts parts = null!;
        host.BuildScene(s => parts = SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        host.RunFrame();
        MenuParts.Of(host.Runtime)!.SkipToPlay(acceptConsent: true);
        host.RunSeconds(0.5f);
        var container = host.Runtime.FindObjectOfType<ObjectContainer>()!;
        var templates = host.Runtime.FindObjectOfType<CharacterHotkeys>()!._templates;
        // Smallest square that holds n: 20 gives 5 a side, 40 gives 7.
        var side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (var i = 0; i < n; i++)
        {
            // Column from the remainder, row from the whole division: i = 7 with side 5 is column
            // 2, row 1, so x = -0.7 and z = -2.1.
            var at = new Vector3((i % side - side / 2f) * 1.4f, 0.02f, (i / side - side / 2f) * 1.4f);
            var go = host.Runtime.Instantiate(templates[i % templates.Count].gameObject, at, Euler.ToQuaternion(0f, i * 47 % 360, 0f));
            container.Add(go.GetComponent<CreatbleObject>()!);
            // fighters that cannot die: the crowd stays the same size while it is measured
            go.GetComponent<CharacterHealth>()!._maxHealth = 1e9f;
        }
        host.RunFrames(Settle);
        // Set only after the settling frames; the warm-up that follows is then spent fighting and
        // stays out of the timings.
        parts.GameMode.SetState(GameMode.StateCharacters.Fight);
        host.RunFrames(Warm);
        return host;
    }

    /// <summary>
    /// A mean, so one frame 12 ms too long adds 0.1 ms to a block of 120.
    /// </summary>
    private static double BlockMs(GameHost host, int frames)
    {
        var t0 = Stopwatch.GetTimestamp();
        host.RunFrames(frames);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
    }

    // Jitter's own stages against the whole frame
    private static void Pieces(GameHost host, string label)
    {
        var world = host.Runtime.GetSystem<PhysicsWorld>().World;
        var sum = new double[(int)Jitter2.World.Timings.Last];
        // Adds up the timings after every step, so a frame with several steps has them all
        // counted. Kept in a variable so that the same delegate can be taken off again.
        Jitter2.World.WorldStep add = _ =>
        {
            var t = world.DebugTimings;
            for (var i = 0; i < sum.Length && i < t.Length; i++)
                sum[i] += t[i];
        };
        world.PostStep += add;
        var frame = BlockMs(host, Block);
        world.PostStep -= add;
        // Stages under 0.01 ms a frame are left out of the list but still count in the total.
        var stages = string.Join(", ", Enumerable.Range(0, sum.Length).Where(i => sum[i] / Block >= 0.01)
            .Select(i => $"{(Jitter2.World.Timings)i} {sum[i] / Block:F2}"));
        Console.WriteLine($"  {label}: frame {frame:F2} ms; Jitter: {stages}; jitter total {sum.Sum() / Block:F2} ms; arbiters {world.RawData.ActiveContacts.Length}");
        // what touches what
        var kinds = new Dictionary<string, int>();
        // Only the body that is a contact's Body1 counts it, so a pair listed under both bodies is
        // counted once.
        foreach (var b in world.RigidBodies)
            foreach (var a in b.Contacts)
                if (a.Body1 == b)
                {
                    static string Kind(Jitter2.Dynamics.RigidBody r) => r.Tag is Rigidbody rb ? (rb.GetComponent<CapsuleCollider>() is not null && rb.GetComponent<Knockabout.Engine.Ragdoll.MuscleCollisionRelay>() is null ? "capsule" : rb.GetComponent<Knockabout.Engine.Ragdoll.MuscleCollisionRelay>() is not null ? (r.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? "limb" : "kinlimb") : "other") : "static";
                    // Sorted, so capsule-limb and limb-capsule fall under one key.
                    var k = string.Join("-", new[] { Kind(a.Body1), Kind(a.Body2) }.Order());
                    if (a.Body1.Tag is Rigidbody r1 && a.Body2.Tag is Rigidbody r2)
                        k += r1.collisionGroup == r2.collisionGroup ? " (same group)" : r1.GetComponentInParent<Character>() == r2.GetComponentInParent<Character>() ? " (same character)" : "";
                    kinds[k] = kinds.GetValueOrDefault(k) + 1;
                }
        Console.WriteLine($"    contacts: {string.Join(", ", kinds.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}"))}");
    }
}
