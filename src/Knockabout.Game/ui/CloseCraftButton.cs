/*
 * Keeps the close button, the player input's craft flag and the game mode in step. A choice in the
 * TapSpawner switches craft on through OnSelected; the close button or a change of game state
 * switches it off through DisableCraft, which also drops the choice. The subscriptions last from
 * enable to disable.
 */
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>Enters the craft state when a catalogue entry is chosen, and leaves it (clearing the choice) when pressed or when the game moves on.</summary>
public sealed class CloseCraftButton : Behaviour
{
    public TapSpawner? _tapSpawner;
    public Button? _closeButton;
    public PlayerInput? _playerInput;
    public GameMode? _gameMode;

    /// <summary>Optional: the close button's group, hidden while there is nothing to close.</summary>
    public CanvasGroup? _closeGroup;

    protected override void OnEnable()
    {
        if (_tapSpawner is not null)
            _tapSpawner.IsSelected += OnSelected;
        if (_gameMode is not null)
            _gameMode.ChangeState += OnChangeState;
        _closeButton?.onClick.AddListener(CloseCraft);
    }

    protected override void OnDisable()
    {
        if (_tapSpawner is not null)
            _tapSpawner.IsSelected -= OnSelected;
        if (_gameMode is not null)
            _gameMode.ChangeState -= OnChangeState;
        _closeButton?.onClick.RemoveListener(CloseCraft);
    }

    public void OnSelected()
    {
        SetCloseButton(true);
        _playerInput?.ChangeIsCraft(true);
        _gameMode?.SetState(GameMode.State.Craft);
    }

    public void OnChangeState()
    {
        // Craft stays open for this one pair of states; another pair, such as Craft with Dance,
        // falls through and closes it.
        if (_gameMode is { StateGame: GameMode.State.Craft, StateGameCharacters: GameMode.StateCharacters.Peace })
            return;
        DisableCraft();
    }

    /// <summary>
    /// Leaves the game mode alone, because OnChangeState calls it in response to a mode change.
    /// CloseCraft, which starts from a press, sets the mode itself.
    /// </summary>
    public void DisableCraft()
    {
        SetCloseButton(false);
        _playerInput?.ChangeIsCraft(false);
        _tapSpawner?.ResetSelectObject();
    }

    public void CloseCraft()
    {
        DisableCraft();
        _gameMode?.SetState(GameMode.State.FreeCamera);
    }

    private void SetCloseButton(bool on)
    {
        if (_closeButton is not null)
            _closeButton.interactable = on;
        // Alpha just makes the button invisible; the interactable flag above is what turns presses
        // off.
        if (_closeGroup is not null)
            _closeGroup.alpha = on ? 1f : 0f;
    }
}
