/*
 * Plays the real monster against a player-controlled character in the sandbox: its arrival, its
 * path, its choice of target, its strikes and its death. A monster comes either from the panel's
 * spawner, whose countdown follows a takeover, or from Place, which registers one directly; tests
 * that use Place first set the panel's spawner to null so that no second monster turns up.
 * Controlled supplies the character, and taking it over is what gives the monster a target. Most
 * of the checks wait on simulated time, so the delays and limits belong to what is being tested.
 */
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Monsters;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;

namespace Knockabout.Game.Tests.Monsters;

/// <summary>The real monster in the sandbox, after a character the player controls.</summary>
public sealed class MonsterHuntTests : IDisposable
{
    private readonly ControlWorld _w = new();

    public void Dispose() => _w.Dispose();

    private MonsterSpawner Spawner => _w.Panel._monsterSpawner!;

    /// <summary>
    /// Spawns the character, lets the world run for 1.2 s and only then hands it to the player.
    /// Anything already in the scene moves on during that time too.
    /// </summary>
    private Character Controlled(Vector3 at)
    {
        var c = _w.Spawn(Type.Gopnik, at);
        _w.Host.RunSeconds(1.2f);
        _w.TakeOver(c);
        return c;
    }

    /// <summary>
    /// Sets crates 1.02 m apart along X at the given z. The extra 0.01 keeps the last crate when
    /// the summed floats land just past toX. From -4.6 to 4.6 this gives ten crates, the last near
    /// 4.58.
    /// </summary>
    private List<GameObject> CrateWall(float z, float fromX, float toX)
    {
        var crates = new List<GameObject>();
        for (var x = fromX; x <= toX + 0.01f; x += 1.02f)
        {
            var crate = _w.Host.Runtime.Instantiate(_w.Parts.Props!.Props[Type.Box], new Vector3(x, 0.5f, z), Quaternion.Identity);
            crates.Add(crate);
        }
        return crates;
    }

    [Fact]
    public void The_countdown_brings_a_monster_from_the_nearest_edge_that_walks_round_a_wall_of_crates_and_strikes()
    {
        Spawner._spawnDelay = 1f;
        // The wall stands between the spawn point at z = -37 and the character at z = -18, across
        // the straight way.
        var crates = CrateWall(-28f, -4.6f, 4.6f);
        _w.Host.RunSeconds(1f);
        // Remembered after a second of settling, so that the later check measures only what the
        // monster pushed.
        var resting = crates.Select(c => c.transform.position).ToArray();
        var c = Controlled(new Vector3(0f, 0f, -18f));
        var health = c._health!;
        var full = health.CurrentHealth;

        _w.Host.RunUntil(() => Spawner._currentMonster is not null, 120);
        var monster = Spawner._currentMonster!;
        // The expected point is the edge nearest the character, straight behind the wall as seen
        // from it.
        Assert.Equal(new Vector3(0f, 1.2f, -37f), monster.transform.position);
        Assert.Same(health, monster.TargetHealth);
        Assert.Contains(monster, _w.Container._monsters);

        var body = monster.GetComponent<Rigidbody>()!;
        var maxX = 0f;
        var frames = _w.Host.RunUntil(() =>
        {
            // Keeps the furthest sideways position of the whole walk, because the monster is back
            // near x = 0 by the time it strikes.
            maxX = Math.Max(maxX, MathF.Abs(monster.transform.position.X));
            return health.CurrentHealth < full || monster.IsDestroyed;
        }, 60 * 25);
        // The wait also ends when the monster is destroyed or time runs out, so the blow itself
        // has to be checked.
        Assert.True(health.CurrentHealth < full, $"no blow landed; the monster stands at {monster.transform.position}, state {monster._enemyStateMachine!.CurrentState}");
        Assert.True(body.isKinematic);
        Assert.Equal(GameMode.StateCharacters.Monster, _w.Mode.StateGameCharacters);
        // the player's character was struck: the screen's edges flash
        Assert.True(_w.Host.Runtime.FindObjectOfType<MonsterHitFlash>()!._group!.alpha > 0.5f);
        // round the end of the wall, not through it
        Assert.True(maxX > 4.5f, $"it went no further aside than {maxX:F1} m");
        for (var i = 0; i < crates.Count; i++)
            Assert.True(Vector3.Distance(resting[i], crates[i].transform.position) < 0.5f, $"crate {i} was shoved to {crates[i].transform.position}");
    }

    /// <summary>
    /// Does the spawner's part by hand: it makes a copy of the template and adds it to the
    /// container, but gives it no target. The target comes when a character is taken over.
    /// </summary>
    private Monster Place(Vector3 at)
    {
        var template = MonsterTemplate.Build(_w.Host.Runtime.GetSystem<GameSounds>());
        var go = _w.Host.Runtime.Instantiate(template, at, Quaternion.Identity);
        _w.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Monster>()!;
    }

