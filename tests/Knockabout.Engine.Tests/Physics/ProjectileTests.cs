/*
 * Checks that fast projectiles hit what lies in their path, report it once and pass on their
 * momentum. Fire makes a shot with a recorder on it and sets it off without gravity, so it flies
 * in a straight line. The first test uses a wall much thinner than the distance flown in one step.
 * The second has the shot cross a body of the ignored group before it strikes a crate.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class ProjectileTests
{
    private sealed class HitRecorder : Behaviour
    {
        public readonly List<(Collider Other, Vector3 Point)> Hits = new();

        /// <summary>
        /// Keeps the first contact's point only, and one entry per callback, so a hit reported
        /// twice shows as two entries.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => Hits.Add((collision.collider, collision.GetContact(0).point));
    }

    private static (Projectile Shot, HitRecorder Hits) Fire(PhysicsFixture f, Vector3 from, Vector3 velocity, int ignoreGroup = 0)
    {
        var go = f.Host.Scene.CreateObject("Shot");
        go.transform.position = from;
        var hits = go.AddComponent<HitRecorder>();
        var shot = go.AddComponent<Projectile>(p =>
        {
            p.mass = 0.05f;
            p.useGravity = false;
            p.ignoreGroup = ignoreGroup;
        });
        // The velocity is set once the component exists with its mass and group in place, and the
        // shot first moves in the next frame.
        shot.velocity = velocity;
        return (shot, hits);
    }

    // a bullet moving 5 m per step skipped a wall a centimetre thick between two steps
    [Theory]
    [InlineData(150f)]
    [InlineData(300f)]
    public void A_projectile_stops_on_a_one_centimetre_wall_whatever_its_speed_and_reports_the_hit_once(float speed)
    {
        using var f = new PhysicsFixture(floor: false);
        // The near face is at z = 10.295. At 150 m/s a step covers 2.5 m, so the steps would end
        // at 10 and 12.5, one on each side of the wall. At 300 they would end at 10 and 15.
        var wall = f.Box("Wall", new Vector3(0, 1, 10.3f), new Vector3(4, 4, 0.01f));
        var (shot, hits) = Fire(f, new Vector3(0, 1, 0), new Vector3(0, 0, speed));
        f.Host.RunFrames(30);

        Assert.True(shot.isResting);
        var hit = Assert.Single(hits.Hits);
        Assert.Same(wall.GetComponent<Collider>(), hit.Other);
        // The shot has to rest at the near face, neither short of the wall nor beyond its middle.
        Assert.InRange(shot.transform.position.Z, 10.28f, 10.3f);
    }

    [Fact]
    public void What_a_projectile_strikes_gets_its_momentum_and_the_shooters_own_bodies_are_flown_through()
    {
        using var f = new PhysicsFixture(floor: false);
        f.World.gravity = Vector3.Zero;
        var own = f.Box("Own", new Vector3(0, 1, 2), new Vector3(1, 1, 0.2f), mass: 1f);
        var group = f.World.NewCollisionGroup();
        own.GetComponent<Rigidbody>()!.collisionGroup = group;
        var crate = f.Box("Crate", new Vector3(0, 1, 6), new Vector3(1, 1, 1), mass: 2f);
        f.Host.RunFrame();
        // The shot gets the group of Own, which stands at z = 2, right in its way to the crate at
        // z = 6.
        var (_, hits) = Fire(f, new Vector3(0, 1, 0), new Vector3(0, 0, 100f), group);
        f.Host.RunFrames(10);

        Assert.Same(crate.GetComponent<Collider>(), Assert.Single(hits.Hits).Other);
        // With gravity off, anything but exactly zero would mean that the shot had touched this
        // body.
        Assert.Equal(Vector3.Zero, own.GetComponent<Rigidbody>()!.velocity);
        // 0.05 kg at 100 m/s into 2 kg: 2.5 m/s, less what the off-centre hit puts into spin
        Assert.InRange(crate.GetComponent<Rigidbody>()!.velocity.Z, 2.3f, 2.5f);
    }
}
