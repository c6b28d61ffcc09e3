using System.Numerics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Rendering;

public class SplatTests
{
    private static ParticleSystem Drops(PhysicsFixture f, Vector3 at, float splatSize)
    {
        var go = f.Host.Runtime.CreateObject("Drops");
        go.transform.position = at;
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.emissionRate = 0f;
            p.burstCount = 12;
            p.startLifetime = 3f;
            p.startSpeed = 1f;
            p.gravityModifier = 1f;
            p.splatSize = splatSize;
            p.splatLifetime = 10f;
        });
    }

    [Fact]
    public void Drops_that_reach_a_crate_end_on_it_and_leave_marks_that_ride_with_it_then_fade()
    {
        using var f = new PhysicsFixture();
        var crate = f.Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), mass: 5f);
        var drops = Drops(f, new Vector3(0, 2f, 0), 0.1f);
        f.Host.RunSeconds(1.5f);
        var splats = f.Host.Runtime.GetSystem<RenderWorld>().Splats;
        Assert.Equal(0, drops.particleCount);
        Assert.InRange(splats.Count, 1, 12);
        var mark = splats.Items[0];
        var now = f.Host.Runtime.Time.time;
        Assert.True(Splats.Place(mark, now, out var before, out var normal) > 0.9f);
        Assert.True(normal.Y > 0.9f && MathF.Abs(before.Y - 1f) < 0.05f, $"a mark on the crate's top at {before}, facing {normal}");

        crate.transform.position += new Vector3(3f, 0f, 0f);
        Splats.Place(mark, now, out var after, out _);
        Assert.Equal(before.X + 3f, after.X, 2);
        Assert.Equal(0f, Splats.Place(mark, now + 11f, out _, out _));
    }

    // drops look for the ground every other frame only: the look must cover the frame it skipped, or a fast drop
    // steps over a thin plate in between
    [Fact]
    public void Fast_drops_thrown_down_at_a_thin_plate_all_land_on_it()
    {
        using var f = new PhysicsFixture();
        f.Box("Plate", new Vector3(0, 0.5f, 0), new Vector3(6, 0.02f, 6));
        var drops = Drops(f, new Vector3(0, 2.5f, 0), 0.1f);
        drops.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        drops.startSpeed = 16f;
        drops.spreadAngle = 5f;
        f.Host.RunSeconds(1f);
        var splats = f.Host.Runtime.GetSystem<RenderWorld>().Splats;
        Assert.Equal(0, drops.particleCount);
        // drops landing on a fresh mark spread it, so twelve drops leave up to twelve marks
        Assert.InRange(splats.Count, 1, 12);
        for (var i = 0; i < splats.Count; i++)
        {
            Splats.Place(splats.Items[i], f.Host.Runtime.Time.time, out var at, out _);
            Assert.True(MathF.Abs(at.Y - 0.51f) < 0.03f, $"mark {i} at {at}");
        }
    }

    // Fault: in a brawl hundreds of drops land a second and each took a slot of its own, so every mark was worn out
    // of the ring a third of a second after it was made.
    [Fact]
    public void Drops_on_a_fresh_mark_spread_it_instead_of_taking_slots_and_drops_elsewhere_make_marks_of_their_own()
    {
        var splats = new Splats();
        var rng = new Random(7);
        // a second of a brawl: 700 drops on a dozen spots of the ground
        for (var i = 0; i < 700; i++)
        {
            var spot = new Vector3(rng.Next(12) * 1.5f, 0f, 0f) + new Vector3((float)rng.NextDouble() * 0.04f, 0f, (float)rng.NextDouble() * 0.04f);
            splats.Add(null, spot, Vector3.UnitY, 0.05f, Color.red, 20f, i / 700f, 0f);
        }
        Assert.InRange(splats.Count, 12, 24);
        for (var i = 0; i < splats.Count; i++)
        {
            var mark = splats.Items[i];
            Assert.InRange(mark.radius, 0.05f, 0.05f * Splats.MaxGrowth + 1e-4f);
            // still fresh: it fades no sooner than the last drop's own mark would
            Assert.Equal(1f, Splats.Place(mark, 1f + 10f - 0.2f, out _, out _));
        }
        // a wall beside a mark, or a mark that has faded, takes a slot of its own
        splats.Add(null, new Vector3(0.01f, 0f, 0f), Vector3.UnitX, 0.05f, Color.red, 20f, 1f, 0f);
        var count = splats.Count;
        splats.Add(null, new Vector3(0f, 0f, 0f), Vector3.UnitY, 0.05f, Color.red, 20f, 100f, 0f);
        Assert.Equal(count + 1, splats.Count);
    }

    [Fact]
    public void Without_a_splat_size_drops_fall_through_and_leave_nothing()
    {
        using var f = new PhysicsFixture();
        var drops = Drops(f, new Vector3(0, 2f, 0), 0f);
        f.Host.RunSeconds(1f);
        Assert.Equal(12, drops.particleCount);
        Assert.Equal(0, f.Host.Runtime.GetSystem<RenderWorld>().Splats.Count);
    }
}
