using Knockabout.Engine.Animation;
using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>
/// A character's fight AI: in the Fight state it picks an enemy of another faction (through its faction
/// component), steers the user control to it and punches at a fixed cadence until one of them dies,
/// then picks the next, and stops when nobody is left.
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

    /// <summary>
    /// Where the fighter stands: the walking body that carries the user control. This object itself is
    /// a child of the character's root and stays where the character was spawned.
    /// </summary>
    public Transform Body => _thirdPersonUserControl is { IsDestroyed: false } control ? control.transform : transform;

    // made once: a new delegate on every leave was garbage at each character's removal
    private Action? _onChangeState;

    protected override void OnEnable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState += _onChangeState ??= CheckState;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= _onChangeState;
    }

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

    public void CheckState()
    {
        if (_animator is null || _gameMode is null)
            return;
        if (_gameMode.StateGameCharacters == GameMode.StateCharacters.Fight)
        {
            if (_target is null && SetAttack())
            {
                _isFight = true;
                _animator.SetBool(HumanoidClips.IsFight, true);
            }
        }
        else if (_target is not null)
        {
            _animator.SetBool(HumanoidClips.IsFight, false);
            StopFight();
        }
        else if (_gameMode.StateGameCharacters == GameMode.StateCharacters.Monster)
        {
            // everybody takes a guard while the monster is about; the AI itself stays off
            _animator.SetBool(HumanoidClips.IsFight, true);
            Log.Info("IS MONSTER!!");
        }
        else
            _animator.SetBool(HumanoidClips.IsFight, false);
    }

    protected override void Update()
    {
        if (!_isFight)
            return;
        if (_target is null || _target.IsDestroyed)
        {
            _thirdPersonUserControl?.SetDirection(Vector3.Zero);
            if (!SetAttack())
                StopFight();
            return;
        }
        if (IsDead)
            return;
        var from = Body.position;
        var to = _target.Body.position;
        if (Vector3.Distance(from, to) < _attackDistance)
        {
            direction = Vector3.Zero;
            _thirdPersonUserControl?.SetDirection(Vector3.Zero);
            _elapsedTime += Time.deltaTime;
            _thirdPersonUserControl?.AttackAnimateActive();
            if (_elapsedTime > _delayAttack)
            {
                // the blow can end the fight itself (a controlled character's death hands control back and
                // returns everyone to peace, which forgets the target): keep hold of whom it struck
                var struck = _target;
                struck.TakeDamage(Damage);
                Face(to);
                if (struck.IsDead && _isFight)
                {
                    _target = null;
                    if (!SetAttack())
                        StopFight();
                }
                else if (struck.IsDead && ReferenceEquals(_target, struck))
                    _target = null;
                _elapsedTime = 0f;
            }
            return;
        }
        var d = to - from;
        direction = d.NormalizedOrZero() * _speed;
        _thirdPersonUserControl?.SetDirection(direction);
    }

    private void Face(Vector3 point)
    {
        var body = Body;
        var d = point - body.position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f)
            body.rotation = VectorMath.LookRotation(Vector3.Normalize(d), VectorMath.Up);
    }
}
