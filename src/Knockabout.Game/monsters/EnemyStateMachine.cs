namespace Knockabout.Game.Monsters;

/// <summary>
/// The monster's behaviour as states and transitions that are components on its object: only the current
/// state and its transitions are enabled; once a frame the first raised transition moves it on.
/// </summary>
public sealed class EnemyStateMachine : Behaviour
{
    // template values
    public State? _firstState;
    public List<State> _states = new();

    public State? _currentState;
    public Transform? _target;

    public State? CurrentState => _currentState;

    public Transform? Target => _target;

    protected override void Start() => Reset(_firstState);

    protected override void Update()
    {
        if (_currentState is null)
            return;
        var next = _currentState.GetNextState();
        if (next is not null)
            Transit(next);
    }

    /// <summary>Hunts this target: the first state is entered again with it.</summary>
    public void Init(Transform target)
    {
        _target = target;
        Reset(_firstState);
    }

    /// <summary>Makes the state current and enters it; the state that was current is not left.</summary>
    public void Reset(State? startState)
    {
        _currentState = startState;
        startState?.Enter(_target);
    }

    public void Transit(State nextState)
    {
        _currentState?.Exit();
        _currentState = nextState;
        nextState.Enter(_target);
    }

    /// <summary>Forgets the target everywhere; the states that watch for it react on the next frames.</summary>
    public void FullReset()
    {
        _target = null;
        foreach (var state in _states)
            state.DeleteTarget();
    }
}
