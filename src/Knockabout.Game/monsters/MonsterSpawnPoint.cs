namespace Knockabout.Game.Monsters;

/// <summary>Marks a place a monster may come from (the edges of the lawn).</summary>
public sealed class MonsterSpawnPoint : Behaviour
{
}
