/*
 * Checks what the registry does when characters and monsters come and go. Spawning files a
 * character in the general lists and, if its components fit, in a faction list, and raises the
 * dance and attack flags for listeners. Monsters are kept in a list of their own through which a
 * target is handed out and taken back. Departures are checked after a frame has run.
 */
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;

namespace Knockabout.Game.Tests.Core;

public sealed class RegistrationTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GameObject Monster()
    {
        var t = GameFixture.Template(Type.Monster);
        t.AddComponent<Monster>();
        return _f.Spawn(t)!;
    }

    [Fact]
    public void A_character_whose_fighter_lacks_its_faction_is_still_listed_and_announced()
    {
        var dance = new List<bool>();
        var attack = new List<bool>();
        _f.Container.DanceActivateChange += dance.Add;
        _f.Container.AttackActivateChange += attack.Add;
        // a Gopnik whose fight mover carries another faction's component
        _f.Spawn(GameFixture.Spawnable(Type.Gopnik, faction: Type.Bum));

        // The mismatch costs the fighter its faction entry on both sides, its own kind and the
        // component's, but not its place in the general lists.
        Assert.Single(_f.Container._players);
        Assert.Single(_f.Container._fighters);
        Assert.Empty(_f.Container._gopniks);
        Assert.Empty(_f.Container._bomjs);
        Assert.Equal([true], dance);
        Assert.Equal([false], attack);
    }

    [Fact]
    public void The_dance_flag_follows_the_first_arrival_and_the_last_departure()
    {
        var dance = new List<bool>();
        _f.Container.DanceActivateChange += dance.Add;
        var a = _f.Spawn(GameFixture.Spawnable(Type.Bum))!;
        var b = _f.Spawn(GameFixture.Spawnable(Type.Rabbit))!;
        _f.Host.Runtime.Destroy(a);
        _f.Host.RunFrame();
        // Two arrivals and one departure give three calls, all true: the flag is sent again on a
        // change even when its value stays the same.
        Assert.Equal([true, true, true], dance);
        _f.Host.Runtime.Destroy(b);
        _f.Host.RunFrame();
        Assert.False(dance[^1]);
        Assert.Empty(_f.Container._players);
    }

    [Fact]
    public void Monsters_get_the_controlled_character_as_target_and_lose_it_and_leave_the_list_when_destroyed()
    {
        var health = _f.Spawn(GameFixture.Spawnable(Type.Gopnik))!.AddComponent<CharacterHealth>();
        // False means there was no monster to give the target to; the same call returns true once
        // one is registered, and false again after it is destroyed.
        Assert.False(_f.Container.InitMonststers(health));

        var monster = Monster();
        Assert.True(_f.Container.InitMonststers(health));
        Assert.Same(health, monster.GetComponent<Monster>()!.TargetHealth);
        _f.Container.DiactiveMonsters();
        // Taking the target away does not unregister the monster; it leaves the list when it is
        // destroyed, as checked below.
        Assert.Null(monster.GetComponent<Monster>()!.TargetHealth);

        _f.Host.Runtime.Destroy(monster);
        _f.Host.RunFrame();
        Assert.Empty(_f.Container._monsters);
        Assert.False(_f.Container.InitMonststers(health));
    }
}
