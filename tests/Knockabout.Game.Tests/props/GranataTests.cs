/*
 * Tests the explosives: what lights their fuse, what a blast does to neighbours, bodies and
 * ground, and how pending timers end. World wraps the sandbox with the explosive templates and
 * supplies spawned explosives and plain floating bodies. Blasts are counted through the analytics
 * event logged by each explosion, so a test can tell one from two after the explosive is gone.
 * Timed cases check shortly before and shortly after the expected moment, while the effects on
 * bodies are read straight after Explode, before another frame can change them.
 */
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Core;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

public class GranataTests
{
    private const string GrenadeEvent = "choose_granata";

    /// <summary>The sandbox with the explosive templates at hand.</summary>
    private sealed class World : IDisposable
    {
        public World()
        {
            // F has a property initializer, which runs before the constructor body, so the host is
            // ready by the time the templates are built.
            Kit = ExplosiveTemplates.Build(F.Host.Runtime.GetSystem<GameSounds>());
        }

        public SandboxFixture F { get; } = new();

        public ExplosiveTemplates.Kit Kit { get; }

        /// <summary>
        /// Counts logged events, not objects. The default name covers grenades only; a barrel logs
        /// under its own name.
        /// </summary>
        public int Blasts(string name = GrenadeEvent) => F.Host.AnalyticsCount(name);

        /// <summary>
        /// Registers the copy in the container as well, so that the counts checked after a blast go
        /// down from one and were not zero all along.
        /// </summary>
        public Granata Spawn(GameObject template, Vector3 at)
        {
            var go = F.Host.Runtime.Instantiate(template, at, Quaternion.Identity);
            F.Container.Add(go.GetComponent<CreatbleObject>()!);
            return go.GetComponent<Granata>()!;
        }

        /// <summary>A free-floating body (no gravity) of ten kilograms with whatever else the case needs.</summary>
        public Rigidbody Body(Vector3 at, Action<GameObject>? add = null)
        {
            var go = F.Host.Scene.CreateObject("Probe");
            go.transform.position = at;
            // The radius of 0.2 matters where a body is placed near the edge of a blast, since the
            // collider reaches that far towards the centre.
            go.AddComponent<SphereCollider>(c => c.radius = 0.2f);
            var rb = go.AddComponent<Rigidbody>(r =>
            {
                r.mass = 10f;
                r.useGravity = false;
            });
            // Runs after the collider and the rigid body are in place, so whatever the case adds
            // can find them on the object.
            add?.Invoke(go);
            return rb;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>Records every impact it is dealt.</summary>
    private sealed class Target : Behaviour, IDestructibleObject
    {
        public readonly List<float> Impacts = new();

        public void DestroyObject(float impsctForce) => Impacts.Add(impsctForce);
    }

    // a grenade dropped onto the lawn at a given speed: a knock lights the fuse, a slam sets it off at once
    [Theory]
    [InlineData(3f, false, -1f)]
    [InlineData(10f, true, ExplosiveTemplates.GrenadeDelay)]
    [InlineData(20f, true, 0f)]
    public void A_landing_above_the_fuse_speed_explodes_after_the_fuse_and_one_above_the_blast_speed_on_the_next_frame(
        float speed, bool explodes, float after)
    {
        using var w = new World();
        var grenade = w.Spawn(w.Kit.Grenade, new Vector3(3f, 0.25f, 3f));
        grenade.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -speed, 0f);
        // it meets the lawn in the second step
        w.F.Host.RunFrames(2);
        // The slow landing is watched for a second longer than the fuse, so a fuse lit by mistake
        // would show. The -1 given as the expected time in this case is not used.
        if (!explodes)
        {
            w.F.Host.RunSeconds(ExplosiveTemplates.GrenadeDelay + 1f);
            Assert.Equal(0, w.Blasts());
            Assert.True(grenade.gameObject.IsAlive);
            return;
        }
        if (after > 0f)
        {
            // Brackets the moment: nothing 0.1 s before the fuse ends, one blast 0.1 s after it.
            // The time counts from the landing, so the two frames above must be enough to reach
            // the lawn.
            w.F.Host.RunSeconds(after - 0.1f);
            Assert.Equal(0, w.Blasts());
            w.F.Host.RunSeconds(0.2f);
        }
        else
            w.F.Host.RunFrames(1);
        Assert.Equal(1, w.Blasts());
        Assert.True(grenade.gameObject.IsDestroyed);
        Assert.Equal(0, w.F.Container.CurrentCount(Type.Granata));
    }

