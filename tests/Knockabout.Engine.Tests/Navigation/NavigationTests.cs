/*
 * Runs path queries and walking agents in a small physics world and measures the results: path
 * lengths and corners, agents' positions over many frames, bytes allocated, and the indices a
 * bucket search returns. Each test but the bucket one starts from WallWorld, which places the
 * walls, adds the surface and runs a frame, so the surface can be queried as soon as it is handed
 * back. Agents are then created, given a destination and stepped frame by frame until isStopped or
 * a frame cap ends the loop. Length and Crosses judge the corner lists that FindPath fills.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Navigation;

public class NavigationTests
{
    // a 40 m floor with a 10 m wall across the middle, baked at 0.25 m
    private static (PhysicsFixture f, NavMeshSurface surface) WallWorld(params (Vector3 centre, Vector3 size)[] walls)
    {
        // No using here: the fixture goes back to the caller, which must dispose it, since the
        // world has to outlive this method.
        var f = new PhysicsFixture();
        foreach (var (centre, size) in walls)
            f.Box("Wall", centre, size);
        // The surface is added after the walls, so they already stand in the world when its first
        // frame runs.
        var go = f.Host.Runtime.CreateObject("Navigation");
        var surface = go.AddComponent<NavMeshSurface>(s =>
        {
            // 30 / 0.25 makes 120 cells a side, 14 400 in all; the limit on closed cells in the
            // shut-in goal test is to be read against that number.
            s.size = new Vector2(30f, 30f);
            s.cellSize = 0.25f;
            // The wall distances checked below rest on this 0.4 m; change it and the expected end
            // points and margins move too.
            s.agentRadius = 0.4f;
        });
        f.Host.RunFrame();
        return (f, surface);
    }

    private static float Length(List<Vector3> corners)
    {
        // Adds up the legs between neighbouring corners; an empty list or a single corner has no
        // leg and gives 0.
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++)
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    // whether a segment passes through the box (grown by a margin) on the ground plane
    private static bool Crosses(Vector3 a, Vector3 b, Vector3 centre, Vector3 size, float margin)
    {
        // Tests points a hundredth of the segment apart. A 10 m leg straight through the 0.5 m
        // wall, grown by 0.3 m on both sides to 1.1 m, has a point every 0.1 m and so about ten of
        // them inside.
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var p = Vector3.Lerp(a, b, t);
            // Height is left out, so only the footprint counts, and a point exactly on the grown
            // edge is still clear.
            if (MathF.Abs(p.X - centre.X) < size.X / 2 + margin && MathF.Abs(p.Z - centre.Z) < size.Z / 2 + margin)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Start and goal face each other across the middle of the wall, so the straight line is
    /// blocked and the way round either end is equally long.
    /// </summary>
    [Fact]
    public void A_path_goes_round_a_wall_is_smoothed_shorter_than_the_grid_path_and_stays_clear_of_it()
    {
        var wall = (centre: new Vector3(0, 1, 0), size: new Vector3(10, 2, 0.5f));
        var (f, surface) = WallWorld(wall);
        using var fixture = f;
        var from = new Vector3(0, 0, -5);
        var to = new Vector3(0, 0, 5);
        var smooth = new List<Vector3>();
        var raw = new List<Vector3>();
        // The same trip is asked for twice, smoothed by default and then raw, so that the raw
        // length can serve as the yardstick further down.
        Assert.True(surface.FindPath(from, to, smooth, out var complete));
        Assert.True(complete);
        Assert.True(surface.FindPath(from, to, raw, out _, smooth: false));

        // Compared without tolerance: the path must begin and end at the very points asked for,
        // not at the middle of a nearby cell.
        Assert.Equal(from, smooth[0]);
        Assert.Equal(to, smooth[^1]);
        // The margin is 0.1 m less than the baked agent radius, which leaves some room for the
        // coarseness of the grid.
        for (var i = 1; i < smooth.Count; i++)
            Assert.False(Crosses(smooth[i - 1], smooth[i], wall.centre, wall.size, 0.3f), $"leg {i} cuts the wall: {smooth[i - 1]} -> {smooth[i]}");
        // round the end of the wall: at least 2 x sqrt(5² + 5²)
        Assert.True(Length(smooth) is > 14.1f and < 16f, $"length {Length(smooth)}: {string.Join(" ", smooth)}");
        // Smoothing that changed nothing would give two equal lengths and fail here.
        Assert.True(Length(smooth) < Length(raw) - 0.5f, $"smoothed {Length(smooth)} vs raw {Length(raw)}");
        // Both ends are counted, so at most three corners may lie between them.
        Assert.True(smooth.Count < 6, $"{smooth.Count} corners");
    }

    [Fact]
    public void A_goal_shut_in_a_box_gives_the_path_to_the_nearest_reachable_point()
    {
        // four walls round (10, 0, 0), long in z so that the nearest outside point lies west or east of it
        var (f, surface) = WallWorld(
            (new Vector3(10, 1, 4), new Vector3(4.5f, 2, 0.5f)),
            (new Vector3(10, 1, -4), new Vector3(4.5f, 2, 0.5f)),
            (new Vector3(12, 1, 0), new Vector3(0.5f, 2, 8.5f)),
            (new Vector3(8, 1, 0), new Vector3(0.5f, 2, 8.5f)));
        using var fixture = f;
        var corners = new List<Vector3>();
        // The return value is true even though the goal can't be reached; only complete tells a
        // partial path from a full one.
        Assert.True(surface.FindPath(new Vector3(-5, 0, 0), new Vector3(10, 0, 0), corners, out var complete));
        Assert.False(complete);
        // it ends just outside a side wall, as near the goal as one can stand
        var end = corners[^1];
        // The side walls' outer faces are 2 + 0.25 = 2.25 m from the goal in x; with the 0.4 m
        // agent radius the nearest standing place is about 2.65 m away.
        Assert.True(MathF.Abs(end.X - 10f) is > 2.4f and < 3.2f && MathF.Abs(end.Z) < 0.5f, $"ends at {end}: {string.Join(" ", corners)}");
        // the search used to close every cell it could reach (13 000 here) before settling for the nearest
        Assert.True(surface.LastSearchExpanded < 5000, $"{surface.LastSearchExpanded} cells closed");

        // from inside, the outside is as unreachable
        Assert.True(surface.FindPath(new Vector3(10, 0, 0), new Vector3(-5, 0, 0), corners, out complete));
        Assert.False(complete);
        // The west wall's inner face is at 8.25, and 0.4 m of agent radius puts the closest
        // standing place near 8.65.
        Assert.True(corners[^1].X is > 8.4f and < 9.2f, $"ends at {corners[^1]}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_the_wall_and_stops_within_its_stopping_distance(float stopping)
    {
        var wall = (centre: new Vector3(0, 1, 0), size: new Vector3(10, 2, 0.5f));
        var (f, _) = WallWorld(wall);
        using var fixture = f;
        var walker = f.Host.Runtime.CreateObject("Walker");
        walker.transform.position = new Vector3(0, 0, -5);
        var agent = walker.AddComponent<NavMeshAgent>(a =>
        {
            a.speed = 4f;
            a.stoppingDistance = stopping;
            a.radius = 0.4f;
        });
        f.Host.RunFrame();
        Assert.True(agent.SetDestination(new Vector3(0, 0, 5)));
        var minZ = float.MaxValue;
        // Round the wall is a little over 14 m, about 3.5 s at 4 m/s or some 210 frames at 60 a
        // second, so 600 leaves ample time.
        var frames = f.Host.RunUntil(() =>
        {
            // The check sits inside the condition so that it sees the positions along the way, not
            // just the last one. Its bounds reach 0.2 m past the wall's ends and 0.15 m past its
            // faces.
            var p = walker.transform.position;
            Assert.False(MathF.Abs(p.X) < 5.2f && MathF.Abs(p.Z) < 0.4f, $"walked into the wall at {p}");
            minZ = Math.Min(minZ, p.Z);
            return agent.isStopped;
        }, 600);
        var end = walker.transform.position;
        // Height is taken out of the distance here and checked by itself below.
        var left = Vector3.Distance(end with { Y = 0 }, new Vector3(0, 0, 5));
        Assert.True(left <= stopping + 0.1f, $"stopped {left} m short");
        // With a stopping distance of 1.5 the agent has to end between 1.2 and 1.6 m from the
        // goal; with 0 the upper bound of 0.1 m decides.
        Assert.True(left >= stopping - 0.3f, $"overshot: {left} m left");
        Assert.True(MathF.Abs(end.Y) < 0.01f, $"ends at {end}");
        // it stays stopped, and a new errand sets it walking again
        f.Host.RunFrames(10);
        Assert.True(agent.isStopped);
        Assert.True(Vector3.Distance(end, walker.transform.position) < 0.01f, $"{end} then {walker.transform.position}");
        agent.SetDestination(new Vector3(8, 0, 5));
        // No frame runs in between: SetDestination itself must clear isStopped.
        Assert.False(agent.isStopped);
        f.Host.RunFrames(30);
        // 30 frames at 4 m/s cover 2 m at most, so half of that is asked for.
        Assert.True(walker.transform.position.X > end.X + 1f);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var (f, surface) = WallWorld((new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f)));
        using var fixture = f;
        var corners = new List<Vector3>(256);
        surface.FindPath(new Vector3(-8, 0, -8), new Vector3(8, 0, 8), corners);
        // the least of four rounds: a one-off (a method compiled again under load) is not the steady state
        var least = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            // This counter covers the current thread alone, so tests running beside this one don't
            // add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                // Start and goal shift with i, from x = -8 to -2.3 and from z = 8 to 4.2, so the
                // twenty searches differ from one another.
                surface.FindPath(new Vector3(-8 + i * 0.3f, 0, -8), new Vector3(8, 0, 8 - i * 0.2f), corners);
                surface.SamplePosition(new Vector3(i, 0, 0.1f), 2f, out var _);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_in_steady_frames()
    {
        var (f, _) = WallWorld((new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f)));
        using var fixture = f;
        // a prop lying about for the overlay and the look-ahead, two kinematic walkers and one moved by its transform
        var crate = f.Box("Crate", new Vector3(3, 0.5f, -3), new Vector3(1, 1, 1), mass: 5f);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < 3; i++)
        {
            var go = f.Host.Runtime.CreateObject("Walker");
            go.transform.position = new Vector3(-6 + i * 2, 0, -6);
            if (i < 2)
                go.AddComponent<Rigidbody>(r => r.isKinematic = true);
            agents.Add(go.AddComponent<NavMeshAgent>(a => a.radius = 0.4f));
        }
        f.Host.RunFrame();
        var targets = new[] { new Vector3(6, 0, 6), new Vector3(-6, 0, -6) };
        var frame = 0;
        // The frame counter lives outside this function and runs on from call to call, so the
        // swapping of targets isn't restarted by each round.
        void Walk(int frames)
        {
            for (var k = 0; k < frames; k++, frame++)
            {
                // Targets swap every 180 frames, and agents next to each other in the list head
                // opposite ways, so they have to meet. Agent 0 makes for (6, 0, 6) in frames 0 to
                // 179 and for (-6, 0, -6) from 180 on.
                for (var i = 0; i < agents.Count; i++)
                    agents[i].SetDestination(targets[(frame / 180 + i) % 2] + new Vector3(i, 0, 0));
                f.Host.RunFrame();
            }
        }
        // The warm-up is longer than 180 frames so that it takes in one swap of targets; the next,
        // at frame 360, falls inside the measured rounds.
        Walk(240);
        var least = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Walk(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Guards the zero above: agents that never moved would allocate nothing either. This one
        // started at z = -6.
        Assert.True(agents[0].transform.position.Z > -5f, $"the walker stayed at {agents[0].transform.position}");
    }

    [Fact]
    public void Two_agents_walking_head_on_pass_each_other_and_a_walker_steps_round_a_prop_in_its_way()
    {
        var (f, _) = WallWorld();
        using var fixture = f;
        NavMeshAgent Walker(Vector3 at)
        {
            var go = f.Host.Runtime.CreateObject("Walker");
            go.transform.position = at;
            go.AddComponent<Rigidbody>(r => r.isKinematic = true);
            go.AddComponent<CapsuleCollider>(c =>
            {
                c.radius = 0.4f;
                c.height = 1.8f;
                // Half the height, which puts the bottom of the capsule at the walker's own
                // position on the floor.
                c.center = new Vector3(0, 0.9f, 0);
            });
            return go.AddComponent<NavMeshAgent>(a => a.radius = 0.4f);
        }
        var a = Walker(new Vector3(-6, 0, 0));
        var b = Walker(new Vector3(6, 0, 0));
        f.Host.RunFrame();
        a.SetDestination(new Vector3(6, 0, 0));
        b.SetDestination(new Vector3(-6, 0, 0));
        var closest = float.MaxValue;
        for (var i = 0; i < 900 && !(a.isStopped && b.isStopped); i++)
        {
            f.Host.RunFrame();
            var d = a.transform.position - b.transform.position;
            // Taken after each frame, because the least distance comes in passing and can't be
            // seen from where they end.
            closest = Math.Min(closest, new Vector2(d.X, d.Z).Length());
        }
        Assert.True(a.isStopped && b.isStopped, $"still walking: {a.transform.position}, {b.transform.position}");
        // The two radii add up to 0.8 m, so a brief overlap of less than 0.2 m is let through.
        Assert.True(closest > 0.6f, $"they came within {closest:F2} m of each other");
        // Stopping isn't enough: they must have changed sides.
        Assert.True(a.transform.position.X > 5f && b.transform.position.X < -5f);

        // a crate lying on the line (not in the bake): the walker goes round it rather than shoving it along
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0.2f), new Vector3(1, 1, 1), mass: 20f);
        // Lets the crate settle before the walk. It covers z from -0.3 to 0.7, so it blocks the
        // line z = 0 off centre.
        f.Host.RunSeconds(1f);
        a.SetDestination(new Vector3(-6, 0, 0));
        for (var i = 0; i < 900 && !a.isStopped; i++)
            f.Host.RunFrame();
        // The other agent still stands near this goal, hence only within about a metre of it.
        Assert.True(a.transform.position.X < -5f, $"stuck at {a.transform.position}");
        Assert.True(Vector3.Distance(crate.transform.position, new Vector3(0, 0.5f, 0.2f)) < 0.3f, $"the crate was pushed to {crate.transform.position}");
    }

    // each agent's avoidance looks only at the agents the buckets hand back: one left out would be walked into
    [Theory]
    [InlineData(40, 6f)]
    [InlineData(60, 80f)]
    [InlineData(300, 40f)]
    [InlineData(30, 5000f)]
    public void The_agent_buckets_hand_back_every_agent_within_avoiding_reach_in_the_lists_order(int count, float spread)
    {
        using var f = new PhysicsFixture();
        // The fixed seed gives the same layout in each run, so a failure can be repeated.
        var random = new System.Random(7);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            var go = f.Host.Runtime.CreateObject("Walker");
            // a few in a tight knot, the rest spread out
            var r = i % 5 == 0 ? 1f : spread;
            go.transform.position = new Vector3((float)(random.NextDouble() - 0.5) * r, 0f, (float)(random.NextDouble() - 0.5) * r);
            // Radii run from 0.3 to 1.5 m, so how far two agents matter to each other differs from
            // pair to pair.
            var radius = 0.3f + (float)random.NextDouble() * 1.2f;
            agents.Add(go.AddComponent<NavMeshAgent>(a => a.radius = radius));
        }
        var buckets = new AgentBuckets();
        // Begins too small for a crowd and is passed by ref, so that Near can put a larger array
        // in its place; only the first n entries belong to the answer.
        var into = new int[4];
        for (var i = 0; i < count; i++)
        {
            var me = agents[i];
            var at = me.transform.position;
            // Only the asker's own radius is passed in, yet the check below adds the other agent's
            // too, so the search has to allow for that itself.
            var n = buckets.Near(agents, 1, 1, at, me.radius + AgentBuckets.AvoidRange, ref into);
            var handed = into.AsSpan(0, n).ToArray();
            Assert.Equal(handed.Order(), handed);
            // Compares with a plain walk over the whole list. Extra agents in the answer are
            // allowed, missing ones aren't, and the asker, at distance 0, must be in it as well.
            for (var j = 0; j < count; j++)
            {
                var d = agents[j].transform.position - at;
                if (new Vector2(d.X, d.Z).Length() <= me.radius + agents[j].radius + AgentBuckets.AvoidRange)
                    Assert.Contains(j, handed);
            }
        }
    }
}
