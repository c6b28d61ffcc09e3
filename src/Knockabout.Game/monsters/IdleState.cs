using Knockabout.Engine.Animation;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;

namespace Knockabout.Game.Monsters;

/// <summary>
/// Wandering: every few seconds a new point a few metres off, walked to on the navigation area. A monster
/// dropped into the scene falls as a body until its first contact, then walks.
/// </summary>
public sealed class IdleState : State
{
    // template values
    public Animator? _animator;
    public NavMeshAgent? _agent;
    public float _minPauseTime = 2f;
    public float _maxPauseTime = 5f;
    public float _minDistance = -6f;
    public float _maxDistance = 6f;

    public GameMode? _gameMode;
    public float _pauseTime;
    public float _elapsedTime;
    public float _distanceX;
    public float _distanceZ;
    public Rigidbody? _rigidbody;
    public Vector3 _newPosition;

    private const float Arrived = 1.5f;

    protected override void Awake()
    {
        _rigidbody = GetComponent<Rigidbody>();
        // until the first pick it waits where it lands, rather than heading for the world's origin
        _newPosition = transform.position;
        DrawParameters();
    }

    protected override void OnEnable()
    {
        _gameMode ??= FindObjectOfType<GameMode>();
        _gameMode?.SetState(GameMode.StateCharacters.Peace);
    }

    private void DrawParameters()
    {
        _pauseTime = Random.Range(_minPauseTime, _maxPauseTime);
        _distanceX = Random.Range(_minDistance, _maxDistance);
        _distanceZ = Random.Range(_minDistance, _maxDistance);
    }

    protected override void Update()
    {
        if (_rigidbody is { isKinematic: false })
            return;
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime > _pauseTime)
        {
            _newPosition = transform.position + new Vector3(_distanceX, 0f, _distanceZ);
            SetDestination(_newPosition);
            DrawParameters();
            _elapsedTime = 0f;
        }
        if (_agent is null)
            return;
        var to = _agent.destination - transform.position;
        if (new Vector2(to.X, to.Z).Length() < Arrived)
            _animator?.SetBool("isRun", false);
        else
        {
            _animator?.SetBool("isRun", true);
            SetDestination(_newPosition);
        }
    }

    private void SetDestination(Vector3 point)
    {
        if (_agent is { isActiveAndEnabled: true })
            _agent.SetDestination(point);
        else if (_agent is not null)
            _agent.destination = point;
    }

    /// <summary>
    /// Any contact, whatever the current state: a body still falling or pushed becomes kinematic and walks.
    /// The monster's root relays its contacts here, since a disabled state hears none.
    /// </summary>
    public void OnContact()
    {
        if (_rigidbody is null || _rigidbody.isKinematic)
            return;
        _rigidbody.isKinematic = true;
        if (_agent is not null)
            _agent.enabled = true;
    }
}