    [Fact]
    public void A_placed_monster_wanders_until_a_character_is_taken_over_hunts_only_that_one_and_lets_go_when_control_ends()
    {
        _w.Panel._monsterSpawner = null;
        var bystander = _w.Spawn(Type.Bum, new Vector3(6f, 0f, -10f));
        var monster = Place(new Vector3(8f, 0.5f, -12f));
        _w.Host.RunSeconds(2f);
        Assert.Null(monster.Target);
        // Two seconds with a bystander close by: a character nobody controls must not become a
        // target.
        Assert.IsType<IdleState>(monster._enemyStateMachine!.CurrentState);

        var c = Controlled(new Vector3(-10f, 0f, 10f));
        Assert.Same(c._health, monster.TargetHealth);
        Assert.Same(c.GetComponent<CharacterBootstrap>()!.FightMover!.transform, monster.Target);
        _w.Host.RunSeconds(1f);
        Assert.IsType<RunState>(monster._enemyStateMachine.CurrentState);
        var agent = monster.GetComponent<NavMeshAgent>()!;
        // The destination is compared with the controlled body's own transform, with a metre to
        // spare because both are moving.
        Assert.True(Vector3.Distance(agent.destination, c._userControl!.transform.position) < 1f, $"heading for {agent.destination}");

        _w.Panel.ExitToFreeCamera();
        _w.Host.RunFrames(3);
        Assert.Null(monster.Target);
        Assert.IsType<IdleState>(monster._enemyStateMachine.CurrentState);
        Assert.Equal(GameMode.StateCharacters.Peace, _w.Mode.StateGameCharacters);
        Assert.Null(_w.Panel._currentCharacter);
        // The bystander must come out of the whole hunt with full health.
        Assert.False(bystander._health!.CurrentHealth < bystander._health._maxHealth);
    }

    // Regression: once the first monster had died, punches went to the dead one and the next monster never felt a blow
    [Fact]
    public void The_controlled_characters_blows_hurt_the_monster_and_the_next_one_after_it_died()
    {
        _w.Panel._monsterSpawner = null;
        var c = Controlled(new Vector3(0f, 0f, -18f));
        var control = c._userControl!;
        var blow = c.GetComponent<CharacterBootstrap>()!.FightMover!.Damage;
        // A blow of zero would make the health check below pass without any hit.
        Assert.True(blow > 0f);

        foreach (var round in new[] { 1, 2 })
        {
            // The monster stands 10 m away and still takes the blow: the small box at the fist
            // satisfies the reach check, and the damage goes to the current monster. In round 2
            // that must be the new one.
            var monster = Place(new Vector3(10f, 0.5f, -18f));
            var health = monster.GetComponent<MonsterHealth>()!;
            _w.Host.RunFrames(2);
            // Set in each round, because a monster's death puts the mode back to peace.
            _w.Mode.SetState(GameMode.StateCharacters.Monster);
            // something within the fist's reach: the blow lands
            var inReach = _w.Host.Runtime.CreateObject("InReach");
            inReach.transform.position = control._fightChecker!.position;
            inReach.AddComponent<BoxCollider>(b => b.size = new Vector3(0.1f, 0.1f, 0.1f));
            _w.Host.RunFrame();
            control.Attack();
            Assert.True(health.CurrentHealth == MonsterTemplate.MaxHealth - blow, $"round {round}: {health.CurrentHealth}");
            // Damage equal to the full health kills it whatever the blow has left.
            health.TakeDamage(MonsterTemplate.MaxHealth);
            _w.Host.Runtime.Destroy(inReach);
            _w.Host.RunSeconds(3.5f);
            Assert.True(monster.IsDestroyed, $"round {round}: the dead monster stays");
        }
    }

