using System.Collections;
using Analytics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The start menu: swaps between the menu, seen through its own camera, and the sandbox with the
/// gameplay screen; opens the settings, the tutorial menu, or quits.
/// </summary>
public sealed class StartMenu : Behaviour
{
    public const int TutorialMenuIndex = 5;
    public const string IsEducationKey = "isEducation";

    public CanvasGroup? _defaultMenu;
    public VirtualCamera? _freeCamera;
    public VirtualCamera? _startMenuCamera;
    public CanvasGroup? _gameplayPanel;

    /// <summary>Other gameplay screens (the catalogue and the tool buttons) shown and hidden with the panel.</summary>
    public List<CanvasGroup> _gameplayGroups = new();
    public Settings? _settingsPanel;
    public GameMode? _gameMode;

    /// <summary>Seconds the menu takes to fade in or out; 0 switches at once.</summary>
    public float _fadeSeconds;

    /// <summary>Controls that open the tutorial menu; hidden while the game has no such scene.</summary>
    public List<GameObject> _educationControls = new();

    private Coroutine? _fade;

    public bool HasTutorials => SceneManager.HasScene(TutorialMenuIndex);

    protected override void Start()
    {
        foreach (var control in _educationControls)
            control?.SetActive(HasTutorials);
        if (_gameMode is not null && _gameMode.StateGame == GameMode.State.FreeCamera)
            StartGame();
    }

    public void StartGame()
    {
        SetView(sandbox: true);
        if (_defaultMenu is not null)
        {
            _defaultMenu.blocksRaycasts = false;
            FadeTo(0f);
        }
        SetGameplayVisible(true);
        _gameMode?.SetState(GameMode.State.FreeCamera);
        GameAnalytics.gameAnalytics?.LogEvent("tap_go_to_sandbox");
    }

    public void ShowMenu()
    {
        if (_defaultMenu is not null)
        {
            _defaultMenu.blocksRaycasts = true;
            FadeTo(1f);
        }
        SetView(sandbox: false);
        SetGameplayVisible(false);
        _gameMode?.SetState(GameMode.State.MainScreen);
        GameAnalytics.gameAnalytics?.LogEvent("tap_menu");
    }

    private void SetGameplayVisible(bool visible)
    {
        Apply(_gameplayPanel, visible);
        foreach (var group in _gameplayGroups)
            Apply(group, visible);
    }

    private static void Apply(CanvasGroup? group, bool visible)
    {
        if (group is null)
            return;
        group.alpha = visible ? 1f : 0f;
        group.interactable = visible;
        group.blocksRaycasts = visible;
    }

    public void ShowSettings() => _settingsPanel?.gameObject.SetActive(true);

    /// <summary>The saved scenes and the pictures with a scene in them.</summary>
    public ScenesPanel? _scenesPanel;

    public void ShowScenes() => _scenesPanel?.Open();

    public void OpenEducation()
    {
        // the tutorials come as their own scenes; until they are there the control is hidden and this does nothing
        if (!HasTutorials)
        {
            Log.Warning("The tutorial menu is not part of this build yet.");
            return;
        }
        SceneManager.LoadScene(TutorialMenuIndex);
        SettingsStore.SetInt(IsEducationKey, 1);
        SettingsStore.Save();
    }

    public void QuitGame()
    {
        SettingsStore.Save();
        Runtime.Application.Quit();
        GameAnalytics.gameAnalytics?.LogEvent("tap_exit");
    }

    private void SetView(bool sandbox)
    {
        if (_freeCamera is not null)
            _freeCamera.Priority = sandbox ? 1 : 0;
        if (_startMenuCamera is not null)
            _startMenuCamera.Priority = sandbox ? 0 : 1;
    }

    private void FadeTo(float alpha)
    {
        StopCoroutine(_fade);
        _fade = null;
        if (_defaultMenu is null)
            return;
        if (_fadeSeconds <= 0f || !isActiveAndEnabled)
            _defaultMenu.alpha = alpha;
        else
            _fade = StartCoroutine(Fade(_defaultMenu, alpha));
    }

    private IEnumerator Fade(CanvasGroup group, float target)
    {
        var from = group.alpha;
        var t = 0f;
        while (t < _fadeSeconds)
        {
            t += Time.unscaledDeltaTime;
            var k = Math.Clamp(t / _fadeSeconds, 0f, 1f);
            group.alpha = float.Lerp(from, target, k * k * (3f - 2f * k));
            yield return null;
        }
        group.alpha = target;
        _fade = null;
    }
}
