using Knockabout.Engine.UI;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>The tutorial menu's way out: into the sandbox straight away, or back to its start menu.</summary>
public sealed class EducationMenu : Behaviour
{
    public const int SandboxIndex = 0;

    public Button? _exitButton;
    public Button? _goToSandboxButton;

    protected override void OnEnable()
    {
        _exitButton?.onClick.AddListener(ExitToGame);
        _goToSandboxButton?.onClick.AddListener(GoToSandbox);
    }

    protected override void OnDisable()
    {
        _exitButton?.onClick.RemoveListener(ExitToGame);
        _goToSandboxButton?.onClick.RemoveListener(GoToSandbox);
    }

    public void GoToSandbox()
    {
        // the sandbox reads the flag on its first frame and skips its start menu once
        SettingsStore.SetInt(StartMenuSwitcher.IsSkipMenuKey, 1);
        SettingsStore.Save();
        SceneManager.LoadScene(SandboxIndex);
    }

    public void ExitToGame() => SceneManager.LoadScene(SandboxIndex);
}
