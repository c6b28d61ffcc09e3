/*
 * Turns presses and the container's AttackActivateChange event into game mode changes, keeping the
 * icon and _isFight in step. FightPlay toggles between fight and peace, while ChangeActivate shows
 * the button or hides it and ends the fight. Both stop through StopFight, after setting Peace
 * themselves.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>Switches the brawl on and off; shown only while fighters of two factions are present.</summary>
public sealed class FightButton : Behaviour
{
    public Texture2D? _spriteActive;
    public Texture2D? _spritePause;
    public Image? _image;
    public DanceButton? _danceButton;
    public GameMode? _gameMode;
    public ObjectContainer? _container;
    public CanvasGroup? _button;
    public bool _isFight;

    protected override void OnEnable()
    {
        if (_container is not null)
            _container.AttackActivateChange += ChangeActivate;
    }

    protected override void OnDisable()
    {
        if (_container is not null)
            _container.AttackActivateChange -= ChangeActivate;
    }

    public void FightPlay()
    {
        // Flipped first, so the branch tests the new value: a press at false starts the fight.
        _isFight = !_isFight;
        Log.Info("STOP");
        if (_isFight)
        {
            _gameMode?.SetState(GameMode.StateCharacters.Fight);
            _gameMode?.SetState(GameMode.State.FreeCamera);
            if (_image is not null)
                _image.sprite = _spritePause;
            _danceButton?.StopDance();
            Log.Info("STOPPPPP");
        }
        else
        {
            _gameMode?.SetState(GameMode.StateCharacters.Peace);
            StopFight();
        }
    }

    /// <summary>
    /// Resets only the icon and flag; the game mode stays as it is, so callers set Peace too.
    /// </summary>
    public void StopFight()
    {
        if (_image is not null)
            _image.sprite = _spriteActive;
        _isFight = false;
    }

    public void ChangeActivate(bool isActive)
    {
        if (isActive)
        {
            VisibilityGroup.Show(_button);
            return;
        }
        // A hidden button cannot be pressed to stop the fight, so peace is set here.
        VisibilityGroup.Hide(_button);
        _gameMode?.SetState(GameMode.StateCharacters.Peace);
        StopFight();
    }
}
