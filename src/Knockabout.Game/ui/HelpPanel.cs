using Brindleworks;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>The F1 panel: the controls of the mode the game is in, with a short hint clip.</summary>
public sealed class HelpPanel : Behaviour
{
    public GameMode? _gameMode;
    public LanguageText? _title;
    public LanguageText? _lines;

    /// <summary>The hint clip with its caption. It shows free flight, so direct control goes without it.</summary>
    public GameObject? _clip;

    /// <summary>Translation ids of the title and the lines for the menu, the sandbox and direct control.</summary>
    public string[] _menuIds = ["help.menu.title", "help.menu.lines"];
    public string[] _sandboxIds = ["help.sandbox.title", "help.sandbox.lines"];
    public string[] _controlIds = ["help.control.title", "help.control.lines"];
    public string[] _animalIds = ["help.animal.title", "help.animal.lines"];

    /// <summary>Tells an animal under control from a character: both are direct control to the game mode.</summary>
    public GameplayPanel? _gameplayPanel;

    public bool IsOpen => gameObject.activeSelf;

    // the lines name the player's own controls: rewritten when they change or a pad comes or goes
    private int _version = -1;
    private bool _pad;

    protected override void Update()
    {
        var controls = Runtime.GetSystem<Knockabout.Game.Input.PlayerControls>();
        if (controls.Version != _version || Input.Gamepad.connected != _pad)
            Refresh();
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Open()
    {
        gameObject.SetActive(true);
        Refresh();
    }

    public void Close() => gameObject.SetActive(false);

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        var controlling = _gameMode?.StateGame == GameMode.State.CharacterMovement;
        _clip?.SetActive(!controlling);
        var ids = _gameMode?.StateGame switch
        {
            GameMode.State.MainScreen => _menuIds,
            GameMode.State.CharacterMovement when _gameplayPanel is { _currentAnimal: not null } => _animalIds,
            GameMode.State.CharacterMovement => _controlIds,
            _ => _sandboxIds,
        };
        var language = LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0;
        if (_title is not null)
        {
            _title.names = Translations.Names(ids[0]);
            _title.OnSelectionLanguage(language, null);
        }
        var controls = Runtime.GetSystem<Knockabout.Game.Input.PlayerControls>();
        _version = controls.Version;
        _pad = Input.Gamepad.connected;
        if (_lines is not null)
        {
            _lines.names = controls.FormatAll(ids[1]);
            _lines.OnSelectionLanguage(language, null);
        }
    }
}
