using Analytics;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>The privacy consent: shown until the player accepts once; the acceptance is stored.</summary>
public sealed class PrivacePolicePanel : Behaviour
{
    public const string PrivacePolicyKey = "PrivacePolicy";

    public GameObject? _mainMenuCanvas;

    public bool IsShown { get; private set; }

    private bool _skippedForThisRun;

    protected override void Start()
    {
        if (SettingsStore.GetInt(PrivacePolicyKey) != 0)
            Accept();
        else if (!_skippedForThisRun)
            Show(true);
    }

    /// <summary>
    /// For demos and scripts: past the panel for this run only. Nobody accepted anything, so nothing
    /// is stored or logged and the next ordinary start asks again.
    /// </summary>
    public void SkipForThisRun()
    {
        _skippedForThisRun = true;
        Show(false);
        _mainMenuCanvas?.SetActive(true);
    }

    public void Accept()
    {
        Show(false);
        _mainMenuCanvas?.SetActive(true);
        SettingsStore.SetInt(PrivacePolicyKey, 1);
        SettingsStore.Save();
        GameAnalytics.gameAnalytics?.LogEvent("tap_accept");
    }

    private void Show(bool shown)
    {
        IsShown = shown;
        var group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }
}
