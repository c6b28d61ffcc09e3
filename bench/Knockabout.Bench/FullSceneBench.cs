using System.Diagnostics;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Animals;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Animals;
using Knockabout.Game.Content.Monsters;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.Vehicles;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Core;
using Knockabout.Game.UI;
using Type = Knockabout.Game.Type;

namespace Knockabout.Bench;

/// <summary>
/// The headless sandbox with every kind that exists filled to its registry limit (characters, props, hand weapons,
/// explosives, monsters, animals and cars), a fight running for 30 simulated seconds on one thread: the real-time factor, the 99th-percentile
/// frame over the median, the bytes allocated per frame and the gen-2 collections in those seconds; then the same
/// scene dancing, for its bytes per frame. <c>--mark</c> marks the start of the measured frames in an allocation trace;
/// <c>--bisect</c> switches each behaviour type off in turn and shows the bytes that go with it.
/// </summary>
public static class FullSceneBench
{
    private const int Settle = 300;
    private const int Warm = 240;
    private const int DefaultFrames = 1800;
    private const int DefaultDanceFrames = 600;

    public static int Run(string[] args)
    {
        Console.WriteLine($"fullscene bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, headless, one thread");
        using var host = new GameHost(seed: 5);
        SandboxScene.Parts parts = null!;
        host.BuildScene(s => parts = SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        host.RunFrame();
        // past the consent and the start menu, in play as a returning player is
        MenuParts.Of(host.Runtime)!.SkipToPlay(acceptConsent: true);
        host.RunSeconds(0.5f);
        var runtime = host.Runtime;
        // "--frames N": a longer fight for tracing
        var frames = Option(args, "--frames", DefaultFrames);
        var danceFrames = Option(args, "--dance-frames", DefaultDanceFrames);
        var physics = runtime.GetSystem<PhysicsWorld>();
        var container = runtime.FindObjectOfType<ObjectContainer>()!;
        var slots = new List<(GameObject Template, GameObject Placed)>();
        var filled = Fill(host, container, Templates(runtime, parts), slots);
        // "--immortal": fighters that cannot die, so the brawl never thins out (for tracing)
        if (args.Contains("--immortal"))
            foreach (var h in runtime.FindObjectsOfType<CharacterHealth>())
                h._maxHealth = 1e9f;
        Console.WriteLine($"scene: {string.Join(", ", filled.Select(k => $"{k.Key} {k.Value}"))}");
        Console.WriteLine($"physics: sub-steps {physics.SubstepCount}, iterations ({physics.SolverIterations},{physics.RelaxationIterations}), multi-threaded {physics.MultiThreaded}, sleeping {physics.allowSleep}");

        host.RunFrames(Settle);
        // bodies are made at the first step after their objects, so they are counted once the scene has settled
        Console.WriteLine($"bodies: {physics.BodyCount}");
        parts.GameMode.SetState(GameMode.StateCharacters.Fight);
        host.RunFrames(Warm);
        if (args.Contains("--bisect"))
            Bisect(host);
        if (args.Contains("--mark"))
            GC.KeepAlive(new MeasuredFramesStart[16 * 1024]);
        // the fight runs the whole time at the character limit: whoever is removed after dying is replaced at the crowd's
        // edge and the fight button pressed again for the newcomer, as a player keeps a brawl going ("--no-refill": let it thin out)
        var refill = args.Contains("--no-refill") ? null : new Refill(host, container, parts.GameMode, slots);
        // "--alloc-types": which types the fight's allocations are, sampled by the runtime
        using var types = args.Contains("--alloc-types") ? new AllocationTypes() : null;
        types?.Start();
        // "--frame-log PATH": where each measured frame of the fight starts and ends on the clock
        using var frameLog = Array.IndexOf(args, "--frame-log") is var fl and >= 0 && fl + 1 < args.Length ? new StreamWriter(args[fl + 1]) : null;
        var fight = Measure(host, frames, args.Contains("--timeline"), refill is null ? null : refill.BeforeFrame, frameLog);
        frameLog?.Flush();
        types?.Stop();
        types?.Print();
        var alive = runtime.FindObjectsOfType<Character>().Count(c => !c.IsDead);
        var awake = runtime.FindObjectsOfType<Rigidbody>().Count(rb => rb.isActiveAndEnabled && !rb.IsSleeping());
        Console.WriteLine($"fight: {(refill is null ? "" : $"{refill.Spawned} characters spawned to replace the removed; ")}{frames} frames, median {fight.Median:F3} ms, p99 {fight.P99:F3} ms, max {fight.Max:F3} ms, {fight.Bytes:F0} bytes per frame of play " +
            $"({fight.FramesAllocating} frames allocated; {fight.PlayerBytes / Math.Max(1, fight.PlayerFrames):F0} bytes in each of the {fight.PlayerFrames} frames the player spawned or pressed fight), gen-0/1/2 collections {fight.Gen0}/{fight.Gen1}/{fight.Gen2}; Jitter's own step {fight.SolverBytes:F0} bytes a frame of play; {alive} characters alive, {awake} bodies awake");

        parts.GameMode.SetState(GameMode.StateCharacters.Dance);
        host.RunFrames(Warm);
        if (args.Contains("--mark"))
            GC.KeepAlive(new MeasuredFramesStart[16 * 1024]);
        var dance = Measure(host, danceFrames);
        Console.WriteLine($"dance: {danceFrames} frames, median {dance.Median:F3} ms, p99 {dance.P99:F3} ms, {dance.Bytes:F0} bytes per frame ({dance.FramesAllocating} frames allocated), gen-2 collections {dance.Gen2}");

        Result.Print("fullscene_realtime_factor", frames / 60.0 / (fight.TotalMs / 1000.0), "F2");
        Result.Print("fullscene_p99_ratio", fight.P99 / fight.Median, "F3");
        Result.Print("fullscene_bytes_per_frame", fight.Bytes, "F0");
        Result.Print("fullscene_gen2_collections", fight.Gen2);
        Result.Print("fullscene_dance_bytes_per_frame", dance.Bytes, "F0");
        return 0;
    }

    private static int Option(string[] args, string name, int otherwise) =>
        Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture) : otherwise;

