using Knockabout.Engine.Input;
using Knockabout.Game.Core;
using Knockabout.Game.Services;

namespace Knockabout.Game.UI;

/// <summary>
/// The menu's keys: Escape closes the top-most open panel (the help over everything, then the
/// privacy policy, then the settings); with none open it reaches the game: it ends direct control, else goes from the sandbox
/// to the menu and from the menu back to the sandbox. Enter plays; F1 shows the controls.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public StartMenu? _startMenu;
    public GameMode? _gameMode;
    public Settings? _settingsPanel;
    public HelpPanel? _helpPanel;
    public PrivacePolicePanel? _privacyPanel;
    public PrivacyPolicyView? _policyView;

    /// <summary>The rewarded video over everything: Escape closes it first (and earns nothing).</summary>
    public RewardedVideoAd? _rewardedVideo;

    /// <summary>Its own Escape is off: it hears it from here, once no panel has taken it.</summary>
    public GameplayPanel? _gameplayPanel;

    // The screen the player saw when pressing: leaving direct control with Escape must not also open the menu.
    private GameMode.State _shownState = GameMode.State.MainScreen;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1))
            _helpPanel?.Toggle();
        var escape = Input.GetKeyDown(Key.Escape);
        if (escape && CloseTopPanel())
            return;
        // the consent waits for an answer: nothing under it hears the keys
        if (_privacyPanel is { IsShown: true })
            return;
        if (escape)
            _gameplayPanel?.ExitToFreeCamera();
        if (_startMenu is null || _gameMode is null)
            return;
        var onMenu = _gameMode.StateGame == GameMode.State.MainScreen;
        if (onMenu && (escape || Input.GetKeyDown(Key.Enter)))
            _startMenu.StartGame();
        else if (!onMenu && escape && _gameMode.StateGame != GameMode.State.CharacterMovement &&
                 _shownState != GameMode.State.CharacterMovement)
            _startMenu.ShowMenu();
    }

    private bool CloseTopPanel()
    {
        if ((_rewardedVideo ??= FindObjectOfType<RewardedVideoAd>()) is { IsShowing: true } video)
        {
            video.Close();
            return true;
        }
        if (_helpPanel is { IsOpen: true })
        {
            _helpPanel.Close();
            return true;
        }
        if (_policyView is { IsOpen: true })
        {
            _policyView.Close();
            return true;
        }
        if (_settingsPanel is not null && _settingsPanel.gameObject.activeSelf)
        {
            _settingsPanel.Close();
            return true;
        }
        return false;
    }

    protected override void LateUpdate()
    {
        if (_gameMode is not null)
            _shownState = _gameMode.StateGame;
    }
}