    // a neighbour's blast sets an explosive off at half the neighbour's fuse unless its own fuse, lit by the same blast, is shorter
    [Theory]
    [InlineData(ExplosiveTemplates.GrenadeDelay, ExplosiveTemplates.GrenadeDelay * 0.5f)]
    [InlineData(0.4f, 0.4f)]
    public void A_blast_sets_a_neighbour_off_at_half_its_own_fuse_or_the_neighbours_shorter_fuse_whichever_ends_first(float neighbourFuse, float expected)
    {
        using var w = new World();
        var first = w.Spawn(w.Kit.Grenade, new Vector3(0f, 0.2f, 6f));
        var second = w.Spawn(w.Kit.Grenade, new Vector3(1.5f, 0.2f, 6f));
        // Only the neighbour's own fuse is changed. In the first case it equals the usual delay,
        // so half the first grenade's fuse ends sooner; in the second 0.4 s is the shorter of the
        // two.
        second._delay = neighbourFuse;
        // held still, so that only the timers can set it off, not a hard landing after the push
        second.GetComponent<Rigidbody>()!.isKinematic = true;
        w.F.Host.RunFrames(20);
        first.Explode();
        w.F.Host.RunFrame();
        // One frame after the first blast only that one is logged, so the neighbour goes off by a
        // timer and not in the same instant.
        Assert.Equal(1, w.Blasts());
        w.F.Host.RunSeconds(expected - 0.1f);
        Assert.Equal(1, w.Blasts());
        w.F.Host.RunSeconds(0.2f);
        Assert.Equal(2, w.Blasts());
        Assert.True(second.gameObject.IsDestroyed);
        // its other timer ends with it
        w.F.Host.RunSeconds(ExplosiveTemplates.GrenadeDelay);
        Assert.Equal(2, w.Blasts());
    }

    [Fact]
    public void The_blast_deals_a_body_part_a_hundred_times_the_impact_pushes_bodies_away_falling_off_to_nothing_and_leaves_scenery_alone()
    {
        using var w = new World();
        var centre = new Vector3(0f, 6f, 0f);
        var grenade = w.Spawn(w.Kit.Grenade, centre);
        // Without gravity the grenade stays at the centre during the frame below, so the distances
        // set from the radius still hold when it explodes.
        grenade.GetComponent<Rigidbody>()!.useGravity = false;
        var r = grenade._radius;
        Target? onBody = null, onScenery = null;
        CharacterPart? part = null;
        // Distances are fractions of the grenade's own radius, so the case survives a change of
        // that radius: two bodies at a quarter, one at three quarters and one just outside.
        var withTarget = w.Body(centre + new Vector3(r * 0.25f, 0f, 0f), go => onBody = go.AddComponent<Target>());
        var withPart = w.Body(centre + new Vector3(0f, 0f, r * 0.25f), go => part = go.AddComponent<CharacterPart>());
        var far = w.Body(centre + new Vector3(-r * 0.75f, 0f, 0f));
        // The body's own radius is 0.2, so at half a unit beyond the blast its nearest point is
        // still 0.3 out of reach.
        var outside = w.Body(centre + new Vector3(0f, 0f, -r - 0.5f));
        // The rock has a collider and a Target but no rigid body, although it is as near as the
        // closest bodies; that alone must keep it from being dealt an impact.
        var scenery = w.F.Host.Scene.CreateObject("Rock");
        scenery.transform.position = centre + new Vector3(0f, r * 0.25f, 0f);
        scenery.AddComponent<BoxCollider>();
        onScenery = scenery.AddComponent<Target>();
        w.F.Host.RunFrame();
        var partStrength = part!._strength;

        grenade.Explode();

        // The impact arrives once and in full at a quarter of the radius: unlike the push, it is
        // not reduced by distance here.
        Assert.Equal([grenade._impactForce], onBody!.Impacts);
        Assert.Equal(partStrength - grenade._impactForce * 100f, part._strength, 3);
        Assert.Empty(onScenery.Impacts);
        Assert.Equal(centre + new Vector3(0f, r * 0.25f, 0f), scenery.transform.position);
        // away from the centre, and linearly less with distance: a quarter of the radius out gets three times what three quarters gets
        var near = withTarget.velocity;
        var away = far.velocity;
        Assert.True(near.X > 0f && away.X < 0f, $"pushed towards the blast: {near}, {away}");
        // With a linear fall-off the push is 1 - distance / radius: 0.75 at a quarter and 0.25 at
        // three quarters, a ratio of 3. The bodies must have equal mass for their speeds to show
        // it.
        Assert.Equal(3f, near.Length() / away.Length(), 2);
        Assert.True(withPart.velocity.Z > 0f);
        Assert.Equal(Vector3.Zero, outside.velocity);
    }

    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(4f, false)]
    public void The_scorch_is_left_on_the_ground_under_the_blast_past_any_body_in_between_and_not_out_of_reach(float height, bool scorched)
    {
        using var w = new World();
        // The body sits halfway down, in the line from the grenade to the ground. For the height
        // of 0.9 it spans 0.25 to 0.65, so a search that stopped at the first collider would miss
        // the ground.
        w.Body(new Vector3(0f, height * 0.5f, 0f));
        w.Spawn(w.Kit.Grenade, new Vector3(0f, height, 0f)).Explode();
        w.F.Host.RunFrames(2);
        var marks = w.F.Host.Runtime.FindObjectsOfType<Scorch>();
        Assert.Equal(scorched ? 1 : 0, marks.Length);
        if (scorched)
            Assert.Equal(0.02f, marks[0].transform.position.Y, 2);
    }

