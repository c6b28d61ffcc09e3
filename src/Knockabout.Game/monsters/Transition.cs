namespace Knockabout.Game.Monsters;

/// <summary>
/// Watches one condition while its state is current and raises <see cref="NeedTransit"/> once it holds; the
/// flag stays up until the transition is enabled again.
/// </summary>
public abstract class Transition : Behaviour
{
    // template value
    public State? _targetState;

    private Transform? _targetTransform;
    private Transform? _aim;

    public State? TargetState => _targetState;

    public Transform? Target
    {
        get => _targetTransform;
        set
        {
            _targetTransform = value;
            _aim = null;
        }
    }

    public bool NeedTransit { get; protected set; }

    protected Vector3 TargetPosition => MonsterAim.Of(_targetTransform, ref _aim);

    public void Init(Transform? target) => Target = target;

    public void DeleteTarget() => Target = null;

    protected override void OnEnable() => NeedTransit = false;

    protected override void Update()
    {
        if (Holds())
            NeedTransit = true;
    }

    /// <summary>The condition, tested every frame while enabled.</summary>
    protected abstract bool Holds();
}
