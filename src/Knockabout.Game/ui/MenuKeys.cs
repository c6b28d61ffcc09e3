using Knockabout.Engine.Input;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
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

    /// <summary>With a widget picked on the d-pad, the pad's A presses it instead of starting the game.</summary>
    public PadCursor? _padCursor;

    // The screen the player saw when pressing: leaving direct control with Escape must not also open the menu.
    private GameMode.State _shownState = GameMode.State.MainScreen;

    /// <summary>While it waits for a new control, every key goes to it.</summary>
    public ControlsPanel? _controlsPanel;

    /// <summary>The saved scenes: Escape closes its question or its name field first, then the panel.</summary>
    public ScenesPanel? _scenesPanel;

    protected override void Update()
    {
        if (_controlsPanel is { IsCapturing: true })
            return;
        var controls = Runtime.GetSystem<PlayerControls>();
        if (controls.Action("Global", "Help").WasPressedThisFrame())
            _helpPanel?.Toggle();
        var controlling = _gameMode?.StateGame == GameMode.State.CharacterMovement;
        var back = controls.Action("Menu", "Back").WasPressedThisFrame();
        if (back && CloseTopPanel())
            return;
        // the consent waits for an answer: nothing under it hears the keys
        if (_privacyPanel is { IsShown: true })
            return;
        // in direct control the pad's back button crouches: the mode's own exit control leaves
        if (controlling ? _gameplayPanel?.ExitPressed(controls) ?? controls.Action("Character", "Exit").WasPressedThisFrame() : back)
            _gameplayPanel?.ExitToFreeCamera();
        var escape = back && !controlling;
        if (_startMenu is null || _gameMode is null)
            return;
        var onMenu = _gameMode.StateGame == GameMode.State.MainScreen;
        // a press meant for an open panel (or a widget picked on the d-pad) does not start the game behind it
        var accept = controls.Action("Menu", "Accept").WasPressedThisFrame() && _padCursor is not { HasFocus: true } && !AnyPanelOpen();
        if (onMenu && (escape || accept))
            _startMenu.StartGame();
        else if (!onMenu && escape && _gameMode.StateGame != GameMode.State.CharacterMovement &&
                 _shownState != GameMode.State.CharacterMovement)
            _startMenu.ShowMenu();
    }

    private bool AnyPanelOpen() =>
        _helpPanel is { IsOpen: true } || _policyView is { IsOpen: true } ||
        _controlsPanel is not null && _controlsPanel.gameObject.activeSelf || _scenesPanel is { IsOpen: true } ||
        _settingsPanel is not null && _settingsPanel.gameObject.activeSelf;

    private bool CloseTopPanel()
    {
        // the clear-scene question sits over the sandbox only: looked up on a press, which is rare
        if (Runtime.FindObjectOfType<HistoryButtons>() is { IsAsking: true } history)
        {
            history.Cancel();
            return true;
        }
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
        if (_controlsPanel is not null && _controlsPanel.gameObject.activeSelf)
        {
            _controlsPanel.Close();
            return true;
        }
        if (_settingsPanel is not null && _settingsPanel.gameObject.activeSelf)
        {
            _settingsPanel.Close();
            return true;
        }
        return _scenesPanel?.Back() ?? false;
    }

    protected override void LateUpdate()
    {
        if (_gameMode is not null)
            _shownState = _gameMode.StateGame;
    }
}
