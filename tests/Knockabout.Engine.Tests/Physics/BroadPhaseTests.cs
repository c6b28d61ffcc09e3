using System.Numerics;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class BroadPhaseTests
{
    // a shattered prop's pieces, packed tight above a heap of boxes and thrown down and out through it at 20 m/s:
    // the most candidate pairs the broad phase held, how many boxes of the heap were struck, the lowest piece
    private static (int Pairs, int Struck, float Lowest) Burst(float? lead)
    {
        using var f = new PhysicsFixture();
        if (lead is { } l)
            f.World.BroadPhaseLead = l;
        var heap = new List<Rigidbody>();
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 3; y++)
                for (var z = 0; z < 6; z++)
                    heap.Add(f.Box("Heap", new Vector3(x * 0.62f - 1.55f, 0.3f + y * 0.61f, z * 0.62f - 1.55f), new Vector3(0.6f), mass: 2f).GetComponent<Rigidbody>()!);
        f.Host.RunFrames(30);
        var rest = heap.Select(b => b.position).ToArray();
        var debris = new List<(Rigidbody Body, Vector3 Direction)>();
        for (var i = 0; i < 150; i++)
        {
            var a = i * 2.39996f;
            var spread = 0.3f + i % 7 * 0.15f;
            var at = new Vector3(i % 6 * 0.21f - 0.5f, 2.8f + i / 36 * 0.21f, i / 6 % 6 * 0.21f - 0.5f);
            debris.Add((f.Box("Piece", at, new Vector3(0.2f), mass: 0.2f).GetComponent<Rigidbody>()!,
                Vector3.Normalize(new Vector3(MathF.Cos(a) * spread, -1f, MathF.Sin(a) * spread))));
        }
        f.Host.RunFrame();
        foreach (var (body, dir) in debris)
            body.velocity = dir * 20f;
        var most = 0;
        for (var i = 0; i < 40; i++)
        {
            f.Host.RunFrame();
            most = Math.Max(most, f.World.World.DynamicTree.HashSetInfo.Count);
        }
        return (most, heap.Where((b, i) => Vector3.Distance(b.position, rest[i]) > 0.05f).Count(), debris.Min(d => d.Body.position.Y));
    }

    // after a blast Jitter's pair set held 30 000 candidate pairs, 9 in 10 of them boxes apart, for 800 touching:
    // its boxes reach 0.1-0.2 s ahead of a shape's motion and it drops stale pairs 1/128 of the set a step
    [Fact]
    public void Fast_debris_leaves_fewer_candidate_pairs_than_with_jitters_own_lead_and_strikes_the_heap_as_hard()
    {
        var jitters = Burst(lead: 1f);
        var ours = Burst(lead: null);
        Assert.True(ours.Pairs < jitters.Pairs * 0.75f, $"{ours.Pairs} candidate pairs against {jitters.Pairs}");
        // the smaller boxes miss no contact: the heap is struck as it was, and no piece sinks deeper into the floor
        Assert.InRange(ours.Struck, jitters.Struck - 4, 108);
        Assert.True(ours.Lowest > jitters.Lowest - 0.05f, $"a piece sank to {ours.Lowest}, against {jitters.Lowest}");
    }
}
