/*
 * Toggles the game between the Remove and FreeCamera states. SetRemoveMode flips the flag and
 * pushes the new state to GameMode, while OnChangeState, subscribed only while the component is
 * enabled, pulls the flag and icon back when GameMode reports another state.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>Switches remove mode on and off; its icon shows what a press would do.</summary>
public sealed class RemoveModeButton : Behaviour
{
    public Texture2D? _activeRempveModeSprite;
    public Texture2D? _closeRemoveModeSprite;
    public Image? _icon;
    public GameMode? _gameMode;
    public Button? _removeButton;
    public bool _isOpen;

    protected override void OnEnable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState += OnChangeState;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= OnChangeState;
    }

    public void SetRemoveMode()
    {
        var wasOpen = _isOpen;
        // Flipped before SetState, so an OnChangeState run during that call already sees the new
        // value.
        _isOpen = !_isOpen;
        if (wasOpen)
        {
            SetIcon(_activeRempveModeSprite);
            _gameMode?.SetState(GameMode.State.FreeCamera);
        }
        else
        {
            SetIcon(_closeRemoveModeSprite);
            _gameMode?.SetState(GameMode.State.Remove);
        }
    }

    public void OnChangeState()
    {
        if (_gameMode is null)
            return;
        // Remove mode can also end elsewhere, as when StartMenu.StartGame sets FreeCamera; without
        // this reset the next press would try to leave a mode already left.
        if (_gameMode.StateGame != GameMode.State.Remove)
        {
            _isOpen = false;
            SetIcon(_activeRempveModeSprite);
        }
        if (_removeButton is not null)
            _removeButton.interactable = _gameMode.StateGameCharacters is GameMode.StateCharacters.Peace or GameMode.StateCharacters.Monster;
    }

    private void SetIcon(Texture2D? sprite)
    {
        if (_icon is not null)
            _icon.sprite = sprite;
    }
}
