using System.Globalization;
using Analytics;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>A tutorial's exit control: back to the sandbox's start menu, noting which tutorial was left and after how long.</summary>
public sealed class CloseEducation : Behaviour
{
    public Button? _exitButton;
    public float _startTime;

    protected override void OnEnable()
    {
        _startTime = Time.time;
        _exitButton?.onClick.AddListener(ExitToEducationMenu);
    }

    protected override void OnDisable() => _exitButton?.onClick.RemoveListener(ExitToEducationMenu);

    public void ExitToEducationMenu()
    {
        SceneManager.LoadScene(EducationMenu.SandboxIndex);
        var left = gameObject.scene?.buildIndex ?? SceneManager.ActiveScene.buildIndex;
        GameAnalytics.gameAnalytics?.LogEvent(string.Format(CultureInfo.InvariantCulture, "tap_exit_tutor{0}", left));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Educataion time: {0}", Time.time - _startTime));
    }
}
