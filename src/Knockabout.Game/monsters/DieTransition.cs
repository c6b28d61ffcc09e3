/*
 * Turns the monster's Died event into the NeedTransit flag, listening only while enabled.
 */
namespace Knockabout.Game.Monsters;

/// <summary>Raised when the monster dies while its state is current.</summary>
public sealed class DieTransition : Transition
{
    public MonsterHealth? _monsterHealth;

    protected override void OnEnable()
    {
        // Clears a flag left from an earlier run before listening again.
        base.OnEnable();
        if (_monsterHealth is not null)
            _monsterHealth.Died += OnDied;
    }

    protected override void OnDisable()
    {
        if (_monsterHealth is not null)
            _monsterHealth.Died -= OnDied;
    }

    private void OnDied() => NeedTransit = true;

    /// <summary>
    /// Polling never raises this transition; the event does.
    /// </summary>
    protected override bool Holds() => false;
}
