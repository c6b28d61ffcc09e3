using Knockabout.Engine.Input;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The menu's keys: Escape closes the open panel, else goes from the sandbox to the menu (unless
/// something is under direct control) and from the menu back to the sandbox; Enter plays; F1 shows the controls.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public StartMenu? _startMenu;
    public GameMode? _gameMode;
    public Settings? _settingsPanel;
    public HelpPanel? _helpPanel;
    public PrivacePolicePanel? _privacyPanel;

    // The screen the player saw when pressing: leaving direct control with Escape must not also open the menu.
    private GameMode.State _shownState = GameMode.State.MainScreen;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1))
            _helpPanel?.Toggle();
        var escape = Input.GetKeyDown(Key.Escape);
        if (escape && _helpPanel is { IsOpen: true })
        {
            _helpPanel.Close();
            return;
        }
        if (escape && _settingsPanel is not null && _settingsPanel.gameObject.activeSelf)
        {
            _settingsPanel.Close();
            return;
        }
        if (_privacyPanel is { IsShown: true } || _startMenu is null || _gameMode is null)
            return;
        var onMenu = _gameMode.StateGame == GameMode.State.MainScreen;
        if (onMenu && (escape || Input.GetKeyDown(Key.Enter)))
            _startMenu.StartGame();
        else if (!onMenu && escape && _gameMode.StateGame != GameMode.State.CharacterMovement &&
                 _shownState != GameMode.State.CharacterMovement)
            _startMenu.ShowMenu();
    }

    protected override void LateUpdate()
    {
        if (_gameMode is not null)
            _shownState = _gameMode.StateGame;
    }
}
