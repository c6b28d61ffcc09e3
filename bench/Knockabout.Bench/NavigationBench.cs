/*
 * Runs one fight in the sandbox and times path queries in the gaps between its frames, then prints
 * medians, worst cases and ratios. Loading is measured first on hosts that are thrown away, so the
 * fight's own host stands alone later. The query pairs are drawn once, after the scene is filled,
 * and both searches answer the same pairs. Step times reach the main loop through a local that two
 * physics event handlers write and that is zeroed before each frame. The plain search runs last,
 * with no frames in between.
 */
#pragma warning disable CA1303, RS0030
using System.Diagnostics;
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Core;
using Type = Knockabout.Game.Type;
using static Knockabout.Bench.BenchStats;

namespace Knockabout.Bench;

/// <summary>
/// Path queries on the sandbox's walkable area with 100 props lying on the lawn, while 20 characters fight in
/// the same scene: 1 000 queries between random reachable points, each timed, against the median physics step
/// of that fight (Jitter's own pre- to post-step). Then the same queries through a plain Dijkstra search over
/// the same cells, written here, with no heuristic and no smoothing (each query of either timed as the least of three
/// runs); and the bake against a sandbox load
/// without it (a whole load, first frame included, less the bake that load did).
/// </summary>
public static class NavigationBench
{
    private const int Queries = 1000;
    /// <summary>
    /// 1 000 queries at 10 a frame give 100 frames, and so 100 samples of the physics step.
    /// </summary>
    private const int QueriesPerFrame = 10;
    /// <summary>
    /// Loads that count. MeasureLoads runs one more than this and drops the first.
    /// </summary>
    private const int Loads = 4;

