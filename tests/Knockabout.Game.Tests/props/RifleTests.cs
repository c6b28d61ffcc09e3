/*
 * Tests the rifle from its pool of bullets to the hits they make. The constructor sets up a world
 * with a motionless rifle and an owner under control; each test then aims by setting the rotation,
 * fires through Shoot or by holding the trigger, and runs frames to let the bullets fly. A bullet
 * that is out is an active object of the pool, and one that has come back is inactive, so most
 * checks count or pick active bullets. Walls and a monster are placed along the line of fire to
 * see where bullets stop and whom they hurt.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Monsters;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

/// <summary>The catalogue's rifle held still in the air by a character under direct control (a bare one: the rifle only asks whether it is).</summary>
public sealed class RifleTests : IDisposable
{
    private readonly ControlWorld _w = new();
    private readonly ShootWeapon _rifle;
    private readonly Character _owner;

    /// <summary>
    /// The test framework makes a new instance for each test, so this set-up runs every time and no
    /// test sees bullets fired by another.
    /// </summary>
    public RifleTests()
    {
        var hand = _w.Weapon(Type.AK, new Vector3(0f, 1.5f, -20f));
        _rifle = hand.GetComponent<ShootWeapon>()!;
        // A kinematic body is not moved by gravity or impulses, so the rifle keeps the position
        // and aim a test gives it.
        hand._rigidbody!.isKinematic = true;
        _owner = _w.Host.Scene.CreateObject("Owner").AddComponent<Character>();
        // The rifle fires on the trigger only for an owner that is playing; one test clears this
        // to show the trigger then does nothing.
        _owner.IsPlaying = true;
        hand._owner = _owner;
        _w.Host.RunFrame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Turns the rifle directly, without the drag tool. The direction must not be zero, as
    /// normalizing a zero vector gives no usable numbers.
    /// </summary>
    private void Aim(Vector3 direction) => _rifle.transform.rotation = VectorMath.LookRotation(Vector3.Normalize(direction));

    /// <summary>
    /// Counts bullets that are out now, not shots fired: the two agree only until the first bullet
    /// returns to the pool.
    /// </summary>
    private int InFlight => _rifle._pullBullets.Count(b => b.gameObject.activeSelf);

    /// <summary>
    /// z is the middle of the wall, so the face towards the rifle, which stands at -20, lies at z
    /// minus half the thickness.
    /// </summary>
    private StaticWall Wall(float z, float thickness) => new(_w, new Vector3(0f, 1.5f, z), new Vector3(6f, 6f, thickness));

    private sealed class StaticWall
    {
        public StaticWall(ControlWorld w, Vector3 at, Vector3 size)
        {
            Go = w.Host.Scene.CreateObject("ThinWall");
            Go.transform.position = at;
            Go.AddComponent<BoxCollider>(c => c.size = size);
        }

        public GameObject Go { get; }
    }

    [Fact]
    public void The_pool_of_100_is_made_once_with_the_rifle_and_with_all_of_them_out_a_shot_is_skipped_silently_until_one_is_back()
    {
        Assert.Equal(100, _rifle._pullBullets.Count);
        Assert.Equal(0, InFlight);
        Assert.All(_rifle._pullBullets, b => Assert.Same(_rifle.transform, b.transform.parent));
        // Straight up there is nothing to hit. As no frame runs between the shots either, the
        // bullets stay out until one is returned by hand.
        Aim(VectorMath.Up);
        for (var i = 0; i < 100; i++)
            _rifle.Shoot();
        Assert.Equal(100, InFlight);
        var audio = _w.Host.Runtime.GetSystem<AudioSystem>();
        // A shot that is fired starts a voice, so an unchanged count shows that the skipped one
        // made no sound.
        var voices = audio.VoiceCount;

        _rifle.Shoot();
        Assert.Equal(100, InFlight);
        Assert.Equal(voices, audio.VoiceCount);

        // Frees exactly one bullet, so the next shot can only succeed by using it again, and the
        // pool need not grow.
        _rifle._pullBullets[37].ResetData();
        _rifle.Shoot();
        Assert.Equal(100, InFlight);
        Assert.Equal(voices + 1, audio.VoiceCount);
        Assert.Equal(100, _rifle._pullBullets.Distinct().Count());
    }

    [Fact]
    public void Holding_the_trigger_fires_one_shot_per_interval_and_releasing_it_keeps_the_timer()
    {
        Aim(VectorMath.Up);
        _rifle.OnDownHandler();
        // Ten shots in 1.05 s means an interval of roughly a tenth of a second; the extra 0.05
        // keeps the tenth shot off the very end of the run.
        _w.Host.RunSeconds(1.05f);
        Assert.Equal(10, InFlight);
        _rifle.OnUpHandler();
        var timer = _rifle._elapsedTime;
        _w.Host.RunFrames(20);
        // The timer stands still while the trigger is up, instead of running on or going back to
        // zero.
        Assert.Equal(timer, _rifle._elapsedTime);
        Assert.Equal(10, InFlight);

        // held by a character that is not the one under control, it stays silent
        _owner.IsPlaying = false;
        _rifle.OnDownHandler();
        _w.Host.RunSeconds(0.5f);
        // Counting by InFlight needs every bullet still out: the runs add up to about 1.9 s (1.05
        // + 20 frames + 0.5), so a bullet lifetime shorter than that would break these numbers.
        Assert.Equal(10, InFlight);
    }

    // a pooled bullet that never met anything must still come back, and one that did comes back at once
    [Fact]
    public void A_bullet_retires_after_its_lifetime_with_its_timer_reset_or_a_tenth_of_a_second_after_a_contact_with_its_timer_kept()
    {
        Aim(VectorMath.Up);
        _rifle.Shoot();
        var free = _rifle._pullBullets.First(b => b.gameObject.activeSelf);
        var start = free._startPosition;
        // The two runs check 0.1 s before and 0.1 s after the end of the lifetime.
        _w.Host.RunSeconds(RifleTemplate.BulletLifetime - 0.1f);
        Assert.True(free.gameObject.activeSelf);
        _w.Host.RunSeconds(0.2f);
        Assert.False(free.gameObject.activeSelf);
        Assert.Equal(0f, free._elapsedTime);
        // A retired bullet is back where it was fired from and its trail is empty, so its next
        // flight does not begin with a streak left from this one.
        Assert.True(Vector3.Distance(start, free.transform.position) < 1e-4f, $"retired at {free.transform.position}, not {start}");
        Assert.Empty(free._trail!.points);

        Wall(-14f, 0.5f);
        Aim(VectorMath.Forward);
        _rifle.Shoot();
        var shot = _rifle._pullBullets.First(b => b.gameObject.activeSelf);
        // IsRetiring turns true at the contact, while the bullet is still active; the time from
        // here to its being switched off is what gets measured.
        _w.Host.RunUntil(() => shot.IsRetiring, 30);
        var struck = _w.Host.Runtime.Time.time;
        _w.Host.RunUntil(() => !shot.gameObject.activeSelf, 30);
        // The nominal delay is 0.1 s; the range allows for it ending on a whole frame, which at 60
        // a second lasts about 0.017 s.
        Assert.InRange(_w.Host.Runtime.Time.time - struck, 0.09f, 0.12f);
        Assert.True(shot._elapsedTime > 0f, "the flight timer was cleared on the contact path");
    }

    // at full muzzle speed a bullet moves 2.5 m a step: a wall 2 cm thick lies well inside one step, wherever in the step it falls
    [Theory]
    [InlineData(4.3f)]
    [InlineData(5.1f)]
    [InlineData(6.9f)]
    public void A_bullet_at_full_speed_stops_on_a_wall_two_centimetres_thick(float distance)
    {
        // The wall's middle is put half its thickness behind the front. For a distance of 4.3 the
        // front is at -15.7 and the middle at -15.69.
        var front = -20f + distance;
        Wall(front + 0.01f, 0.02f);
        Aim(VectorMath.Forward);
        _rifle.Shoot();
        var shot = _rifle._pullBullets.First(b => b.gameObject.activeSelf);
        _w.Host.RunUntil(() => shot.IsRetiring, 30);
        // The bullet may stop up to 1 cm short of the face but only 1 mm inside it, far less than
        // the thickness, so passing through cannot count as a stop.
        Assert.InRange(shot.transform.position.Z, front - 0.01f, front + 0.001f);
    }

    [Fact]
    public void A_bullet_hurts_a_monster_once_per_contact_and_a_character_not_at_all()
    {
        var monster = _w.Host.Scene.CreateObject("Monster");
        monster.transform.position = new Vector3(0f, 1.5f, -14f);
        monster.AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 2f, 1f));
        var health = monster.AddComponent<MonsterHealth>();
        Aim(VectorMath.Forward);
        _rifle.Shoot();
        _w.Host.RunSeconds(0.5f);
        // Half a second is enough to fly 6 units and retire, so a bullet that dealt its damage
        // again in later frames would show here.
        Assert.Equal(health._maxHealth - RifleTemplate.BulletDamage, health.CurrentHealth);

        var c = _w.Spawn(Type.Bum, new Vector3(3f, 0f, -14f));
        _w.StandUp(c);
        var full = c._health!.CurrentHealth;
        // Moves the rifle in line with the character at x = 3 and keeps its aim, so the shot
        // passes well clear of the monster at x = 0.
        _rifle.transform.position = new Vector3(3f, 1.2f, -20f);
        _rifle.Shoot();
        _w.Host.RunSeconds(0.5f);
        Assert.Equal(full, c._health.CurrentHealth);
        // The monster's health is checked again to show that the second bullet did not touch it.
        Assert.Equal(health._maxHealth - RifleTemplate.BulletDamage, health.CurrentHealth);
    }

    [Fact]
    public void Firing_allocates_nothing_once_the_pool_has_gone_round()
    {
        // The wall makes bullets strike and come back while the measuring goes on, so contacts and
        // returns are part of what must not allocate.
        Wall(-10f, 0.3f);
        Aim(VectorMath.Forward);
        _rifle.OnDownHandler();
        _w.Host.RunSeconds(3f);
        // Measured with the trigger still held; releasing it first would compare two idle
        // stretches.
        var firing = Quietest();
        _rifle.OnUpHandler();
        // A second without firing lets the last bullets retire before the idle figure is taken.
        _w.Host.RunSeconds(1f);
        var idle = Quietest();
        // Compared with an idle second instead of with zero, so whatever the frames themselves
        // allocate does not count against the rifle.
        Assert.True(firing <= idle, $"a second of firing allocated {firing} bytes, an idle second {idle}");
    }

    // the least a second of frames allocated, of four: a one-off (a method compiled again, a list grown) is not the steady state
    private long Quietest()
    {
        var least = long.MaxValue;
        for (var k = 0; k < 4; k++)
        {
            // The counter covers only the current thread, so the figure leaves out anything
            // allocated on other threads during the frames.
            var before = GC.GetAllocatedBytesForCurrentThread();
            _w.Host.RunFrames(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
