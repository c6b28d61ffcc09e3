namespace Knockabout.Game.Monsters;

/// <summary>One behaviour of the monster (wander, chase, strike, die): it acts while it is enabled.</summary>
public abstract class State : Behaviour
{
    // template values: in priority order
    public List<Transition> _transitions = new();

    private Transform? _targetTransform;
    private Transform? _aim;

    public Transform? Target
    {
        get => _targetTransform;
        set
        {
            _targetTransform = value;
            _aim = null;
        }
    }

    /// <summary>Where the target really is: a character's fight mover stays where it was spawned, its body walks.</summary>
    protected Vector3 TargetPosition => MonsterAim.Of(_targetTransform, ref _aim);

    public void Enter(Transform? target)
    {
        if (enabled && Target is not null)
            return;
        Target = target;
        enabled = true;
        foreach (var transition in _transitions)
        {
            transition.enabled = true;
            transition.Target = Target;
        }
    }

    public void Exit()
    {
        if (!enabled)
            return;
        foreach (var transition in _transitions)
            transition.enabled = false;
        enabled = false;
    }

    /// <summary>Where the first raised transition leads, in list order; none while no flag is up.</summary>
    public State? GetNextState()
    {
        foreach (var transition in _transitions)
            if (transition.NeedTransit)
                return transition.TargetState;
        return null;
    }

    public void DeleteTarget()
    {
        Target = null;
        foreach (var transition in _transitions)
            transition.DeleteTarget();
    }
}