    // every kind the registry counts that has a template today, in catalogue order
    private static List<(Type Kind, GameObject Template)> Templates(Runtime runtime, SandboxScene.Parts parts)
    {
        var sounds = runtime.GetSystem<GameSounds>();
        var list = new List<(Type, GameObject)>();
        foreach (var c in runtime.FindObjectOfType<CharacterHotkeys>()!._templates)
            list.Add((c.TypeObject, c.gameObject));
        foreach (var kind in PropKit.Kinds)
            list.Add((kind, parts.Props!.Props[kind]));
        foreach (var (kind, template) in HandWeaponTemplates.Build(sounds))
            list.Add((kind, template));
        var explosives = ExplosiveTemplates.Build(sounds);
        list.Add((Type.Granata, explosives.Grenade));
        list.Add((Type.RedBarrel, explosives.Barrel));
        list.Add((Type.Monster, MonsterTemplate.Build(sounds)));
        var animals = AnimalTemplates.Build(sounds);
        foreach (var kind in AnimalTemplates.Kinds)
            list.Add((kind, animals[kind]));
        var cars = CarTemplates.Build(sounds);
        list.Add((Type.Gelik, cars.Gelik));
        list.Add((Type.Taxi, cars.Taxi));
        return list;
    }

    // characters in a crowd in the middle, props in a square around them, weapons and explosives on the ground outside it
    private static Dictionary<Type, int> Fill(GameHost host, ObjectContainer container, List<(Type Kind, GameObject Template)> templates,
        List<(GameObject Template, GameObject Placed)> characterSlots)
    {
        var filled = new Dictionary<Type, int>();
        int characters = 0, props = 0, loose = 0, creatures = 0, cars = 0;
        foreach (var (kind, template) in templates)
        {
            var creatable = template.GetComponent<CreatbleObject>()!;
            while (container.CheckCountObjects(creatable))
            {
                Vector3 at;
                if (template.GetComponent<CharacterBootstrap>() is not null)
                {
                    at = new Vector3((characters % 6 - 2.5f) * 1.6f, 0.02f, (characters / 6 - 2f) * 1.6f);
                    characters++;
                }
                else if (PropKit.Kinds.Contains(kind))
                {
                    const int side = 19;
                    at = new Vector3((props % side - side / 2) * 2.4f, 1.2f + props % 3 * 0.6f, (props / side - side / 2) * 2.4f + 30f);
                    props++;
                }
                else if (kind is Type.Gelik or Type.Taxi)
                {
                    // parked in a row along the west fence, clear of the props' square and the animals
                    at = new Vector3(-32f, 0.7f, -24f + cars * 6f);
                    cars++;
                }
                else if (kind == Type.Monster || template.GetComponent<Animal>() is not null)
                {
                    // monsters and animals on the lawn beyond the characters, away from the props, each with room to wander
                    at = new Vector3((creatures % 8 - 3.5f) * 5f, 0.6f, -16f - creatures / 8 * 5f);
                    creatures++;
                }
                else
                {
                    var a = loose * 0.31f;
                    at = new Vector3(MathF.Cos(a) * (14f + loose % 4 * 2f), 0.3f, MathF.Sin(a) * (14f + loose % 4 * 2f));
                    loose++;
                }
                var go = host.Runtime.Instantiate(template, at, Euler.ToQuaternion(0f, (characters + props + loose) * 37 % 360, 0f));
                container.Add(go.GetComponent<CreatbleObject>()!);
                if (template.GetComponent<CharacterBootstrap>() is not null)
                    characterSlots.Add((template, go));
                filled[kind] = filled.GetValueOrDefault(kind) + 1;
            }
        }
        return filled;
    }

