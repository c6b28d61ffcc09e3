using Analytics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Navigation;
using Knockabout.Game.Core;

namespace Knockabout.Game.Monsters;

/// <summary>
/// The monster's health: bullets and the controlled character's blows use it up; each hit bursts from the
/// wound, denser the more it has taken; at 0 it dies, which ends the monster fight.
/// </summary>
public sealed class MonsterHealth : Behaviour
{
    // template values
    public float _maxHealth = 200f;
    public Animator? _animator;
    public GameObject? _hitParticle;
    public Transform? _particleSpawnPosition;
    /// <summary>Held for the template; the die state plays the death cry.</summary>
    public AudioClip? _dieSound;
    public AudioSource? _audioSource;
    public NavMeshAgent? _agent;
    /// <summary>Grunts on a hit that does not kill.</summary>
    public List<AudioClip> _hitSounds = new();

    public float _currentHealth;
    public bool _isDead;

    public event Action? Died;

    public float CurrentHealth => _currentHealth;

    public bool IsDead => _isDead;

    protected override void Awake() => _currentHealth = _maxHealth;

    public void TakeDamage(float damage)
    {
        if (_isDead)
            return;
        if (!float.IsFinite(damage))
        {
            Log.Warning($"'{name}' was dealt a damage of {damage}; ignored.");
            return;
        }
        _currentHealth -= damage;
        SpawnHitEffect();
        if (_currentHealth > 0f)
        {
            _animator?.SetTrigger("hit");
            if (_hitSounds.Count > 0)
                _audioSource?.PlayOneShot(_hitSounds[Random.Range(0, _hitSounds.Count)]);
            return;
        }
        FindObjectOfType<GameMode>()?.SetState(GameMode.StateCharacters.Peace);
        _isDead = true;
        enabled = false;
        Died?.Invoke();
        GameAnalytics.gameAnalytics?.LogEvent("lose_monster");
    }

    /// <summary>Health as a saved scene had it; a dead one dies again, with no word to the analytics or the mode: that was said when it died.</summary>
    public void Restore(float health, bool dead)
    {
        _currentHealth = float.IsFinite(health) ? MathF.Min(health, _maxHealth) : _maxHealth;
        if (!dead || _isDead)
            return;
        _isDead = true;
        enabled = false;
        Died?.Invoke();
    }

    private void SpawnHitEffect() => HitEffect.Spawn(Runtime, _hitParticle, _particleSpawnPosition, _maxHealth - _currentHealth);
}
