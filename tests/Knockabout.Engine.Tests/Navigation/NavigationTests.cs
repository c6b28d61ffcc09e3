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
        var f = new PhysicsFixture();
        foreach (var (centre, size) in walls)
            f.Box("Wall", centre, size);
        var go = f.Host.Runtime.CreateObject("Navigation");
        var surface = go.AddComponent<NavMeshSurface>(s =>
        {
            s.size = new Vector2(30f, 30f);
            s.cellSize = 0.25f;
            s.agentRadius = 0.4f;
        });
        f.Host.RunFrame();
        return (f, surface);
    }

    private static float Length(List<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++)
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    // whether a segment passes through the box (grown by a margin) on the ground plane
    private static bool Crosses(Vector3 a, Vector3 b, Vector3 centre, Vector3 size, float margin)
    {
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            var p = Vector3.Lerp(a, b, t);
            if (MathF.Abs(p.X - centre.X) < size.X / 2 + margin && MathF.Abs(p.Z - centre.Z) < size.Z / 2 + margin)
                return true;
        }
        return false;
    }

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
        Assert.True(surface.FindPath(from, to, smooth, out var complete));
        Assert.True(complete);
        Assert.True(surface.FindPath(from, to, raw, out _, smooth: false));

        Assert.Equal(from, smooth[0]);
        Assert.Equal(to, smooth[^1]);
        for (var i = 1; i < smooth.Count; i++)
            Assert.False(Crosses(smooth[i - 1], smooth[i], wall.centre, wall.size, 0.3f), $"leg {i} cuts the wall: {smooth[i - 1]} -> {smooth[i]}");
        // round the end of the wall: at least 2 x sqrt(5² + 5²)
        Assert.True(Length(smooth) is > 14.1f and < 16.5f, $"length {Length(smooth)}: {string.Join(" ", smooth)}");
        Assert.True(Length(smooth) < Length(raw) - 0.5f, $"smoothed {Length(smooth)} vs raw {Length(raw)}");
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
        Assert.True(surface.FindPath(new Vector3(-5, 0, 0), new Vector3(10, 0, 0), corners, out var complete));
        Assert.False(complete);
        // it ends just outside a side wall, as near the goal as one can stand
        var end = corners[^1];
        Assert.True(MathF.Abs(end.X - 10f) is > 2.4f and < 3.2f && MathF.Abs(end.Z) < 0.5f, $"ends at {end}: {string.Join(" ", corners)}");

        // from inside, the outside is as unreachable
        Assert.True(surface.FindPath(new Vector3(10, 0, 0), new Vector3(-5, 0, 0), corners, out complete));
        Assert.False(complete);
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
        var frames = f.Host.RunUntil(() =>
        {
            var p = walker.transform.position;
            Assert.False(MathF.Abs(p.X) < 5.2f && MathF.Abs(p.Z) < 0.4f, $"walked into the wall at {p}");
            minZ = Math.Min(minZ, p.Z);
            return agent.isStopped;
        }, 600);
        var end = walker.transform.position;
        var left = Vector3.Distance(end with { Y = 0 }, new Vector3(0, 0, 5));
        Assert.True(left <= stopping + 0.1f, $"stopped {left} m short");
        Assert.True(left >= stopping - 0.3f, $"overshot: {left} m left");
        Assert.True(MathF.Abs(end.Y) < 0.01f, $"ends at {end}");
        // it stays stopped, and a new errand sets it walking again
        f.Host.RunFrames(10);
        Assert.True(agent.isStopped);
        Assert.True(Vector3.Distance(end, walker.transform.position) < 0.01f, $"{end} then {walker.transform.position}");
        agent.SetDestination(new Vector3(8, 0, 5));
        Assert.False(agent.isStopped);
        f.Host.RunFrames(30);
        Assert.True(walker.transform.position.X > end.X + 1f);
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var (f, surface) = WallWorld((new Vector3(0, 1, 0), new Vector3(10, 2, 0.5f)));
        using var fixture = f;
        var corners = new List<Vector3>(256);
        surface.FindPath(new Vector3(-8, 0, -8), new Vector3(8, 0, 8), corners);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            surface.FindPath(new Vector3(-8 + i * 0.3f, 0, -8), new Vector3(8, 0, 8 - i * 0.2f), corners);
            surface.SamplePosition(new Vector3(i, 0, 0.1f), 2f, out var _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
