using Knockabout.Engine.Animation;
using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>
/// A character's fight controller: its faction picks the target, blows go to the target's health. The
/// fight itself (approach and strike) steers the user control when the fight mode is on.
/// </summary>
public sealed class FightMover : Behaviour
{
    public float _speed = 1f;
    public float _attackDistance = 1.2f;
    public float _delayAttack = 0.8f;
    public ThirdPersonUserControl? _thirdPersonUserControl;
    public CharacterHealth? _health;
    public Fighter? _fighter;
    public float _damage = 10f;
    public CharacterWeapon? _weapon;
    public Animator? _animator;
    public bool _isFight;
    public float _elapsedTime = float.MaxValue;
    public FightMover? _target;
    public Vector3 direction;
    public GameMode? _gameMode;

    public bool IsDead => _health is not null && _health.IsDead;

    public float Damage => _damage + (_weapon?.Damage ?? 0f);

    public bool SetAttack()
    {
        _target = _fighter?.GetTarget();
        return _target is not null;
    }

    public void StopFight()
    {
        _isFight = false;
        _target = null;
        _thirdPersonUserControl?.SetDirection(Vector3.Zero);
    }

    public void TakeDamage(float damage) => _health?.TakeDamage(damage);

    public void Initialize(GameMode? gameMode) => _gameMode = gameMode;
}
