using Knockabout.Engine.Animation;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Chars = Knockabout.Game.Core.GameMode.StateCharacters;

namespace Knockabout.Game.Tests.Characters;

/// <summary>Fighters without bodies: placed by hand, so distances and timing are exact.</summary>
public sealed class FightMoverTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    private FightMover Fighter(Type kind, float x, float health = 100f)
    {
        var t = GameFixture.Spawnable(kind);
        t.AddComponent<CharacterHealth>()._maxHealth = health;
        var mover = t.GetComponentInChildren<FightMover>(true)!;
        mover._health = t.GetComponent<CharacterHealth>();
        mover._animator = mover.gameObject.AddComponent<Animator>();
        mover._attackDistance = 1f;
        mover._delayAttack = 0.5f;
        mover._damage = 10f;
        mover._speed = 2f;
        var go = _f.Spawn(t)!;
        go.transform.position = new Vector3(x, 0f, 0f);
        return go.GetComponentInChildren<FightMover>()!;
    }

    private static float Health(FightMover m) => m._health!.CurrentHealth;

    // Regression: the killing blow on the controlled character ends control, which returns everyone to peace and
    // forgets the target; the next line read the forgotten target and threw.
    [Fact]
    public void A_killing_blow_that_ends_the_fight_by_itself_throws_nothing()
    {
        var a = Fighter(Type.Gopnik, 0f);
        var b = Fighter(Type.Bum, 0.9f, health: 10f);
        b._health!.Dead += () => _f.Mode.SetState(Chars.Peace);
        _f.Host.RunFrame();
        _f.Mode.SetState(Chars.Fight);
        _f.Host.RunFrames(3);
        Assert.True(b.IsDead);
        Assert.DoesNotContain(_f.Host.Log.Entries, e => e.Level == Knockabout.Engine.Diagnostics.LogLevel.Error);
        Assert.False(a._isFight);
        Assert.Null(a._target);
    }

    [Fact]
    public void Nobody_fights_their_own_faction_and_a_lone_faction_stays_idle()
    {
        var a = Fighter(Type.Gopnik, 0f);
        var b = Fighter(Type.Gopnik, 0.5f);
        _f.Host.RunFrame();
        _f.Mode.SetState(Chars.Fight);
        _f.Host.RunFrames(3);
        Assert.False(a._isFight || b._isFight);
        Assert.Equal((100f, 100f), (Health(a), Health(b)));
    }

    [Fact]
    public void The_first_blow_lands_at_once_then_every_time_more_than_the_delay_has_passed_in_range()
    {
        var a = Fighter(Type.Gopnik, 0f);
        var b = Fighter(Type.Bum, 0.9f);
        a._delayAttack = 0.51f;
        _f.Host.RunFrame();
        _f.Mode.SetState(Chars.Fight);
        Assert.Same(b, a._target);
        _f.Host.RunFrame();
        Assert.Equal(90f, Health(b));

        // frames of 1/60 s: the sum first exceeds 0.51 s on the 31st frame, not the 30th
        _f.Host.RunFrames(30);
        Assert.Equal(90f, Health(b));
        _f.Host.RunFrame();
        Assert.Equal(80f, Health(b));
        Assert.Equal(Vector3.Zero, a.direction);
    }

    [Fact]
    public void At_exactly_the_attack_distance_the_fighter_still_approaches()
    {
        var a = Fighter(Type.Borodach, 0f);
        Fighter(Type.Rabbit, 1f);
        _f.Host.RunFrame();
        _f.Mode.SetState(Chars.Fight);
        _f.Host.RunFrame();
        Assert.Equal(new Vector3(2f, 0f, 0f), a.direction);
        Assert.Equal(100f, Health(a._target!));
    }

    [Fact]
    public void A_kill_makes_the_fighter_choose_again_and_it_stops_when_no_enemy_is_left()
    {
        var a = Fighter(Type.Gopnik, 0f);
        var weak = Fighter(Type.Bum, 0.5f, health: 10f);
        _f.Host.RunFrame();
        _f.Mode.SetState(Chars.Fight);
        _f.Host.RunFrame();
        Assert.True(weak.IsDead);
        Assert.False(a._isFight);
        Assert.Null(a._target);

        // leaving the fight clears the target and the steering of someone still chasing
        var b = Fighter(Type.Rabbit, 5f);
        _f.Mode.SetState(Chars.Fight);
        _f.Host.RunFrame();
        Assert.NotEqual(Vector3.Zero, a.direction);
        _f.Mode.SetState(Chars.Peace);
        Assert.Null(a._target);
        Assert.False(a._isFight);
        Assert.False(a._animator!.GetBool(HumanoidClips.IsFight));
        _ = b;
    }

    // targets came from a search of the whole scene three times per pick; they come from the registry's faction lists
    [Fact]
    public void Targets_come_from_the_registry_and_skip_the_inactive_the_unregistered_and_those_filed_elsewhere()
    {
        var a = Fighter(Type.Gopnik, 0f);
        var hidden = Fighter(Type.Bum, 0.5f);
        hidden.gameObject.SetActive(false);
        // a Bum carrying the Rab component is filed under no faction list
        var t = GameFixture.Spawnable(Type.Bum, Type.Rabbit);
        t.AddComponent<CharacterHealth>();
        t.GetComponentInChildren<FightMover>(true)!._health = t.GetComponent<CharacterHealth>();
        _f.Spawn(t);
        // a stand-in nobody registered
        var stray = _f.Host.Runtime.Instantiate(GameFixture.Spawnable(Type.Rabbit), Vector3.Zero, Quaternion.Identity);
        _f.Host.RunFrame();
        Assert.False(a.SetAttack());

        var b = Fighter(Type.Rabbit, 3f);
        for (var i = 0; i < 5; i++)
        {
            Assert.True(a.SetAttack());
            Assert.Same(b, a._target);
        }
        Assert.Same(_f.Container, a._fighter!.Registry);
        _f.Host.Runtime.Destroy(b.transform.parent!.gameObject);
        _f.Host.RunFrame();
        Assert.False(a.SetAttack());
        Assert.Null(stray.GetComponentInChildren<FightMover>()!._fighter!.Registry);
    }
}
