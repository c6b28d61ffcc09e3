namespace Knockabout.Game.Characters;

/// <summary>Faction component; hostile to Gopnik, Borodach, Bomj.</summary>
public sealed class Rab : Fighter
{
    public override FightMover? GetTarget() => PickFrom<Gopnik, Borodach, Bomj>();
}
