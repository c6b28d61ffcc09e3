using System.Numerics;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class ThreadingTests
{
    // boxes dropped in a heap, stepped with the awake-count switch at the given count: where they end, and whether
    // the steps of the drop ran on worker threads, frame by frame
    private static (Vector3[] Ends, bool[] Threaded) Drop(int boxes, int threadedAbove)
    {
        // started here, not in the background, so the drop cannot outrun them on a busy machine
        PhysicsWorld.PreparePoolNow();
        using var f = new PhysicsFixture();
        f.World.threadedAwakeBodies = threadedAbove;
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < boxes; i++)
            bodies.Add(f.Box("Box", new Vector3(i % 10 * 0.6f - 3f, 0.5f + i / 100 * 0.6f, i / 10 % 10 * 0.6f - 3f), new Vector3(0.5f), mass: 1f)
                .GetComponent<Rigidbody>()!);
        var threaded = new bool[90];
        for (var i = 0; i < threaded.Length; i++)
        {
            f.Host.RunFrame();
            threaded[i] = f.World.SteppedThreaded;
        }
        return (bodies.Select(b => b.position).ToArray(), threaded);
    }

    [Fact]
    public void A_crowded_world_steps_on_worker_threads_and_ends_where_one_thread_would_have_brought_it()
    {
        var single = Drop(500, threadedAbove: 0);
        var shared = Drop(500, threadedAbove: 450);
        Assert.DoesNotContain(true, single.Threaded);
        Assert.Contains(true, shared.Threaded);
        Assert.Equal(single.Ends, shared.Ends);
    }

    [Fact]
    public void A_world_with_fewer_awake_bodies_than_the_count_stays_on_one_thread()
    {
        Assert.DoesNotContain(true, Drop(300, threadedAbove: 450).Threaded);
    }
}
