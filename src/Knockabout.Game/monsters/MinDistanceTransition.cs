namespace Knockabout.Game.Monsters;

/// <summary>Raised when the target is within reach (at most <see cref="_distance"/> away).</summary>
public sealed class MinDistanceTransition : Transition
{
    public float _distance = 2f;

    protected override bool Holds() => Target is not null && Vector3.Distance(transform.position, TargetPosition) <= _distance;
}
