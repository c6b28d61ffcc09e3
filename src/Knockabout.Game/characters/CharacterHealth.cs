using Analytics;
using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>
/// A character's health: blows use it up, losing one of eight key parts kills at once; death makes the
/// body limp, cries out, tells the listeners and removes the character <see cref="_destroyDelay"/> later.
/// </summary>
public sealed class CharacterHealth : Behaviour
{
    public float _maxHealth = 100f;
    public RagdollController? _ragdoll;
    public CharacterPart? _leftUpperLeg;
    public CharacterPart? _leftLeg;
    public CharacterPart? _rightUpperLeg;
    public CharacterPart? _rightLeg;
    public CharacterPart? _head;
    public CharacterPart? _body;
    public CharacterPart? _rightHandUp;
    public CharacterPart? _rightHand;
    public AudioSource? _audioSource;
    public List<AudioClip> _deathSounds = new();
    public Animator? _animator;
    public float _destroyDelay = 3f;
    public Transform? _particleSpawnPosition;
    public GameObject? _hitParticle;
    public bool _isDead;
    public float _currentHealth;

    public bool IsDead => _isDead;

    public float CurrentHealth => _currentHealth;

    public event Action? Dead;

    protected override void Start() => _currentHealth = _maxHealth;

    public void TakeDamage(float damage)
    {
        if (!float.IsFinite(damage))
        {
            Log.Warning($"'{name}' was dealt a damage of {damage}; ignored.");
            return;
        }
        _currentHealth -= damage;
        _animator?.SetTrigger(HumanoidClips.Hit);
        SpawnHitEffect();
        if (_currentHealth > 0f || _isDead)
            return;
        if (FindObjectOfType<GameMode>() is { StateGameCharacters: GameMode.StateCharacters.Monster })
            GameAnalytics.gameAnalytics?.LogEvent("win_monster");
        DeathSequence();
    }

    private void SpawnHitEffect() => HitEffect.Spawn(Runtime, _hitParticle, _particleSpawnPosition, _maxHealth - _currentHealth);

    protected override void Update()
    {
        if (AllKeyPartsOn() || _isDead)
            return;
        DeathSequence();
    }

    private bool AllKeyPartsOn() =>
        On(_leftUpperLeg) && On(_leftLeg) && On(_rightHand) && On(_rightHandUp) && On(_rightUpperLeg) && On(_rightLeg) && On(_head) && On(_body);

    private static bool On(CharacterPart? p) => p is null || p.IsConected;

    private void DeathSequence()
    {
        _isDead = true;
        if (_ragdoll is not null)
            _ragdoll.state = RagdollState.Dead;
        if (_deathSounds.Count > 0 && _audioSource is not null)
            _audioSource.PlayOneShot(_deathSounds[Random.Range(0, _deathSounds.Count)]);
        Dead?.Invoke();
        StartCoroutine(Death());
        StartCoroutine(FadeBeforeRemoval());
    }

    // the corpse dissolves over the last moments of its stay, so it does not pop out of the field
    private IEnumerator FadeBeforeRemoval()
    {
        yield return new WaitForSeconds(MathF.Max(0f, _destroyDelay - FadeAway.Seconds));
        gameObject.AddComponent<FadeAway>(f => f._seconds = MathF.Min(FadeAway.Seconds, _destroyDelay));
    }

    public IEnumerator Death()
    {
        yield return new WaitForSeconds(_destroyDelay);
        Destroy(gameObject);
    }
}
