/*
 * Checks the world's spatial queries: rays, sphere and box casts, overlaps and sphere checks, with
 * their masks, trigger choices, filters and groups. Many tests use Layout, a row of colliders
 * along X at known distances, so the expected hit and its distance can be worked out by hand.
 * Others place bodies of their own to test groups, a body's own colliders or a moved transform.
 * The last test needs no world and compares the capsule's own ray formula with Jitter's general
 * search.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class QueryTests
{
    // Along +X from the origin at height 1: a wall at x=5 (layer 0), a trigger at x=3, a wall on
    // "ignore raycast" at x=2 and a wall on layer 8 at x=8. A small sphere sits at x=12, y=1.6: a ray at
    // height 1 passes under it, a sphere cast of radius 0.5 does not.
    private static PhysicsFixture Layout()
    {
        var f = new PhysicsFixture(floor: false);
        // Seen from the origin the near faces are at x = 1.75 for Ignored2, 2.75 for Trigger3, 4.5
        // for Wall5 and 7.5 for Layer8. The expected distances below come from these.
        f.Box("Wall5", new Vector3(5, 1, 0), new Vector3(1, 2, 2));
        f.Box("Trigger3", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 2), trigger: true);
        f.Box("Ignored2", new Vector3(2, 1, 0), new Vector3(0.5f, 2, 2), layer: PhysicsWorld.IgnoreRaycastLayer);
        f.Box("Layer8", new Vector3(8, 1, 0), new Vector3(1, 2, 2), layer: 8);
        f.Sphere("HighBall", new Vector3(12, 1.6f, 0), 0.3f);
        return f;
    }

    /// <summary>
    /// The UseGlobal row shows that triggers count unless a caller says otherwise. The first null
    /// row misses because 4 is short of Wall5's face at 4.5, the second because nothing is on layer
    /// 9.
    /// </summary>
    [Theory]
    // name expected first, ray length, layer mask, triggers
    [InlineData("Wall5", 100f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)]
    [InlineData("Trigger3", 100f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Collide)]
    [InlineData("Trigger3", 100f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal)]
    [InlineData("Ignored2", 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide)]
    [InlineData("Layer8", 100f, 1 << 8, QueryTriggerInteraction.Ignore)]
    [InlineData(null, 4f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)]
    [InlineData(null, 100f, 1 << 9, QueryTriggerInteraction.Collide)]
    public void Raycast_reports_the_nearest_accepted_collider(string? expected, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        using var f = Layout();
        var hit = f.World.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out var info, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null)
            return;
        Assert.Equal(expected, info.collider.name);
        // The near face is the centre less half the size, 5 - 0.5 = 4.5 for Wall5. The ray starts
        // at x = 0 with a unit direction, so point and distance give the same number.
        var surfaceX = info.collider.transform.position.X - ((BoxCollider)info.collider).size.X / 2;
        Assert.Equal(surfaceX, info.point.X, 2);
        Assert.Equal(surfaceX, info.distance, 2);
        Assert.Equal(-1f, info.normal.X, 2);
    }

    [Fact]
    public void RaycastAll_sorts_nearest_first_and_non_alloc_keeps_the_nearest_that_fit()
    {
        using var f = Layout();
        var ray = new Ray(new Vector3(0, 1, 0), Vector3.UnitX);
        // With all layers and triggers let in, the four boxes are found. HighBall is not, as its
        // lowest point is at 1.3 and the ray runs at 1.
        var all = f.World.RaycastAll(ray, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal("Ignored2 Trigger3 Wall5 Layer8", string.Join(" ", all.Select(h => h.collider.name)));
        // Pairs each hit with the one after it, so the distances must not fall anywhere along the
        // array.
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.distance <= p.Second.distance));

        // Three colliders match here, Trigger3, Wall5 and Layer8, but the array has room for two.
        // The farthest has to be dropped, whatever order they were found in.
        var two = new RaycastHit[2];
        Assert.Equal(2, f.World.RaycastNonAlloc(ray, two, 100f, PhysicsWorld.DefaultRaycastLayers));
        Assert.Equal("Trigger3 Wall5", string.Join(" ", two.Select(h => h.collider.name)));
    }

    [Fact]
    public void A_static_ray_passes_over_bodies_and_triggers_to_the_nearest_scenery()
    {
        using var f = Layout();
        // The crates have a mass and so are bodies. One stands before all the scenery and the
        // other between Wall5 and Layer8, so each of the two rays below that hit has a body in
        // front of its target.
        f.Box("Crate1", new Vector3(1, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 1f);
        f.Box("Crate6", new Vector3(6.5f, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 1f);
        Assert.True(f.World.RaycastStatic(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 100f));
        Assert.Equal("Wall5", hit.collider.name);
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.True(f.World.RaycastStatic(new Vector3(0, 1, 0), Vector3.UnitX, out hit, 100f, 1 << 8));
        Assert.Equal("Layer8", hit.collider.name);
        // Within 1.2 m there is only Crate1, whose face is at 0.75. Ignored2 starts at 1.75, so
        // even with all layers the answer is no.
        Assert.False(f.World.RaycastStatic(new Vector3(0, 1, 0), Vector3.UnitX, out _, 1.2f, PhysicsWorld.AllLayers));
    }

    // Regression: a ray cast from inside a collider reported that collider at distance 0 with no normal.
    [Fact]
    public void A_ray_starting_inside_a_collider_passes_over_it_to_what_lies_beyond()
    {
        using var f = Layout();
        var inside = new Ray(new Vector3(5, 1, 0), Vector3.UnitX);
        Assert.True(f.World.Raycast(inside, out var hit, 100f, PhysicsWorld.AllLayers));
        Assert.Equal("Layer8", hit.collider.name);
        Assert.Equal(-1f, hit.normal.X, 2);
        // From the start at x = 5, in the middle of Wall5, to Layer8's face at 7.5.
        Assert.Equal(2.5f, hit.distance, 2);
        Assert.Equal("Layer8", string.Join(" ", f.World.RaycastAll(inside, 100f, PhysicsWorld.AllLayers).Select(h => h.collider.name)));
    }

    [Fact]
    public void A_sphere_cast_hits_what_a_ray_at_its_centre_misses()
    {
        using var f = Layout();
        var from = new Vector3(10, 1, 0);
        Assert.False(f.World.Raycast(from, Vector3.UnitX, 10f));
        Assert.True(f.World.SphereCast(from, 0.5f, Vector3.UnitX, out var hit, 10f));
        Assert.Equal("HighBall", hit.collider.name);
        // The spheres touch when their centres are 0.5 + 0.3 = 0.8 apart. With 0.6 of that in
        // height, 0.53 is left along X, so the cast travels about 2 - 0.53 = 1.47.
        Assert.InRange(hit.distance, 1f, 2f);
        Assert.True(hit.normal.X < 0f, $"normal {hit.normal} should face back along the cast");

        var boxes = new RaycastHit[4];
        // The cast reaches x = 18, past HighBall, but the box rises no more than 0.2 above height
        // 1 and passes under the ball at 1.3. The array has four places, so only the first n
        // entries are read.
        var n = f.World.BoxCastNonAlloc(new Vector3(-2, 1, 0), new Vector3(0.2f), Vector3.UnitX, boxes, Quaternion.Identity, 20f,
            PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal("Wall5 Layer8", string.Join(" ", boxes.Take(n).Select(h => h.collider.name)));
        // Without a trigger choice the cast counts triggers, so the trigger in front of Wall5
        // comes first.
        Assert.True(f.World.BoxCast(new Vector3(-2, 1, 0), new Vector3(0.2f), Vector3.UnitX, out var first));
        Assert.Equal("Trigger3", first.collider.name);
    }

    [Fact]
    public void Overlap_queries_find_touching_colliders_with_mask_and_trigger_choice()
    {
        using var f = Layout();
        // The sphere covers x = 1.9 to 3.1 and so cuts both boxes. With no mask given, the overlap
        // also finds the layer that rays leave out by default. The names are sorted because the
        // order of the results is not part of the check.
        var near = f.World.OverlapSphere(new Vector3(2.5f, 1, 0), 0.6f);
        Assert.Equal("Ignored2 Trigger3", string.Join(" ", near.Select(c => c.name).Order()));

        var buffer = new Collider[8];
        // Each argument takes one of the two away: the mask drops Ignored2 and the trigger choice
        // drops Trigger3.
        var n = f.World.OverlapSphereNonAlloc(new Vector3(2.5f, 1, 0), 0.6f, buffer, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(0, n);
        Assert.True(f.World.CheckSphere(new Vector3(5, 1, 0), 0.1f));
        // The sphere covers x = 6.1 to 7.1, inside the gap between Wall5, which ends at 5.5, and
        // Layer8, which starts at 7.5.
        Assert.False(f.World.CheckSphere(new Vector3(6.6f, 1, 0), 0.5f));
    }

    // a body probing around itself leaves its own group out, and only that group
    [Fact]
    public void Sphere_checks_leave_out_the_ignored_group_and_nothing_else()
    {
        using var f = new PhysicsFixture(floor: false);
        var own = f.World.NewCollisionGroup();
        var mine = f.Box("Mine", new Vector3(0, 1, 0), Vector3.One, mass: 1f).GetComponent<Rigidbody>()!;
        var theirs = f.Box("Theirs", new Vector3(3, 1, 0), Vector3.One, mass: 1f).GetComponent<Rigidbody>()!;
        mine.collisionGroup = own;
        theirs.collisionGroup = f.World.NewCollisionGroup();
        f.Host.RunFrame();
        // Accepts every collider, so a negative answer below can come only from the group.
        static bool Any(Collider _) => true;
        Assert.False(f.World.CheckSphere(new Vector3(0, 1, 0), 0.3f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, Any, own));
        Assert.True(f.World.CheckSphere(new Vector3(0, 1, 0), 0.3f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, Any));
        Assert.True(f.World.CheckSphere(new Vector3(3, 1, 0), 0.3f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, Any, own));
        var touching = new bool[2];
        // The batch form answers by index: the first sphere sits in the ignored body, the second
        // in the other one. The results must match the single checks above.
        f.World.CheckSpheres([new Vector3(0, 1, 0), new Vector3(3, 1, 0)], [0.3f, 0.3f], touching, PhysicsWorld.AllLayers,
            QueryTriggerInteraction.Ignore, Any, own);
        Assert.Equal([false, true], touching);
        // the next query without a group sees the body again
        Assert.True(f.World.CheckSphere(new Vector3(0, 1, 0), 0.3f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, Any));
    }

    // a body asking whether it lies within its own reach answers as the world's check would for its own colliders
    [Theory]
    // sphere centre, radius, mask, triggers: own colliders are a solid box at the origin (layer 0) and a trigger box at x=2 (layer 8)
    [InlineData(0f, 0.1f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true)]
    [InlineData(0.7f, 0.3f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true)]
    [InlineData(0f, 0.1f, 1 << 8, QueryTriggerInteraction.Collide, false)]
    [InlineData(2f, 0.1f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, true)]
    [InlineData(2f, 0.1f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, false)]
    [InlineData(4f, 0.5f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide, false)]
    public void A_body_touches_a_sphere_through_its_own_colliders_only(float x, float radius, int mask, QueryTriggerInteraction triggers, bool touches)
    {
        using var f = new PhysicsFixture(floor: false);
        var body = f.Box("Own", Vector3.Zero, Vector3.One, mass: 1f).GetComponent<Rigidbody>()!;
        // Side is a child without a Rigidbody, so its trigger box counts as one of the body's own
        // colliders. It needs its own layer and trigger flag for the rows to tell the two
        // colliders apart.
        var side = f.Host.Runtime.CreateObject("Side", body.transform);
        side.layer = 8;
        side.transform.localPosition = new Vector3(2, 0, 0);
        side.AddComponent<BoxCollider>(c => c.isTrigger = true);
        // someone else's wall right there: the world's check finds it, the body's own does not
        f.Box("Stranger", new Vector3(4, 0, 0), Vector3.One);
        // Without gravity the frame that brings the body into the simulation leaves it where it
        // was put, and the sphere positions in the rows stay right.
        f.World.gravity = Vector3.Zero;
        f.Host.RunFrame();
        // In the second row the sphere reaches from 0.4 to 1.0 and the box ends at 0.5, so they
        // overlap. In the third the sphere lies in the solid box, but the mask admits only layer
        // 8.
        Assert.Equal(touches, f.World.BodyTouchesSphere(body, new Vector3(x, 0, 0), radius, mask, triggers));
        Assert.True(f.World.CheckSphere(new Vector3(4, 0, 0), 0.5f));
    }

    [Fact]
    public void Spheres_asked_together_can_each_leave_out_layers_of_their_own()
    {
        using var f = Layout();
        static bool Any(Collider _) => true;
        // both spheres sit in Wall5 (layer 0); the second leaves layer 0 out
        var touching = new bool[2];
        // ~1 has every bit set but the lowest, which is the bit of layer 0. Both spheres lie
        // within the wall, so only their own masks can make the answers differ.
        f.World.CheckSpheres([new Vector3(5, 1, 0), new Vector3(5, 1, 0.5f)], [0.2f, 0.2f], [PhysicsWorld.AllLayers, ~1], touching,
            PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore, Any);
        Assert.Equal([true, false], touching);
    }

    [Fact]
    public void A_collider_disabled_at_run_time_leaves_the_queries_and_comes_back_when_enabled()
    {
        using var f = Layout();
        var wall = f.Host.Runtime.Find("Wall5")!.GetComponent<BoxCollider>()!;
        var ray = new Ray(new Vector3(4, 1, 0), Vector3.UnitX);
        // No frame runs between the switch and the ray, so the change must reach the queries at
        // once.
        wall.enabled = false;
        Assert.True(f.World.Raycast(ray, out var hit, 100f));
        Assert.Equal("Layer8", hit.collider.name);
        wall.enabled = true;
        // The new size moves the near face to 5 - 1.5 = 3.5. The mask of 1 admits layer 0 only,
        // which keeps Ignored2 out, and the trigger choice keeps Trigger3 out.
        wall.size = new Vector3(3, 2, 2);
        Assert.True(f.World.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out hit, 100f, 1, QueryTriggerInteraction.Ignore));
        Assert.Equal(3.5f, hit.distance, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_SyncTransforms_a_ray_finds_a_moved_collider_at_its_new_place_and_not_at_its_old(bool withBody)
    {
        using var f = new PhysicsFixture(floor: false);
        // With a null mass the box is plain scenery, otherwise it is a body. The two cases must
        // give the same answers after the move.
        var box = f.Box("Moved", new Vector3(0, 0, 0), Vector3.One, mass: withBody ? 1f : null);
        f.World.gravity = Vector3.Zero;
        f.Host.RunFrame();

        // The move goes through the transform and no frame follows it, so SyncTransforms alone has
        // to carry it to the colliders. Calling it after the rays would leave them to query the
        // old place.
        box.transform.position = new Vector3(20, 0, 0);
        f.World.SyncTransforms();

        var down = -Vector3.UnitY;
        Assert.True(f.World.Raycast(new Vector3(20, 5, 0), down, out var hit, 10f));
        Assert.Equal("Moved", hit.collider.name);
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), down, 10f));
    }

    // a hand looking for weapons shape-tested every limb of a crowd around it each frame; the filter now runs first
    [Fact]
    public void A_filtered_overlap_keeps_only_what_the_filter_accepts_and_leaves_out_the_ignored_group()
    {
        using var f = new PhysicsFixture(floor: true);
        // A, B, C and D stand at x = 0, 0.3, 0.6 and 0.9. The sphere round x = 0.45 reaches from
        // -0.55 to 1.45 and also down into the floor, but not to Far at 5.
        var near = "ABCD".Select((n, i) => f.Box(n.ToString(), new Vector3(i * 0.3f, 0.5f, 0), new Vector3(0.2f), mass: 1f)).ToArray();
        f.Box("Far", new Vector3(5, 0.5f, 0), new Vector3(0.2f), mass: 1f);
        var group = f.World.NewCollisionGroup();
        near[3].GetComponent<Rigidbody>()!.collisionGroup = group;
        var asked = new List<string>();
        var results = new Collider[8];
        var n = f.World.OverlapSphereNonAlloc(new Vector3(0.45f, 0.5f, 0), 1f, results, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore,
            c =>
            {
                // Noting the name before deciding shows which colliders the filter was offered,
                // not just which it accepted. D is in reach but in the ignored group, so it must
                // not appear.
                asked.Add(c.name);
                return c.name is "A" or "C";
            }, group);
        Assert.Equal(["A", "C"], results.Take(n).Select(c => c.name).Order());
        // what is in reach is asked (the floor too), the far box and the ignored group never are
        Assert.Equal(["A", "B", "C", "Floor"], asked.Order());
    }
    // capsules answer rays exactly instead of by the general search: the answers must stay the general search's
    // (hit or miss, where, which way the surface faces; from inside, a hit at 0), across a crowd of rays
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.25f, 1.2f)]
    public void A_capsule_answers_rays_as_the_general_search_does(float radius, float length)
    {
        // The shape is used on its own, without an owner, because both ray functions work in its
        // local space. With a length of 0 it is a plain sphere.
        var capsule = new OwnedCapsule(null!, radius, length);
        var rng = new Random(11);
        // Gives an even spread between -a and a. The fixed seed above makes each run test the same
        // rays.
        float R(float a) => (float)(rng.NextDouble() * 2 - 1) * a;
        int hits = 0, mismatched = 0;
        for (var i = 0; i < 3000; i++)
        {
            var origin = new Jitter2.LinearMath.JVector(R(1f), R(1f + length), R(1f));
            // half the rays aimed near the capsule, so most of them hit
            var aim = i % 2 == 0 ? new Jitter2.LinearMath.JVector(R(radius), R(length * 0.5f + radius), R(radius)) : new Jitter2.LinearMath.JVector(R(2f), R(2f), R(2f));
            // The direction is left unnormalised, at 0.5 to 1.5 times the way to the aim, so that
            // the two functions must also agree on how they scale their answer.
            var dir = (aim - origin) * (0.5f + (float)rng.NextDouble());
            var exact = capsule.LocalRayCast(origin, dir, out var n1, out var l1);
            var general = Jitter2.Collision.NarrowPhase.RayCast(capsule, origin, dir, out var l2, out var n2);
            if (exact != general)
            {
                // a ray grazing the surface may go either way
                mismatched++;
                continue;
            }
            if (!exact)
                continue;
            hits++;
            // l1 and l2 are fractions of dir, so their difference is multiplied by its length to
            // give a distance. For a dir of length 2, a difference of 0.001 comes to 0.002.
            Assert.True(MathF.Abs(l1 - l2) * dir.Length() < 2e-3f, $"ray {i}: {l1} against {l2}");
            // An l2 of 0 means that the ray started inside the capsule. There is no surface to
            // compare normals on, so only the zero itself has to match.
            if (l2 > 0f)
                Assert.True(Jitter2.LinearMath.JVector.Dot(n1, n2) > 0.99f, $"ray {i}: normal {n1} against {n2}");
            else
                Assert.Equal(0f, l1);
        }
        // About 1500 of the 3000 rays are aimed near the capsule, so 1000 hits are within reach.
        // Disagreements over hit or miss must stay under 15, or half a percent.
        Assert.True(hits > 1000, $"{hits} hits");
        Assert.True(mismatched < 15, $"{mismatched} rays answered differently");
    }
}
