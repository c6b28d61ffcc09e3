using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>A faction: chooses a living enemy of the factions it is hostile to.</summary>
public abstract class Fighter : Behaviour
{
    private readonly List<Fighter> _enemies = new();
    private readonly List<FightMover> _alive = new();

    /// <summary>The registry this fighter was filed with; its faction lists are where enemies are found.</summary>
    public ObjectContainer? Registry { get; internal set; }

    public abstract FightMover? GetTarget();

    public void FillEnemies(ref List<Fighter> enemies, Fighter[] fighters)
    {
        foreach (var f in fighters)
            enemies.Add(f);
    }

    /// <summary>
    /// A random living fight mover among the active members of the given factions, in order. The members come
    /// from the registry's faction lists; a fighter that was never registered (a stand-in) searches the scene.
    /// </summary>
    protected FightMover? PickFrom<TFirst, TSecond, TThird>()
        where TFirst : Fighter where TSecond : Fighter where TThird : Fighter
    {
        _enemies.Clear();
        Collect<TFirst>();
        Collect<TSecond>();
        Collect<TThird>();
        if (_enemies.Count == 0)
            return null;
        _alive.Clear();
        foreach (var e in _enemies)
            if (e.GetComponent<FightMover>() is { IsDead: false } m)
                _alive.Add(m);
        _enemies.Clear();
        var pick = _alive.Count == 0 ? null : _alive[Random.Range(0, _alive.Count)];
        _alive.Clear();
        return pick;
    }

    private void Collect<T>() where T : Fighter
    {
        if (Registry is not { IsDestroyed: false } registry)
        {
            _enemies.AddRange(FindObjectsOfType<T>());
            return;
        }
        var members = registry.FactionOf<T>();
        for (var i = 0; i < members.Count; i++)
            if (members[i] is var mover && !mover.IsDestroyed && mover.gameObject.activeInHierarchy && mover.GetComponent<T>() is { } member)
                _enemies.Add(member);
    }
}