    // Fault: marks of blasts close together lay in one plane and flickered through each other in stripes.
    [Fact]
    public void A_scorch_laid_over_older_ones_lies_above_them_and_one_far_off_lies_on_the_ground()
    {
        using var w = new World();
        // The first three lie within 1.5 of each other and overlap, while the one at 30 is far
        // off. It is laid last, so its height shows that only marks nearby raise a new one, not
        // the number of marks so far.
        foreach (var x in new[] { 0f, 1.5f, 0.5f, 30f })
        {
            w.Spawn(w.Kit.Grenade, new Vector3(x, 0.9f, 0f)).Explode();
            w.F.Host.RunFrames(2);
        }
        // Sorting by X puts the three close marks first and the far one last, whatever order the
        // search returns them in.
        var heights = w.F.Host.Runtime.FindObjectsOfType<Scorch>().OrderBy(s => s.transform.position.X).Select(s => s.transform.position.Y).ToArray();
        Assert.Equal(4, heights.Length);
        // The close marks are sorted again by height, because 0.5 was laid after 1.5 and the order
        // along X is not the order of laying.
        var overlapping = heights[..3].Order().ToArray();
        Assert.Equal(ExplosionEffect.ScorchHeight, overlapping[0], 4);
        // Neighbouring heights must differ by a whole step; the factor 0.99 only allows for
        // rounding.
        for (var i = 1; i < overlapping.Length; i++)
            Assert.True(overlapping[i] - overlapping[i - 1] >= ExplosionEffect.ScorchStep * 0.99f, string.Join(", ", heights));
        Assert.Equal(ExplosionEffect.ScorchHeight, heights[3], 4);
    }

    [Fact]
    public void Removing_an_explosive_cancels_its_pending_explosions()
    {
        using var w = new World();
        var grenade = w.Spawn(w.Kit.Grenade, new Vector3(-3f, 0.2f, 4f));
        w.F.Host.RunFrames(10);
        // Two timers are started on purpose: the grenade's own fuse, lit by an impact above its
        // threshold, and a separate one of 0.5 s. Removal has to cancel both.
        grenade.DestroyObject(grenade._destructTrashold + 1f);
        grenade.StartExplode(0.5f);
        // At 0.2 s neither timer should have ended, so the grenade is removed while both are
        // pending.
        w.F.Host.RunSeconds(0.2f);
        w.F.Host.Runtime.Destroy(grenade.gameObject);
        // Waits past the longer of the two timers, so an explosion that outlived its object would
        // be counted.
        w.F.Host.RunSeconds(grenade._delay + 0.5f);
        Assert.Equal(0, w.Blasts());
        Assert.Equal(0, w.F.Container.CurrentCount(Type.Granata));
    }

    // the explosive is inside its own blast: the timers it starts on itself must never make a second one
    [Theory]
    [InlineData(false, GrenadeEvent)]
    [InlineData(true, "choose_redbarrel")]
    public void Each_explosion_logs_choose_with_the_kind_once_and_removes_the_explosive(bool barrel, string name)
    {
        using var w = new World();
        var bomb = w.Spawn(barrel ? w.Kit.Barrel : w.Kit.Grenade, new Vector3(5f, 0.6f, -5f));
        w.F.Host.RunFrames(20);
        bomb.Explode();
        // Long enough for a timer of the usual grenade delay to end, so that a second explosion
        // started by the blast itself would show up in the count.
        w.F.Host.RunSeconds(ExplosiveTemplates.GrenadeDelay + 0.5f);
        Assert.Equal(1, w.F.Host.AnalyticsCount(name));
        Assert.True(bomb.gameObject.IsDestroyed);
        Assert.Contains(w.F.Host.Log.Entries, e => e.Message == name);
        Assert.Equal(0, w.F.Container.CurrentCount(barrel ? Type.RedBarrel : Type.Granata));
    }
}