    public static int Run(string[] args)
    {
        Console.WriteLine($"navigation bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, headless");
        var bank = new SoundBank();
        var (loadMs, bakeMs) = MeasureLoads(bank);

        using var host = NewHost(bank);
        // The first frame bakes the surface, so the grid can be read only after it.
        host.RunFrame();
        var surface = host.Runtime.FindObjectOfType<NavMeshSurface>()!;
        var grid = surface.Grid!;
        var container = host.Runtime.FindObjectOfType<ObjectContainer>()!;
        var mode = host.Runtime.FindObjectOfType<GameMode>()!;
        var rng = new Random(11);
        // Draws fall in a square centred on the origin, kept 2 units inside the edge of the play
        // area.
        var half = SandboxScene.PlaySide / 2f - 2f;

        // 100 props lying about, 20 characters of two factions in the middle
        var sounds = host.Runtime.GetSystem<GameSounds>();
        var props = PropTemplates.Build(sounds);
        // The loop below cycles through these five, so 100 props make 20 of each kind.
        Type[] kinds = [Type.Box, Type.Brick, Type.Concrete, Type.Boul, Type.Stool];
        for (var i = 0; i < 100; i++)
        {
            var at = new Vector3(Range(rng, -half, half), 0.8f, Range(rng, -half, half));
            host.Runtime.Instantiate(props[kinds[i % kinds.Length]], at, Euler.ToQuaternion(0f, Range(rng, 0f, 360f), 0f));
        }
        var templates = CharacterTemplates.Build();
        for (var i = 0; i < 20; i++)
        {
            var kind = i % 2 == 0 ? Type.Gopnik : Type.Bum;
            var template = templates.First(t => t.TypeObject == kind).gameObject;
            // Five columns and four rows, 2.5 apart and centred on the origin. For i = 7 the
            // integer division gives row 1, so x = (2 - 2) * 2.5 = 0 and z = (1 - 1.5) * 2.5 =
            // -1.25.
            var go = host.Runtime.Instantiate(template, new Vector3((i % 5 - 2) * 2.5f, 0f, (i / 5 - 1.5f) * 2.5f), Quaternion.Identity);
            container.Add(go.GetComponent<CreatbleObject>()!);
        }
        host.RunSeconds(3f);
        mode.SetState(GameMode.StateCharacters.Fight);
        host.RunSeconds(2f);
        surface.RefreshObstacles();

        // Each end is tested for being walkable, not for being connected to the other, so a query
        // may stop short of its goal; the loop below counts those.
        var pairs = new (Vector3 From, Vector3 To)[Queries];
        for (var i = 0; i < Queries; i++)
            pairs[i] = (Walkable(surface, rng, half), Walkable(surface, rng, half));

        var physics = host.Runtime.GetSystem<PhysicsWorld>();
        // Raw Stopwatch ticks, shared with the two handlers below. They add up, so a frame with
        // several steps yields their sum.
        var stepTicks = 0L;
        var stepStart = 0L;
        physics.World.PreStep += _ => stepStart = Stopwatch.GetTimestamp();
        physics.World.PostStep += _ => stepTicks += Stopwatch.GetTimestamp() - stepStart;

        var corners = new List<Vector3>(256);
        // warm the search and the steps
        for (var i = 0; i < 50; i++)
            surface.FindPath(pairs[i].From, pairs[i].To, corners);
        host.RunFrames(60);

        var ours = new List<double>(Queries);
        var steps = new List<double>();
        var incomplete = 0;
        long expanded = 0;
        var worstExpanded = 0;
        var worstPair = pairs[0];
        // The header has no increment because the inner loop advances q. Both loops test it, so a
        // last group smaller than QueriesPerFrame would still end at the right place.
        for (var q = 0; q < Queries;)
        {
            // Also throws away what the handlers gathered during the warm-up frames.
            stepTicks = 0;
            host.RunFrame();
            steps.Add(stepTicks * 1000.0 / Stopwatch.Frequency);
            for (var k = 0; k < QueriesPerFrame && q < Queries; k++, q++)
            {
                // the least of three runs of the same query: a thread the busy machine took away is not the search's cost
                var ms = double.MaxValue;
                var complete = false;
                for (var r = 0; r < 3; r++)
                {
                    var t0 = Stopwatch.GetTimestamp();
                    surface.FindPath(pairs[q].From, pairs[q].To, corners, out complete);
                    ms = Math.Min(ms, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                // The check comes before ms is added, and the Count test is needed because Max
                // throws on an empty list. On a tie the earlier query stays the worst.
                if (ours.Count == 0 || ms > ours.Max())
                {
                    worstExpanded = surface.LastSearchExpanded;
                    worstPair = pairs[q];
                }
                ours.Add(ms);
                // Added once a query, not once a run, so that dividing by Queries gives the mean
                // for one search.
                expanded += surface.LastSearchExpanded;
                if (!complete)
                    incomplete++;
            }
        }

        var dijkstra = new List<double>(Queries);
        // Built outside the timed part, so allocating its arrays is not charged to a query.
        var search = new Dijkstra(grid);
        long dijkstraExpanded = 0;
        for (var i = 0; i < 20; i++)
            search.Run(pairs[i].From, pairs[i].To);
        for (var q = 0; q < Queries; q++)
        {
            var ms = double.MaxValue;
            for (var r = 0; r < 3; r++)
            {
                var t0 = Stopwatch.GetTimestamp();
                var closed = search.Run(pairs[q].From, pairs[q].To);
                ms = Math.Min(ms, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // The other two runs repeat the same search, so counting them would triple the
                // mean.
                if (r == 0)
                    dijkstraExpanded += closed;
            }
            dijkstra.Add(ms);
        }

        var step = Median(steps);
        var oursMedian = Median(ours);
        Console.WriteLine($"grid {grid.Width}x{grid.Depth} cells of {grid.CellSize} m; {incomplete} of {Queries} queries ended short of the goal");
        Console.WriteLine($"physics step of the fight: median {step:0.000} ms over {steps.Count} steps");
        Console.WriteLine($"ours: median {oursMedian:0.0000} ms, p99 {P99(ours):0.0000} ms, worst {ours.Max():0.0000} ms, {expanded / (double)Queries:0} cells closed a query, {worstExpanded} by the slowest ({worstPair.From:0.0} to {worstPair.To:0.0})");
        Console.WriteLine($"dijkstra: median {Median(dijkstra):0.0000} ms, worst {dijkstra.Max():0.0000} ms, {dijkstraExpanded / (double)Queries:0} cells closed a query; totals {dijkstra.Sum():0.0} vs {ours.Sum():0.0} ms");
        Console.WriteLine($"sandbox load without the bake: median {loadMs:0.0} ms; bake: median {bakeMs:0.00} ms");
        // Queries are given as a share of the fight's median step: 0.05 would mean a query costs a
        // twentieth of a step. The Dijkstra figure compares total times instead, and above 1 means
        // the plain search was slower.
        Result.Print("navigation_query_median_ratio", oursMedian / step, "0.0000");
        Result.Print("navigation_query_worst_ratio", ours.Max() / step, "0.0000");
        Result.Print("navigation_dijkstra_over_ours_ratio", dijkstra.Sum() / ours.Sum(), "0.00");
        Result.Print("navigation_bake_ratio", bakeMs / loadMs, "0.0000");
        return 0;
    }

    /// <summary>
    /// The bank is set before the scene is built, so the build already finds it. No frame has run
    /// on the returned host, and the caller must dispose of it.
    /// </summary>
    private static GameHost NewHost(SoundBank bank)
    {
        var host = new GameHost();
        host.Runtime.GetSystem<GameSounds>().Bank = bank;
        host.BuildScene(s => SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        return host;
    }

    // whole loads (the build and the first frame, which bakes), and bakes alone of the loaded scene
    private static (double LoadMs, double BakeMs) MeasureLoads(SoundBank bank)
    {
        // A load cannot be timed without its bake, so the bake is repeated on the loaded scene and
        // its time subtracted: a load of 120 ms with a bake of 20 ms counts as 100 ms.
        var loads = new List<double>();
        var bakes = new List<double>();
        for (var i = 0; i <= Loads; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            // Disposed at the end of each pass, also on continue, and outside both timed spans.
            using var host = NewHost(bank);
            host.RunFrame();
            var load = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var surface = host.Runtime.FindObjectOfType<NavMeshSurface>()!;
            var b0 = Stopwatch.GetTimestamp();
            surface.Bake();
            var bake = Stopwatch.GetElapsedTime(b0).TotalMilliseconds;
            if (i == 0)
                continue; // the first pays for compiling and for the sounds
            loads.Add(load - bake);
            bakes.Add(bake);
        }
        return (Median(loads), Median(bakes));
    }

    /// <summary>
    /// Takes one draw: 0.25 between -18 and 18 gives -18 + 0.25 * 36 = -9.
    /// </summary>
    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>
    /// Draws points until one is walkable and returns it at the floor height the surface reports.
    /// It needs some walkable ground inside the square, as nothing else ends the loop.
    /// </summary>
    private static Vector3 Walkable(NavMeshSurface surface, Random rng, float half)
    {
        while (true)
        {
            var p = new Vector3(Range(rng, -half, half), 0f, Range(rng, -half, half));
            if (surface.IsWalkable(p, out var floor))
                return p with { Y = floor };
        }
    }

    /// <summary>The yardstick: every cell in order of its distance from the start until the goal's turn comes.</summary>
    private sealed class Dijkstra(NavGrid grid)
    {
        /// <summary>
        /// Lowest cost found so far for each cell in this run; infinity means not reached.
        /// </summary>
        private readonly float[] _dist = new float[grid.Count];
        /// <summary>
        /// The cell each cell was reached from, -1 for the start. It is not cleared between runs,
        /// so an entry means something only for a cell reached in the current one.
        /// </summary>
        private readonly int[] _parent = new int[grid.Count];
        private readonly bool[] _done = new bool[grid.Count];
        /// <summary>
        /// May hold a cell more than once, as a better cost adds a new entry and leaves the old one
        /// in place.
        /// </summary>
        private readonly PriorityQueue<int, float> _open = new(grid.Count);
        private readonly List<int> _path = new(1024);

        /// <summary>
        /// Returns the number of cells closed, the goal included. The start must be a valid index;
        /// a goal that is never reached makes the search close everything connected to the start.
        /// </summary>
        public int Run(Vector3 from, Vector3 to)
        {
            Array.Fill(_dist, float.PositiveInfinity);
            Array.Clear(_done);
            _open.Clear();
            var start = grid.NearestWalkable(from, 8);
            var goal = grid.NearestWalkable(to, 3);
            _dist[start] = 0f;
            _parent[start] = -1;
            _open.Enqueue(start, 0f);
            var w = grid.Width;
            var closed = 0;
            while (_open.TryDequeue(out var cur, out var d))
            {
                // A leftover entry: a cell queued at 3 and again at 2.4 is closed at 2.4, and the
                // 3 is dropped here.
                if (_done[cur])
                    continue;
                _done[cur] = true;
                closed++;
                // With no negative step costs, the goal's cost is final once it leaves the queue,
                // so the rest need not be searched.
                if (cur == goal)
                    break;
                // Cells are numbered row by row: with a width of 100, cell 205 is x = 5, z = 2.
                int cx = cur % w, cz = cur / w;
                for (var dz = -1; dz <= 1; dz++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0)
                            continue;
                        int nx = cx + dx, nz = cz + dz;
                        if (!grid.InBounds(nx, nz))
                            continue;
                        var n = nz * w + nx;
                        if (!grid.Walkable(n) || _done[n])
                            continue;
                        var diagonal = dx != 0 && dz != 0;
                        // No cutting of corners: going from (4, 4) to (5, 5) needs both (5, 4) and
                        // (4, 5) walkable.
                        if (diagonal && (!grid.Walkable(cz * w + nx) || !grid.Walkable(nz * w + cx)))
                            continue;
                        // Length of the move times the mean cost of the two cells: a diagonal
                        // between costs 1 and 3 adds 1.414 * 0.5 * 4, about 2.83.
                        var nd = d + (diagonal ? 1.41421356f : 1f) * 0.5f * (grid.StepCost(cur) + grid.StepCost(n));
                        if (nd < _dist[n])
                        {
                            _dist[n] = nd;
                            _parent[n] = cur;
                            _open.Enqueue(n, nd);
                        }
                    }
            }
            _path.Clear();
            // Walks from the goal back to the start, whose parent of -1 ends it. The _done test
            // leaves the path empty when the goal was not closed, since its parent could then date
            // from an earlier run.
            for (var c = goal; c >= 0 && _done[goal]; c = _parent[c])
                _path.Add(c);
            return closed;
        }
    }
}
