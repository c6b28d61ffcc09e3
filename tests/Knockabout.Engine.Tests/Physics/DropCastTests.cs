/*
 * Compares DropCast with the world's general Raycast over thousands of short random rays. The
 * scene mixes boxes, balls and capsules with a wall, a trigger and a box on the layer that rays
 * ignore. The world steps once before each batch of rays, so they meet the pile in motion, and one
 * body is removed and one added on the way. Raycast serves as the reference: hit or miss,
 * collider, distance and normal must agree.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class DropCastTests
{
    // the drops' own short rays must land where the general ray does: same collider, same point, through a tumbling
    // pile of boxes, balls and capsules, past triggers and the "ignore raycast" layer, while bodies come and go
    [Fact]
    public void Short_rays_through_a_tumbling_pile_hit_what_the_general_ray_hits()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(2.5f, 1f, 0f), new Vector3(0.3f, 2f, 6f));
        f.Box("Trigger", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
        f.Box("Ignored", new Vector3(-1f, 0.3f, 1f), new Vector3(0.6f, 0.6f, 0.6f), layer: PhysicsWorld.IgnoreRaycastLayer);
        var bodies = new List<GameObject>();
        for (var i = 0; i < 30; i++)
        {
            // Five columns, three depths and a new layer for every five bodies, by integer
            // division. Body 7 gets x = 2 * 0.7 - 1.4 = 0, y = 0.5 + 0.6 = 1.1 and z = 0.
            var at = new Vector3(i % 5 * 0.7f - 1.4f, 0.5f + i / 5 * 0.6f, i % 3 * 0.6f - 0.6f);
            if (i % 3 == 0)
                bodies.Add(f.Box($"Box{i}", at, new Vector3(0.4f, 0.3f, 0.5f), mass: 1f, rotation: Quaternion.CreateFromYawPitchRoll(i, i * 0.5f, 0f)));
            else if (i % 3 == 1)
                bodies.Add(f.Sphere($"Ball{i}", at, 0.2f, mass: 1f));
            else
            {
                var go = f.Host.Runtime.CreateObject($"Limb{i}");
                go.transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(0f, i * 0.3f, 1f));
                go.AddComponent<CapsuleCollider>(c =>
                {
                    c.radius = 0.1f;
                    c.height = 0.5f;
                });
                go.AddComponent<Rigidbody>(r => r.mass = 1f);
                bodies.Add(go);
            }
        }
        // A fixed seed gives the same sequence of rays in every run, so a failure can be repeated.
        var rng = new Random(7);
        var hits = 0;
        for (var frame = 0; frame < 90; frame++)
        {
            f.Host.RunFrame();
            // Body 4 is a ball, since 4 % 3 is 1. From here on neither ray may still find it.
            if (frame == 30)
                f.Host.Runtime.Destroy(bodies[4]);
            if (frame == 50)
                bodies.Add(f.Sphere("Late", new Vector3(0f, 1.5f, 0f), 0.25f, mass: 1f));
            for (var r = 0; r < 200; r++)
            {
                // Origins cover the pile from just under the floor's top to 2.9 above it, so some
                // rays start inside a collider.
                var from = new Vector3(rng.NextSingle() * 4.4f - 2.2f, rng.NextSingle() * 3f - 0.1f, rng.NextSingle() * 2.4f - 1.2f);
                // The vertical part lies between -0.8 and 0.2, so rays go mostly downward. Lengths
                // run from 0.05 to 0.65.
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.8f, rng.NextSingle() - 0.5f));
                var length = 0.05f + rng.NextSingle() * 0.6f;
                // DropCast takes neither mask nor trigger choice, so the general ray is given the
                // ones it must match: default layers, no triggers.
                var want = f.World.Raycast(from, dir, out var expected, length, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                var got = f.World.DropCast(from, dir, out var actual, length);
                Assert.True(want == got, $"frame {frame}: from {from} along {dir} for {length}: {(want ? expected.collider.name : "nothing")} against {(got ? actual.collider.name : "nothing")}");
                if (!want)
                    continue;
                hits++;
                Assert.Same(expected.collider, actual.collider);
                Assert.Equal(expected.distance, actual.distance, 3);
                Assert.True(Vector3.Distance(expected.normal, actual.normal) < 1e-3f, $"normal {actual.normal}, not {expected.normal}");
            }
        }
        // Out of 90 * 200 = 18000 rays enough must hit, or the agreement would mostly be between
        // misses.
        Assert.True(hits > 1000, $"only {hits} of the rays hit anything");
    }
}