    // which behaviours the bytes come with: each type switched off for a while in turn (a hint, not a figure)
    private static void Bisect(GameHost host)
    {
        double BytesPerFrame(int frames)
        {
            var b = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(frames);
            return (GC.GetAllocatedBytesForCurrentThread() - b) / (double)frames;
        }
        var all = host.Runtime.FindObjectsOfType<Behaviour>().Where(b => b.enabled).ToList();
        Console.WriteLine($"bisect: {BytesPerFrame(60):F0} bytes per frame with everything on");
        foreach (var group in all.GroupBy(b => b.GetType()).OrderBy(g => g.Key.Name))
        {
            var on = BytesPerFrame(30);
            foreach (var b in group)
                b.enabled = false;
            var off = BytesPerFrame(30);
            foreach (var b in group)
                if (!b.IsDestroyed)
                    b.enabled = true;
            if (on - off > 16)
                Console.WriteLine($"  {group.Key.Name} ({group.Count()}): {on - off:F0} bytes per frame");
        }
    }

    // the median of the last second's frames before frame i
    private static double Median(double[] times, int i)
    {
        if (i < 60)
            return double.PositiveInfinity;
        var last = times.AsSpan(i - 60, 60).ToArray();
        Array.Sort(last);
        return last[30];
    }

    // Bytes: per frame of play alone, leaving out the frames in which the player spawned or pressed a button (given with
    // them in PlayerBytes, over PlayerFrames frames)
    private sealed record Figures(double Median, double P99, double Max, double TotalMs, double Bytes, int FramesAllocating, int Gen0, int Gen1, int Gen2,
        double PlayerBytes = 0, int PlayerFrames = 0, double SolverBytes = 0);

