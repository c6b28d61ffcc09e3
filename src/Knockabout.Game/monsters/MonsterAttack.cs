using Knockabout.Engine.Animation;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Monsters;

/// <summary>
/// A plain strike timer: swings whenever its target is within reach and the delay has passed. Nothing hands
/// it a target in the game (the attack state strikes); it is kept for monsters wired without states.
/// </summary>
public sealed class MonsterAttack : Behaviour
{
    // template values
    public float _delay = 1.5f;
    public float _damage = 20f;
    public Animator? _animator;
    public float _distance = 2f;

    public float _elapsedTime;
    public CharacterHealth? _target;

    public void SetTarget(CharacterHealth? target) =>
        _target = target ?? throw new NullReferenceException("Передана пустая цель!");

    protected override void Update()
    {
        if (_target is null || _target.IsDestroyed)
            return;
        _elapsedTime += Time.deltaTime;
        if (Vector3.Distance(transform.position, _target.transform.position) < _distance && _elapsedTime >= _delay)
        {
            _animator?.SetTrigger("isAttack");
            _elapsedTime = 0f;
        }
    }
}