    // Regression: the monster stopped to smash further off than a fist reaches, so punching it back never landed
    // Regression (0.7 s, 0.8 s): its smashes took a character down before a steady puncher could finish it
    // (a player turning with the keys is off now and then: every second swing of those goes wide)
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.7f, false)]
    [InlineData(0.8f, false)]
    [InlineData(0.7f, true)]
    public void A_character_that_squares_up_and_punches_kills_the_monster_before_it_is_killed(float every, bool someMiss)
    {
        // Plays a fight with a scripted player that turns to the monster and swings at a fixed
        // pace, until one of the two is dead.
        Spawner._spawnDelay = 1f;
        var c = Controlled(new Vector3(0f, 0f, -18f));
        _w.Host.RunUntil(() => Spawner._currentMonster is not null, 200);
        var monster = Spawner._currentMonster!;
        var control = c._userControl!;
        var since = 0f;
        var swings = 0;
        _w.Host.RunUntil(() =>
        {
            since += _w.Host.FrameDelta;
            var to = monster.transform.position - control.transform.position;
            // Height is dropped so that it neither counts towards the 2.6 m range nor tilts the
            // character when it turns.
            to.Y = 0f;
            if (since > every && to.Length() < 2.6f)
            {
                // what a player does: turn to it and swing
                since = 0f;
                var facing = Vector3.Normalize(to);
                // The counter only moves when someMiss is set; swings 2, 4, 6 and so on are turned
                // a quarter circle away from the monster.
                if (someMiss && ++swings % 2 == 0)
                    facing = Vector3.Transform(facing, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
                control.transform.rotation = VectorMath.LookRotation(facing);
                control.AttackAnimateActive();
            }
            return monster.GetComponent<MonsterHealth>()!.IsDead || c._health!.IsDead;
        }, 60 * 30);
        Assert.True(monster.GetComponent<MonsterHealth>()!.IsDead, $"the character fell first; the monster has {monster.GetComponent<MonsterHealth>()!.CurrentHealth} left");
        Assert.False(c._health!.IsDead);
        // The win only counts if the monster struck at least once, so a passive monster fails the
        // test.
        Assert.True(c._health.CurrentHealth < c._health._maxHealth, "the monster never struck");
        Assert.Equal(1, _w.Host.AnalyticsCount("lose_monster"));
        Assert.Equal(GameMode.StateCharacters.Peace, _w.Mode.StateGameCharacters);
    }

    // Regression: the orbit camera sat inside the monster's body, which reaches well past its thin capsule
    [Fact]
    public void The_orbit_camera_pulls_in_before_a_monster_behind_the_character_as_before_a_wall()
    {
        _w.Panel._monsterSpawner = null;
        var c = Controlled(new Vector3(0f, 0f, -18f));
        // Single makes the test fail if more than one enabled orbit camera has a target.
        var orbit = _w.Host.Runtime.FindObjectsOfType<Knockabout.Game.Characters.CameraController>().Single(o => o.isActiveAndEnabled && o.target is not null);
        _w.Host.RunSeconds(1f);
        var body = c._userControl!.transform.position;
        var back = orbit.transform.position - body;
        back.Y = 0f;
        // Places the monster 1.4 m from the character in the flat direction of the camera, so its
        // body gets in the camera's way.
        var monster = Place(body + Vector3.Normalize(back) * 1.4f + new Vector3(0f, 0.3f, 0f));
        _w.Host.RunUntil(() => monster.GetComponent<Rigidbody>()!.isKinematic, 120);
        // held in place: it is the camera that is tried here, not the hunt
        monster._enemyStateMachine!.enabled = false;
        _w.Host.RunSeconds(1f);
        var off = orbit.transform.position - monster.transform.position;
        off.Y = 0f;
        // The distance is horizontal only, so a camera that rises above the monster's body does
        // not pass.
        Assert.True(off.Length() >= monster._bulkRadius, $"the camera is {off.Length():0.00} m from its axis, inside its body");
    }

    [Fact]
    public void Four_rifle_bullets_into_the_monster_kill_it()
    {
        var hand = _w.Weapon(Type.AK, new Vector3(0f, 1.3f, -20f));
        var rifle = hand.GetComponent<Knockabout.Game.Props.ShootWeapon>()!;
        // Kinematic, so the rifle stays at its height and aim for all four shots.
        hand._rigidbody!.isKinematic = true;
        // A bare Character marked as playing serves as the owner, so no takeover is needed and the
        // monster gets no target to walk to.
        var owner = _w.Host.Scene.CreateObject("Owner").AddComponent<Character>();
        owner.IsPlaying = true;
        hand._owner = owner;
        rifle.transform.rotation = VectorMath.LookRotation(VectorMath.Forward);
        var monster = Place(new Vector3(0f, 0.5f, -12f));
        var health = monster.GetComponent<MonsterHealth>()!;
        _w.Host.RunUntil(() => monster.GetComponent<Rigidbody>()!.isKinematic, 120);
        for (var shot = 1; shot <= 4; shot++)
        {
            rifle.Shoot();
            // Gives the bullet time to land before the health is read, and spaces the shots.
            _w.Host.RunSeconds(0.3f);
            // Checked after every shot, so each bullet must take its damage exactly once.
            Assert.Equal(MonsterTemplate.MaxHealth - shot * Knockabout.Game.Content.Weapons.RifleTemplate.BulletDamage, health.CurrentHealth);
        }
        Assert.True(health.IsDead);
        _w.Host.RunSeconds(3f);
        Assert.True(monster.IsDestroyed);
    }
}
