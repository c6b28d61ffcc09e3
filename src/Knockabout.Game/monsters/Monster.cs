using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Monsters;

/// <summary>
/// The monster's root: takes the character it should hunt and hands it to its state machine, roars when it
/// comes into the scene, and may be removed by the removal tool.
/// </summary>
public sealed class Monster : Behaviour, IDestroyble
{
    // template values
    public EnemyStateMachine? _enemyStateMachine;
    public AudioClip? _spawnClip;
    public AudioSource? _audioSorce;
    /// <summary>How far from its feet's axis its hunched body and arms reach, and how tall it stands: what an orbit camera keeps out of.</summary>
    public float _bulkRadius = 1f;
    public float _height = 2.7f;

    public Transform? _target;

    /// <summary>The hunted character's fight-mover object.</summary>
    public Transform? Target => _target;

    /// <summary>The hunted character's health, while it has one.</summary>
    public CharacterHealth? TargetHealth { get; private set; }

    protected override void OnEnable()
    {
        if (_spawnClip is not null)
            _audioSorce?.PlayOneShot(_spawnClip);
    }

    public void SetTarget(CharacterHealth? target)
    {
        if (target is null)
            throw new NullReferenceException("Передана пустая цель!");
        // a bare health without a fighter is still something to go for
        var mover = target.GetComponent<CharacterBootstrap>()?.FightMover;
        _target = mover is not null ? mover.transform : target.transform;
        TargetHealth = target;
        _enemyStateMachine?.Init(_target);
    }

    public void DeleteTarget()
    {
        _target = null;
        TargetHealth = null;
        _enemyStateMachine?.FullReset();
    }

    // the idle state turns a falling monster into a walking one on its first contact, whichever state is current
    protected override void OnCollisionEnter(Collision collision)
    {
        // by index over the object's own list: a copied array at every contact was garbage while it walks
        var comps = gameObject.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IdleState idle)
                idle.OnContact();
    }
}
