namespace Knockabout.Game.Characters;

/// <summary>A faction: chooses a living enemy of the factions it is hostile to.</summary>
public abstract class Fighter : Behaviour
{
    public abstract FightMover? GetTarget();

    public void FillEnemies(ref List<Fighter> enemies, Fighter[] fighters)
    {
        foreach (var f in fighters)
            enemies.Add(f);
    }

    /// <summary>A random living fight mover among the active members of the given factions, in order.</summary>
    protected FightMover? PickFrom(params Fighter[][] factions)
    {
        var enemies = new List<Fighter>();
        foreach (var f in factions)
            FillEnemies(ref enemies, f);
        if (enemies.Count == 0)
            return null;
        var alive = new List<FightMover>();
        foreach (var e in enemies)
            if (e.GetComponent<FightMover>() is { IsDead: false } m)
                alive.Add(m);
        return alive.Count == 0 ? null : alive[Random.Range(0, alive.Count)];
    }
}