    // beforeFrame: what the player does at the start of a frame, true when it did something
    // frameLog: each frame's clock at start and end and the frames since the player acted, to sort an allocation
    // trace's samples by the frames they fell in
    private static Figures Measure(GameHost host, int frames, bool timeline = false, Func<bool>? beforeFrame = null, TextWriter? frameLog = null)
    {
        var times = new double[frames];
        var allocating = 0;
        long playerBytes = 0;
        var playerFrames = 0;
        var playerTimes = new List<double>();
        // what the frames soon after a spawn allocate, for the newcomer's own first steps
        long afterBytes = 0;
        var sinceActed = int.MaxValue / 2;
        var g0 = GC.CollectionCount(0);
        var g1 = GC.CollectionCount(1);
        var g2 = GC.CollectionCount(2);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        // what Jitter's step allocates in the frames of play (its pools' first steps with a newcomer are the player's)
        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        long solverBytes = 0;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            var b = GC.GetAllocatedBytesForCurrentThread();
            var solver = physics.SolverAllocatedBytes;
            var t0 = Stopwatch.GetTimestamp();
            var acted = beforeFrame?.Invoke() ?? false;
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - b;
            sinceActed = acted ? 0 : sinceActed + 1;
            frameLog?.WriteLine($"{t0} {Stopwatch.GetTimestamp()} {Math.Min(sinceActed, 1000)}");
            if (sinceActed is > 0 and <= 30)
                afterBytes += allocated;
            if (acted)
            {
                playerBytes += allocated;
                playerFrames++;
                playerTimes.Add(times[i]);
            }
            else
            {
                solverBytes += physics.SolverAllocatedBytes - solver;
                if (allocated != 0)
                    allocating++;
            }
            if (timeline && !acted && allocated > 512)
                Console.WriteLine($"    frame {i} allocated {allocated} bytes");
            // "--timeline": each second's frames, to see which of them make the tail
            if (timeline && times[i] > 2.0 * Median(times, i))
                Console.WriteLine($"    spike at frame {i} (clock {t0} to {Stopwatch.GetTimestamp()}): {times[i]:F2} ms; last path search closed {host.Runtime.FindObjectOfType<Knockabout.Engine.Navigation.NavMeshSurface>()?.LastSearchExpanded} cells");
            if (timeline && i % 60 == 59)
            {
                var second = times.AsSpan(i - 59, 60).ToArray();
                Array.Sort(second);
                var alive = host.Runtime.FindObjectsOfType<Character>().Count(c => !c.IsDead);
                Console.WriteLine($"  s{i / 60 + 1,2}: median {second[30]:F2} max {second[59]:F2} ms, {second.Count(t => t > 2.5 * 1.0):D2} frames over 2.5 ms; {alive} alive, {host.Runtime.GetSystem<PhysicsWorld>().BodyCount} bodies, {host.Runtime.FindObjectsOfType<Knockabout.Engine.Rendering.ParticleSystem>().Sum(p => p.particleCount)} particles, broad-phase pairs (slots, count) {host.Runtime.GetSystem<PhysicsWorld>().BroadPhasePairs}");
            }
        }
        var total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (playerFrames > 0)
            Console.WriteLine($"  the player's frames: median {Stats.Median(playerTimes):F3} ms, max {playerTimes.Max():F3} ms; the 30 frames after each: {afterBytes} bytes in all");
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0 - playerBytes) / (double)(frames - playerFrames);
        return new Figures(Stats.Median(times), Stats.P99(times), times.Max(), total, bytes, allocating,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, playerBytes, playerFrames,
            solverBytes / (double)Math.Max(1, frames - playerFrames));
    }

    // keeps the character limit full while the fight runs: a removed character's slot gets a new one of its kind
    private sealed class Refill(GameHost host, ObjectContainer container, GameMode gameMode, List<(GameObject Template, GameObject Placed)> slots)
    {
        private bool _pressFight;
        private int _spawned;

        public int Spawned => _spawned;

        public bool BeforeFrame()
        {
            // the newcomer started last frame: the fight button, pressed again, sends it into the brawl
            if (_pressFight)
            {
                _pressFight = false;
                gameMode.SetState(GameMode.StateCharacters.Fight);
                return true;
            }
            for (var i = 0; i < slots.Count; i++)
            {
                var (template, placed) = slots[i];
                if (placed.IsAlive)
                    continue;
                var a = _spawned++ * 2.4f;
                var at = new Vector3(MathF.Cos(a) * 7f, 0.02f, MathF.Sin(a) * 7f);
                var go = host.Runtime.Instantiate(template, at, Euler.ToQuaternion(0f, _spawned * 37 % 360, 0f));
                container.Add(go.GetComponent<CreatbleObject>()!);
                slots[i] = (template, go);
                _pressFight = true;
                // one a frame, as taps come
                return true;
            }
            return false;
        }
    }

    // a marker in an allocation trace (DOTNET_EnableEventPipe with the GC keyword): what is sampled after it is the measured frames
    private readonly record struct MeasuredFramesStart(long A, long B);
}
