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

    // game time of the death: how long the body has left before it goes
    private float _diedAt;

    /// <summary>Game seconds since the death; 0 while alive.</summary>
    public float DeadFor => _isDead ? MathF.Max(0f, Time.time - _diedAt) : 0f;

    public float CurrentHealth => _currentHealth;

    public event Action? Dead;

    // the scene's game mode, looked up when the character is made rather than by a search at every death
    private GameMode? _gameMode;

    // copies of the hit effect ready before the first blow (shared by every character of the template)
    private const int HitEffectsReady = 16;

    protected override void Awake()
    {
        _gameMode = FindObjectOfType<GameMode>();
        if (_hitParticle is not null)
            Knockabout.Engine.Rendering.ParticleSystem.Prefill(Runtime, _hitParticle, HitEffectsReady);
        // the corpse's fade is made with the character, switched off, with its dissolved materials
        _fade = GetComponent<FadeAway>() ?? gameObject.AddComponent<FadeAway>(static f => f.enabled = false);
    }

    private FadeAway? _fade;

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
        if ((_gameMode is { IsDestroyed: false } ? _gameMode : _gameMode = FindObjectOfType<GameMode>()) is { StateGameCharacters: GameMode.StateCharacters.Monster })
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
        if (_deathSounds.Count > 0 && _audioSource is not null)
            _audioSource.PlayOneShot(_deathSounds[Random.Range(0, _deathSounds.Count)]);
        Die(0f);
    }

    /// <summary>Health as a saved scene had it; dead <paramref name="deadFor"/> seconds ago it dies again, silently, and goes when it would have.</summary>
    public void Restore(float health, float? deadFor)
    {
        _currentHealth = float.IsFinite(health) ? MathF.Min(health, _maxHealth) : _maxHealth;
        if (deadFor is { } since && !_isDead)
            Die(MathF.Max(0f, since));
    }

    private void Die(float since)
    {
        _isDead = true;
        _diedAt = Time.time - since;
        if (_ragdoll is not null)
            _ragdoll.state = RagdollState.Dead;
        Dead?.Invoke();
        StartCoroutine(Death(since));
        // the corpse dissolves over the last moments of its stay, so it does not pop out of the field; the fade was
        // made with the character and only starts counting now, so the death and the corpse's frames make nothing
        var fade = MathF.Min(FadeAway.Seconds, _destroyDelay);
        var delay = MathF.Max(0f, _destroyDelay - FadeAway.Seconds - since);
        var seconds = MathF.Max(0f, MathF.Min(fade, _destroyDelay - since));
        var fadeAway = _fade is { IsDestroyed: false } made ? made : gameObject.AddComponent<FadeAway>();
        fadeAway._delay = delay;
        fadeAway._seconds = seconds;
        fadeAway.enabled = true;
    }

    public IEnumerator Death(float since = 0f)
    {
        yield return new WaitForSeconds(MathF.Max(0f, _destroyDelay - since));
        Destroy(gameObject);
    }
}
