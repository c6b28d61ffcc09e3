#pragma warning disable CA1303, RS0030
using System.Diagnostics;
using System.Numerics;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Navigation;
using Knockabout.Game.Animals;
using Knockabout.Game.Audio;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Animals;
using Knockabout.Game.Content.Monsters;
using Knockabout.Game.Monsters;
using Raylib_cs;
using Type = Knockabout.Game.Type;

namespace Knockabout.Bench;

/// <summary>
/// The sandbox with 5 monsters and 20 animals (five of each kind) spread over the lawn. In alternating blocks they
/// walk (every animal kept on an outing, every monster wandering with short pauses) or stand (the animals'
/// agents off, the monsters' agents stopped): the whole frame walking over the whole frame standing, and the bytes
/// the walking frames allocate over the standing ones. Drawn under a display, the game alone without one (or with
/// --headless); --no-monsters and --no-animals leave one side out, to see what each costs.
/// </summary>
public static class AgentsBench
{
    private const int Monsters = 5;
    private const int AnimalsPerKind = 5;
    private const int Block = 120;
    private const int Blocks = 12;
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        var drawn = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && !args.Contains("--headless") && OpenWindow();
        try
        {
            return Measure(drawn, args);
        }
        finally
        {
            if (drawn)
                Raylib.CloseWindow();
        }
    }

    private static int Measure(bool drawn, string[] args)
    {
        Console.WriteLine($"agents bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, " +
            (drawn ? $"drawn at {Width}x{Height} ({Rlgl.GetVersion()})" : "headless") + $", {Monsters} monsters and {AnimalsPerKind * 4} animals");
        using var host = new GameHost(seed: 3, screenWidth: Width, screenHeight: Height);
        host.BuildScene(s => SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        if (drawn)
            host.Runtime.AddSystem(new DesktopRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf")));
        host.RunFrame();
        var sounds = host.Runtime.GetSystem<GameSounds>();
        var animalTemplates = AnimalTemplates.Build(sounds);
        var monsterTemplate = MonsterTemplate.Build(sounds);

        var movers = new List<AnimalMover>();
        var i = 0;
        foreach (var kind in args.Contains("--no-animals") ? [] : AnimalTemplates.Kinds)
            for (var k = 0; k < AnimalsPerKind; k++, i++)
            {
                var at = new Vector3((i % 5 - 2) * 12f, 0.6f, (i / 5 - 1.5f) * 12f);
                var go = host.Runtime.Instantiate(animalTemplates[kind], at, Quaternion.Identity);
                var mover = go.GetComponent<AnimalMover>()!;
                // the outings are the bench's to start and end, not the animals' own clock
                mover._delayBeforeAgentActivate = 1e6f;
                movers.Add(mover);
            }
        var monsterAgents = new List<NavMeshAgent>();
        for (var m = 0; m < (args.Contains("--no-monsters") ? 0 : Monsters); m++)
        {
            var go = host.Runtime.Instantiate(monsterTemplate, new Vector3((m - 2) * 14f, 0.2f, 6f), Quaternion.Identity);
            // the monster's own wandering walks it; short pauses and long legs keep it on the move
            foreach (var idle in go.GetComponentsInChildren<IdleState>())
            {
                idle._minPauseTime = 0.5f;
                idle._maxPauseTime = 1f;
                idle._minDistance = -10f;
                idle._maxDistance = 10f;
            }
            monsterAgents.Add(go.GetComponent<NavMeshAgent>()!);
        }
        host.RunFrames(180);

        void Walk()
        {
            foreach (var mover in movers)
                if (!mover.IsWalking)
                    mover.ChoosePoint();
            foreach (var agent in monsterAgents)
                agent.isStopped = false;
        }

        void Stand()
        {
            foreach (var mover in movers)
                if (mover.IsWalking)
                {
                    // picked up and put down on the spot: the walk ends, the body stands
                    mover.MoveSwitcher(true);
                    mover.MoveSwitcher(false);
                }
            foreach (var agent in monsterAgents)
                agent.isStopped = true;
        }

        // warm both ways of going, and the paths across the whole lawn
        for (var w = 0; w < 600; w++)
        {
            Walk();
            host.RunFrame();
        }

        var standing = new List<double>();
        var walking = new List<double>();
        long walkBytes = 0, standBytes = 0;
        var walkers = new List<int>();
        for (var b = 0; b < Blocks; b++)
        {
            var walk = b % 2 == 1;
            // the first frames of a block switch every body over; the block is timed once they have
            for (var s = 0; s < 10; s++)
            {
                if (walk)
                    Walk();
                else
                    Stand();
                host.RunFrame();
            }
            double sum = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < Block; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                if (walk)
                    Walk();
                host.RunFrame();
                sum += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            (walk ? walking : standing).Add(sum / Block);
            if (walk)
            {
                walkBytes += allocated;
                walkers.Add(movers.Count(m => m.IsWalking) + monsterAgents.Count(a => a.isActiveAndEnabled && !a.isStopped && a.hasPath));
            }
            else
                standBytes += allocated;
        }
        var frames = Block * (Blocks / 2);
        Console.WriteLine($"standing frame {Stats.Median(standing):F3} ms, walking frame {Stats.Median(walking):F3} ms, on their way at a block's end {walkers.Min()}..{walkers.Max()} of {movers.Count + monsterAgents.Count}");
        Console.WriteLine($"allocated: walking {walkBytes / (double)frames:F1} B/frame, standing {standBytes / (double)frames:F1} B/frame");
        Result.Print("agents_frame_ratio", Stats.Median(walking) / Stats.Median(standing), "F3");
        Result.Print("agents_bytes_per_frame", Math.Max(0, (walkBytes - standBytes) / (double)frames), "F1");
        return 0;
    }

    private static bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Knockabout agents bench");
        return Raylib.IsWindowReady();
    }
}
