/*
 * Steers the agent at the target each frame, except while a Restart coroutine is pending. When
 * Update sees the agent newly stopped it starts that coroutine, which after 0.2 seconds lifts the
 * stop and sets a destination again; a non-null _restart is what holds Update back meanwhile.
 * Disabling the state cancels a pending restart.
 */
using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Navigation;
using Knockabout.Game.Core;

namespace Knockabout.Game.Monsters;

/// <summary>The chase: runs the navigation agent after the target, setting the game into its monster state.</summary>
public sealed class RunState : State
{
    // template values
    public NavMeshAgent? _agent;
    public Animator? _animator;

    public GameMode? _gameMode;
    private Coroutine? _restart;
    private bool _wasStopped;

    protected override void OnEnable()
    {
        _animator?.SetBool("isRun", true);
        _gameMode ??= FindObjectOfType<GameMode>();
        _gameMode?.SetState(GameMode.StateCharacters.Monster);
        // An agent already stopped on entry then counts as a fresh stop and gets its restart.
        _wasStopped = false;
    }

    protected override void Update()
    {
        if (Target is null || _agent is null)
            return;
        if (_animator is not null && !_animator.GetBool("isRun"))
            _animator.SetBool("isRun", true);
        // the agent reports a stop once, when it stops; the chase goes on a moment later
        var stopped = _agent.isStopped;
        if (stopped && !_wasStopped)
        {
            if (_restart is not null)
                StopCoroutine(_restart);
            _restart = StartCoroutine(Restart());
        }
        _wasStopped = stopped;
        if (_restart is null && _agent.isActiveAndEnabled)
            _agent.SetDestination(TargetPosition);
    }

    private IEnumerator Restart()
    {
        yield return new WaitForSeconds(0.2f);
        if (_agent is not null && Target is not null)
        {
            _agent.isStopped = false;
            if (_agent.isActiveAndEnabled)
                _agent.SetDestination(TargetPosition);
        }
        // Hands steering back to Update, even when the target was lost during the wait.
        _restart = null;
    }

    protected override void OnDisable()
    {
        if (_restart is not null)
            StopCoroutine(_restart);
        _restart = null;
        // Aiming the agent at its own position ends the walk towards the last target point.
        if (_agent is { isActiveAndEnabled: true })
            _agent.SetDestination(transform.position);
    }
}
