using Analytics;

namespace Knockabout.Game.Core;

/// <summary>
/// The one place that stores the current tool (<see cref="StateGame"/>) and what the characters do
/// (<see cref="StateGameCharacters"/>). Listeners get no argument and re-read both fields.
/// </summary>
public sealed class GameMode : Behaviour
{
    public enum State
    {
        FreeCamera = 0,
        Remove = 1,
        CharacterMovement = 2,
        Craft = 3,
        MainScreen = 4,
        SelectObject = 5,
    }

    public enum StateCharacters
    {
        Fight = 0,
        Peace = 1,
        Monster = 2,
        Dance = 3,
    }

    // Both start values are scene settings.
    public State StateGame;
    public StateCharacters StateGameCharacters;

    // every character joins and leaves: a list that keeps its array, not a multicast delegate rebuilt on each leave
    private readonly ActionList _changeState = new();

    public event Action? ChangeState
    {
        add => _changeState.Add(value);
        remove => _changeState.Remove(value);
    }

    /// <summary>Sets the tool state; listeners hear it even when the value did not change.</summary>
    public void SetState(State state)
    {
        StateGame = state;
        _changeState.Invoke();
        CheckStateForAnalitycs();
    }

    public void SetState(StateCharacters state)
    {
        StateGameCharacters = state;
        _changeState.Invoke();
        CheckStateCharacterForAnalitycs();
    }

    public void CheckStateForAnalitycs()
    {
        switch (StateGame)
        {
            case State.Remove:
                GameAnalytics.gameAnalytics?.LogEvent("tap_delete");
                break;
            case State.Craft:
                GameAnalytics.gameAnalytics?.LogEvent("tap_accept");
                break;
        }
    }

    public void CheckStateCharacterForAnalitycs()
    {
        switch (StateGameCharacters)
        {
            case StateCharacters.Fight:
                GameAnalytics.gameAnalytics?.LogEvent("tap_fight");
                break;
            case StateCharacters.Dance:
                // the с here is Cyrillic (U+0441): the event has always been sent with it
                GameAnalytics.gameAnalytics?.LogEvent("tap_dan\u0441e");
                break;
        }
    }
}
