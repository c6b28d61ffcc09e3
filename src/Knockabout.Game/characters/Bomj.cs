namespace Knockabout.Game.Characters;

/// <summary>Faction component; hostile to Rab, Borodach, Gopnik.</summary>
public sealed class Bomj : Fighter
{
    public override FightMover? GetTarget() => PickFrom<Rab, Borodach, Gopnik>();
}
