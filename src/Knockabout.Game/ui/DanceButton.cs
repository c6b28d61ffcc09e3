/*
 * Toggles the characters between the Dance and Peace states and swaps the button's picture to
 * match. DancePlay sets the game mode, while StopDance resets just the picture and the flag, so a
 * caller that changes the mode itself can use it alone. Visibility is separate and follows the
 * container's DanceActivateChange event while this behaviour is enabled.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>Switches everyone's dance on and off; shown while at least one character is present.</summary>
public sealed class DanceButton : Behaviour
{
    public Texture2D? _spriteActive;
    public Texture2D? _spritePause;
    public Image? _image;
    public FightButton? _fightButton;
    public GameMode? _gameMode;
    public ObjectContainer? _container;
    public CanvasGroup? _button;
    public bool _isDance;

    protected override void OnEnable()
    {
        if (_container is not null)
            _container.DanceActivateChange += ChangeActiveButton;
    }

    protected override void OnDisable()
    {
        if (_container is not null)
            _container.DanceActivateChange -= ChangeActiveButton;
    }

    public void DancePlay()
    {
        // Read before the flip, so the branch goes by the state at the time of the press: true
        // returns to peace, false starts the dance.
        var wasDancing = _isDance;
        _isDance = !_isDance;
        if (wasDancing)
        {
            _gameMode?.SetState(GameMode.StateCharacters.Peace);
            StopDance();
            return;
        }
        _gameMode?.SetState(GameMode.StateCharacters.Dance);
        if (_image is not null)
            _image.sprite = _spritePause;
        _fightButton?.StopFight();
    }

    public void StopDance()
    {
        if (_image is not null)
            _image.sprite = _spriteActive;
        // Already false when DancePlay calls this; the assignment matters for direct calls, after
        // which the next press starts a dance.
        _isDance = false;
    }

    /// <summary>Shows or hides the button; the game state and the dance flag stay as they are.</summary>
    public void ChangeActiveButton(bool isActive)
    {
        if (isActive)
            VisibilityGroup.Show(_button);
        else
            VisibilityGroup.Hide(_button);
    }
}
