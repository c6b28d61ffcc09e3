namespace Knockabout.Game.Characters;

/// <summary>Faction component; hostile to Rab, Borodach, Bomj.</summary>
public sealed class Gopnik : Fighter
{
    public override FightMover? GetTarget() => PickFrom<Rab, Borodach, Bomj>();
}
