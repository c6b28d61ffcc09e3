using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Monsters;

/// <summary>
/// Striking: faces the target and swings every <see cref="_delay"/> seconds; the blow lands when the swing
/// reaches its hit moment (<see cref="AttackCharacter"/>). A monster whose character is gone goes too.
/// </summary>
public sealed class AttackState : State, IAnimationEventReceiver
{
    public const string HitEvent = "AttackCharacter";

    // template values
    public float _delay = 1.4f;
    public float _damage = 25f;
    public Animator? _animator;
    /// <summary>Roared with every swing.</summary>
    public List<AudioClip> _strikeSounds = new();
    public AudioSource? _audioSource;
    /// <summary>Degrees per second it turns to face the target.</summary>
    public float _turnSpeed = 360f;

    public float _elapsedTime;
    public CharacterHealth? _target;
    public GameMode? _gameMode;

    protected override void OnEnable()
    {
        _gameMode ??= FindObjectOfType<GameMode>();
        _gameMode?.SetState(GameMode.StateCharacters.Monster);
        _target = Target?.parent?.gameObject.GetComponent<CharacterHealth>();
        _animator?.SetBool("isRun", false);
        _elapsedTime = _delay;
    }

    protected override void Update()
    {
        if (_target is null || _target.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        if (Target is not null)
            Face(TargetPosition);
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime >= _delay)
        {
            _animator?.SetTrigger("isAttack");
            _elapsedTime = 0f;
            if (_strikeSounds.Count > 0)
                _audioSource?.PlayOneShot(_strikeSounds[Random.Range(0, _strikeSounds.Count)]);
        }
    }

    // upright: a kinematic body tipped toward a character's hips would walk tilted afterwards
    private void Face(Vector3 point)
    {
        var to = point - transform.position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f)
            return;
        var look = VectorMath.LookRotation(Vector3.Normalize(to));
        var turned = VectorMath.RotateTowards(transform.rotation, look, _turnSpeed * Time.deltaTime);
        if (GetComponent<Engine.Physics.Rigidbody>() is { isKinematic: true } body)
            body.MoveRotation(turned);
        else
            transform.rotation = turned;
    }

    /// <summary>The blow lands: the character takes the damage; the player feels it when it is theirs.</summary>
    public void AttackCharacter()
    {
        if (_target is null || _target.IsDestroyed)
            return;
        _target.TakeDamage(_damage);
        if (_target.GetComponent<Character>() is { IsPlaying: true })
            FindObjectOfType<MonsterHitFlash>()?.Flash();
    }

    public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        if (animationEvent.functionName == HitEvent)
            AttackCharacter();
    }
}
