using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Kind = Knockabout.Game.Type;

namespace Knockabout.Bench;

/// <summary>
/// What the soak holds the game to, looked at between frames: nothing logged as an error, no body with a
/// non-finite pose or speed, every body above the fall limit, the registry's count of each kind equal to the
/// live objects of that kind (and its lists holding only live characters), and the managed memory left after a
/// forced collection.
/// </summary>
public sealed class SoakChecks
{
    private const int Shown = 12;

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _errors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _warnings = new(StringComparer.Ordinal);
    private readonly List<string> _findings = new();

    public int Errors { get; private set; }

    public int Escaped { get; private set; }

    public int Mismatches { get; private set; }

    public int NonFinite { get; private set; }

    public int Outside { get; private set; }

    public int Checks { get; private set; }

    public int MaxBodies { get; private set; }

    /// <summary>(frame, managed bytes after a forced collection) at every check.</summary>
    public List<(int Frame, long Bytes)> Memory { get; } = new();

    public int Exceptions => Errors + Escaped;

    /// <summary>Counts every error line the game logs, from whichever thread it comes.</summary>
    public void Watch(EngineLog log) => log.Written += e =>
    {
        var first = e.Message.Split('\n', 2)[0];
        if (e.Level == LogLevel.Warning)
        {
            // not faults in themselves, but worth a look when they pile up
            lock (_gate)
                _warnings[first] = _warnings.GetValueOrDefault(first) + 1;
            return;
        }
        if (e.Level != LogLevel.Error)
            return;
        lock (_gate)
        {
            Errors++;
            _errors[first] = _errors.GetValueOrDefault(first) + 1;
            if (_errors[first] == 1)
                Note(e.Frame, "error: " + e.Message);
        }
    };

    /// <summary>An exception that came out of a frame (none should: the engine catches them per callback).</summary>
    public void Escape(int frame, Exception ex)
    {
        lock (_gate)
        {
            Escaped++;
            Note(frame, $"escaped the frame: {ex}");
        }
    }

    public void Check(Runtime runtime, int frame)
    {
        Checks++;
        var physics = runtime.GetSystem<PhysicsWorld>();
        var bodies = runtime.FindObjectsOfType<Rigidbody>();
        MaxBodies = Math.Max(MaxBodies, bodies.Length);
        foreach (var b in bodies)
        {
            if (!b.gameObject.IsAlive)
                continue;
            var p = b.position;
            if (!Finite(p) || !Finite(b.velocity) || !Finite(b.angularVelocity))
            {
                NonFinite++;
                Note(frame, $"'{b.name}' is not finite: {p} {b.velocity} {b.angularVelocity}");
            }
            else if (p.Y < physics.fallLimit)
            {
                Outside++;
                Note(frame, $"'{b.name}' is below the world at {p}");
            }
        }
        if (runtime.FindObjectOfType<ObjectContainer>() is { } container)
            CheckRegistry(runtime, container, frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Memory.Add((frame, GC.GetTotalMemory(true)));
    }

    private void CheckRegistry(Runtime runtime, ObjectContainer container, int frame)
    {
        var live = new int[ObjectContainer.KindCount];
        var characters = 0;
        foreach (var c in runtime.FindObjectsOfType<CreatbleObject>())
        {
            if (!c.gameObject.IsAlive || !ObjectContainer.IsKnownKind(c.TypeObject))
                continue;
            live[(int)c.TypeObject]++;
            if (c.GetComponent<CharacterBootstrap>() is { Chatacter: not null })
                characters++;
            // an object with nothing of it left in the world is a ghost, whatever the counts say
            if (!c.GetComponentsInChildren<Rigidbody>().Any(b => b.gameObject.IsAlive))
                Mismatch(frame, $"{c.TypeObject} '{c.name}' has no body left");
        }
        for (var k = 0; k < ObjectContainer.KindCount; k++)
            if (container.CurrentCount((Kind)k) != live[k])
                Mismatch(frame, $"{(Kind)k}: the registry counts {container.CurrentCount((Kind)k)}, {live[k]} live");
        if (container._players.Count != characters || container._players.Any(p => p.IsDestroyed))
            Mismatch(frame, $"the registry lists {container._players.Count} characters ({container._players.Count(p => p.IsDestroyed)} gone), {characters} live");
        if (container._fighters.Any(f => f.IsDestroyed))
            Mismatch(frame, "the registry lists a fighter that is gone");
    }

    private void Mismatch(int frame, string what)
    {
        Mismatches++;
        Note(frame, what);
    }

    private void Note(int frame, string what)
    {
        lock (_gate)
            if (_findings.Count < Shown)
                _findings.Add(FormattableString.Invariant($"frame {frame}: {what}"));
    }

    /// <summary>Managed memory in the last fifth of the run over the first fifth (medians of the samples).</summary>
    public double MemoryGrowth()
    {
        if (Memory.Count < 5)
            return double.NaN;
        var fifth = Memory.Count / 5;
        return Median(Memory.Skip(Memory.Count - fifth).Select(m => m.Bytes)) / Median(Memory.Take(fifth).Select(m => m.Bytes));
    }

    /// <summary>The median of each fifth of the memory samples, in MB, oldest first.</summary>
    public IEnumerable<double> MemoryByFifth()
    {
        var fifth = Math.Max(1, Memory.Count / 5);
        for (var i = 0; i + fifth <= Memory.Count && i < fifth * 5; i += fifth)
            yield return Median(Memory.Skip(i).Take(fifth).Select(m => m.Bytes)) / (1024.0 * 1024.0);
    }

    public void Print(TextWriter w)
    {
        lock (_gate)
        {
            foreach (var (line, n) in _errors.OrderByDescending(e => e.Value).Take(Shown))
                w.WriteLine($"  error x{n}: {line}");
            foreach (var (line, n) in _warnings.OrderByDescending(e => e.Value).Take(Shown))
                w.WriteLine($"  warning x{n}: {line}");
            foreach (var f in _findings)
                w.WriteLine("  " + f.Replace("\n", "\n    ", StringComparison.Ordinal));
        }
    }

    private static double Median(IEnumerable<long> values) => Stats.Median(values.Select(v => (double)v).ToArray());

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
