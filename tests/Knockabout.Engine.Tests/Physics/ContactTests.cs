/*
 * Checks which collision and trigger callbacks the engine sends, to whom and in what order, and
 * which pairs it lets pass through each other. Small behaviours attached to the bodies write down
 * what they hear; a test runs the host for some frames and compares that record, or the resting
 * heights, with what the layout demands. The fixture's floor has its top at y = 0, so a ball at
 * rest on it sits at its own radius. Two concerns go beyond events: a destroyed body must become
 * collectable, and a throwing callback must not stop the step.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class ContactTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Entries are kept in the order the callbacks arrive, so a joined string checks order and
        /// number at once. The list holds only strings, so keeping it does not keep the recorder or
        /// its object alive.
        /// </summary>
        public readonly List<string> Events = new();
        public readonly List<ContactPoint> EnterPoints = new();
        public Vector3 EnterRelativeVelocity;

        protected override void OnCollisionEnter(Collision collision)
        {
            Events.Add("enter " + collision.gameObject.name);
            EnterPoints.AddRange(collision.contacts);
            EnterRelativeVelocity = collision.relativeVelocity;
        }

        protected override void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.gameObject.name);

        protected override void OnTriggerEnter(Collider other) => Events.Add("trigger-enter " + other.name);

        protected override void OnTriggerExit(Collider other) => Events.Add("trigger-exit " + other.name);
    }

    private sealed class StayCounter : Behaviour
    {
        /// <summary>
        /// Grows by one for each stay callback, so it tells how many steps reported the contact
        /// since the component was added.
        /// </summary>
        public int Stays;

        protected override void OnCollisionStay(Collision collision) => Stays++;
    }

    // pooled contact and trigger pairs kept pointing at their colliders: every destroyed object that had touched
    // something stayed in memory with all it reached, earlier scenes included; so did the last body made and
    // the last behaviours started
    [Fact]
    public void A_destroyed_body_that_touched_the_floor_and_a_trigger_is_kept_alive_by_nothing()
    {
        using var f = new PhysicsFixture();
        f.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), trigger: true);
        // The object is made and destroyed inside a separate call, so no local here refers to it.
        // Only the weak reference and the list of strings come back.
        var (gone, events) = DropAndDestroy(f);
        // The second collection takes what was freed only once finalizers had run after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The ball starts inside the zone, which spans y = -0.5 to 1.5, with its bottom at 0.3. So
        // the trigger is heard first and the floor only after the fall. Destroying the ball adds
        // no exit to its own list.
        Assert.Equal("trigger-enter Zone|enter Floor", string.Join("|", events));
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Inlining would put the ball's local into the caller's frame, where it could keep the object
    /// reachable during the collection and fail the test for the wrong reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference, List<string>) DropAndDestroy(PhysicsFixture f)
    {
        var ball = f.Sphere("Ball", new Vector3(0, 0.8f, 0), 0.5f, mass: 1f);
        var events = ball.AddComponent<Recorder>().Events;
        f.Host.RunFrames(60);
        f.Host.Runtime.Destroy(ball);
        // The world steps on after the destruction, so that pairs which ended with the ball are
        // worked through before memory is measured.
        f.Host.RunFrames(3);
        return (new WeakReference(ball), events);
    }

    // objects that listen for nothing are skipped by a cached mask: one that starts listening later must be heard
    [Fact]
    public void A_listener_added_to_a_resting_body_hears_the_contact_from_the_next_step()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f, mass: 1f);
        // The ball starts exactly touching the floor and rests for half a second with no listener,
        // so the contact is already old when the counter arrives.
        f.Host.RunFrames(30);
        var counter = ball.AddComponent<StayCounter>();
        f.Host.RunFrames(10);
        // Ten frames follow the addition. The range allows for up to two without a stay callback,
        // but not for a listener that is never noticed.
        Assert.InRange(counter.Stays, 8, 10);
    }

    [Fact]
    public void A_falling_ball_enters_once_with_a_point_on_the_floor_and_an_upward_normal_then_exits_when_lifted()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(0, 2, 0), 0.5f, mass: 1f);
        var onBall = ball.AddComponent<Recorder>();
        var onFloor = f.Floor!.AddComponent<Recorder>();
        // The bottom of the ball falls 1.5 m, which gives about 5.4 m/s at ordinary gravity. Two
        // seconds leave time to land and settle, and still only one enter may be recorded on each
        // side.
        f.Host.RunFrames(120);

        Assert.Equal("enter Floor", string.Join("|", onBall.Events));
        Assert.Equal("enter Ball", string.Join("|", onFloor.Events));
        var p = Assert.Single(onBall.EnterPoints);
        Assert.InRange(p.point.Y, -0.1f, 0.1f);
        Assert.InRange(p.point.X, -0.1f, 0.1f);
        Assert.True(p.normal.Y > 0.9f, $"the ball's normal {p.normal} should point from the floor to the ball");
        // Both sides hear of the same contact, each with the normal pointing toward itself, so the
        // floor's is the opposite of the ball's.
        Assert.True(onFloor.EnterPoints[0].normal.Y < -0.9f);
        // The ball moves down when it hits, so a positive Y means the velocity is the other body's
        // less the ball's own.
        Assert.True(onBall.EnterRelativeVelocity.Y > 3f, $"relative velocity {onBall.EnterRelativeVelocity}");

        // Setting the body's position lifts it clear of the floor at once. The exit comes from the
        // steps that follow, not from the assignment.
        ball.GetComponent<Rigidbody>()!.position = new Vector3(0, 5, 0);
        f.Host.RunFrames(2);
        Assert.Equal("enter Floor|exit Floor", string.Join("|", onBall.Events));
    }

    [Fact]
    public void Child_colliders_report_to_their_own_object_and_to_the_body_and_a_trigger_reports_enter_and_exit()
    {
        using var f = new PhysicsFixture();
        f.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
        var root = f.Host.Runtime.CreateObject("Body");
        root.transform.position = new Vector3(0, 4, 0);
        var child = root.CreateChild("Foot", new Vector3(0, -0.5f, 0));
        child.AddComponent<SphereCollider>(c => c.radius = 0.25f);
        root.AddComponent<Rigidbody>();
        var onRoot = root.AddComponent<Recorder>();
        var onChild = child.AddComponent<Recorder>();
        // The child has no Rigidbody, so its collider belongs to the one on the root, although
        // that was added after the collider.
        Assert.Same(root.GetComponent<Rigidbody>(), child.GetComponent<SphereCollider>()!.attachedRigidbody);

        f.Host.RunFrames(150);
        // The zone spans y = 0 to 2 and the foot starts at 3.5, so it enters the zone before it
        // lands. The root, which has no collider of its own, must hear the same events in the same
        // order.
        Assert.Equal("trigger-enter Zone|enter Floor", string.Join("|", onChild.Events));
        Assert.Equal(onChild.Events, onRoot.Events);
        var zone = f.Host.Runtime.Find("Zone")!.GetComponent<Recorder>()!;
        // The zone names the collider that entered, Foot, and not the body. One entry shows that
        // the pair is not reported a second time for the root.
        Assert.Equal("trigger-enter Foot", string.Join("|", zone.Events));

        // x = 10 is far outside the zone, which ends at x = 1, so the next steps must report the
        // exit.
        root.GetComponent<Rigidbody>()!.position = new Vector3(10, 0.3f, 0);
        f.Host.RunFrames(3);
        Assert.Equal("trigger-enter Foot|trigger-exit Foot", string.Join("|", zone.Events));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var f = new PhysicsFixture();
        // The floor is on layer 0, so the ghost on layer 9 loses its support while the solid on
        // layer 10 keeps it. The check at the end passes the layers the other way round, because
        // the setting holds for the pair in either order.
        f.World.IgnoreLayerCollision(0, 9);
        var ghost = f.Sphere("Ghost", new Vector3(0, 2, 0), 0.5f, mass: 1f, layer: 9);
        var solid = f.Sphere("Solid", new Vector3(3, 2, 0), 0.5f, mass: 1f, layer: 10);
        f.Host.RunFrames(60);
        // One second of free fall is about 4.9 m, which takes the ghost from 2 to nearly -3.
        Assert.True(ghost.transform.position.Y < -1f, $"ghost at {ghost.transform.position}");
        Assert.InRange(solid.transform.position.Y, 0.4f, 0.6f);
        Assert.True(f.World.GetIgnoreLayerCollision(9, 0));
    }

    [Fact]
    public void Bodies_of_one_group_pass_through_each_other_a_static_only_body_stands_on_the_floor_and_an_ignored_pair_collides_again_when_let_go()
    {
        using var f = new PhysicsFixture();
        var group = f.World.NewCollisionGroup();
        Assert.NotEqual(group, f.World.NewCollisionGroup());
        // a crate with a ball dropped onto it: same group falls through, another group lands on top
        GameObject Stack(float x, int g, bool staticOnly = false)
        {
            var crate = f.Box("Crate", new Vector3(x, 0.5f, 0), Vector3.One, mass: 50f);
            var ball = f.Sphere("Ball", new Vector3(x, 2f, 0), 0.25f, mass: 1f);
            var cb = crate.GetComponent<Rigidbody>()!;
            var bb = ball.GetComponent<Rigidbody>()!;
            cb.collisionGroup = g;
            // With any g but 0 the ball gets the outer group, so it shares the crate's group only
            // when g is that same group. With 0 both stay in group 0, which by itself lets them
            // collide, as the last stack shows.
            bb.collisionGroup = g == 0 ? 0 : group;
            bb.touchesStaticOnly = staticOnly;
            return ball;
        }
        var sameGroup = Stack(0f, group);
        var otherGroup = Stack(3f, f.World.NewCollisionGroup());
        var staticOnly = Stack(6f, 0, staticOnly: true);
        var ignored = Stack(9f, 0);
        var ignoredBody = ignored.GetComponent<Rigidbody>()!;
        // Stack returns only the ball and the crates share one name, so the crate is found by
        // place. The ball is at y = 2, well out of reach of this small sphere.
        var crateBelow = f.World.OverlapSphere(new Vector3(9f, 0.5f, 0), 0.1f)[0].attachedRigidbody!;
        f.World.IgnoreCollision(ignoredBody, crateBelow);
        f.Host.RunFrames(90);
        Assert.InRange(sameGroup.transform.position.Y, 0.2f, 0.3f);
        Assert.InRange(otherGroup.transform.position.Y, 1.2f, 1.3f);
        Assert.InRange(staticOnly.transform.position.Y, 0.2f, 0.3f);
        Assert.InRange(ignored.transform.position.Y, 0.2f, 0.3f);

        // let go of the ignored pair and lift the crate through the ball: it now carries it up
        f.World.IgnoreCollision(ignoredBody, crateBelow, false);
        // The ball is set 0.25 above its resting place on the crate, so it starts clear of it and
        // has to land on it from above.
        ignoredBody.position = new Vector3(9f, 1.5f, 0);
        f.Host.RunFrames(90);
        Assert.InRange(ignored.transform.position.Y, 1.2f, 1.3f);
    }

    [Fact]
    public void A_collision_callback_that_throws_is_logged_and_the_step_goes_on()
    {
        using var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", new Vector3(0, 1, 0), 0.5f, mass: 1f);
        ball.AddComponent<Thrower>();
        f.Host.RunFrames(60);
        Assert.True(f.Host.Log.Contains("boom"));
        // The landing is where the callback throws, so a ball at rest at about 0.5 shows that the
        // contact was still solved.
        Assert.InRange(ball.transform.position.Y, 0.4f, 0.6f);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
