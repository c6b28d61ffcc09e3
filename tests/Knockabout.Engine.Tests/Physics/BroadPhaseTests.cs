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

public class BroadPhasePairTests
{
    // two weightless boxes lying half into each other, kept apart by one mark; the mark is lifted and they must push
    // apart where they lie: the broad phase keeps no pair the filter always refuses, and finds new pairs of a shape
    // only when it leaves its box
    [Theory]
    [InlineData("group")]
    [InlineData("layer")]
    [InlineData("layer matrix")]
    [InlineData("triggers")]
    [InlineData("static only")]
    public void A_pair_kept_out_of_the_broad_phase_touches_as_soon_as_its_mark_is_lifted(string mark)
    {
        using var f = new PhysicsFixture(floor: false);
        var a = f.Box("A", new Vector3(0, 1, 0), Vector3.One, mass: 1f, trigger: mark == "triggers");
        var b = f.Box("B", new Vector3(0.5f, 1, 0), Vector3.One, mass: 1f, trigger: mark == "triggers",
            layer: mark is "layer" or "layer matrix" ? 9 : 0);
        var ra = a.GetComponent<Rigidbody>()!;
        var rb = b.GetComponent<Rigidbody>()!;
        ra.useGravity = rb.useGravity = false;
        var group = f.World.NewCollisionGroup();
        if (mark == "group")
            ra.collisionGroup = rb.collisionGroup = group;
        if (mark is "layer" or "layer matrix")
            f.World.IgnoreLayerCollision(0, 9);
        if (mark == "static only")
            ra.touchesStaticOnly = true;
        f.Host.RunFrames(30);
        var pairs = f.World.BroadPhasePairs.Count;
        Assert.Equal(0.5f, b.transform.position.X - a.transform.position.X, 3);
        switch (mark)
        {
            case "group":
                rb.collisionGroup = 0;
                break;
            case "layer":
                b.layer = 0;
                break;
            case "layer matrix":
                f.World.IgnoreLayerCollision(0, 9, false);
                break;
            case "triggers":
                a.GetComponent<BoxCollider>()!.isTrigger = false;
                b.GetComponent<BoxCollider>()!.isTrigger = false;
                break;
            case "static only":
                ra.touchesStaticOnly = false;
                break;
        }
        f.Host.RunFrames(60);
        Assert.True(f.World.BroadPhasePairs.Count > pairs, $"{f.World.BroadPhasePairs.Count} candidate pairs, {pairs} before");
        Assert.True(b.transform.position.X - a.transform.position.X > 0.9f, $"A at {a.transform.position}, B at {b.transform.position}");
    }

    // the room made ahead in Jitter's per-body sets silently does nothing if a new Jitter names its fields otherwise
    [Fact]
    public void A_new_body_has_room_in_jitters_sets_for_its_first_contacts()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0, 2, 0), Vector3.One, mass: 1f).GetComponent<Rigidbody>()!;
        f.Host.RunFrame();
        Assert.True(JitterCapacity.Available);
        var room = JitterCapacity.RoomOf(box.JBody!);
        Assert.True(room.Contacts >= JitterCapacity.Contacts && room.Connections >= JitterCapacity.Connections
            && room.Constraints >= JitterCapacity.Constraints && room.IslandBodies >= JitterCapacity.IslandBodies, room.ToString());
    }
}
