namespace Knockabout.Game.Monsters;

/// <summary>Raised once the monster has nobody to hunt.</summary>
public sealed class IdleTransition : Transition
{
    protected override bool Holds() => Target is null;
}
