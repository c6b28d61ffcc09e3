using System.Collections;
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
    public Coroutine? _agentActivation;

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

    protected override void OnDisable() => _agentActivation = null;

    public void MoveSwitcher(bool isWork)
    {
        _isSelect = isWork;
        if (isWork)
        {
            enabled = false;
            _animator?.SetBool(AnimalMovement.RunParameter, false);
            // whoever holds it now, it is no longer on its way anywhere
            StopWalking();
            if (_rigidbody is not null)
                _rigidbody.isKinematic = false;
        }
        else
        {
            enabled = true;
            _elapsedTime = 0f;
        }
    }

    protected override void Update()
    {
        if (_agent is not { enabled: true })
            return;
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
        StopCoroutine(_agentActivation);
        _agentActivation = StartCoroutine(ActivateAfterDelay());
    }

    private IEnumerator ActivateAfterDelay()
    {
        yield return new WaitForSeconds(_delayBeforeAgentActivate);
        // not while it lies on its side or is being turned upright: it sets off once it stands
        while (!_isSelect && _animal is { IsRighting: true } or { IsUpright: false })
            yield return new WaitForSeconds(0.5f);
        _agentActivation = null;
        if (!_isSelect)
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
        StopCoroutine(_agentActivation);
        _agentActivation = StartCoroutine(ActivateAfterDelay());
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
