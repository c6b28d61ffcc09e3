using Knockabout.Engine.Animation;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Animals;

/// <summary>
/// The animal's wandering. A while after it last touched something, and while nobody holds it, it switches its
/// navigation agent on and walks to a point a few metres off (its body kinematic, carried by the agent); on the
/// way it may pick a new point, and once there it stands on its own feet again, a body like any other, until
/// the next outing. A hard knock while it walks ends the walk and takes the blow.
/// </summary>
public sealed class AnimalMover : Behaviour
{
    /// <summary>Closer than this to the destination it has arrived (and stops running).</summary>
    public const float ArriveDistance = 0.2f;

    /// <summary>A body striking a walking animal faster than this (m/s) knocks it out of its walk.</summary>
    public const float KnockSpeed = 2.5f;

    public NavMeshAgent? _agent;
    public float _minPauseTime = 2f;
    public float _maxPauseTime = 6f;
    public float _minDistance = -6f;
    public float _maxDistance = 6f;
    public Animator? _animator;
    public float _delayBeforeAgentActivate = 10f;
    public Rigidbody? _rigidbody;
    public Animal? _animal;

    public float _pauseTime;
    public float _elapsedTime;
    public float _distanceX;
    public float _distanceZ;
    public bool _isSelect;

    /// <summary>When the pending outing is due (game time), or NaN with none pending. A timer, not a routine: the herd
    /// would make a new routine at every contact and arrival.</summary>
    public float _agentActivation = float.NaN;

    /// <summary>How often a due outing looks again whether the animal stands (it waits while it lies or is turned).</summary>
    private const float RetryDelay = 0.5f;

    /// <summary>True while the agent carries the animal to a point.</summary>
    public bool IsWalking => _agent is { enabled: true };

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _animal ??= GetComponent<Animal>();
        _agent ??= GetComponent<NavMeshAgent>();
        if (_agent is not null)
            _agent.enabled = false;
    }

    public void MoveSwitcher(bool isWork)
    {
        _isSelect = isWork;
        if (isWork)
        {
            enabled = false;
            _animator?.SetBool(AnimalMovement.RunParameter, false);
            // whoever holds it now, it is no longer on its way anywhere, nor about to set off
            StopWalking();
            _agentActivation = float.NaN;
            if (_rigidbody is not null)
                _rigidbody.isKinematic = false;
        }
        else
        {
            enabled = true;
            _elapsedTime = 0f;
        }
    }

    /// <summary>True while an outing waits for its time.</summary>
    public bool IsActivationPending => !float.IsNaN(_agentActivation);

    protected override void Update()
    {
        if (_agent is not { enabled: true })
        {
            if (IsActivationPending && Time.time >= _agentActivation)
                ActivateAgent();
            return;
        }
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime > _pauseTime)
            ChoosePoint();
        var going = _agent.hasPath && !_agent.isStopped && _agent.remainingDistance >= ArriveDistance;
        _animator?.SetBool(AnimalMovement.RunParameter, going);
        if (!going)
            Arrive();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isSelect)
            return;
        if (IsWalking && collision.rigidbody is { isKinematic: false } other && collision.relativeVelocity.Length() > KnockSpeed)
            TakeBlow(other, collision);
        RestartActivation();
    }

    // the next outing, _delayBeforeAgentActivate seconds from now (a later contact pushes it back)
    private void RestartActivation() => _agentActivation = Time.time + _delayBeforeAgentActivate;

    private void ActivateAgent()
    {
        if (_isSelect)
        {
            _agentActivation = float.NaN;
            return;
        }
        // not while it lies on its side or is being turned upright: it sets off once it stands
        if (_animal is { IsRighting: true } or { IsUpright: false })
        {
            _agentActivation = Time.time + RetryDelay;
            return;
        }
        _agentActivation = float.NaN;
        ChoosePoint();
    }

    /// <summary>Draws the next pause and offset and sends the animal from where it stands to that point.</summary>
    public void ChoosePoint()
    {
        _elapsedTime = 0f;
        _pauseTime = Random.Range(_minPauseTime, _maxPauseTime);
        _distanceX = Random.Range(_minDistance, _maxDistance);
        _distanceZ = Random.Range(_minDistance, _maxDistance);
        if (_agent is null || _isSelect)
            return;
        // the agent carries a kinematic body
        if (_rigidbody is not null)
            _rigidbody.isKinematic = true;
        _agent.enabled = true;
        _agent.isStopped = false;
        _agent.SetDestination(transform.position + new Vector3(_distanceX, 0f, _distanceZ));
    }

    // there: it stands on its own feet again and waits for the next outing
    private void Arrive()
    {
        StopWalking();
        if (_rigidbody is not null)
            _rigidbody.isKinematic = false;
        RestartActivation();
    }

    private void StopWalking()
    {
        if (_agent is not { enabled: true })
            return;
        _agent.ResetPath();
        _agent.enabled = false;
        _animator?.SetBool(AnimalMovement.RunParameter, false);
    }

    // the kinematic walker turned the blow away; as a body again it takes the striker's push at the point struck
    private void TakeBlow(Rigidbody other, Collision collision)
    {
        StopWalking();
        if (_rigidbody is null)
            return;
        _rigidbody.isKinematic = false;
        var share = other.mass / (other.mass + _rigidbody.mass);
        var push = collision.relativeVelocity * (share * _rigidbody.mass);
        var at = collision.contactCount > 0 ? collision.GetContact(0).point : _rigidbody.position;
        _rigidbody.AddForceAtPosition(push, at, ForceMode.Impulse);
    }
}
