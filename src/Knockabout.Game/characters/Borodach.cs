namespace Knockabout.Game.Characters;

/// <summary>Faction component; hostile to Gopnik, Rab, Bomj.</summary>
public sealed class Borodach : Fighter
{
    public override FightMover? GetTarget() => PickFrom<Gopnik, Rab, Bomj>();
}
