/*
 * Checks how rigid bodies react to kinematic pushers, forces, blasts, hull scale, broken
 * velocities and leaving the world. Each test builds its own fixture, with or without a floor,
 * adds bodies, steps the host's frames and reads the outcome from transforms, velocities or the
 * log. Tests that expect an exact speed turn gravity off and read the velocity right after the
 * call, before another frame can alter it.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_one()
    {
        using var f = new PhysicsFixture();
        var pusher = f.Box("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), mass: 1f);
        pusher.GetComponent<Rigidbody>()!.isKinematic = true;
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), mass: 1f);
        // 90 steps of 0.05 m carry the pusher from -2 to 2.5. The gap between the faces is 1 m, so
        // it meets the crate after about 20 frames.
        for (var i = 0; i < 90; i++)
        {
            pusher.transform.position += new Vector3(0.05f, 0, 0);
            f.Host.RunFrame();
        }
        // The pusher must end exactly where its transform was moved to: the crate may not hold it
        // back.
        Assert.Equal(2.5f, pusher.transform.position.X, 2);
        // With the faces touching, the crate's centre would be at 3.5; 2.9 leaves slack but is far
        // beyond where it started.
        Assert.True(crate.transform.position.X > 2.9f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void Explosion_force_falls_off_with_distance_and_leaves_static_colliders_alone()
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        var near = f.Sphere("Near", new Vector3(1, 1, 0), 0.2f, mass: 1f);
        var far = f.Sphere("Far", new Vector3(3, 1, 0), 0.2f, mass: 1f);
        var outside = f.Sphere("Outside", new Vector3(6, 1, 0), 0.2f, mass: 1f);
        var wall = f.Box("Wall", new Vector3(0, 1, 2), new Vector3(1, 1, 1));
        // Without gravity the bodies keep their distances of 1, 3 and 6 m from the blast through
        // this frame.
        f.Host.RunFrame();

        var pushed = f.World.AddExplosionForce(10f, new Vector3(0, 1, 0), 5f, 0f, ForceMode.Impulse);
        // The count takes in bodies actually pushed: the third sphere is beyond the 5 m radius,
        // and the wall has no mass given and stays static.
        Assert.Equal(2, pushed);
        var vNear = near.GetComponent<Rigidbody>()!.velocity;
        var vFar = far.GetComponent<Rigidbody>()!.velocity;
        // Mass is 1, so the impulse equals the change in speed: 10 x 0.8 = 8 m/s at 1 m and 10 x
        // 0.4 = 4 m/s at 3 m.
        Assert.Equal(10f * (1f - 1f / 5f), vNear.X, 3);
        Assert.Equal(10f * (1f - 3f / 5f), vFar.X, 3);
        Assert.Equal(Vector3.Zero, outside.GetComponent<Rigidbody>()!.velocity);
        f.Host.RunFrames(10);
        Assert.Equal(new Vector3(0, 1, 2), wall.transform.position);
        Assert.True(near.transform.position.X > 1.5f);
    }

    // one blast force for every body in reach fired the lightest pieces out of the world at hundreds of metres a second
    [Fact]
    public void An_explosion_throws_a_light_body_no_faster_than_the_limit_and_never_slows_a_faster_one()
    {
        using var f = new PhysicsFixture(floor: false);
        f.World.gravity = Vector3.Zero;
        f.World.explosionSpeedLimit = 20f;
        var heavy = f.Sphere("Heavy", new Vector3(1, 0, 0), 0.2f, mass: 10f).GetComponent<Rigidbody>()!;
        var pebble = f.Sphere("Pebble", new Vector3(0, 0, 1), 0.2f, mass: 0.1f).GetComponent<Rigidbody>()!;
        var bullet = f.Sphere("Bullet", new Vector3(-1, 0, 0), 0.2f, mass: 0.1f).GetComponent<Rigidbody>()!;
        f.Host.RunFrame();
        bullet.velocity = new Vector3(0, 0, 300f);

        // With a radius of 0 the push doesn't fade with distance: the heavy sphere, 1 m away, gets
        // the full 100 / 10 = 10 m/s.
        foreach (var rb in new[] { heavy, pebble, bullet })
            rb.AddExplosionForce(100f, Vector3.Zero, 0f, 0f, ForceMode.Impulse);
        Assert.Equal(new Vector3(10f, 0, 0), heavy.velocity);
        // 100 / 0.1 would be 1000 m/s, so the limit of 20 takes over.
        Assert.Equal(new Vector3(0, 0, 20f), pebble.velocity);
        // Already above the limit, the bullet keeps its 300 m/s; the blast may turn it but not
        // brake it.
        Assert.Equal(300f, bullet.velocity.Length(), 2);
        Assert.True(bullet.velocity.X < 0f, "still pushed away from the blast");
    }

    // hulls of the same points are built once and shared: a copy scaled up must not get the small one's hull
    [Fact]
    public void Hull_bodies_of_the_same_points_rest_on_the_floor_each_at_its_own_scale()
    {
        using var f = new PhysicsFixture();
        var cube = new Vector3[8];
        // The three lowest bits of i pick the side on x, y and z: i = 5 (binary 101) gives (0.5,
        // -0.5, 0.5).
        for (var i = 0; i < 8; i++)
            cube[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        GameObject Hull(float x, float scale)
        {
            var go = f.Host.Runtime.CreateObject("Hull");
            go.transform.position = new Vector3(x, 3f, 0f);
            go.transform.localScale = new Vector3(scale);
            // Each collider gets an array of its own, so hulls can only be matched by the points
            // in it, not by the reference.
            go.AddComponent<MeshCollider>(m => m.vertices = (Vector3[])cube.Clone());
            go.AddComponent<Rigidbody>(r => r.mass = 1f);
            return go;
        }
        var small = new[] { Hull(-4f, 1f), Hull(-2f, 1f) };
        var big = Hull(2f, 2f);
        f.Host.RunSeconds(3f);
        // A resting cube's centre is half its edge above the floor: 0.5 at scale 1 and 1 at scale
        // 2. With the small hull the big one would sink to 0.5.
        Assert.All(small, s => Assert.Equal(0.5f, s.transform.position.Y, 1));
        Assert.Equal(1f, big.transform.position.Y, 1);
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f / 60f / 2f)]
    [InlineData(ForceMode.Acceleration, 1f / 60f)]
    [InlineData(ForceMode.Impulse, 1f / 2f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void AddForce_modes_change_velocity_by_the_expected_amount(ForceMode mode, float expected)
    {
        using var f = new PhysicsFixture(floor: false);
        var ball = f.Sphere("Ball", Vector3.Zero, 0.5f, mass: 2f);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // One unit on a mass of 2: Force gives 1/60 / 2, Acceleration 1/60 whatever the mass,
        // Impulse 1/2, VelocityChange 1. No frame follows, so the velocity has to change within
        // the call.
        rb.AddForce(Vector3.UnitX, mode);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void A_body_falling_out_of_the_world_is_destroyed_and_a_broken_velocity_is_logged_once_and_reset()
    {
        using var f = new PhysicsFixture(floor: false);
        f.World.fallLimit = -5f;
        var faller = f.Sphere("Faller", Vector3.Zero, 0.5f, mass: 1f);
        var broken = f.Sphere("Broken", new Vector3(5, 0, 0), 0.5f, mass: 1f);
        var rb = broken.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // No frame has run yet, so the world is synced before JBody is used below.
        f.World.Sync();
        // Written to the Jitter body directly, past the Rigidbody, as if the solver itself had
        // gone wrong.
        rb.JBody!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
        f.Host.RunFrames(3);
        // A second break, with infinity in place of NaN: it must be reset as well, yet the log
        // count below stays at 1.
        rb.JBody!.Velocity = new Jitter2.LinearMath.JVector(float.PositiveInfinity, 0, 0);
        f.Host.RunFrames(90);

        Assert.True(faller.IsDestroyed);
        Assert.Equal(1, f.Host.Log.Count("non-finite"));
        Assert.Equal(Vector3.Zero, rb.velocity);
        // The position must be untouched, so the bad velocity has to be caught before it moves the
        // body.
        Assert.Equal(new Vector3(5, 0, 0), broken.transform.position);
    }

    // the game judges what a fallen body belonged to, so the world must tell it, once per body, whatever the listener does
    [Fact]
    public void A_body_leaving_the_world_is_reported_once_and_a_failing_listener_is_logged()
    {
        using var f = new PhysicsFixture(floor: false);
        f.World.fallLimit = -5f;
        var faller = f.Sphere("Faller", Vector3.Zero, 0.5f, mass: 1f);
        var drifter = f.Sphere("Drifter", new Vector3(5, 0, 0), 0.5f, mass: 1f);
        var rb = drifter.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.velocity = new Vector3(1, 0, 0);
        var reported = new List<Rigidbody>();
        f.World.BodyLeftWorld += b =>
        {
            // Recorded before the throw, so a repeated call would show up in the list as well as
            // in the log.
            reported.Add(b);
            throw new InvalidOperationException("listener broke");
        };
        f.Host.RunFrames(90);

        Assert.Equal([faller.GetComponent<Rigidbody>()!], reported);
        Assert.True(faller.IsDestroyed);
        Assert.Equal(1, f.Host.Log.Count("listener broke"));
        // 1 m/s for 90 frames is 1.5 m from x = 5, which shows that the world went on stepping
        // after the listener threw.
        Assert.True(drifter.transform.position.X > 6f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_box_upright_when_pushed_off_centre_and_a_resting_body_falls_asleep()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1f);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        f.Host.RunFrame();
        // Applied at the top face, half a metre above the centre, so without the constraint it
        // would tip the box.
        rb.AddForceAtPosition(new Vector3(4, 0, 0), new Vector3(0, 1, 0), ForceMode.Impulse);
        f.Host.RunFrames(30);
        Assert.True(VectorMath.QuaternionAngle(Quaternion.Identity, box.transform.rotation) < 1f);
        f.Host.RunUntil(rb.IsSleeping, 900);
        rb.WakeUp();
        // One frame must pass without the body dropping straight back to sleep.
        f.Host.RunFrame();
        Assert.False(rb.IsSleeping());
    }
}
