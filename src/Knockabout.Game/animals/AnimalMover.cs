using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Animals;

/// <summary>
/// The animal's wandering. Some time after it last touched something and while nobody holds it, it picks a
/// point a few metres off and walks there; on the way it may pick a new one, and once there it stands
/// and waits for the next.
/// </summary>
public sealed class AnimalMover : Behaviour
{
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

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _animal ??= GetComponent<Animal>();
    }

    protected override void OnDisable() => _agentActivation = null;

    public void MoveSwitcher(bool isWork)
    {
        _isSelect = isWork;
        if (isWork)
        {
            enabled = false;
            _animator?.SetBool(AnimalMovement.RunParameter, false);
            if (_rigidbody is not null)
                _rigidbody.isKinematic = false;
        }
        else
        {
            enabled = true;
            _elapsedTime = 0f;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isSelect)
            return;
        StopCoroutine(_agentActivation);
        _agentActivation = StartCoroutine(ActivateAfterDelay());
    }

    private IEnumerator ActivateAfterDelay()
    {
        yield return new WaitForSeconds(_delayBeforeAgentActivate);
        _agentActivation = null;
        if (!_isSelect)
            ChoosePoint();
    }

    /// <summary>Draws the next pause and offset from where the animal stands.</summary>
    public void ChoosePoint()
    {
        _elapsedTime = 0f;
        _pauseTime = Random.Range(_minPauseTime, _maxPauseTime);
        _distanceX = Random.Range(_minDistance, _maxDistance);
        _distanceZ = Random.Range(_minDistance, _maxDistance);
    }
}
