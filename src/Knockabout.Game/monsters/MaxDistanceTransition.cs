namespace Knockabout.Game.Monsters;

/// <summary>Raised when the target got away (strictly more than <see cref="_distance"/> away).</summary>
public sealed class MaxDistanceTransition : Transition
{
    public float _distance = 2.5f;

    protected override bool Holds() => Target is not null && Vector3.Distance(transform.position, TargetPosition) > _distance;
}
