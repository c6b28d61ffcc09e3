/*
 * Listens to the game mode's ChangeState only while enabled, and on each event rereads the mode to
 * hide or show the button.
 */
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>The leave-control button: hidden while a monster hunts, shown otherwise.</summary>
public sealed class ExitToFreeCamera : Behaviour
{
    public GameMode? _gameMode;
    public CanvasGroup? _canvasGroup;

    protected override void OnEnable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState += ChangeActive;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= ChangeActive;
    }

    public void ChangeActive()
    {
        // Without a game mode the comparison is null against Monster, which is false, so the
        // button is shown.
        if (_gameMode?.StateGameCharacters == GameMode.StateCharacters.Monster)
            VisibilityGroup.Hide(_canvasGroup);
        else
            VisibilityGroup.Show(_canvasGroup);
    }
}
